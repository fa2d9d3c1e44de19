namespace Zov.Engine;

/// <summary>Fixed points of a frame where engine modules can run code without being components.</summary>
public enum FramePhase
{
    /// <summary>After input and scene loads, before Start and Update.</summary>
    EarlyUpdate,
    /// <summary>After Update and the routines, before LateUpdate.</summary>
    PreLateUpdate,
    /// <summary>After LateUpdate, before the end-of-frame waits.</summary>
    PostLateUpdate,
    /// <summary>After the end-of-frame waits, before deferred destroys.</summary>
    EndOfFrame,
}

public sealed class EngineOptions
{
    /// <summary>Folder for saved data; default: <see cref="StoragePaths.DataDirectory"/>.</summary>
    public string? PersistentDataPath { get; init; }
    /// <summary>Folder for temporary files; default: "cache" in the data folder.</summary>
    public string? TemporaryCachePath { get; init; }
    /// <summary>The content folder; default: "content" beside the program.</summary>
    public string? ContentPath { get; init; }
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
    public float MaximumDeltaTime { get; init; } = Time.DefaultMaximumDeltaTime;
    /// <summary>Log sink; null keeps the current one.</summary>
    public Action<LogType, string, EngineObject?>? LogSink { get; init; }
}

/// <summary>The frame loop. A host calls <see cref="Step"/> once per frame.</summary>
public static class EngineLoop
{
    private static readonly BehaviourList s_update = new(1024);
    private static readonly BehaviourList s_late = new(1024);
    private static readonly List<MonoBehaviour> s_pendingStart = new(256);
    private static readonly List<MonoBehaviour> s_pendingInsert = new(256);
    private static readonly List<EngineObject> s_destroyQueue = new(64);
    private static readonly List<(EngineObject obj, double at)> s_delayedDestroy = new(32);
    private static readonly List<Action?>[] s_hooks =
        [new List<Action?>(8), new List<Action?>(8), new List<Action?>(8), new List<Action?>(8)];
    private static readonly bool[] s_hookHoles = new bool[4];
    private static bool s_inStep;
    private static bool s_shutDown;

    public static bool IsInitialized { get; private set; }

    public static void Initialize(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Application.persistentDataPath = options.PersistentDataPath ?? StoragePaths.DataDirectory;
        // Each data folder has its own scratch folder: another copy of the game, on another folder or
        // for another user, never clears or owns this one's unpacked files.
        Application.temporaryCachePath = options.TemporaryCachePath ?? Path.Combine(Application.persistentDataPath, "cache");
        Application.contentPath = options.ContentPath ?? Path.Combine(AppContext.BaseDirectory, "content");
        TryCreate(Application.persistentDataPath);
        TryCreate(Application.temporaryCachePath);
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Time.maximumDeltaTime = options.MaximumDeltaTime;
        if (options.LogSink is not null) Debug.Sink = options.LogSink;
        s_shutDown = false;
        IsInitialized = true;
    }

    private static void TryCreate(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) { Debug.LogWarning($"Could not create folder \"{dir}\": {e.Message}"); }
    }

    /// <summary>
    /// One frame: time, input, scene loads, EarlyUpdate hooks, Start, Update, routines and custom waits,
    /// PreLateUpdate hooks, LateUpdate, PostLateUpdate hooks, end-of-frame waits, EndOfFrame hooks, destroys.
    /// </summary>
    public static void Step(float realDeltaSeconds)
    {
        if (s_inStep) throw new InvalidOperationException("EngineLoop.Step cannot be called from inside a frame.");
        if (!IsInitialized) Initialize();
        if (s_shutDown) return;
        s_inStep = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Input.Latch();
            SceneManager.ProcessOperations();
            RunHooks(FramePhase.EarlyUpdate);
            RunStarts();
            MergePending();
            RunUpdates(s_update, late: false);
            Coroutines.RunAfterUpdate();
            RunHooks(FramePhase.PreLateUpdate);
            RunUpdates(s_late, late: true);
            RunHooks(FramePhase.PostLateUpdate);
            Coroutines.RunEndOfFrame();
            RunHooks(FramePhase.EndOfFrame);
            RunDestroys();
        }
        finally
        {
            s_inStep = false;
        }
    }

    public static void AddFrameHook(FramePhase phase, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_hooks[(int)phase].Add(action);
    }

    public static void RemoveFrameHook(FramePhase phase, Action action)
    {
        List<Action?> list = s_hooks[(int)phase];
        int i = list.IndexOf(action);
        if (i < 0) return;
        list[i] = null;
        s_hookHoles[(int)phase] = true;
    }

    private static void RunHooks(FramePhase phase)
    {
        List<Action?> list = s_hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            Action? a = list[i];
            if (a is null) continue;
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (s_hookHoles[(int)phase])
        {
            s_hookHoles[(int)phase] = false;
            list.RemoveAll(static a => a is null);
        }
    }

    // ---- behaviours ----

    internal static void OnBehaviourEnabled(MonoBehaviour b)
    {
        if (!b.m_started)
        {
            if (!b.m_pendingStart)
            {
                b.m_pendingStart = true;
                s_pendingStart.Add(b);
            }
            return;
        }
        MarkUpdating(b);
    }

    private static void MarkUpdating(MonoBehaviour b)
    {
        b.m_updating = true;
        bool needUpdate = b.m_typeInfo.HasUpdate && !b.m_listedUpdate;
        bool needLate = b.m_typeInfo.HasLateUpdate && !b.m_listedLate;
        if ((needUpdate || needLate) && !b.m_pendingInsert)
        {
            b.m_pendingInsert = true;
            s_pendingInsert.Add(b);
        }
    }

    internal static void OnBehaviourDisabled(MonoBehaviour b)
    {
        if (!b.m_updating) return;
        b.m_updating = false;
        if (b.m_listedUpdate) s_update.Holes++;
        if (b.m_listedLate) s_late.Holes++;
    }

    private static void RunStarts()
    {
        if (s_pendingStart.Count == 0) return;
        if (s_pendingStart.Count > 1) s_pendingStart.Sort(BehaviourOrder.Instance);
        // Components added by a Start start in the same pass.
        for (int i = 0; i < s_pendingStart.Count; i++)
        {
            MonoBehaviour b = s_pendingStart[i];
            b.m_pendingStart = false;
            if (b.m_started || b.m_destroyed || !b.m_enableCalled) continue;
            b.m_started = true;
            try { b.InvokeStart(); }
            catch (Exception e) { Debug.LogException(e, b); }
            if (b.m_enableCalled && !b.m_destroyed) MarkUpdating(b);
        }
        s_pendingStart.Clear();
    }

    /// <summary>Drops disabled entries and adds newly started behaviours, in execution order.</summary>
    private static void MergePending()
    {
        s_update.Pack(late: false);
        s_late.Pack(late: true);
        if (s_pendingInsert.Count == 0) return;
        // A few newcomers go straight to their place; a crowd (a scene load) is appended and sorted once.
        bool few = s_pendingInsert.Count <= 16;
        bool addedUpdate = false, addedLate = false;
        foreach (MonoBehaviour b in s_pendingInsert)
        {
            b.m_pendingInsert = false;
            if (!b.m_updating) continue;
            if (b.m_typeInfo.HasUpdate && !b.m_listedUpdate)
            {
                b.m_listedUpdate = true;
                if (few) s_update.InsertSorted(b);
                else s_update.Add(b);
                addedUpdate = true;
            }
            if (b.m_typeInfo.HasLateUpdate && !b.m_listedLate)
            {
                b.m_listedLate = true;
                if (few) s_late.InsertSorted(b);
                else s_late.Add(b);
                addedLate = true;
            }
        }
        s_pendingInsert.Clear();
        if (!few && addedUpdate) s_update.Sort();
        if (!few && addedLate) s_late.Sort();
    }

    private static void RunUpdates(BehaviourList list, bool late)
    {
        MonoBehaviour[] items = list.Items;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            MonoBehaviour b = items[i];
            if (!b.m_updating) continue;
            try
            {
                if (late) b.InvokeLateUpdate();
                else b.InvokeUpdate();
            }
            catch (Exception e)
            {
                Debug.LogException(e, b);
            }
        }
    }

    // ---- destroy ----

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f && float.IsFinite(delay))
        {
            s_delayedDestroy.Add((obj, Time.TimeDouble + delay));
            return;
        }
        if (obj.m_destroyQueued) return;
        obj.m_destroyQueued = true;
        s_destroyQueue.Add(obj);
    }

    private static void RunDestroys()
    {
        if (s_delayedDestroy.Count > 0)
        {
            double now = Time.TimeDouble;
            int w = 0;
            for (int r = 0; r < s_delayedDestroy.Count; r++)
            {
                var entry = s_delayedDestroy[r];
                if (entry.at <= now) QueueDestroy(entry.obj, 0f);
                else s_delayedDestroy[w++] = entry;
            }
            s_delayedDestroy.RemoveRange(w, s_delayedDestroy.Count - w);
        }
        // Destroy callbacks may queue more; those go in this pass too.
        for (int i = 0; i < s_destroyQueue.Count; i++)
        {
            EngineObject o = s_destroyQueue[i];
            o.m_destroyQueued = false;
            if (o.m_destroyed) continue;
            try { o.DestroyNow(); }
            catch (Exception e) { Debug.LogException(e, o); }
        }
        s_destroyQueue.Clear();
    }

    // ---- application events ----

    public static void SetFocus(bool focused)
    {
        Application.isFocused = focused;
        foreach (MonoBehaviour b in ActiveBehaviours()) b.InvokeFocus(focused);
    }

    public static void SetPause(bool paused)
    {
        foreach (MonoBehaviour b in ActiveBehaviours()) b.InvokePause(paused);
    }

    /// <summary>Quit callbacks, the quitting event, then every object is destroyed. Later steps do nothing.</summary>
    public static void Shutdown()
    {
        if (s_shutDown || !IsInitialized) return;
        foreach (MonoBehaviour b in ActiveBehaviours()) b.InvokeQuit();
        Application.RaiseQuitting();
        SceneManager.DestroyAll();
        RunDestroys();
        // Closing the last connection folds the write-ahead log into the file and removes it.
        PlayerPrefs.SaveAndClose();
        s_shutDown = true;
    }

    private static List<MonoBehaviour> ActiveBehaviours()
    {
        var r = new List<MonoBehaviour>();
        foreach (Scene s in SceneManager.LiveScenes())
            foreach (GameObject g in s.m_roots.ToArray()) g.CollectActiveBehaviours(r);
        r.Sort(BehaviourOrder.Instance);
        return r;
    }

    /// <summary>Clears all global engine state: objects, scenes, templates, routines, time, input, hooks.</summary>
    public static void Reset()
    {
        UI.UIRuntime.Reset();
        PlayerPrefs.Close();
        SceneManager.Reset();
        Resources.Reset();
        Coroutines.Reset();
        s_update.Clear();
        s_late.Clear();
        s_pendingStart.Clear();
        s_pendingInsert.Clear();
        s_destroyQueue.Clear();
        s_delayedDestroy.Clear();
        foreach (List<Action?> h in s_hooks) h.Clear();
        Array.Clear(s_hookHoles);
        Time.Reset();
        Input.Reset();
        Application.Reset();
        Debug.Reset();
        Random.ResetState();
        Graphics.Reset();
        Clipboard.Reset();
        Zov.Engine.Audio.AudioSystem.Reset();
        s_inStep = false;
        s_shutDown = false;
        IsInitialized = false;
    }

    internal static int UpdateListCount => s_update.Count;
}

/// <summary>Execution order, then creation order.</summary>
internal sealed class BehaviourOrder : IComparer<MonoBehaviour>
{
    public static readonly BehaviourOrder Instance = new();

    public int Compare(MonoBehaviour? x, MonoBehaviour? y)
    {
        int c = x!.m_typeInfo.Order.CompareTo(y!.m_typeInfo.Order);
        return c != 0 ? c : x.GetInstanceID().CompareTo(y.GetInstanceID());
    }
}

/// <summary>A pre-sized array of behaviours; disabled entries stay until the next pack, so a frame never shifts it.</summary>
internal sealed class BehaviourList(int capacity)
{
    public MonoBehaviour[] Items = new MonoBehaviour[capacity];
    public int Count;
    public int Holes;

    public void Add(MonoBehaviour b)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = b;
    }

    public void Pack(bool late)
    {
        if (Holes == 0) return;
        Holes = 0;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            MonoBehaviour b = Items[r];
            if (b.m_updating) Items[w++] = b;
            else if (late) b.m_listedLate = false;
            else b.m_listedUpdate = false;
        }
        Array.Clear(Items, w, Count - w);
        Count = w;
    }

    public void Sort() => Array.Sort(Items, 0, Count, BehaviourOrder.Instance);

    /// <summary>Inserts after every entry that orders before or with b (the list is sorted).</summary>
    public void InsertSorted(MonoBehaviour b)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (BehaviourOrder.Instance.Compare(Items[mid], b) <= 0) lo = mid + 1;
            else hi = mid;
        }
        Array.Copy(Items, lo, Items, lo + 1, Count - lo);
        Items[lo] = b;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
        Holes = 0;
    }
}
