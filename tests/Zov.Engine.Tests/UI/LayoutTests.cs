/*
 * Checks the layout groups and the content size fitter by building a small tree, stepping a frame
 * and reading the sizes and positions that result. Child supplies the elements of the row and
 * column tests, a rectangle whose LayoutElement states the size it wants. Positions are measured
 * from the middle of the parent with y pointing up, so an expected value starts at a parent's edge
 * and adds padding, the elements before it and half the element's own size.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The rectangle starts at 10 × 10, unlike the preferred sizes, so a match shows that the group
    /// did the sizing. With flexW left at -1 a child takes no share of the spare width.
    /// </summary>
    static RectTransform Child(Transform parent, string name, float prefW, float prefH, float flexW = -1)
    {
        var rt = UiFixture.Rect(name, parent, Vector2.Zero, new Vector2(10, 10));
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        le.flexibleWidth = flexW;
        return rt;
    }

    [Fact]
    public void HorizontalGroupPlacesChildrenWithPaddingSpacingAndFlexibleRoom()
    {
        using var f = new UiFixture();
        var row = UiFixture.Rect("row", f.canvas.transform, Vector2.Zero, new Vector2(400, 100));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 20;
        // If expansion were forced, a would also receive spare width and not stay at its preferred
        // 100.
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        var a = Child(row, "a", 100, 50);
        var b = Child(row, "b", 50, 30, flexW: 1);
        var hidden = Child(row, "hidden", 70, 70);
        // Takes the child out of the sum altogether: it adds neither width nor spacing and keeps
        // its own 10.
        hidden.GetComponent<LayoutElement>()!.ignoreLayout = true;
        f.Step();
        // a: 100 wide at x 10; b takes the rest: 400 - 20 padding - 20 spacing - 100 = 260.
        Assert.Equal(100, a.rect.width, 3);
        Assert.Equal(260, b.rect.width, 3);
        // From the left edge at -200, padding and half of a give -140; b's centre comes out at 60.
        Assert.Equal(-200 + 10 + 50, a.localPosition.X, 3);
        Assert.Equal(-200 + 10 + 100 + 20 + 130, b.localPosition.X, 3);
        // Upper-left alignment: top padding 5.
        Assert.Equal(50 - 5 - 25, a.localPosition.Y, 3);
        Assert.Equal(10, hidden.rect.width, 3);
    }

    [Fact]
    public void VerticalGroupReflowsWhenAChildIsHidden()
    {
        using var f = new UiFixture();
        var col = UiFixture.Rect("col", f.canvas.transform, Vector2.Zero, new Vector2(100, 400));
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        var a = Child(col, "a", 100, 50);
        var b = Child(col, "b", 100, 60);
        var c = Child(col, "c", 100, 70);
        f.Step();
        // From the top edge at 200, a and b take 110 and half of c another 35, which gives 55.
        Assert.Equal(200 - 50 - 60 - 35, c.localPosition.Y, 3);
        // Hiding the child has to trigger the new layout by itself, as nothing here asks for a
        // rebuild. c then moves up by b's 60 to 115, and a stays.
        b.gameObject.SetActive(false);
        f.Step();
        Assert.Equal(200 - 50 - 35, c.localPosition.Y, 3);
        Assert.Equal(200 - 25, a.localPosition.Y, 3);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, -75, 75, 75, 75, -75, -75)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, -75, 75, -75, -75, 75, 75)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 75, -75, -75, -75, 75, 75)]
    public void GridFillsCellsFromItsCorner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis,
        float x0, float y0, float x1, float y1, float x2, float y2)
    {
        using var f = new UiFixture();
        var grid = UiFixture.Rect("grid", f.canvas.transform, Vector2.Zero, new Vector2(250, 250));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Two cells and one gap take 100 + 50 + 100 = 250, the full side of the grid, so cell
        // centres fall at -75 and 75.
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(50, 50);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        g.startCorner = corner;
        g.startAxis = axis;
        var cells = new List<RectTransform>();
        // Three cells in two columns need two rows. The third cell shows the start axis:
        // horizontally it opens the second row, vertically the second column.
        for (int i = 0; i < 3; i++) cells.Add(UiFixture.Rect("cell" + i, grid, Vector2.Zero, new Vector2(5, 5)));
        f.Step();
        Assert.Equal(new Vector2(x0, y0), new Vector2(cells[0].localPosition.X, cells[0].localPosition.Y));
        Assert.Equal(new Vector2(x1, y1), new Vector2(cells[1].localPosition.X, cells[1].localPosition.Y));
        Assert.Equal(new Vector2(x2, y2), new Vector2(cells[2].localPosition.X, cells[2].localPosition.Y));
        Assert.Equal(new Vector2(100, 100), cells[2].sizeDelta);
    }

    [Fact]
    public void ContentSizeFitterFollowsTheText()
    {
        using var f = new UiFixture();
        var text = f.Add<Text>("t", Vector2.Zero, new Vector2(10, 10));
        text.fontSize = 20;
        // Without wrapping, the preferred width is that of the whole line and does not depend on
        // the starting width of 10.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = text.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        text.text = "abcde";
        f.Step();
        // Headless font: advance 0.6 × size; height = ascent + descent = size.
        Assert.Equal(60, text.rectTransform.rect.width, 3);
        Assert.Equal(20, text.rectTransform.rect.height, 3);
        // Changing the text alone must make the fitter run again: 10 letters × 0.6 × 20 = 120.
        text.text = "abcdefghij";
        f.Step();
        Assert.Equal(120, text.rectTransform.rect.width, 3);
    }
}
