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

        Run("wheel", "spinning");
        var killed = Read(keys);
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

        // A second restart pays nothing more.
        Run("boot", null);
        Assert.Equal(restarted[Keys.Diamond], Read(keys)[Keys.Diamond]);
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
