/*
 * Tests the message bus, which maps a name to an ordered list of handlers and can also store
 * dispatches for later. Dispatch calls the handlers directly, or only caches the arguments when
 * its third argument is true; PullDispatchCache then replays them. Tests share one bus, so each
 * takes a fresh name from Name and leaves no handlers where another test could meet them.
 */
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class MessageManagerTests : GameTest
{
    private static readonly MessageManager Bus = MessageManager.Instance;

    private static string Name() => "test_" + Guid.NewGuid().ToString("N");

    [Fact]
    public void HandlersRunInSubscriptionOrderAndAFailureDoesNotStopTheRest()
    {
        var msg = Name();
        var calls = new List<string>();
        // The handler records its call before throwing, so the list shows that it ran and that the
        // second still got its turn.
        Bus.Subscribe(msg, _ => { calls.Add("first"); throw new InvalidOperationException("boom"); });
        Bus.Subscribe(msg, a => calls.Add("second:" + a![0]));

        Bus.Dispatch(msg, new object?[] { 7 });

        Assert.Equal(new[] { "first", "second:7" }, calls);
    }

    [Fact]
    public void UnsubscribingAnUnknownHandlerKeepsTheOthers()
    {
        var msg = Name();
        var count = 0;
        Action<object?[]?> kept = _ => count++;
        Bus.Subscribe(msg, kept);

        // This lambda is a different delegate from kept, so nothing matches and the list stays as
        // it was.
        Bus.Unsubscribe(msg, _ => { });
        Bus.Dispatch(msg);

        Assert.Equal(1, count);
    }

    [Fact]
    public void UnsubscribingTheLastHandlerRemovesTheName()
    {
        var msg = Name();
        var count = 0;
        Action<object?[]?> h = _ => count++;
        Bus.Subscribe(msg, h);
        // The same delegate may be subscribed twice and then counts as two entries; each
        // Unsubscribe takes away one.
        Bus.Subscribe(msg, h);

        Bus.Unsubscribe(msg, h);
        Bus.Dispatch(msg);
        Assert.Equal(1, count);

        Bus.Unsubscribe(msg, h);
        Assert.Equal(0, Bus.HandlerCount(msg));
        Bus.Dispatch(msg);
        Assert.Equal(1, count);
    }

    [Fact]
    public void ChangesDuringADispatchCountFromTheNextOne()
    {
        var msg = Name();
        var calls = new List<string>();
        Action<object?[]?> late = _ => calls.Add("late");
        // Declared as null first so that the lambda can refer to itself when it unsubscribes.
        Action<object?[]?>? self = null;
        self = _ =>
        {
            calls.Add("self");
            Bus.Unsubscribe(msg, self!);
            Bus.Subscribe(msg, late);
        };
        Bus.Subscribe(msg, self);
        Bus.Subscribe(msg, _ => calls.Add("other"));

        Bus.Dispatch(msg);
        // The running dispatch works on the list as it stood at the start: late is not called yet,
        // and other is not skipped when self leaves.
        Assert.Equal(new[] { "self", "other" }, calls);

        calls.Clear();
        Bus.Dispatch(msg);
        // Now self is gone, and late sits behind other because it subscribed last.
        Assert.Equal(new[] { "other", "late" }, calls);
    }

    [Fact]
    public void CachedDispatchesReplayNewestFirstAndOnlyOnce()
    {
        var msg = Name();
        var got = new List<object?>();
        Bus.Subscribe(msg, a => got.Add(a![0]));

        Bus.Dispatch(msg, new object?[] { "A" }, true);
        Bus.Dispatch(msg, new object?[] { "B" }, true);
        Bus.Dispatch(msg, new object?[] { "C" }, true);
        // Caching bypasses even a handler that is already subscribed.
        Assert.Empty(got);

        Bus.PullDispatchCache(msg);
        // The replay runs in reverse order of dispatch, so handlers must not rely on oldest-first
        // delivery.
        Assert.Equal(new object?[] { "C", "B", "A" }, got);

        Bus.PullDispatchCache(msg);
        Assert.Equal(3, got.Count);
        Assert.Null(Bus.ExtractDispatchCacheList(msg));
    }

    [Fact]
    public void PullWithoutAutoRemoveKeepsTheCache()
    {
        var msg = Name();
        var count = 0;
        Bus.Subscribe(msg, _ => count++);
        Bus.Dispatch(msg, null, true);

        // With false the cache survives the pull, so two pulls deliver the one message twice. It
        // then has to be removed explicitly, and only the first removal returns true.
        Bus.PullDispatchCache(msg, false);
        Bus.PullDispatchCache(msg, false);

        Assert.Equal(2, count);
        Assert.True(Bus.RemoveFromMessageCache(msg));
        Assert.False(Bus.RemoveFromMessageCache(msg));
    }

    [Fact]
    public void MessageNamesAreTheFixedThirtyEight()
    {
        // Reflection reads the public fields, and GetRawConstantValue works on constants only.
        // Adding or dropping a name means changing the count below, and two constants may not
        // share a value.
        var names = typeof(MessageConstant).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(38, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        // These values differ in wording from their constant names, so they cannot be derived from
        // them.
        Assert.Equal("level_up_trigger_immediate", MessageConstant.kLevelUpImmediateTrigger);
        Assert.Equal("over_cook", MessageConstant.kOvercook);
        Assert.Equal("enter_to_main", MessageConstant.kEnterToMainScene);
    }
}
