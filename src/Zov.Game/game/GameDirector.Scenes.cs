using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

public partial class GameDirector
{
    /// <summary>Seconds of the scene-change curtain before a level is entered or left.</summary>
    public const float kFerryInDelay = 1.2f;

    /// <summary>Enters a level: records it, optionally plays the curtain, then switches with "game_scene".</summary>
    public void ToGameState(int worldMapId, int levelDataId, bool playFerry)
    {
        CurrentWorldMapId = worldMapId;
        CurrentLevelDataId = levelDataId;
        GameState = EGameState.Game;
        GetIsBeginerLevel();
        void Enter()
        {
            MessageManager.Instance!.Dispatch(MessageConstant.kGameStart, [CurrentLevelDataId]);
            AudioManager.Instance?.CloseBgm(0, 1f);
            SceneSwitchManager.Instance!.Switch(kSceneSwitchGameScene, Utilities.GetLoadSceneName(CurrentWorldMapId), null);
        }
        if (playFerry)
            FerryIn(Enter);
        else
            Enter();
    }

    /// <summary>The opening level: level 101 of restaurant 101 from the packaged content, without the curtain.</summary>
    public void ToOpeningAnimationState()
    {
        ResourceManager.Instance!.ChangeLoadMode(ResourceManager.ELoadMode.Resources);
        ToGameState(BeginerStage, 101, false);
    }

    /// <summary>Retries the current level.</summary>
    public void ChallengeAgainGameScene()
    {
        MessageManager.Instance!.Dispatch(MessageConstant.kGameRestart);
        FerryIn(() => SceneSwitchManager.Instance!.Switch(kSceneSwitchChallengeAgainGameScene,
            Utilities.GetLoadSceneName(CurrentWorldMapId), null));
    }

    /// <summary>Leaves the level for the main menu and reopens the restaurant's upgrade screen.</summary>
    public void GameSceneBackMainMenu()
    {
        GameState = EGameState.MainMenu;
        LevelFinishAdCounter = 0;
        FerryIn(() => SceneSwitchManager.Instance!.Switch(kSceneSwitchGameSceneBackMainMenu, null, OnBackToMainMenuLoaded));
    }

    private void OnBackToMainMenuLoaded()
    {
        var row = WorldMapTable.Get(CurrentWorldMapId);
        if (row != null)
        {
            TableImporter.RefreshTableData(row.subTablePath);
            ResourceManager.Instance!.ChangeLoadMode(row.isHotReload ? ResourceManager.ELoadMode.HotReload : ResourceManager.ELoadMode.Resources);
            ReopenUpgradeScreen(row.ID, GuideDirector.Instance.CurrentId == 21020);
        }
        else
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagSystem, $"no WorldMap row {CurrentWorldMapId} to return to");
        }
        CurrentWorldMapId = 0;
        CurrentLevelDataId = 0;
        GameBusinessDirector.Instance.ResetUseBuffStates();
        MessageManager.Instance!.Dispatch(MessageConstant.kBackToMain);
    }

    /// <summary>Goes to the main menu through "main_menu".</summary>
    public void ToMainMenuState()
    {
        GameState = EGameState.MainMenu;
        MessageManager.Instance!.Dispatch(MessageConstant.kEnterToMainScene);
        SceneSwitchManager.Instance!.Switch(kSceneSwitchMainMenu, null, () =>
        {
            var resources = ResourceManager.Instance;
            var storage = GameStorage.Instance!;
            if (resources != null && resources.IsCdnServerConnectable
                && resources.NetworkVersion != storage.lastNetworkVersionCode.Value
                && GuideIsMarked(kFirstLaunchGuideId))
            {
                OpenAnnouncement();
                storage.lastNetworkVersionCode.Value = resources.NetworkVersion;
                storage.Save();
            }
            CurrentWorldMapId = 0;
            CurrentLevelDataId = 0;
            LevelFinishAdCounter = 0;
        });
    }

    /// <summary>The transit scene with the logo screen, then the main menu.</summary>
    public void ToLogoState()
    {
        var op = SceneManager.LoadSceneAsync(kMiddleSceneName, LoadSceneMode.Single);
        op.completed += _ =>
        {
            Utilities.CreateDefaultCamera(-33);
            var logo = UiManager.Instance?.InstantiatePanel<LOGOPanel>();
            if (logo != null)
                logo.OnPanelDestroy += (_, _) => ToMainMenuState();
            else
                ToMainMenuState();
        };
    }

    /// <summary>The soft restart of the settings screen.</summary>
    public void GameRestart(bool deleteArchive, bool enterOpening)
    {
        MessageManager.Instance!.Dispatch(MessageConstant.kGameSystemReboot);
        CurrentWorldMapId = 0;
        CurrentLevelDataId = 0;
        if (deleteArchive)
        {
            PlayerPrefs.DeleteAll();
            PlayerPrefs.Save();
        }
        AchievementManager.Release();
        AchievementManager.Instance.Initialize();
        DailyQuestManager.Release();
        var storage = GameStorage.Instance!;
        storage.Load();
        CoroutineHelper.StartCoroutine(CoroutineHelper.CallbackCoroutine(LoadLanguage(storage.language.Value), () =>
        {
            MessageManager.Instance!.Dispatch(MessageConstant.kLanguageChange);
            GameState = EGameState.MainMenu;
            GuideDirector.Release();
            GuideDirector.Instance.Initialize(CreateTutorialScheduler());
            GameBusinessDirector.Instance.CheckDailyQuestReset();
            if (enterOpening)
            {
                MarkGuide(kFirstLaunchGuideId);
                ToOpeningAnimationState();
            }
            else
            {
                ToMainMenuState();
            }
        }));
    }

    /// <summary>
    /// A switch that was given up leaves the player on no screen: the error is shown and the game
    /// returns to the main menu (or, when the main menu itself failed, loads its scene directly).
    /// </summary>
    private void OnSceneSwitchFailed(SceneSwitcher.SwitchFailure failure)
    {
        ShowSwitchError(failure);
        if (failure.Context.SceneSwitchStrategyName != kSceneSwitchMainMenu)
        {
            ToMainMenuState();
            return;
        }
        GameState = EGameState.MainMenu;
        CurrentWorldMapId = 0;
        CurrentLevelDataId = 0;
        SceneManager.LoadScene(kMainMenuSceneName);
    }
}
