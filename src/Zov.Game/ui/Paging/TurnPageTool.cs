/*
 * Cuts a sequence into page arrays once and keeps a cursor over them. Initialize comes first: it
 * splits the source, puts the cursor on page 1 and loads that page. ToNextPage and ToPreviousPage
 * then move the cursor by one and reload the page through RefreshCurrentPageElements. With an
 * empty source there is still one page, an empty one, and both turns return false.
 */
namespace Vask;

/// <summary>Cuts a collection into pages of a fixed size and turns them one at a time.</summary>
public sealed class TurnPageTool<T>
{
    public int MaxPage { get; private set; } = 1;

    /// <summary>The current page, counted from 1.</summary>
    public int CurrentPage { get; private set; } = 1;

    public int PerPageCount { get; private set; }

    public T[] CurrentPageElements { get; private set; } = Array.Empty<T>();

    public T[][] AllElements { get; private set; } = Array.Empty<T[]>();

    public IEnumerable<T> AllElementsCollection { get; private set; } = Array.Empty<T>();

    public void Initialize(IEnumerable<T> source, int perPageCount)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(perPageCount);
        PerPageCount = perPageCount;
        AllElementsCollection = source;
        // Matters on a second call with an empty source: the refresh below changes nothing when
        // there are no pages, so the old page would stay.
        CurrentPageElements = Array.Empty<T>();
        AllElements = SplitElements(source, perPageCount);
        MaxPage = Math.Max(1, AllElements.Length);
        CurrentPage = 1;
        RefreshCurrentPageElements();
    }

    public bool ToNextPage()
    {
        // On the last page the minimum gives the current page back, so the cursor stays and the
        // caller gets false.
        var next = Math.Min(MaxPage, CurrentPage + 1);
        if (next == CurrentPage)
            return false;
        CurrentPage = next;
        RefreshCurrentPageElements();
        return true;
    }

    public bool ToPreviousPage()
    {
        var previous = Math.Max(1, CurrentPage - 1);
        if (previous == CurrentPage)
            return false;
        CurrentPage = previous;
        RefreshCurrentPageElements();
        return true;
    }

    public void RefreshCurrentPageElements()
    {
        if (AllElements.Length > 0)
            CurrentPageElements = AllElements[CurrentPage - 1];
    }

    /// <summary>Pages of <paramref name="segCount"/> elements, the last holding the rest; 0 makes pages of one.</summary>
    public static T[][] SplitElements(IEnumerable<T> source, int segCount)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(segCount);
        var capacity = Math.Min(4 * segCount, 1024);
        var pages = new List<T[]>(capacity);
        var page = new List<T>(capacity);
        foreach (var element in source)
        {
            page.Add(element);
            // With 7 elements and a size of 3 the pages hold 3, 3 and 1; with size 0 this holds
            // after each add.
            if (page.Count >= segCount)
            {
                pages.Add(page.ToArray());
                page.Clear();
            }
        }

        if (page.Count > 0)
            pages.Add(page.ToArray());
        return pages.ToArray();
    }
}
