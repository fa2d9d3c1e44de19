/*
 * Copies a game object tree for Instantiate and rewires the copy so that references within the
 * tree point at the copied objects. Cloner first builds the whole copy in the staging scene,
 * recording every source and copy pair in a CloneMap, then has each copied component remap its
 * fields through that map, and last moves the root to its parent or scene. That order matters:
 * remapping needs the complete map, and callbacks that run on placement need remapped fields.
 * CollectionCopier supplies the reflection that gives lists, dictionaries and sets storage of
 * their own.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zov.Engine;

/// <summary>Maps objects of an instantiated tree to their copies.</summary>
public sealed class CloneMap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    /// <summary>
    /// Keys compare by identity, so any equality that EngineObject defines cannot mix up two
    /// objects.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> m_map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => m_map[original] = copy;

    /// <summary>The copy of original when it is inside the copied tree, else original itself.</summary>
    public T? Resolve<T>(T? original) where T : class
    {
        if (original is EngineObject eo && m_map.TryGetValue(eo, out EngineObject? copy) && copy is T t) return t;
        return original;
    }

    /// <summary>The default field copy of a component copy; see <c>Component.RemapReferences</c>.</summary>
    public void RemapFields(Component copy)
    {
        // The component starts as a shallow copy, so until this loop has run its reference fields
        // still hold the source's objects and collections. Each field is handled alone: two fields
        // that share one list end up with two separate lists.
        foreach (FieldInfo f in FieldsOf(copy.GetType()))
        {
            object? v = f.GetValue(copy);
            if (v is null) continue;
            object? nv = RemapValue(v);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    private object? RemapValue(object v)
    {
        switch (v)
        {
            case EngineObject eo:
                return m_map.TryGetValue(eo, out EngineObject? c) ? c : eo;
            case string:
                return v;
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    // Elements are replaced one level deep. A list held inside an array is still
                    // shared with the source's array.
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is EngineObject e && m_map.TryGetValue(e, out EngineObject? ec)) copy.SetValue(ec, i);
                    return copy;
                }
            case Delegate d:
                return RemapDelegate(d);
        }
        CollectionCopier? copier = CollectionCopier.For(v.GetType());
        // Any other class instance is returned as it is, so source and copy share it.
        if (copier is null) return v;
        if (copier.IsList)
        {
            var src = (IList)v;
            var list = (IList)copier.Create(src.Count);
            foreach (object? item in src)
                list.Add(item is EngineObject e && m_map.TryGetValue(e, out EngineObject? ec) ? ec : item);
            return list;
        }
        // Own storage, same comparer.
        return copier.Create(v, copier.Comparer!.GetValue(v));
    }

    /// <summary>Rebinds handlers whose target is inside the copied tree to the target's copy.</summary>
    public Delegate RemapDelegate(Delegate d)
    {
        Delegate[] parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            // Only a direct engine object target is rebound. A lambda that captures locals targets
            // a closure object instead, so it keeps acting on what it captured. With handlers on A
            // (inside the tree) and B (outside), the result calls A's copy and then B.
            if (parts[i].Target is EngineObject eo && m_map.TryGetValue(eo, out EngineObject? copy))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), copy, parts[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(ComponentTypes.Reflected)] Type t)
    {
        if (s_fields.TryGetValue(t, out FieldInfo[]? known)) return known;
        var r = new List<FieldInfo>();
        // Reflection does not return private fields of base classes, so each level is read with
        // DeclaredOnly. The walk stops at the engine bases, which keeps bookkeeping such as
        // m_gameObject out of the remap; CopyTree sets that itself.
        for (Type? c = t; c is not null && !IsEngineBase(c); c = ComponentTypes.BaseOf(c))
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) r.Add(f);
        return s_fields.GetOrAdd(t, r.ToArray());
    }

    private static bool IsEngineBase(Type c) =>
        c == typeof(MonoBehaviour) || c == typeof(Behaviour) || c == typeof(Component) || c == typeof(Transform) || c == typeof(EngineObject);
}

/// <summary>
/// Makes a list, dictionary or set of the same type as a field's value, found once per type. The constructors
/// are those of the generic types, kept for every instantiation, so no code is made at run time (lists of
/// structs included).
/// </summary>
internal sealed class CollectionCopier
{
    private static readonly ConcurrentDictionary<Type, CollectionCopier?> s_byType = new();

    private readonly ConstructorInfo m_ctor;

    /// <summary>A list, made with a capacity; else a dictionary or set, made from the source and a comparer.</summary>
    public readonly bool IsList;
    public readonly PropertyInfo? Comparer;

    private CollectionCopier(ConstructorInfo ctor, bool isList, PropertyInfo? comparer)
    {
        m_ctor = ctor;
        IsList = isList;
        Comparer = comparer;
    }

    public object Create(params object?[] args) => m_ctor.Invoke(args);

    /// <summary>The copier for t, or null when t is none of List, Dictionary or HashSet.</summary>
    public static CollectionCopier? For(Type t)
    {
        if (!t.IsGenericType) return null;
        // A null result is cached too, so an unsupported generic type is examined once and then
        // found by lookup.
        return s_byType.TryGetValue(t, out CollectionCopier? known) ? known : s_byType.GetOrAdd(t, Make(t));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification =
        "Only instantiations of List<>, Dictionary<,> and HashSet<> are looked into, and the dependencies here keep " +
        "their public constructors and properties for every instantiation.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(Dictionary<,>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(HashSet<>))]
    private static CollectionCopier? Make(Type t)
    {
        // The definition must match exactly, so a class derived from List gets no copier and its
        // instances stay shared.
        Type def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>))
            return new CollectionCopier(t.GetConstructor([typeof(int)])!, isList: true, null);
        // (IDictionary<K, V> source, IEqualityComparer<K>) and (IEnumerable<T> source, IEqualityComparer<T>).
        Type source;
        if (def == typeof(Dictionary<,>)) source = typeof(IDictionary<,>);
        else if (def == typeof(HashSet<>)) source = typeof(IEnumerable<>);
        else return null;
        foreach (ConstructorInfo ctor in t.GetConstructors())
        {
            ParameterInfo[] ps = ctor.GetParameters();
            // Both parameter types are checked because Dictionary and HashSet also have
            // two-parameter constructors that take a capacity, and Dictionary has one that takes a
            // sequence of pairs.
            if (ps.Length == 2 && IsOf(ps[0].ParameterType, source) && IsOf(ps[1].ParameterType, typeof(IEqualityComparer<>)))
                return new CollectionCopier(ctor, isList: false, t.GetProperty("Comparer")!);
        }
        return null;
    }

    private static bool IsOf(Type t, Type genericDefinition) => t.IsGenericType && t.GetGenericTypeDefinition() == genericDefinition;
}

/// <summary>Deep copies of object trees for Instantiate.</summary>
internal static class Cloner
{
    /// <summary>
    /// Given a component, this copies its whole game object with all children and returns the
    /// matching component of the copy.
    /// </summary>
    public static EngineObject Instantiate(EngineObject original, Transform? parent, bool worldPositionStays)
    {
        GameObject srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        var map = new CloneMap();
        var copies = new List<Component>();
        // Remembers how many roots staging held before, so that a failure removes only those added
        // by this call.
        int staged = SceneManager.Staging.m_roots.Count;
        GameObject root;
        try
        {
            root = CopyTree(srcRoot, null, map, copies, isRoot: true);
        }
        catch
        {
            // Leave no half-made copy behind in staging.
            List<GameObject> roots = SceneManager.Staging.m_roots;
            for (int i = roots.Count - 1; i >= staged; i--)
            {
                roots[i].Forget();
                roots.RemoveAt(i);
            }
            throw;
        }
        foreach (Component c in copies)
        {
            // A failing remap is logged and the other components go on, whereas a failure in
            // CopyTree abandons the whole copy.
            try { c.InvokeRemapReferences(map); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        Place(root, srcRoot, parent, worldPositionStays);
        return original is GameObject ? root : map.Resolve(original)!;
    }

    private static GameObject CopyTree(GameObject src, Transform? parentCopy, CloneMap map, List<Component> copies, bool isRoot)
    {
        var t = (Transform)src.m_transform.InvokeCreateCopy();
        // The shallow copy starts with the source's tree links, so these resets must come before
        // it is linked into the new tree below.
        t.ResetIdentity();
        t.ResetTreeForCopy();
        var go = new GameObject(isRoot ? src.name + "(Clone)" : src.name, SceneManager.Staging, t)
        {
            layer = src.layer,
            tag = src.tag,
        };
        go.m_activeSelf = src.m_activeSelf;
        if (parentCopy is not null)
        {
            // The new object was registered as a staging root, but a child is reached through its
            // parent and only the root carries a scene. Appending in source order keeps the
            // sibling order.
            SceneManager.Staging.m_roots.Remove(go);
            go.m_scene = null;
            t.m_parent = parentCopy;
            parentCopy.m_children.Add(t);
        }
        map.Add(src, go);
        map.Add(src.m_transform, t);
        copies.Add(t);
        // Starts at 1 because the transform, at index 0, was copied above.
        for (int i = 1; i < src.m_components.Count; i++)
        {
            Component c = src.m_components[i];
            if (c.m_destroyed) continue;
            Component copy = c.InvokeCreateCopy();
            copy.ResetIdentity();
            copy.m_gameObject = go;
            // Without this the copy would keep flags such as m_awoken from a source that is
            // already awake, and its own Awake would never run. m_enabled is not reset, so a
            // disabled source gives a disabled copy.
            if (copy is MonoBehaviour mb) mb.ResetForCopy();
            go.m_components.Add(copy);
            map.Add(c, copy);
            copies.Add(copy);
        }
        foreach (Transform child in src.m_transform.m_children)
            CopyTree(child.m_gameObject, t, map, copies, isRoot: false);
        return go;
    }

    /// <summary>Moves the finished copy out of staging; its objects wake here.</summary>
    private static void Place(GameObject root, GameObject src, Transform? parent, bool worldPositionStays)
    {
        Transform t = root.m_transform;
        // A destroyed parent counts as none, and worldPositionStays has no effect without a
        // parent.
        if (parent is not null && !parent.m_destroyed)
        {
            // Local values are kept first, then the world position and rotation are restored if
            // asked; scale stays local. With an unrotated, unscaled parent at x = 10 and a source
            // root at x = 3, the copy lands at world x = 13, or at 3 with worldPositionStays.
            t.SetParent(parent, false);
            if (worldPositionStays)
            {
                t.position = src.m_transform.position;
                t.rotation = src.m_transform.rotation;
            }
            return;
        }
        SceneManager.Staging.m_roots.Remove(root);
        Scene target = SceneManager.CreationScene;
        root.m_scene = target;
        target.m_roots.Add(root);
        // Comes last so that callbacks run by the activation find the root already listed in its
        // target scene.
        root.RefreshHierarchyActive();
    }
}
