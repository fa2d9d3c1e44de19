using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game;

/// <summary>An inventory item the player holds, with how many of it.</summary>
public abstract class AbstractInventory
{
    public int heapCount = 1;
    protected bool mIsOperating;

    public abstract int GetId();

    public abstract bool IsBuffTypeItem();

    /// <summary>The item's effect when it is used; buffs act through their level flag instead.</summary>
    public abstract void Execute();

    public abstract AbstractInventory InstantiateFromTemplate();

    public virtual bool CanUse() => !mIsOperating;

    public override string ToString() => GetType().Name + " x" + heapCount;
}

/// <summary>1001: finished dishes serve themselves.</summary>
public sealed class AutoDeliverInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kAutoDeliverInv;
    public override bool IsBuffTypeItem() => true;
    public override bool CanUse() => true;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new AutoDeliverInv();
}

/// <summary>1002: three more customers.</summary>
public sealed class ExtraCustomerInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kExtraCustomerInv;
    public override bool IsBuffTypeItem() => true;
    public override bool CanUse() => true;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new ExtraCustomerInv();
}

/// <summary>1003: fast cooking.</summary>
public sealed class MagicPanCustomerInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kMagicPanCustomerInv;
    public override bool IsBuffTypeItem() => true;
    public override bool CanUse() => true;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new MagicPanCustomerInv();
}

/// <summary>1004: cooked food never burns.</summary>
public sealed class ThermostatInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kThermostatInv;
    public override bool IsBuffTypeItem() => true;
    public override bool CanUse() => true;
    public override void Execute() { }
    public override AbstractInventory InstantiateFromTemplate() => new ThermostatInv();
}

/// <summary>1005: a consumable that restores the patience of every seated customer.</summary>
public sealed class PuddingInv : AbstractInventory
{
    public override int GetId() => InventoryConstant.kPuddingInv;
    public override bool IsBuffTypeItem() => false;
    public override bool CanUse() => true;

    public override void Execute() => RunningLevel.RestoreSeatedPatience?.Invoke();

    public override AbstractInventory InstantiateFromTemplate() => new PuddingInv();
}

/// <summary>1006: entering levels costs no power while it is held.</summary>
public sealed class InfinityPowerInv : AbstractInventory
{
    public const int kInfinityPowerDurationMinute = 30;

    /// <summary>Local-clock ticks when the item was made.</summary>
    public long gotInvTick;

    public override int GetId() => InventoryConstant.kInfinitePowerInv;
    public override bool IsBuffTypeItem() => true;
    public override bool CanUse() => true;
    public override void Execute() { }

    public override AbstractInventory InstantiateFromTemplate() => new InfinityPowerInv { gotInvTick = DateTime.Now.Ticks };
}
