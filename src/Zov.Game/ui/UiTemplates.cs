using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>
/// The panel-template list: every family adds its panels here ("UI/" + class name); the list
/// registers them again for a fresh engine.
/// </summary>
public static class UiTemplates
{
    public const int kGroupCount = 6;

    private static readonly List<(string Path, Func<GameObject> Build)> sPanels = new(32);

    /// <summary>Adds a panel template to those registered by <see cref="Register"/> (and registers it now).</summary>
    public static void AddPanel(string className, Func<GameObject> build)
    {
        lock (sPanels)
        {
            sPanels.RemoveAll(p => p.Path == UiManager.kPanelTemplateFolder + className);
            sPanels.Add((UiManager.kPanelTemplateFolder + className, build));
        }

        Resources.RegisterTemplate(UiManager.kPanelTemplateFolder + className, build);
    }

    /// <summary>The resource paths of the registered panel templates, in registration order.</summary>
    public static IReadOnlyList<string> PanelPaths
    {
        get
        {
            lock (sPanels)
                return sPanels.Select(p => p.Path).ToArray();
        }
    }

    /// <summary>
    /// Registers the interface root and the panels added so far for a fresh engine and clears the
    /// singleton panels' state (the interface's family calls this first).
    /// </summary>
    public static void Register()
    {
        SingletonPanelTypes.ResetAll();
        UiArt.ClearCache();
        Resources.RegisterTemplate(UiManager.kTemplatePath, BuildUiManager);
        lock (sPanels)
        {
            foreach (var (path, build) in sPanels)
            {
                Resources.RegisterTemplate(path, build);
            }
        }
    }

    private static GameObject BuildUiManager()
    {
        var root = new GameObject(UiManager.kTemplatePath);
        var manager = root.AddComponent<UiManager>();

        var camGo = new GameObject("UiCamera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(Graphics.designWidth / 2f, Graphics.designHeight / 2f, -10f);
        var camera = camGo.AddComponent<Camera>();
        camera.orthographicSize = Graphics.designHeight / 2f;
        camera.clearFlags = CameraClearFlags.Nothing;
        camera.cullingMask = 0;
        camera.depth = 100;

        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.transform.SetParent(root.transform, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 100;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(Graphics.designWidth, Graphics.designHeight);
        canvasGo.AddComponent<CanvasScalerExtra>().canvasScaler = scaler;
        canvasGo.AddComponent<GraphicRaycaster>();

        var infos = new UiManager.GroupInfo[kGroupCount];
        for (var i = 0; i < kGroupCount; i++)
        {
            var group = UiBuilder.Stretch(UiBuilder.Node("UiGroup" + i, canvasGo.transform));
            infos[i] = new UiManager.GroupInfo { groupId = (uint)i, groupTransform = group };
        }

        manager.groupInfos = infos;
        manager.uiCamera = camera;
        manager.rootCanvas = canvas;
        return root;
    }
}
