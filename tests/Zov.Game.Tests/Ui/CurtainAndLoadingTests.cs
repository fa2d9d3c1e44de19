/*
 * Checks the panels that cover the whole game: the door curtain, the colour curtain, the loading
 * screen, the logo, the ad placeholder and the announcement. Tests start an action, step the
 * host's clock and compare the time or state their callbacks recorded. The two curtains and the
 * loading screen are stepped with StepSettingMenu, while the logo is timed with ZovTime.GameTime.
 * Each curtain keeps a single pending callback: a new request replaces it and logs a warning. The
 * curtains and the loading screen are reached through Instance; the others are created by the test
 * and watched until they are destroyed.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

public class CurtainAndLoadingTests : UiTestBase
{
    [Fact]
    public void ASecondCurtainRequestWinsAndTheDroppedCallbackIsReported()
    {
        var curtain = Ferry2Panel.Instance!;
        var calls = new List<(string Who, float At)>();
        curtain.FerryIn(1.2f, () => calls.Add(("a", SettingMenuTime)));
        StepSettingMenu(0.5f);
        var second = SettingMenuTime;
        curtain.FerryIn(1.2f, () => calls.Add(("b", SettingMenuTime)));
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("callback is dropped"));
        // Two seconds also pass the moment the first request was due, 0.7 s from here, so a single
        // call proves that "a" was dropped and not merely late.
        StepSettingMenu(2f);
        var only = Assert.Single(calls);
        Assert.Equal("b", only.Who);
        // The wait is counted from the second request. The extra 0.05 s allows for callbacks
        // running on whole frames.
        Assert.InRange(only.At - second, 1.2f, 1.25f);
        Assert.Equal(Ferry2Panel.kShowState, curtain.animator!.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void TheCurtainRunsOnTheSettingMenuClockAndANullCallbackIsSkipped()
    {
        FreezeGameClocks();
        var curtain = Ferry2Panel.Instance!;
        curtain.FerryIn(0.3f, null);
        var done = false;
        // Follows the null callback at once, so the curtain must cope with having nothing to call
        // before it takes this one.
        curtain.FerryOut(0.3f, () => done = true);
        StepSettingMenu(0.35f);
        Assert.True(done);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The expected times add up from the fade's parts: 0.3 in + 1 hold = 1.3 s when the fade-out
    /// runs in its own coroutine, and 0.3 more = 1.6 s when the callback waits for it.
    /// </summary>
    [Theory]
    [InlineData(true, 1.3f)]
    [InlineData(false, 1.6f)]
    public void TheColourCurtainCallsBackAfterHoldOrAfterTheFadeOut(bool inNewCoroutine, float expected)
    {
        var field = ColorFieldPanel.Instance!;
        Assert.True(field.PanelIsHidden);
        var start = SettingMenuTime;
        // Stays at -1 if the callback never runs, which then fails the range check.
        var at = -1f;
        field.StartFade(0.3f, 1f, 0.3f, () => at = SettingMenuTime, inNewCoroutine);
        Assert.False(field.PanelIsHidden);
        StepSettingMenu(0.15f);
        // Half of the 0.3 s fade-in has passed, so the alpha should be near 0.5.
        Assert.InRange(field.colorFieldImage!.color.a, 0.35f, 0.65f);
        StepSettingMenu(2f);
        Assert.InRange(at - start, expected, expected + 0.1f);
        Assert.True(field.PanelIsHidden);
        Assert.Equal(0f, field.colorFieldImage.color.a);
    }

    [Fact]
    public void ARestartedColourFadeDropsTheOldCallbackWithAWarning()
    {
        var field = ColorFieldPanel.Instance!;
        var calls = new List<string>();
        field.StartFade(0.1f, 0.1f, 0.1f, () => calls.Add("first"), false);
        // Two frames put the first fade under way but leave its 0.3 s unfinished, so its callback
        // is still pending when the second starts.
        Host.Step(2);
        field.StartFade(new Color(1, 1, 1, 1), 0.1f, 0.1f, 0.1f, () => calls.Add("second"), false);
        StepSettingMenu(0.6f);
        Assert.Equal(["second"], calls);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("callback is dropped"));
    }

    [Fact]
    public void TheClosedDoorsMeetInTheMiddle()
    {
        var curtain = Ferry2Panel.Instance!;
        curtain.FerryIn(0.3f, null);
        StepSettingMenu(0.8f);
        var left = (Zov.Engine.UI.RectTransform)curtain.transform.Find("Doors/LeftDoor")!;
        var right = (Zov.Engine.UI.RectTransform)curtain.transform.Find("Doors/RightDoor")!;
        var doors = (Zov.Engine.UI.RectTransform)left.parent!;
        var l = new System.Numerics.Vector3[4];
        var r = new System.Numerics.Vector3[4];
        var d = new System.Numerics.Vector3[4];
        left.GetWorldCorners(l);
        right.GetWorldCorners(r);
        doors.GetWorldCorners(d);
        // Corners run from bottom left through top left and top right to bottom right, so index 0
        // holds the left edge and index 2 the right. The left door's right edge and the right
        // door's left edge must both lie here.
        var middle = (d[0].X + d[2].X) / 2f;
        Assert.Equal(middle, l[2].X, 0.5f);
        Assert.Equal(middle, r[0].X, 0.5f);
    }

    [Fact]
    public void TheLoadingScreenStartsHiddenAndShowsProgressAndCaption()
    {
        var loading = LoadingPanel.Instance!;
        Assert.True(loading.PanelIsHidden);
        loading.OnBegin(0);
        Assert.False(loading.PanelIsHidden);
        loading.OnProgress(0.42f, "Cooking");
        Assert.Equal(0.42f, loading.loadingBar!.fillAmount);
        Assert.Equal("Cooking", loading.loadContentText!.text);
        // A null caption must clear the text; the earlier "Cooking" may not linger.
        loading.OnProgress(0.5f, null);
        Assert.Equal(string.Empty, loading.loadContentText.text);
        loading.OnFinished();
        Assert.True(loading.PanelIsHidden);
    }

    [Fact]
    public void AShortSwitchShowsOnlyIdleAndALongOneSwitchesToTheLogoAfterTwoSeconds()
    {
        var loading = LoadingPanel.Instance!;
        loading.OnBegin(1);
        StepSettingMenu(1.5f);
        Assert.Equal(LoadingPanel.kIdleAnimation, loading.skeletalGraphic!.AnimationName());
        loading.OnFinished();
        StepSettingMenu(1f);
        // The two seconds count afresh from each OnBegin. Had the first switch's 1.5 s carried
        // over, the logo would show before 1.9 s; instead it comes between 1.9 and 2.05 s.
        loading.OnBegin(1);
        StepSettingMenu(1.9f);
        Assert.Equal(LoadingPanel.kIdleAnimation, loading.skeletalGraphic.AnimationName());
        StepSettingMenu(0.15f);
        Assert.Equal(LoadingPanel.kLogoAnimation, loading.skeletalGraphic.AnimationName());
    }

    [Fact]
    public void TheLoadingScreenIsTheSwitchDisplay()
    {
        // The assignment compiles only while LoadingPanel implements the interface.
        ISceneSwitchProgressUi ui = LoadingPanel.Instance!;
        Assert.Same(Ui.GetUiGroupTransform(4), ((LoadingPanel)ui).transform.parent);
    }

    [Fact]
    public void TheLogoFadesInHoldsAndGoesAfterFourSecondsOfGameTime()
    {
        var logo = Ui.InstantiatePanel<LOGOPanel>()!;
        var start = ZovTime.GameTime;
        Host.Step();
        Assert.True(logo.IsAlive());
        var gone = -1f;
        logo.OnPanelDestroy += (_, _) => gone = ZovTime.GameTime;
        // If the logo never goes, the wait ends after 6 s with gone still at -1, and the range
        // check fails.
        Host.RunUntil(() => gone >= 0, 6f);
        Assert.InRange(gone - start, 4f, 4.1f);
    }

    [Fact]
    public void TheAdPlaceholderSilencesMusicUntilDIsPressed()
    {
        var audio = AudioManager.Instance!;
        // A volume other than 0 or 1 shows that closing the ad restores the earlier value and not
        // a default.
        audio.BgmVolume = 0.8f;
        var ad = Ui.InstantiatePanel<AdPanel>()!;
        ad.InsertScreen();
        Assert.Equal(AdPanel.kInsertScreenTitle, ad.titleText!.text);
        Assert.Equal(0f, audio.BgmVolume);
        Host.PressKey(KeyCode.D);
        Host.Step();
        Assert.False(ad.IsAlive());
        Assert.Equal(0.8f, audio.BgmVolume, 3);
    }

    [Fact]
    public void TheAnnouncementClosesThroughItsButton()
    {
        var panel = Ui.InstantiatePanel<AnnouncementPanel>()!;
        StepSettingMenu(0.3f);
        Host.Step(2);
        var closed = false;
        panel.OnPanelDestroy += (_, _) => closed = true;
        panel.confirmBtn!.onClick.Invoke();
        Host.RunUntil(() => closed, 1f);
        Assert.True(closed);
    }

    [Fact]
    public void TheAnnouncementButtonSpeaksThePlayersLanguage()
    {
        var language = i18N.GetDictionary();
        // The value is written in Cyrillic letters that look like the Latin key, so the check
        // passes only if the text was really looked up.
        i18N.Initialize(new Dictionary<string, string> { ["OK"] = "ОК" });
        try
        {
            var panel = Ui.InstantiatePanel<AnnouncementPanel>()!;
            Assert.Equal("ОК", panel.confirmBtn!.GetComponentInChildren<Zov.Engine.UI.Text>()!.text);
        }
        finally
        {
            // The dictionary is shared by the whole process, so it is put back even when the
            // assertion fails; later tests would otherwise read this one.
            i18N.Initialize(language);
        }
    }
}
