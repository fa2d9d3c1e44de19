using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>Small builders shared by the director's own scenes: a camera, an overlay canvas, labels, buttons.</summary>
internal static class SceneKit
{
    private static Sprite? sRound;

    public static Camera Camera(Color background)
    {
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
        label.raycastTarget = false;
        return label;
    }

    public static Image Panel(Transform parent, string name, Vector2 center, Vector2 size, Color color)
    {
        var image = Rect(name, parent, center, size).gameObject.AddComponent<Image>();
        image.sprite = Round;
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 center, Vector2 size, Color color, Action onClick)
    {
        var image = Panel(parent, name, center, size, color);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        Label(image.transform, "Caption", caption, Vector2.Zero, size, 30, Color.white);
        return button;
    }

    /// <summary>A white rounded rectangle with a nine-slice border, tinted by its image.</summary>
    private static Sprite Round => sRound ??= MakeRound(64, 64, 18);

    private static Sprite MakeRound(int w, int h, float radius)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float hx = w / 2f - radius, hy = h / 2f - radius;
                float dx = MathF.Max(MathF.Abs(x + 0.5f - w / 2f) - hx, 0), dy = MathF.Max(MathF.Abs(y + 0.5f - h / 2f) - hy, 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                px[y * w + x] = new Color32(255, 255, 255, (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255f));
            }
        }
        var tex = new Texture2D(w, h, px) { name = "Director round" };
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, new Vector4(20, 20, 20, 20));
    }
}
