/*
 * Checks the arithmetic that links anchors, pivot, offsets and size to a rectangle's local, world
 * and screen positions, and how a canvas takes its scale. Most tests read properties straight
 * after setting them, without stepping a frame, so the values must be right on demand. A step is
 * run where the canvas scaler or the draw list has to take effect. The expected numbers rest on a
 * 720 by 1280 screen centred at (360, 640).
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

public class RectTransformTests
{
    [Fact]
    public void StretchedChildFollowsParentResize()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Rect("parent", f.canvas.transform, Vector2.Zero, new Vector2(400, 300));
        var child = UiFixture.Rect("child", parent, Vector2.Zero, Vector2.Zero);
        // With the anchors at opposite corners the offsets become insets from the parent's edges.
        // They are set after the anchors because they are measured from them.
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        // The width is 400 - 10 - 30 = 360 and the height 300 - 20 - 40 = 240. The centred pivot
        // puts the rectangle's origin at minus half of each.
        Assert.Equal(new Rect(-180, -120, 360, 240), child.rect);

        parent.sizeDelta = new Vector2(200, 100);
        var r = child.rect;
        Assert.Equal(160, r.width, 3);
        Assert.Equal(40, r.height, 3);
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        // The child's centre sits between its insets: x (-100+10 .. 100-30), y (-50+20 .. 50-40).
        Assert.Equal(-10, child.localPosition.X, 3);
        Assert.Equal(-10, child.localPosition.Y, 3);
    }

    [Fact]
    public void CornerAnchoredChildKeepsItsDistanceToTheCorner()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Rect("parent", f.canvas.transform, Vector2.Zero, new Vector2(400, 300));
        var child = UiFixture.Rect("child", parent, Vector2.Zero, new Vector2(50, 50));
        child.anchorMin = child.anchorMax = new Vector2(1, 1);
        child.pivot = new Vector2(1, 1);
        child.anchoredPosition = new Vector2(-10, -10);
        // The parent's upper right corner is at (200, 150) from its centre, and 10 in from there
        // is (190, 140). After the resize the corner is at (300, 250).
        Assert.Equal(new Vector3(190, 140, 0), child.localPosition);
        parent.sizeDelta = new Vector2(600, 500);
        Assert.Equal(new Vector3(290, 240, 0), child.localPosition);
        Assert.Equal(new Vector2(-10, -10), child.anchoredPosition);
    }

    [Fact]
    public void MovingLocalPositionMovesAnchoredPosition()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Rect("parent", f.canvas.transform, Vector2.Zero, new Vector2(400, 300));
        var child = UiFixture.Rect("child", parent, Vector2.Zero, new Vector2(50, 50));
        child.anchorMin = child.anchorMax = Vector2.Zero;
        child.anchoredPosition = new Vector2(25, 25);
        child.localPosition = new Vector3(0, 0, 0);
        // The anchor is the parent's lower left corner, (-200, -150), so a child at the parent's
        // centre lies (200, 150) from it.
        Assert.Equal(new Vector2(200, 150), child.anchoredPosition);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndWorldCorners()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect("r", f.canvas.transform, new Vector2(100, 0), new Vector2(10, 10));
        // Resizing keeps the pivot in place, so the rectangle grows evenly around its centre at
        // screen point (460, 640).
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 200);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Overlay canvas: world units are screen pixels, the canvas centre is the screen centre.
        Assert.Equal(new Vector3(360, 600, 0), c[0]);
        Assert.Equal(new Vector3(360, 680, 0), c[1]);
        Assert.Equal(new Vector3(560, 680, 0), c[2]);
        Assert.Equal(new Vector3(560, 600, 0), c[3]);
    }

    [Theory]
    [InlineData(720, 1280, 1080, 1920, 0f, 0.6667f)]
    [InlineData(720, 1280, 1080, 1920, 1f, 0.6667f)]
    [InlineData(1280, 720, 1920, 1080, 0f, 0.6667f)]
    [InlineData(720, 1280, 720, 720, 0f, 1f)]
    [InlineData(720, 1280, 720, 720, 1f, 1.7778f)]
    [InlineData(720, 1280, 720, 720, 0.5f, 1.3333f)]
    public void ScalerMatchesWidthOrHeight(int sw, int sh, int rw, int rh, float match, float expected)
    {
        using var f = new UiFixture();
        var scaler = f.canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(rw, rh);
        scaler.matchWidthOrHeight = match;
        // Match 0 uses the width ratio and 1 the height ratio. Halfway is their geometric mean:
        // ratios 1 and 1.7778 give 1.3333, where a plain average would give 1.3889.
        Assert.Equal(expected, scaler.ComputeScaleFactor(sw, sh), 3);
    }

    [Fact]
    public void RootCanvasCoversTheScreenAtItsScale()
    {
        using var f = new UiFixture();
        var scaler = f.canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        // The step applies the scaler: 720 / 1080 = 0.6667, so the canvas measures 1080 by 1920 in
        // its own units.
        f.Step();
        Assert.Equal(1080, f.canvasRect.rect.width, 2);
        Assert.Equal(1920, f.canvasRect.rect.height, 2);
        Assert.Equal(0.6667f, f.canvasRect.localScale.X, 3);
        Assert.Equal(new Vector3(360, 640, 0), f.canvasRect.position);
    }

    [Fact]
    public void ScreenPointToLocalPoint()
    {
        using var f = new UiFixture(scale: 2f);
        f.Step();
        var rt = UiFixture.Rect("r", f.canvas.transform, new Vector2(50, 0), new Vector2(100, 100));
        // The rectangle's centre is at 360 + 50 * 2 = 460, so the point is 0 across and 20 pixels
        // up, which is 10 units.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(360 + 100, 640 + 20), null, out var local));
        Assert.Equal(0, local.X, 3);
        Assert.Equal(10, local.Y, 3);
        // Half the width is 100 pixels at scale 2, which puts the right edge at 560: 559 is inside
        // and 561 outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(360 + 199, 640), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(360 + 201, 640), null));
    }

    [Fact]
    public void InstantiatedPanelKeepsItsRectangle()
    {
        using var f = new UiFixture();
        var template = new GameObject("Panel", typeof(RectTransform));
        var trt = (RectTransform)template.transform;
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.sizeDelta = new Vector2(-20, -20);
        template.AddComponent<Image>();
        var copy = EngineObject.Instantiate(template, f.canvas.transform);
        var rt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(-20, -20), rt.sizeDelta);
        // Stretched over the 720-wide canvas, a size delta of -20 leaves 700.
        Assert.Equal(700, rt.rect.width, 3);
        f.Step();
        Assert.NotSame(template.GetComponent<Image>(), copy.GetComponent<Image>());
        // The template has no canvas above it, so only the copy is drawn.
        Assert.Equal(1, UIRuntime.DrawList.Batches.Length);
    }
}
