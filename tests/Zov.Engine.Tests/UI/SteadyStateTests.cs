/*
 * Guards the per-frame cost of an idle interface: once a screen of layout, mask, images, text and
 * a fading group has settled, updating its canvases again must allocate nothing.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

public class SteadyStateTests
{
    [Fact]
    public void AnUnchangedScreenAllocatesNothingPerFrame()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Rect("panel", f.canvas.transform, Vector2.Zero, new Vector2(300, 600));
        var v = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        panel.gameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 40; i++)
        {
            var row = UiFixture.Rect("row" + i, panel, Vector2.Zero, new Vector2(280, 20));
            if (i % 2 == 0) row.gameObject.AddComponent<Image>();
            else row.gameObject.AddComponent<Text>().text = "Row " + i + " 你好";
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 20;
        }
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        // These frames keep the first layout and mesh building out of the measurement.
        f.Step(3);
        long used = Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 20; i++) UIRuntime.UpdateCanvases(force: false);
        });
        Assert.Equal(0, used);
        // An empty draw list would make the zero above meaningless.
        Assert.True(UIRuntime.DrawList.Vertices.Length > 0);
    }
}
