using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Zov.Engine;

/// <summary>A part of a game object.</summary>
// Kept on every component type: AddComponent, Instantiate and messages reach these by reflection.
[DynamicallyAccessedMembers(ComponentTypes.Reflected)]
public abstract class Component : EngineObject
{
    internal GameObject m_gameObject = null!;

    public GameObject gameObject => m_gameObject;
    public Transform transform => m_gameObject.m_transform;

    public override string name
    {
        get => m_gameObject is null ? string.Empty : m_gameObject.name;
        set { if (m_gameObject is not null) m_gameObject.name = value; }
    }

    public string tag { get => m_gameObject.tag; set => m_gameObject.tag = value; }
    public bool CompareTag(string t) => m_gameObject.tag == t;

    public T? GetComponent<T>() where T : class => m_gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => m_gameObject.GetComponent(type);
    public bool TryGetComponent<T>([MaybeNullWhen(false)] out T component) where T : class? => m_gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => m_gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => m_gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => m_gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => m_gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => m_gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => m_gameObject.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string method, object? arg = null) => m_gameObject.SendMessage(method, arg);
    public void BroadcastMessage(string method, object? arg = null) => m_gameObject.BroadcastMessage(method, arg);
    public void SendMessageUpwards(string method, object? arg = null) => m_gameObject.SendMessageUpwards(method, arg);

    internal override void DestroyNow()
    {
        if (m_destroyed) return;
        if (this is Transform)
        {
            Debug.LogError($"A Transform cannot be destroyed on its own; destroy the game object \"{name}\".", this);
            return;
        }
        if (this is MonoBehaviour mb) mb.DeactivateFromHierarchy();
        DestroyFromObject();
    }

    /// <summary>Runs the destroy callback (when woken), marks this destroyed and leaves the object's list.</summary>
    internal virtual void DestroyFromObject()
    {
        m_destroyed = true;
        m_gameObject.m_components.Remove(this);
    }

    internal virtual void ForgetState() => m_destroyed = true;

    // ---- instantiation ----

    /// <summary>
    /// First step of Instantiate: a shallow copy of this component. The engine then gives it a fresh
    /// lifetime and calls <see cref="RemapReferences"/> once every copy of the tree exists.
    /// </summary>
    protected virtual Component CreateCopy() => (Component)MemberwiseClone();

    /// <summary>
    /// Second step of Instantiate, on the copy: points fields at the copies of objects inside the copied tree.
    /// The default handles fields of engine object types, arrays and lists of them, delegates bound to them,
    /// and gives lists, dictionaries and sets a copy of their own. Override to copy more, calling this first.
    /// </summary>
    protected virtual void RemapReferences(CloneMap map) => map.RemapFields(this);

    internal Component InvokeCreateCopy() => CreateCopy();
    internal void InvokeRemapReferences(CloneMap map) => RemapReferences(map);
}

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    internal bool m_enabled = true;

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value || m_destroyed) return;
            m_enabled = value;
            OnEnabledChanged();
        }
    }

    public bool isActiveAndEnabled => m_enabled && !m_destroyed && m_gameObject.m_activeInHierarchy;

    internal virtual void OnEnabledChanged() { }
}

/// <summary>Orders the callbacks of a component type: lower runs first, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>A behaviour with engine callbacks and routines.</summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool m_awoken;
    internal bool m_enableCalled;
    internal bool m_started;
    internal bool m_pendingStart;
    /// <summary>Started, enabled and active: receives Update and LateUpdate.</summary>
    internal bool m_updating;
    internal bool m_listedUpdate;
    internal bool m_listedLate;
    internal bool m_pendingInsert;
    internal BehaviourTypeInfo m_typeInfo;
    internal List<Coroutine>? m_routines;

    protected MonoBehaviour()
    {
        m_typeInfo = BehaviourTypeInfo.Of(GetType());
    }

    internal int executionOrder => m_typeInfo.Order;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>This object or an ancestor got a new parent.</summary>
    protected virtual void OnTransformParentChanged() { }
    /// <summary>A child of this object came, left or moved among its siblings.</summary>
    protected virtual void OnTransformChildrenChanged() { }

    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFocus(bool v) => Run(static (b, v) => b.OnApplicationFocus(v), v);
    internal void InvokePause(bool v) => Run(static (b, v) => b.OnApplicationPause(v), v);
    internal void InvokeQuit() => Run(static (b, _) => b.OnApplicationQuit(), false);
    internal void InvokeParentChanged() => Run(static (b, _) => b.OnTransformParentChanged(), false);
    internal void InvokeChildrenChanged() => Run(static (b, _) => b.OnTransformChildrenChanged(), false);

    private void Run(Action<MonoBehaviour, bool> call, bool v)
    {
        try { call(this, v); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    /// <summary>Awake when not yet woken; then OnEnable when enabled and active.</summary>
    internal void ActivateFromHierarchy()
    {
        if (m_destroyed || !m_gameObject.m_activeInHierarchy) return;
        if (!m_awoken)
        {
            m_awoken = true;
            try { Awake(); }
            catch (Exception e) { Debug.LogException(e, this); }
            if (m_destroyed || !m_gameObject.m_activeInHierarchy) return;
        }
        if (m_enabled && !m_enableCalled) CallEnable();
    }

    internal void DeactivateFromHierarchy()
    {
        if (m_enableCalled) CallDisable();
    }

    private void CallEnable()
    {
        m_enableCalled = true;
        try { OnEnable(); }
        catch (Exception e) { Debug.LogException(e, this); }
        if (m_enableCalled && !m_destroyed) EngineLoop.OnBehaviourEnabled(this);
    }

    private void CallDisable()
    {
        m_enableCalled = false;
        EngineLoop.OnBehaviourDisabled(this);
        StopAllCoroutines();
        try { OnDisable(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal override void OnEnabledChanged()
    {
        if (m_enabled)
        {
            if (m_gameObject.m_activeInHierarchy) ActivateFromHierarchy();
        }
        else if (m_enableCalled)
        {
            CallDisable();
        }
    }

    internal override void DestroyFromObject()
    {
        if (m_enableCalled) CallDisable();
        StopAllCoroutines();
        m_updating = false;
        bool woke = m_awoken;
        m_destroyed = true;
        m_gameObject.m_components.Remove(this);
        if (woke)
        {
            try { OnDestroy(); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }

    internal override void ForgetState()
    {
        m_destroyed = true;
        m_updating = false;
        m_routines = null;
    }

    /// <summary>Clears the lifetime state of a fresh copy made by Instantiate.</summary>
    internal void ResetForCopy()
    {
        m_awoken = false;
        m_enableCalled = false;
        m_started = false;
        m_pendingStart = false;
        m_updating = false;
        m_listedUpdate = false;
        m_listedLate = false;
        m_pendingInsert = false;
        m_routines = null;
    }

    // ---- routines ----

    /// <summary>Runs the routine up to its first wait and resumes it on later frames. Needs an active, enabled component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (m_destroyed || !m_enabled || !m_gameObject.m_activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because \"{name}\" is inactive, disabled or destroyed.", this);
            return Coroutine.Finished(this);
        }
        return Coroutines.Start(this, routine, null);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.m_owner != this) return;
        Coroutines.Stop(routine);
    }

    /// <summary>Stops the routine started from this enumerator, if it still runs.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || m_routines is null) return;
        foreach (Coroutine c in m_routines)
        {
            if (ReferenceEquals(c.m_routine, routine))
            {
                Coroutines.Stop(c);
                return;
            }
        }
    }

    public void StopAllCoroutines()
    {
        List<Coroutine>? list = m_routines;
        if (list is null || list.Count == 0) return;
        Coroutine[] copy = list.ToArray();
        list.Clear();
        foreach (Coroutine c in copy) Coroutines.Stop(c);
    }
}
