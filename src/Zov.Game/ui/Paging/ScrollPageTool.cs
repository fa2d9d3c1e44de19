namespace Vask;

/// <summary>
/// A sliding window of a fixed number of consecutive elements with a cursor: stepping the cursor
/// past an end of the window slides the window by one element.
/// </summary>
public sealed class ScrollPageTool<T> : IDisposable
{
    private readonly List<T> mCurrentScrollWindowList;
    private int mCacheAllElementsCollectionCount;

    public ScrollPageTool(int scrollWindowCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(scrollWindowCount);
        ScrollWindowCount = scrollWindowCount;
        mCurrentScrollWindowList = new List<T>(scrollWindowCount);
    }

    /// <summary>Raised after each successful step: false when only the cursor moved, true when the window slid.</summary>
    public event Action<bool>? OnScrollPage;

    public int ScrollWindowCount { get; }

    public int CurrentScrollWindowOriginIndex { get; private set; }

    /// <summary>The cursor: an index in the whole collection.</summary>
    public int CurrentScrollWindowFloatIndex { get; private set; }

    public int CurrentScrollWindowEndIndex => CurrentScrollWindowOriginIndex + ScrollWindowCount;

    public int CurrentScrollWindowRelativeFloatIndex => CurrentScrollWindowFloatIndex - CurrentScrollWindowOriginIndex;

    public IReadOnlyList<T> CurrentScrollWindowList => mCurrentScrollWindowList;

    public IEnumerable<T> AllElementsCollection { get; private set; } = Array.Empty<T>();

    public void Initialize(IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CurrentScrollWindowOriginIndex = 0;
        CurrentScrollWindowFloatIndex = 0;
        AllElementsCollection = source;
        var count = 0;
        foreach (var _ in source)
            count++;
        mCacheAllElementsCollectionCount = count;
        RefillWindow();
    }

    /// <summary>Steps the cursor forward (true) or back; true exactly when <see cref="OnScrollPage"/> was raised.</summary>
    public bool ScrollWindow(bool forwardOrBack)
    {
        var n = mCacheAllElementsCollectionCount;
        var origin = CurrentScrollWindowOriginIndex;
        var cursor = CurrentScrollWindowFloatIndex;
        if (forwardOrBack)
        {
            var limit = Math.Min(n - 1, CurrentScrollWindowEndIndex);
            if (CurrentScrollWindowFloatIndex + 1 < limit)
            {
                CurrentScrollWindowFloatIndex++;
                OnScrollPage?.Invoke(false);
                return true;
            }

            CurrentScrollWindowFloatIndex = Math.Max(0, Math.Min(CurrentScrollWindowFloatIndex + 1, limit));
            // A collection smaller than the window never slides it below its start.
            CurrentScrollWindowOriginIndex = Math.Max(0, Math.Min(n - ScrollWindowCount, origin + 1));
        }
        else
        {
            if (CurrentScrollWindowFloatIndex - 1 >= origin)
            {
                CurrentScrollWindowFloatIndex--;
                OnScrollPage?.Invoke(false);
                return true;
            }

            CurrentScrollWindowFloatIndex = Math.Max(CurrentScrollWindowFloatIndex - 1, 0);
            CurrentScrollWindowOriginIndex = Math.Max(origin - 1, 0);
        }

        if (CurrentScrollWindowOriginIndex == origin)
        {
            // The cursor reached the collection's last element without the window sliding: still a step.
            if (CurrentScrollWindowFloatIndex == cursor)
                return false;
            OnScrollPage?.Invoke(false);
            return true;
        }

        RefillWindow();
        OnScrollPage?.Invoke(true);
        return true;
    }

    public void Dispose() => OnScrollPage = null;

    private void RefillWindow()
    {
        mCurrentScrollWindowList.Clear();
        var i = 0;
        foreach (var element in AllElementsCollection)
        {
            var rel = i - CurrentScrollWindowOriginIndex;
            if (rel >= 0 && rel < ScrollWindowCount)
                mCurrentScrollWindowList.Add(element);
            i++;
        }
    }
}
