using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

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
        var (point, halfHeight) = ScreenBox(target);
        // The box to keep clear: the tap point with the target's height, and the placed hint's corners.
        var min = new Vector2(point.X, point.Y - halfHeight);
        var max = new Vector2(point.X, point.Y + halfHeight);
        if (hint != null && hint.gameObject.activeInHierarchy)
        {
            var hintBox = RectTransformUtility.ScreenRect(hint, null);
            min = Vector2.Min(min, hintBox.min);
            max = Vector2.Max(max, hintBox.max);
            point = new Vector2(point.X, (min.Y + max.Y) / 2);
            halfHeight = (max.Y - min.Y) / 2;
        }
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

    // The target's screen point (where a tap lands) and half its height on screen.
    private static (Vector2 point, float halfHeight) ScreenBox(GameObject target)
    {
        // A downloaded restaurant's items are interface images in the level's world: seen by its camera.
        if (target.transform is RectTransform rt && rt.GetComponentInParent<Canvas>() is not { renderMode: RenderMode.WorldSpace })
        {
            var p = RectTransformUtility.WorldToScreenPoint(null, rt.position);
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            var h = MathF.Abs(RectTransformUtility.WorldToScreenPoint(null, corners[1]).Y - RectTransformUtility.WorldToScreenPoint(null, corners[0]).Y);
            return (p, (h > 0 ? h : kDefaultTargetHeight) / 2);
        }
        if (target.transform is RectTransform worldRt)
        {
            var corners = new Vector3[4];
            worldRt.GetWorldCorners(corners);
            var h = MathF.Abs(KitchenArt.WorldToScreen(corners[1]).Y - KitchenArt.WorldToScreen(corners[0]).Y);
            return (KitchenArt.WorldToScreen(worldRt.position), (h > 0 ? h : kDefaultTargetHeight) / 2);
        }
        var point = KitchenArt.WorldToScreen(target.transform.position);
        var area = target.GetComponent<KitchenHitArea>();
        var height = area != null
            ? KitchenArt.WorldToScreen(target.transform.TransformPoint(new Vector3(0, area.size.Y / 2, 0))).Y - KitchenArt.WorldToScreen(target.transform.TransformPoint(new Vector3(0, -area.size.Y / 2, 0))).Y
            : kDefaultTargetHeight;
        return (point, MathF.Abs(height) / 2);
    }
}
