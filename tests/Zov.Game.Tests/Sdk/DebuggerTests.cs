/*
 * Checks the on-screen debugger: when it appears, which rows and pages it holds, and what its ad
 * monitor prints. The tests reach it through MavoSDK after a start, except for the monitor text,
 * which is built from an AdStatusModel filled by hand. The last test joins both ends by letting
 * simulated ads run through the SDK and reading the text the debugger shows for them.
 */
using Mavo;

namespace Zov.Game.Tests.Sdk;

public class DebuggerTests : SdkTest
{
    [Fact]
    public void TheMonitorShowsOnlyWhenThePropertyNamesThisApp()
    {
        // The property source is replaced before the start, which is when the SDK decides whether
        // to show the monitor.
        AndroidSystemPropertiesHelper.Source = key => key == MavoSDK.K_CMD_NAME_DEBUGGER ? "com.other.app" : null;
        StartSdk();
        // DebuggerCreated is tested first so that the Debugger property is not touched when no
        // debugger exists.
        Assert.False(MavoSDK.DebuggerCreated && MavoSDK.Debugger.IsMonitorShown);

        // A second start in the same test needs a reset, after which the network probe and the
        // remote client are set up again.
        MavoSDK.ResetForEngineStart();
        MavoSDK.NetworkProbe = () => NetworkStatusMonitor.kWifi;
        RemoteConfigManager.Client = Remote;
        AndroidSystemPropertiesHelper.Source = key => key == MavoSDK.K_CMD_NAME_DEBUGGER ? "com.example.zovkitchen" : null;
        StartSdk();
        Assert.True(MavoSDK.Debugger.IsMonitorShown);
    }

    [Fact]
    public void ShowCallsWaitForTheServicesAndRowsAreKeptOnce()
    {
        // Before the start both show calls return false and do nothing else the caller must
        // handle.
        Assert.False(MavoSDK.ShowDebugger());
        Assert.False(MavoSDK.ShowAdStatus());
        StartSdk();
        OztConfig.FIREBASE_AUTH_TOKEN = "FIREBASE-secret-token";
        Assert.True(MavoSDK.ShowDebuggerWithData(out var debugger));
        Assert.Equal(["Info", "Ads"], debugger!.Tabs);
        Assert.Equal("Info", debugger.CurrentTab);
        var uid = debugger.Options("Info").Single(o => o.name == "Uid");
        Assert.Equal(MavoSDK.UID, uid.content);
        var copy = Assert.Single(uid.items);
        Assert.Equal("button", copy.kind);
        // Copy puts the row's text on the clipboard (the headless engine keeps it in memory).
        Zov.Engine.Clipboard.text = "";
        copy.onClick!.Invoke();
        Assert.Equal(MavoSDK.UID, Zov.Engine.Clipboard.text);
        Assert.False(string.IsNullOrEmpty(MavoSDK.UID));
        // Adding a row under an existing path returns the row already there and leaves its content
        // alone, so "other" is ignored.
        Assert.Same(uid, debugger.AddOption("Info/Uid", "other", null));
        Assert.Equal(MavoSDK.UID, debugger.Options("Info").Single(o => o.name == "Uid").content);
        // A path without a slash names neither tab nor row, so the row lands in tab "Tab" under
        // the name "Opt".
        var loose = debugger.AddOption("no slash", "x", null);
        Assert.Equal("Opt", loose.name);
        Assert.Contains(loose, debugger.Options("Tab"));
        // The token row has no items, so unlike Uid it offers no copy button.
        Assert.Empty(debugger.Options("Info").Single(o => o.name == "Auth Token").items);
        Assert.DoesNotContain("secret", MavoSDK.Mask(OztConfig.FIREBASE_AUTH_TOKEN), StringComparison.Ordinal);

        debugger.ShowPage("Nope");
        Assert.Contains(LogLines, l => l.Contains("Tab [Nope] not found!", StringComparison.Ordinal));
        // Closing the page brings the monitor back, and clicking the monitor opens the page again.
        debugger.OnPageEvent("evt_view_closed");
        Assert.True(debugger.IsMonitorShown);
        Assert.False(debugger.IsPageShown);
        debugger.OnPageEvent("evt_monitor_clicked");
        Assert.True(debugger.IsPageShown);
    }

    [Fact]
    public void TheMonitorTextFollowsTheAdStates()
    {
        var model = new AdStatusModel();
        Assert.Equal("<color=#FF0000>AdService not initialized...</color>", model.MonitorText(false));
        // The text has one block per format in the fixed order banner, interstitial, rewarded, and
        // a format without entries reads as not ready.
        Assert.Equal("BADS: <color=#FF0000>not ready</color>\nIADS: <color=#FF0000>not ready</color>\nRADS: <color=#FF0000>not ready</color>\n",
            model.MonitorText(true));
        model.Add(new AdStatusInfo { adType = AdFormat.Interstitial, status = AdStatusType.Loading, format = "INTER" });
        model.Add(new AdStatusInfo { adType = AdFormat.Rewarded, status = AdStatusType.Loaded, network = "Net", waterfall = "W" });
        model.Add(new AdStatusInfo { adType = AdFormat.Banner, status = AdStatusType.Paid, network = "Net", revenue = 0.5 });
        var text = model.MonitorText(true);
        Assert.Contains("IADS: <color=#FFE700>loading...</color>\n\tformat: INTER\n", text, StringComparison.Ordinal);
        Assert.Contains("RADS: <color=#88FF00>loaded</color>\n\tnetwork: Net\n\twaterfall: W\n", text, StringComparison.Ordinal);
        Assert.Contains("BADS: <color=#88FF00>display</color>\n\tnetwork: Net\n\trevenue: 0.5\n", text, StringComparison.Ordinal);
        // The newest entry decides the text, so this failure replaces "loaded", while Counts still
        // covers both rewarded entries.
        model.Add(new AdStatusInfo { adType = AdFormat.Rewarded, status = AdStatusType.DisplayFailed, info = "boom" });
        Assert.Contains("RADS: <color=#FF0000>display failed</color>\n\tmessage: boom\n", model.MonitorText(true), StringComparison.Ordinal);
        Assert.Equal((2, 1, 1), model.Counts(AdFormat.Rewarded));
        // With the paid entry before them these make 31 banner entries, and the queue must hold no
        // more than MaxInfoCount. Clicked has no text of its own, so it prints as "other" with the
        // status name.
        for (int i = 0; i < 30; i++)
            model.Add(new AdStatusInfo { adType = AdFormat.Banner, status = AdStatusType.Clicked });
        Assert.Equal(AdStatusConsts.MaxInfoCount, model.QueueLength(AdFormat.Banner));
        Assert.Contains("BADS: <color=#747474>other</color> Clicked\n", model.MonitorText(true), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSimulatedAdsFeedTheMonitor()
    {
        MavoStandInSettings.Current = new MavoStandInSettings { AdLoadDelaySeconds = 0.1f, ConsentDelaySeconds = 0f, InterstitialOutcome = "no_fill" };
        StartSdk(frames: 2);
        var debugger = MavoSDK.Debugger;
        // The longer delay keeps the interstitial load pending, so the check half a second later
        // finds it still loading.
        MavoStandInSettings.Current.AdLoadDelaySeconds = 5f;
        Host.StepSeconds(0.5f);
        Assert.Contains("IADS: <color=#FFE700>loading...</color>\n\tformat: INTER", debugger.MonitorText(), StringComparison.Ordinal);
        MavoStandInSettings.Current.AdLoadDelaySeconds = 0.1f;
        // Six seconds outlast the five-second load, which then ends in the no-fill failure chosen
        // above.
        Host.StepSeconds(6f);
        var text = debugger.MonitorText();
        Assert.Contains("RADS: <color=#88FF00>loaded</color>", text, StringComparison.Ordinal);
        Assert.Contains("IADS: <color=#FF0000>loading failed</color>\n\tmessage: No Fill", text, StringComparison.Ordinal);
    }
}
