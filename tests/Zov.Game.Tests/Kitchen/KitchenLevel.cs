/*
 * Sets up a playable kitchen level without a display and gives tests short ways to read it. The
 * constructor starts the host, resets the globals, loads the tables, enters the level, calls
 * beforeLoad and only then loads the scene; each step relies on the ones before it. After that the
 * test advances Host, while Logs and Messages collect what the engine and the game report. The
 * game is reached through static instances, so a level should be disposed before another is
 * created.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

/// <summary>
/// A headless level of restaurant 101: a fresh engine, the clocks, the tables and the level scene
/// loaded as the director's switch leaves it, with the scene objects notified.
/// </summary>
public sealed class KitchenLevel : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Filled by the host's log sink under a lock on this list, in order of arrival; Errors is a
    /// filter over it.
    /// </summary>
    public readonly List<(LogType Type, string Message)> Logs = new();
    public readonly List<(string Name, object?[]? Args)> Messages = new();
    private readonly List<(string, Action<object?[]?>)> mSubscriptions = new();

    public KitchenLevel(int levelId = 101, float fixedDelta = 1f / 60f, int seed = 1234, Action<KitchenLevel>? beforeLoad = null,
        bool beginnerLevel = false, bool notify = true)
    {
        // The random name gives each level its own data folder, so nothing saved by one test is
        // read by another.
        mDataDir = Path.Combine(Path.GetTempPath(), "zov-kitchen-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(fixedDelta, new EngineOptions
        {
            MaximumDeltaTime = 1f,
            PersistentDataPath = mDataDir,
            LogSink = (t, m, _) => { lock (Logs) { Logs.Add((t, m)); } },
        });
        GameTest.ResetGlobals();
        KitchenHooks.ReturnToMenuWithoutResultScreen = false;
        TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);
        TableImporter.RefreshTableData("Restaurants/101");
        // A fixed seed makes random choices repeat from run to run; a test can pass another seed
        // to vary them.
        Zov.Engine.Random.InitState(seed);
        SmoothTime.Instance!.SingletonInitialize();
        KitchenSession.EnsureServices();
        KitchenSession.EnterLevel(101, levelId);
        GameDirector.Instance!.IsBeginLevel = beginnerLevel;
        foreach (var name in new[] { MessageConstant.kGameFinished, MessageConstant.kFoodDeliver, MessageConstant.kCustomerLeave,
                     MessageConstant.kTakeCustomerMoney, MessageConstant.kOvercook, MessageConstant.kUseInventory })
        {
            var n = name;
            Action<object?[]?> handler = args => Messages.Add((n, args));
            MessageManager.Instance.Subscribe(n, handler);
            // Unsubscribe is given the same delegate again, so each handler is kept together with
            // its name until Dispose.
            mSubscriptions.Add((n, handler));
        }
        beforeLoad?.Invoke(this);
        SceneManager.LoadScene(KitchenScene.kSceneName);
        // The frame lets the scene load finish before the pools and the registry, which work on
        // its objects, are used.
        Host.Step();
        KitchenScene.PrepareCustomerPools(levelId);
        // Without this call the scene is loaded but its objects are not told that the game began,
        // which is enough for tests that only compute layouts.
        if (notify)
            GameSceneObjectsRegistry.Instance!.TriggerGameLoaded();
    }

    public GameMechanism Mechanism => GameMechanism.Instance!;

    public CustomersController Controller => CustomersController.Instance!;

    public CookingLogic Logic => Mechanism.CookingLogic;

    /// <summary>
    /// Throws when no such item is live, so a wrong setup fails at the lookup and not later on a
    /// null.
    /// </summary>
    public GameplayZovItem Item(int makeId) => Logic.Find(makeId) ?? throw new InvalidOperationException("no live item " + makeId);

    public IEnumerable<GameplayZovItem> Items(int makeId)
    {
        var list = new List<GameplayZovItem>();
        Logic.FindAll(makeId, list);
        return list;
    }

    public IEnumerable<Customer> Seated => Controller.slots.Where(s => s.customer.IsAlive()).Select(s => s.customer!);

    /// <summary>Runs frames until the level has started (intro over, customers coming).</summary>
    public void RunUntilStarted() => Assert.True(Host.RunUntil(() => Mechanism.GameIsStart, 10f), "the level did not start");

    public bool Finished => Messages.Any(m => m.Name == MessageConstant.kGameFinished);

    public object?[] FinishedArgs => Messages.Last(m => m.Name == MessageConstant.kGameFinished).Args!;

    public IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>Seats a customer at once with the given demands and patience (as a tutorial would).</summary>
    public Customer SeatCustomer(int seat, float patience, params int[] demands)
    {
        var index = mSeated++;
        // The hook supplies the demands and patience while Initialize runs below. It is cleared
        // right after, so customers who arrive later are not given the same order.
        KitchenHooks.CustomerInHook = (Customer c, int i, out int tutorialId, out bool ready, out float p) =>
        {
            foreach (var d in demands)
                c.AddDemand(d);
            tutorialId = 0;
            ready = true;
            p = patience;
            return true;
        };
        var pool = PoolManager.Instance!.GetPool(1001)!;
        var go = pool.TakeItem()!;
        var customer = go.GetComponent<Customer>()!;
        customer.id = 101;
        customer.Initialize(100 + index, 4f, Controller.CustomerPatienceFallSpeed, null);
        customer.OnLeaveBegin = Controller.OnCustomerLeaveBegin;
        KitchenHooks.CustomerInHook = null;
        // The seat should be free, because its customer is replaced without a check. Seats are
        // matched by name, so seat 0 is the slot whose point is called "Seat0".
        var slot = Controller.slots.First(s => s.customerDummyPoint!.name == "Seat" + seat);
        slot.customer = customer;
        slot.pool = pool;
        customer.HomePool = pool;
        customer.StartCoroutine(customer.FirstShowCoroutine(slot.customerDummyPoint!.position, slot.customerDummyPoint.position, slot.tipsDummyPoint!.position));
        Host.Step();
        return customer;
    }

    private int mSeated;

    /// <summary>A level row of this restaurant, to change before the scene loads.</summary>
    public static LevelDataTableData LevelRow(int id) => LevelDataTable.Get(id)!;

    public void Dispose()
    {
        foreach (var (n, h) in mSubscriptions)
            MessageManager.Instance.Unsubscribe(n, h);
        Host.Dispose();
        GameTest.ResetGlobals();
        // A data folder that is still in use is left behind, so that cleanup does not fail a test
        // that passed.
        try
        {
            Directory.Delete(mDataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private readonly string mDataDir;
}
