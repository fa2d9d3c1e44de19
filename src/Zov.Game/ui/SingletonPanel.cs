/*
 * Gives each panel type T one shared instance, built by UiManager when Instance is first read. Two
 * static fields, separate for each T, hold the instance and a flag that blocks building after the
 * panel is destroyed or released. ResetSingleton lifts the block, and so does
 * SingletonPanelTypes.ResetAll, which runs the reset that each type registers in its static
 * constructor.
 */
using System.Reflection;
using Zov.Engine;

namespace Zov.Game.Ui;

/// <summary>A persistent panel of one type, made on first use; gone for the run once destroyed.</summary>
public abstract class SingletonPanel<T> : PanelBase where T : SingletonPanel<T>
{
    private static bool sIsDestroying;
    private static T? sInstance;

    /// <summary>
    /// Runs once for each T, on its first use, so each type has a single entry in the list however
    /// often the engine starts.
    /// </summary>
    static SingletonPanel() => SingletonPanelTypes.Register(ResetForEngineStart);

    public static T? Instance
    {
        get
        {
            // Once the flag is set, a late reader gets null instead of bringing the panel back, so
            // callers must handle null.
            if (sIsDestroying)
            {
                return null;
            }

            if (!sInstance.IsAlive())
            {
                var manager = UiManager.Instance;
                if (manager == null)
                {
                    return null;
                }

                // Looks only at T itself, not its bases. TipsPanel, marked with group 4, is placed
                // under the transform of that group.
                var attribute = typeof(T).GetCustomAttribute<UiGroupAttribute>(false);
                sInstance = attribute != null
                    ? manager.InstantiatePanel<T>(manager.GetUiGroupTransform(attribute.groupIdentifier))
                    : manager.InstantiatePanel<T>();
            }

            return sInstance;
        }
    }

    /// <summary>
    /// Unlike Instance, this never builds the panel, so it suits a plain check.
    /// </summary>
    public static bool Available => sInstance.IsAlive();

    public void SingletonInitialize()
    {
    }

    public static void Release(bool forceResetOnEditorExit)
    {
        if (sInstance.IsAlive())
        {
            Destroy(sInstance!.gameObject);
        }

        // Set even if no panel was ever made, so Release(false) also stops a first one from being
        // built until a reset.
        sIsDestroying = true;
        sInstance = null;
        if (forceResetOnEditorExit)
        {
            ResetSingleton();
        }
    }

    public static void ResetSingleton() => sIsDestroying = false;

    public void ManualSetInstance(T instance) => sInstance = instance;

    /// <summary>Clears the per-type state for a fresh engine (start-up and tests).</summary>
    internal static void ResetForEngineStart()
    {
        // Only forgets the old panel and does not destroy it.
        sIsDestroying = false;
        sInstance = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        sIsDestroying = true;
        sInstance = null;
    }
}

/// <summary>The singleton panel types touched so far, so a fresh engine can clear their state.</summary>
public static class SingletonPanelTypes
{
    private static readonly List<Action> sResets = new(16);

    internal static void Register(Action reset)
    {
        lock (sResets)
        {
            sResets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (sResets)
        {
            resets = sResets.ToArray();
        }

        // The resets run on a copy, outside the lock, so a type that registers meanwhile cannot
        // change the list during the loop.
        foreach (var reset in resets)
        {
            reset();
        }
    }
}
