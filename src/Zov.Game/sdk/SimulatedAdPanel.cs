using System.Globalization;
using System.Numerics;
using Mavo;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Sdk;

/// <summary>
/// The desktop's stand-in for a full-screen ad: a card over the game with a countdown and three
/// buttons: close (no reward), complete (after the countdown) and a failed display.
/// </summary>
[UiGroup(5)]
public sealed class SimulatedAdPanel : PanelBase
{
    /// <summary>
    /// BuildTemplate fills these references. The code that uses them tolerates null, so a widget
    /// missing from the template drops its function without stopping the ad.
    /// </summary>
    public Text? titleText;
    public Text? infoText;
    public Text? countdownText;
    public Button? closeBtn;
    public Button? completeBtn;
    public Button? failBtn;

    /// <summary>
    /// The ad that still waits for an outcome. It is null before Bind and again as soon as an
    /// outcome is being reported, which is what keeps OnDestroy from closing an ad that has already
    /// ended.
    /// </summary>
    private SimulatedAd? mAd;
    /// <summary>
    /// Seconds left before the ad may be completed; never below zero.
    /// </summary>
    private float mRemaining;
    /// <summary>
    /// Music volume from before the ad. -1 means nothing was stored, so OnDestroy leaves the volume
    /// alone when Bind found no audio manager.
    /// </summary>
    private float mCacheBgmVolume = -1f;

    public SimulatedAd? Ad => mAd;

    /// <summary>Opens the panel for an ad on screen (the mediation stand-in's presenter).</summary>
    public static void Present(SimulatedAd ad)
    {
        var ui = UiManager.Available ? UiManager.Instance : null;
        var panel = ui?.InstantiatePanel<SimulatedAdPanel>();
        if (panel == null)
        {
            // Whoever requested the ad waits for an outcome, so an ad that can't be shown is
            // closed at once instead of being dropped.
            ZovLog.VerboseLog(ZovLog.kLogLevelWarn, ZovLog.kLogTagSdk, "no interface for the simulated ad; it counts as closed");
            ad.Close();
            return;
        }
        panel.Bind(ad);
    }

    /// <summary>
    /// Call it once per panel. A second call would add the button listeners again and store the
    /// already muted volume 0 as the one to restore.
    /// </summary>
    public void Bind(SimulatedAd ad)
    {
        mAd = ad;
        // A negative countdown counts as zero, which makes the ad completable from the start.
        mRemaining = Math.Max(0f, ad.Countdown);
        if (titleText != null)
            titleText.text = i18N._(ad.Format == AdFormat.Rewarded ? "Rewarded video" : "Advertisement");
        if (infoText != null)
            infoText.text = ad.Info.NetworkName + " · " + ad.Info.Placement;
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            // Read before muting: in the other order the stored value would be 0 and the music
            // would stay silent after the ad.
            mCacheBgmVolume = audio.BgmVolume;
            audio.BgmVolume = 0f;
        }
        closeBtn?.onClick.AddListener(() => End(a => a.Close()));
        // The listener checks the countdown itself, so the reward doesn't depend only on Refresh
        // having disabled the button.
        completeBtn?.onClick.AddListener(() => { if (mRemaining <= 0f) End(a => a.Complete()); });
        failBtn?.onClick.AddListener(() => End(a => a.FailDisplay()));
        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        if (mAd == null || mRemaining <= 0f)
            return;
        // Unscaled time keeps the countdown running while the game's time scale is zero. The step
        // that reaches 0 still calls Refresh, which enables the complete button; later frames
        // return early.
        mRemaining = Math.Max(0f, mRemaining - Time.unscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        // Rounding up shows the second in progress: 4.2 reads "5" and 0.3 reads "1", so "0" never
        // appears before the check mark.
        if (countdownText != null)
            countdownText.text = mRemaining > 0f ? Math.Ceiling(mRemaining).ToString(CultureInfo.InvariantCulture) : "✓";
        if (completeBtn != null)
            completeBtn.interactable = mRemaining <= 0f;
    }

    /// <summary>
    /// Ends the ad in the given way and removes the panel. The field is cleared before the outcome
    /// is reported, so a second tap, or a destruction triggered by the report, finds no ad and
    /// can't report again.
    /// </summary>
    private void End(Action<SimulatedAd> how)
    {
        var ad = mAd;
        mAd = null;
        if (ad != null)
            how(ad);
        // Destruction also brings the music volume back, in OnDestroy, after the outcome was
        // reported.
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var audio = AudioManager.Instance;
        if (audio != null && mCacheBgmVolume >= 0f)
            audio.BgmVolume = mCacheBgmVolume;
        // Gone without a button (a scene change): the ad ends as closed.
        mAd?.Close();
        mAd = null;
    }

    /// <summary>
    /// Positions count from the parent's centre. The ribbon reaches from 304 to 416 on a card whose
    /// top edge is at 380, so it overlaps the edge by 36. Close and fail, 210 wide at -115 and 115,
    /// leave a gap of 20 and together span 440, the width of the complete button above them.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(SimulatedAdPanel));
        UiBuilder.Backdrop(root.transform, new Color(0.03f, 0.03f, 0.06f, 0.94f));
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);
        var card = UiBuilder.Node("Card", body, new Vector2(0f, 40f), new Vector2(620f, 760f));
        var cardImage = UiBuilder.Image(card, UiArt.Get(UiKit.kPanel), Color.white);
        cardImage.type = Image.Type.Sliced;
        var ribbon = UiBuilder.Node("Ribbon", card, new Vector2(0f, 360f), new Vector2(480f, 112f));
        var ribbonImage = UiBuilder.Image(ribbon, UiArt.Get(UiKit.kRibbonBlue), Color.white);
        ribbonImage.type = Image.Type.Sliced;
        var title = UiBuilder.Label("Title", ribbon, new Vector2(0f, 8f), new Vector2(440f, 80f), "", 40, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("Sponsor", card, new Vector2(0f, 250f), new Vector2(560f, 60f), "_(\"Simulated ad\")", 34, UiBuilder.kInk);
        var info = UiBuilder.Label("Info", card, new Vector2(0f, 200f), new Vector2(560f, 44f), "", 24, UiBuilder.kGrey);
        var dial = UiBuilder.Node("Dial", card, new Vector2(0f, 60f), new Vector2(200f, 200f));
        UiBuilder.Image(dial, UiArt.Circle, UiBuilder.kAccent);
        var countdown = UiBuilder.Label("Countdown", dial, Vector2.Zero, new Vector2(200f, 200f), "", 96, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        var complete = UiBuilder.Button("CompleteBtn", card, new Vector2(0f, -140f), new Vector2(440f, 100f), UiBuilder.kGreen, "_(\"Complete (reward)\")", out _);
        var close = UiBuilder.Button("CloseBtn", card, new Vector2(-115f, -270f), new Vector2(210f, 88f), UiBuilder.kGrey, "_(\"Close\")", out _, 30);
        var fail = UiBuilder.Button("FailBtn", card, new Vector2(115f, -270f), new Vector2(210f, 88f), new Color(0.86f, 0.3f, 0.28f, 1f), "_(\"Fail display\")", out _, 28);
        var panel = root.AddComponent<SimulatedAdPanel>();
        // The group sits on Body, beside the backdrop and not above it, so what is done to the
        // group leaves the backdrop untouched.
        panel.rootCanvasGroup = group;
        panel.titleText = title;
        panel.infoText = info;
        panel.countdownText = countdown;
        panel.closeBtn = close;
        panel.completeBtn = complete;
        panel.failBtn = fail;
        return root;
    }
}

/// <summary>The simulated banner: a strip at the bottom of the screen.</summary>
[UiGroup(5)]
public sealed class SimulatedBannerPanel : PanelBase
{
    /// <summary>
    /// The banner last shown. It can outlive its object, for instance when something else destroys
    /// the panel, so it is tested with IsAlive and not just against null.
    /// </summary>
    private static SimulatedBannerPanel? sShown;

    /// <summary>
    /// Repeated calls are harmless: showing keeps a banner that is alive, and hiding without one
    /// only clears the field. A show request without an interface is not remembered, so it takes
    /// another call to get the banner.
    /// </summary>
    public static void Show(bool visible)
    {
        if (!visible)
        {
            if (sShown.IsAlive())
                Destroy(sShown!.gameObject);
            sShown = null;
            return;
        }
        if (sShown.IsAlive() || !UiManager.Available)
            return;
        sShown = UiManager.Instance!.InstantiatePanel<SimulatedBannerPanel>();
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(SimulatedBannerPanel));
        // The strip covers -640 to -540 below the root's centre.
        var strip = UiBuilder.Node("Strip", root.transform, new Vector2(0f, -590f), new Vector2(720f, 100f));
        var image = UiBuilder.Image(strip, UiArt.Get(UiKit.kPanelDark), Color.white);
        image.type = Image.Type.Sliced;
        UiBuilder.Label("Text", strip, Vector2.Zero, new Vector2(680f, 80f), "_(\"Advertisement\")", 30, Color.white);
        root.AddComponent<SimulatedBannerPanel>();
        return root;
    }
}

/// <summary>
/// The service layer's debugger on screen: the ad-status monitor in a corner and, on a tap, the page
/// of rows by tab with a close button.
/// </summary>
[UiGroup(5)]
public sealed class SdkDebuggerPanel : PanelBase
{
    /// <summary>
    /// The one debugger panel. When it has been destroyed, the next Refresh creates and binds a new
    /// one.
    /// </summary>
    private static SdkDebuggerPanel? sShown;

    public Text? monitorText;
    public Button? monitorBtn;
    public RectTransform? page;
    public Text? pageText;
    public Button? tabBtn;
    public Button? closeBtn;
    /// <summary>
    /// Set once, when the panel is created. Render reads this field, not the argument of a later
    /// Refresh.
    /// </summary>
    private MavoDebugger? mDebugger;

    /// <summary>Shows or refreshes the panel for the debugger's state (the layer's view hook).</summary>
    public static void Refresh(MavoDebugger debugger)
    {
        if (!sShown.IsAlive())
        {
            if (!UiManager.Available)
                return;
            sShown = UiManager.Instance!.InstantiatePanel<SdkDebuggerPanel>();
            if (sShown == null)
                return;
            // Bound only on creation, so each button gets its listener once however often Refresh
            // runs.
            sShown.Bind(debugger);
        }
        sShown!.Render();
    }

    /// <summary>
    /// The buttons change nothing on screen themselves. They pass an event to the debugger, and its
    /// new state becomes visible with the next Refresh.
    /// </summary>
    private void Bind(MavoDebugger debugger)
    {
        mDebugger = debugger;
        monitorBtn?.onClick.AddListener(() => mDebugger?.OnPageEvent("evt_monitor_clicked"));
        closeBtn?.onClick.AddListener(() => mDebugger?.OnPageEvent("evt_view_closed"));
        tabBtn?.onClick.AddListener(() =>
        {
            var tabs = mDebugger?.Tabs;
            if (tabs == null || tabs.Count == 0)
                return;
            // Steps to the following tab and wraps: with three tabs, index 2 gives (2 + 1) % 3 =
            // 0. A current tab missing from the list gives -1, is raised to 0 and so leads to
            // index 1, or to 0 when there is just one tab.
            int next = (Math.Max(0, IndexOf(tabs, mDebugger!.CurrentTab)) + 1) % tabs.Count;
            mDebugger.OnPageEvent("evt_tab_clicked", tabs[next]);
        });
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == item)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Copies the debugger's state into the widgets, rebuilding the texts on each call.
    /// </summary>
    private void Render()
    {
        var d = mDebugger;
        if (d == null)
            return;
        if (monitorText != null)
        {
            // The text's parent is the Monitor node, which also carries the background and the
            // button, so all of it disappears together. It is hidden while the page is open.
            monitorText.transform.parent!.gameObject.SetActive(d.IsMonitorShown && !d.IsPageShown);
            monitorText.text = d.MonitorText();
        }
        if (page != null)
            page.gameObject.SetActive(d.IsPageShown);
        // The rows are collected only for an open page: the tab's name in colour, then one "name:
        // content" line per option.
        if (pageText != null && d.IsPageShown)
        {
            var lines = new System.Text.StringBuilder();
            lines.Append("<color=#FFE700>").Append(d.CurrentTab).Append("</color>\n");
            foreach (var option in d.Options(d.CurrentTab))
                lines.Append(option.name).Append(": ").Append(option.content).Append('\n');
            pageText.text = lines.ToString();
        }
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(SdkDebuggerPanel));
        // Spans -350 to -30 across and 320 to 620 up from the centre, which is the upper left of
        // the screen.
        var monitor = UiBuilder.Node("Monitor", root.transform, new Vector2(-190f, 470f), new Vector2(320f, 300f));
        var monitorBg = UiBuilder.Image(monitor, null, new Color(0f, 0f, 0f, AdStatusConsts.MonitorStartAlpha), raycast: true);
        var monitorBtn = monitor.gameObject.AddComponent<Button>();
        monitorBtn.targetGraphic = monitorBg;
        UiButtonScaleAnimation.AddTo(monitorBtn, 0.96f);
        var monitorText = UiBuilder.Label("Text", monitor, Vector2.Zero, new Vector2(300f, 280f), "", 18, Color.white, TextAnchor.UpperLeft);
        var page = UiBuilder.Node("Page", root.transform, Vector2.Zero, new Vector2(680f, 1000f));
        UiBuilder.Image(page, null, new Color(0.05f, 0.05f, 0.08f, 0.92f), raycast: true);
        var pageText = UiBuilder.Label("Rows", page, new Vector2(0f, 40f), new Vector2(640f, 860f), "", 22, Color.white, TextAnchor.UpperLeft);
        var tab = UiBuilder.Button("TabBtn", page, new Vector2(-150f, -440f), new Vector2(240f, 80f), UiBuilder.kAccent, "Tab", out _, 28);
        var close = UiBuilder.Button("CloseBtn", page, new Vector2(150f, -440f), new Vector2(240f, 80f), UiBuilder.kGrey, "X", out _, 28);
        // The page covers the monitor's corner: it stays shut until a tap on the monitor opens it.
        page.gameObject.SetActive(false);
        var panel = root.AddComponent<SdkDebuggerPanel>();
        panel.monitorText = monitorText;
        panel.monitorBtn = monitorBtn;
        panel.page = page;
        panel.pageText = pageText;
        panel.tabBtn = tab;
        panel.closeBtn = close;
        return root;
    }
}
