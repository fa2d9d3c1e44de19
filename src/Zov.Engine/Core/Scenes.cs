namespace Zov.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_roots = new(32);
    /// <summary>Objects of a live scene wake and update; templates and staged copies live in scenes that are not live.</summary>
    internal bool m_live;
    internal bool m_loaded;

    internal Scene(string name, bool live)
    {
        this.name = name;
        m_live = live;
    }

    /// <summary>The scene of objects that belong to no loaded scene (templates, destroyed objects).</summary>
    public static Scene Invalid { get; } = new Scene("", live: false);

    public string name { get; }
    public bool isLoaded => m_loaded;
    public bool IsValid() => this != Invalid;
    public int rootCount => m_roots.Count;

    public GameObject[] GetRootGameObjects() => m_roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(m_roots);
    }

    public override string ToString() => name;
}

/// <summary>Scenes registered by name and built by code, loaded and unloaded on later frames.</summary>
public static class SceneManager
{
    private sealed class Operation
    {
        public required AsyncOperation Op;
        public required string Name;
        public LoadSceneMode Mode;
        public bool Unload;
    }

    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> s_loaded = new();
    private static readonly Queue<Operation> s_ops = new();
    private static Scene s_dontDestroy = NewDontDestroy();
    private static readonly Scene s_staging = new("(staging)", live: false);
    private static Scene s_active = NewDefault();
    private static Scene? s_building;

    internal static bool FirstLoadDone { get; private set; }

    static SceneManager()
    {
        s_loaded.Add(s_active);
    }

    private static Scene NewDontDestroy() => new("DontDestroyOnLoad", live: true) { m_loaded = true };
    private static Scene NewDefault() => new("Untitled", live: true) { m_loaded = true };

    /// <summary>Raised after a scene was built: (scene, mode).</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    public static int sceneCount => s_loaded.Count;

    /// <summary>Where new objects go: the scene being built, or else the active scene.</summary>
    internal static Scene CreationScene => s_building ?? s_active;
    internal static Scene Staging => s_staging;
    internal static Scene DontDestroyScene => s_dontDestroy;

    internal static IEnumerable<Scene> LiveScenes()
    {
        foreach (Scene s in s_loaded.ToArray()) yield return s;
        yield return s_dontDestroy;
    }

    public static void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_builders[name] = build;
    }

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>The names of every registered scene, sorted.</summary>
    public static IReadOnlyList<string> RegisteredSceneNames => s_builders.Keys.Order(StringComparer.Ordinal).ToList();

    public static Scene GetActiveScene() => s_active;

    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene s in s_loaded) if (s.name == name) return s;
        return null;
    }

    public static Scene GetSceneAt(int index) => s_loaded[index];

    /// <summary>Makes a loaded scene the one new objects go to.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!s_loaded.Contains(scene)) return false;
        s_active = scene;
        return true;
    }

    /// <summary>Loads at the start of the next frame (the current frame ends with the old scene).</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(name, mode, unload: false);

    /// <summary>
    /// Loads at the start of the next frame, like <see cref="LoadScene"/>, and reports it: the operation
    /// is done (progress 1) once the scene is built, before that frame's first Start. A scene is built
    /// by code in one go, so there is no partial progress to wait for.
    /// An unknown name gives an operation that is done with <see cref="AsyncOperation.error"/> set.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(name, mode, unload: false);

    /// <summary>Destroys the scene's objects on the next frame.</summary>
    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        if (GetSceneByName(name) is null && !QueuedLoadOf(name))
        {
            string msg = $"Scene \"{name}\" is not loaded.";
            Debug.LogError(msg);
            op.Complete(msg);
            return op;
        }
        s_ops.Enqueue(new Operation { Op = op, Name = name, Unload = true });
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene.name);

    private static bool QueuedLoadOf(string name)
    {
        foreach (Operation o in s_ops) if (!o.Unload && o.Name == name) return true;
        return false;
    }

    private static AsyncOperation Enqueue(string name, LoadSceneMode mode, bool unload)
    {
        var op = new AsyncOperation();
        if (name is null || !s_builders.ContainsKey(name))
        {
            string msg = $"Scene \"{name}\" is not registered.";
            Debug.LogError(msg);
            op.Complete(msg);
            return op;
        }
        s_ops.Enqueue(new Operation { Op = op, Name = name, Mode = mode, Unload = unload });
        return op;
    }

    /// <summary>Called by the loop at the start of each frame: runs the queued operations in order.</summary>
    internal static void ProcessOperations()
    {
        while (s_ops.Count > 0)
        {
            Operation o = s_ops.Dequeue();
            if (o.Unload) DoUnload(o);
            else DoLoad(o);
        }
    }

    private static void DoLoad(Operation o)
    {
        bool first = !FirstLoadDone;
        if (first)
        {
            FirstLoadDone = true;
            Application.RunBeforeFirstSceneLoad();
        }
        if (o.Mode == LoadSceneMode.Single)
        {
            foreach (Scene old in s_loaded.ToArray()) UnloadNow(old, raise: true, replaceActive: false);
            Time.MarkLevelLoad();
        }
        var scene = new Scene(o.Name, live: true) { m_loaded = true };
        s_loaded.Add(scene);
        if (o.Mode == LoadSceneMode.Single || s_active is null || !s_active.m_loaded) s_active = scene;
        Scene? outer = s_building;
        s_building = scene;
        try { s_builders[o.Name](scene); }
        catch (Exception e) { Debug.LogException(e); }
        finally { s_building = outer; }
        Raise(sceneLoaded, scene, o.Mode);
        if (first) Application.RunAfterFirstSceneLoad();
        o.Op.Complete();
    }

    private static void DoUnload(Operation o)
    {
        Scene? s = GetSceneByName(o.Name);
        if (s is null)
        {
            string msg = $"Scene \"{o.Name}\" is not loaded.";
            Debug.LogError(msg);
            o.Op.Complete(msg);
            return;
        }
        UnloadNow(s, raise: true);
        o.Op.Complete();
    }

    private static void UnloadNow(Scene s, bool raise, bool replaceActive = true)
    {
        DestroyRoots(s);
        s.m_roots.Clear();
        s.m_loaded = false;
        s.m_live = false;
        s_loaded.Remove(s);
        if (s_active == s && replaceActive) s_active = s_loaded.Count > 0 ? s_loaded[0] : NewEmptyActive();
        if (raise)
        {
            Action<Scene>? h = sceneUnloaded;
            if (h is not null)
                foreach (Delegate d in h.GetInvocationList())
                {
                    try { ((Action<Scene>)d)(s); }
                    catch (Exception e) { Debug.LogException(e); }
                }
        }
    }

    /// <summary>With every scene unloaded, new objects still need a home until the next load.</summary>
    private static Scene NewEmptyActive()
    {
        Scene s = NewDefault();
        s_loaded.Add(s);
        return s;
    }

    private static void Raise(Action<Scene, LoadSceneMode>? h, Scene s, LoadSceneMode m)
    {
        if (h is null) return;
        foreach (Delegate d in h.GetInvocationList())
        {
            try { ((Action<Scene, LoadSceneMode>)d)(s, m); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Runs a template builder with new objects going to the (not live) scene given; returns its root.</summary>
    internal static GameObject? BuildDetached(Scene target, Func<GameObject> build)
    {
        Scene? outer = s_building;
        s_building = target;
        GameObject? root;
        try { root = build(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
        finally { s_building = outer; }
        if (root is null || root.m_destroyed) return null;
        if (root.m_transform.m_parent is not null || root.m_scene != target)
        {
            Debug.LogError($"A template builder must return a new root object; \"{root.name}\" is not one.");
            return null;
        }
        return root;
    }

    internal static void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (root.m_scene == s_dontDestroy || root.m_scene is null || !root.m_scene.m_live) return;
        root.m_scene.m_roots.Remove(root);
        root.m_scene = s_dontDestroy;
        s_dontDestroy.m_roots.Add(root);
    }

    /// <summary>Destroys every object of every scene (shutdown).</summary>
    internal static void DestroyAll()
    {
        foreach (Scene s in s_loaded.ToArray()) UnloadNow(s, raise: false);
        DestroyRoots(s_dontDestroy);
    }

    /// <summary>Destroys the roots, and any object a destroy callback makes in the same scene meanwhile.</summary>
    private static void DestroyRoots(Scene s)
    {
        for (int pass = 0; pass < 8 && s.m_roots.Count > 0; pass++)
        {
            foreach (GameObject g in s.m_roots.ToArray())
            {
                try { g.DestroyNow(); }
                catch (Exception e) { Debug.LogException(e, g); }
            }
        }
    }

    internal static void Reset()
    {
        foreach (Scene s in s_loaded)
        {
            foreach (GameObject g in s.m_roots) g.Forget();
            s.m_roots.Clear();
            s.m_live = false;
            s.m_loaded = false;
        }
        foreach (GameObject g in s_dontDestroy.m_roots) g.Forget();
        s_dontDestroy.m_roots.Clear();
        foreach (GameObject g in s_staging.m_roots) g.Forget();
        s_staging.m_roots.Clear();
        s_loaded.Clear();
        s_builders.Clear();
        s_ops.Clear();
        s_dontDestroy = NewDontDestroy();
        s_active = NewDefault();
        s_loaded.Add(s_active);
        s_building = null;
        FirstLoadDone = false;
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
