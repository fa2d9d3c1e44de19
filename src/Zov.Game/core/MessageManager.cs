/*
 * Delivers named messages to subscribed handlers, either at once or later from a per-name cache.
 * Dispatch runs the handlers immediately unless asked to cache, in which case the arguments wait
 * until PullDispatchCache replays them. Handlers and cached arguments live in two separate
 * dictionaries, so a message can be cached before anyone has subscribed to it.
 */
namespace Zov.Game.Core;

/// <summary>String-keyed publish/subscribe bus; handlers take one argument array.</summary>
public sealed class MessageManager : Singleton<MessageManager>
{
    // Each name's handlers are kept as an array that is replaced on every change, so a
    // dispatch walks the array it read at its start without copying or allocating.
    private readonly Dictionary<string, Action<object?[]?>[]> mMessageDict = new(32);
    /// <summary>
    /// Holds the argument arrays by reference, so a change made to one after caching is seen at
    /// replay.
    /// </summary>
    private readonly Dictionary<string, List<object?[]?>> mDispatchCacheDict = new(16);

    private MessageManager()
    {
    }

    /// <summary>
    /// Doesn't check for duplicates: a handler subscribed twice runs twice per message and needs
    /// two calls to Unsubscribe.
    /// </summary>
    public void Subscribe(string message, Action<object?[]?> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (mMessageDict.TryGetValue(message, out var handlers))
        {
            var grown = new Action<object?[]?>[handlers.Length + 1];
            Array.Copy(handlers, grown, handlers.Length);
            grown[handlers.Length] = action;
            mMessageDict[message] = grown;
        }
        else
        {
            mMessageDict[message] = new[] { action };
        }
    }

    public void Unsubscribe(string message, Action<object?[]?> action)
    {
        if (!mMessageDict.TryGetValue(message, out var handlers))
        {
            return;
        }

        // Delegates match by target and method, so pass the one that was subscribed. The latest
        // duplicate goes first: removing A from [A, B, A] leaves [A, B].
        var at = Array.LastIndexOf(handlers, action);
        if (at < 0)
        {
            return;
        }

        if (handlers.Length == 1)
        {
            mMessageDict.Remove(message);
            return;
        }

        // Copies around the gap: with 4 handlers and at = 1, one is copied from before it and two
        // from after it.
        var shrunk = new Action<object?[]?>[handlers.Length - 1];
        Array.Copy(handlers, 0, shrunk, 0, at);
        Array.Copy(handlers, at + 1, shrunk, at, handlers.Length - at - 1);
        mMessageDict[message] = shrunk;
    }

    public void Dispatch(string msg, object?[]? args = null, bool addToCache = false)
    {
        if (addToCache)
        {
            if (!mDispatchCacheDict.TryGetValue(msg, out var cache))
            {
                cache = new List<object?[]?>();
                mDispatchCacheDict[msg] = cache;
            }

            cache.Add(args);
            return;
        }

        Deliver(msg, args);
    }

    public void PullDispatchCache(string msg, bool isAutoRemove = true)
    {
        if (!mDispatchCacheDict.TryGetValue(msg, out var cache))
        {
            return;
        }

        // Replays newest first: arguments cached as 1, 2, 3 arrive as 3, 2, 1. Entries a handler
        // appends meanwhile lie beyond the index and are not replayed in this pass.
        for (var i = cache.Count - 1; i >= 0; i--)
        {
            // A handler may have removed the cache while it was being replayed.
            if (i < cache.Count)
            {
                Deliver(msg, cache[i]);
            }
        }

        if (isAutoRemove)
        {
            // Removes whatever is cached under the name by now, including entries added during the
            // replay.
            mDispatchCacheDict.Remove(msg);
        }
    }

    /// <summary>
    /// Returns the live list, not a copy, so edits by the caller change what a later replay
    /// delivers.
    /// </summary>
    public List<object?[]?>? ExtractDispatchCacheList(string msg) =>
        mDispatchCacheDict.TryGetValue(msg, out var cache) ? cache : null;

    public bool RemoveFromMessageCache(string msg) => mDispatchCacheDict.Remove(msg);

    internal int HandlerCount(string msg) => mMessageDict.TryGetValue(msg, out var handlers) ? handlers.Length : 0;

    private void Deliver(string msg, object?[]? args)
    {
        if (!mMessageDict.TryGetValue(msg, out var handlers))
        {
            return;
        }

        // Subscribing or unsubscribing from a handler takes effect at the next delivery, since
        // this loop keeps the array it started with.
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](args);
            }
            catch (Exception e)
            {
                // Catching per handler lets the remaining ones run, and the sender never sees the
                // exception.
                EngineBridge.LogError(e.ToString());
            }
        }
    }
}
