/*
 * Checks what reaches the engine log, and a few small helpers, through the Logs list that the base
 * class fills from the host's log sink. Errors narrows that list to error and exception entries,
 * which is how a failure swallowed by the message bus or a stored value becomes visible. Other
 * tests pin the exact line layout, since they compare prefixes, frame numbers and line positions.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.RuntimeExtensions;
using Zov.Game.Sivran;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class CoreLoggingTests : CoreEngineTest
{
    [Fact]
    public void AFailingHandlerIsLoggedOnceWithItsStack()
    {
        // The bus is a shared instance, so a unique name keeps handlers from other tests out of
        // this dispatch.
        var msg = "log_" + Guid.NewGuid().ToString("N");
        var second = 0;
        MessageManager.Instance.Subscribe(msg, _ => throw new InvalidOperationException("handler broke"));
        MessageManager.Instance.Subscribe(msg, _ => second++);
        MessageManager.Instance.Dispatch(msg);
        Assert.Equal(1, second);
        var error = Assert.Single(Errors);
        Assert.Contains("handler broke", error);
        // The stack trace names the throwing lambda after its enclosing method, so finding this
        // test's name proves the stack was logged with the message.
        Assert.Contains(nameof(AFailingHandlerIsLoggedOnceWithItsStack), error);
    }

    [Fact]
    public void AFailingSubscriberOfAStoredValueIsLogged()
    {
        var v = new StorageValue<int>();
        v.OnChanged += (_, _, _) => throw new InvalidOperationException("subscriber broke");
        // The setter returns normally even though the subscriber throws; the log is the only trace
        // of the failure.
        v.Value = 2;
        Assert.Contains(Errors, e => e.Contains("subscriber broke"));
    }

    [Fact]
    public void LinesCarryTheFrameNumberAndReachTheEngineLog()
    {
        Host.Step(5);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, "Serve");
        // Five steps give frame 5, padded to seven digits. The message follows the last bracket
        // with no space, and the equality check is exact.
        Assert.Contains(Logs, l => l.Type == LogType.Log && l.Message == "[Info][Gameplay][0000005]Serve");
    }

    [Fact]
    public void MachineReportIsFramed()
    {
        ZoDbg.VerboseLogMachineInfo("[Info]", "[System]");
        // Each report line is its own log entry with the same prefix, so filtering by prefix
        // allows checks by position: rule, title, and the box's lower corner second from the end.
        var lines = Logs.Select(l => l.Message).Where(m => m.StartsWith("[Info][System]")).ToList();
        Assert.EndsWith(new string('=', 100), lines[0]);
        Assert.Contains("M A C H I N E", lines[1]);
        Assert.Contains("└", lines[^2]);
        Assert.Contains(lines, l => l.Contains("== |         Processor Count: " + Environment.ProcessorCount));
        Assert.Contains(lines, l => l.Contains("Supports Render Target Array Index From Vertex Shader: "));
    }

    [Fact]
    public void EngineLogHookTurnsProblemsIntoVerboseLines()
    {
        ZoDbg.PlimoLogCallback("bad", "at X", LogType.Warning);
        ZoDbg.PlimoLogCallback("plain", "", LogType.Log);
        // A warning is forwarded with its stack on a new line, while a plain Log entry is dropped.
        Assert.Contains(Logs, l => l.Message.StartsWith("[Warning][Plimo][") && l.Message.EndsWith("]bad\nat X"));
        Assert.DoesNotContain(Logs, l => l.Message.Contains("]plain"));
    }

    [Fact]
    public void SmallComponents()
    {
        var root = new GameObject("root");
        var cache = root.AddComponent<HierarchyCache>();
        cache.cacheArray = new[] { new HierarchyCache.Cache { name = "hand", transform = root.transform } };
        Assert.Same(root.transform, cache.SearchByName("hand"));
        // The lookup is case-sensitive and returns null for a miss.
        Assert.Null(cache.SearchByName("Hand"));

        var hits = new List<string>();
        var cb = root.AddComponent<CollisionCallbacker>();
        cb.onTriggerEnter = g => hits.Add(g.name);
        cb.OnTriggerEnter(root);
        // No collision handler is set, so this call must neither throw nor reach the trigger
        // handler.
        cb.OnCollisionEnter(root);
        Assert.Equal(new[] { "root" }, hits);
    }
}

public class ShuffleTests : CoreEngineTest
{
    [Fact]
    public void ShuffleKeepsEveryItemAndRefusesNull()
    {
        // A fixed seed makes the order repeatable, so the NotEqual check below does not depend on
        // chance.
        Zov.Engine.Random.InitState(7);
        var list = Enumerable.Range(0, 20).ToList();
        Utilities.Shuffle(list);
        // Sorting the shuffled list back to 0..19 shows that nothing was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), list);

        var e = Assert.Throws<ArgumentNullException>(() => Utilities.Shuffle<int>(null!));
        Assert.Equal("list", e.ParamName);
    }
}
