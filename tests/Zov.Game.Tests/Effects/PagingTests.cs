/*
 * Tests two ways of showing a long list in pieces: a window that slides along behind a cursor, and
 * fixed pages that are turned. The scrolling tests get a filled tool and a recorder of its events
 * from Scroll, then compare the results, the cursor, the window's origin and the events after a
 * series of steps. The page tests fill their tool directly and turn pages until it refuses. In
 * both, a step that cannot be made returns false and leaves the position as it was.
 */
using Vask;

namespace Zov.Game.Tests.Effects;

public class PagingTests : GameTest
{
    /// <summary>
    /// Each element equals its own index, so a window's content reads directly as positions. The
    /// recorder is attached before Initialize, so an event raised while filling would also be
    /// recorded.
    /// </summary>
    private static (ScrollPageTool<int> tool, List<bool> events) Scroll(int window, int count)
    {
        var tool = new ScrollPageTool<int>(window);
        var events = new List<bool>();
        tool.OnScrollPage += events.Add;
        tool.Initialize(Enumerable.Range(0, count).ToList());
        return (tool, events);
    }

    [Fact]
    public void TheCursorWalksTheWindowThenSlidesItWithTheCursor()
    {
        var (tool, events) = Scroll(4, 10);
        Assert.Equal(new[] { 0, 1, 2, 3 }, tool.CurrentScrollWindowList);
        // ToList makes the four steps run here, before the state is checked. Three steps move the
        // cursor from 0 to 3 inside the window; the fourth moves it to 4 and pulls the origin to
        // 1.
        var results = Enumerable.Range(0, 4).Select(_ => tool.ScrollWindow(true)).ToList();
        Assert.All(results, Assert.True);
        // The event's argument tells whether the window itself slid, which only the fourth step
        // did.
        Assert.Equal(new[] { false, false, false, true }, events);
        Assert.Equal((4, 1, 3), (tool.CurrentScrollWindowFloatIndex, tool.CurrentScrollWindowOriginIndex, tool.CurrentScrollWindowRelativeFloatIndex));
        Assert.Equal(new[] { 1, 2, 3, 4 }, tool.CurrentScrollWindowList);

        // Only five of these ten steps can succeed, from 4 to 9. The origin then rests at 10 - 4 =
        // 6.
        for (var i = 0; i < 10; i++)
            tool.ScrollWindow(true);
        Assert.Equal((9, 6), (tool.CurrentScrollWindowFloatIndex, tool.CurrentScrollWindowOriginIndex));
        Assert.Equal(new[] { 6, 7, 8, 9 }, tool.CurrentScrollWindowList);
        // Cleared so that a refused step can be shown to raise no event.
        events.Clear();
        Assert.False(tool.ScrollWindow(true));
        Assert.Empty(events);

        // Back: the cursor walks to the window's first slot, then both move until the origin is 0.
        for (var i = 0; i < 3; i++)
            Assert.True(tool.ScrollWindow(false));
        Assert.Equal((6, 6), (tool.CurrentScrollWindowFloatIndex, tool.CurrentScrollWindowOriginIndex));
        Assert.True(tool.ScrollWindow(false));
        Assert.Equal((5, 5), (tool.CurrentScrollWindowFloatIndex, tool.CurrentScrollWindowOriginIndex));
        Assert.Equal(new[] { false, false, false, true }, events);
    }

    /// <summary>
    /// The rows cover a list that just fills the window, one shorter than the window, and an empty
    /// one. With two elements in a window of four only one step succeeds and the cursor stops at 1.
    /// </summary>
    [Theory]
    // window, count, forward steps; expected results, cursor, origin
    [InlineData(4, 4, 4, new[] { true, true, true, false }, 3, 0)]
    [InlineData(4, 2, 3, new[] { true, false, false }, 1, 0)]
    [InlineData(3, 0, 2, new[] { false, false }, 0, 0)]
    public void SmallCollectionsReachTheirLastElementAndNeverSlideBelowTheStart(int window, int count, int steps, bool[] expected, int cursor, int origin)
    {
        var (tool, events) = Scroll(window, count);
        var results = Enumerable.Range(0, steps).Select(_ => tool.ScrollWindow(true)).ToArray();
        Assert.Equal(expected, results);
        // Successful steps raise exactly one event each, refused ones none.
        Assert.Equal(expected.Count(r => r), events.Count);
        Assert.Equal((cursor, origin), (tool.CurrentScrollWindowFloatIndex, tool.CurrentScrollWindowOriginIndex));
        Assert.False(tool.ScrollWindow(false) && tool.CurrentScrollWindowOriginIndex < 0);
        // Six steps are more than the furthest cursor, 3, needs to get back, so the surplus ones
        // check the stop at the start.
        for (var i = 0; i < 6; i++)
            tool.ScrollWindow(false);
        Assert.Equal((0, 0), (tool.CurrentScrollWindowFloatIndex, tool.CurrentScrollWindowOriginIndex));
    }

    [Fact]
    public void ABackStepAtTheStartChangesNothingAndDisposeDropsTheHandlers()
    {
        var (tool, events) = Scroll(4, 10);
        Assert.False(tool.ScrollWindow(false));
        // Disposing detaches the listeners, yet the tool still scrolls: the next step succeeds and
        // nothing is recorded.
        tool.Dispose();
        Assert.True(tool.ScrollWindow(true));
        Assert.Empty(events);
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScrollPageTool<int>(-1));
    }

    /// <summary>
    /// Seven elements at three per page give 3, 3 and 1. A page size of 0 acts as 1, and an empty
    /// list has no pages at all.
    /// </summary>
    [Theory]
    // count, per page; page sizes
    [InlineData(7, 3, new[] { 3, 3, 1 })]
    [InlineData(6, 3, new[] { 3, 3 })]
    [InlineData(3, 0, new[] { 1, 1, 1 })]
    [InlineData(0, 3, new int[0])]
    public void PagesHoldTheirSizeAndTheLastTheRest(int count, int perPage, int[] sizes)
    {
        var tool = new TurnPageTool<string>();
        var source = Enumerable.Range(0, count).Select(i => "e" + i).ToList();
        tool.Initialize(source, perPage);
        Assert.Equal(sizes, tool.AllElements.Select(p => p.Length));
        // An empty list still reports one page, although AllElements holds none;
        // CurrentPageElements is then an empty array.
        Assert.Equal(Math.Max(1, sizes.Length), tool.MaxPage);
        Assert.Equal(source, tool.AllElements.SelectMany(p => p));
        Assert.Equal(sizes.Length > 0 ? tool.AllElements[0] : Array.Empty<string>(), tool.CurrentPageElements);
        Assert.False(tool.ToPreviousPage());
        // The tool starts on the first page, so n pages allow n - 1 turns: three pages give two.
        var turned = 0;
        while (tool.ToNextPage())
            turned++;
        Assert.Equal(Math.Max(0, sizes.Length - 1), turned);
        var last = tool.CurrentPageElements;
        Assert.False(tool.ToNextPage());
        // A refused turn keeps the very same array, not an equal copy.
        Assert.Same(last, tool.CurrentPageElements);
    }

    [Fact]
    public void ANegativePageSizeIsRejectedClearly()
    {
        // The parameter name is checked too, so an exception from deeper down, such as from an
        // allocation, would not pass.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new TurnPageTool<int>().Initialize([1, 2], -2));
        Assert.Equal("perPageCount", e.ParamName);
    }
}
