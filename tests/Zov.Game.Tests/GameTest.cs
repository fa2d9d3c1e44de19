using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Sdk;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests;

/// <summary>
/// The base of every test that runs game code. Before the test and again after it, every global
/// the game keeps is put back as a fresh launch has it: the manager singletons, the plain
/// singletons (economy, inventory, quests, achievements, guides, the message bus), the clocks,
/// the interface manager, the routine runner, the service layer, the save catalogue, the
/// tables, the language, the caches and the hooks between families. The engine's own state
/// is reset by each <see cref="HeadlessHost"/>.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest() => ResetGlobals();

    /// <summary>Puts every game global back to its start.</summary>
    public static void ResetGlobals()
    {
        MonoSingletonTypes.ReleaseAll();
        AchievementManager.Release();
        DailyQuestManager.Release();
        GameBusinessDirector.Release();
        InventoryManager.Release();
        GuideDirector.Release();
        MessageManager.Release();
        MavoServiceLayer.Install();
        GameDirector.EngineStartInitialize();
        PlayerPrefsWrap.ClearCatalog();
        TableImporter.ClearAll();
        GameStorage.Now = () => DateTime.Now;
        GameBusinessDirector.Now = () => DateTime.Now;
        i18N.Initialize(null);
        KitchenArt.ClearCache();
        KitchenText.ClearCache();
        UiArt.ClearCache();
        KitchenHooks.ResultScreenOpener = null;
        KitchenHooks.ReturnToMenuWithoutResultScreen = true;
        RunningLevel.Clear();
        KitchenHooks.CustomerInHook = null;
        KitchenHooks.PausePanelOpener = null;
        KitchenHooks.FirstShowRoutine = null;
        KitchenHooks.BackToMainMenuHandler = null;
        StageKitchenItemBuilder.Binder = null;
        InventoryWidget.BuyPanelOpener = null;
        Utilities.PowerPanelOpener = null;
        GameScreens.Clear();
        FoodGuideController.FoodGuideUiFactory = null;
        WaitCallEnd.Call.Clear();
        WaitInputCallEnd.OnReceiveInput.Clear();
    }

    /// <summary>
    /// Registers the game as the program does, through its one start-up list (every family's
    /// scenes, panels, templates and hooks), with the engine made last.
    /// </summary>
    public static void RegisterGame() => Zov.App.StartUpList.Register();

    public virtual void Dispose()
    {
        ResetGlobals();
        GC.SuppressFinalize(this);
    }
}
