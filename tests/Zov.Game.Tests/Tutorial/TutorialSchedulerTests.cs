/*
 * Drives TutorialPanel with rows, templates and marks set up by each test, and checks which
 * tutorial starts, waits, is refused or ends. A test installs its rows first, gives a waiting
 * template to the ids that should be able to start, then calls the panel and finishes or skips
 * what plays so that the next queued id gets its turn. One class covers the queue, chains, skips,
 * missing templates and time handlers. The other covers rows that start from customers, a finished
 * level and other game events, chosen by row type and parameter text.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Tutorial;

/// <summary>
/// An id is checked when it is asked for and again when its turn in the queue comes, because a mark
/// may have been set in between.
/// </summary>
public class TutorialQueueTests : TutorialTest
{
    [Fact]
    public void QueuedIdsThatNoLongerPassDoNotHoldBackTheRest()
    {
        Rows(Row(1001, 0), Row(1002, 0), Row(1003, 0), Row(1004, 0, pre: 1001));
        foreach (var id in new[] { 1001, 1002, 1003, 1004 })
            WaitingTemplate(id);

        Assert.True(Panel.TryPlayTutorial(1001));
        Assert.True(Panel.IsRunning);
        Assert.Equal(1001, Panel.TutorialId);
        // The playing id again, a duplicate and an id whose prerequisite is the playing chain: all queued.
        Assert.True(Panel.TryPlayTutorial(1001));
        Assert.True(Panel.TryPlayTutorial(1002));
        Assert.True(Panel.TryPlayTutorial(1002));
        Assert.True(Panel.TryPlayTutorial(1004));
        Assert.True(Panel.TryPlayTutorial(1003));
        // The queue keeps the order of the calls and does not merge duplicates. The first call for
        // 1001 started it at once and left no entry, so the 1001 at the head is the second call.
        Assert.Equal([1001, 1002, 1002, 1004, 1003], Panel.Queue);

        Finish(1001);
        // 1001 is marked now and refused; 1002 starts at once.
        Assert.Equal(1002, Panel.TutorialId);
        Finish(1002);
        // The second 1002 is refused; 1004 (its prerequisite done) starts.
        Assert.Equal(1004, Panel.TutorialId);
        Finish(1004);
        Assert.Equal(1003, Panel.TutorialId);
        Finish(1003);
        Assert.False(Panel.IsRunning);
        Assert.Equal(0, Panel.TutorialId);
        Assert.Empty(Panel.Queue);
        // Six accepted calls give four marks: the repeats of 1001 and 1002 were dropped at their
        // turn, neither played nor marked again.
        Assert.Equal([1001, 1002, 1004, 1003], Marks.MarkCalls);
    }

    /// <summary>
    /// Each refused case breaks one condition. The template is registered in all four, so a refusal
    /// can't come from a missing template, and a prerequisite of 0 means none.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, false)]   // marked
    [InlineData(false, true, 0, false)]   // no row
    [InlineData(false, false, 9999, false)] // prerequisite neither done, playing nor queued
    [InlineData(false, false, 0, true)]
    public void TryPlayRefusesMarkedUnknownAndUnreadyIds(bool marked, bool noRow, int pre, bool plays)
    {
        // The no-row case still installs row 7, so 1101 is unknown in a filled table, not in an
        // empty one.
        Rows(noRow ? Row(7, 0) : Row(1101, 0, pre: pre));
        WaitingTemplate(1101);
        if (marked)
            Marks.Marked.Add(1101);
        Assert.Equal(plays, Panel.TryPlayTutorial(1101));
        Assert.Equal(plays, Panel.IsRunning);
    }

    /// <summary>
    /// Row 2001 leads on to 2002, and one skip ends one row. It takes two skips to end the chain,
    /// and then OnTutorialEnd is raised once, 2001 is marked and the queued 2003 starts.
    /// </summary>
    [Fact]
    public void SkippingAChainMarksOnlyItsFirstIdAndLetsQueuedOnesFollow()
    {
        Rows(Row(2001, 0, next: 2002), Row(2002, 0), Row(2003, 0));
        WaitingTemplate(2001);
        WaitingTemplate(2002);
        WaitingTemplate(2003);
        var ends = 0;
        Panel.OnTutorialEnd += () => ends++;

        Panel.TryPlayTutorial(2001);
        Panel.TryPlayTutorial(2003);
        Host.Step(2);
        Panel.SkipTutorial();
        Host.Step(2);
        // The skip ends this row of the chain; the next row plays.
        Assert.Equal(["finish2001", "finish2001:done"], Trace);
        // TutorialId names the chain by its first id, so it still reads 2001 while the row 2002
        // plays.
        Assert.Equal(2001, Panel.TutorialId);
        Assert.NotNull(Panel.Player.CurrentTutorialObject);
        Panel.SkipTutorial();
        Host.Step(2);
        Assert.Equal(1, ends);
        Assert.Equal([2001], Marks.MarkCalls);
        Assert.DoesNotContain(2002, Marks.Marked);
        Assert.Equal(2003, Panel.TutorialId);
    }

    [Fact]
    public void ATutorialWithoutTemplateIsReportedNotMarkedAndNotRetried()
    {
        Rows(Row(3001, 0, path: "Test/Missing"), Row(3002, 0), Row(3003, 0));
        WaitingTemplate(3002);
        WaitingTemplate(3003);

        // The row exists and has no mark or prerequisite against it; the template lookup alone
        // makes this call return false.
        Assert.False(Panel.TryPlayTutorial(3001));
        Assert.False(Panel.IsRunning);
        Assert.DoesNotContain(3001, Marks.Marked);
        Assert.Single(Errors, e => e.Contains("No Tutorial Prefab, tutorialId:3001", StringComparison.Ordinal));

        // Refused from now on, without another report, also when it stands in the queue.
        Assert.False(Panel.TryPlayTutorial(3001));
        Panel.TryPlayTutorial(3002);
        Panel.TryPlayTutorial(3003);
        Finish(3002);
        Assert.Equal(3003, Panel.TutorialId);
        Assert.Single(Errors, e => e.Contains("No Tutorial Prefab, tutorialId:3001", StringComparison.Ordinal));
        Assert.DoesNotContain(3001, Marks.Marked);
    }

    /// <summary>
    /// The end of 3101 must carry on past 3102 to 3103 within one Finish, otherwise a single bad
    /// row would hold up the ids behind it.
    /// </summary>
    [Fact]
    public void AQueuedTutorialWithoutTemplateGivesWayToTheNext()
    {
        Rows(Row(3101, 0), Row(3102, 0, path: "Test/Missing"), Row(3103, 0));
        WaitingTemplate(3101);
        WaitingTemplate(3103);
        Panel.TryPlayTutorial(3101);
        Panel.TryPlayTutorial(3102);
        Panel.TryPlayTutorial(3103);
        Finish(3101);
        Assert.Equal(3103, Panel.TutorialId);
        Assert.DoesNotContain(3102, Marks.Marked);
    }

    /// <summary>
    /// A chain that can't go on counts as finished: its first id is marked, the end event is raised
    /// once, and no tutorial object stays under the panel.
    /// </summary>
    [Fact]
    public void AChainWhoseSecondRowHasNoTemplateEndsAfterTheFirst()
    {
        Rows(Row(4001, 0, next: 4002), Row(4002, 0, path: "Test/Missing"));
        WaitingTemplate(4001);
        var ends = 0;
        Panel.OnTutorialEnd += () => ends++;
        Panel.TryPlayTutorial(4001);
        Finish(4001);
        Assert.False(Panel.IsRunning);
        Assert.Equal(1, ends);
        Assert.Equal([4001], Marks.MarkCalls);
        Assert.Null(Panel.Player.CurrentTutorialObject);
        Assert.Empty(Panel.transform.Cast<Transform>());
    }

    /// <summary>
    /// A skip does not run the step's exit actions, so a freeze can't rely on them for its release.
    /// The handler kept on the panel has to go with the skip, or its dilation of 0 would go on
    /// holding the game clock.
    /// </summary>
    [Fact]
    public void TheFreezesOfASkippedTutorialAreReleased()
    {
        var director = StartClocks();
        Rows(Row(4101, 0));
        Template(4101, () => new List<TutorialStep>
        {
            Step("freeze", new HandTrigger(), start: new List<IAction?>
            {
                new Rec("freeze", Trace, onRun: () =>
                {
                    var handler = director.TimeAgentGameMechanism.RegisterTimeDilationHandler();
                    handler.ExpectTimeDilation = 0f;
                    Panel.TimeGameMechanismDilationHandler = handler;
                }),
            }, exit: new List<IAction?> { new Rec("unfreeze", Trace) }),
        });
        // The count is compared with this starting value, not with zero, so handlers that are
        // already registered don't matter.
        var before = director.TimeAgentGameMechanism.HandlerCount;
        Panel.TryPlayTutorial(4101);
        Host.Step(3);
        Assert.Equal(before + 1, director.TimeAgentGameMechanism.HandlerCount);
        Panel.SkipTutorial();
        Host.Step(2);
        Assert.DoesNotContain("unfreeze", Trace);
        Assert.Null(Panel.TimeGameMechanismDilationHandler);
        Assert.Equal(before, director.TimeAgentGameMechanism.HandlerCount);
    }
}

/// <summary>
/// In the rows of types 1, 2, 3 and 5 the parameter text begins with world and level, split by a
/// bar. Type 2 adds one segment for each scripted customer.
/// </summary>
public class TutorialTriggerRowTests : TutorialTest
{
    /// <summary>
    /// Three slots, so that a customer with two demands leaves one icon over.
    /// </summary>
    private static Customer.DemandThumbnailInfo[] Icons() => [new(), new(), new()];

    /// <summary>
    /// Gathers the out values in one tuple. The demand list is new for each call, so it holds that
    /// customer's demands alone.
    /// </summary>
    private (bool Scripted, List<int> Demands, int TutorialId, bool Ready, float Patience) Customer(int index)
    {
        var demands = new List<int>();
        var scripted = Panel.TryTriggerTutorialOnCustomerIn(index, demands, Icons(), out var id, out var ready, out var patience);
        return (scripted, demands, id, ready, patience);
    }

    [Fact]
    public void TypeTwoSegmentsScriptDemandsArrivalAndPatience()
    {
        // A segment reads customer index, make ids, ready flag, patience, and a flag for waiting
        // on the rage leave, split by colons. So 2:4103,4104:1:0.3 gives customer 2 two demands,
        // ready at once, patience 0.3. Parts left out mean not ready and patience 1, as for
        // customer 0. Segments are found by index, not by position.
        Rows(Row(5001, 2, "101|101|0:4101,4102|2:4103,4104:1:0.3|1:4105|3:4101:0:0.5:1"));

        var first = Customer(0);
        Assert.Equal((true, 5001, false, 1f), (first.Scripted, first.TutorialId, first.Ready, first.Patience));
        Assert.Equal([4101, 4102], first.Demands);
        // The tutorial plays when that customer sits down, not while it is set up.
        Assert.False(Panel.IsRunning);

        var third = Customer(2);
        // Customer 0 received the tutorial id; the other scripted customers get 0, so the same
        // tutorial is not handed out again.
        Assert.Equal((true, 0, true, 0.3f), (third.Scripted, third.TutorialId, third.Ready, third.Patience));
        Assert.Equal([4103, 4104], third.Demands);

        var second = Customer(1);
        Assert.Equal((true, 0, false, 1f), (second.Scripted, second.TutorialId, second.Ready, second.Patience));
        Assert.Equal([4105], second.Demands);

        // No segment has index 4, so this customer stays ordinary although the row itself matches.
        Assert.False(Customer(4).Scripted);
        Assert.True(Panel.GetCustomerGetReadyImmediately(2));
        Assert.False(Panel.GetCustomerGetReadyImmediately(0));
        Assert.True(Panel.GetIsCustomerRageLeaveTriggerWaitCallEnd(3));
        Assert.False(Panel.GetIsCustomerRageLeaveTriggerWaitCallEnd(2));

        // Once the row is marked its later customers are ordinary.
        Marks.Marked.Add(5001);
        Assert.False(Customer(1).Scripted);
        Assert.False(Panel.GetCustomerGetReadyImmediately(2));
    }

    [Fact]
    public void ScriptedDemandsFillTheIconsAndSkipBadMakeIds()
    {
        // The x is not a number: it is reported once and dropped. 4102 then moves up to the second
        // icon instead of leaving a gap, and the unused third icon is taken out of the layout.
        Rows(Row(5101, 2, "101|101|0:4101,x,4102"));
        var icons = Icons();
        var demands = new List<int>();
        Assert.True(Panel.TryTriggerTutorialOnCustomerIn(0, demands, icons, out _, out _, out _));
        Assert.Equal([4101, 4102], demands);
        Assert.Equal((4101, false), (icons[0].cacheDemandId, icons[0].ignoreLayout));
        Assert.Equal((4102, false), (icons[1].cacheDemandId, icons[1].ignoreLayout));
        Assert.True(icons[2].ignoreLayout);
        Assert.Single(Errors, e => e.Contains("Invalid makeId: tutorialId = 5101", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scan follows table order and stops at the matching type-2 row. The customer is scripted
    /// in both cases; the order decides whether the type-1 row is reached at all.
    /// </summary>
    [Theory]
    [InlineData(true, true)]   // a type-1 row before the type-2 row plays
    [InlineData(false, false)] // after it, the scan has stopped
    public void TypeOneRowsPlayOnlyBeforeAMatchingTypeTwoRow(bool typeOneFirst, bool plays)
    {
        WaitingTemplate(5201);
        var typeOne = Row(5201, 1, "101|101");
        var typeTwo = Row(5202, 2, "101|101|0:4101");
        Rows(typeOneFirst ? [typeOne, typeTwo] : [typeTwo, typeOne]);
        Assert.True(Customer(0).Scripted);
        Assert.Equal(plays, Panel.IsRunning);
    }

    /// <summary>
    /// Both parts are compared as text, so 0101 and a 101 with a trailing space fail although they
    /// would parse to the same number. Each case is tried on a type-3 row at level finish and on a
    /// type-1 row when a customer comes in.
    /// </summary>
    [Theory]
    [InlineData("101|101", true)]
    [InlineData("0101|101", false)]
    [InlineData("101|0101", false)]
    [InlineData("101 |101", false)]
    [InlineData("101|102", false)]
    [InlineData("101", false)]
    public void WorldAndLevelMatchAsExactText(string parameters, bool plays)
    {
        Rows(Row(5301, 3, parameters), Row(5302, 1, parameters));
        WaitingTemplate(5301);
        WaitingTemplate(5302);
        Panel.PlayTutorialOnLevelFinish();
        Assert.Equal(plays, Panel.TutorialId == 5301);
        Rows(Row(5302, 1, parameters));
        // In the matching case 5301 is still playing. It has to end first, or 5302 would only be
        // queued and TutorialId would not change.
        if (Panel.IsRunning)
            Finish(5301);
        Customer(0);
        Assert.Equal(plays, Panel.TutorialId == 5302);
    }

    /// <summary>
    /// The second part is a lowest level, not an exact one: 105 refuses level 104 but takes 105 and
    /// 120. The world must still match, the word any lets level 101 through, and a row without a
    /// level part plays nothing.
    /// </summary>
    [Theory]
    [InlineData("101|105", 101, 104, false)]
    [InlineData("101|105", 101, 105, true)]
    [InlineData("101|105", 101, 120, true)]
    [InlineData("101|any", 101, 101, true)]
    [InlineData("102|105", 101, 110, false)]
    [InlineData("101", 101, 110, false)]
    public void TypeFivePlaysFromItsMinimumLevelOn(string parameters, int world, int level, bool plays)
    {
        Marks.WorldId = world;
        Marks.LevelId = level;
        Rows(Row(5401, 5, parameters));
        WaitingTemplate(5401);
        Panel.PlayTutorialOnFirstReachUnhappyPatienceThreshold();
        Assert.Equal(plays, Panel.IsRunning);
    }

    /// <summary>
    /// Traced with type 6: the first call lists the rows unmarked at that moment, which leaves out
    /// 5502. Later calls use that list but check marks afresh, so 5501 can play again once its mark
    /// is cleared.
    /// </summary>
    [Fact]
    public void TheFirstCallOfTypesFiveToSevenFixesTheirRows()
    {
        Rows(Row(5501, 6), Row(5502, 6));
        WaitingTemplate(5501);
        WaitingTemplate(5502);
        Marks.Marked.Add(5502);
        Panel.PlayTutorialOnFirstFailedLevel();
        Assert.Equal(5501, Panel.TutorialId);
        Finish(5501);
        // A row marked when the list was made does not come back when its mark goes.
        Marks.Marked.Clear();
        Panel.PlayTutorialOnFirstFailedLevel();
        Assert.Equal(5501, Panel.TutorialId);
        Finish(5501);
        Assert.Equal([5501, 5501], Marks.MarkCalls);
    }

    [Fact]
    public void TypeEightReportsWhetherATutorialStartedOrQueued()
    {
        Rows(Row(5601, 8), Row(5602, 8));
        WaitingTemplate(5601);
        Assert.True(Panel.PlayTutorialOnCustomerAllLeftAndNotReach3Stars());
        Assert.Equal(5601, Panel.TutorialId);
        Finish(5601);
        // The next row has no template: nothing started.
        Assert.False(Panel.PlayTutorialOnCustomerAllLeftAndNotReach3Stars());
        // The only row left is of type 7, which this event does not look at, so nothing can start.
        Rows(Row(5603, 7));
        Assert.False(Panel.PlayTutorialOnCustomerAllLeftAndNotReach3Stars());
    }

    [Fact]
    public void UpgradeRowsAllPlayInTableOrder()
    {
        Rows(Row(5702, 4), Row(5701, 4), Row(5703, 3, "101|101"));
        WaitingTemplate(5701);
        WaitingTemplate(5702);
        Panel.PlayTutorialOnUpgradePanelOpened();
        Assert.Equal(5702, Panel.TutorialId);
        // 5702 stands first in the table and starts although its id is higher; 5701 waits behind
        // it. The type-3 row 5703 is passed over.
        Assert.Equal([5701], Panel.Queue);
    }
}
