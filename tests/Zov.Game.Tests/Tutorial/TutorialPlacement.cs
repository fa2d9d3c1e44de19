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
/// on a bubble's text; no bubble or button over what the step spotlights or lets the player tap, what
/// the bubble's text names or what the next step will ask for; every bubble and button on the screen
/// with its text inside the bubble's face; and the Skip button clear of the spotlight and the target.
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

    /// <summary>
    /// The items the shown bubbles' texts name (the template's mentions of the text on show) and the
    /// items the current and the next step let the player tap, as found now.
    /// </summary>
    public static List<(string Why, GameObject Subject)> NamedAndNextTapped(TutorialUI ui)
    {
        var found = new List<(string, GameObject)>();
        void Add(string why, string key)
        {
            if (TutorialTargets.TryFind(key, out var t) && t!.TargetObject is { } go && go.activeInHierarchy)
                found.Add((why, go));
        }
        foreach (var bubble in ui.GetComponentsInChildren<GenericGuideItem>())
            if (bubble.GetComponent<GuideBubbleLayout>()?.mentions.GetValueOrDefault(bubble.TextKey) is { } keys)
                foreach (var key in keys)
                    Add("the named", key);
        var flow = ui.GetComponent<TutorialFlowControl>();
        if (flow?.CurrentStep is { } step)
        {
            var steps = flow._tutorialSteps;
            var index = steps.IndexOf(step);
            var next = steps.Skip(index + 1).FirstOrDefault(s => !s.IsDisabled);
            foreach (var (why, s) in new[] { ("the tapped", step), ("the next tapped", next) })
                if (s != null)
                    foreach (var tap in s._onStepAwake.Concat(s._onStepStart).OfType<SetReceiveInputTargetByKey>())
                        Add(why, tap._key);
        }
        return found;
    }

    /// <summary>
    /// The bubble picture's face (inside its rim and shadow), on the screen: found in the picture's own
    /// pixels, the light run across its middle, and stretched as the sliced picture is.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Face(RectTransform bubble)
    {
        var box = ScreenBox(bubble);
        if (bubble.GetComponent<Image>()?.sprite is not { texture: Texture2D texture } sprite)
            return box;
        bool Light(int x, int y)
        {
            var c = texture.GetPixel((int)sprite.rect.x + x, (int)sprite.rect.y + y);
            return c.a == 255 && c.r > 225 && c.g > 215 && c.b > 200;
        }
        int w = (int)sprite.rect.width, h = (int)sprite.rect.height;
        int left = Enumerable.Range(0, w).First(x => Light(x, h / 2)), right = w - 1 - Enumerable.Range(0, w).Reverse().First(x => Light(x, h / 2));
        int bottom = Enumerable.Range(0, h).First(y => Light(w / 2, y)), top = h - 1 - Enumerable.Range(0, h).Reverse().First(y => Light(w / 2, y));
        var scale = bubble.rect.height > 0 ? (box.Max.Y - box.Min.Y) / bubble.rect.height : 1f;
        return (box.Min + new Vector2(left, bottom) * scale, box.Max - new Vector2(right, top) * scale);
    }

    /// <summary>The screen boxes of a text's drawn glyphs.</summary>
    public static List<(Vector2 Min, Vector2 Max)> Glyphs(Text text)
    {
        var mesh = new VertexHelper();
        text.GetMesh(mesh);
        var stream = new List<UIVertex>();
        mesh.GetUIVertexStream(stream);
        var glyphs = new List<(Vector2, Vector2)>();
        for (var i = 0; i + 5 < stream.Count; i += 6)
        {
            var points = stream.Skip(i).Take(6).Select(v => RectTransformUtility.WorldToScreenPoint(null, text.rectTransform.TransformPoint(v.position))).ToArray();
            glyphs.Add((points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max)));
        }
        return glyphs;
    }

    /// <summary>Where a bubble's text leaves its face, or null when every glyph stands inside it (lines cut off count too).</summary>
    public static string? TextOutsideFace(GenericGuideItem bubble)
    {
        if (bubble.text is not { } text || string.IsNullOrWhiteSpace(text.text) || bubble.transform is not RectTransform rt)
            return null;
        var face = Face(rt);
        var glyphs = Glyphs(text);
        var outside = glyphs.Where(g => g.Min.X < face.Min.X - 0.5f || g.Min.Y < face.Min.Y - 0.5f || g.Max.X > face.Max.X + 0.5f || g.Max.Y > face.Max.Y + 0.5f).ToList();
        if (outside.Count > 0)
            return "glyph " + outside[0] + " outside " + face;
        var drawn = text.text.Count(c => !char.IsWhiteSpace(c));
        return glyphs.Count < drawn ? glyphs.Count + " of " + drawn + " characters drawn in " + face : null;
    }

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

        // What a bubble's text names and what this step and the next let the player tap stay in sight too.
        foreach (var (why, subject) in NamedAndNextTapped(ui))
        {
            var box = GuideBubbleClearance.ScreenBox(subject);
            foreach (var text in boxes)
                if (Overlap(text.Bubble, box))
                    yield return where + ": " + text.name + " " + text.Bubble + " over " + why + " " + subject.name + " " + box;
        }

        // Each bubble and button stands on the screen, and each text inside its bubble's face.
        foreach (var (name, box) in boxes)
            if (box.Min.X < 0 || box.Min.Y < 0 || box.Max.X > Screen.width || box.Max.Y > Screen.height)
                yield return where + ": " + name + " " + box + " leaves the screen";
        foreach (var bubble in ui.GetComponentsInChildren<GenericGuideItem>())
            if (TextOutsideFace(bubble) is { } outside)
                yield return where + ": the text of " + bubble.name + " runs out of its face: " + outside;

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
