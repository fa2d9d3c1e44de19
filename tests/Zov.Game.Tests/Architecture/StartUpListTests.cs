/*
 * Checks the start-up list from two sides. One test compares StartUpList.Families by reflection
 * with the concrete IGameFamily classes of the game assemblies, and checks the order by layer
 * rank. The other three call RegisterGame first and then look at the global state it leaves: panel
 * templates, registered scenes and static hooks. Failures gather the missing names into one
 * message, so a single run shows all the gaps of that kind.
 */
using Zov.App;
using Zov.Engine;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Architecture;

/// <summary>
/// The one start-up list: it holds every family of the game once, lowest layer first, and once it
/// has run every panel and scene the game opens is there.
/// </summary>
public sealed class StartUpListTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test body runs with its own
    /// live host, created before it starts.
    /// </summary>
    private readonly HeadlessHost mHost = new();

    public override void Dispose()
    {
        mHost.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A lazy query: each use walks the assemblies again, and LayerTests decides which assemblies
    /// count as the game.
    /// </summary>
    private static IEnumerable<Type> GameTypes => LayerTests.GameAssemblies.SelectMany(a => a.GetTypes());

    [Fact]
    public void TheListHoldsEveryFamilyOnceLowestLayerFirst()
    {
        // Interfaces and abstract bases are filtered out because the list holds instances, which
        // only concrete classes can have.
        var families = GameTypes.Where(t => typeof(IGameFamily).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false }).ToList();
        var listed = StartUpList.Families.Select(f => f.GetType()).ToList();
        // Duplicates need their own check, since Except below works on sets and would not notice a
        // family listed twice.
        Assert.Equal(listed.Count, listed.Distinct().Count());
        var missing = families.Except(listed).Select(t => t.FullName).ToList();
        Assert.True(missing.Count == 0, "Families the start-up list leaves out:\n" + string.Join("\n", missing));
        var ranks = listed.Select(t => LayerTests.RankOf(t)).ToList();
        // Equal ranks may stand side by side: ranks 0, 1, 1, 2 pass, while 0, 2, 1 fail because
        // sorting them gives 0, 1, 2.
        Assert.True(ranks.SequenceEqual(ranks.Order()), "The list is not lowest layer first: " + string.Join(", ", listed.Select(t => t.Name)));
    }

    [Fact]
    public void AfterTheListEveryPanelHasItsTemplate()
    {
        RegisterGame();
        // Every panel class but the two bases the others derive from.
        var panels = GameTypes.Where(t => typeof(PanelBase).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition
            && t != typeof(PanelBase) && t != typeof(ZovPanelBase)).ToList();
        // An empty query would make the missing list empty too and let the test pass without
        // checking a panel.
        Assert.NotEmpty(panels);
        // The template is looked up by the folder prefix plus the simple class name, so renaming a
        // panel class also changes the key its template must be registered under.
        var missing = panels.Where(t => !Resources.HasTemplate(UiManager.kPanelTemplateFolder + t.Name)).Select(t => t.FullName).Order().ToList();
        Assert.True(missing.Count == 0, "Panels without a template after the start-up list:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void AfterTheListEverySceneTheGameOpensIsThere()
    {
        RegisterGame();
        // Must come before WorldMapTable.Source is read below, as the scene names of the map come
        // from the table data.
        TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);
        string[] named =
        [
            GameDirector.kMiddleSceneName, GameDirector.kMainMenuSceneName, AlreadyRunningScene.kSceneName,
            KitchenScene.kSceneName, KitchenScene.kDynamicSceneName, KitchenScene.kDirectSceneName,
            // The demo scenes a "--scene" run opens.
            DevTools.PanelsDemo.kSceneName, DevTools.EffectsDemo.kSceneName, DevTools.TutorialDemo.kSceneName,
            DevTools.KitchenDisplayDemo.kDisplaySceneName, DevTools.KitchenDisplayDemo.kPauseSceneName,
        ];
        // Rows marked isHotReload are left out, so their scenes are not required to be registered
        // here.
        var fromTables = WorldMapTable.Source.Values.Where(r => !r.isHotReload).Select(r => r.sceneName).ToList();
        Assert.NotEmpty(fromTables);
        var missing = named.Concat(fromTables).Where(n => !SceneManager.IsRegistered(n)).ToList();
        Assert.True(missing.Count == 0, "Scenes not registered after the start-up list: " + string.Join(", ", missing));
    }

    [Fact]
    public void TheListSetsTheHooksThroughWhichLowerLayersOpenHigherScreens()
    {
        // The hooks are static members; this test asks only that each one is set, and does not
        // call them.
        RegisterGame();
        Assert.NotNull(GameScreens.OpenOverlays);
        Assert.NotNull(GameScreens.SideButtons);
        Assert.NotNull(GameScreens.OpenUpgrade);
        Assert.NotNull(GameScreens.CreateLevelIntro);
        Assert.NotNull(GameScreens.TutorialScheduler);
        Assert.NotNull(GameScreens.CreateTutorialTargets);
        Assert.NotNull(KitchenHooks.ResultScreenOpener);
        Assert.NotNull(KitchenHooks.PausePanelOpener);
        Assert.NotNull(KitchenHooks.BackToMainMenuHandler);
        Assert.NotNull(RunningLevel.ElapsedTime);
        Assert.NotNull(RunningLevel.RestoreSeatedPatience);
        Assert.NotNull(RunningLevel.RenovationExtraTips);
        Assert.NotNull(RunningLevel.MakeRecipe);
    }
}
