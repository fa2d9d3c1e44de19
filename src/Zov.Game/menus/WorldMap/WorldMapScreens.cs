using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The screens the world map leads to.</summary>
public static class WorldMapScreens
{
    /// <summary>The restaurant's upgrade screen; null when it could not open.</summary>
    public static PanelBase? OpenUpgrade(int worldMapId, Action? onStartClose, Action<int>? onDestroyed)
    {
        var panel = UpgradePanel.OpenFor(worldMapId);
        if (panel != null)
            Follow(panel, onStartClose, onDestroyed);
        return panel;
    }

    /// <summary>The shop on its diamond tab; <paramref name="onClosed"/> runs when it is gone. False when the shop is not built.</summary>
    public static bool OpenMallDiamonds(Action onClosed)
    {
        var mall = ProgressScreens.OpenByName(ProgressScreens.kMallPanel);
        if (mall == null)
            return false;
        if (mall.GetType().GetField("tab")?.GetValue(mall) is UiTab tab)
            tab.TriggerOnChange(1);
        Follow(mall, null, _ => onClosed());
        return true;
    }

    /// <summary>Listens to a panel's close: <paramref name="onStartClose"/> when it begins, <paramref name="onDestroyed"/> with its code.</summary>
    public static void Follow(PanelBase panel, Action? onStartClose, Action<int>? onDestroyed)
    {
        if (onStartClose != null)
            panel.OnPanelEarlyDestroy += _ => onStartClose();
        if (onDestroyed != null)
            panel.OnPanelDestroy += (_, code) => onDestroyed(code);
    }
}
