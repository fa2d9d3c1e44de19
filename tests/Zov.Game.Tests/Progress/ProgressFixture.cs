using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Menus;
using Zov.Game.Tests.Save;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Progress;

/// <summary>
/// The save fixture plus what the menu screens need: the four clocks, the interface root with the
/// panel templates (the screens the menu opens included), and a scene camera with the blur.
/// </summary>
public abstract class ProgressFixture : SaveFixture
{
    protected readonly ZovCamera Camera;

    protected ProgressFixture()
    {
        SmoothTime.Instance!.SingletonInitialize();
        GameDirector.Instance!.RegisterTimeAgents();
        RegisterGame();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        Camera = go.AddComponent<ZovCamera>();
    }

    protected UiManager Ui => UiManager.Instance!;

    protected int BlurCount => Camera.FullscreenCounter;

    protected static T? Find<T>() where T : Component => EngineObject.FindObjectOfType<T>();
}
