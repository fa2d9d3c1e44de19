using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Ui;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Upgrade;

/// <summary>The interface with restaurant 101's tables and a fresh save, ready to open the upgrade screen.</summary>
public class UpgradeTestBase : UiTestBase
{
    public const int kWorldMap = 101;

    protected UpgradeTestBase()
    {
        TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);
        TableImporter.RefreshTableData("Restaurants/101");
        Storage.Initialize();
        Storage.Load();
        _ = ResourceManager.Instance;
        i18N.LoadLanguage("en_US");
    }

    protected static GameStorage Storage => GameStorage.Instance!;

    /// <summary>Replaces the loaded upgrade rows with these (id, fields) rows.</summary>
    protected static void UseUpgradeRows(string json) =>
        TableImporter.RefreshTableData(["UpgradeData"], [json]);

    protected static void SaveUpgrade(int worldMapId, int upgradeId) =>
        Storage.upgradeStates.Value.Add(new GameStorage.UpgradeSaveData { worldMapId = worldMapId, upgradeId = upgradeId });

    protected static void SetMoney(int gold, int diamonds)
    {
        Storage.goldCoin.SlientSetValue(gold);
        Storage.diamond.SlientSetValue(diamonds);
    }

    /// <summary>Opens the screen for the restaurant and lets the current list finish building.</summary>
    protected UpgradePanel Open(int worldMapId = kWorldMap)
    {
        var panel = Ui.InstantiatePanel<UpgradePanel>()!;
        Assert.NotNull(panel);
        panel.Initialize(worldMapId);
        Settle(panel);
        return panel;
    }

    /// <summary>Steps until the list and the selection's cross-fade are done.</summary>
    protected void Settle(UpgradePanel panel)
    {
        StepSettingMenu(0.1f);
        var guard = 0;
        while ((panel.IsListBuilding || panel.IsSelectTransitionRunning) && guard++ < 2000)
            Host.Step();
        Assert.False(panel.IsListBuilding, "the list did not finish");
    }

    protected void SelectTab(UpgradePanel panel, int index)
    {
        panel.tab!.TriggerOnChange(index);
        Settle(panel);
    }

    protected static UpgradePanelItem Cell(UpgradePanel panel, int mainId) =>
        panel.UpgradeItems.Single(c => c.Id / 10 == mainId / 10);

    /// <summary>Errors other than the missing upgrade icons (their pictures come with the art).</summary>
    protected IEnumerable<string> RealErrors => Errors.Where(e => !e.Contains("Resource Path is Null", StringComparison.Ordinal));

    protected static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;

    protected static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
}
