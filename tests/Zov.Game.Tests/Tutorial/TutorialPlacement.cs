using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Tutorial;

/// <summary>
/// What a player must see while a tutorial step runs, checked on the screen as it stands: no finger
/// on a bubble's text, no bubble over the thing the step lets the player tap, and the Skip button
/// clear of the spotlight and of that thing.
/// </summary>
internal static class TutorialPlacement
{
    /// <summary>
    /// Taps what the running tutorial asks for, as a player would: its shown button, else its input
    /// target. The step's placement faults go into faults first.
    /// </summary>
    public static bool TapWhereItPoints(HeadlessHost host, ISet<string> faults)
    {
        var ui = TutorialUI.CurrentTutorialUI;
        if (ui == null)
            return false;
        faults.UnionWith(Faults(ui));
        foreach (var button in ui.GetComponentsInChildren<Button>())
        {
            if (button == ui._skipButton || !button.gameObject.activeInHierarchy)
                continue;
            host.Tap(ScreenCentre(button.transform));
            return true;
        }
        var mask = ui._inputMask;
        if (mask == null || !mask.InputEnable || mask.CurrentInputModule is not TutorialTargetInputModule { TargetObject: { } target })
            return false;
        host.Tap(ScreenCentre(target.transform));
        return true;
    }

    /// <summary>The screen point of an interface rectangle's centre, or of a kitchen item.</summary>
    public static Vector2 ScreenCentre(Transform t) =>
        t is RectTransform && t.GetComponentInParent<Canvas>() is not { renderMode: RenderMode.WorldSpace }
            ? RectTransformUtility.WorldToScreenPoint(null, t.position)
            : KitchenArt.WorldToScreen(t.position);

    /// <summary>The screen box around an interface rectangle (turned ones included).</summary>
    public static (Vector2 Min, Vector2 Max) ScreenBox(RectTransform rt)
    {
        var box = RectTransformUtility.ScreenRect(rt, null);
        return (box.min, box.max);
    }

    /// <summary>The four screen corners of an interface rectangle, turned as it stands.</summary>
    public static Vector2[] ScreenCorners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners.Select(c => RectTransformUtility.WorldToScreenPoint(null, c)).ToArray();
    }

    /// <summary>Whether a (turned) rectangle given by its corners meets an upright box: no separating axis.</summary>
    public static bool Overlap(Vector2[] quad, (Vector2 Min, Vector2 Max) box)
    {
        if (quad.Max(p => p.X) <= box.Min.X || quad.Min(p => p.X) >= box.Max.X || quad.Max(p => p.Y) <= box.Min.Y || quad.Min(p => p.Y) >= box.Max.Y)
            return false;
        Vector2[] boxCorners = [box.Min, new(box.Max.X, box.Min.Y), box.Max, new(box.Min.X, box.Max.Y)];
        for (var i = 0; i < 2; i++)
        {
            var edge = quad[i + 1] - quad[i];
            var axis = new Vector2(-edge.Y, edge.X);
            var q = quad.Select(p => Vector2.Dot(p, axis)).ToArray();
            var b = boxCorners.Select(p => Vector2.Dot(p, axis)).ToArray();
            if (q.Max() <= b.Min() || b.Max() <= q.Min())
                return false;
        }
        return true;
    }

    public static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>The spotlight's holes on the screen: centre and radius.</summary>
    public static List<(Vector2 Centre, float Radius)> Holes(TutorialUI ui)
    {
        var holes = new List<(Vector2, float)>();
        var hollow = ui._uiHollowOut;
        var material = hollow?.Material;
        var canvas = (hollow?._canvas != null ? hollow._canvas.transform : hollow?.GetComponentInParent<Canvas>()?.transform) as RectTransform;
        if (material == null || canvas == null)
            return holes;
        var size = canvas.rect.size;
        for (var i = 0; i < 3; i++)
        {
            var v = material.GetVector("_Sphere" + i.ToString(CultureInfo.InvariantCulture));
            if (v.Z <= 0f)
                continue;
            var local = new Vector3(v.X * size.X, v.Y * size.Y, 0f);
            var centre = RectTransformUtility.WorldToScreenPoint(null, canvas.TransformPoint(local));
            var edge = RectTransformUtility.WorldToScreenPoint(null, canvas.TransformPoint(local + new Vector3(v.Z * size.X, 0f, 0f)));
            holes.Add((centre, Vector2.Distance(centre, edge)));
        }
        return holes;
    }

    private static bool Meets((Vector2 Min, Vector2 Max) box, (Vector2 Centre, float Radius) hole) =>
        Vector2.Distance(Vector2.Clamp(hole.Centre, box.Min, box.Max), hole.Centre) < hole.Radius;

    public static IEnumerable<UITutorialObject> ShownHints() =>
        EngineObject.FindObjectsOfType<UITutorialObject>().Where(h => h.gameObject.activeInHierarchy);

    /// <summary>Every placement fault of the step on screen now, named by tutorial and step.</summary>
    public static IEnumerable<string> Faults(TutorialUI ui)
    {
        var tutorial = TutorialPanel.Available ? TutorialPanel.Instance : null;
        var where = (tutorial?.TutorialId ?? 0).ToString(CultureInfo.InvariantCulture) + " \"" + (tutorial?.Player.FlowControl?.CurrentStep?.StepName ?? "") + "\"";
        var texts = ui.GetComponentsInChildren<GenericGuideItem>()
            .Where(b => b.gameObject.activeInHierarchy && b.text != null && !string.IsNullOrEmpty(b.text.text))
            .Select(b => (b.name, Box: ScreenBox(b.text!.rectTransform), Bubble: ScreenBox((RectTransform)b.transform)))
            .ToList();
        // The template's own buttons (its OK) stand with the bubbles: they too keep off the step's items.
        var boxes = texts.Select(t => (t.name, t.Bubble)).Concat(ui.GetComponentsInChildren<Button>()
            .Where(b => b != ui._skipButton && b.gameObject.activeInHierarchy)
            .Select(b => (b.name, Bubble: ScreenBox((RectTransform)b.transform)))).ToList();
        // Placed hints stand in the canvas above the overlay.
        foreach (var hint in ShownHints())
        {
            if (!hint.gameObject.activeInHierarchy || hint.rectTransform == null)
                continue;
            var box = ScreenBox(hint.rectTransform);
            var quad = ScreenCorners(hint.rectTransform);
            if (box.Min.X < 0 || box.Min.Y < 0 || box.Max.X > Screen.width || box.Max.Y > Screen.height)
                yield return where + ": " + hint.name + " " + box + " leaves the screen";
            foreach (var text in texts)
                if (Overlap(quad, text.Box))
                    yield return where + ": " + hint.name + " " + box + " on the text of " + text.name + " " + text.Box;
        }

        var skip = ui._skipButton != null && ui._skipButton.gameObject.activeInHierarchy ? ScreenBox((RectTransform)ui._skipButton.transform) : default;
        var hasSkip = ui._skipButton != null && ui._skipButton.gameObject.activeInHierarchy;
        if (hasSkip)
            foreach (var hole in Holes(ui))
                if (Meets(skip, hole))
                    yield return where + ": Skip over the spotlight at " + hole.Centre;

        // Each spotlight hole stands over its target, and no bubble hides that target.
        var holes = Holes(ui);
        var targets = ui._uiHollowOut?.HoleTargets ?? [];
        for (var i = 0; i < Math.Min(holes.Count, targets.Count); i++)
        {
            if (targets[i] is not { } t || !t.IsAlive())
                continue;
            var point = ScreenCentre(t);
            if (Vector2.Distance(point, holes[i].Centre) > holes[i].Radius * 0.5f)
                yield return where + ": spotlight at " + holes[i].Centre + " off " + t.name + " at " + point;
            var box = GuideBubbleClearance.ScreenBox(t.gameObject);
            foreach (var text in boxes)
                if (Overlap(text.Bubble, box))
                    yield return where + ": " + text.name + " " + text.Bubble + " over the spotlit " + t.name + " " + box;
        }

        var mask = ui._inputMask;
        if (mask is { InputEnable: true } && mask.CurrentInputModule is TutorialTargetInputModule { TargetObject: { } target })
        {
            var box = GuideBubbleClearance.ScreenBox(target);
            foreach (var text in boxes)
                if (Overlap(text.Bubble, box))
                    yield return where + ": " + text.name + " " + text.Bubble + " over " + target.name + " " + box;
            if (hasSkip && Overlap(skip, box))
                yield return where + ": Skip over " + target.name;
        }
    }
}
