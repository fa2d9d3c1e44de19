using Zov.Engine;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The menus' screens, folder by folder, and the hooks through which the level and the director open them.</summary>
public sealed class MenusFamily : IGameFamily
{
    public void Register()
    {
        // WorldMap: the main menu scene and the map's panels.
        SceneManager.RegisterScene(GameDirector.kMainMenuSceneName, WorldMapScene.Build);
        UiTemplates.AddPanel(nameof(WorldMapHoverPanel), WorldMapHoverPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(WorldMapLocationProgressPanel), WorldMapLocationProgressPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(WorldMapLocationUnlockedPanel), WorldMapLocationUnlockedPanel.BuildTemplate);

        // LevelRoad: the level list, the prepare and result screens, the overlays.
        UiTemplates.AddPanel(nameof(LevelSelectPanel), LevelRoadTemplates.BuildLevelSelectPanel);
        UiTemplates.AddPanel(nameof(LevelPreparePanel), LevelRoadTemplates.BuildLevelPreparePanel);
        UiTemplates.AddPanel(nameof(LevelFinishPanel), LevelRoadTemplates.BuildLevelFinishPanel);
        UiTemplates.AddPanel(nameof(VersionPanel), LevelRoadTemplates.BuildVersionPanel);
        UiTemplates.AddPanel(nameof(WatermarkPanel), LevelRoadTemplates.BuildWatermarkPanel);
        UiTemplates.AddPanel(nameof(MobileAreaDebugPanel), LevelRoadTemplates.BuildMobileAreaDebugPanel);
        KitchenHooks.ResultScreenOpener = LevelRoad.OpenResultScreen;

        // Upgrade.
        UiTemplates.AddPanel(nameof(UpgradePanel), UpgradePanelTemplate.Build);

        // Progress: top bar, function buttons, achievements, daily quests.
        UiTemplates.AddPanel(nameof(MenuStateTopInfoPanel), MenuStateTopInfoPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(MenuStateFuncButtonsPanel), MenuStateFuncButtonsPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(AchievementPanel), AchievementPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(DailyQuestPanel), DailyQuestPanel.BuildTemplate);

        // Shop: the currency screens (the power tip and the top bar find them by name).
        Resources.RegisterTemplate(Shop.Path(nameof(MallPanel)), ShopTemplates.BuildMallPanel);
        Resources.RegisterTemplate(Shop.Path(nameof(GetPowerPanel)), ShopTemplates.BuildGetPowerPanel);
        Resources.RegisterTemplate(Shop.Path(nameof(BuffConfirmBuyPanel)), ShopTemplates.BuildBuffConfirmBuyPanel);
        Resources.RegisterTemplate(Shop.Path(nameof(BuffReadMePanel)), ShopTemplates.BuildBuffReadMePanel);
        InventoryWidget.BuyPanelOpener = Shop.OpenBuffPurchase;

        // Daily: check-in, piggy bank, lucky wheel.
        UiTemplates.AddPanel(nameof(Day7CheckInPanel), Day7CheckInPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(PiggyBankPanel), PiggyBankPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(WheelPanel), WheelPanel.BuildTemplate);

        // Settings.
        UiTemplates.AddPanel(nameof(SettingPanel), SettingPanelTemplate.Build);

        // What the director and the scene switch open or move.
        GameScreens.OpenOverlays = OpenOverlays;
        GameScreens.SideButtons = () => MenuStateFuncButtonsPanel.Current;
        GameScreens.OpenUpgrade = UpgradePanel.OpenFor;
    }

    private static void OpenOverlays()
    {
        UiManager.Instance?.InstantiatePanel<VersionPanel>();
        UiManager.Instance?.InstantiatePanel<WatermarkPanel>();
    }
}
