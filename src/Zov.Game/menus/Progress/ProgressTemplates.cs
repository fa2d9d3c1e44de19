using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>Building blocks the progress screens' templates share: card, ribbon, rows, bars and buttons.</summary>
internal static class ProgressTemplates
{
    public static RectTransform Card(RectTransform parent, Vector2 position, Vector2 size)
    {
        var card = UiBuilder.Node("Card", parent, position, size);
        UiBuilder.Image(card, UiArt.Get(UiKit.kPanel), Color.white, raycast: true);
        return card;
    }

    public static void Ribbon(RectTransform parent, Vector2 position, string caption)
    {
        var ribbon = UiBuilder.Node("Ribbon", parent, position, new Vector2(470f, 112f));
        UiBuilder.Image(ribbon, UiArt.Get(UiKit.kRibbon), Color.white);
        // One line on the band: a long title shrinks rather than wraps.
        KitBuilder.Fit(UiBuilder.Label("Title", ribbon, new Vector2(0f, 10f), new Vector2(330f, 70f), caption, 42, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold)).horizontalOverflow = HorizontalWrapMode.Overflow;
    }

    public static Button CloseButton(RectTransform parent, Vector2 position)
    {
        var rt = UiBuilder.Node("ExitBtn", parent, position, new Vector2(88f, 88f));
        var image = UiBuilder.Image(rt, UiArt.Get(UiKit.kClose), Color.white, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiButtonScaleAnimation.AddTo(button, 0.88f);
        return button;
    }

    /// <summary>A glossy kit button with a white caption.</summary>
    public static Button KitButton(string name, RectTransform parent, Vector2 position, Vector2 size, string sprite, string caption, int fontSize)
    {
        var rt = UiBuilder.Node(name, parent, position, size);
        var image = UiBuilder.Image(rt, UiArt.Get(sprite), Color.white, raycast: true);
        if (caption.Length > 0)
            KitBuilder.Fit(UiBuilder.Label("Caption", rt, new Vector2(0f, 3f), size - new Vector2(20f, 12f), caption, fontSize, Color.white,
                TextAnchor.MiddleCenter, FontStyle.Bold));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiButtonScaleAnimation.AddTo(button, 0.92f);
        return button;
    }

    public static GameObject Picture(string name, Transform parent, Vector2 position, Vector2 size, string sprite)
    {
        var rt = UiBuilder.Node(name, parent, position, size);
        UiBuilder.Image(rt, UiArt.Get(sprite), Color.white);
        return rt.gameObject;
    }

    public static GameObject Stretched(string name, Transform parent, string sprite)
    {
        var rt = UiBuilder.Stretch(UiBuilder.Node(name, parent));
        UiBuilder.Image(rt, UiArt.Get(sprite), Color.white);
        return rt.gameObject;
    }

    /// <summary>Makes <paramref name="viewport"/> a scroll view over a vertical list sized by its rows; the list is returned.</summary>
    public static RectTransform ListContent(RectTransform viewport, float spacing)
    {
        var content = KitBuilder.ScrollView(viewport, out _);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = new RectOffset { left = 8, right = 8, top = 10, bottom = 16 };
        layout.childForceExpandHeight = false;
        layout.childControlHeight = true;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return content;
    }

    /// <summary>
    /// A list row of the given height: its root (layout height, scroll fade group), a moving pivot
    /// with the content's fade group, and the two points the pivot slides between.
    /// </summary>
    public static RectTransform Row(string name, Transform parent, float height, out RectTransform pivot, out CanvasGroup content,
        out RectTransform p0, out RectTransform p1, out UiVerticalScrollViewMgItem scrollItem)
    {
        var row = UiBuilder.Node(name, parent, Vector2.Zero, new Vector2(600f, height));
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        scrollItem = row.gameObject.AddComponent<UiVerticalScrollViewMgItem>();
        scrollItem.canvasGroup = UiBuilder.Group(row);
        p0 = UiBuilder.Node("AnimSettingP0", row, new Vector2(240f, 0f), Vector2.One);
        p1 = UiBuilder.Node("AnimSettingP1", row, Vector2.Zero, Vector2.One);
        pivot = UiBuilder.Node("Pivot", row, Vector2.Zero, new Vector2(600f, height));
        content = UiBuilder.Group(pivot);
        return row;
    }

    /// <summary>A bar trough with its fill; the fill is returned and driven by <see cref="SetFill"/>.</summary>
    public static Image Bar(RectTransform parent, Vector2 position, Vector2 size, string fillSprite)
    {
        var frame = UiBuilder.Node("Bar", parent, position, size);
        UiBuilder.Image(frame, UiArt.Get(UiKit.kBarFrame), Color.white);
        var fill = UiBuilder.Node("Fill", frame);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.pivot = new Vector2(0f, 0.5f);
        fill.offsetMin = new Vector2(5f, 5f);
        fill.offsetMax = new Vector2(-5f, -5f);
        return UiBuilder.Image(fill, UiArt.Get(fillSprite), Color.white);
    }

    /// <summary>Fills a bar made by <see cref="Bar"/> to <paramref name="amount"/> (0..1).</summary>
    public static void SetFill(Image? fill, float amount)
    {
        if (fill == null)
            return;
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        fill.fillAmount = amount;
        var rt = fill.rectTransform;
        rt.anchorMax = new Vector2(amount, 1f);
        rt.offsetMax = new Vector2(5f - 10f * amount, -5f);
        var visible = amount > 0.001f;
        if (fill.gameObject.activeSelf != visible)
            fill.gameObject.SetActive(visible);
    }

    /// <summary>Booster kinds show the boosters' own item pictures.</summary>
    public static void UseItemIcons(TokenRewardWidget widget)
    {
        for (var i = 0; i < widget.tokenModes.Length; i++)
        {
            if (widget.tokenModes[i]?.GetComponent<Image>() is { } image && InventoryWidgetArt.KindIcon(i + 1) is { } sprite)
                image.sprite = sprite;
        }
    }

    /// <summary>
    /// A reward icon with its amount in dark ink (the rows are light) just under it, clear of the icon;
    /// hidden until it is given a reward.
    /// </summary>
    public static TokenRewardWidget Reward(Transform parent, Vector2 position)
    {
        const float size = 48f;
        var widget = LevelRoadTemplates.BuildTokenRewardWidget(parent, position, size);
        UseItemIcons(widget);
        if (widget.numText != null)
        {
            widget.numText.color = UiBuilder.kInk;
            widget.numText.fontSize = 18;
            widget.numText.rectTransform.sizeDelta = new Vector2(size * 1.6f, 18f);
            widget.numText.rectTransform.anchoredPosition = new Vector2(0f, -size / 2f - 9f);
        }

        widget.gameObject.SetActive(false);
        return widget;
    }
}
