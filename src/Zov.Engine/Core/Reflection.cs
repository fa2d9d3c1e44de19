using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zov.Engine;

/// <summary>What the engine looks up by reflection on component types, and how it walks their classes.</summary>
internal static class ComponentTypes
{
    /// <summary>Made by AddComponent, including through a private or protected constructor.</summary>
    public const DynamicallyAccessedMemberTypes Constructors =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    /// <summary>Constructors, the fields Instantiate copies and the methods messages and the loop find by name.</summary>
    public const DynamicallyAccessedMemberTypes Reflected = Constructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>The base class of a component type (or of Component), with the same members kept.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification =
        "Component carries the annotation, so it holds for every class derived from it: each base class of a component type, " +
        "up to Component, keeps the same members. EngineObject, Component's base, keeps its methods and fields through the dependency here.")]
    [DynamicDependency(Reflected, typeof(EngineObject))]
    [return: DynamicallyAccessedMembers(Reflected)]
    public static Type? BaseOf([DynamicallyAccessedMembers(Reflected)] Type t) => t.BaseType;
}

/// <summary>What the loop needs to know about a behaviour type, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    public readonly int Order;
    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;

    private BehaviourTypeInfo([DynamicallyAccessedMembers(ComponentTypes.Reflected)] Type t)
    {
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(t, "Update");
        HasLateUpdate = Overrides(t, "LateUpdate");
    }

    public static BehaviourTypeInfo Of([DynamicallyAccessedMembers(ComponentTypes.Reflected)] Type t) =>
        s_cache.TryGetValue(t, out BehaviourTypeInfo? info) ? info : s_cache.GetOrAdd(t, new BehaviourTypeInfo(t));

    private static bool Overrides([DynamicallyAccessedMembers(ComponentTypes.Reflected)] Type t, string method)
    {
        for (Type? c = t; c is not null && c != typeof(MonoBehaviour); c = ComponentTypes.BaseOf(c))
        {
            MethodInfo? m = c.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour)) return true;
        }
        return false;
    }
}

/// <summary>Named method calls on components (SendMessage and BroadcastMessage).</summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> s_cache = new();

    public static void Invoke(Component target, string method, object? arg)
    {
        Type type = target.GetType();
        var key = (type, method, arg is not null);
        if (!s_cache.TryGetValue(key, out MethodInfo? m))
            m = s_cache.GetOrAdd(key, Find(type, method, arg is not null));
        if (m is null) return;
        ParameterInfo[] ps = m.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            if (arg is not null && !ps[0].ParameterType.IsInstanceOfType(arg))
            {
                Debug.LogError($"{type.Name}.{method} takes {ps[0].ParameterType.Name}, not {arg.GetType().Name}.", target);
                return;
            }
            // With no argument a value-type parameter gets its default value from Invoke.
            args = [arg];
        }
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, target); }
        catch (Exception e) { Debug.LogException(e, target); }
    }

    /// <summary>The nearest method of that name with no parameter or one; with an argument the one-parameter form wins.</summary>
    private static MethodInfo? Find([DynamicallyAccessedMembers(ComponentTypes.Reflected)] Type t, string name, bool withArg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? c = t; c is not null && c != typeof(object); c = ComponentTypes.BaseOf(c))
        {
            MethodInfo? none = null, one = null;
            foreach (MethodInfo m in c.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int n = m.GetParameters().Length;
                if (n == 0) none ??= m;
                else if (n == 1) one ??= m;
            }
            MethodInfo? pick = withArg ? one ?? none : none ?? one;
            if (pick is not null) return pick;
        }
        return null;
    }
}
