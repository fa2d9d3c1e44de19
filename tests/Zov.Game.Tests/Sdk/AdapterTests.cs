/*
 * Drives a booted game with messages and economy calls, then checks the stored records, the
 * kitchen's customer frequency and the JSON lines in the analytics sink. The constructor boots the
 * game, waits for the runtime and two analytics drivers, and selects map 101 and level 105, so the
 * tests begin from that state. Most of them dispatch through Send and read back through Events,
 * which parses the sink file afresh on each call. The remote configuration tests rewrite a local
 * file and step the host until the values are picked up; the frequency reaches KitchenHooks at the
 * next kGameStart.
 */
using System.Text.Json;
using Mavo;
using Zov.Game.Tests.Director;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Sdk;

namespace Zov.Game.Tests.Sdk;

/// <summary>The adapter in a booted game: messages and currency changes become events in the sink.</summary>
public class AdapterTests : DirectorTest
{
    public AdapterTests()
    {
        BootAndSettle();
        // A driver that is not ready holds its events back instead of writing them, so a test that
        // read the sink sooner could miss them.
        RunUntilReal(() => MavoSDK.IsServiceReady && Analytics.MavoDriver!.IsReady && Analytics.FirebaseDriver!.IsReady);
        // Together these ids give the unique id 101105 expected below, and the events report the
        // level as 5.
        Director.CurrentWorldMapId = 101;
        Director.CurrentLevelDataId = 105;
    }

    private GameStorage Storage => GameStorage.Instance!;

    /// <summary>
    /// Returns the params of the mavo back end's lines for one event, in file order, which the
    /// start and replay test relies on. A missing file counts as no events, so a baseline can be
    /// taken before anything is written.
    /// </summary>
    private List<JsonElement> Events(string name)
    {
        var path = AnalyticsSink.FilePath!;
        if (!File.Exists(path))
            return new();
        // Clone detaches each element from its JsonDocument, so the results do not depend on the
        // document's lifetime.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(l => l.GetProperty("backend").GetString() == "mavo" && l.GetProperty("kind").GetString() == "event"
                && l.GetProperty("name").GetString() == name)
            .Select(l => l.GetProperty("params")).ToList();
    }

    private static void Send(string message, params object[] args) => MessageManager.Instance!.Dispatch(message, args);

    [Fact]
    public void AWinRecordsTheHighestLevelAndTheWinCountButNotTheFiveWinsCounter()
    {
        // The non-zero seeds make each outcome visible: 4 must stay 4, 6 must become 7 and 101104
        // must rise to 101105.
        Storage.clearLevelStatRewardCounter.Value = 4;
        Storage.clearLevelTime.Value = 6;
        Storage.lastClearLevelUniqueId.Value = 101104;

        // Result 2 is the win, and the 3 after it comes back as the event's score.
        Send(MessageConstant.kGameFinished, 2, 3, 120, 15);

        // The economy counts wins towards the five-wins reward when it applies the level's outcome.
        Assert.Equal(4, Storage.clearLevelStatRewardCounter.Value);
        Assert.Equal(7, Storage.clearLevelTime.Value);
        Assert.Equal(101105, Storage.lastClearLevelUniqueId.Value);
        Assert.Equal((7, 7), (MavoSDK.BLevel, MavoSDK.BPlay));
        var end = Assert.Single(Events("level_end"));
        Assert.Equal("success", end.GetProperty("result").GetString());
        Assert.Equal("Burger Diner_5", end.GetProperty("level_name").GetString());
        Assert.Equal(5, end.GetProperty("level").GetInt32());
        Assert.Equal(3, end.GetProperty("score").GetInt32());
        // The number in this name is the new win count, 7, not the level number 5.
        Assert.Single(Events("level_end_success_7"));

        // Saved at once: a relaunch reads the same records.
        Relaunch();
        BootAndSettle();
        Assert.Equal((7, 101105), (Storage.clearLevelTime.Value, Storage.lastClearLevelUniqueId.Value));

        // The selection is made again after the relaunch, now with an earlier level. Its id,
        // 101102, is below the stored 101105, so the record stays while the win count still goes
        // from 7 to 8.
        Director.CurrentWorldMapId = 101;
        Director.CurrentLevelDataId = 102;
        Send(MessageConstant.kGameFinished, 2, 1, 10, 0);
        Assert.Equal(101105, Storage.lastClearLevelUniqueId.Value);
        Assert.Equal(8, Storage.clearLevelTime.Value);
    }

    /// <summary>
    /// Each of these results has its own text in the event, while success is the text "false" for
    /// all three.
    /// </summary>
    [Theory]
    [InlineData(0, "fail")]
    [InlineData(1, "timeout")]
    [InlineData(3, "exit")]
    public void ALostOrLeftLevelRecordsNoWin(int result, string reported)
    {
        Storage.clearLevelStatRewardCounter.Value = 2;
        Send(MessageConstant.kGameFinished, result, 0, 10, 0);
        Assert.Equal(2, Storage.clearLevelStatRewardCounter.Value);
        Assert.Equal(0, Storage.clearLevelTime.Value);
        var end = Assert.Single(Events("level_end"));
        Assert.Equal(reported, end.GetProperty("result").GetString());
        Assert.Equal("false", end.GetProperty("success").GetString());
    }

    // The level's own clock gives the length a finished level reports.
    [Fact]
    public void AFinishedLevelReportsTheLengthOnItsClock()
    {
        // The boot has already installed the clock, and it reads zero because no level has started
        // yet.
        Assert.NotNull(RunningLevel.ElapsedTime);
        Assert.Equal(0f, RunningLevel.ElapsedTime!());
        RunningLevel.ElapsedTime = () => 61.2f;
        Send(MessageConstant.kGameFinished, 2, 3, 120, 15);
        Assert.Equal(61200, Assert.Single(Events("level_end")).GetProperty("duration").GetInt32());
    }

    /// <summary>
    /// 12.5 ms goes down to the even 12 and 13.5 ms up to the even 14. Rounding halves away from
    /// zero would give 13 for the first, and truncating would give 13 for the second.
    /// </summary>
    [Theory]
    [InlineData(0.0125f, 12)]
    [InlineData(0.0135f, 14)]
    [InlineData(61.2f, 61200)]
    public void TheLevelLengthIsReportedInMillisecondsHalvesToEven(float seconds, int expected) =>
        Assert.Equal(expected, MavoSDKManager.DurationMilliseconds(seconds));

    [Fact]
    public void StartsAndReplaysAreCountedAndReported()
    {
        // Both checks compare with a baseline, so plays or starts recorded earlier do not disturb
        // them.
        int plays = Storage.playLevelTime.Value;
        int before = Events("level_start").Count;
        Send(MessageConstant.kGameStart, 105);
        Send(MessageConstant.kGameRestart);
        Assert.Equal(plays + 2, Storage.playLevelTime.Value);
        var starts = Events("level_start").Skip(before).ToList();
        Assert.Equal(["play", "replay"], starts.Select(s => s.GetProperty("start_type").GetString()));
        Assert.Equal(["false", "true"], starts.Select(s => s.GetProperty("replay").GetString()));
        // The restart message carries no level, yet it reports the same item id as the start
        // before it.
        Assert.All(starts, s => Assert.Equal("5", s.GetProperty("item_id").GetString()));
    }

    [Fact]
    public void CurrencyChangesWithASourceBecomeEarnAndSpendEvents()
    {
        var economy = GameBusinessDirector.Instance;
        economy.GainGoldCoin(50, "reward", "level", "level_finish");
        // A cost of zero must leave no event; otherwise the single spend event expected below
        // would be two.
        economy.CostDiamond(0, "shop", "nothing", "MallPanel");
        // Plain assignment carries no source, so this must not appear as earned diamonds. The cost
        // of 20 then leaves the reported balance of 10.
        Storage.diamond.Value = 30;
        economy.CostDiamond(20, "shop", "coins_pack", "MallPanel");
        // Power takes its source as a triple, whose first part comes out as item_category. Losing
        // one point is reported as hp_points, not as a currency spend.
        Storage.power.SetValue(Storage.power.Value - 1, new GameBusinessDirector.SourceTriple("enter_level", "power", "prepare"));

        var earn = Assert.Single(Events("earn_virtual_currency"));
        Assert.Equal(("coin", 50, Storage.goldCoin.Value), (earn.GetProperty("virtual_currency_name").GetString(),
            earn.GetProperty("value").GetInt32(), earn.GetProperty("balance").GetInt32()));
        Assert.Equal("reward", earn.GetProperty("item_category").GetString());
        var spend = Assert.Single(Events("spend_virtual_currency"));
        Assert.Equal(("diamond", 20, 10), (spend.GetProperty("virtual_currency_name").GetString(),
            spend.GetProperty("value").GetInt32(), spend.GetProperty("balance").GetInt32()));
        Assert.Equal("coins_pack", spend.GetProperty("item_name").GetString());
        var hp = Assert.Single(Events("hp_points"));
        Assert.Equal(("enter_level", 1), (hp.GetProperty("item_category").GetString(), hp.GetProperty("hp").GetInt32()));
        Assert.Single(Events("user_diamond_cost"));
    }

    [Fact]
    public void AchievementsAndGuideMessagesAreReported()
    {
        Send(MessageConstant.kAchievementCompleted, 2);
        // The guide step is the second argument here but the first in kGameGuideClicked; in both
        // cases it ends up inside the event name.
        Send(MessageConstant.kGameGuideShow, false, 3);
        Send(MessageConstant.kGameGuideClicked, 3);
        Assert.Equal("Crowd Pleaser", Assert.Single(Events("unlock_achievement")).GetProperty("achievement_id").GetString());
        Assert.Single(Events("tutorial_3_imp"));
        Assert.Single(Events("tutorial_3_next_clk"));
    }

    /// <summary>
    /// Replaces the local configuration file and steps 1.5 seconds so the client can notice. The
    /// write time is moved 10 to 999 seconds ahead, so a reader that compares write times sees a
    /// change even when the file was written a moment ago.
    /// </summary>
    private void EditRemoteValues(string json)
    {
        var path = Path.Combine(DataFolder, LocalRemoteConfigClient.kFileName);
        File.WriteAllText(path, json);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(Random.Shared.Next(10, 1000)));
        Host.StepSeconds(1.5f);
    }

    [Fact]
    public void AnEditedCustomerFrequencyAppliesFromTheNextLevelStart()
    {
        Host.StepSeconds(2.5f);
        Assert.True(File.Exists(Path.Combine(DataFolder, LocalRemoteConfigClient.kFileName)));
        Assert.Equal(1f, MavoSDKManager.Instance!.CookingRemoteConf.customer_freq);
        KitchenHooks.CustomerFreq = 1f;

        EditRemoteValues("{\"cooking_conf\":{\"enable\":true,\"customer_freq\":1.5,\"enable_rating\":true}}");
        Assert.Equal(1.5f, MavoSDKManager.Instance!.CookingRemoteConf.customer_freq);
        Assert.True(MavoSDKManager.Instance!.CookingRemoteConf.enable_rating);
        // The edit has reached the configuration but not the kitchen, which keeps its frequency
        // until kGameStart is handled.
        Assert.Equal(1f, KitchenHooks.CustomerFreq);
        Send(MessageConstant.kGameStart, 105);
        Assert.Equal(1.5f, KitchenHooks.CustomerFreq);

        // A value that would stop or flood the arrivals is not taken.
        EditRemoteValues("{\"cooking_conf\":{\"enable\":true,\"customer_freq\":-3}}");
        Send(MessageConstant.kGameStart, 105);
        // The kitchen falls back to 1 while the configuration itself still holds the raw -3, as
        // the last assertion shows.
        Assert.Equal(1f, KitchenHooks.CustomerFreq);
        // An edit that is not a typed configuration keeps the one in force.
        EditRemoteValues("{\"cooking_conf\":\"oops\"}");
        Assert.Equal(-3f, MavoSDKManager.Instance!.CookingRemoteConf.customer_freq);
    }

    /// <summary>
    /// Values above 2 are cut to 2, those from 0 to 2 pass without a warning, and negative ones
    /// fall back to 1. 1e9 fits in a float and is clamped, but 1e39 lies beyond the float range of
    /// about 3.4e38 and so gets the fallback.
    /// </summary>
    [Theory]
    [InlineData("1e9", 2f, "is clamped to 2")]
    [InlineData("2.0001", 2f, "is clamped to 2")]
    [InlineData("2", 2f, null)]
    [InlineData("0", 0f, null)]
    [InlineData("0.25", 0.25f, null)]
    [InlineData("-0.5", 1f, "makes no sense; the packaged 1 is used")]
    [InlineData("1e39", 1f, "makes no sense; the packaged 1 is used")]
    public void ARemoteCustomerFrequencyIsClampedToWhatALevelCanPlay(string value, float expected, string? logged)
    {
        Host.StepSeconds(2.5f);
        EditRemoteValues("{\"cooking_conf\":{\"enable\":true,\"customer_freq\":" + value + "}}");
        // Dropping the lines of the boot and the edit leaves those of the level start for the
        // check below.
        lock (Logs)
            Logs.Clear();
        Send(MessageConstant.kGameStart, 105);

        Assert.Equal(expected, KitchenHooks.CustomerFreq);
        lock (Logs)
        {
            var warnings = Logs.Where(l => l.Message.Contains("cooking_conf customer_freq", StringComparison.Ordinal)).ToList();
            if (logged == null)
                Assert.Empty(warnings);
            else
                Assert.Contains(warnings, l => l.Message.StartsWith(ZovLog.kLogLevelWarn, StringComparison.Ordinal) && l.Message.Contains(logged, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void EveryFetchAnswerStillLeavesOneListenerPerWatchedKey()
    {
        // The update lines carry the whole value, so they are debug lines.
        ZovLog.EnableDebugLog = true;
        // A failed and a successful answer both pass through the manager before the edit. If
        // either registered a second listener, one edit would log two update lines, so the count
        // must rise by exactly one.
        MavoSDKManager.Instance!.OnRemoteFetchComplete(false);
        MavoSDKManager.Instance!.OnRemoteFetchComplete(true);
        Host.StepSeconds(2.5f);
        int before = Logs.Count(l => l.Message.Contains("Remote update:  [ cooking_conf ]", StringComparison.Ordinal));
        EditRemoteValues("{\"cooking_conf\":{\"enable\":true,\"customer_freq\":1.5}}");
        Assert.Equal(before + 1, Logs.Count(l => l.Message.Contains("Remote update:  [ cooking_conf ]", StringComparison.Ordinal)));
    }

    [Fact]
    public void FetchedValuesReachTheLogOnlyAsDebugLines()
    {
        MavoSDKManager.Instance!.OnRemoteFetchComplete(true);
        Assert.Contains(Logs, l => l.Message.Contains("OnRemoteFetchComplete -> success:True", StringComparison.Ordinal));
        // The quoted key stands for the payload: it would show up if the fetched JSON were logged
        // in any form.
        Assert.DoesNotContain(Logs, l => l.Message.Contains("Remote config:", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs, l => l.Message.Contains("\"customer_freq\"", StringComparison.Ordinal));

        ZovLog.EnableDebugLog = true;
        // With debug lines on, even a failed fetch logs the values in force.
        MavoSDKManager.Instance!.OnRemoteFetchComplete(false);
        Assert.Contains(Logs, l => l.Message.StartsWith("[Debug]", StringComparison.Ordinal) && l.Message.Contains("[ mavo_services ]", StringComparison.Ordinal));
    }
}
