using Zov.Game.Core;

namespace Zov.Game;

/// <summary>Makes new inventory items by id from one template of each kind.</summary>
public sealed class InventoryManager : Singleton<InventoryManager>
{
    private readonly List<AbstractInventory> mTemplates = new(32);

    private InventoryManager()
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        mTemplates.Clear();
        mTemplates.Add(new AutoDeliverInv());
        mTemplates.Add(new ExtraCustomerInv());
        mTemplates.Add(new MagicPanCustomerInv());
        mTemplates.Add(new ThermostatInv());
        mTemplates.Add(new PuddingInv());
        mTemplates.Add(new InfinityPowerInv());
    }

    public AbstractInventory? GetTemplate(int id)
    {
        foreach (var t in mTemplates)
            if (t.GetId() == id)
                return t;
        return null;
    }

    /// <summary>A new item of <paramref name="id"/> (1001-1006) with a count of 1.</summary>
    public AbstractInventory Instantiate(int id) =>
        (GetTemplate(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id, "No inventory item has this id")).InstantiateFromTemplate();
}
