/*
 * Defines the kinds of inventory item and hands out new ones by id. Each sealed class ties one id
 * to a buff or consumable answer, which decides how a tap on its cell is handled. InventoryManager
 * keeps one instance per class as a template, finds it by id and asks it to make a fresh object,
 * so holders do not share state with the template. Lookups depend on OnCreate having filled the
 * template list.
 */
namespace Zov.Game;

/// <summary>Ids of the inventory items.</summary>
public static class InventoryConstant
{
    public const int kAutoDeliverInv = 1001;
    public const int kExtraCustomerInv = 1002;
    public const int kMagicPanCustomerInv = 1003;
    public const int kThermostatInv = 1004;
    public const int kPuddingInv = 1005;
    public const int kInfinitePowerInv = 1006;
}

/// <summary>An inventory item the player holds, with how many of it.</summary>
public abstract class AbstractInventory
{
    /// <summary>
    /// Starts at 1, so a freshly made item already counts as one without its maker setting
    /// anything.
    /// </summary>
    public int heapCount = 1;
    protected bool mIsOperating;

    public abstract int GetId();
    /// <summary>
    /// Picks the path a tap takes in InventoryWidget: true goes to ToggleBuff, false to
    /// UseInventory with a cooldown.
    /// </summary>
    public abstract bool IsBuffTypeItem();
    public abstract void Execute();
    /// <summary>
    /// Must return a new object each time: the receiver is the manager's shared template, and
    /// returning it would let one holder's heapCount leak into later items.
    /// </summary>
    public abstract AbstractInventory InstantiateFromTemplate();
    public virtual bool CanUse() => !mIsOperating;
}

public sealed class AutoDeliverInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kAutoDeliverInv;
    public override bool IsBuffTypeItem() => true;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new AutoDeliverInv();
    public override bool CanUse() => true;
}

public sealed class ExtraCustomerInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kExtraCustomerInv;
    public override bool IsBuffTypeItem() => true;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new ExtraCustomerInv();
    public override bool CanUse() => true;
}

public sealed class MagicPanCustomerInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kMagicPanCustomerInv;
    public override bool IsBuffTypeItem() => true;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new MagicPanCustomerInv();
    public override bool CanUse() => true;
}

public sealed class ThermostatInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kThermostatInv;
    public override bool IsBuffTypeItem() => true;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new ThermostatInv();
    public override bool CanUse() => true;
}

public sealed class PuddingInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kPuddingInv;
    /// <summary>
    /// The one item class here that answers false, so its tap runs the consumable path.
    /// </summary>
    public override bool IsBuffTypeItem() => false;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new PuddingInv();
    public override bool CanUse() => true;
}

public sealed class InfinityPowerInv : AbstractInventory
{
    /// <summary>Local-clock ticks of the moment the item was made.</summary>
    public long gotInvTick;

    public override int GetId() => InventoryConstant.kInfinitePowerInv;
    public override bool IsBuffTypeItem() => true;
    public override void Execute() { }
    /// <summary>
    /// The time is stamped here and not in a field initialiser, so the template itself keeps 0 and
    /// the items made from it carry their own moment.
    /// </summary>
    public override AbstractInventory InstantiateFromTemplate() => new InfinityPowerInv { gotInvTick = GameStorage.Now().Ticks };
    public override bool CanUse() => true;
}

/// <summary>Makes a new inventory item of an id from one template per item class.</summary>
public sealed class InventoryManager : Singleton<InventoryManager>
{
    readonly List<AbstractInventory> mTemplates = new(32);

    InventoryManager()
    {
    }

    /// <summary>
    /// A new item class needs a line here as well as an id; without it GetTemplate returns null and
    /// Instantiate throws.
    /// </summary>
    protected override void OnCreate()
    {
        mTemplates.Add(new AutoDeliverInv());
        mTemplates.Add(new ExtraCustomerInv());
        mTemplates.Add(new MagicPanCustomerInv());
        mTemplates.Add(new ThermostatInv());
        mTemplates.Add(new PuddingInv());
        mTemplates.Add(new InfinityPowerInv());
    }

    /// <summary>
    /// Returns the shared template itself, not a copy, so treat it as read-only. The first match
    /// wins, which requires unique ids: 1005 yields the PuddingInv template, 1007 yields null.
    /// </summary>
    public AbstractInventory? GetTemplate(int id)
    {
        foreach (var template in mTemplates)
            if (template.GetId() == id)
                return template;
        return null;
    }

    /// <summary>A new item of <paramref name="id"/> with a count of 1; ids outside 1001-1006 have none.</summary>
    public AbstractInventory Instantiate(int id) =>
        (GetTemplate(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id, "No inventory item has this id.")).InstantiateFromTemplate();
}
