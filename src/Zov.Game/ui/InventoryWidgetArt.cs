using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>The inventory cells' pieces: the item icons, the tick of a switched-on buff and the use animation.</summary>
public static class InventoryWidgetArt
{
    public const string kTickPath = "Art/Ui/inventory_tick";
    public const string kUseAnimState = "Use";

    public const string kIconPathPrefix = "Art/Ui/inventory_icon_";

    private static Sprite? sTick;
    private static readonly Dictionary<int, Sprite> sIcons = new();

    /// <summary>The picture of an inventory item, by its resource path.</summary>
    public static Sprite ItemIcon(int inventoryId)
    {
        if (sIcons.TryGetValue(inventoryId, out var cached) && cached.IsAlive() && cached.texture.IsAlive())
            return cached;
        var sprite = UiArt.Get(kIconPathPrefix + inventoryId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        sIcons[inventoryId] = sprite;
        return sprite;
    }

    /// <summary>The inventory item a booster reward kind gives, -1 for the other kinds.</summary>
    public static int ItemOfKind(int kind) => (ETokenType)kind switch
    {
        ETokenType.InvMagicPan => InventoryConstant.kMagicPanCustomerInv,
        ETokenType.Thermostat => InventoryConstant.kThermostatInv,
        ETokenType.ExtraCustomer => InventoryConstant.kExtraCustomerInv,
        ETokenType.AutomaticServing => InventoryConstant.kAutoDeliverInv,
        ETokenType.Pudding => InventoryConstant.kPuddingInv,
        ETokenType.InfinitePower => InventoryConstant.kInfinitePowerInv,
        _ => -1,
    };

    /// <summary>The item picture of a booster reward kind; null for the other kinds or when it is missing.</summary>
    public static Sprite? KindIcon(int kind)
    {
        var item = ItemOfKind(kind);
        return item < 0 ? null : UiArt.Find(kIconPathPrefix + item.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static Sprite Tick => sTick.IsAlive() && sTick!.texture.IsAlive() ? sTick : sTick = UiArt.Get(kTickPath);

    /// <summary>A short pop of the icon, played when a consumable is used.</summary>
    public static void AddUseAnimation(Animator animator, RectTransform icon)
    {
        var clip = new AnimationClip(kUseAnimState, 0.35f);
        var path = icon.name;
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.35f), new Keyframe(0.35f, 1f));
        clip.SetCurve(path, AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve(path, AnimatedProperty.LocalScaleY, curve);
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState(kUseAnimState, clip);
        controller.defaultState = "Idle";
        animator.runtimeAnimatorController = controller;
    }
}
