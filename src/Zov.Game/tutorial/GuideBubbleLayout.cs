using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Tutorial;

/// <summary>
/// A guide bubble that holds its text inside its picture's face: the text stands within the padding,
/// and the bubble grows downwards from its top edge when a text (a longer language) needs more lines
/// than its height holds. It also knows which targets each of its texts talks about.
/// </summary>
public class GuideBubbleLayout : MonoBehaviour
{
    /// <summary>The bubble picture's rim and shadow plus a margin: left, bottom, right, top.</summary>
    public static readonly Vector4 kBubblePadding = new(25f, 29f, 25f, 23f);

    public Vector4 padding = kBubblePadding;

    /// <summary>The height the template gave; a short text never shrinks the bubble below it.</summary>
    public float minHeight;

    /// <summary>Per text key, the target keys its text names (stations, boxes, dishes).</summary>
    public Dictionary<string, string[]> mentions = new(StringComparer.Ordinal);

    /// <summary>Lays the text rectangle inside the padding and sizes the bubble to the text.</summary>
    public void Fit(Text text)
    {
        if (transform is not RectTransform rt)
            return;
        var area = text.rectTransform;
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        area.offsetMin = new Vector2(padding.X, padding.Y);
        area.offsetMax = new Vector2(-padding.Z, -padding.W);
        var needed = MathF.Ceiling(text.preferredHeight + padding.Y + padding.W);
        var height = Math.Max(minHeight, needed);
        if (Math.Abs(rt.sizeDelta.Y - height) > 0.01f)
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
    }

    /// <summary>The target keys the given text names; none for a text without an entry.</summary>
    public IReadOnlyList<string> Mentioned(string textKey) =>
        mentions.TryGetValue(textKey, out var keys) ? keys : [];
}
