/*
 * Builds the camera, canvas and UI elements for scenes that are assembled in code. Label and Panel
 * each start from Rect, which parents and places a bare rectangle, and add one graphic to it;
 * Button then lays a Label over a Panel. Panels share one cached sprite, the only state kept
 * between calls.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>Small builders shared by the director's own scenes: a camera, an overlay canvas, labels, buttons.</summary>
internal static class SceneKit
{
    /// <summary>
    /// Filled on first use by Round, which fetches it again once the sprite or its texture is no
    /// longer alive.
    /// </summary>
    private static Sprite? sRound;

    public static Camera Camera(Color background)
    {
        // The tag is what Camera.main looks for; DirectorScenes attaches ZovCamera to that camera
        // after a scene load.
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = 6.4f;
        camera.backgroundColor = background;
        return camera;
    }

    public static Canvas Canvas(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // False drops the old world position, so the size and position set next count in the
        // parent's space.
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return rt;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 center, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(name, parent, center, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        // Text ignores pointer hits, so a caption lying over a button does not take its clicks.
        label.raycastTarget = false;
        return label;
    }

    public static Image Panel(Transform parent, string name, Vector2 center, Vector2 size, Color color)
    {
        var image = Rect(name, parent, center, size).gameObject.AddComponent<Image>();
        image.sprite = Round;
        // Slicing stretches the middle and keeps the corners' shape, so one sprite serves panels
        // of different sizes.
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 center, Vector2 size, Color color, Action onClick)
    {
        var image = Panel(parent, name, center, size, color);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiButtonScaleAnimation.AddTo(button);
        button.onClick.AddListener(onClick);
        Label(image.transform, "Caption", caption, Vector2.Zero, size, 30, Color.white);
        return button;
    }

    /// <summary>A white rounded rectangle with a nine-slice border, tinted by its image.</summary>
    private static Sprite Round => sRound.IsAlive() && sRound!.texture.IsAlive() ? sRound : sRound = UiArt.Get("UI/Art/director_round");
}
