/*
 * Compile-time ids, running from 1001 to 1006 without gaps, that let code refer to inventory items
 * by name.
 */
namespace Zov.Game.Core;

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
