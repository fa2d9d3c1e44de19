namespace Mavo;

public enum UpdaterState
{
    Prepare = 0,
    Running = 1,
    Pause = 2,
    Kill = 3,
}

/// <summary>Work that the service layer's object runs once per frame while it is Running.</summary>
public interface IUpdater
{
    UpdaterState State { get; }

    void Start();

    void OnUpdate();
}

/// <summary>
/// Hands work from other threads to the main thread: any thread adds, the main thread drains the
/// queue once per frame, running each action outside the lock.
/// </summary>
public sealed class ThreadHandler : IUpdater
{
    private readonly object _lock = new();
    private Queue<Action>? _actions;
    private UpdaterState _state = UpdaterState.Prepare;

    public UpdaterState State => _state;

    public void Start() => _state = UpdaterState.Running;

    public void Kill() => _state = UpdaterState.Kill;

    /// <summary>Actions waiting for the next drain.</summary>
    public int PendingCount
    {
        get
        {
            lock (_lock)
                return _actions?.Count ?? 0;
        }
    }

    /// <summary>Queues an action for the main thread; safe from any thread. Null is ignored.</summary>
    public void AddAction(Action? action)
    {
        if (action == null)
            return;
        lock (_lock)
        {
            (_actions ??= new Queue<Action>(10)).Enqueue(action);
        }
    }

    /// <summary>Runs every queued action, oldest first, including those added while draining.</summary>
    public void OnUpdate()
    {
        while (true)
        {
            Action action;
            lock (_lock)
            {
                if (_actions == null || _actions.Count == 0)
                    return;
                action = _actions.Dequeue();
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                // One failing action must not hold back the rest of the queue.
                MavoSDK.LogE("--- main-thread action failed: " + e.Message);
                MavoSDK.LogEx(e);
            }
        }
    }
}
