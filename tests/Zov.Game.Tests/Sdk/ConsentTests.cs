/*
 * Checks how consent answers lead to ad starts, ad signals and notification requests, with
 * simulated services in place of a phone's. A test first puts its conditions into static members
 * such as MavoStandInSettings.Current, then starts the SDK or calls a helper directly, steps
 * simulated time where needed, and reads callbacks, log lines and recorded analytics lines.
 * Settings and callbacks have to be in place before the start or request that uses them. The first
 * class covers the consent flow and the rule strings of GoogleDMAHelper, the second the
 * notification permission, which the consent flow can trigger.
 */
using Mavo;
using Zov.Engine;

namespace Zov.Game.Tests.Sdk;

public class ConsentTests : SdkTest
{
    /// <summary>
    /// The rules string holds one comma-separated rule per signal, with purposes counted from 1.
    /// With purposes 1, 3, 4 and 7 set, "1", "3&amp;4" and "1&amp;7" hold and "0" needs no purpose,
    /// which gives 1111. An empty string falls back to default rules, and a list of three rules
    /// denies all four signals. Purpose 12 is out of range, so "1 &amp; 12" fails. In
    /// "1,x,,2&amp;3" the unreadable x fails while the empty rule passes.
    /// </summary>
    [Theory]
    [InlineData("10110010000", "1,0,3&4,1&7", "1111")]
    [InlineData("1", "", "1100")]
    [InlineData("11111111111", "1,0,3&4", "0000")]
    [InlineData("11111111111", " 1 , 0 , 3 & 4 , 1 & 12 ", "1110")]
    [InlineData("01111111111", "1,x,,2&3", "0011")]
    public void PurposesBecomeTheFourConsentSignals(string purposes, string rules, string expected)
    {
        var flags = new bool[GoogleDMAHelper.kPurposeCount];
        // Purposes missing from a short string stay false, and characters beyond kPurposeCount are
        // dropped.
        for (int i = 0; i < purposes.Length && i < flags.Length; i++)
            flags[i] = purposes[i] == '1';
        Assert.Equal(expected, GoogleDMAHelper.ApplyGoogleMapRule(GoogleDMAHelper.ApplyPurposesRules(flags, rules)));
    }

    [Fact]
    public void TheAdsStartOnceAtTheTimeOutAndALateAnswerStillReportsItsResult()
    {
        // The answer after two seconds falls between the checks at about 1.2 and 2.4 seconds, so
        // the first check sees the time-out alone and the second sees the late answer.
        MavoStandInSettings.Current = new MavoStandInSettings { ConsentDelaySeconds = 2f, ConsentStatus = MavoConsent.StatusCode.OBTAINED };
        var results = new List<int>();
        int starts = 0;
        MavoSDK.AdServiceStarter = _ => starts++;
        MavoSDK.Callbacks.ConsentFlow.OnConsentResult += results.Add;
        StartSdk(frames: 2);

        Host.StepSeconds(1.2f);
        Assert.Equal(1, starts);
        Assert.Empty(results);

        Host.StepSeconds(1.2f);
        Assert.Equal([MavoConsent.StatusCode.OBTAINED], results);
        // The late answer reports its status but must not start the ads a second time.
        Assert.Equal(1, starts);
        Assert.Equal(1, MavoSDK.AdServiceStartCount);
        // No debug geography is asked for: the form's "disabled" code, not the EEA one.
        Assert.Equal(MavoConsent.DebugGeography.DEBUG_GEOGRAPHY_DISABLED, ((LocalConsentAgent)MavoConsent.Agent!).LastDebugGeography);
    }

    [Fact]
    public void WithoutAnAnswerTheAdsStartAfterTheComplianceTimeOut()
    {
        MavoStandInSettings.Current = new MavoStandInSettings { ConsentAnswers = false };
        var config = MavoSDKInitConfig.Builder().Build();
        // CustomServiceKey names the entry of DefaultRemoteData that supplies the services config.
        // The entry turns ads compliance on, and the test confirms this after the start because
        // the longer time-out depends on it.
        config.CustomServiceKey = "compliance_services";
        config.DefaultRemoteData["compliance_services"] = "{\"app_settings\":{},\"parameters\":{\"ads_compliance\":true}}";
        var results = new List<int>();
        MavoSDK.Callbacks.ConsentFlow.OnConsentResult += results.Add;
        StartSdk(config, frames: 2);
        Assert.True(MavoSDK.AppServicesConfig!.IsAdsCompliance());

        // Nothing has started after 9 seconds and the start has happened by 10.5, so the
        // compliance time-out must stay between the two.
        Host.StepSeconds(9f);
        Assert.Equal(0, MavoSDK.AdServiceStartCount);
        Host.StepSeconds(1.5f);
        Assert.Equal(1, MavoSDK.AdServiceStartCount);
        Assert.Empty(results);
    }

    [Fact]
    public void AMalformedAnswerCompletesWithStatusZero()
    {
        var results = new List<int>();
        MavoConsent.StartConsent(results.Add, "", -1, "", false);
        // A message with another action leaves the request pending. The gdpr message ends it, but
        // its status is text instead of a number, so the error is logged and 0 is reported, not 3.
        MavoSDKCallback.OnCallback("{\"action\":\"other\"}");
        MavoSDKCallback.OnCallback("{\"action\":\"gdpr\",\"data\":{\"status\":\"3\"}}");
        Assert.Equal([0], results);
        Assert.Contains(LogLines, l => l.Contains("[MavoConsent] Parse callback Error", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSameEeaResultIsReportedOnceButSignalledEveryTime()
    {
        StartSdk();
        // Empty rules use the defaults, under which purposes 1, 3, 4 and 7 give 1111. The second,
        // identical call adds no dma_gg event, yet the consent and sharing signals go out again.
        GoogleDMAHelper.SetDMAStatus("10110010000", "", false);
        GoogleDMAHelper.SetDMAStatus("10110010000", "", false);

        var dma = SinkEvents(null, "dma_gg");
        Assert.Equal(["mavo", "firebase", "facebook"], dma.Select(e => e.GetProperty("backend").GetString()));
        Assert.Equal("1111", dma[0].GetProperty("params").GetProperty("result").GetString());
        Assert.Equal("10110010000", dma[0].GetProperty("params").GetProperty("purpose").GetString());
        Assert.Equal(2, SinkLines().Count(l => l.GetProperty("name").GetString() == "set_consent"));
        var sharing = SinkLines().Where(l => l.GetProperty("name").GetString() == "google_dma").ToList();
        Assert.Equal(2, sharing.Count);
        Assert.Equal("1", sharing[0].GetProperty("params").GetProperty("eea").GetString());
        Assert.Equal("1111", GoogleDMAHelper.DmaResult);
    }

    /// <summary>
    /// An empty string and one with a character other than 0 or 1 both count as an answer from
    /// outside the EEA.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("10a1")]
    public void OutsideTheEeaOnlyTheAttributionServiceHearsOncePerChange(string purposes)
    {
        StartSdk();
        // The start may already have written a google_dma line, so the test compares counts and
        // allows the two calls together to add at most one.
        int before = SinkLines().Count(l => l.GetProperty("name").GetString() == "google_dma");
        GoogleDMAHelper.SetDMAStatus(purposes, "", false);
        GoogleDMAHelper.SetDMAStatus(purposes, "", false);
        var sharing = SinkLines().Where(l => l.GetProperty("name").GetString() == "google_dma").ToList();
        Assert.True(sharing.Count - before <= 1);
        Assert.Equal("0", sharing.Last().GetProperty("params").GetProperty("eea").GetString());
        Assert.Equal(GoogleDMAHelper.kNotEea, GoogleDMAHelper.DmaResult);
        Assert.Empty(SinkEvents(null, "dma_gg"));
        Assert.Null(GoogleDMAHelper.FirebaseConsent);
    }
}

public class NotificationTests : SdkTest
{
    [Fact]
    public void WithoutAnAgentTheStatusIsDenied()
    {
        NotificationService.Agent = null;
        Assert.Equal(NotificationStatus.Denied, NotificationService.GetStatus());
        var answers = new List<string>();
        // The answer arrives within the call itself, with no frame step in between.
        NotificationService.RequestPermission(answers.Add);
        Assert.Equal([NotificationStatus.Denied], answers);
        Assert.Contains(LogLines, l => l.Contains("[SDK][Noti] --- Agent is missing, return default status: denied", StringComparison.Ordinal));
    }

    [Fact]
    public void OlderSystemsGrantWithoutADialogAndOpenTheChannel()
    {
        // Level 32 counts as an older system, where the request is granted within the call and the
        // status is saved under kSaveKey.
        MavoStandInSettings.Current = new MavoStandInSettings { NotificationSystemLevel = 32 };
        var agent = (LocalNotificationAgent)NotificationService.Agent!;
        var answers = new List<string>();
        NotificationService.RequestPermission(answers.Add);
        Assert.Equal([NotificationStatus.Granted], answers);
        Assert.True(agent.ChannelRegistered);
        Assert.Equal(0, agent.SystemDialogs);
        Assert.Equal(NotificationStatus.Granted, PlayerPrefs.GetString(LocalNotificationAgent.kSaveKey));
    }

    [Fact]
    public void ADenialStaysUntilTheSystemSettingsAllowAgain()
    {
        MavoStandInSettings.Current = new MavoStandInSettings { NotificationAnswer = "denied" };
        StartSdk();
        Host.StepSeconds(1.5f);
        var agent = (LocalNotificationAgent)NotificationService.Agent!;
        // The consent answer led to one request: the system dialog, denied.
        Assert.Equal(1, agent.SystemDialogs);
        Assert.Equal(NotificationStatus.Denied, MavoSDK.GetNotificationStatus());
        Assert.Contains(SinkLines(), l => l.GetProperty("name").GetString() == "noti_perm" && l.GetProperty("value").GetString() == "denied");

        // This flag plays the user allowing notifications in the system settings. The permission
        // query sees it despite the earlier denial, and CheckNotiPermission then records the new
        // status.
        agent.SystemAllows = true;
        Assert.True(MavoSDK.IsNotificationPermissionGranted());
        MavoSDK.CheckNotiPermission();
        Assert.Contains(SinkLines(), l => l.GetProperty("name").GetString() == "noti_perm" && l.GetProperty("value").GetString() == "granted");
    }

    [Fact]
    public void WithAutomaticPermissionOffTheConsentFlowNeverAsks()
    {
        var config = MavoSDKInitConfig.Builder().Build();
        config.AutoNotificationPermission = false;
        StartSdk(config);
        // The denial test waits just as long and does get its dialog, so a count of zero here
        // comes from the switch and not from too short a wait.
        Host.StepSeconds(1.5f);
        Assert.Equal(0, ((LocalNotificationAgent)NotificationService.Agent!).SystemDialogs);
        Assert.Contains(LogLines, l => l.Contains("AutoNotificationPermission is OFF, Project should request permission own.", StringComparison.Ordinal));
    }
}
