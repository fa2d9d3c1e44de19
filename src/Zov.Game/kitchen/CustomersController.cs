/*
 * Brings a level's customers in one at a time and detects when the last has gone. CustomersEnter
 * starts a coroutine that fills a queue from the level row, then for each guest waits for a free
 * seat and a time gap, takes a pooled avatar and runs its walk in. Queue and seats are the shared
 * state: a guest moves from one to the other with no yield in between, so the end check, which
 * needs both empty, cannot pass midway. OnCustomerLeaveBegin updates the counts and runs that
 * check; passing it stops the loop and raises OnCustomerAllLeft. Awake has to run first, since it
 * loads the level row and speeds.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// The scene's customer spawner: the seats, the queue of customers still to come, the three
/// demand generators, the served and angry counts and the arrival loop.
/// </summary>
[ExternalSingletonIgnoreCreate]
public sealed class CustomersController : GameSceneBase
{
    public const float kGuaranteePatienceFallSpeed = 0.01f;

    /// <summary>One seat.</summary>
    public sealed class SlotInfo
    {
        public Transform? customerDummyPoint;
        public Transform? tipsDummyPoint;
        public Customer? customer;
        /// <summary>
        /// The pool the seated customer was taken from, kept so that ReleaseInSlotCustomer can hand
        /// it back to its caller.
        /// </summary>
        public DefaultPool? pool;

        public override string ToString() => customer.IsAlive() ? customer!.gameObject.name : "(free)";
    }

    /// <summary>One queued customer.</summary>
    public struct CustomerInfo
    {
        public int tableId;
        public uint poolId;
    }

    /// <summary>
    /// The same seven marks that PoolOverride tests per level. While even one is unset, the first
    /// guest takes the lowest free seat instead of a random one, whatever the world or level.
    /// </summary>
    private static readonly int[] sFirstSeatMarks = [12010, 22010, 23009, 24010, 25010, 26010, 27010];

    public SlotInfo[] slots = [];
    public Transform? leftOriginPoint;
    public Transform? rightOriginPoint;
    public Transform? customerParent;
    public Transform? tipsParent;
    /// <summary>
    /// Falls when a guest leaves the queue, whereas customerCount falls only when a customer starts
    /// to leave, so the two differ by the customers now in the scene.
    /// </summary>
    public ObservableValue<int> displayCustomerCount = new(0);
    public int customerCount;
    public int smileCustomerCount;
    public int rageCustomerCount;
    public Action? OnCustomerAllLeft;

    private Queue<CustomerInfo> mCustomerQueue = new(64);
    private float mCustomerMoveSpeed = 1f;
    /// <summary>
    /// Passed to each customer as it is taken from its pool, so a later change does not reach those
    /// already in. The initial value stays in use if the world row is missing.
    /// </summary>
    private float mCustomerPatienceFallSpeed = 0.1f;
    private LevelDataTableData? mCacheLevelDataTableData;
    private Coroutine? mMainGameLogicCoroutine;
    /// <summary>
    /// Part of the end check: while it is false, CheckCustomerAllLeft fails even with no seat taken
    /// and an empty queue, as before the first arrival.
    /// </summary>
    private bool mLoopRunning;

    public KarmaRandom DemandRandom1 { get; private set; } = new(2718);
    public KarmaRandom DemandRandom2 { get; private set; } = new(12718);
    public KarmaRandom DemandRandom3 { get; private set; } = new(22718);

    public static CustomersController? Instance => ExternalSingleton<CustomersController>.Instance;

    public static bool Available => ExternalSingleton<CustomersController>.Available && Instance.IsAlive();

    /// <summary>Restores the patience of every customer holding a seat, those still walking in included.</summary>
    public static void RestoreSeatedPatience()
    {
        var controller = Available ? Instance : null;
        if (controller == null)
            return;
        foreach (var slot in controller.slots)
            if (slot.customer.IsAlive())
                slot.customer!.RecoveryPatience();
    }

    public int RemainCustomerCountInQueue => mCustomerQueue.Count;

    public float CustomerPatienceFallSpeed => mCustomerPatienceFallSpeed;

    public bool IsArrivalLoopRunning => mLoopRunning;

    protected override void Awake()
    {
        ExternalSingleton<CustomersController>.Initialize(this);
        // Replaces the instance made by the field initializer, so anything that subscribed before
        // Awake is no longer notified.
        displayCustomerCount = new ObservableValue<int>(0);
        mCacheLevelDataTableData = LevelDataTable.Get(GameDirector.Instance!.CurrentLevelDataId);
        var world = WorldMapTable.Get(GameDirector.Instance!.CurrentWorldMapId);
        if (world != null)
        {
            mCustomerMoveSpeed = (float)world.customerSpeed;
            mCustomerPatienceFallSpeed = (float)world.patienceFallSpeed;
        }
        mCustomerQueue = new Queue<CustomerInfo>(64);
        // Seeds the three generators from the frame count with integer division and separate
        // offsets, which gives each its own sequence. At frame 100 the seeds are 2818, 12768 and
        // 22751.
        var f = (uint)Math.Max(0, Time.frameCount);
        DemandRandom1 = new KarmaRandom(f + 2718);
        DemandRandom2 = new KarmaRandom(f / 2 + 12718);
        DemandRandom3 = new KarmaRandom(f / 3 + 22718);
    }

    protected override void OnDestroy()
    {
        // Only the registered instance clears the singleton; destroying another copy leaves the
        // current one in place.
        if (ReferenceEquals(ExternalSingleton<CustomersController>.Instance, this))
            ExternalSingleton<CustomersController>.Release();
    }

    public override void OnGameLoaded()
    {
    }

    public override void OnGameStart()
    {
    }

    public void CustomersEnter()
    {
        var director = GameDirector.Instance!;
        if (director.CurrentWorldMapId == 101 && director.CurrentLevelDataId == 109 && !KitchenHooks.GuideIsMarked(19010))
            KitchenHooks.ProcessGuide(19010, true, false, 0, false);
        // Set before the coroutine starts, because the loop itself runs the end check when a guest
        // has no pool to come from.
        mLoopRunning = true;
        mMainGameLogicCoroutine = StartCoroutine(StartGameLogicCoroutine());
    }

    /// <summary>
    /// Sums the level's own number and the two bonuses: 10 in the row, the extra-customer item in
    /// use and 2 from renovation give 15. It lowers the patience speed in place, so it must run
    /// once per level; a second run would slow it again.
    /// </summary>
    private void FillQueue()
    {
        var row = mCacheLevelDataTableData;
        var mech = GameMechanism.Instance;
        customerCount = (row?.customerNum ?? 0) + (mech != null && mech.IsExtraCustomerInvUse ? 3 : 0) + (mech?.RenovationExtraCustomers ?? 0);
        displayCustomerCount.Value = customerCount;
        var w = mech?.RenovationCustomerAddWaitTime ?? 0;
        if (w >= 1)
        {
            var f = mCustomerPatienceFallSpeed;
            // Adds w to the reciprocal of the speed: f = 0.1 and w = 10 give 0.1 / 2 = 0.05, so
            // 1/f goes from 10 to 20.
            mCustomerPatienceFallSpeed = f / (f * w + 1);
        }
        mCustomerQueue.Clear();
        for (var i = 0; i < customerCount; i++)
            mCustomerQueue.Enqueue(NewCustomerInfo());
    }

    /// <summary>
    /// Draws the avatar when the guest is queued, not when it arrives. A missing row or an empty
    /// avatar list gives pool id 0, which TakeCustomer then looks up like any other id.
    /// </summary>
    private CustomerInfo NewCustomerInfo()
    {
        var tableId = mCacheLevelDataTableData?.customerConfig ?? 0;
        var avatars = GameMechanism.Instance?.OptimizedTableSet?.CustomerDataDict.GetValueOrDefault(tableId)?.customerAvatar ?? [];
        var poolId = avatars.Length > 0 ? (uint)avatars[Zov.Engine.Random.Range(0, avatars.Length)] : 0u;
        return new CustomerInfo { tableId = tableId, poolId = poolId };
    }

    private IEnumerator<object?> StartGameLogicCoroutine()
    {
        FillQueue();
        var customerIndex = 0;
        var director = GameDirector.Instance!;
        while (true)
        {
            // Idles instead of ending, so that a guest added by GainCustomer while others are
            // still seated gets picked up. CustomerAllLeftProcess is what stops the loop.
            if (mCustomerQueue.Count == 0)
            {
                yield return null;
                continue;
            }
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer, string.Format(
                "StartGameLogicCoroutine, while begin -- customerIndex:{0}, mCustomerQueue.Count:{1}", customerIndex, mCustomerQueue.Count));
            // Polls once per frame until a seat frees up. The gap below starts only after that, so
            // a full room delays the next guest by the wait plus the gap.
            while (!HasVacantInSlotCustomer())
                yield return null;
            if (customerIndex > 0 && !KitchenHooks.GetCustomerGetReadyImmediately(customerIndex))
            {
                var row = mCacheLevelDataTableData;
                // With a CustomerFreq of 0.5 and row gaps of 4 to 8, the wait is 2 to 4 seconds. A
                // missing row gives 0 and no wait.
                var gap = KitchenHooks.CustomerFreq * Zov.Engine.Random.Range((float)(row?.customerMinGap ?? 0), (float)(row?.customerMaxGap ?? 0));
                if (gap > 0)
                    yield return CoroutineHelper.WaitForSecondsCoroutine(gap, EZovTimeType.P0GameMechanism, false);
            }
            while (!HasVacantInSlotCustomer())
                yield return null;
            // The guest stays queued until it has an avatar, so the level cannot end while it waits.
            var info = mCustomerQueue.Peek();
            var poolId = PoolOverride(customerIndex) ?? info.poolId;
            var avatars = AvatarPoolIds(info.tableId);
            var customer = TakeCustomer(poolId, info.tableId, customerIndex, out var pool)
                ?? TakeOtherAvatar(poolId, avatars, info.tableId, customerIndex, out pool);
            // Every copy of the level's avatars is in use (seated or walking out): the guest waits
            // at the door until one comes back, rather than being lost.
            while (customer == null && AnyAvatarPool(poolId, avatars))
            {
                yield return null;
                customer = TakeCustomer(poolId, info.tableId, customerIndex, out pool)
                    ?? TakeOtherAvatar(poolId, avatars, info.tableId, customerIndex, out pool);
            }
            mCustomerQueue.Dequeue();
            if (customer == null)
            {
                // The level has no avatar pool at all: this guest cannot come; it is counted as gone.
                ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagGameplayCustomer, "No customer pool " + poolId);
                displayCustomerCount.Value -= 1;
                customerCount -= 1;
                // The index advances for a lost guest too, so the next one is no longer treated as
                // the first and gets the normal gap.
                customerIndex++;
                if (CheckCustomerAllLeft())
                    CustomerAllLeftProcess();
                continue;
            }
            displayCustomerCount.Value -= 1;
            var firstFree = customerIndex == 0 && AnyFirstSeatMarkUnset(director);
            // A seat is sure to be free: the loop waited for one above, and no other method here
            // fills seats.
            var seat = GetVacantIndexInSlotCustomer(!firstFree);
            var slot = slots[seat];
            // The seat is taken before the walk in begins, so vacancy checks and the end check
            // already count this customer.
            slot.customer = customer;
            slot.pool = pool;
            customer.HomePool = pool;
            var birth = leftOriginPoint != null ? leftOriginPoint.position : Vector3.Zero;
            var dst = slot.customerDummyPoint != null ? slot.customerDummyPoint.position : Vector3.Zero;
            var tipsPoint = slot.tipsDummyPoint != null ? slot.tipsDummyPoint.position : dst;
            yield return customer.FirstShowCoroutine(birth, dst, tipsPoint);
            customerIndex++;
        }
    }

    private static bool AnyFirstSeatMarkUnset(GameDirector director)
    {
        foreach (var mark in sFirstSeatMarks)
            if (!KitchenHooks.GuideIsMarked(mark))
                return true;
        return false;
    }

    /// <summary>
    /// Forces a set avatar for the opening guests of some levels in world 101 until that level's
    /// mark is set. On level 101, index 0 gets pool 1010, index 1 gets 1005, and index 2 gets 0,
    /// which returns null. Null, also returned when the pool does not exist, makes the caller use
    /// the avatar drawn at queueing.
    /// </summary>
    private static uint? PoolOverride(int customerIndex)
    {
        var director = GameDirector.Instance!;
        if (director.CurrentWorldMapId != 101)
            return null;
        var (mark, pool) = director.CurrentLevelDataId switch
        {
            101 => (12010, customerIndex == 0 ? 1010u : customerIndex == 1 ? 1005u : 0u),
            102 => (22010, customerIndex == 0 ? 1005u : 0u),
            105 => (23009, customerIndex == 0 ? 1005u : 0u),
            110 => (24010, customerIndex == 0 ? 1005u : 0u),
            115 => (25010, customerIndex == 0 ? 1005u : 0u),
            120 => (26010, customerIndex == 0 ? 1005u : 0u),
            125 => (27010, customerIndex == 0 ? 1005u : 0u),
            _ => (0, 0u),
        };
        if (pool == 0 || KitchenHooks.GuideIsMarked(mark) || PoolManager.Instance?.GetPool(pool) == null)
            return null;
        return pool;
    }

    private uint[] AvatarPoolIds(int tableId)
    {
        var avatars = GameMechanism.Instance?.OptimizedTableSet?.CustomerDataDict.GetValueOrDefault(tableId)?.customerAvatar ?? [];
        var ids = new uint[avatars.Length];
        for (var i = 0; i < avatars.Length; i++)
            ids[i] = (uint)avatars[i];
        return ids;
    }

    /// <summary>
    /// Tests whether a pool exists, not whether it has a copy free. That separates a guest who can
    /// come later from one who never can.
    /// </summary>
    private static bool AnyAvatarPool(uint poolId, uint[] avatars)
    {
        var pools = PoolManager.Instance;
        if (pools == null)
            return false;
        if (pools.GetPool(poolId) != null)
            return true;
        foreach (var id in avatars)
            if (pools.GetPool(id) != null)
                return true;
        return false;
    }

    /// <summary>A customer of another avatar of the row, from a random start, when the drawn one has no copy free.</summary>
    private Customer? TakeOtherAvatar(uint poolId, uint[] ids, int tableId, int index, out DefaultPool? pool)
    {
        pool = null;
        if (ids.Length == 0)
            return null;
        // Walks the ids once around from a random start, so earlier entries are not favoured: with
        // 3 ids and start 2 the order is 2, 0, 1. The drawn id is skipped because the caller has
        // just tried it.
        var start = Zov.Engine.Random.Range(0, ids.Length);
        for (var k = 0; k < ids.Length; k++)
        {
            var id = ids[(start + k) % ids.Length];
            if (id == poolId)
                continue;
            var customer = TakeCustomer(id, tableId, index, out pool);
            if (customer != null)
                return customer;
        }
        pool = null;
        return null;
    }

    /// <summary>
    /// Null means the pool is missing, has no item to give, or gave one without a Customer
    /// component. The pool goes out even then, so callers must test the customer and not the pool.
    /// </summary>
    private Customer? TakeCustomer(uint poolId, int tableId, int index, out DefaultPool? pool)
    {
        pool = PoolManager.Instance?.GetPool(poolId);
        var go = pool?.TakeItem();
        if (go == null)
            return null;
        go.transform.SetParent(customerParent, true);
        go.transform.localScale = Vector3.One;
        var customer = go.GetComponent<Customer>();
        if (customer == null)
            return null;
        customer.id = tableId;
        customer.Initialize(index, mCustomerMoveSpeed, mCustomerPatienceFallSpeed, null);
        // Assigned rather than added, because pooled copies are reused: a handler left from an
        // earlier visit would count the same leave twice.
        customer.OnLeaveBegin = OnCustomerLeaveBegin;
        return customer;
    }

    /// <summary>
    /// Raises both counts together with the queue to keep them in step. It needs the arrival loop
    /// running, as nothing else takes guests from the queue.
    /// </summary>
    public void GainCustomer()
    {
        displayCustomerCount.Value += 1;
        customerCount += 1;
        mCustomerQueue.Enqueue(NewCustomerInfo());
    }

    public bool HasVacantInSlotCustomer() => GetVacantIndexInSlotCustomer(false) >= 0;

    /// <summary>Some seat holds a customer.</summary>
    public bool AnySeatTaken()
    {
        foreach (var s in slots)
            if (s.customer.IsAlive())
                return true;
        return false;
    }

    /// <summary>
    /// Returns the index of a seat whose customer is not alive, or -1 if there is none. The plain
    /// scan gives the lowest such index; the random one visits seats in a shuffled order.
    /// </summary>
    public int GetVacantIndexInSlotCustomer(bool isRandomSelect)
    {
        if (!isRandomSelect)
        {
            for (var i = 0; i < slots.Length; i++)
                if (!slots[i].customer.IsAlive())
                    return i;
            return -1;
        }
        // The upper bound is exclusive, as the avatar draws also rely on, so the seed is 0 or 1.
        var seed = Zov.Engine.Random.Range(0, 2);
        var order = OutOfOrderDecorator.Create(slots.Length, seed);
        for (var i = 0; i < slots.Length; i++)
        {
            var k = order.Get(i);
            if (k >= 0 && k < slots.Length && !slots[k].customer.IsAlive())
                return k;
        }
        return -1;
    }

    /// <summary>
    /// Matches by reference, so it also finds a customer that no longer counts as alive. Returns
    /// null if the customer holds no seat, which makes a second call for the same one harmless to
    /// the slots.
    /// </summary>
    public DefaultPool? ReleaseInSlotCustomer(Customer customer)
    {
        foreach (var slot in slots)
        {
            if (!ReferenceEquals(slot.customer, customer))
                continue;
            var pool = slot.pool;
            slot.customer = null;
            slot.pool = null;
            return pool;
        }
        return null;
    }

    /// <summary>
    /// Picks the side opposite to the one the customer entered from, so it crosses the scene. If
    /// that point is not set, the customer's own position is returned.
    /// </summary>
    public Vector3 GetLeavePoint(Customer customer)
    {
        ArgumentNullException.ThrowIfNull(customer);
        var point = customer.enterDirIsLeft ? rightOriginPoint : leftOriginPoint;
        return point != null ? point.position : customer.transform.position;
    }

    /// <summary>
    /// The leaver's seat must be released before this runs; otherwise AnySeatTaken still finds it
    /// and the last customer's leave does not end the level.
    /// </summary>
    public void OnCustomerLeaveBegin(bool isSmileLeave)
    {
        if (isSmileLeave)
            smileCustomerCount++;
        else
            rageCustomerCount++;
        customerCount--;
        if (CheckCustomerAllLeft())
            CustomerAllLeftProcess();
    }

    public bool CheckCustomerAllLeft() => !AnySeatTaken() && mCustomerQueue.Count == 0 && mLoopRunning;

    /// <summary>
    /// Can be called from inside the very coroutine it stops. The flag is cleared before the event,
    /// so handlers see the loop as stopped and a repeated end check fails instead of raising the
    /// event twice.
    /// </summary>
    public void CustomerAllLeftProcess()
    {
        if (mMainGameLogicCoroutine != null)
            StopCoroutine(mMainGameLogicCoroutine);
        mMainGameLogicCoroutine = null;
        mLoopRunning = false;
        OnCustomerAllLeft?.Invoke();
    }
}
