namespace Zov.Engine;

/// <summary>Base of every engine object (game objects, components, assets).</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    private int m_instanceId = Interlocked.Increment(ref s_nextId);
    private string m_name = string.Empty;
    internal bool m_destroyed;
    internal bool m_destroyQueued;

    public virtual string name
    {
        get => m_name;
        set => m_name = value ?? string.Empty;
    }

    public int GetInstanceID() => m_instanceId;

    /// <summary>Gives a memberwise copy its own id and a clean lifetime.</summary>
    internal void ResetIdentity()
    {
        m_instanceId = Interlocked.Increment(ref s_nextId);
        m_destroyed = false;
        m_destroyQueued = false;
    }

    internal bool Alive => !m_destroyed;

    /// <summary>True when obj is null or was destroyed.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.m_destroyed;

    /// <summary>Destroys obj at the end of the frame, or after delay seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.m_destroyed) return;
        EngineLoop.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys obj now: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed) return;
        obj.DestroyNow();
    }

    internal virtual void DestroyNow() => m_destroyed = true;

    /// <summary>Keeps the root of gameObject (and so gameObject) across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go.m_destroyed) return;
        SceneManager.MoveToDontDestroyOnLoad(go.transform.root.gameObject);
    }

    /// <summary>Deep copy of a game object or of the game object of a component; the copy is named original + "(Clone)".</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject =>
        Instantiate(original, parent, false);

    /// <summary>As <see cref="Instantiate{T}(T, Transform?)"/>; with worldPositionStays the copy keeps the original's world placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.m_destroyed) throw new ArgumentException("The object to instantiate was destroyed.", nameof(original));
        return (T)Cloner.Instantiate(original, parent, worldPositionStays);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        T copy = Instantiate(original, parent, false);
        Transform t = copy is GameObject g ? g.transform : ((Component)(EngineObject)copy).transform;
        t.position = position;
        t.rotation = rotation;
        return copy;
    }

    /// <summary>Every live component of type T in loaded scenes (active objects unless asked).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        foreach (Scene s in SceneManager.LiveScenes())
            foreach (GameObject root in s.m_roots) root.CollectInChildren(includeInactive, r);
        return r.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene s in SceneManager.LiveScenes())
            foreach (GameObject root in s.m_roots)
            {
                T? f = root.GetComponentInChildren<T>(includeInactive);
                if (f is not null) return f;
            }
        return null;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.m_destroyed;
}
