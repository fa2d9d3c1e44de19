/*
 * Tests the state machine through the order in which its callbacks write to mLog. Start enters the
 * first state, Transition either switches at once or, with false as third argument, queues a
 * request, and Tick runs the update and then carries out what was queued. No engine host is
 * needed.
 */
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class FsmTests : GameTest
{
    private readonly List<string> mLog = new();

    /// <summary>
    /// Builds states 1 to 3 with the edges 1-2, 1-3 and 2-3. The last edge refuses only a boxed
    /// false, so a null argument passes.
    /// </summary>
    private Fsm Make()
    {
        var fsm = new Fsm();
        foreach (var id in new[] { 1, 2, 3 })
        {
            fsm.AddState(id, (last, arg) => mLog.Add($"enter{id}<-{last}:{arg}"), null, next => mLog.Add($"exit{id}->{next}"));
        }

        fsm.AddTransition(1, 2, _ => true);
        fsm.AddTransition(1, 3, _ => true);
        fsm.AddTransition(2, 3, arg => arg is not false);
        return fsm;
    }

    [Fact]
    public void StartFailsOnAnUnknownState()
    {
        var fsm = Make();
        Assert.Equal(-1, fsm.CurrentStateIdentifier);
        Assert.False(fsm.Start(9));
        Assert.Equal(-1, fsm.CurrentStateIdentifier);
        Assert.True(fsm.Start(1));
        // The text is "<-" followed by -1, the identifier that stands for no state; a null
        // argument prints as nothing.
        Assert.Equal(new[] { "enter1<--1:" }, mLog);
    }

    [Fact]
    public void OnlyTheLastQueuedRequestIsCarriedOut()
    {
        var fsm = Make();
        fsm.Start(1);
        fsm.Transition(2, "a", false);
        fsm.Transition(3, "b", false);
        fsm.Tick(true);
        Assert.Equal(3, fsm.CurrentStateIdentifier);
        // State 2 is never entered: the second request replaces the first, and 3 sees 1 as its
        // predecessor.
        Assert.Equal(new[] { "enter1<--1:", "exit1->3", "enter3<-1:b" }, mLog);
    }

    [Fact]
    public void AFalseConditionChangesNothing()
    {
        var fsm = Make();
        fsm.Start(1);
        fsm.Transition(2);
        mLog.Clear();
        // Here false is the argument handed to the condition, not the queue flag. A refused
        // request runs neither exit nor enter.
        fsm.Transition(3, false);
        Assert.Equal(2, fsm.CurrentStateIdentifier);
        Assert.Empty(mLog);
    }

    [Fact]
    public void AnUpdateRequestIsCarriedOutInTheSameTick()
    {
        var fsm = Make();
        fsm[1].SetOnUpdate(() => { mLog.Add("update1"); fsm.Transition(2, null, false); });
        fsm.Start(1);
        fsm.Tick(true);
        Assert.Equal(2, fsm.CurrentStateIdentifier);
        Assert.Equal(new[] { "enter1<--1:", "update1", "exit1->2", "enter2<-1:" }, mLog);
    }

    [Fact]
    public void AutomaticTransitionsAreTriedInListOrder()
    {
        var fsm = new Fsm();
        // The indexers create states and edges on first use, and the second argument marks an edge
        // as automatic.
        fsm[1, 2].SetTransition(_ => true, true);
        fsm[1, 3].SetTransition(_ => true, true);
        fsm[2].AddOnEnter((_, _) => mLog.Add("2"));
        fsm[3].AddOnEnter((_, _) => mLog.Add("3"));
        fsm.Start(1);
        fsm.Tick(true);
        // One tick walks the whole list: after 1-2 has fired, 1-3 still fires, although the
        // machine is already in 2.
        Assert.Equal(new[] { "2", "3" }, mLog);
        Assert.Equal(3, fsm.CurrentStateIdentifier);
    }

    [Fact]
    public void ATickInsideATickFails()
    {
        var fsm = Make();
        // An immediate transition from inside an update counts as a nested tick and throws; a
        // queued one, as in the test above, is allowed there.
        fsm[1].SetOnUpdate(() => fsm.Transition(2));
        fsm.Start(1);
        var e = Assert.Throws<NotSupportedException>(() => fsm.Tick(true));
        Assert.Equal("Does not support update nested update fsm!  False", e.Message);
    }
}
