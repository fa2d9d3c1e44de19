/*
 * Checks that drawing and raycasting agree on order, clipping and group settings, for interface
 * elements, camera canvases and scene colliders. RaycastAt collects the hits under a screen point
 * front to back, and Names reduces them to object names so that a whole stack is compared at once.
 * Tests of drawing read the shared UIRuntime.DrawList or the calls recorded by the headless
 * device. These sources are static state, so a test builds its tree in a fixture and steps it
 * before looking. The canvas origin lies at screen pixel (360, 640), from which the expected
 * rectangles follow.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

public class DrawAndRaycastTests
{
    /// <summary>
    /// Needs a current event system, so it may only be called while a fixture is in use. The hits
    /// keep the order RaycastAll gives them, with the front-most at index 0.
    /// </summary>
    static List<RaycastResult> RaycastAt(Vector2 screen)
    {
        var es = EventSystem.current!;
        var data = new PointerEventData(es) { position = screen };
        var results = new List<RaycastResult>();
        es.RaycastAll(data, results);
        return results;
    }

    static List<string> Names(List<RaycastResult> r) => r.ConvertAll(x => x.gameObject!.name);

    [Fact]
    public void HierarchyThenSortOrderDecideFrontToBack()
    {
        using var f = new UiFixture();
        f.Add<Image>("back", Vector2.Zero, new Vector2(200, 200));
        var front = f.Add<Image>("front", Vector2.Zero, new Vector2(100, 100));
        // A second root canvas with a higher sorting order draws over the first.
        var topGo = new GameObject("Top", typeof(RectTransform));
        var top = topGo.AddComponent<Canvas>();
        top.sortingOrder = 5;
        f.Add<Image>("top", Vector2.Zero, new Vector2(50, 50), topGo.transform);
        // A nested canvas that overrides sorting below the first canvas's order draws behind it.
        var nested = f.Add<Image>("nestedHolder", new Vector2(0, 0), new Vector2(300, 300));
        // As the last sibling this image would be hit before "front" if hierarchy alone counted;
        // the sorting order of -1 sends it behind the whole first canvas.
        nested.raycastTarget = true;
        var nc = nested.gameObject.AddComponent<Canvas>();
        nc.overrideSorting = true;
        nc.sortingOrder = -1;
        f.Step();

        // All four cover the middle, so one ray meets them all: sorting order ranks the canvases,
        // then the later sibling wins inside a canvas.
        Assert.Equal(new[] { "top", "front", "back", "nestedHolder" }, Names(RaycastAt(f.Screen(Vector2.Zero))));
        // The search returns the first image in hierarchy order, which is "back"; a greater depth
        // means drawn later.
        Assert.True(front.depth > f.canvas.GetComponentInChildren<Image>()!.depth);
    }

    [Fact]
    public void RaycastSkipsNonTargetsInactiveAndNonBlockingGroups()
    {
        using var f = new UiFixture();
        var a = f.Add<Image>("a", Vector2.Zero, new Vector2(100, 100));
        var b = f.Add<Image>("b", Vector2.Zero, new Vector2(100, 100));
        var c = f.Add<Image>("c", Vector2.Zero, new Vector2(100, 100));
        var d = f.Add<Image>("d", Vector2.Zero, new Vector2(100, 100));
        // The three images over a are each ruled out for a different reason, leaving a as the only
        // hit.
        b.raycastTarget = false;
        c.gameObject.SetActive(false);
        d.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        f.Step();
        Assert.Equal(new[] { "a" }, Names(RaycastAt(f.Screen(Vector2.Zero))));
        // The images reach only to x 50, so this point misses even a.
        Assert.Empty(RaycastAt(f.Screen(new Vector2(60, 0))));
    }

    [Fact]
    public void RaycastPaddingWidensOrNarrowsTheHitAreaOnly()
    {
        using var f = new UiFixture();
        var a = f.Add<Image>("a", Vector2.Zero, new Vector2(100, 100));
        f.Step();
        // 60 is outside the drawn 100 x 100, 40 inside.
        Assert.Empty(RaycastAt(f.Screen(new Vector2(60, 0))));
        // The components are left, bottom, right and top, and a negative one moves its edge
        // outwards. The sides go from 50 to 70, so x 60 now hits on both, while y 60 still misses.
        // No step is needed for the change to count.
        a.raycastPadding = new Vector4(-20, 0, -20, 0);
        Assert.Equal(new[] { "a" }, Names(RaycastAt(f.Screen(new Vector2(60, 0)))));
        Assert.Equal(new[] { "a" }, Names(RaycastAt(f.Screen(new Vector2(-60, 0)))));
        Assert.Empty(RaycastAt(f.Screen(new Vector2(0, 60))));
        // Lowers the top edge from 50 to 35, so y 40 misses; the bottom edge stays at -50, so y
        // -40 still hits.
        a.raycastPadding = new Vector4(0, 0, 0, 15);
        Assert.Empty(RaycastAt(f.Screen(new Vector2(0, 40))));
        Assert.Equal(new[] { "a" }, Names(RaycastAt(f.Screen(new Vector2(0, -40)))));
    }

    [Fact]
    public void GroupThatIgnoresParentsBlocksAgain()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Rect("panel", f.canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var g = panel.gameObject.AddComponent<CanvasGroup>();
        g.blocksRaycasts = false;
        g.alpha = 0.5f;
        var inner = f.Add<Image>("inner", Vector2.Zero, new Vector2(100, 100), panel);
        var own = inner.gameObject.AddComponent<CanvasGroup>();
        f.Step();
        // The group on inner blocks by default, yet the parent that does not block overrules it
        // until the link to parents is cut.
        Assert.Empty(RaycastAt(f.Screen(Vector2.Zero)));
        own.ignoreParentGroups = true;
        f.Step();
        Assert.Single(RaycastAt(f.Screen(Vector2.Zero)));
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTree()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Rect("outer", f.canvas.transform, Vector2.Zero, new Vector2(300, 300));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var mid = UiFixture.Rect("mid", outer, Vector2.Zero, new Vector2(300, 300));
        mid.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(10, 10), mid);
        img.color = new Color(1, 1, 1, 0.8f);
        f.Step();
        var v = UIRuntime.DrawList.Vertices;
        // Four vertices mean that the image's quad is all that was drawn, so v[0] is one of its
        // corners. The group alpha is multiplied into the vertex colours.
        Assert.Equal(4, v.Length);
        Assert.Equal((byte)51, v[0].color.a); // 204 × 0.25
    }

    [Fact]
    public void RectMaskClipsDrawingAndRaycasts()
    {
        using var f = new UiFixture();
        var view = UiFixture.Rect("view", f.canvas.transform, Vector2.Zero, new Vector2(100, 100));
        view.gameObject.AddComponent<RectMask2D>();
        f.Add<Image>("big", Vector2.Zero, new Vector2(400, 400), view);
        f.Add<Image>("outside", new Vector2(300, 0), new Vector2(50, 50), view);
        f.Step();
        var batches = UIRuntime.DrawList.Batches;
        // Both images lie under the same mask and may not need more than one batch. The mask is
        // 100 wide around pixel (360, 640), hence 360 - 50 = 310 and 640 - 50 = 590.
        Assert.Equal(1, batches.Length);
        Assert.True(batches[0].clip);
        Assert.Equal(new Rect(310, 590, 100, 100), batches[0].clipRect);
        // At x 80 the ray is inside "big", which reaches to 200, but beyond the mask's edge at 50;
        // x 40 is inside both.
        Assert.Empty(RaycastAt(f.Screen(new Vector2(80, 0))));
        Assert.Single(RaycastAt(f.Screen(new Vector2(40, 0))));
    }

    [Fact]
    public void SceneCollidersAreHitThroughTheCameraBehindTheInterface()
    {
        using var f = new UiFixture();
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6.4f;
        camGo.AddComponent<Physics2DRaycaster>();
        var item = new GameObject("item");
        item.transform.position = new Vector3(1, 1, 0);
        item.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var round = new GameObject("round");
        round.transform.position = new Vector3(1, 1, 0);
        round.AddComponent<CircleCollider2D>().radius = 0.2f;
        f.Step();
        // This point is about 0.14 from the centre (1, 1), within the circle's radius of 0.2 and
        // the box, which spans 0.5 to 1.5.
        var screen = cam.WorldToScreenPoint(new Vector3(1.1f, 1.1f, 0));
        var p = new Vector2(screen.X, screen.Y);
        var names = Names(RaycastAt(p));
        // Both colliders share a position, so the test asks only that they are present and not
        // which comes first.
        Assert.Contains("item", names);
        Assert.Contains("round", names);
        // About 0.57 from the centre: outside the circle but still in the box.
        var edge = cam.WorldToScreenPoint(new Vector3(1.4f, 1.4f, 0));
        Assert.Equal(new[] { "item" }, Names(RaycastAt(new Vector2(edge.X, edge.Y))));

        // An interface element over the same point comes first.
        var local = p - new Vector2(360, 640);
        f.Add<Image>("hud", local, new Vector2(20, 20));
        f.Step();
        Assert.Equal("hud", Names(RaycastAt(p))[0]);
    }
}

public class CanvasRenderingTests
{
    [Fact]
    public void PipelineDrawsCameraCanvasesWithTheirCameraAndOverlayLast()
    {
        using var f = new UiFixture();
        var device = (Zov.Engine.Rendering.HeadlessDevice)Graphics.device;
        var camGo = new GameObject("UI Camera");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        var camCanvasGo = new GameObject("World UI", typeof(RectTransform));
        var camCanvas = camCanvasGo.AddComponent<Canvas>();
        camCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        camCanvas.worldCamera = cam;
        var inCam = UiFixture.Rect("inCam", camCanvasGo.transform, new Vector2(100, 0), new Vector2(20, 20)).gameObject.AddComponent<Image>();
        var view = UiFixture.Rect("view", f.canvas.transform, Vector2.Zero, new Vector2(100, 100));
        view.gameObject.AddComponent<RectMask2D>();
        f.Add<Image>("clipped", Vector2.Zero, new Vector2(50, 50), view);
        f.Step();

        // The camera canvas fills the camera's view: 1280 px over 10 world units.
        Assert.Equal(10f / 1280f, camCanvas.transform.localScale.X, 6);
        // The element's centre is at 360 + 100 = 460 and 640, less half its size of 20. Rounding
        // takes away the float error of going through world units and back.
        var r = RectTransformUtility.ScreenRect(inCam.rectTransform, cam);
        Assert.Equal(new Rect(450, 630, 20, 20), new Rect(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height)));

        // Discards the calls recorded so far, so that the count covers this one Render.
        device.ClearRecords();
        RenderPipeline.Render();
        var calls = device.drawCalls;
        Assert.Equal(2, calls.Count);
        // The camera canvas has no mask and so no scissor; the overlay follows with its mask
        // rectangle in pixels.
        Assert.Null(calls[0].scissor);
        Assert.Equal(450, calls[0].vertices[0].position.X, 2);
        Assert.Equal(new RectInt(310, 590, 100, 100), calls[1].scissor);

        // Hits on the camera canvas come from the same placement.
        var es = EventSystem.current!;
        var hits = new List<RaycastResult>();
        // The middle of inCam. The masked overlay view ends at x 410, so it cannot catch this ray
        // first.
        es.RaycastAll(new PointerEventData(es) { position = new Vector2(460, 640) }, hits);
        Assert.Equal("inCam", hits[0].gameObject!.name);
        Assert.Same(cam, hits[0].eventCamera);
    }
}
