using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Kitchen;

namespace Zov.Game.Tutorial;

/// <summary>
/// Keeps a tutorial's text bubbles, and the buttons that stand with them, off what its step is
/// about: the spotlit items, the item it lets the player tap and the finger over it, the items the
/// bubble's text names and the item the next step asks the player to tap. A level lays its kitchen out
/// from its items, so a bubble placed by its template may stand over one of them: the bubbles and
/// buttons then move up or down together, as little as clears them all, and never off the screen;
/// each new call starts from the template's places again.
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
    /// Moves the bubbles off the target and everything else the step is about and, once a hint (the
    /// finger) has been placed, off the hint too.
    /// </summary>
    public static void KeepClearOf(TutorialUI? ui, GameObject? target, RectTransform? hint = null)
    {
        if (ui == null)
            return;
        var avoid = new List<(Vector2 Min, Vector2 Max)>();
        if (target != null)
            avoid.Add(ScreenBox(target));
        foreach (var subject in Subjects(ui))
            avoid.Add(ScreenBox(subject));
        foreach (var placed in ui.PlacedHints)
            if (placed.IsAlive() && placed.gameObject.activeInHierarchy && placed.rectTransform is { } rt && rt != hint)
                avoid.Add(Box(rt));
        if (hint != null && hint.gameObject.activeInHierarchy)
            avoid.Add(Box(hint));

        // The bubbles and the template's own buttons (not Skip) move as one group, from their homes.
        var group = new List<RectTransform>();
        foreach (var bubble in ui.GetComponentsInChildren<GenericGuideItem>(true))
            if (bubble.transform is RectTransform rect && rect.parent is RectTransform)
                group.Add(rect);
        foreach (var button in ui.GetComponentsInChildren<Button>(true))
            if (button != ui._skipButton && button.transform is RectTransform rect && rect.parent is RectTransform)
                group.Add(rect);
        var shown = new List<RectTransform>();
        foreach (var rect in group)
        {
            var home = rect.GetComponent<Home>();
            if (home == null)
            {
                home = rect.gameObject.AddComponent<Home>();
                home.position = rect.anchoredPosition;
            }
            rect.anchoredPosition = home.position;
            if (rect.gameObject.activeInHierarchy)
                shown.Add(rect);
        }
        if (shown.Count == 0)
            return;
        var (min, max) = Box(shown[0]);
        foreach (var rect in shown)
        {
            var b = Box(rect);
            min = Vector2.Min(min, b.Min);
            max = Vector2.Max(max, b.Max);
        }
        var dy = ClearShift(min, max, avoid, Screen.height);
        if (dy == 0)
            return;
        foreach (var rect in group)
        {
            // Screen pixels to the parent's units.
            var parent = (RectTransform)rect.parent!;
            var scale = parent.rect.height > 0 && Screen.height > 0 ? parent.rect.height / Screen.height : 1f;
            rect.anchoredPosition += new Vector2(0, dy * scale);
        }
    }

    /// <summary>
    /// What the running step is about, besides its input target: its spotlit items, the items its
    /// shown bubbles' texts name, and the items this step and the next one let the player tap.
    /// </summary>
    public static List<GameObject> Subjects(TutorialUI ui)
    {
        var found = new List<GameObject>();
        void Add(GameObject? go)
        {
            if (go != null && go.IsAlive() && !found.Contains(go))
                found.Add(go);
        }
        void AddKey(string key)
        {
            if (!string.IsNullOrEmpty(key) && TutorialTargets.TryFind(key, out var t) && t!.TargetObject != null)
                Add(t.TargetObject);
        }
        foreach (var spot in ui._uiHollowOut?.HoleTargets ?? [])
            if (spot.IsAlive())
                Add(spot!.gameObject);
        if (ui._inputMask?.CurrentInputModule is TutorialTargetInputModule { TargetObject: { } tapped })
            Add(tapped);
        foreach (var bubble in ui.GetComponentsInChildren<GenericGuideItem>())
            if (bubble.GetComponent<GuideBubbleLayout>() is { } layout)
                foreach (var key in layout.Mentioned(bubble.TextKey))
                    AddKey(key);
        foreach (var key in TapKeys(ui.GetComponent<TutorialFlowControl>()))
            AddKey(key);
        return found;
    }

    /// <summary>The target keys the current step and the next one let the player tap.</summary>
    public static IEnumerable<string> TapKeys(TutorialFlowControl? flow)
    {
        if (flow?.CurrentStep is not { } step)
            yield break;
        var steps = flow._tutorialSteps;
        var next = steps.Skip(step.StepIndex + 1).FirstOrDefault(s => !s.IsDisabled);
        foreach (var s in next == null ? [step] : new[] { step, next })
            foreach (var action in s._onStepAwake.Concat(s._onStepStart))
                if (action is SetReceiveInputTargetByKey tap)
                    yield return tap._key;
    }

    /// <summary>
    /// The smallest upward or downward shift (screen pixels, y up) that takes the box [min, max] clear
    /// of every box to avoid while it stays on a screen of the given height; 0 when it is clear
    /// already, else the shift that leaves the fewest overlaps.
    /// </summary>
    internal static float ClearShift(Vector2 min, Vector2 max, IReadOnlyList<(Vector2 Min, Vector2 Max)> avoid, float screenHeight)
    {
        // Besides the shifts that clear each box, the two that bring a box off the screen's edge back in.
        var candidates = new List<float> { 0f, kMargin - min.Y, screenHeight - kMargin - max.Y };
        foreach (var a in avoid)
        {
            candidates.Add(a.Max.Y + kMargin - min.Y);
            candidates.Add(a.Min.Y - kMargin - max.Y);
        }
        candidates.Sort((x, y) => Math.Abs(x).CompareTo(Math.Abs(y)));
        var best = 0f;
        var fewest = int.MaxValue;
        foreach (var dy in candidates)
        {
            if (min.Y + dy < 0 || max.Y + dy > screenHeight)
                continue;
            var overlaps = 0;
            foreach (var a in avoid)
                if (min.X < a.Max.X && a.Min.X < max.X && min.Y + dy < a.Max.Y && a.Min.Y < max.Y + dy)
                    overlaps++;
            if (overlaps < fewest)
            {
                fewest = overlaps;
                best = dy;
                if (overlaps == 0)
                    break;
            }
        }
        return best;
    }

    private static (Vector2 Min, Vector2 Max) Box(RectTransform rect)
    {
        var b = RectTransformUtility.ScreenRect(rect, null);
        return (b.min, b.max);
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
