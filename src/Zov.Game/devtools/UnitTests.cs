/*
 * Runs a handful of checks inside the game and reports through log lines, which the scene mirrors
 * in an on-screen label. Build sets up the camera, canvas and log listener, then calls RunAll,
 * which puts the checks on one inactive object and activates it once the runner has its tests.
 * UnitTestManager steps the AbstractUnitTest routines in turn and makes an error line of an
 * exception. The checks beside it work in Awake, Start or Foo and compare nothing with an expected
 * value.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.RuntimeExtensions;
using Debug = Zov.Engine.Debug;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.DevTools;

/// <summary>A check that runs inside the game: its name in the runner's log and its routine.</summary>
public abstract class AbstractUnitTest : MonoBehaviour
{
    public abstract string TestName { get; }

    /// <summary>
    /// An exception is what counts as failure, whether thrown by this call or by a later step of
    /// the routine; running to the end passes.
    /// </summary>
    public abstract IEnumerator Exec();
}

public class CoreModuleUnitTests : AbstractUnitTest
{
    public override string TestName => "CoreModuleUnitTest";

    public override IEnumerator Exec()
    {
        Debug.Log("!!!");
        yield return null;
    }
}

/// <summary>
/// Runs its tests one after another when created and logs each start and the end. A test that
/// fails is reported and the next one still runs, so the final line is always written.
/// </summary>
public class UnitTestManager : MonoBehaviour
{
    /// <summary>
    /// Has to be filled before the object becomes active, as Awake starts the run. A null entry is
    /// logged as "(missing)" and skipped.
    /// </summary>
    public AbstractUnitTest?[] unitTests = [];

    /// <summary>
    /// Tells that the run has ended, not that the tests passed: failures still lead here.
    /// </summary>
    public bool Finished { get; private set; }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        for (var i = 0; i < unitTests.Length; i++)
        {
            var test = unitTests[i];
            var name = test != null ? test.TestName : "(missing)";
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=#00ff00> ---- Exec Unit Test Begin {0} ({1}/{2}) ---- </color>", name, i, unitTests.Length));
            if (test == null)
                continue;
            Exception? failure = null;
            IEnumerator routine;
            // An iterator method runs none of its body at this call, but an Exec written as a
            // plain method can throw right here. Empty then takes its place, so the loop goes the
            // usual way to the failure line.
            try
            {
                routine = test.Exec();
            }
            catch (Exception e)
            {
                failure = e;
                routine = Empty();
            }

            yield return Guarded(routine, e => failure = e);
            if (failure != null)
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "<color=#ff3333> ---- Unit Test Failed {0}: {1} ---- </color>", name, failure.Message));
        }

        Debug.Log("<color=#00ff00>  ----!!! All Test Finished! !!!---- </color>");
        Finished = true;
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>Steps a routine (and the routines it nests) and stops it at its first exception.</summary>
    public static IEnumerator Guarded(IEnumerator routine, Action<Exception> onError)
    {
        while (true)
        {
            // The value is carried out of the try because C# does not allow yield return in a try
            // block that has a catch.
            object? current;
            try
            {
                if (!routine.MoveNext())
                    yield break;
                current = routine.Current;
            }
            catch (Exception e)
            {
                onError(e);
                yield break;
            }

            // A nested routine is stepped here rather than handed to the engine, so its exceptions
            // are caught as well. If A yields B and B throws, the inner call reports through the
            // lambda, failed becomes true and A stops without running its remaining steps.
            if (current is IEnumerator nested)
            {
                var failed = false;
                yield return Guarded(nested, e =>
                {
                    failed = true;
                    onError(e);
                });
                if (failed)
                    yield break;
            }
            else
            {
                yield return current;
            }
        }
    }
}

/// <summary>Bins 100 draws of the game's generator with seed 121 into tenths.</summary>
public class RandomTest : MonoBehaviour
{
    private static readonly string[] kLabels =
        ["0-0.1: ", "0.1-0.2: ", "0.2-0.3: ", "0.3-0.4: ", "0.4-0.5: ", "0.5-0.6: ", "0.6-0.7: ", "0.7-0.8: ", "0.8-0.9: ", "0.9-1: "];

    public static int[] Bins(uint seed = 121, int draws = 100)
    {
        var random = new LcgRandom(seed);
        var values = new List<float>(draws);
        for (var i = 0; i < draws; i++)
            values.Add(random.Range01());
        var bins = new int[10];
        for (var k = 0; k < 10; k++)
        {
            float low = k / 10f, high = (k + 1) / 10f;
            // Each pass scans the whole list and counts the draws strictly between the edges; k =
            // 3 counts 0.3 < m < 0.4. The f in 10f matters, as k / 10 in whole numbers would give
            // 0 for each k.
            bins[k] = values.Count(m => m > low && m < high);
        }

        return bins;
    }

    protected override void Start()
    {
        var bins = Bins();
        for (var k = 0; k < bins.Length; k++)
            Debug.Log(kLabels[k] + bins[k].ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Looks one localisation key up (the result is dropped).</summary>
public class Test2 : MonoBehaviour
{
    protected override void Start() => _ = i18N._("Failed to download resource.Please try again.");

    protected override void Update()
    {
    }
}

/// <summary>A fixed walk through the lock bits; expected: 1, False, 2, 4, True, True, False, 1, True, False, 0.</summary>
public class BitLockTests : MonoBehaviour
{
    public static List<string> Sequence()
    {
        var log = new List<string>();
        var locks = new BitLock();
        var a = locks.AssignLock();
        log.Add(a.ToString(CultureInfo.InvariantCulture));
        log.Add(locks.IsUnassignLock(a).ToString());
        var b = locks.AssignLock();
        log.Add(b.ToString(CultureInfo.InvariantCulture));
        var c = locks.AssignLock();
        log.Add(c.ToString(CultureInfo.InvariantCulture));
        log.Add(locks.IsLocked.ToString());
        // The three locks are 1, 2 and 4, together 7. Releasing 1 and 2 leaves 4, so IsLocked is
        // still True; it turns False once c goes too.
        locks.UnassignLock(a);
        locks.UnassignLock(b);
        log.Add(locks.IsLocked.ToString());
        locks.UnassignLock(c);
        log.Add(locks.IsLocked.ToString());
        log.Add(locks.AssignLock().ToString(CultureInfo.InvariantCulture));
        log.Add(locks.IsLocked.ToString());
        locks.ReleasedAllLock();
        log.Add(locks.IsLocked.ToString());
        // After the full release, 32 calls use up the 32 bits of a uint and the 33rd finds none
        // left, for which 0 is expected.
        uint last = 0;
        for (var i = 0; i < 33; i++)
            last = locks.AssignLock();
        log.Add(last.ToString(CultureInfo.InvariantCulture));
        return log;
    }

    public void Foo()
    {
        foreach (var line in Sequence())
            Debug.Log(line);
    }
}

/// <summary>Times 10,000 dictionary look-ups of random keys.</summary>
public class BinarySearchPerformanceTest : MonoBehaviour
{
    protected override void Start()
    {
        var map = new Dictionary<int, int>(65535);
        for (var i = 0; i < 65535; i++)
            map[i] = i;
        var watch = Stopwatch.StartNew();
        // The filled keys are 0 to 65534, so the random key must stay below 65535 or the indexer
        // throws. Filling the map is outside the timed span; drawing the random numbers is inside
        // it.
        for (var i = 0; i < 10000; i++)
            _ = map[Zov.Engine.Random.Range(0, 65535)].GetHashCode();
        watch.Stop();
        Debug.Log(watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The developer log lines in three colours and one overlay box.</summary>
public class ZoLoggerTests : MonoBehaviour
{
    protected override void Awake()
    {
        ZoDbg.TempLogCr("qwe");
        ZoDbg.TempLogCg("qwe");
        ZoDbg.TempLogCb("qwe");
        ZoDbg.GuiBox("1", "qqweqwe");
    }
}

/// <summary>The developer scene "UnitTests" (a "--dev" run): the runner with the core test, and the stand-alone checks beside it.</summary>
public static class UnitTestScene
{
    public const string kSceneName = "UnitTests";

    internal static void Build(Scene scene)
    {
        if (!ZoDbg.EnableVerboseLogDiskWrite)
            ZovLog.SetupVerboseLogDiskWrite(Path.Combine(Application.persistentDataPath, GameDirector.kLogFileName), GameDirector.kLogFileMaxSize);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<Zov.Engine.UI.CanvasScaler>();
        scaler.uiScaleMode = Zov.Engine.UI.CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new System.Numerics.Vector2(Graphics.designWidth, Graphics.designHeight);
        UiBuilder.Label("Title", canvasGo.transform, new System.Numerics.Vector2(0f, 590f), new System.Numerics.Vector2(680f, 60f), "In-game checks", 40,
            Color.white, Zov.Engine.UI.TextAnchor.MiddleCenter, Zov.Engine.UI.FontStyle.Bold);
        var output = UiBuilder.Label("Output", canvasGo.transform, new System.Numerics.Vector2(0f, -30f), new System.Numerics.Vector2(680f, 1140f), "", 22,
            new Color(0.85f, 0.9f, 0.85f, 1f), Zov.Engine.UI.TextAnchor.UpperLeft);
        var lines = new List<string>();
        void Show(string text, string stack, LogType type)
        {
            // The label keeps the first 40 messages and ignores later ones. IsAlive covers a
            // message that arrives after the label is destroyed.
            if (output.IsAlive() && lines.Count < 40)
            {
                lines.Add(text);
                output.text = string.Join("\n", lines);
            }
        }

        // Subscribed before RunAll so that lines written while the checks are being activated show
        // up too.
        Debug.logMessageReceived += Show;
        // The event is static and outlives the scene, so the listener has to come off with the
        // canvas. Both uses of Show share one closure, which is why -= finds the delegate that +=
        // added.
        canvasGo.AddComponent<LogListenerOwner>().detach = () => Debug.logMessageReceived -= Show;
        RunAll();
    }

    /// <summary>Drops the scene's log listener with the scene.</summary>
    private sealed class LogListenerOwner : MonoBehaviour
    {
        public Action? detach;

        protected override void OnDestroy() => detach?.Invoke();
    }

    public static UnitTestManager RunAll()
    {
        var go = new GameObject("UnitTests");
        // While the object is inactive no Awake runs. Otherwise the runner would start inside
        // AddComponent, before unitTests is filled.
        go.SetActive(false);
        go.AddComponent<RandomTest>();
        go.AddComponent<Test2>();
        go.AddComponent<BinarySearchPerformanceTest>();
        go.AddComponent<ZoLoggerTests>();
        var bits = go.AddComponent<BitLockTests>();
        var runner = go.AddComponent<UnitTestManager>();
        runner.unitTests = [go.AddComponent<CoreModuleUnitTests>()];
        go.SetActive(true);
        bits.Foo();
        // The tests may still be running at this point; a caller can watch Finished for the end.
        return runner;
    }
}
