/*
 * Keeps one instance per type in a static slot, for classes that do not derive from MonoSingleton.
 * Singleton<T> builds its object when Instance is first read, and builds a new one if it is read
 * again after Release. ExternalSingleton<T> either builds its object or, for a type with the
 * ignore-create attribute, waits for Initialize; after Release its Instance gives null.
 */
using System.Diagnostics.CodeAnalysis;

namespace Zov.Game.Core;

/// <summary>Plain-object singleton, built on first use through its non-public constructor.</summary>
public abstract class Singleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T> where T : Singleton<T>
{
    private static readonly object? sLockObject =
        SingletonCreateUtilities.ThreadSafelyObjectAttributeCheck(typeof(T)) ? new object() : null;

    private static T? sInstance;

    public static T Instance
    {
        get => SingletonCreateUtilities.UnderLock(sLockObject, GetOrCreate)!;
    }

    public static bool Available => sInstance != null;

    public static void Release()
    {
        var instance = sInstance;
        // The slot is still filled during OnRelease, so a callback that reads Instance gets this
        // same object and not a new one.
        instance?.OnRelease();
        sInstance = null;
    }

    public void SingletonInitialize()
    {
    }

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnRelease()
    {
    }

    private static T GetOrCreate()
    {
        if (sInstance == null)
        {
            var created = (T)SingletonCreateUtilities.CreateObjectThroughNonPublicConstructor(typeof(T));
            created.OnCreate();
            // Stored only after OnCreate returns: an exception there leaves the slot empty for
            // another try, and an OnCreate that reads Instance would start a second build.
            sInstance = created;
        }

        return sInstance;
    }
}

/// <summary>Static slot for the one instance of a scene object, filled when it wakes.</summary>
public static class ExternalSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T> where T : class
{
    private static readonly object? sLockObject =
        SingletonCreateUtilities.ThreadSafelyObjectAttributeCheck(typeof(T)) ? new object() : null;

    private static T? sInstance;
    private static bool sIsReleased;

    public static T? Instance
    {
        get => SingletonCreateUtilities.UnderLock(sLockObject, GetOrCreate);
    }

    public static bool Available => sInstance != null;

    public static void Initialize(T instanceObject)
    {
        // Only a type that Instance never builds may be supplied from outside, so the two ways of
        // filling the slot cannot compete.
        if (!SingletonCreateUtilities.IgnoreCreateAttributeCheck(typeof(T)))
        {
            throw new NotSupportedException();
        }

        sIsReleased = false;
        sInstance = instanceObject;
    }

    public static void Release()
    {
        sInstance = null;
        sIsReleased = true;
    }

    /// <summary>
    /// Forces the build now instead of at first use; it throws when Instance is null, for example
    /// after Release.
    /// </summary>
    public static void SingletonInitialize()
    {
        _ = Instance!.GetHashCode();
    }

    private static T? GetOrCreate()
    {
        if (sIsReleased)
        {
            return null;
        }

        if (sInstance == null && !SingletonCreateUtilities.IgnoreCreateAttributeCheck(typeof(T)))
        {
            sIsReleased = false;
            sInstance = (T)SingletonCreateUtilities.CreateObjectThroughNonPublicConstructor(typeof(T));
        }

        return sInstance;
    }
}
