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

    /// <summary>The shop on its diamond tab; <paramref name="onClosed"/> runs when it is gone. False when there is no interface.</summary>
    public static bool OpenMallDiamonds(Action onClosed)
    {
        var mall = Shop.OpenMall(1);
        if (mall == null)
            return false;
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
