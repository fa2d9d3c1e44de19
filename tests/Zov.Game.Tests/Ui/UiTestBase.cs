/*
 * Prepares an engine for interface tests and supplies small panels to run them on. The constructor
 * starts the clocks, registers the game's templates and then adds the test templates under "UI/"
 * keys, each holding a factory that builds its object tree. Derived tests open panels through Ui
 * and move time with StepSettingMenu, while FreezeGameClocks imitates a pause. TestAnimPanel
 * counts clicks and finished show animations so that tests can read them back.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Core;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

/// <summary>A fresh engine with the clocks running, the interface templates registered and a few test panels.</summary>
public class UiTestBase : CoreEngineTest
{
    protected readonly GameDirector Director;

    protected UiTestBase()
    {
        Director = StartClocks();
        RegisterGame();
        Resources.RegisterTemplate("UI/TestBasePanel", () => Panel<TestBasePanel>("TestBasePanel"));
        Resources.RegisterTemplate("UI/TestPopupPanel", () => Panel<TestPopupPanel>("TestPopupPanel"));
        Resources.RegisterTemplate("UI/TestSingletonPanel", () => Panel<TestSingletonPanel>("TestSingletonPanel"));
        Resources.RegisterTemplate("UI/TestFrameOutPanel", () => Panel<TestFrameOutPanel>("TestFrameOutPanel"));
        for (var mode = -1; mode <= 2; mode++)
        {
            // The factories run after the loop has moved on, and a for loop's variable is shared
            // by its lambdas. Without this copy each of them would build mode 3, the value that
            // ends the loop.
            var m = mode;
            Resources.RegisterTemplate("UI/TestAnimPanel" + m, () => AnimPanel(m));
        }
    }

    protected UiManager Ui => UiManager.Instance!;

    protected float SettingMenuTime => Director.TimeAgentGameSettingMenu.TimeSource;

    /// <summary>Steps frames until the setting-menu clock has moved by at least the given seconds.</summary>
    protected void StepSettingMenu(float seconds)
    {
        var end = SettingMenuTime + seconds;
        // The frame limit ends the loop if the clock stands still, so a stopped clock shows up as
        // a failed assertion later and not as a hang.
        var guard = 0;
        while (SettingMenuTime < end && guard++ < 100000)
        {
            Host.Step();
        }
    }

    /// <summary>Freezes the game and game-mechanism clocks, as a pause does.</summary>
    protected void FreezeGameClocks()
    {
        Director.GameTimeDilationHandler.ExpectTimeDilation = 0f;
        // This clock gets a handler of its own on each call, and nothing here removes it, so the
        // freeze lasts for the rest of the test.
        Director.TimeAgentGameMechanism.RegisterTimeDilationHandler().ExpectTimeDilation = 0f;
    }

    protected static GameObject Panel<T>(string name) where T : PanelBase
    {
        var root = UiBuilder.Root(name);
        var group = root.AddComponent<CanvasGroup>();
        var image = UiBuilder.Image((RectTransform)root.transform, null, Color.white, raycast: true);
        image.color = new Color(1, 1, 1, 0.5f);
        var panel = root.AddComponent<T>();
        panel.rootCanvasGroup = group;
        return root;
    }

    private static GameObject AnimPanel(int mode)
    {
        var root = UiBuilder.Root("TestAnimPanel" + mode);
        var backdrop = UiBuilder.Backdrop(root.transform, new Color(0, 0, 0, 0.5f));
        var skew = UiBuilder.Node("Skew", root.transform, Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<UiSkewImage>();
        skew.raycastTarget = false;
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        // The group sits on the body and not on the root, so fading it leaves the backdrop and the
        // skewed image, which are its siblings, untouched.
        var group = body.gameObject.AddComponent<CanvasGroup>();
        var p0 = UiBuilder.Node("ShowP0", root.transform, new Vector2(0, -400), new Vector2(10, 10));
        var p1 = UiBuilder.Node("ShowP1", root.transform, Vector2.Zero, new Vector2(10, 10));
        var f0 = UiBuilder.Node("FadeP0", root.transform, new Vector2(0, 300), new Vector2(10, 10));
        var button = UiBuilder.Button("Button", body, Vector2.Zero, new Vector2(300, 100), UiBuilder.kGreen, "OK", out _);
        var panel = root.AddComponent<TestAnimPanel>();
        panel.rootCanvasGroup = group;
        panel.commonAnimSettings = new ZovPanelBase.CommonAnimSettings
        {
            colliderBgImage = backdrop,
            mode = mode,
            showP0 = p0,
            showP1 = p1,
            fadeP0 = f0,
            fadeInOutSettings = new ZovPanelBaseCurveSettings
            {
                fadeInCurve = AnimationCurve.Linear(0, 0, 1, 1),
                fadeOutCurve = AnimationCurve.Linear(0, 0, 1, 1),
            },
            bgSkewImage = skew,
        };
        panel.button = button;
        return root;
    }
}

public class TestBasePanel : PanelBase
{
}

[UiGroup(3)]
public class TestPopupPanel : PanelBase
{
}

[UiGroup(5)]
public class TestSingletonPanel : SingletonPanel<TestSingletonPanel>
{
}

[UiGroup(2)]
public class TestFrameOutPanel : PanelBase
{
    public override EPanelHideLevel PanelHideLevel => EPanelHideLevel.FrameOut;
}

public class TestAnimPanel : ZovPanelBase
{
    public Button? button;
    public int finishedCalls;
    public int clicks;
    /// <summary>
    /// Stays at -1 until the show animation has finished once; later calls overwrite it.
    /// </summary>
    public float finishedAt = -1;

    protected override void Awake()
    {
        base.Awake();
        // AnimPanel assigns the button only after AddComponent, so this relies on Awake running
        // once the field is filled.
        button!.onClick.AddListener(() => clicks++);
    }

    public override void OnShowUiAnimationFinished()
    {
        finishedCalls++;
        finishedAt = ZovTime.GameSettingMenuTime;
    }
}
