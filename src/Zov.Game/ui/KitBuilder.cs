using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>Template pieces in the shared kit's look: sliced pictures, kit buttons, title ribbons and popping panels.</summary>
public static class KitBuilder
{
    /// <summary>A sliced picture by resource path, untinted.</summary>
    public static Image Sliced(RectTransform rt, string path, bool raycast = false)
    {
        var image = UiBuilder.Image(rt, UiArt.Get(path), Color.white, raycast);
        image.type = Image.Type.Sliced;
        return image;
    }

    /// <summary>A panel's backdrop and its stretched body with the body's fade group.</summary>
    public static (Image backdrop, RectTransform body, CanvasGroup group) Frame(GameObject root)
    {
        var backdrop = UiBuilder.Backdrop(root.transform, UiBuilder.kBackdrop);
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);
        return (backdrop, body, group);
    }

    /// <summary>The kit's cream card (its shadow is part of the picture).</summary>
    public static RectTransform Card(Transform parent, Vector2 position, Vector2 size)
    {
        var rt = UiBuilder.Node("Card", parent, position, size);
        Sliced(rt, UiKit.kPanel, raycast: true);
        return rt;
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped, elastic vertical scroll view and returns its content,
    /// pinned to the top and as wide as the view (its layout and size fitter are the caller's).
    /// </summary>
    public static RectTransform ScrollView(RectTransform viewport, out ScrollRect scroll)
    {
        viewport.gameObject.AddComponent<RectMask2D>();
        scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var content = UiBuilder.Node("Content", viewport);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.viewport = viewport;
        return content;
    }

    /// <summary>A picture of its own size and aspect at a position.</summary>
    public static Image Picture(Transform parent, string name, string path, Vector2 position, float size)
    {
        var image = UiBuilder.Image(UiBuilder.Node(name, parent, position, new Vector2(size, size)), UiArt.Get(path), Color.white);
        image.preserveAspect = true;
        return image;
    }

    /// <summary>A kit button (its colour is the picture) with a white caption, a pressed tint, a pressed scale and the click sound.</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, string path, string caption, int fontSize,
        out Text captionText)
    {
        var rt = UiBuilder.Node(name, parent, position, size);
        var image = Sliced(rt, path, raycast: true);
        captionText = UiBuilder.Label("Caption", rt, new Vector2(0f, 4f), size - new Vector2(24f, 12f), caption, fontSize, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiButtonScaleAnimation.AddTo(button, 0.92f);
        rt.gameObject.AddComponent<ButtonSFX>().sfxKey = SoundNames.kButtonClick;
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.82f, 0.82f, 0.82f, 1f);
        colors.fadeDuration = 0.06f;
        button.colors = colors;
        return button;
    }

    /// <summary>Lets a label shrink (never grow) to fit its box, down to <paramref name="minSize"/>.</summary>
    public static Text Fit(Text label, int minSize = 14)
    {
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = Math.Min(minSize, label.fontSize);
        label.resizeTextForBestFit = true;
        return label;
    }

    /// <summary>A title ribbon of the given width with its white caption on the band.</summary>
    public static Text Ribbon(Transform parent, Vector2 position, float width, string path, string caption, out GameObject ribbonGo)
    {
        var ribbon = UiBuilder.Node("TitleRibbon", parent, position, new Vector2(width, 112f));
        Sliced(ribbon, path);
        ribbonGo = ribbon.gameObject;
        var label = UiBuilder.Label("Title", parent, position + new Vector2(0f, 18f), new Vector2(width - 170f, 64f), caption, 40, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        label.resizeTextForBestFit = true;
        // One line on the band: a long title shrinks rather than wraps.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    /// <summary>Makes an animated panel pop in and out (mode 1) over its backdrop, with the opening sound.</summary>
    public static void Pop(ZovPanelBase panel, Image backdrop, CanvasGroup group)
    {
        panel.rootCanvasGroup = group;
        panel.commonAnimSettings.colliderBgImage = backdrop;
        panel.commonAnimSettings.mode = 1;
        OpenSound(panel.gameObject);
    }

    /// <summary>The panel's template plays the opening sound each time the panel is shown (made or shown again).</summary>
    public static OnEnablePlaySFX OpenSound(GameObject panelRoot)
    {
        var sound = panelRoot.GetComponent<OnEnablePlaySFX>() ?? panelRoot.AddComponent<OnEnablePlaySFX>();
        sound.sfxKey = SoundNames.kPanelOpen;
        sound.is3D = false;
        // A short effect: closing the panel lets it finish.
        sound.onDisableCloseSfx = false;
        return sound;
    }
}
