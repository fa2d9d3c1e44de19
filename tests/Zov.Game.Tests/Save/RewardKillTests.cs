using System.Diagnostics;
using Zov.Engine.Storage;
using Zov.Game.Core;
using Zov.Game.Menus;
using Keys = Zov.Game.GameStorage.Keys;

namespace Zov.Game.Tests.Save;

/// <summary>
/// The game in a child process is killed (SIGKILL) at the moment a reward is earned; the save it
/// leaves is read back, and a restart on it pays what was earned once.
/// </summary>
public sealed class RewardKillTests : GameTest
{
    private readonly string mDir = Path.Combine(Path.GetTempPath(), "zov-reward-kill-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        try
        {
            Directory.Delete(mDir, true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }

    /// <summary>Saved values, with the game's defaults for keys not written yet.</summary>
    private Dictionary<string, int> Read(params string[] keys)
    {
        using var store = KeyValueStore.Open(mDir);
        Assert.Null(store.StartupProblem);
        return keys.ToDictionary(k => k, k => store.GetInt(k, k == Keys.Power ? 10 : 0));
    }

    private const int kWheelAchievementId = 11;
    private const int kWheelQuestId = 9;

    /// <summary>
    /// The saved progress of the lucky-wheel achievement and of today's wheel quest, with the day the
    /// quests were drawn (a new day replaces them).
    /// </summary>
    private (int achievement, int quest, string questDay) WheelCounts()
    {
        using var store = KeyValueStore.Open(mDir);
        int Stat(string idKey, string statKey, int id)
        {
            for (var i = 0; i < 64; i++)
            {
                if (store.GetInt(string.Format(idKey, i), 0) == id)
                    return store.GetInt(string.Format(statKey, i), 0);
            }
            throw new InvalidOperationException($"no saved record with id {id} under {idKey}");
        }
        return (Stat(Keys.AchiId, Keys.AchiStatNum, kWheelAchievementId), Stat(Keys.DailyQuestId, Keys.DailyQuestStatNum, kWheelQuestId),
            store.GetString(Keys.LastDailyQuestRefreshDate, ""));
    }

    /// <summary>The spin counted once by the achievement and, on the same day, by today's quest.</summary>
    private static void AssertCountedOnce((int achievement, int quest, string questDay) before, (int achievement, int quest, string questDay) after,
        string when)
    {
        Assert.True(after.achievement == before.achievement + 1, $"{when}: the wheel achievement counts {after.achievement}, not {before.achievement + 1}");
        if (after.questDay == before.questDay)
            Assert.True(after.quest == before.quest + 1, $"{when}: the wheel quest counts {after.quest}, not {before.quest + 1}");
    }

    [Fact]
    public void AKillRightAfterCompleteKeepsTheAdsReward()
    {
        Run("boot", null);
        var before = Read(Keys.Power, Keys.GetPowerPanelAdCounter);

        Run("ad", "answered");
        var after = Read(Keys.Power, Keys.GetPowerPanelAdCounter);
        Assert.Equal(before[Keys.Power] + GetPowerPanel.kGain, after[Keys.Power]);
        Assert.Equal(before[Keys.GetPowerPanelAdCounter] + 1, after[Keys.GetPowerPanelAdCounter]);
    }

    [Fact]
    public void AWheelSpinKilledHalfwayPaysItsDrawOnceAfterARestart()
    {
        Run("boot", null);
        string[] keys = [Keys.Diamond, Keys.GoldCoin, Keys.TodayWheelNum, Keys.WheelNumBeforeBigReward, Keys.WheelPendingRewardType, Keys.WheelPendingRewardNum];
        var before = Read(keys);
        var countsBefore = WheelCounts();

        Run("wheel", "spinning");
        var killed = Read(keys);
        Assert.Equal(countsBefore.achievement, WheelCounts().achievement);
        // The first draw of a save is the big reward: counted and waiting, not paid yet.
        var big = LotteryTableRows().Last();
        Assert.Equal(before[Keys.TodayWheelNum] + 1, killed[Keys.TodayWheelNum]);
        Assert.Equal(0, killed[Keys.WheelNumBeforeBigReward]);
        Assert.Equal((big.type, big.num), (killed[Keys.WheelPendingRewardType], killed[Keys.WheelPendingRewardNum]));
        Assert.Equal((before[Keys.Diamond], before[Keys.GoldCoin]), (killed[Keys.Diamond], killed[Keys.GoldCoin]));

        Run("boot", null);
        var restarted = Read(keys);
        var gained = (restarted[Keys.Diamond] - before[Keys.Diamond], restarted[Keys.GoldCoin] - before[Keys.GoldCoin]);
        Assert.Equal(big.type == (int)ETokenType.Diamond ? (big.num, 0) : (0, big.num), gained);
        Assert.Equal(killed[Keys.TodayWheelNum], restarted[Keys.TodayWheelNum]);
        Assert.Equal(0, restarted[Keys.WheelPendingRewardType]);
        AssertCountedOnce(countsBefore, WheelCounts(), "after the restart");

        // A second restart pays and counts nothing more.
        Run("boot", null);
        Assert.Equal(restarted[Keys.Diamond], Read(keys)[Keys.Diamond]);
        AssertCountedOnce(countsBefore, WheelCounts(), "after a second restart");
    }

    /// <summary>
    /// A kill in the frame the spin ends, or between its "wheel" message and the save: after a restart
    /// the spin is paid and counted exactly once.
    /// </summary>
    [Theory]
    [InlineData("wheel-end", "ended")]
    [InlineData("wheel-counted", "counted")]
    public void AWheelSpinKilledAsItEndsIsPaidAndCountedOnceAfterARestart(string mode, string killAt)
    {
        Run("boot", null);
        string[] keys = [Keys.Diamond, Keys.GoldCoin, Keys.WheelPendingRewardType];
        var before = Read(keys);
        var countsBefore = WheelCounts();
        var big = LotteryTableRows().Last();
        var paid = big.type == (int)ETokenType.Diamond ? (big.num, 0) : (0, big.num);

        Run(mode, killAt);
        Run("boot", null);
        for (var restart = 1; restart <= 2; restart++)
        {
            var now = Read(keys);
            Assert.Equal(paid, (now[Keys.Diamond] - before[Keys.Diamond], now[Keys.GoldCoin] - before[Keys.GoldCoin]));
            Assert.Equal(0, now[Keys.WheelPendingRewardType]);
            AssertCountedOnce(countsBefore, WheelCounts(), "restart " + restart);
            if (restart == 1)
                Run("boot", null);
        }
    }

    /// <summary>The lottery rows as the game's table file has them, in table order.</summary>
    private static List<(int type, int num)> LotteryTableRows()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Tables", "Json", "Lottery.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject()
            .Select(p => (p.Value.GetProperty("rewardType").GetInt32(), p.Value.GetProperty("rewardNum").GetInt32()))
            .ToList();
    }

    /// <summary>
    /// Runs the child in a mode; with <paramref name="killAt"/> it is killed the moment it prints
    /// that line, else it must end by itself.
    /// </summary>
    private void Run(string mode, string? killAt)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zov.GameCrashChild.dll"));
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(mDir);
        using var process = new Process { StartInfo = psi };
        using var reached = new ManualResetEventSlim();
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (output)
                output.AppendLine(e.Data);
            if (killAt != null && e.Data == killAt)
            {
                // SIGKILL on Unix: no handler, finaliser or quit save of the child runs.
                process.Kill();
                reached.Set();
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool ended = process.WaitForExit(TimeSpan.FromSeconds(120));
        if (!ended)
            process.Kill();
        process.WaitForExit();
        Assert.True(ended, mode + " did not end: " + output);
        if (killAt != null)
            Assert.True(reached.IsSet, mode + " never reached \"" + killAt + "\": " + output);
        else
            Assert.True(process.ExitCode == 0, mode + " failed: " + output);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
