using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Kitchen;

namespace Zov.Game.Tutorial;

/// <summary>
/// Keeps a tutorial's text bubbles off what it asks the player to tap. A level lays its kitchen
/// out from its items, so a bubble placed by its template may stand over the target: it then
/// moves up or down, clear of the target, keeping its side; with the next target it starts from
/// its template's place again.
/// </summary>
public static class GuideBubbleClearance
{
    private const float kMargin = 16f;
    private const float kDefaultTargetHeight = 120f;

    private sealed class Home : MonoBehaviour
    {
        public Vector2 position;
    }

    /// <summary>
    /// Moves the bubbles off the target and, once a hint (the finger) has been placed over it,
    /// off the hint too: the two are cleared as one box.
    /// </summary>
    public static void KeepClearOf(TutorialUI? ui, GameObject? target, RectTransform? hint = null)
    {
        if (ui == null || target == null)
            return;
        // The box to keep clear: the target's, and the placed hint's corners.
        var (min, max) = ScreenBox(target);
        if (hint != null && hint.gameObject.activeInHierarchy)
        {
            var hintBox = RectTransformUtility.ScreenRect(hint, null);
            min = Vector2.Min(min, hintBox.min);
            max = Vector2.Max(max, hintBox.max);
        }
        var point = (min + max) / 2;
        var halfHeight = (max.Y - min.Y) / 2;
        foreach (var bubble in ui.GetComponentsInChildren<GenericGuideItem>())
        {
            if (!bubble.gameObject.activeInHierarchy || bubble.transform is not RectTransform rect || rect.parent is not RectTransform parent)
                continue;
            var home = bubble.GetComponent<Home>();
            if (home == null)
            {
                home = bubble.gameObject.AddComponent<Home>();
                home.position = rect.anchoredPosition;
            }
            rect.anchoredPosition = home.position;
            if (!Meets(rect, min, max))
                continue;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, point, null, out var local))
                continue;
            // The target's half height in the parent's units, from the screen's.
            var scale = parent.rect.height > 0 && Screen.height > 0 ? parent.rect.height / Screen.height : 1f;
            var reach = halfHeight * scale + rect.rect.height / 2 + kMargin;
            var above = local.Y + reach;
            var below = local.Y - reach;
            var top = parent.rect.yMax - rect.rect.height / 2;
            var bottom = parent.rect.yMin + rect.rect.height / 2;
            // From the bubble's centre in the parent to its anchored position.
            var offset = rect.localPosition.Y + rect.rect.center.Y - rect.anchoredPosition.Y;
            var y = above <= top ? above : below >= bottom ? below : Math.Clamp(above, bottom, top);
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y - offset);
        }
    }

    // Whether the bubble's screen rectangle meets the box (its x range may be a single point).
    private static bool Meets(RectTransform bubble, Vector2 min, Vector2 max)
    {
        var b = RectTransformUtility.ScreenRect(bubble, null);
        return b.xMin <= max.X && min.X <= b.xMax && b.yMin < max.Y && min.Y < b.yMax;
    }

    /// <summary>
    /// The target's box on the screen: a kitchen item's tap area, else an interface rectangle's (a
    /// default height around its point without either).
    /// </summary>
    internal static (Vector2 Min, Vector2 Max) ScreenBox(GameObject target)
    {
        // A downloaded restaurant's items are interface images in the level's world: seen by its camera.
        var world = target.transform is not RectTransform || target.GetComponentInParent<Canvas>() is { renderMode: RenderMode.WorldSpace };
        var area = target.GetComponent<KitchenHitArea>();
        if (area != null)
        {
            var a = KitchenArt.WorldToScreen(target.transform.TransformPoint(new Vector3(area.offset - area.size / 2, 0)));
            var b = KitchenArt.WorldToScreen(target.transform.TransformPoint(new Vector3(area.offset + area.size / 2, 0)));
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
        if (target.transform is RectTransform rt)
        {
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            var points = corners.Select(c => world ? KitchenArt.WorldToScreen(c) : RectTransformUtility.WorldToScreenPoint(null, c)).ToArray();
            var (lo, hi) = (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
            if (hi.Y > lo.Y)
                return (lo, hi);
        }
        var point = world ? KitchenArt.WorldToScreen(target.transform.position) : RectTransformUtility.WorldToScreenPoint(null, target.transform.position);
        return (point - new Vector2(0, kDefaultTargetHeight / 2), point + new Vector2(0, kDefaultTargetHeight / 2));
    }
}
