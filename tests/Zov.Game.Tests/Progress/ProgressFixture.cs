using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Tests.Save;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Progress;

/// <summary>
/// The save fixture plus what the menu screens need: the four clocks, the interface root with the
/// panel templates, and a scene camera with the blur.
/// </summary>
public abstract class ProgressFixture : SaveFixture
{
    protected readonly ZovCamera Camera;

    protected ProgressFixture()
    {
        SmoothTime.Instance!.SingletonInitialize();
        GameDirector.Instance!.RegisterTimeAgents();
        UiTemplates.Register();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        Camera = go.AddComponent<ZovCamera>();
    }

    protected UiManager Ui => UiManager.Instance!;

    protected int BlurCount => Camera.FullscreenCounter;

    protected static T? Find<T>() where T : Component => EngineObject.FindObjectOfType<T>();

    /// <summary>Registers a stand-in for another family's screen under "UI/" + <paramref name="name"/>.</summary>
    protected static void RegisterStandIn<T>(string name) where T : ZovPanelBase =>
        Resources.RegisterTemplate(UiManager.kPanelTemplateFolder + name, () =>
        {
            var root = UiBuilder.Root(name);
            var panel = root.AddComponent<T>();
            panel.commonAnimSettings = new ZovPanelBase.CommonAnimSettings { mode = 1 };
            return root;
        });
}

/// <summary>A stand-in popup with the shop's tab group.</summary>
public class StandInPopup : ZovPanelBase
{
    public UiTab? tab;
    public int initializeCalls;

    protected override void Awake()
    {
        tab = gameObject.AddComponent<UiTab>();
        tab.autoActiveFirstTab = false;
        tab.tabs = [new UiTab.Tab(), new UiTab.Tab()];
        base.Awake();
    }

    public void Initialize() => initializeCalls++;
}
