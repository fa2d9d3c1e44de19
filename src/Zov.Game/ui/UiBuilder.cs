using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>Small helpers with which the panel templates build their object trees.</summary>
public static class UiBuilder
{
    public static readonly Color kInk = new(0.23f, 0.16f, 0.12f, 1f);
    public static readonly Color kPaper = new(1f, 0.97f, 0.9f, 1f);
    public static readonly Color kAccent = new(0.98f, 0.56f, 0.2f, 1f);
    public static readonly Color kGreen = new(0.33f, 0.72f, 0.35f, 1f);
    public static readonly Color kGrey = new(0.62f, 0.6f, 0.58f, 1f);
    public static readonly Color kBackdrop = new(0.05f, 0.04f, 0.08f, 0.55f);

    public static GameObject Root(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        Stretch((RectTransform)go.transform);
        return go;
    }

    public static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    /// <summary>A child of the given size, anchored at the parent's centre and offset by position.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = sprite != null && sprite.border != Vector4.Zero ? Zov.Engine.UI.Image.Type.Sliced : Zov.Engine.UI.Image.Type.Simple;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A full-screen dimming image that also catches taps behind the panel.</summary>
    public static Image Backdrop(Transform parent, Color color)
    {
        var rt = Stretch(Node("ColliderBg", parent));
        return Image(rt, null, color, raycast: true);
    }

    /// <summary>A soft shadow behind a card of the given size.</summary>
    public static Image Shadow(Transform parent, Vector2 position, Vector2 size, float alpha = 0.38f)
    {
        var rt = Node("Shadow", parent, position + new Vector2(0f, -10f), size + new Vector2(70f, 70f));
        return Image(rt, UiArt.Shadow, new Color(0f, 0f, 0f, alpha));
    }

    /// <summary>A rounded card with its shadow.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        Shadow(parent, position, size);
        var rt = Node(name, parent, position, size);
        Image(rt, UiArt.Panel, color, raycast: true);
        return rt;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var rt = Node(name, parent, position, size);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = style;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a glossy top, a caption, a pressed tint and a pressed scale.</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, string caption, out Text captionText, int fontSize = 34)
    {
        // The shadow is the button's first child, so it moves, scales and hides with the button.
        var rt = Node(name, parent, position, size);
        Shadow(rt, Vector2.Zero, size, 0.3f);
        var image = Image(Stretch(Node("Face", rt)), UiArt.ButtonShape, color, raycast: true);
        // The gloss has the button's rounded outline, so it stays inside the corners at any size.
        Image(Stretch(Node("Gloss", rt)), UiArt.ButtonGloss, new Color(1f, 1f, 1f, 0.5f));
        // The caption keeps clear of the rounded ends and shrinks when a translation is longer than the face.
        var inset = new Vector2(Math.Min(48f, size.X * 0.12f), Math.Min(12f, size.Y * 0.12f));
        captionText = KitBuilder.Fit(Label("Caption", rt, Vector2.Zero, size - inset, caption, fontSize, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold));
        return Press(rt, image, 0.92f);
    }

    /// <summary>The round close button with its drawn cross (no caption), a pressed tint and a pressed scale.</summary>
    public static Button CloseButton(string name, Transform parent, Vector2 position, float size = 80f)
    {
        var rt = Node(name, parent, position, new Vector2(size, size));
        var image = Image(rt, UiArt.Get(UiKit.kClose), Color.white, raycast: true);
        return Press(rt, image, 0.9f);
    }

    // The button behaviour: a pressed tint and scale on its face and the click sound.
    private static Button Press(RectTransform rt, Image face, float pressedScale)
    {
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        UiButtonScaleAnimation.AddTo(button, pressedScale);
        rt.gameObject.AddComponent<ButtonSFX>().sfxKey = SoundNames.kButtonClick;
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        colors.fadeDuration = 0.06f;
        button.colors = colors;
        return button;
    }

    public static CanvasGroup Group(RectTransform rt) => rt.gameObject.AddComponent<CanvasGroup>();
}
