/*
 * Keeps the registered canvases and graphics and turns them into one frame's triangles and raycast
 * data. The first registration hooks an update after the late updates, and the render callbacks
 * that submit its result. An update steps tints, sizes the root canvases, rebuilds dirty layouts,
 * then dirty meshes, and last the draw list, so that later steps use what earlier ones settled.
 * The draw list comes from sorting the canvases into groups and walking each group's transforms,
 * parents before children, passing placement, alpha and clipping down. The lists and counters are
 * static and shared by these steps.
 */
using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>
/// Runs the interface once per frame after the late updates: canvas scaling, layout, mesh
/// rebuilds and the draw list, which the render pipeline then draws over the scene.
/// </summary>
public static class UIRuntime
{
    /// <summary>
    /// Registration order breaks ties between canvases of equal camera depth and sorting order, so
    /// one that leaves and registers again draws last among its equals.
    /// </summary>
    static readonly List<Canvas> sCanvases = new(16);
    static readonly List<Graphic> sGraphics = new(512);
    static readonly List<Graphic> sTints = new(16);
    static readonly UIDrawList sDrawList = new();
    static readonly List<RaycastEntry> sRaycastEntries = new(512);
    static Group[] sGroups = new Group[16];
    static int sGroupCount;
    static int sLastBuildFrame = -1;
    static int sDrawCounter;
    static bool sHooked;

    /// <summary>The draw list of the last update.</summary>
    public static UIDrawList DrawList => sDrawList;

    internal static List<RaycastEntry> RaycastEntries => sRaycastEntries;

    internal static int LastBuildFrame => sLastBuildFrame;

    internal struct RaycastEntry
    {
        public Graphic graphic;
        public Canvas canvas;
        /// <summary>
        /// Placement from local to screen: x' = a*x + c*y + tx and y' = b*x + d*y + ty.
        /// </summary>
        public float a, b, c, d, tx, ty;
        public bool clip;
        public Rect clipRect;
        public int depth;

        /// <summary>Maps a screen point into the graphic's local plane; false when the placement is degenerate.</summary>
        public readonly bool ToLocal(Vector2 screen, out Vector2 local)
        {
            // Inverts the placement: with a = d = 2, b = c = 0, tx = 100 and ty = 50, the point
            // (140, 70) becomes (20, 10). The determinant is near zero when the graphic is scaled
            // flat, and then there is no inverse.
            float det = a * d - b * c;
            if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
            float sx = screen.X - tx, sy = screen.Y - ty;
            local = new Vector2((sx * d - sy * c) / det, (sy * a - sx * b) / det);
            return true;
        }
    }

    struct Group
    {
        public Canvas canvas;
        public bool overlay;
        public float cameraDepth;
        public int order;
        public int seq;
    }

    static void EnsureHooked()
    {
        // The flag keeps the handlers from being added once per registered canvas or graphic;
        // Reset clears it, so the next registration hooks again.
        if (sHooked) return;
        sHooked = true;
        EngineLoop.AddFrameHook(FramePhase.PostLateUpdate, OnPostLateUpdate);
        RenderPipeline.cameraHook += OnCameraRender;
        RenderPipeline.overlayHook += OnOverlayRender;
    }

    static void OnCameraRender(Camera cam) => sDrawList.Submit(cam);

    static void OnOverlayRender() => sDrawList.Submit(null);

    static void OnPostLateUpdate() => UpdateCanvases(force: false);

    internal static void Register(Canvas c)
    {
        EnsureHooked();
        if (!sCanvases.Contains(c)) sCanvases.Add(c);
        EventSystem.EnsureExists();
    }

    internal static void Unregister(Canvas c) => sCanvases.Remove(c);

    internal static void Register(Graphic g)
    {
        EnsureHooked();
        sGraphics.Add(g);
    }

    internal static void Unregister(Graphic g)
    {
        int i = sGraphics.LastIndexOf(g);
        if (i < 0) return;
        int last = sGraphics.Count - 1;
        // Fills the gap with the last entry, which changes the order of the list. Drawing order
        // does not depend on it, as that comes from the transform walk.
        sGraphics[i] = sGraphics[last];
        sGraphics.RemoveAt(last);
    }

    internal static void AddTintAnimation(Graphic g)
    {
        EnsureHooked();
        sTints.Add(g);
    }

    internal static void MarkGraphicsDirty() { }

    internal static void NotifyRectChanged(RectTransform rt) => LayoutRebuilder.OnRectChanged(rt);

    /// <summary>Forgets every canvas and graphic (the engine's state was reset).</summary>
    public static void Reset()
    {
        sCanvases.Clear();
        sGraphics.Clear();
        sTints.Clear();
        sRaycastEntries.Clear();
        sDrawList.Clear();
        sGroupCount = 0;
        sLastBuildFrame = -1;
        // If the two render handlers stayed subscribed, the next EnsureHooked would add them again
        // and each batch would be drawn twice.
        if (sHooked)
        {
            RenderPipeline.cameraHook -= OnCameraRender;
            RenderPipeline.overlayHook -= OnOverlayRender;
        }
        sHooked = false;
        LayoutRebuilder.Reset();
        EventSystem.ResetStatics();
        Tweening.Tweens.Reset();
        Animator.ResetAll();
        SkeletonAnimation.ResetAll();
    }

    /// <summary>Brings the raycast data up to date when it was not built this frame or the last.</summary>
    internal static void EnsureRecent()
    {
        // Data from the previous frame is still accepted: at frame 10 a build from frame 9 stands,
        // and one from frame 8 is redone.
        if (sLastBuildFrame < 0 || sLastBuildFrame < Time.frameCount - 1) UpdateCanvases(force: true);
    }

    /// <summary>Scaling, layout, mesh rebuilds and the draw list.</summary>
    public static void UpdateCanvases(bool force)
    {
        // Runs backwards so that removing an entry does not skip another. A tint leaves the list
        // when its graphic is gone or StepTint returns false.
        for (int i = sTints.Count - 1; i >= 0; i--)
        {
            var g = sTints[i];
            if (!g.IsAlive() || !g.StepTint()) sTints.RemoveAt(i);
        }

        float sw = Screen.width, sh = Screen.height;
        for (int i = 0; i < sCanvases.Count; i++)
        {
            var c = sCanvases[i];
            if (!c.IsAlive() || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var scaler = c.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.isActiveAndEnabled) scaler.Apply(c, sw, sh);
            c.DriveRootRect(sw, sh);
        }

        LayoutRebuilder.RebuildDirty();

        for (int i = 0; i < sGraphics.Count; i++)
        {
            var g = sGraphics[i];
            try { g.RebuildIfDirty(); }
            catch (Exception e) { Debug.LogException(e); g.verticesDirty = false; }
        }

        BuildDrawList();
        sLastBuildFrame = Time.frameCount;
    }

    static void BuildDrawList()
    {
        sDrawList.Clear();
        sRaycastEntries.Clear();
        sDrawCounter = 0;
        sGroupCount = 0;
        for (int i = 0; i < sCanvases.Count; i++)
        {
            var c = sCanvases[i];
            if (!c.IsAlive() || !c.isActiveAndEnabled) continue;
            var parent = c.FindParentCanvas();
            // A nested canvas without its own sorting is reached by the walk of the group above
            // it; listing it here too would draw it twice.
            if (parent != null && !c.overrideSorting) continue;
            var root = parent == null ? c : c.rootCanvas;
            // A canvas in a camera mode but without a camera also gets null here, and so sorts and
            // draws as an overlay.
            var cam = root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.EventCamera;
            if (sGroupCount == sGroups.Length) Array.Resize(ref sGroups, sGroups.Length * 2);
            sGroups[sGroupCount++] = new Group
            {
                canvas = c,
                overlay = cam == null,
                cameraDepth = cam?.depth ?? 0f,
                order = c.sortingOrder,
                seq = i,
            };
        }
        // Insertion sort: few groups, stable, no allocation.
        for (int i = 1; i < sGroupCount; i++)
        {
            var g = sGroups[i];
            int j = i - 1;
            while (j >= 0 && Compare(sGroups[j], g) > 0) { sGroups[j + 1] = sGroups[j]; j--; }
            sGroups[j + 1] = g;
        }
        for (int i = 0; i < sGroupCount; i++)
        {
            var c = sGroups[i].canvas;
            var root = c.rootCanvas;
            sDrawList.BeginSection(root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.EventCamera);
            DrawGroup(c);
            sDrawList.EndSection();
        }
    }

    /// <summary>
    /// Camera groups come before overlay groups whatever their sorting order: a camera canvas of
    /// order 100 still draws under an overlay of order -5. The differing seq values settle the
    /// remaining ties.
    /// </summary>
    static int Compare(in Group x, in Group y)
    {
        if (x.overlay != y.overlay) return x.overlay ? 1 : -1;
        if (!x.overlay && x.cameraDepth != y.cameraDepth) return x.cameraDepth.CompareTo(y.cameraDepth);
        if (x.order != y.order) return x.order.CompareTo(y.order);
        return x.seq.CompareTo(y.seq);
    }

    static void DrawGroup(Canvas canvas)
    {
        var root = canvas.rootCanvas;
        Matrix4x4 worldToScreen = WorldToScreen(root);
        Transform t = canvas.transform;
        var parentM = Matrix4x4.Identity;
        float alpha = 1f;
        bool blocks = true;
        bool clip = false;
        Rect clipRect = default;
        if (t.parent != null)
        {
            // Start from the placement, alpha and clipping of everything above this canvas.
            parentM = ComposeToWorld(t.parent);
            alpha = InheritedAlpha(t.parent);
            blocks = CanvasGroup.AllowsRaycasts(t.parent);
            InheritedClip(t.parent, worldToScreen, ref clip, ref clipRect);
        }
        // Vectors are rows here, so the matrix on the left applies first: parent space to world,
        // then world to screen.
        Walk(t, parentM * worldToScreen, alpha, blocks, clip, clipRect, canvas, canvas);
    }

    static Matrix4x4 ComposeToWorld(Transform t)
    {
        var m = Local(t);
        for (var p = t.parent; p != null; p = p.parent) m *= Local(p);
        return m;
    }

    static float InheritedAlpha(Transform? t)
    {
        float a = 1f;
        for (; t != null; t = t.parent)
        {
            if (t is RectTransform rt && rt.uiGroup is { } g && g.isActiveAndEnabled)
            {
                a *= g.alpha;
                // A group that ignores its parents still counts itself, then ends the climb: 0.5
                // under a parent of 0.4 gives 0.5 instead of 0.2.
                if (g.ignoreParentGroups) break;
            }
        }
        return a;
    }

    static void InheritedClip(Transform? t, in Matrix4x4 worldToScreen, ref bool clip, ref Rect clipRect)
    {
        for (; t != null; t = t.parent)
        {
            if (t is not RectTransform rt) continue;
            bool has = (rt.uiRectMask != null && rt.uiRectMask.isActiveAndEnabled) || (rt.uiMask != null && rt.uiMask.isActiveAndEnabled);
            if (!has) continue;
            var m = ComposeToWorld(rt) * worldToScreen;
            var r = ScreenBounds(rt.rect, m);
            // The clip is the part common to the enabled masks above, so a further mask can narrow
            // it but not widen it.
            clipRect = clip ? Intersect(clipRect, r) : r;
            clip = true;
        }
    }

    /// <summary>Maps canvas world space to screen pixels: identity for overlay, the camera's projection otherwise.</summary>
    internal static Matrix4x4 WorldToScreen(Canvas root)
    {
        var cam = root.EventCamera;
        if (cam == null || !cam.IsAlive()) return Matrix4x4.Identity;
        // Projects the origin and one step along x and y, and uses the differences as the axes: at
        // 100 pixels per unit with the origin at (640, 360), the world point (2, 1) lands on (840,
        // 460). World z does not move the result.
        var o = cam.WorldToScreenPoint(Vector3.Zero);
        var ex = cam.WorldToScreenPoint(Vector3.UnitX) - o;
        var ey = cam.WorldToScreenPoint(Vector3.UnitY) - o;
        return new Matrix4x4(
            ex.X, ex.Y, 0, 0,
            ey.X, ey.Y, 0, 0,
            0, 0, 1, 0,
            o.X, o.Y, 0, 1);
    }

    internal static Matrix4x4 Local(Transform t)
    {
        var s = t.localScale;
        var r = t.localRotation;
        var p = t.localPosition;
        if (r.IsIdentity)
            return new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, p.X, p.Y, p.Z, 1);
        var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r);
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    static Rect ScreenBounds(in Rect r, in Matrix4x4 m)
    {
        // Moves the four corners to the screen and boxes them, so a mirrored or turned rectangle
        // does not give a negative size. A 100 by 100 square turned by 45 degrees gives a box
        // about 141 wide.
        float x0 = r.x, y0 = r.y, x1 = r.x + r.width, y1 = r.y + r.height;
        float ax = x0 * m.M11 + y0 * m.M21 + m.M41, ay = x0 * m.M12 + y0 * m.M22 + m.M42;
        float bx = x0 * m.M11 + y1 * m.M21 + m.M41, by = x0 * m.M12 + y1 * m.M22 + m.M42;
        float cx = x1 * m.M11 + y1 * m.M21 + m.M41, cy = x1 * m.M12 + y1 * m.M22 + m.M42;
        float dx = x1 * m.M11 + y0 * m.M21 + m.M41, dy = x1 * m.M12 + y0 * m.M22 + m.M42;
        float minX = MathF.Min(MathF.Min(ax, bx), MathF.Min(cx, dx)), maxX = MathF.Max(MathF.Max(ax, bx), MathF.Max(cx, dx));
        float minY = MathF.Min(MathF.Min(ay, by), MathF.Min(cy, dy)), maxY = MathF.Max(MathF.Max(ay, by), MathF.Max(cy, dy));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    internal static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        // Rectangles that do not meet give size 0, not a negative one: 0 to 10 and 20 to 30 give x
        // 20 and width 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static bool Overlaps(in Rect a, in Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>
    /// Draws one transform and then its children, so children cover their parents and later
    /// siblings cover earlier ones. alpha, blocks, clip and clipRect are passed by value, so what a
    /// branch sets does not leak into its siblings.
    /// </summary>
    static void Walk(Transform t, in Matrix4x4 parentM, float alpha, bool blocks, bool clip, Rect clipRect, Canvas groupCanvas, Canvas canvas)
    {
        if (!t.gameObject.activeSelf) return;
        var rt = t as RectTransform;
        if (rt != null)
        {
            var nc = rt.uiCanvas;
            // groupCanvas is left out of the test, as it would otherwise end its own walk here
            // when it overrides sorting.
            if (nc != null && !ReferenceEquals(nc, groupCanvas) && nc.isActiveAndEnabled)
            {
                if (nc.overrideSorting) return; // drawn as its own group
                canvas = nc;
            }
            if (rt.ParentChanged) rt.Refresh();
        }
        var m = Local(t) * parentM;
        if (rt != null)
        {
            var g = rt.uiGroup;
            if (g != null && g.isActiveAndEnabled)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            }
            var graphic = rt.uiGraphic;
            bool drawSelf = true;
            var mask = rt.uiMask;
            if (mask != null && mask.isActiveAndEnabled) drawSelf = mask.showMaskGraphic;
            if (graphic != null && graphic.isActiveAndEnabled)
                Emit(graphic, rt, m, alpha, blocks, clip, clipRect, canvas, drawSelf);
            if ((rt.uiRectMask != null && rt.uiRectMask.isActiveAndEnabled) || (mask != null && mask.isActiveAndEnabled))
            {
                var r = ScreenBounds(rt.rect, m);
                // Set after Emit, so a mask clips its children but not its own graphic.
                clipRect = clip ? Intersect(clipRect, r) : r;
                clip = true;
            }
        }
        int n = t.childCount;
        for (int i = 0; i < n; i++) Walk(t.GetChild(i), m, alpha, blocks, clip, clipRect, groupCanvas, canvas);
    }

    static void Emit(Graphic g, RectTransform rt, in Matrix4x4 m, float alpha, bool blocks, bool clip, in Rect clipRect, Canvas canvas, bool draw)
    {
        g.depth = sDrawCounter++;
        // Entries are added before the tests for hidden mask graphics, clipping, alpha and empty
        // meshes, so a graphic that draws nothing can still be hit.
        if (g.raycastTarget && blocks)
        {
            sRaycastEntries.Add(new RaycastEntry
            {
                graphic = g, canvas = canvas,
                a = m.M11, b = m.M12, c = m.M21, d = m.M22, tx = m.M41, ty = m.M42,
                clip = clip && g.maskable, clipRect = clipRect, depth = g.depth,
            });
        }
        if (!draw) return;
        bool useClip = clip && g.maskable;
        if (useClip)
        {
            var bounds = ScreenBounds(rt.rect, m);
            // Skips a graphic wholly outside the clip. One whose rectangle has no size is kept,
            // since its mesh may still have extent.
            if (!Overlaps(bounds, clipRect) && !(bounds.width == 0 && bounds.height == 0)) return;
        }
        if (g.verticesDirty) g.RebuildIfDirty();
        var mesh = g.mesh;
        int vc = mesh.currentVertCount, ic = mesh.currentIndexCount;
        if (ic == 0) return;
        var tint = g.tint;
        float ka = tint.a * Mathf.Clamp01(alpha);
        if (ka <= 0f) return;
        var dl = sDrawList;
        // Growing replaces the arrays, so this must come before dl.vertices is read. It also makes
        // room for the indices AppendIndices writes.
        dl.Ensure(vc, ic);
        var verts = mesh.Vertices;
        int baseV = dl.vertexCount;
        bool plain = ka >= 1f && tint.r >= 1f && tint.g >= 1f && tint.b >= 1f;
        var outV = dl.vertices;
        for (int i = 0; i < vc; i++)
        {
            ref readonly var v = ref verts[i];
            ref var o = ref outV[baseV + i];
            float x = v.position.X, y = v.position.Y, z = v.position.Z;
            o.position = new Vector2(x * m.M11 + y * m.M21 + z * m.M31 + m.M41, x * m.M12 + y * m.M22 + z * m.M32 + m.M42);
            o.uv = new Vector2(v.uv0.X, v.uv0.Y);
            if (plain) o.color = v.color;
            else
            {
                var c = v.color;
                o.color = new Color32(
                    (byte)(c.r * Mathf.Clamp01(tint.r) + 0.5f),
                    (byte)(c.g * Mathf.Clamp01(tint.g) + 0.5f),
                    (byte)(c.b * Mathf.Clamp01(tint.b) + 0.5f),
                    (byte)(c.a * ka + 0.5f));
            }
        }
        dl.vertexCount += vc;

        var material = g.materialForRendering;
        var idx = mesh.Indices;
        var runs = g.textureRuns;
        if (runs == null || runs.Count == 0) AppendIndices(dl, g.mainTexture, material, useClip, clipRect, idx, 0, ic, baseV, vc);
        else
        {
            for (int r = 0; r < runs.Count; r++)
            {
                int from = runs[r].indexStart;
                // A run ends where the next begins: starts 0 and 12 with 18 indices give 0 to 12
                // and 12 to 18.
                int to = r + 1 < runs.Count ? runs[r + 1].indexStart : ic;
                if (to > ic) to = ic;
                if (to > from) AppendIndices(dl, runs[r].texture, material, useClip, clipRect, idx, from, to, baseV, vc);
            }
        }
    }

    static void AppendIndices(UIDrawList dl, Texture? tex, Material material, bool useClip, in Rect clipRect,
        ReadOnlySpan<int> idx, int from, int to, int baseV, int vc)
    {
        ref var b = ref dl.UseState(tex, material, useClip, clipRect, vc);
        // UseState starts a batch at dl.vertexCount, which already includes this mesh, so an empty
        // batch is moved back to the mesh's first vertex.
        if (b.vertexCount == 0) b.vertexStart = baseV;
        // Indices count from the batch's first vertex: a mesh at vertex 140 in a batch from 100
        // gets an offset of 40, so its index 3 becomes 43, and its 8 vertices bring the batch to
        // 48.
        int rel = baseV - b.vertexStart;
        int newEnd = rel + vc;
        if (newEnd > b.vertexCount) b.vertexCount = newEnd;
        var outI = dl.indices;
        int start = dl.indexCount;
        for (int i = from; i < to; i++) outI[start + i - from] = (ushort)(rel + idx[i]);
        dl.indexCount += to - from;
        b.indexCount += to - from;
    }
}

/// <summary>A stretch of a mesh's index list drawn with one texture (text glyphs from several atlases).</summary>
public struct TextureRun
{
    /// <summary>
    /// The end is not stored, so runs must be listed by rising start.
    /// </summary>
    public int indexStart;
    public Texture? texture;
    public TextureRun(int indexStart, Texture? texture) { this.indexStart = indexStart; this.texture = texture; }
}
