namespace Zov.Engine.UI;

/// <summary>A list of callbacks (a button's click, a toggle's change). A failing listener is logged; the rest still run.</summary>
public class UIEvent
{
    List<Action> mListeners = new(2);
    Action[] mSnapshot = [];
    bool mDirty = true;

    public int listenerCount => mListeners.Count;

    public void AddListener(Action a) { ArgumentNullException.ThrowIfNull(a); mListeners.Add(a); mDirty = true; }
    public void RemoveListener(Action a) { if (mListeners.Remove(a)) mDirty = true; }
    public void RemoveAllListeners() { mListeners.Clear(); mDirty = true; }

    /// <summary>A copy for an instantiated object: listeners on objects of the copied tree call their copies.</summary>
    public UIEvent CloneFor(CloneMap map)
    {
        var c = (UIEvent)MemberwiseClone();
        c.mListeners = new List<Action>(mListeners.Count);
        foreach (var a in mListeners) c.mListeners.Add((Action)map.RemapDelegate(a));
        c.mDirty = true;
        return c;
    }

    public void Invoke()
    {
        if (mDirty) { mSnapshot = mListeners.ToArray(); mDirty = false; }
        var snap = mSnapshot;
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>A list of callbacks taking one argument.</summary>
public class UIEvent<T>
{
    List<Action<T>> mListeners = new(2);
    Action<T>[] mSnapshot = [];
    bool mDirty = true;

    public int listenerCount => mListeners.Count;

    public void AddListener(Action<T> a) { ArgumentNullException.ThrowIfNull(a); mListeners.Add(a); mDirty = true; }
    public void RemoveListener(Action<T> a) { if (mListeners.Remove(a)) mDirty = true; }
    public void RemoveAllListeners() { mListeners.Clear(); mDirty = true; }

    /// <summary>A copy for an instantiated object: listeners on objects of the copied tree call their copies.</summary>
    public UIEvent<T> CloneFor(CloneMap map)
    {
        var c = (UIEvent<T>)MemberwiseClone();
        c.mListeners = new List<Action<T>>(mListeners.Count);
        foreach (var a in mListeners) c.mListeners.Add((Action<T>)map.RemapDelegate(a));
        c.mDirty = true;
        return c;
    }

    public void Invoke(T arg)
    {
        if (mDirty) { mSnapshot = mListeners.ToArray(); mDirty = false; }
        var snap = mSnapshot;
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](arg); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
