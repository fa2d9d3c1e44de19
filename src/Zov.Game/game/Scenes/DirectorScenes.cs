using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

[assembly: Zov.Engine.GameEntry(typeof(Zov.Game.ZovGameEntry))]

namespace Zov.Game;

/// <summary>
/// The director's own scenes: the logo and transit scene "MiddleScene"; the main menu is the
/// world map (<see cref="WorldMapScene"/>).
/// </summary>
public static class DirectorScenes
{
    internal static readonly Color kInk = new(0.25f, 0.16f, 0.1f, 1f);
    private static readonly Color kCream = new(0.98f, 0.93f, 0.84f, 1f);
    internal static readonly Color kOrange = new(0.93f, 0.5f, 0.2f, 1f);
    internal static readonly Color kTeal = new(0.18f, 0.58f, 0.62f, 1f);

    public const string kLogoSubtitleKey = "logo_subtitle";

    private static bool sBootOnNextLoad;

    private static readonly Dictionary<string, Func<IEnumerator>> sBootEntries = new(StringComparer.Ordinal);

    /// <summary>Puts the camera manager on every scene's main camera as scenes load.</summary>
    internal static void WatchSceneLoads()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Lets a family's scene be opened as a run of its own (<see cref="BootInto"/>): the start-up
    /// sequence, then <paramref name="enter"/>.
    /// </summary>
    public static void AddBootEntry(string sceneName, Func<IEnumerator> enter) => sBootEntries[sceneName] = enter;

    /// <summary>Every scene's main camera carries the camera manager the switch waits for.</summary>
    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var camera = Camera.main;
        if (camera != null && camera.GetComponent<ZovCamera>() == null)
            camera.gameObject.AddComponent<ZovCamera>().target = camera;
    }

    /// <summary>Opens the first scene with the start-up component in it.</summary>
    public static void Boot()
    {
        sBootOnNextLoad = true;
        SceneManager.LoadScene(GameDirector.kMiddleSceneName);
    }

    /// <summary>
    /// Opens one of the game's own scenes as a run of its own: the start-up sequence first, then the
    /// director's way into the scene ("MiddleScene" is the boot itself). False for other scenes.
    /// </summary>
    public static bool BootInto(string sceneName)
    {
        switch (sceneName)
        {
            case GameDirector.kMiddleSceneName:
                Bootstrap.sAfterWarmup = null;
                break;
            case GameDirector.kMainMenuSceneName:
                Bootstrap.sAfterWarmup = EnterMainMenu;
                break;
            default:
                if (!sBootEntries.TryGetValue(sceneName, out var enter))
                    return false;
                Bootstrap.sAfterWarmup = enter;
                break;
        }
        Boot();
        return true;
    }

    private static IEnumerator EnterMainMenu()
    {
        GameDirector.Instance!.ToMainMenuState();
        yield break;
    }

    internal static void BuildMiddleScene(Scene scene)
    {
        SceneKit.Camera(new Color(0.16f, 0.11f, 0.08f, 1f));
        var canvas = SceneKit.Canvas("LogoCanvas");
        var t = canvas.transform;
        SceneKit.Panel(t, "Badge", new Vector2(0, 90), new Vector2(420, 420), kOrange);
        SceneKit.Panel(t, "Plate", new Vector2(0, 90), new Vector2(300, 300), kCream);
        SceneKit.Label(t, "Mark", "Z", new Vector2(0, 90), new Vector2(300, 300), 200, kOrange);
        SceneKit.Label(t, "Title", "Zov Kitchen", new Vector2(0, -230), new Vector2(640, 90), 64, kCream);
        var subtitle = SceneKit.Label(t, "Subtitle", "", new Vector2(0, -300), new Vector2(640, 50), 30, new Color(0.85f, 0.75f, 0.6f, 1f));
        subtitle.gameObject.AddComponent<LanguageCaption>().key = kLogoSubtitleKey;
        if (sBootOnNextLoad)
        {
            sBootOnNextLoad = false;
            new GameObject("Bootstrap").AddComponent<Bootstrap>();
        }
    }
}

/// <summary>The game's entry into the program: resets the game once the first scene is up and boots into the start-up scene.</summary>
public sealed class ZovGameEntry : IGameEntry
{
    public int order => 0;

    public void Register() => Application.RegisterAfterFirstSceneLoad(GameDirector.EngineStartInitialize);

    public bool Boot()
    {
        DirectorScenes.Boot();
        return true;
    }

    public bool OpenScene(string name) => DirectorScenes.BootInto(name);
}
