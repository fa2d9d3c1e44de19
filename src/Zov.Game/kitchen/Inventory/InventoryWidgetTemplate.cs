/*
 * Assembles the object tree of one inventory cell and stores its parts in the widget's public
 * fields, which InventoryWidget later shows, hides and listens to. The body carries the main
 * button, the icon and the use animation; badge, tick and plus button are its siblings under the
 * cell's root. The caller must still run Initialize, which attaches the tap handlers and sets
 * which parts are visible.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>Builds the look of an <see cref="InventoryWidget"/> cell from generated art.</summary>
public static class InventoryWidgetTemplate
{
    public static readonly Color kCellColor = new(1f, 0.93f, 0.78f, 1f);
    public static readonly Color kBadgeColor = new(0.3f, 0.2f, 0.14f, 0.9f);

    /// <summary>A cell of <paramref name="size"/> for item <paramref name="inventoryId"/>, not yet initialised.</summary>
    public static InventoryWidget Build(Transform parent, int inventoryId, Vector2 position, float size = 120f)
    {
        var rt = UiBuilder.Node("InventoryWidget_" + inventoryId, parent, position, new Vector2(size, size));
        var widget = rt.gameObject.AddComponent<InventoryWidget>();

        var body = UiBuilder.Node("BuffBtn", rt, Vector2.Zero, new Vector2(size, size));
        // Raycasts are on because this image is the button's target and has to receive the taps.
        widget.buffBtnImage = UiBuilder.Image(body, UiArt.ButtonShape, kCellColor, raycast: true);
        widget.buffBtn = body.gameObject.AddComponent<Button>();
        widget.buffBtn.targetGraphic = widget.buffBtnImage;
        UiButtonScaleAnimation.AddTo(widget.buffBtn, 0.92f);
        var icon = UiBuilder.Node("Icon", body, new Vector2(0, 4), new Vector2(size * 0.7f, size * 0.7f));
        UiBuilder.Image(icon, InventoryWidgetArt.ItemIcon(inventoryId), Color.white);
        widget.buffAnimator = body.gameObject.AddComponent<Animator>();
        widget.useBuffAnimName = InventoryWidgetArt.kUseAnimState;
        InventoryWidgetArt.AddUseAnimation(widget.buffAnimator, icon);

        // Offsets and sizes are fractions of size, so the layout holds at any scale: at 120 the
        // badge sits at (36, -40.8) and measures 60 by 38.4.
        var badge = UiBuilder.Node("BuffNumBg", rt, new Vector2(size * 0.3f, -size * 0.34f), new Vector2(size * 0.5f, size * 0.32f));
        UiBuilder.Image(badge, UiArt.Bar, kBadgeColor);
        widget.buffNumBg = badge.gameObject;
        // The count lives on its badge: hiding the badge (a buff switched on, none left) hides the count with it.
        widget.numText = UiBuilder.Label("NumText", badge, Vector2.Zero, new Vector2(size * 0.5f, size * 0.32f),
            "0", (int)(size * 0.24f), Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        var pick = UiBuilder.Node("PickGo", rt, new Vector2(size * 0.34f, size * 0.34f), new Vector2(size * 0.42f, size * 0.42f));
        UiBuilder.Image(pick, InventoryWidgetArt.Tick, Color.white);
        widget.pickGo = pick.gameObject;

        // Overlaps the badge, at (40.8, -40.8) for a size of 120. That works because Refresh shows
        // the plus only at a count of zero, when the badge is hidden.
        widget.addBtn = UiBuilder.Button("AddBtn", rt, new Vector2(size * 0.34f, -size * 0.34f), new Vector2(size * 0.4f, size * 0.4f),
            UiBuilder.kGreen, "+", out _, (int)(size * 0.3f));
        return widget;
    }
}
