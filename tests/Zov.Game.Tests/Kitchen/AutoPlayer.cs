/*
 * Drives a level without a person: PlayToEnd steps the host and every few frames lets Act make at
 * most one move. Act first takes a snapshot with Look, and Serve, ClearBurned, Wanted and Make
 * read that snapshot, so Look has to run before them. Make walks the recipe edges to a missing
 * base or ingredient, and AddTo and Produce choose the item to tap. Their true result means a move
 * was made, which is what stops the search after one tap. Game state is read through the
 * GameMechanism singleton, so a level must be loaded.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

// Shared with the benchmarks (linked into bench/Zov.Bench): depends only on the game and the headless host.

/// <summary>
/// A test player: reads the seated customers' demands and taps the kitchen to make and serve
/// them, following the recipe edges and machines of the level's tables. One tap per decision.
/// </summary>
public sealed class AutoPlayer
{
    private readonly HeadlessHost mHost;
    private readonly Func<bool> mFinished;
    private readonly List<GameplayZovItem> mScratch = new(32);

    public AutoPlayer(HeadlessHost host, Func<bool> finished)
    {
        mHost = host;
        mFinished = finished;
    }

    /// <summary>
    /// Counts clicks sent through Tap, whether or not the kitchen reacted. Discards bypass Tap and
    /// are counted in Discards alone.
    /// </summary>
    public int Taps { get; private set; }

    public int Discards { get; private set; }

    private static GameMechanism Mechanism => GameMechanism.Instance!;

    private static CookingLogic Logic => Mechanism.CookingLogic;

    private static CookingOptimizedTableSet Tables => Mechanism.OptimizedTableSet!;

    /// <summary>Plays until the level finishes; a decision every <paramref name="thinkEvery"/> frames.</summary>
    public void PlayToEnd(int thinkEvery = 6, float maxSeconds = 400f)
    {
        var frames = 0;
        // Running out of time returns in the same way as finishing, so the caller has to check
        // which of the two happened.
        var limit = (int)(maxSeconds / mHost.FixedDelta);
        while (!mFinished() && frames < limit)
        {
            // With thinkEvery at 6 the decisions fall on frames 0, 6, 12 and so on; it is a
            // divisor and must not be zero. Available is tested before Mechanism, which relies on
            // Instance being there.
            if (frames % thinkEvery == 0 && GameMechanism.Available && Mechanism.GameIsStart)
                Act();
            mHost.Step();
            frames++;
        }
    }

    // What the kitchen holds at the moment of a decision, counted once per decision.
    private readonly List<GameplayZovItem> mItems = new(64);
    /// <summary>
    /// mLive counts the items themselves, while mPipeline adds each valid cargo under the id it
    /// will become. With one portion of fries done and one cooking, Live gives 1 and Pipeline gives
    /// 2.
    /// </summary>
    private readonly Dictionary<int, int> mLive = new();
    private readonly Dictionary<int, int> mPipeline = new();
    private readonly List<Customer> mWaiting = new(8);
    private readonly Dictionary<int, List<GameplayZovIngredientItem>> mEdgesByDish = new();
    private CookingOptimizedTableSet? mEdgesOf;

    private void Look()
    {
        mItems.Clear();
        mLive.Clear();
        mPipeline.Clear();
        foreach (var i in Logic.zovItemList)
        {
            // Counted as stock, a dying or hidden item would keep a needed dish from being made.
            if (!i.IsAlive() || !i.gameObject.activeSelf || i.HasDestroyMark)
                continue;
            mItems.Add(i);
            mLive[i.makeDataId] = mLive.GetValueOrDefault(i.makeDataId) + 1;
            mPipeline[i.makeDataId] = mPipeline.GetValueOrDefault(i.makeDataId) + 1;
            foreach (var cargo in i.Cargos)
                if (cargo.Valid)
                    mPipeline[cargo.completedId] = mPipeline.GetValueOrDefault(cargo.completedId) + 1;
        }
        mWaiting.Clear();
        foreach (var slot in CustomersController.Instance!.slots)
            if (slot.customer.IsAlive() && slot.customer!.IsWaiting)
                mWaiting.Add(slot.customer);
        // Least patience first, ties by OrderIndex. Wanted walks this list, so the order decides
        // who is cooked for first.
        mWaiting.Sort((a, b) => a.patience != b.patience ? a.patience.CompareTo(b.patience) : a.OrderIndex.CompareTo(b.OrderIndex));
        // The edge index is rebuilt only when the table set is a different object; edges changed
        // inside the same set would go unnoticed.
        if (!ReferenceEquals(mEdgesOf, Tables))
        {
            mEdgesOf = Tables;
            mEdgesByDish.Clear();
            foreach (var e in Tables.Ingredients)
            {
                // A dish that has only such edges gets no entry, so Make passes it to Produce
                // instead of looking for a base.
                if (e.SceneMappingId == e.NeedFoodId)
                    continue;
                if (!mEdgesByDish.TryGetValue(e.Id, out var list))
                    mEdgesByDish[e.Id] = list = new List<GameplayZovIngredientItem>();
                list.Add(e);
            }
        }
    }

    /// <summary>One decision: serve, rescue, then make what the customers wait for.</summary>
    public bool Act()
    {
        Look();
        if (Serve() || ClearBurned())
            return true;
        // A dish that cannot be advanced now, perhaps because its machine is full, does not block
        // the next one on the list.
        foreach (var (dish, _) in Wanted())
            if (Make(dish, 0))
                return true;
        return false;
    }

    // Dishes the waiting customers still need beyond those in the kitchen, least patient first.
    private List<(int dish, float patience)> Wanted()
    {
        var wanted = new List<(int, float)>();
        var reserved = new Dictionary<int, int>();
        foreach (var c in mWaiting)
        {
            foreach (var icon in c.demandThumbnailInfos)
            {
                if (icon.cacheDemandId == 0 || icon.isAnim || !c.DemandList.Contains(icon.cacheDemandId))
                    continue;
                var d = icon.cacheDemandId;
                // Counts demands per dish across customers, so stock is not promised twice. With
                // one burger in the pipeline and two customers wanting one, the first gives 1 < 1
                // and is covered, the second gives 1 < 2 and adds a burger.
                reserved[d] = reserved.GetValueOrDefault(d) + 1;
                if (Pipeline(d) < reserved[d])
                    wanted.Add((d, c.patience));
            }
        }
        return wanted;
    }

    private bool Serve()
    {
        // Chooses only the dish; which customer receives it is left to the game's click handling.
        foreach (var item in mItems)
        {
            var row = item.MakeData;
            if (row == null || row.type != (int)GameplayZovItem.EType.Food || !row.isSell || item.HasDestroyMark)
                continue;
            if (!Wants(item.makeDataId))
                continue;
            Tap(item);
            return true;
        }
        return false;
    }

    private bool Wants(int dish)
    {
        foreach (var c in mWaiting)
            foreach (var icon in c.demandThumbnailInfos)
                if (!icon.isAnim && icon.cacheDemandId == dish)
                    return true;
        return false;
    }

    private bool ClearBurned()
    {
        foreach (var item in mItems)
        {
            if (item.MakeData is not { subType: 2, isDiscard: true })
                continue;
            // Two presses within the gesture's gap discard it.
            item.DestroyFoodProcessLogic();
            item.DestroyFoodProcessLogic();
            Discards++;
            return true;
        }
        return false;
    }

    private int Live(int id) => mLive.GetValueOrDefault(id);

    // Items of an id in the kitchen or on their way (a running cargo that yields it).
    private int Pipeline(int id) => mPipeline.GetValueOrDefault(id);

    private bool Make(int id, int depth)
    {
        // Recipes that lead back to themselves would recurse without end, so the search gives up
        // below depth 6.
        if (depth > 6)
            return false;
        if (mEdgesByDish.TryGetValue(id, out var edges))
        {
            foreach (var edge in edges)
            {
                // The base must stand in the kitchen before anything can be added to it. If it
                // cannot be started now, another edge may still offer a way.
                if (Live(edge.SceneMappingId) == 0)
                {
                    if (Make(edge.SceneMappingId, depth + 1))
                        return true;
                    continue;
                }
                if (AddTo(edge.NeedFoodId, depth))
                    return true;
            }
            // A dish with edges is made by combining only and does not fall through to Produce.
            return false;
        }
        return Produce(id, depth);
    }

    // Bring the ingredient to where it combines: tap a ready one, or tap what makes it.
    private bool AddTo(int need, int depth)
    {
        GameplayZovItem? ready = null;
        foreach (var i in mItems)
            if (i.makeDataId == need && i.type == GameplayZovItem.EType.Ingredient)
            {
                ready = i;
                break;
            }
        if (ready != null)
        {
            Tap(ready);
            return true;
        }
        // A generator without a storage location can be tapped at once. One with storage goes
        // through Produce, which checks for a free slot first.
        var generator = Generator(need);
        if (generator != null && generator.MakeData!.storageLocationIdCollapse.Length == 0)
        {
            Tap(generator);
            return true;
        }
        // An ingredient already on its way is waited for, not started a second time.
        return Pipeline(need) == 0 && Produce(need, depth + 1);
    }

    private GameplayZovItem? Generator(int product)
    {
        foreach (var i in mItems)
            if (i.type == GameplayZovItem.EType.Generator && i.MakeData!.generatorType == 1
                && i.MakeData.productIdCollapse.Length > 0 && i.MakeData.productIdCollapse[0] == product)
                return i;
        return null;
    }

    private bool Produce(int id, int depth)
    {
        // Below the top level, one item on its way is enough. At depth 0 Wanted has already found
        // the pipeline short, so a second batch of fries may start while the first is cooking.
        if (Pipeline(id) > 0 && depth > 0)
            return false;
        foreach (var kv in Tables.MakeDataDict)
        {
            var row = kv.Value;
            // Products and materials are parallel arrays: the material at index j becomes the
            // product at index j.
            var j = Array.IndexOf(row.productIdCollapse, id);
            if (j < 0)
                continue;
            var machine = Logic.Find(row.id);
            if (machine == null)
                continue;
            if (row.type == (int)GameplayZovItem.EType.Generator)
            {
                // This machine produces without a tap, so the answer is to wait.
                if (row.generatorType == 2 && row.isAutoProduce)
                    return false;
                if (row.generatorType == 1 && row.storageLocationIdCollapse.Length > 0)
                {
                    // A tap is useless while the first storage place is missing or full, so no
                    // move is made until a slot frees up.
                    var store = Logic.Find(row.storageLocationIdCollapse[0]);
                    if (store == null || store.GetVacantSlotIndex() < 0)
                        return false;
                }
                Tap(machine);
                return true;
            }
            if (row.type == (int)GameplayZovItem.EType.Container && j < row.materialIdCollapse.Length)
            {
                var material = row.materialIdCollapse[j];
                // A container is fed by tapping the generator of its material, which needs a
                // vacant slot here and a material that differs from the product.
                if (material == id || machine.GetVacantSlotIndex() < 0)
                    return false;
                var generator = Generator(material);
                if (generator == null)
                    return false;
                Tap(generator);
                return true;
            }
        }
        return false;
    }

    private void Tap(GameplayZovItem item)
    {
        Taps++;
        item.ClickProcessLogic();
    }
}
