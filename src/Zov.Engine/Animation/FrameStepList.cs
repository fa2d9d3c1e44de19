/*
 * Keeps a list of components and runs one step on each active one per frame. The first Add
 * registers Step with EngineLoop; Reset empties the list and lets the next Add register again.
 */
namespace Zov.Engine;

/// <summary>Enabled components of one kind advanced once per frame after the updates (animators, skeletons).</summary>
internal sealed class FrameStepList<T> where T : Behaviour
{
    readonly List<T> mItems = new(32);
    readonly Action<T> mStep;
    bool mHooked;

    public FrameStepList(Action<T> step) => mStep = step;

    public void Add(T item)
    {
        if (!mHooked)
        {
            mHooked = true;
            EngineLoop.AddFrameHook(FramePhase.PreLateUpdate, Step);
        }
        mItems.Add(item);
    }

    public void Remove(T item) => mItems.Remove(item);

    public void Reset()
    {
        mItems.Clear();
        mHooked = false;
    }

    void Step()
    {
        for (int i = mItems.Count - 1; i >= 0; i--)
        {
            // A step may remove several items, leaving the index past the end. Walking backwards
            // keeps removals from skipping items.
            if (i >= mItems.Count) continue;
            var item = mItems[i];
            if (!item.IsAlive()) { mItems.RemoveAt(i); continue; }
            if (!item.isActiveAndEnabled) continue;
            try { mStep(item); }
            catch (Exception e) { Debug.LogException(e, item); }
        }
    }
}
