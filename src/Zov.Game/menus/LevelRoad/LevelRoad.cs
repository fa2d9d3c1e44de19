using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// Installs the level screens: their templates, the level end's result screen, and the calls by
/// name into screens built elsewhere (they fail softly while those are absent).
/// </summary>
public static class LevelRoad
{
    /// <summary>The UI group of the level end's top bar.</summary>
    public const uint kTopBarGroup = 2;

    /// <summary>The level end: the result screen with the top bar in mode 2 above it; both go together.</summary>
    internal static void OpenResultScreen(GameMechanism mechanism, bool victory, int stars, int gold, int tips, Action onClosed)
    {
        // A level opened on its own (no director switch to go on with) plays again as before.
        var director = GameDirector.Existing;
        var panel = director != null && director.IsWarmedUp ? UiManager.Instance?.InstantiatePanel<LevelFinishPanel>() : null;
        if (panel == null)
        {
            CoroutineHelper.DelayInvoke(() =>
            {
                onClosed();
                KitchenHooks.BackToMainMenu();
            }, KitchenHooks.kNoResultScreenReturnDelay, EZovTimeType.P1Menu);
            return;
        }

        panel.Initialize(victory, stars, gold, tips);
        // The top bar without its plus buttons, above the result screen and gone with it.
        MenuStateTopInfoPanelOwner.Open(panel.gameObject, 2, kTopBarGroup);
        panel.OnPanelDestroy += (_, _) => onClosed();
    }

    /// <summary>The level list of a packaged restaurant, opened from the menu.</summary>
    public static LevelSelectPanel? OpenLevelSelect(int worldMapId)
    {
        var row = WorldMapTable.Get(worldMapId);
        if (row != null && !row.isHotReload)
        {
            TableImporter.RefreshTableData(row.subTablePath);
            ResourceManager.Instance?.ChangeLoadMode(ResourceManager.ELoadMode.Resources);
        }

        return LevelSelectPanel.Open(worldMapId);
    }
}
