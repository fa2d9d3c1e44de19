/*
 * Reuses scene objects by keeping inactive copies of a template on a stack. PoolManager lists the
 * pools and finds them by id, while each DefaultPool owns its stack and a parent object for the
 * copies. A pool is constructed, registered with the manager, filled by Prepare and then used
 * through TakeItem and TakeBackItem. Constructing a pool does not register it, and clearing it
 * does not take it off the list.
 */
using System.Numerics;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Inactive copies of one object template, handed out and taken back.</summary>
public class DefaultPool
{
    public const string kMsgPoolTake = "OnPoolTake";
    public const string kMsgPoolTakeBack = "OnPoolTakeBack";

    private readonly Transform mPoolObjectParent;
    private readonly bool mSendPoolMessage;
    private readonly GameObject mTemplate;
    private readonly Stack<GameObject> mCacheItemStack = new(256);

    public DefaultPool(uint identifier, GameObject template, bool sendPoolMessage)
    {
        Identifier = identifier;
        mTemplate = template;
        mSendPoolMessage = sendPoolMessage;
        var parent = new GameObject(template.name + "_Pool");
        // This read may create the manager; after the manager's release it gives null, and the
        // parent object is then left without a parent of its own.
        var manager = PoolManager.Instance;
        if (manager != null)
        {
            parent.transform.SetParent(manager.transform, false);
        }

        mPoolObjectParent = parent.transform;
    }

    public uint Identifier { get; }

    /// <summary>
    /// The size last asked of Prepare, not a live count; CacheCount tells how many copies are
    /// waiting.
    /// </summary>
    public int PoolSize { get; private set; }

    public Transform PoolObjectParent => mPoolObjectParent;

    public int CacheCount => mCacheItemStack.Count;

    /// <summary>
    /// Null means the stack ran out: the pool never instantiates here, so the caller must handle
    /// it. A returned copy keeps the pool's parent until the caller moves it.
    /// </summary>
    public virtual GameObject? TakeItem()
    {
        while (mCacheItemStack.Count > 0)
        {
            var go = mCacheItemStack.Pop();

            // A copy destroyed by somebody else is skipped rather than handed out.
            if (!go.IsAlive())
            {
                continue;
            }

            go.SetActive(true);
            if (mSendPoolMessage)
            {
                go.BroadcastMessage(kMsgPoolTake, Identifier);
            }

            return go;
        }

        return null;
    }

    /// <summary>
    /// Expects an object that is not in the pool already, since each call pushes it without a
    /// check.
    /// </summary>
    public virtual void TakeBackItem(GameObject go)
    {
        if (mSendPoolMessage)
        {
            go.BroadcastMessage(kMsgPoolTakeBack, Identifier);
        }

        go.SetActive(false);
        go.transform.SetParent(mPoolObjectParent, false);
        mCacheItemStack.Push(go);
    }

    /// <summary>
    /// Adds copies rather than topping up: two calls with 10 on an unused pool leave 20 waiting and
    /// PoolSize at 10.
    /// </summary>
    public virtual void Prepare(int poolSize)
    {
        PoolSize = poolSize;
        for (var i = 0; i < poolSize; i++)
        {
            var copy = EngineObject.Instantiate(mTemplate, Vector3.Zero, Quaternion.Identity, mPoolObjectParent);
            // The count is read before the push, so a template "Coin" gives Coin_0, then Coin_1.
            copy.name = string.Format("{0}_{1}", mTemplate.name, mCacheItemStack.Count);
            copy.SetActive(false);
            mCacheItemStack.Push(copy);
        }
    }

    public virtual void Clear()
    {
        while (mCacheItemStack.Count > 0)
        {
            EngineObject.Destroy(mCacheItemStack.Pop());
        }

        if (mPoolObjectParent.IsAlive())
        {
            EngineObject.Destroy(mPoolObjectParent.gameObject);
        }
    }
}

/// <summary>The pools of the current level under numeric ids.</summary>
public class PoolManager : MonoSingleton<PoolManager>
{
    /// <summary>
    /// Built in Awake, so the pool methods work only once the manager object has woken.
    /// </summary>
    private List<DefaultPool> mPoolList = null!;

    public IReadOnlyList<DefaultPool> Pools => mPoolList;

    public void RegisterPool(DefaultPool pool) => mPoolList.Add(pool);

    public void UnregisterPool(DefaultPool pool) => mPoolList.Remove(pool);

    /// <summary>
    /// With duplicate ids the pool registered first wins.
    /// </summary>
    public DefaultPool? GetPool(uint identifier)
    {
        foreach (var pool in mPoolList)
        {
            if (pool.Identifier == identifier)
            {
                return pool;
            }
        }

        return null;
    }

    public void Prepare(uint poolIdentifier, int poolSize)
    {
        var pool = GetPool(poolIdentifier)
            ?? throw new KeyNotFoundException("No pool with id " + poolIdentifier);
        pool.Prepare(poolSize);
    }

    public void ClearAllPool()
    {
        foreach (var pool in mPoolList)
        {
            pool.Clear();
        }
    }

    public void UnregisterAllRegisteredPool() => mPoolList.Clear();

    protected override void Awake()
    {
        base.Awake();
        mPoolList = new List<DefaultPool>(32);
    }
}
