/*
 * Drives the result screen through OpenResult, or once through the kitchen's hook, and checks what
 * the player sees and pays. Time moves only when a test steps it, so each Step length is chosen
 * against the screen's opening lock, count-up, ad wait or closing transition. The tests read
 * results from shared state: stored power, the Director's ad counter and current level, and the
 * list of dispatched messages. Ad tests install a scripted service and decide themselves when, or
 * whether, an ad answers.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Ui;

namespace Zov.Game.Tests.LevelRoad;

/// <summary>The result screen: layouts, figures and stars, the interstitial gate and what each button costs.</summary>
public sealed class LevelFinishTests : LevelRoadTest
{
    /// <summary>
    /// Replaces the ad service on the SDK singleton, so call it before the press that may show an
    /// ad. The returned object counts the ads shown and keeps the dismiss callback in
    /// PendingDismiss until the test invokes it.
    /// </summary>
    private ScriptedAdService UseScriptedAds()
    {
        var ads = new ScriptedAdService();
        MavoSDKManager.Instance!.AdService = ads;
        return ads;
    }

    [Theory]
    // victory, beginner, last beginner -> next, retry, back
    [InlineData(true, false, false, true, true, true)]
    [InlineData(false, false, false, false, true, true)]
    [InlineData(true, true, false, true, false, false)]
    [InlineData(false, true, false, true, false, false)]
    [InlineData(false, true, true, false, true, true)]
    public void TheLayoutShowsTheButtonsOfTheOutcome(bool victory, bool beginner, bool lastBeginner, bool next, bool retry, bool back)
    {
        var panel = OpenResult(beginner ? 102 : 104, victory, victory ? 2 : 0, 40, 5, beginner, lastBeginner);
        Assert.Equal((next, retry, back), panel.VisibleButtons);
        Assert.Equal(victory, panel.victoryTitleBgGo!.activeSelf);
        Assert.Equal(!victory, panel.failureTitleBgGo!.activeSelf);
        // The first requested state is the show animation; star states come after it, which is why
        // the star test skips one entry.
        Assert.Equal(victory ? LevelFinishPanel.kVictoryShowState : LevelFinishPanel.kFailureShowState, panel.RequestedStates[0]);
        // When Next is the only button, it moves to the position marked by the victory layout's
        // back-button dummy point.
        if (beginner && !lastBeginner)
            Assert.Equal(panel.victoryBackUpgradeDummyPoint!.position, panel.playNextBtn!.transform.position);
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "Star1" })]
    [InlineData(3, new[] { "Star1", "Star2", "Star3" })]
    public void TheFiguresCountUpToTheLevelsResultAndTheStarsFollow(int stars, string[] states)
    {
        // The counts must be in place before the screen opens. Three smiling and one angry
        // customer give "3/4", and the total "67" is 60 + 7.
        var customers = new GameObject("Customers").AddComponent<CustomersController>();
        customers.smileCustomerCount = 3;
        customers.rageCustomerCount = 1;
        var panel = OpenResult(104, true, stars, 60, 7);
        // The steps add up: star states are requested by 1.05 s, the first figure is still short
        // of 60 at 1.55 s, and all figures are final by 3.75 s.
        Step(1.05f);
        Assert.Equal(states, panel.RequestedStates.Skip(1).ToArray());
        Step(0.5f);
        var mid = panel.levelFinishPanelItems[0]!.numberText!.text;
        Assert.NotEqual("60", mid);
        Step(2.2f);
        Assert.Equal(["60", "7", "3/4", "67"], panel.levelFinishPanelItems.Select(i => i!.numberText!.text).ToArray());
        Assert.Equal(stars, panel.starGos.Count(s => s!.activeInHierarchy));
    }

    [Fact]
    public void TheButtonsWaitOutTheOpeningLock()
    {
        SetPower(5);
        var panel = OpenResult(104, true, 2, 60, 7);
        // This press falls within the opening lock and must cost nothing. The same press after 1.6
        // s brings power from 5 to 4.
        panel.playNextBtn!.onClick.Invoke();
        Assert.Equal(5, Storage.power.Value);
        Step(1.6f);
        panel.playNextBtn.onClick.Invoke();
        Assert.Equal(4, Storage.power.Value);
    }

    [Fact]
    public void AnAdShowsOnTheThirdVictoryPressAndFailuresNeitherCountNorShow()
    {
        var ads = UseScriptedAds();
        var ran = 0;
        for (var screen = 1; screen <= 4; screen++)
        {
            var failure = OpenResult(104, false, 0, 10, 0);
            failure.PopupAdAndNext(() => ran++);
            EngineObject.DestroyImmediate(failure.gameObject);
            var victory = OpenResult(104, true, 2, 60, 7);
            victory.PopupAdAndNext(() => ran++);
            // Subtracting the ad already shown on screen 3 leaves the ads of this round. On screen
            // 4 that is 1 - 1 = 0.
            Assert.Equal(screen == 3 ? 1 : 0, ads.Shown - (screen > 3 ? 1 : 0));
            // Rounds without an ad leave no callback, hence the null check. Clearing it keeps the
            // next round from dismissing the same ad twice, and the step lets the continuation run
            // before the screen is destroyed.
            ads.PendingDismiss?.Invoke();
            ads.PendingDismiss = null;
            Step(0.6f);
            EngineObject.DestroyImmediate(victory.gameObject);
        }

        // Four failures and four victories each continue once. The counter ends at 1 because it
        // restarted with the third victory's ad and then counted the fourth.
        Assert.Equal(8, ran);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(1, Director.LevelFinishAdCounter);
    }

    [Fact]
    public void ALevelWithAdCountZeroNeverShowsOneAndLeavesTheCounter()
    {
        var ads = UseScriptedAds();
        // Five victories are more than the three that bring an ad on level 104. The continuation
        // must run within the call itself, as no step comes before the check.
        for (var i = 0; i < 5; i++)
        {
            var panel = OpenResult(101, true, 3, 60, 7);
            var ran = false;
            panel.PopupAdAndNext(() => ran = true);
            Assert.True(ran);
            EngineObject.DestroyImmediate(panel.gameObject);
        }

        Assert.Equal(0, ads.Shown);
        Assert.Equal(0, Director.LevelFinishAdCounter);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("no")]
    [InlineData("never")]
    public void NextGoesOnWhateverTheAdAnswers(string answer)
    {
        var ads = UseScriptedAds();
        SetPower(5);
        // Starts one short of the threshold, so the next victory press is the third and shows an
        // ad.
        Director.LevelFinishAdCounter = 2;
        var panel = OpenResult(104, true, 2, 60, 7);
        Step(1.6f);
        panel.OnPlayNextBtnClicked();
        Assert.Equal(1, ads.Shown);
        Assert.True(panel.IsWaitingForAd);
        // A second press while the ad is pending must do nothing: the checks below still expect
        // one ad and one power spent.
        panel.OnPlayNextBtnClicked();
        // An ad can end through its own dismiss callback or through a message carrying false. With
        // "never" neither arrives, and only the timeout moves the screen on.
        switch (answer)
        {
            case "yes":
                ads.PendingDismiss!.Invoke();
                break;
            case "no":
                MessageManager.Instance.Dispatch(MessageConstant.kShowAdCallback, [false, "failed"]);
                break;
        }

        Step(answer == "never" ? LevelFinishPanel.kAdAnswerTimeout + 0.5f : 0.7f);
        Assert.False(panel.IsAlive());
        Assert.Equal(4, Storage.power.Value);
        Assert.Equal(105, Director.CurrentLevelDataId);
        Assert.Equal(1, ads.Shown);
        if (answer == "never")
        {
            // A late answer changes nothing.
            ads.PendingDismiss!.Invoke();
            Step(0.7f);
            Assert.Equal(4, Storage.power.Value);
        }
    }

    [Theory]
    // button, power, infinite power -> power after, what happened
    [InlineData("next", 5, false, 4, "next")]
    [InlineData("next", 0, false, 0, "popup")]
    [InlineData("next", 0, true, 0, "next")]
    [InlineData("retry", 5, false, 4, "retry")]
    [InlineData("retry", 0, false, 0, "popup")]
    [InlineData("retry", 0, true, 0, "retry")]
    [InlineData("back", 5, false, 5, "back")]
    [InlineData("back", 0, false, 0, "back")]
    public void NextAndRetryCostOnePowerAndBackCostsNone(string button, int power, bool infinite, int after, string outcome)
    {
        if (infinite)
            Economy.DrawInventory(InventoryConstant.kInfinitePowerInv, 1);
        SetPower(power);
        var panel = OpenResult(104, true, 2, 60, 7);
        Step(1.6f);
        (button switch { "next" => panel.playNextBtn, "retry" => panel.restartBtn, _ => panel.backUpgradeBtn })!.onClick.Invoke();
        Step(0.1f);
        Assert.Equal(after, Storage.power.Value);
        // With no power the screen stays open under one popup; each other outcome closes it within
        // 0.1 s.
        Assert.Equal(outcome == "popup", panel.IsAlive());
        Assert.Equal(outcome == "popup" ? 1 : 0, ModalCount);
        Assert.Equal(outcome == "retry", Dispatched.Contains(MessageConstant.kGameRestart));
        Step(2.5f);
        Assert.Equal(outcome == "next", Dispatched.Contains(MessageConstant.kGameStart));
        if (outcome == "next")
            Assert.Equal(105, Director.CurrentLevelDataId);
        if (outcome == "back")
            Assert.Equal(EGameState.MainMenu, Director.GameState);
        // Checked again after the transition, so a second charge on entering the level would be
        // caught.
        Assert.Equal(after, Storage.power.Value);
    }

    [Fact]
    public void NextAfterTheLastLevelOpensTheListAndTheScreenStaysUntilALevelIsEntered()
    {
        SetPower(5);
        // Three stars are recorded for each id from 101 to the last, so the final level can be
        // opened from the list.
        var last = LevelDataTable.Source.Values.Last().ID;
        for (var id = 101; id <= last; id++)
            AddStarRecord(id, 3);
        var panel = OpenResult(last, true, 3, 200, 20);
        Step(1.6f);
        panel.OnPlayNextBtnClicked();
        Step(0.1f);
        var list = panel.OpenedLevelSelectPanel;
        Assert.NotNull(list);
        // Opening the list is free. The power is spent later, by the play button of the prepare
        // panel.
        Assert.Equal(5, Storage.power.Value);
        Assert.True(Host.RunUntil(() => list!.IsListReady, 10f));
        list!.OnExitBtnClicked();
        Step(0.5f);
        Assert.True(panel.IsAlive());

        // Leaving the list closed it, so a second press has to open a new one and the old
        // reference must be replaced.
        panel.OnPlayNextBtnClicked();
        Step(0.1f);
        list = panel.OpenedLevelSelectPanel!;
        Assert.True(Host.RunUntil(() => list.IsListReady, 10f));
        // The index is zero-based, so Count - 1 picks the last level.
        var prepare = OpenPrepare(list, LevelDataTable.Source.Count - 1);
        prepare.OnPlayGameBtnClicked();
        Step(1.2f);
        Assert.False(panel.IsAlive());
        Assert.Equal(4, Storage.power.Value);
        Assert.Equal(last, Director.CurrentLevelDataId);
    }

    [Fact]
    public void TheLevelEndOpensTheResultScreenWithTheTopBarWithoutPlusButtonsAndBothGoTogether()
    {
        Director.CurrentWorldMapId = 101;
        Director.CurrentLevelDataId = 104;
        var closed = 0;
        // Goes through the hook instead of OpenResult, so the current map and level are set by
        // hand first. The callback counts closings and must fire once.
        KitchenHooks.ResultScreenOpener!(null!, true, 2, 40, 5, () => closed++);
        var panel = Find<LevelFinishPanel>();
        var group2 = UiManager.Instance!.GetUiGroupTransform(2);
        // Filtering by the parent group leaves out top bars that belong to other screens; two bars
        // in group 2 would make SingleOrDefault throw.
        var bar = EngineObject.FindObjectsOfType<MenuStateTopInfoPanel>().SingleOrDefault(b => b.transform.parent == group2);
        Assert.NotNull(panel);
        Assert.NotNull(bar);
        Assert.False(bar!.goldCoinPlusBtn!.gameObject.activeSelf);
        Assert.True(panel!.IsVictory);
        EngineObject.Destroy(panel.gameObject);
        Step(0.1f);
        Assert.False(bar.IsAlive());
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TheScreenHoldsTheBlurOnceAndGivesItBack()
    {
        var camera = ZovCamera.Instance!;
        // Compared with the count before opening, since other holders may already have raised it.
        var before = camera.FullscreenCounter;
        var panel = OpenResult(104, false, 0, 10, 1);
        Assert.Equal(before + 1, camera.FullscreenCounter);
        EngineObject.DestroyImmediate(panel.gameObject);
        Assert.Equal(before, camera.FullscreenCounter);
    }
}
