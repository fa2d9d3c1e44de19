/*
 * Gives each manager class one live instance bound to a scene object, and lets all of them be
 * released or reset together. The first use of a closed MonoSingleton<T> runs its static
 * constructor, which puts the Release and ResetSingleton of that T in a shared table. Instance
 * then goes through GetOrCreate to Create, which builds the object if needed and calls OnCreate.
 * The slot and its two flags are static per T; once a type is released, Instance returns null
 * until ResetSingleton or OnCreate clears the flag.
 */
using System.Diagnostics.CodeAnalysis;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Registry of the manager singleton types, in the order of their first use.</summary>
public static class MonoSingletonTypes
{
    private static readonly List<Type> sTypes = new(64);
    private static readonly Dictionary<Type, (Action release, Action reset)> sOperations = new(64);

    public static IReadOnlyList<Type> Types => sTypes;

    public static void ReleaseAll()
    {
        // Loops over a copy, because a release callback may touch another manager for the first
        // time, which adds to sTypes and would break a loop over the list itself.
        foreach (var type in sTypes.ToArray())
        {
            sOperations[type].release();
        }
    }

    /// <summary>
    /// Changes flags only: no object is destroyed here, and each registered type may be created
    /// again by its Instance.
    /// </summary>
    public static void ResetSingletonAll()
    {
        foreach (var type in sTypes.ToArray())
        {
            sOperations[type].reset();
        }
    }

    internal static void Register(Type type, Action release, Action reset)
    {
        // TryAdd keeps the first pair of a type and guards the list, so both collections hold the
        // same types and the lookups in the loops above succeed.
        if (sOperations.TryAdd(type, (release, reset)))
        {
            sTypes.Add(type);
        }
    }
}

/// <summary>
/// A manager that lives on a scene object of its own: created on first use, kept across
/// scene loads and released at quit.
/// </summary>
public abstract class MonoSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T> : MonoBehaviour where T : MonoSingleton<T>
{
    public const string kMissingComponentError = "The resource template has no component of its singleton, check: ";

    private static bool sIsReleased;
    /// <summary>
    /// Set by ResetSingleton and used up by the next OnCreate, or by OnDestroy of the current
    /// instance, where it suppresses the release.
    /// </summary>
    private static bool sIsResetSingleton;
    /// <summary>
    /// Null unless T carries the thread-safety attribute; UnderLock then calls the getter directly.
    /// </summary>
    private static readonly object? sLockObject;
    private static T? sInstance;

    static MonoSingleton()
    {
        if (SingletonCreateUtilities.ThreadSafelyObjectAttributeCheck(typeof(T)))
        {
            sLockObject = new object();
        }

        MonoSingletonTypes.Register(typeof(T), Release, ResetSingleton);
    }

    public static T? Instance
    {
        get => SingletonCreateUtilities.UnderLock(sLockObject, GetOrCreate);
    }

    /// <summary>
    /// Reads the slot without creating anything, so code that runs during teardown can ask here
    /// before touching Instance.
    /// </summary>
    public static bool Available => !sIsReleased && sInstance.IsAlive();

    public static void Release()
    {
        if (sIsReleased)
        {
            return;
        }

        var instance = sInstance;
        if (instance.IsAlive() && instance!.gameObject.IsAlive())
        {
            if (Application.isPlaying)
            {
                Destroy(instance.gameObject);
            }
            else
            {
                DestroyImmediate(instance.gameObject);
            }
        }

        // Set before OnRelease, so a callback that reads Instance gets null instead of starting a
        // new creation.
        sIsReleased = true;
        // If the object outlives the destroy call, OnRelease runs from here, and a later OnDestroy
        // returns early because the slot is null by then.
        if (instance.IsAlive())
        {
            instance!.OnRelease();
        }

        sInstance = null;
    }

    public static void ResetSingleton()
    {
        sIsReleased = false;
        sIsResetSingleton = true;
    }

    public void SingletonInitialize()
    {
    }

    /// <summary>
    /// Overrides need the base call: an object that wakes after a release goes through here, and
    /// only the cleared flag lets Instance return it.
    /// </summary>
    protected virtual void OnCreate()
    {
        sIsReleased = false;
        sIsResetSingleton = false;
    }

    protected virtual void OnRelease()
    {
    }

    protected override void Awake()
    {
        if (SingletonCreateUtilities.AssignWhenAwakeAttributeCheck(typeof(T)))
        {
            sInstance = Create((T)this);
        }
    }

    protected override void OnDestroy()
    {
        // Only the current instance speaks for the singleton: a stray or replaced object
        // of the same class going away must not release the live one.
        if (!ReferenceEquals(sInstance, this))
        {
            return;
        }

        if (sIsResetSingleton || sIsReleased)
        {
            sIsResetSingleton = false;
            return;
        }

        sIsReleased = true;
        OnRelease();
        sInstance = null;
    }

    private static T? GetOrCreate()
    {
        if (sIsReleased)
        {
            return null;
        }

        // Also holds when the old object was destroyed while the slot still referred to it, so a
        // new one takes its place.
        if (!sInstance.IsAlive())
        {
            sInstance = Create(null);
        }

        return sInstance;
    }

    private static T? Create(T? given)
    {
        var type = typeof(T);
        var instance = given;
        if (!instance.IsAlive())
        {
            // Such a type is only given by its own Awake, so Instance stays null until the scene
            // object wakes.
            if (SingletonCreateUtilities.AssignWhenAwakeAttributeCheck(type))
            {
                return null;
            }

            var path = SingletonCreateUtilities.GetFromResourceAttributePath(type);
            GameObject go;
            if (string.IsNullOrEmpty(path))
            {
                // PoolManager, for example, has no resource path and gets an object named
                // "[PoolManager]".
                go = new GameObject("[" + type.Name + "]");
                instance = go.AddComponent<T>();
            }
            else
            {
                var template = Resources.Load<GameObject>(path);
                if (template == null)
                {
                    Debug.LogError(kMissingComponentError + path);
                    return null;
                }

                go = Instantiate(template);
                go.name = template.name;
                instance = go.GetComponent<T>();
                if (instance == null)
                {
                    Debug.LogError(kMissingComponentError + path);
                    // The slot stays empty after this failure and the next read of Instance tries
                    // again, so a copy left here would pile up.
                    DestroyImmediate(go);
                    return null;
                }
            }

            if (!SingletonCreateUtilities.IgnoreDontDestroyOnLoadAttributeCheck(type))
            {
                DontDestroyOnLoad(go);
            }
        }

        // The caller stores the result only after OnCreate returns, so an override must not read
        // Instance: the empty slot would start a second creation.
        instance!.OnCreate();
        return instance;
    }
}
