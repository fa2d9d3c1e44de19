/*
 * Checks the path of analytics calls from MavoSDK and Analytics down to the sink file, along with
 * the network status monitor and the crash file. An event goes to the back ends its setting
 * enables, and a driver that is not ready holds it, then writes user properties before events.
 * Tests that need the whole runtime call StartSdk; those that look at the buffers call
 * Analytics.Init and release Firebase by hand with OnFirebaseInitCompleted. The monitor takes its
 * status and time from delegates, so its tests can move through a day without waiting.
 */
using System.Globalization;
using System.Text.Json;
using Mavo;
using Zov.Engine;

namespace Zov.Game.Tests.Sdk;

public class AnalyticsEventTests : SdkTest
{
    /// <summary>
    /// Single throws unless the back end wrote the event exactly once, so this also checks the
    /// count.
    /// </summary>
    private JsonElement Params(string backend, string name) => SinkEvents(backend, name).Single().GetProperty("params");

    [Fact]
    public void NamedEventsCarryTheirNamesAndParameterKinds()
    {
        StartSdk();
        MavoSDK.LogTutorialImp(3, null);
        // The null step is left out of the event, and so is the empty item id of the next call;
        // neither is written as null or as empty text.
        MavoSDK.LogLevelEnd(7, "timeout", "Burger", "Burger_7", "7", 12500, null, 2, null);
        // The extra parameters win over the built-in ones: result becomes "overridden", while
        // success still follows the argument and stays "true".
        MavoSDK.LogLevelEnd(8, "success", "Burger", "Burger_8", "", 900, 4, 3, new() { ["result"] = "overridden" });
        MavoSDK.LogLevelFirstEnd("Burger", "Burger_8", 8, "success", 900, null);
        MavoSDK.LogLevelStart(8, "play", "Burger", "Burger_8", "8", false, null);
        MavoSDK.LogLevelEndSuccess(50, null);
        // 50 wins produce an event but 51 produce none on any back end, so just some counts are
        // reported.
        MavoSDK.LogLevelEndSuccess(51, null);

        Assert.Single(SinkEvents("firebase", "tutorial_3_imp"));
        var timeout = SinkEvents("firebase", "level_end").First().GetProperty("params");
        Assert.Equal("false", timeout.GetProperty("success").GetString());
        Assert.Equal("timeout", timeout.GetProperty("result").GetString());
        Assert.Equal(JsonValueKind.Number, timeout.GetProperty("duration").ValueKind);
        Assert.Equal(7, timeout.GetProperty("level").GetInt32());
        Assert.Equal("7", timeout.GetProperty("item_id").GetString());
        Assert.False(timeout.TryGetProperty("step", out _));
        Assert.Equal(2, timeout.GetProperty("score").GetInt32());

        // Lines keep the order of the calls, so index 1 is the second level_end, the won one.
        var won = SinkEvents("mavo", "level_end")[1].GetProperty("params");
        Assert.Equal("true", won.GetProperty("success").GetString());
        Assert.Equal("overridden", won.GetProperty("result").GetString());
        Assert.False(won.TryGetProperty("item_id", out _));
        Assert.Equal(4, won.GetProperty("step").GetInt32());

        // Here success is a real boolean for the own back end, unlike in level_end, where it is
        // the text "true" or "false".
        Assert.Equal(JsonValueKind.True, Params("mavo", "level_first_end").GetProperty("success").ValueKind);
        // Firebase takes texts and numbers only.
        Assert.Equal("True", Params("firebase", "level_first_end").GetProperty("success").GetString());
        var start = Params("firebase", "level_start");
        Assert.Equal("false", start.GetProperty("replay").GetString());
        Assert.Equal("play", start.GetProperty("start_type").GetString());
        Assert.Equal("Burger", start.GetProperty("item_category").GetString());

        Assert.Single(SinkEvents("firebase", "level_end_success_50"));
        Assert.Empty(SinkEvents(null, "level_end_success_51"));
        // Plain JSON lines: no byte-order mark in front of the first one.
        Assert.Equal((byte)'{', File.ReadAllBytes(AnalyticsSink.FilePath!)[0]);
    }

    [Fact]
    public void ThePriorityTableFeedsLogEventAndStartupRaisesTheLevelEvents()
    {
        // Before startup the table has no entry for this name and the answer is Default; StartSdk
        // enters the level events as Emergence.
        Assert.Equal(EventPriority.Default, MavoSDK.GetEventPriority("level_start"));
        StartSdk();
        Assert.Equal(10, MavoSDK.GetEventPriorityInt("anything_else"));
        Assert.Equal(EventPriority.Emergence, MavoSDK.GetEventPriority("level_start"));
        Assert.Equal(EventPriority.Emergence, MavoSDK.GetEventPriority("tch_ad_rev_roas_02"));
        // The empty name in the list is skipped without stopping the ones after it, as the next
        // two checks show.
        MavoSDK.SetEventPriority(EventPriority.Low, ["shop_open", "", "wheel_spin"]);
        Assert.Equal(EventPriority.Low, MavoSDK.GetEventPriority("wheel_spin"));
        Assert.Equal(EventPriority.Default, MavoSDK.GetEventPriority(""));

        // Without an explicit priority LogEvent looks the name up: shop_open gives Low, 15, and
        // level_start gives Emergence, 0. An explicit 5 wins over the table.
        MavoSDK.LogEvent("shop_open", null);
        MavoSDK.LogEvent("level_start", null);
        MavoSDK.LogEvent("shop_open", null, 5);
        MavoSDK.LogLevelStart(1, "play", "t", "t_1", "1", false, null);
        var mavo = SinkEvents("mavo").Where(e => e.GetProperty("name").GetString() is "shop_open" or "level_start")
            .Select(e => e.GetProperty("priority").GetInt32()).ToList();
        // The runtime's own level event goes with -1, which the own service reads as Default.
        Assert.Equal([15, 0, 5, 10], mavo);
    }

    [Fact]
    public void EventsWaitForTheirBackEndAndFlushAfterTheProperties()
    {
        // Init alone leaves the drivers unready, so everything below is held until Firebase is
        // released.
        Analytics.Init();
        Analytics.SetUserProperty("coin", "10");
        Analytics.TrackEvent("first", null, null, -1);
        // While held, a property keeps just its latest value, so one coin=12 comes out. It also
        // precedes "first", although it was set after that event.
        Analytics.SetUserProperty("coin", "12");
        Analytics.TrackEvent("second", new() { ["n"] = 2 }, null, -1);
        Assert.Empty(SinkLines());

        Analytics.OnFirebaseInitCompleted(true);

        // Properties have a value and events do not, so events show nothing after the equals sign.
        var firebase = SinkLines().Where(l => l.GetProperty("backend").GetString() == "firebase")
            .Select(l => l.GetProperty("name").GetString() + "=" + (l.TryGetProperty("value", out var v) ? v.GetString() : "")).ToList();
        Assert.Equal(["coin=12", "first=", "second="], firebase);
        Analytics.TrackEvent("third", null, null, -1);
        Assert.Single(SinkEvents("firebase", "third"));
        // Releasing Firebase does not release the own back end, which is still holding its events.
        Assert.Empty(SinkEvents("mavo"));
    }

    [Fact]
    public void AnEventGoesOnlyToTheBackEndsItsSettingEnables()
    {
        Analytics.Init();
        // No driver is ready, so the buffer counts show the routing. A fresh setting reaches the
        // own back end alone, OwnAndFirebase adds Firebase, and a null setting reaches all four:
        // 3, 2, 1 and 1.
        Analytics.TrackEvent("own_only", null, new Analytics.EventSetting(), -1);
        Analytics.TrackEvent("own_and_firebase", null, Analytics.EventSetting.OwnAndFirebase(), -1);
        Analytics.TrackEvent("everyone", null, null, -1);
        Assert.Equal(3, Analytics.MavoDriver!.BufferedEventCount);
        Assert.Equal(2, Analytics.FirebaseDriver!.BufferedEventCount);
        Assert.Equal(1, Analytics.AdjustDriver!.BufferedEventCount);
        Assert.Equal(1, Analytics.FacebookDriver!.BufferedEventCount);
        Assert.Equal("EvenSetting: firebase:False, adjust:False, facebook:False, mavo:True", new Analytics.EventSetting().ToString());
    }

    [Fact]
    public void CallsBeforeTheRuntimeStartsAreLoggedNotThrown()
    {
        // The runtime has not been started, so each of these calls must return without throwing
        // and leave the sink empty. The messages differ by call, and three of them are checked.
        MavoSDK.LogEvent("early", new() { ["a"] = 1 });
        MavoSDK.LogTutorialBegin(null);
        MavoSDK.SetUserCoin(5);
        MavoSDK.LogEarnVirtualCurrency("coin", 1, 1, "c", "i", "l", "s", null);
        MavoSDK.SetScreen("menu", "");
        MavoSDK.LogLevelStart(1, "play", "t", "t_1", "1", false, null);
        Assert.Contains(LogLines, l => l.Contains(Analytics.kNotInitializedError, StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("[Mavo] :: SetScreen menu can not be set before SDK init!", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("LogLevelStart 1 :: Please call <MavoSDK.Start()> first", StringComparison.Ordinal));
        Assert.Empty(SinkLines());
    }

    [Fact]
    public void HeldEventsReachTheSinkAtQuitAndTheBufferIsCapped()
    {
        // With the dependencies unavailable both drivers keep holding events, which lets the loop
        // run 20 past the cap.
        StartSdk(dependenciesAvailable: false);
        for (int i = 0; i < AbstractEventDriver.kMaxBufferedEvents + 20; i++)
            Analytics.TrackEvent("e" + i.ToString(CultureInfo.InvariantCulture), null, Analytics.EventSetting.OwnAndFirebase(), -1);
        Assert.Equal(AbstractEventDriver.kMaxBufferedEvents, Analytics.MavoDriver!.BufferedEventCount);
        // The oldest events make room for new ones: e0 to e19 are dropped, and e20 is the first
        // one written at quit.
        Assert.Equal(20, Analytics.MavoDriver.DroppedEventCount);

        Host.Dispose();

        // The held mark is missing from lines written in the normal way, so it is looked up
        // without throwing.
        var held = SinkEvents("mavo").Where(e => e.TryGetProperty("held", out var h) && h.GetBoolean()).ToList();
        Assert.Equal(AbstractEventDriver.kMaxBufferedEvents, held.Count);
        Assert.Equal("e20", held[0].GetProperty("name").GetString());
        Assert.Equal(AbstractEventDriver.kMaxBufferedEvents, SinkEvents("firebase").Count(e => e.GetProperty("name").GetString()!.StartsWith('e')));
    }

    [Fact]
    public void TheLogNeverCarriesTheDeviceOrUserId()
    {
        StartSdk();
        Host.Step(10);
        var deviceId = MavoSDK.DeviceId;
        var uid = MavoSDK.UID;
        // A string contains the empty string, so an empty id would match each log line and spoil
        // the last check.
        Assert.False(string.IsNullOrEmpty(deviceId));
        Assert.False(string.IsNullOrEmpty(uid));
        Assert.Equal(deviceId, Params("mavo", "sdk_info").GetProperty("device_id").GetString());
        // The event itself is logged, so the absence of the ids means they were kept out of that
        // line, although the sink carries the device id.
        Assert.Contains(LogLines, l => l.Contains("sdk_info", StringComparison.Ordinal));
        Assert.DoesNotContain(LogLines, l => l.Contains(deviceId, StringComparison.Ordinal) || l.Contains(uid, StringComparison.Ordinal));
    }

    [Fact]
    public void AbnormalAdRevenueIsReportedInsteadOfTheMilestone()
    {
        Analytics.Init();
        Analytics.OnFirebaseInitCompleted(true);
        // 6.0 is reported as abnormal and 5.0 still passes as a milestone, so the limit lies at
        // 5.0 or between the two.
        Analytics.Tch001ADRev(6.0);
        Assert.Single(SinkEvents("firebase", "tch_ad_rev_value_abnormal"));
        Assert.Empty(SinkEvents("firebase", "tch_ad_rev_roas_001"));
        Analytics.Tch001ADRev(5.0);
        var milestone = Params("firebase", "tch_ad_rev_roas_001");
        Assert.Equal(5.0, milestone.GetProperty("value").GetDouble());
        Assert.Equal("USD", milestone.GetProperty("currency").GetString());
        // Firebase alone was released, so what went to Facebook is still in its buffer: one event
        // for the two calls together.
        Assert.Equal(1, Analytics.FacebookDriver!.BufferedEventCount);
    }

    [Fact]
    public void CurrencyVariantsSendOneEventPerPropAndNothingWithoutProps()
    {
        StartSdk();
        // Each prop gets an event of its own, with the prop as the currency name, a value of 1 and
        // a balance of 0. No event is sent under the name coin.
        MavoSDK.LogEarnVirtualCurrencyAndProps("coin", 0, 50, "reward", "level", "l", "s", ["a", "b"], null);
        var earned = SinkEvents("firebase", "earn_virtual_currency").Select(e => e.GetProperty("params")).ToList();
        Assert.Equal(["a", "b"], earned.Select(p => p.GetProperty("virtual_currency_name").GetString()));
        Assert.All(earned, p => Assert.Equal((1, 0), (p.GetProperty("value").GetInt32(), p.GetProperty("balance").GetInt32())));
        Assert.Empty(SinkEvents("adjust", "earn_virtual_currency"));

        // An empty list of props sends nothing, not even an event for the diamonds.
        MavoSDK.LogSpendVirtualCurrencyWithProps("diamond", [], 5, 1, "l", "s", null);
        Assert.Empty(SinkEvents(null, "spend_virtual_currency"));
        // The empty scene is left out of the event. Facebook gets two events for this one call,
        // its own credits event and the common one, which carries the 5 spent as value_to_sum.
        MavoSDK.LogSpendVirtualCurrency("diamond", 5, 1, "shop", "pack", "l", "", null);
        var spent = Params("firebase", "spend_virtual_currency");
        Assert.False(spent.TryGetProperty("scene", out _));
        Assert.Single(SinkEvents("facebook", "fb_mobile_spent_credits"));
        Assert.Equal(5, SinkEvents("facebook", "spend_virtual_currency").Single().GetProperty("value_to_sum").GetDouble());
    }

    [Fact]
    public void LibraryErrorsAreDispatchedByCodeWithinTheirLimits()
    {
        StartSdk();
        var client = MavoAnalytics.Instance;
        client.OnSDKCallback("{\"action\":\"logger_error\",\"data\":{\"code\":1003,\"msg\":\"dns down\"}}");
        // Seven errors with the same code leave five audits, so the remaining two fall beyond that
        // code's limit.
        for (int i = 0; i < 7; i++)
            client.OnSDKCallback("{\"action\":\"logger_error\",\"data\":{\"code\":105,\"msg\":\"mark\"}}");
        client.OnSDKCallback("{\"action\":\"logger_error\",\"data\":{\"code\":999,\"msg\":\"ignored\"}}");
        // This text breaks off inside the message, so it is not valid JSON. The word after msg is
        // still recovered and reported behind the prefix JsonEX:.
        client.OnSDKCallback("{\"action\":\"logger_error\",\"data\":{\"code\":1,\"msg\":\"broken");

        var audits = SinkEvents("mavo", "dev_audit").Select(e => e.GetProperty("params")).ToList();
        // The first audit comes from the startup itself, which is why the callbacks' audits are
        // searched for and not taken by position.
        Assert.Equal("analytics_audit", audits[0].GetProperty("item_category").GetString());
        Assert.Contains(audits, a => a.GetProperty("item_name").GetString() == "EVENT_LOOKUP"
            && a.GetProperty("item_category").GetString() == "ga_dns" && a.GetProperty("err").GetString() == "dns down");
        Assert.Equal(5, audits.Count(a => a.GetProperty("item_name").GetString() == "ERROR_LOAD_MARK"));
        Assert.DoesNotContain(audits, a => a.GetProperty("item_name").GetString() == "999");
        var broken = audits.Single(a => a.GetProperty("item_name").GetString() == "PLIMO_INTERNAL_ERROR");
        Assert.Equal("JsonEX:broken", broken.GetProperty("err").GetString());
        Assert.Equal("plimo", broken.GetProperty("item_category").GetString());
    }

    [Fact]
    public void TheExperimentGroupIsChosenOnceAndKept()
    {
        // The group is saved before startup, so the runtime finds B and keeps it instead of
        // choosing one.
        PlayerPrefs.SetString(MavoAnalyticsConfigManager.kLocalGroupKey, "B");
        StartSdk();
        Assert.Equal("B", MavoSDK.GetMavoExperimentGroupId());
        Assert.Contains(SinkLines(), l => l.GetProperty("kind").GetString() == "user_property"
            && l.GetProperty("name").GetString() == "mavo_analytics_exp" && l.GetProperty("value").GetString() == "B");

        // A disabled remote configuration is ignored, so its Z does not replace B.
        Remote.Active[MavoAnalyticsConfigManager.kRemoteKey] = ("{\"enable\":false,\"experiments\":[{\"groupId\":\"Z\"}]}");
        Assert.Equal("B", MavoAnalyticsConfigManager.GetInitParams()!.groupId);
        Assert.Contains(LogLines, l => l.Contains("#2.2 Analytics EXP Disabled -> using DefaultData", StringComparison.Ordinal));
        // Once enabled, the remote experiments win over the saved group, and the new choice is
        // saved in its place. With a single experiment listed the result is certain.
        Remote.Active[MavoAnalyticsConfigManager.kRemoteKey] = ("{\"enable\":true,\"experiments\":[{\"groupId\":\"Z\"}]}");
        Assert.Equal("Z", MavoAnalyticsConfigManager.GetInitParams()!.groupId);
        Assert.Equal("Z", PlayerPrefs.GetString(MavoAnalyticsConfigManager.kLocalGroupKey));
    }
}

/// <summary>
/// The monitor reads its status and clock through closures, so a test changes the variables and
/// calls Check to play the next moment. Its state is kept in PlayerPrefs, which lets a second
/// monitor carry on from the first.
/// </summary>
public class NetworkMonitorTests : SdkTest
{
    [Fact]
    public void OfflineIsReportedOncePerUtcDay()
    {
        var status = NetworkStatusMonitor.kWifi;
        // Starting at 23:00 keeps the second loss, at 23:30, on the same day, while 40 minutes
        // more lead to 00:10 on the next.
        var now = new DateTime(2026, 3, 1, 23, 0, 0, DateTimeKind.Utc);
        var changes = new List<string>();
        var offline = new List<string>();
        var monitor = new NetworkStatusMonitor(() => status, changes.Add, offline.Add, () => now);

        monitor.Check();
        status = NetworkStatusMonitor.kNone;
        monitor.Check();
        now = now.AddMinutes(30);
        monitor.Check();
        status = NetworkStatusMonitor.kMobile;
        monitor.Check();
        status = NetworkStatusMonitor.kNone;
        monitor.Check();
        // The callback receives the status held before the check, hence wifi. The later loss from
        // mobile is silent because the day has already had its report.
        Assert.Equal(["wifi"], offline);

        now = now.AddMinutes(40);
        // The status has not changed, so no change is recorded, but the new day allows a report.
        // The status before this check was already none, and that is what it carries.
        monitor.Check();
        Assert.Equal(["wifi", "none"], offline);
        Assert.Equal(["wifi", "none", "mobile", "none"], changes);

        // The trigger date survives a restart: no second report the same day.
        var again = new NetworkStatusMonitor(() => NetworkStatusMonitor.kNone, null, offline.Add, () => now);
        again.Check();
        Assert.Equal(2, offline.Count);
    }

    [Fact]
    public void TheSavedDateReadsBackInAnyCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            var now = new DateTime(2026, 7, 14, 9, 30, 0, DateTimeKind.Utc);
            // The Thai culture counts years in the Buddhist era, where 2026 is 2569, so a date
            // written with the current culture would fail the check below.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            var monitor = new NetworkStatusMonitor(() => NetworkStatusMonitor.kNone, null, null, () => now);
            monitor.Check();
            Assert.Contains("2026-07-14", PlayerPrefs.GetString(NetworkStatusMonitor.kSaveKey), StringComparison.Ordinal);

            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var reloaded = new NetworkStatusMonitor(() => NetworkStatusMonitor.kNone, null, null, () => now);
            // The time of day must survive as well as the date: the whole 09:30 moment is
            // compared.
            Assert.Equal(now, reloaded.LastTriggerDate);
            Assert.Equal(NetworkStatusMonitor.kNone, reloaded.LastStatus);
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could affect tests that run
            // there later.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void AForcedStatusWinsOverTheMachine()
    {
        MavoStandInSettings.Current = new MavoStandInSettings { ForceNetworkStatus = "none" };
        Assert.Equal("none", NetworkStatusMonitor.MachineStatus());
        // An unknown forced status is ignored and the machine's own is used. That depends on where
        // the test runs, so each of the three is accepted.
        MavoStandInSettings.Current = new MavoStandInSettings { ForceNetworkStatus = "bogus" };
        Assert.Contains(NetworkStatusMonitor.MachineStatus(), new[] { "none", "wifi", "mobile" });
    }
}

/// <summary>
/// Follows engine log calls into the crash file: errors and exceptions are written there once the
/// runtime has started, while plain lines and warnings are left out.
/// </summary>
public class CrashReportTests : SdkTest
{
    [Fact]
    public void EngineErrorsAndExceptionsGoToTheCrashFileOnceFirebaseIsReady()
    {
        // This error comes before startup and must stay out of the file for good, so earlier
        // errors are not held and written later.
        Debug.LogError("before crash reporting");
        StartSdk();
        Debug.Log("plain line");
        Debug.LogWarning("a warning");
        Debug.LogError("kitchen error");
        Debug.LogException(new InvalidOperationException("kitchen exception"));
        var lines = File.ReadAllLines(AnalyticsSink.CrashFilePath!);
        // The joined text serves the checks for absence; the separate lines let the later checks
        // demand that the tag and the message stand on the same line.
        var text = string.Join("\n", lines);
        Assert.DoesNotContain("before crash reporting", text, StringComparison.Ordinal);
        Assert.DoesNotContain("plain line", text, StringComparison.Ordinal);
        Assert.DoesNotContain("a warning", text, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("[log]", StringComparison.Ordinal) && l.Contains("[e] kitchen error", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("[non-fatal]", StringComparison.Ordinal) && l.Contains("[ex]", StringComparison.Ordinal)
            && l.Contains("kitchen exception", StringComparison.Ordinal));
        // An entry starts with a two-digit year and a 24-hour time, then a short mark for the log
        // type, and the stack follows on a line of its own.
        Assert.Equal("26-01-02 03:04:05 [e] m\nstack", CrashlyticsAgent.Format(new DateTime(2026, 1, 2, 3, 4, 5), LogType.Error, "m", "stack"));
    }
}
