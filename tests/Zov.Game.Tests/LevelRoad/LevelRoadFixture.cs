using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Director;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Ui;

namespace Zov.Game.Tests.LevelRoad;

/// <summary>An interstitial network whose answer the test chooses: shown and dismissed, failed, or never.</summary>
public sealed class ScriptedAdService : IMavoAdService
{
    public Action? PendingDismiss;
    public int Shown;

    public bool IsInterstitialAdReady => true;

    public bool IsRewardAdReady => false;

    public void ShowRewardAd(string placement, Action onRewarded, Action<string> onFailed) => onFailed("none");

    public void ShowInterstitialAd(string placement, Action onDismissed)
    {
        Shown++;
        PendingDismiss = onDismissed;
    }

    public void ShowBanner(string placement)
    {
    }
}

/// <summary>
/// The game booted headless and in its main menu, with restaurant 101's tables: the level screens
/// are opened from here as the menu opens them.
/// </summary>
public class LevelRoadTest : DirectorTest
{
    protected readonly List<string> Dispatched = new();

    protected LevelRoadTest()
    {
        BootAndSettle();
        Director.ToMainMenuState();
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName);
        TableImporter.RefreshTableData("Restaurants/101");
        // The economy is a plain singleton that outlives a test's engine: start with no buff chosen.
        GameBusinessDirector.Instance.ResetUseBuffStates();
        foreach (var name in new[] { MessageConstant.kGameStart, MessageConstant.kGameRestart, MessageConstant.kShowAd, MessageConstant.kBackToMain })
        {
            var n = name;
            MessageManager.Instance.Subscribe(n, _ => Dispatched.Add(n));
        }
    }

    protected GameStorage Storage => GameStorage.Instance!;

    protected GameBusinessDirector Economy => GameBusinessDirector.Instance;

    protected void Step(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Closes the notices the main menu opens at start, as a player does before tapping the screens under them.</summary>
    protected void ClearStartUpPopups(float settle = 1f)
    {
        foreach (var panel in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.DestroyImmediate(panel.gameObject);
        Step(settle);
    }

    protected void AddStarRecord(int levelId, int stars)
    {
        Storage.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData
        {
            levelDataStorageId = Utilities.PackWorldMapComboStorageId(101, levelId),
            starState = stars,
        });
        Storage.levelDataStarStates.ManualMarkDirty();
    }

    /// <summary>Opens the level list and runs until every row is built.</summary>
    protected LevelSelectPanel OpenList()
    {
        var panel = LevelSelectPanel.Open(101);
        Assert.NotNull(panel);
        Assert.True(Host.RunUntil(() => panel!.IsListReady, 10f), "the level list was not built");
        return panel!;
    }

    /// <summary>Taps a row and runs until its prepare panel is open and still.</summary>
    protected LevelPreparePanel OpenPrepare(LevelSelectPanel list, int row)
    {
        var item = list.Items[row];
        item.playBtn!.onClick.Invoke();
        Assert.True(Host.RunUntil(() => list.PreparePanel.IsAlive(), 2f), "no prepare panel");
        Step(0.5f);
        return list.PreparePanel!;
    }

    protected static int ModalCount => EngineObject.FindObjectsOfType<ModalPanel>().Length;

    protected static T? Find<T>() where T : EngineObject => EngineObject.FindObjectOfType<T>();

    protected void SetPower(int value)
    {
        Storage.power.Value = value;
        Storage.lastPowerUpdateTime.Value = GameStorage.Now().Ticks;
    }

    /// <summary>A result screen for a level of restaurant 101 as the level end opens it.</summary>
    protected LevelFinishPanel OpenResult(int levelId, bool victory, int stars, int gold, int tips, bool beginner = false, bool lastBeginner = false)
    {
        Director.CurrentWorldMapId = 101;
        Director.CurrentLevelDataId = levelId;
        Director.GameState = EGameState.Game;
        Director.IsBeginLevel = beginner;
        Director.IsLastBeginLevel = lastBeginner;
        var panel = UiManager.Instance!.InstantiatePanel<LevelFinishPanel>();
        Assert.NotNull(panel);
        panel!.Initialize(victory, stars, gold, tips);
        return panel;
    }
}
