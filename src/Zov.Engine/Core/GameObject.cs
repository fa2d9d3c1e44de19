/*
 * Models a scene object that owns a list of components and takes part in a tree through its
 * transform, with roots held in a scene's root list. Activity is cached: each object has its own
 * flag plus a computed flag, and a change of the own flag is pushed down the subtree by
 * RefreshHierarchyActive, which also triggers the enable or disable callbacks. Lookups, messages
 * and searches read that cached flag and walk the component and child lists directly. Because
 * callbacks can alter the tree or the lists, the code that runs them works on snapshots.
 * Destruction deactivates the subtree first, then destroys components, and unlinks the top object
 * last.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zov.Engine;

/// <summary>An object of a scene: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Slot 0 holds the transform: the constructors add it first and ReplaceTransform overwrites
    /// that slot. Keep it there when changing how components are stored.
    /// </summary>
    internal readonly List<Component> m_components = new(4);
    internal Transform m_transform;
    internal bool m_activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActiveInHierarchy. It goes stale if a parent, a scene or
    /// m_activeSelf changes without a following RefreshHierarchyActive.
    /// </summary>
    internal bool m_activeInHierarchy;
    /// <summary>Set on root objects only: the scene whose root list holds this object.</summary>
    internal Scene? m_scene;

    public int layer;
    public string tag = "Untagged";

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, SceneManager.CreationScene) { }

    /// <summary>A new object with this component; a Transform subclass becomes its transform.</summary>
    public GameObject(string name, [DynamicallyAccessedMembers(ComponentTypes.Constructors)] Type component)
        : this(name, SceneManager.CreationScene, typeof(Transform).IsAssignableFrom(component) ? component : null)
    {
        // A Transform type was already passed to the chained constructor and built there, so only
        // other types are added here.
        if (!typeof(Transform).IsAssignableFrom(component)) AddComponent(component);
    }

    /// <summary>A new object with these components; a Transform subclass among them becomes its transform.</summary>
    [RequiresUnreferencedCode("The component types' constructors may be trimmed; use the one-type constructor and AddComponent.")]
    public GameObject(string name, params Type[] components) : this(name, SceneManager.CreationScene, TransformTypeOf(components))
    {
        foreach (Type t in components)
        {
            // The first Transform type in the array was already built by the chained constructor;
            // later ones are ignored, not swapped in.
            if (typeof(Transform).IsAssignableFrom(t)) continue;
            AddComponent(t);
        }
    }

    /// <summary>
    /// Builds a root object. The transform is created, linked back and put in slot 0 before the
    /// object enters the root list, so a walk over the roots finds it complete; if the transform's
    /// constructor throws, nothing has been registered.
    /// </summary>
    internal GameObject(string name, Scene scene, [DynamicallyAccessedMembers(ComponentTypes.Constructors)] Type? transformType = null)
    {
        this.name = name;
        m_transform = transformType is null ? new Transform() : (Transform)CreateComponentInstance(transformType);
        m_transform.m_gameObject = this;
        m_components.Add(m_transform);
        m_scene = scene;
        scene.m_roots.Add(this);
        // A new object has no parent and its own flag is on, so the scene's live state alone gives
        // the value ComputeActiveInHierarchy would return.
        m_activeInHierarchy = scene.m_live;
    }

    /// <summary>Used by the cloner: an object with the given transform copy, in the given scene.</summary>
    internal GameObject(string name, Scene scene, Transform transformCopy)
    {
        this.name = name;
        m_transform = transformCopy;
        m_transform.m_gameObject = this;
        m_components.Add(m_transform);
        m_scene = scene;
        scene.m_roots.Add(this);
        // Starts inactive even in a live scene, so components can be attached without callbacks; a
        // later RefreshHierarchyActive then sees a difference and enables them.
        m_activeInHierarchy = false;
    }

    /// <summary>
    /// Returns the first Transform type in array order, or null, in which case the constructor
    /// makes a plain Transform.
    /// </summary>
    private static Type? TransformTypeOf(Type[] components)
    {
        foreach (Type t in components)
            if (typeof(Transform).IsAssignableFrom(t)) return t;
        return null;
    }

    public Transform transform => m_transform;
    public GameObject gameObject => this;
    public bool activeSelf => m_activeSelf;
    /// <summary>
    /// The cached flag alone is not enough, because Forget marks an object destroyed without
    /// clearing it.
    /// </summary>
    public bool activeInHierarchy => m_activeInHierarchy && !m_destroyed;

    /// <summary>The scene of this object's root; <see cref="Scene.Invalid"/> for templates and destroyed objects.</summary>
    public Scene scene
    {
        get
        {
            // Only roots carry m_scene, so the lookup goes through the root; on a child the field
            // does not tell the scene.
            Scene? s = m_transform.root.gameObject.m_scene;
            return s is null || !s.m_live || m_destroyed ? Scene.Invalid : s;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (m_destroyed || m_activeSelf == value) return;
        // Under an inactive parent only this flag changes: the refresh computes false again and
        // returns before any callback.
        m_activeSelf = value;
        RefreshHierarchyActive();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!m_activeSelf) return false;
        Transform? p = m_transform.m_parent;
        // Reads the parent's cached flag instead of walking to the root, so the parent must be up
        // to date before its children are computed.
        if (p is not null) return p.m_gameObject.m_activeInHierarchy;
        return m_scene is not null && m_scene.m_live;
    }

    /// <summary>Recomputes the active state of this subtree and runs the enable or disable callbacks it causes.</summary>
    internal void RefreshHierarchyActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == m_activeInHierarchy) return;
        var changed = new List<GameObject>();
        // Must run before the flags are written, since CollectChanged picks objects by comparing
        // their old cached flag with the new value.
        CollectChanged(this, now, changed);
        // The flags of the whole group are set before the first callback, so a callback that asks
        // about another object in the group gets the new state.
        foreach (GameObject g in changed) g.m_activeInHierarchy = now;
        foreach (GameObject g in changed)
        {
            // An earlier callback may have destroyed or toggled this object. For example, if a
            // parent's enable callback calls SetActive(false) on a child, the nested refresh sets
            // the child to false, and the outer pass with now = true skips it here.
            if (g.m_destroyed || g.m_activeInHierarchy != now) continue;
            // Copy: callbacks may add or remove components.
            Component[] comps = g.m_components.ToArray();
            foreach (Component c in comps)
            {
                // The snapshot can still hold a behaviour that an earlier callback destroyed.
                if (c is not MonoBehaviour mb || mb.m_destroyed) continue;
                if (now) mb.ActivateFromHierarchy();
                else mb.DeactivateFromHierarchy();
            }
        }
    }

    /// <summary>
    /// Adds parents before children, which sets the callback order in RefreshHierarchyActive.
    /// </summary>
    private static void CollectChanged(GameObject g, bool now, List<GameObject> into)
    {
        into.Add(g);
        List<Transform> children = g.m_transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject c = children[i].m_gameObject;
            // A child whose own flag is off stays inactive whatever its ancestors do, so its whole
            // branch is left out.
            if (!c.m_activeSelf) continue;
            if (c.m_activeInHierarchy != now) CollectChanged(c, now, into);
        }
    }

    // ---- components ----

    public T AddComponent<[DynamicallyAccessedMembers(ComponentTypes.Constructors)] T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Throws on null, on a type that is abstract or no component, and on a destroyed object. A
    /// Transform type replaces the current transform instead of adding a second one.
    /// </summary>
    public Component AddComponent([DynamicallyAccessedMembers(ComponentTypes.Constructors)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (m_destroyed) throw new InvalidOperationException($"AddComponent on destroyed object \"{name}\".");
        if (typeof(Transform).IsAssignableFrom(type)) return ReplaceTransform(type);
        Component c = CreateComponentInstance(type);
        c.m_gameObject = this;
        m_components.Add(c);
        // Runs after the component is linked and listed, so its callbacks can reach the object and
        // find the component by lookup. On an inactive object this waits until
        // RefreshHierarchyActive turns the object on.
        if (c is MonoBehaviour mb && m_activeInHierarchy) mb.ActivateFromHierarchy();
        return c;
    }

    internal static Component CreateComponentInstance([DynamicallyAccessedMembers(ComponentTypes.Constructors)] Type type)
    {
        try
        {
            // Calls the parameterless constructor, and accepts a non-public one.
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps an exception thrown by the constructor; this rethrows the inner one
            // with its own stack trace, so callers can catch the real type.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            // Not reached, but the compiler needs it to see that this path does not fall through.
            throw;
        }
    }

    /// <summary>Adding a Transform subclass (a RectTransform, say) swaps it in for the current transform.</summary>
    private Component ReplaceTransform([DynamicallyAccessedMembers(ComponentTypes.Constructors)] Type type)
    {
        // Compares exact types: asking for the type already in place returns the current
        // transform, while a base or derived type still causes a swap.
        if (m_transform.GetType() == type) return m_transform;
        Transform old = m_transform;
        var t = (Transform)CreateComponentInstance(type);
        t.m_gameObject = this;
        // The new transform takes over from the old one before m_transform and slot 0 point to it.
        t.TakePlacementFrom(old);
        m_transform = t;
        m_components[0] = t;
        // The old transform has left the list; the mark lets code that still holds a reference see
        // that it is dead.
        old.m_destroyed = true;
        return t;
    }

    /// <summary>
    /// Returns the first live match in list order. T is only bound to be a class, so an interface
    /// works as well.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        List<Component> list = m_components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].m_destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        List<Component> list = m_components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].m_destroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>([MaybeNullWhen(false)] out T component) where T : class?
    {
        List<Component> list = m_components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].m_destroyed)
            {
                component = t;
                return true;
            }
        }
        component = null;
        return false;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r.ToArray();
    }

    /// <summary>Fills results (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>
    /// Appends without clearing, so tree walks can gather several objects into one list.
    /// </summary>
    private void AppendComponents<T>(List<T> results) where T : class
    {
        List<Component> list = m_components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].m_destroyed) results.Add(t);
    }

    /// <summary>The first T on this object or its descendants (depth first); inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Descendants of an inactive object are inactive too, so the whole branch can be dropped
        // here.
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        List<Transform> children = m_transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].m_gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        GetComponentsInChildren(includeInactive, r);
        return r.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    /// <summary>
    /// Depth first, parents before children. It does not clear results, which lets
    /// FindObjectsOfType call it for root after root with one list.
    /// </summary>
    internal void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        AppendComponents(results);
        List<Transform> children = m_transform.m_children;
        for (int i = 0; i < children.Count; i++)
            children[i].m_gameObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>The first T on this object or its ancestors (nearest first); inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = m_transform; t is not null; t = t.m_parent)
        {
            GameObject g = t.m_gameObject;
            // Skips only this object and keeps climbing, since an object that is switched off can
            // have an active parent.
            if (!includeInactive && !g.activeInHierarchy) continue;
            T? found = g.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        for (Transform? t = m_transform; t is not null; t = t.m_parent)
        {
            GameObject g = t.m_gameObject;
            if (!includeInactive && !g.activeInHierarchy) continue;
            g.AppendComponents(r);
        }
        return r.ToArray();
    }

    internal void CollectActiveBehaviours(List<MonoBehaviour> into)
    {
        if (!activeInHierarchy) return;
        // Takes only behaviours with m_enableCalled set, so one on an active object whose enable
        // step has not happened is left out.
        foreach (Component c in m_components)
            if (c is MonoBehaviour mb && mb.m_enableCalled && !mb.m_destroyed) into.Add(mb);
        foreach (Transform t in m_transform.m_children) t.m_gameObject.CollectActiveBehaviours(into);
    }

    // ---- messages ----

    /// <summary>Calls the method of that name (no parameter or one) on every component of this object.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        // The invoked methods may add or remove components, which would break a loop over the live
        // list.
        Component[] comps = m_components.ToArray();
        foreach (Component c in comps) Messages.Invoke(c, method, arg);
    }

    /// <summary>Calls the method of that name on every component of this object and its active descendants.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        var targets = new List<Component>();
        CollectInChildren(false, targets);
        // Targets were gathered up front, so each is checked again: an earlier receiver may have
        // destroyed or deactivated it.
        foreach (Component c in targets)
            if (!c.m_destroyed && c.gameObject.activeInHierarchy) Messages.Invoke(c, method, arg);
    }

    /// <summary>Calls the method of that name on every component of this object and its ancestors.</summary>
    public void SendMessageUpwards(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        var targets = new List<Component>();
        // Collects the whole chain, nearest object first, before any call, so a receiver that
        // changes parents does not alter who gets the message.
        for (Transform? t = m_transform; t is not null; t = t.m_parent) t.m_gameObject.AppendComponents(targets);
        foreach (Component c in targets)
            if (!c.m_destroyed) Messages.Invoke(c, method, arg);
    }

    // ---- finding ----

    /// <summary>
    /// Finds an active object: a path with "/" ("Canvas/CoreItems") starts at a root of a loaded scene;
    /// a plain name matches any active object.
    /// </summary>
    public static GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // A leading slash limits a plain name to roots: "/Canvas" matches only a root, "Canvas" an
        // object at any depth. With a further slash both forms act alike: "Canvas/CoreItems" gives
        // slash = 6, root name "Canvas" and remaining path "CoreItems".
        bool rooted = path[0] == '/';
        string p = rooted ? path.Substring(1) : path;
        int slash = p.IndexOf('/');
        foreach (Scene s in SceneManager.LiveScenes())
        {
            foreach (GameObject root in s.m_roots)
            {
                if (!root.activeInHierarchy) continue;
                if (slash < 0)
                {
                    if (rooted) { if (root.name == p) return root; continue; }
                    GameObject? found = FindActiveByName(root, p);
                    if (found is not null) return found;
                }
                else if (root.name == p.Substring(0, slash))
                {
                    Transform? t = root.transform.FindActivePath(p.Substring(slash + 1));
                    // When the path fails under this root the search goes on, as another root may
                    // have the same name.
                    if (t is not null) return t.gameObject;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Tests the object before its children, so of several objects with the same name in a branch
    /// the first in depth-first order wins.
    /// </summary>
    private static GameObject? FindActiveByName(GameObject g, string name)
    {
        if (!g.activeInHierarchy) return null;
        if (g.name == name) return g;
        List<Transform> children = g.m_transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject? f = FindActiveByName(children[i].m_gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (Scene s in SceneManager.LiveScenes())
            foreach (GameObject root in s.m_roots) CollectTagged(root, tag, r);
        return r.ToArray();
    }

    private static void CollectTagged(GameObject g, string tag, List<GameObject> into)
    {
        // Ends the branch, because nothing below an inactive object is active.
        if (!g.activeInHierarchy) return;
        if (g.tag == tag) into.Add(g);
        foreach (Transform c in g.m_transform.m_children) CollectTagged(c.m_gameObject, tag, into);
    }

    // ---- destruction ----

    internal override void DestroyNow()
    {
        if (m_destroyed) return;
        var subtree = new List<GameObject>();
        // The list is fixed before callbacks run and has parents before children; both passes
        // below rely on that order.
        CollectSubtree(this, subtree);
        // Disable first (parents before children), then destroy callbacks, so OnDestroy sees the tree inactive.
        foreach (GameObject g in subtree) g.m_activeInHierarchy = false;
        foreach (GameObject g in subtree)
        {
            Component[] comps = g.m_components.ToArray();
            foreach (Component c in comps)
                if (c is MonoBehaviour mb && !mb.m_destroyed) mb.DeactivateFromHierarchy();
        }
        foreach (GameObject g in subtree)
        {
            Component[] comps = g.m_components.ToArray();
            foreach (Component c in comps)
                if (!c.m_destroyed) c.DestroyFromObject();
            // Set after the object's own components are destroyed, so during their destroy
            // callbacks the object is inactive but not yet marked destroyed.
            g.m_destroyed = true;
        }
        Transform t = m_transform;
        // Read after the callbacks, so that the object is removed from the parent it has now.
        Transform? parent = t.m_parent;
        // A child is listed by its parent and a root by its scene, so just one of the two lists
        // needs the removal. Objects further down stay linked to their destroyed parents.
        if (parent is not null) parent.m_children.Remove(t);
        else m_scene?.m_roots.Remove(this);
        t.m_parent = null;
        m_scene = null;
        // Comes after the removal, so the parent is told once its child list no longer holds this
        // object.
        parent?.NotifyChildrenChanged();
    }

    private static void CollectSubtree(GameObject g, List<GameObject> into)
    {
        into.Add(g);
        foreach (Transform c in g.m_transform.m_children) CollectSubtree(c.m_gameObject, into);
    }

    /// <summary>Marks the whole subtree destroyed without callbacks (engine reset).</summary>
    internal void Forget()
    {
        // Leaves the parent's child list and the scene's root list untouched, so the caller has to
        // drop those itself.
        m_destroyed = true;
        foreach (Component c in m_components) c.ForgetState();
        foreach (Transform c in m_transform.m_children) c.m_gameObject.Forget();
    }
}
