using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>
/// The director's own scenes: the logo and transit scene "MiddleScene" and, until the menus are
/// built, a plain "MainMenuScene" with the way into restaurant 101's levels and restaurant 102's
/// downloaded ones.
/// </summary>
public static class DirectorScenes
{
    public const int kMenuWorldMapId = 101;
    /// <summary>The downloaded restaurant the placeholder menu offers below restaurant 101.</summary>
    public const int kMenuStageWorldMapId = 102;

    internal static readonly Color kInk = new(0.25f, 0.16f, 0.1f, 1f);
    private static readonly Color kCream = new(0.98f, 0.93f, 0.84f, 1f);
    internal static readonly Color kOrange = new(0.93f, 0.5f, 0.2f, 1f);
    internal static readonly Color kTeal = new(0.18f, 0.58f, 0.62f, 1f);

    private static bool sBootOnNextLoad;

    /// <summary>Registers the game's scenes and templates for a fresh engine.</summary>
    public static void Register()
    {
        UiTemplates.Register();
        LevelRoad.Register();
        TutorialPanel.RegisterTemplate();
        SceneManager.RegisterScene(GameDirector.kMiddleSceneName, BuildMiddleScene);
        SceneManager.RegisterScene(GameDirector.kMainMenuSceneName, BuildMainMenuScene);
        KitchenScene.Register();
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
        KitchenHooks.BackToMainMenuHandler = () => GameDirector.Instance?.GameSceneBackMainMenu();
    }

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

    private static void BuildMiddleScene(Scene scene)
    {
        SceneKit.Camera(new Color(0.16f, 0.11f, 0.08f, 1f));
        var canvas = SceneKit.Canvas("LogoCanvas");
        var t = canvas.transform;
        SceneKit.Panel(t, "Badge", new Vector2(0, 90), new Vector2(420, 420), kOrange);
        SceneKit.Panel(t, "Plate", new Vector2(0, 90), new Vector2(300, 300), kCream);
        SceneKit.Label(t, "Mark", "Z", new Vector2(0, 90), new Vector2(300, 300), 200, kOrange);
        SceneKit.Label(t, "Title", "Zov Kitchen", new Vector2(0, -230), new Vector2(640, 90), 64, kCream);
        SceneKit.Label(t, "Subtitle", "a cooking game", new Vector2(0, -300), new Vector2(640, 50), 30, new Color(0.85f, 0.75f, 0.6f, 1f));
        if (sBootOnNextLoad)
        {
            sBootOnNextLoad = false;
            new GameObject("Bootstrap").AddComponent<Bootstrap>();
        }
    }

    private static void BuildMainMenuScene(Scene scene)
    {
        SceneKit.Camera(kCream);
        var canvas = SceneKit.Canvas("MainMenuCanvas");
        var t = canvas.transform;
        SceneKit.Label(t, "Title", i18N._("Main menu"), new Vector2(0, 575), new Vector2(640, 70), 52, kInk);
        SceneKit.Label(t, "Note", i18N._("Placeholder: the world map is not built yet."), new Vector2(0, 522), new Vector2(660, 36), 22,
            new Color(0.5f, 0.38f, 0.3f, 1f));

        var row = WorldMapTable.Get(kMenuWorldMapId);
        var name = row != null ? PoEditSyncer.ToTrans(row.name) : "";
        SceneKit.Panel(t, "Card", new Vector2(0, 180), new Vector2(640, 550), new Color(1f, 0.98f, 0.94f, 1f));
        SceneKit.Label(t, "Restaurant", string.IsNullOrEmpty(name) ? "Restaurant 101" : name, new Vector2(0, 400), new Vector2(600, 56), 38, kInk);
        SceneKit.Button(t, "LevelListBtn", i18N._("Levels"), new Vector2(0, 335), new Vector2(260, 70), kTeal,
            () => LevelRoad.OpenLevelSelect(kMenuWorldMapId));

        var levels = LoadLevels(row);
        SceneKit.Button(t, "Upgrades", i18N._("upgrade_open"), new Vector2(0, 335), new Vector2(300, 58), kTeal, OpenUpgrades);
        for (int i = 0; i < levels.Count; i++)
        {
            int levelId = levels[i];
            int column = i % 3, line = i / 3;
            var center = new Vector2(-200 + column * 200, 250 - line * 96);
            SceneKit.Button(t, "Level" + levelId.ToString(CultureInfo.InvariantCulture),
                LevelCaption(levelId), center, new Vector2(170, 80),
                i % 2 == 0 ? kOrange : kTeal, () => EnterLevel(levelId));
        }
        if (levels.Count == 0)
            SceneKit.Label(t, "NoLevels", i18N._("No levels found for this restaurant."), new Vector2(0, 200), new Vector2(600, 40), 26, kInk);

        StageRestaurantMenuSection.Create(t, kMenuStageWorldMapId, new Vector2(0, -365));

        MenuStateTopInfoPanelOwner.Open(canvas.gameObject, 1);
        MenuStateFuncButtonsPanel.Current?.Welcome();
        new GameObject("GameSceneObjectsRegistry").AddComponent<GameSceneObjectsRegistry>();
    }

    /// <summary>The restaurant's level ids, in order, read from its own tables.</summary>
    private static List<int> LoadLevels(WorldMapTableData? row)
    {
        if (row != null && !string.IsNullOrEmpty(row.subTablePath))
            TableImporter.RefreshTableData(row.subTablePath);
        return LevelIds(id => id / 100 == 1);
    }

    /// <summary>The loaded level table's ids that <paramref name="keep"/> accepts, in order, at most twelve.</summary>
    internal static List<int> LevelIds(Func<int, bool> keep)
    {
        var ids = new List<int>();
        foreach (var key in LevelDataTable.Source.Keys)
        {
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && keep(id))
                ids.Add(id);
        }
        ids.Sort();
        if (ids.Count > 12)
            ids.RemoveRange(12, ids.Count - 12);
        return ids;
    }

    /// <summary>A level button's caption: "Level N" with the level's number within its restaurant.</summary>
    internal static string LevelCaption(int levelId) =>
        string.Format(CultureInfo.InvariantCulture, i18N._("Level {0}"), levelId % 100);

    private static void OpenUpgrades()
    {
        ResourceManager.Instance!.ChangeLoadMode(ResourceManager.ELoadMode.Resources);
        UpgradePanel.OpenFor(kMenuWorldMapId);
    }

    private static void EnterLevel(int levelId)
    {
        var director = GameDirector.Instance;
        var switcher = SceneSwitchManager.Instance;
        if (director == null || switcher == null || switcher.IsSwitching)
            return;
        ResourceManager.Instance!.ChangeLoadMode(ResourceManager.ELoadMode.Resources);
        director.ToGameState(kMenuWorldMapId, levelId, true);
    }
}

/// <summary>The game's entry into the program: registers its scenes and boots into the start-up scene.</summary>
public sealed class ZovGameEntry : IGameEntry
{
    public int order => 0;

    public void Register()
    {
        DirectorScenes.Register();
        Application.RegisterAfterFirstSceneLoad(GameDirector.EngineStartInitialize);
    }

    public bool Boot()
    {
        DirectorScenes.Boot();
        return true;
    }
}
