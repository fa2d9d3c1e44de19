using System.Collections.Concurrent;
using System.Reflection;

namespace Zov.Engine;

/// <summary>What the loop needs to know about a behaviour type, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    public readonly int Order;
    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;

    private BehaviourTypeInfo(Type t)
    {
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(t, "Update");
        HasLateUpdate = Overrides(t, "LateUpdate");
    }

    public static BehaviourTypeInfo Of(Type t) => s_cache.GetOrAdd(t, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type t, string method)
    {
        for (Type? c = t; c is not null && c != typeof(MonoBehaviour); c = c.BaseType)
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
        MethodInfo? m = s_cache.GetOrAdd((target.GetType(), method, arg is not null), static k => Find(k.Item1, k.Item2, k.Item3));
        if (m is null) return;
        ParameterInfo[] ps = m.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            if (arg is not null && !ps[0].ParameterType.IsInstanceOfType(arg))
            {
                Debug.LogError($"{target.GetType().Name}.{method} takes {ps[0].ParameterType.Name}, not {arg.GetType().Name}.", target);
                return;
            }
            if (arg is null && ps[0].ParameterType.IsValueType && Nullable.GetUnderlyingType(ps[0].ParameterType) is null)
                args = [Activator.CreateInstance(ps[0].ParameterType)];
            else
                args = [arg];
        }
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, target); }
        catch (Exception e) { Debug.LogException(e, target); }
    }

    /// <summary>The nearest method of that name with no parameter or one; with an argument the one-parameter form wins.</summary>
    private static MethodInfo? Find(Type t, string name, bool withArg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? c = t; c is not null && c != typeof(object); c = c.BaseType)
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
