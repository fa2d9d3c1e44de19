/*
 * Checks the tutorial layer on a running engine: the registry that maps string ids to targets, the
 * scheduler and comic panels, and actions run as coroutines. The four classes derive from
 * StageEngineTest and move time only through Host. After a Destroy the tests step one frame before
 * asking the registry again, so that the destruction has taken effect.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Content;

public class TutorialTargetTests : StageEngineTest
{
    private static TutorialUIElementProvider Target(string id)
    {
        // Created with a RectTransform from the start, so that the cast of go.transform two lines
        // below succeeds.
        var go = new GameObject("item " + id, typeof(Zov.Engine.UI.RectTransform));
        var provider = go.AddComponent<TutorialUIElementProvider>();
        provider.SetData(id, (Zov.Engine.UI.RectTransform)go.transform, null);
        return provider;
    }

    [Fact]
    public void NewestTargetHoldsTheIdAndKeepsItWhenTheOlderGoes()
    {
        var registry = TargetManager.Instance!;
        var older = Target("4102");
        var newer = Target("4102");
        Assert.True(registry.TryGetTarget<TutorialUIElementProvider>("4102", out var found));
        Assert.Same(newer, found);

        // The older target no longer holds the id when it goes. A registry that removed entries by
        // id alone, without comparing the target, would drop the newer one here and fail the next
        // lookup.
        EngineObject.Destroy(older.gameObject);
        Host.Step();
        Assert.True(registry.TryGetTarget("4102", out _));

        EngineObject.Destroy(newer.gameObject);
        Host.Step();
        Assert.False(registry.TryGetTarget("4102", out _));
    }

    [Fact]
    public void ACopyOfARegisteredTargetTakesTheIdAndTheIdGoesWithIt()
    {
        // A screen made from a template that carries a target: the shown copy is the target.
        var template = Target("level_finish_back");
        // Switched off before copying, so that the copy is the one on show once it is activated
        // below.
        template.gameObject.SetActive(false);
        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<TutorialUIElementProvider>()!;
        copy.gameObject.SetActive(true);
        Assert.True(TargetManager.Instance!.TryGetTarget<TutorialUIElementProvider>("level_finish_back", out var found));
        Assert.Same(copy, found);

        // The template is still alive with the same id, yet the lookup must now fail: the id does
        // not fall back to it.
        EngineObject.Destroy(copy.gameObject);
        Host.Step();
        Assert.False(TargetManager.Instance!.TryGetTarget("level_finish_back", out _));
    }

    [Fact]
    public void TypedLookupFailsForAPlainTarget()
    {
        // The same id is found by the untyped lookup and refused by the typed one, since a bare
        // TutorialTargetComponent is not a TutorialUIElementProvider. The out value must then be
        // null.
        var go = new GameObject("plain");
        go.AddComponent<TutorialTargetComponent>().Register("plain_id");
        Assert.True(TargetManager.Instance!.TryGetTarget("plain_id", out _));
        Assert.False(TargetManager.Instance!.TryGetTarget<TutorialUIElementProvider>("plain_id", out var typed));
        Assert.Null(typed);
    }

    [Fact]
    public void TargetsMadeBeforeTheRegistryAreTakenOver()
    {
        // The order is the point: the target is made while the registry is released, and the
        // registry that comes afterwards must still find it.
        TargetManager.Release();
        var early = Target("early");
        TargetManager.ResetSingleton();
        Assert.True(TargetManager.Instance!.TryGetTarget("early", out var found));
        Assert.Same(early, found);
    }
}

public class TutorialPanelTests : StageEngineTest
{
    [Fact]
    public void SchedulerPanelIsCreatedAndPlaysNothingYet()
    {
        RegisterGame();
        var panel = TutorialPanel.Instance;
        Assert.NotNull(panel);
        Assert.False(panel!.IsRunning);
        Assert.False(panel.TryPlayTutorial(11010));
        Assert.False(panel.GetCustomerGetReadyImmediately(0));
        Assert.False(panel.PlayTutorialOnCustomerAllLeftAndNotReach3Stars());
        Assert.Same(panel, TutorialPanel.Instance);
    }
}

public class ComicTutorialPanelTests : StageEngineTest
{
    [Fact]
    public void ComicShowsHoldsFadesAndClosesItself()
    {
        // Clocks are set up before the panel exists, since the rest of the test drives it by
        // elapsed time alone.
        SmoothTime.Instance!.SingletonInitialize();
        GameDirector.Instance!.RegisterTimeAgents();
        RegisterGame();
        var panel = UiManager.Instance!.InstantiatePanel<ComicTutorialPanel>();
        Assert.NotNull(panel);
        var closed = false;
        panel!.OnPanelDestroy += (_, _) => closed = true;

        // The checks fall at 0.5 s, 4.7 s and 6.2 s of running time: fully opaque, fading but
        // still open, then closed. A change to the comic's timing must keep the fade's start
        // before 4.7 s and the close between 4.7 s and 6.2 s.
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, panel.rootCanvasGroup!.alpha, 2);
        Host.StepSeconds(4.2f);
        Assert.True(panel.rootCanvasGroup.alpha < 1f);
        Assert.False(closed);
        Host.StepSeconds(1.5f);
        Assert.True(closed);
        Assert.False(panel.IsAlive());
    }
}

public class KitchenTutorialActionTests : StageEngineTest
{
    /// <summary>
    /// Drains the routine without stepping a frame and ignores what it yields. It suits actions
    /// that finish by themselves; one that waits for a later frame would loop for ever, and a
    /// yielded nested routine would not run.
    /// </summary>
    private static void RunNow(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext()) { }
    }

    [Fact]
    public void ClickZovItemTapsOnlyAKitchenItemTarget()
    {
        var go = new GameObject("item", typeof(Zov.Engine.UI.RectTransform));
        var item = go.AddComponent<GameplayZovItem>();
        go.AddComponent<TutorialUIElementProvider>().SetData("4102", (Zov.Engine.UI.RectTransform)go.transform, null);
        // Clicked once before the baseline is read, so the checks compare differences and do not
        // depend on the starting hash.
        item.ManualTriggerClick();
        var before = item.ClickHash;
        // The numeric _makeId 4102 has to match the target registered under the text id "4102".
        RunNow(new ClickZovItem { _makeId = 4102 }.Execute());
        Assert.Equal(before + 1, item.ClickHash);

        // No target has this id, so the action must end by itself and leave the item untouched.
        RunNow(new ClickZovItem { _makeId = 9999 }.Execute());
        Assert.Equal(before + 1, item.ClickHash);
        Assert.Equal("_makeId=4102", new ClickZovItem { _makeId = 4102 }.LogInfo());
    }

    [Fact]
    public void ActionsOutsideALevelDoNothing()
    {
        // No level is set up, so the check is that both routines reach their end without throwing.
        RunNow(new SetAllowOverCook { _allowOverCook = false }.Execute());
        RunNow(new ToggleBuff { _buffType = BuffType.AutoDeliver }.Execute());
        // The log texts are compared exactly, and their spacing differs: " = " here, "=" in
        // ToggleBuff.
        Assert.Equal("_allowOverCook = False", new SetAllowOverCook().LogInfo());
        Assert.Equal("_buffType=Thermostat", new ToggleBuff { _buffType = BuffType.Thermostat }.LogInfo());
    }
}
