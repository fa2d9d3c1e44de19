using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zov.Game.Core;

/// <summary>Instance never creates the object; the object assigns itself when it wakes.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MonoSingletonAssignWhenAwakeAttribute : Attribute
{
}

/// <summary>The manager is made from the object template at <see cref="ResourcePath"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MonoSingletonFromResourceAttribute : Attribute
{
    public MonoSingletonFromResourceAttribute(string resourcePath) => ResourcePath = resourcePath;

    public string ResourcePath { get; }
}

/// <summary>A created manager object is not kept across scene loads.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MonoSingletonIgnoreDontDestroyOnLoadAttribute : Attribute
{
}

/// <summary>The singleton gets a lock object and its Instance runs under it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SingletonThreadSafelyObjectAttribute : Attribute
{
}

/// <summary>Required by ExternalSingleton.Initialize; Instance never builds such a type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ExternalSingletonIgnoreCreateAttribute : Attribute
{
}

public static class SingletonCreateUtilities
{
    public static string? GetFromResourceAttributePath(Type type) =>
        type.GetCustomAttribute<MonoSingletonFromResourceAttribute>(false)?.ResourcePath;

    public static bool AssignWhenAwakeAttributeCheck(Type type) =>
        type.IsDefined(typeof(MonoSingletonAssignWhenAwakeAttribute), false);

    public static bool IgnoreDontDestroyOnLoadAttributeCheck(Type type) =>
        type.IsDefined(typeof(MonoSingletonIgnoreDontDestroyOnLoadAttribute), false);

    public static bool ThreadSafelyObjectAttributeCheck(Type type) =>
        type.IsDefined(typeof(SingletonThreadSafelyObjectAttribute), false);

    public static bool IgnoreCreateAttributeCheck(Type type) =>
        type.IsDefined(typeof(ExternalSingletonIgnoreCreateAttribute), false);

    /// <summary>Runs <paramref name="get"/> under the lock when there is one.</summary>
    internal static T? UnderLock<T>(object? lockObject, Func<T?> get)
    {
        if (lockObject == null)
        {
            return get();
        }

        lock (lockObject)
        {
            return get();
        }
    }

    /// <summary>Builds an instance through the first non-public parameterless instance constructor.</summary>
    public static object CreateObjectThroughNonPublicConstructor(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type)
    {
        foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            if (ctor.IsPublic || ctor.GetParameters().Length != 0)
            {
                continue;
            }

            return ctor.Invoke(null);
        }

        throw new MissingMethodException(
            string.Format("Does not found the Non-Public Constructor method at {0} !", type.FullName));
    }
}
