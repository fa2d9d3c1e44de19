/*
 * Exercises the pause panel on a running level: freezing and releasing the clocks, its buff cells,
 * settings, leaving, translation and input blocking. Level loads and starts restaurant 101, and
 * Panel fetches the panel from the level's mechanism. Show sets GameIsPause at once, but the
 * gameplay freeze comes only when the enter animation ends, so tests that need a settled panel
 * step half a second after Show. Fade or the continue button closes it, and the tests step again
 * before checking that it is gone.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Display;

/// <summary>The pause panel over a running level of restaurant 101.</summary>
public class PausePanelTests : GameTest
{
    /// <summary>
    /// The customer count is written to the level's row before the caller's own beforeLoad runs, so
    /// that callback sees the changed row and may still override it. A fullscreen counter is needed
    /// later, hence the ZovCamera added after the start.
    /// </summary>
    private static KitchenLevel Level(int customers = 4, bool beginner = false, Action<KitchenLevel>? beforeLoad = null)
    {
        var level = new KitchenLevel(101, beginnerLevel: beginner, beforeLoad: l =>
        {
            KitchenLevel.LevelRow(101).customerNum = customers;
            beforeLoad?.Invoke(l);
        });
        level.RunUntilStarted();
        var camera = Camera.main;
        if (camera != null && ZovCamera.Instance == null)
            camera.gameObject.AddComponent<ZovCamera>().target = camera;
        return level;
    }

    private static PausePanel Panel(KitchenLevel level) => Assert.IsType<PausePanel>(level.Mechanism.PausePanel);

    /// <summary>
    /// Takes the four clocks together so that two snapshots can be compared: game and mechanism
    /// must stand still during a pause, while menu and setting go on.
    /// </summary>
    private static (float game, float mechanism, float menu, float setting) Clocks() =>
        (ZovTime.GameTime, ZovTime.GameMechanismTime, ZovTime.MenuTime, ZovTime.GameSettingMenuTime);

    [Fact]
    public void TheLevelFreezesOnceTheEnterAnimationEndsWhileMenusKeepMoving()
    {
        using var level = Level();
        var panel = Panel(level);
        Assert.False(panel.IsShown);
        var countdown = level.Mechanism.CurrentTime;
        panel.Show(false);
        Assert.True(level.Mechanism.GameIsPause);
        // The enter animation is still playing after 0.1 second, so the countdown must have
        // dropped; after 0.4 in total the panel must hold the pause.
        level.Host.StepSeconds(0.1f);
        Assert.True(level.Mechanism.CurrentTime < countdown, "the countdown runs during the enter animation");
        level.Host.StepSeconds(0.3f);
        Assert.True(panel.HoldsGameplayPause);

        var before = Clocks();
        var left = level.Mechanism.CurrentTime;
        // Two seconds pass while frozen. The gameplay values are compared for exact equality,
        // since even one leaked frame would change them, and the menu clocks get 0.1 second of
        // slack.
        level.Host.StepSeconds(2f);
        var after = Clocks();
        Assert.Equal(before.game, after.game);
        Assert.Equal(before.mechanism, after.mechanism);
        Assert.Equal(left, level.Mechanism.CurrentTime);
        Assert.True(after.menu - before.menu > 1.9f);
        Assert.True(after.setting - before.setting > 1.9f);
        Assert.Equal(1, ZovCamera.Instance!.FullscreenCounter);

        panel.continueBtn!.onClick.Invoke();
        // Two frames are enough for the game clock to move, although the panel itself is checked
        // as hidden only after another half second: the freeze ends when closing begins, not when
        // it finishes.
        level.Host.Step(2);
        Assert.True(ZovTime.GameTime > after.game, "the game clock runs again at once");
        Assert.True(level.Mechanism.CurrentTime < left);
        level.Host.StepSeconds(0.5f);
        Assert.False(panel.IsShown);
        Assert.False(level.Mechanism.GameIsPause);
        Assert.Equal(0, ZovCamera.Instance.FullscreenCounter);
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void OpeningAgainDuringTheEnterAnimationLeavesNoFreezeBehind(float secondOpenAfter)
    {
        using var level = Level();
        var panel = Panel(level);
        panel.Show(false);
        // With 0 the second Show comes with no time between, with 0.1 it lands in the middle of
        // the animation. Either way one Fade must undo both calls, so a pause or fullscreen count
        // taken twice would show up below.
        level.Host.StepSeconds(secondOpenAfter);
        panel.Show(false);
        level.Host.StepSeconds(0.5f);
        panel.Fade();
        level.Host.StepSeconds(0.5f);
        Assert.False(GameDirector.Instance!.IsGameplayPaused);
        var t = ZovTime.GameMechanismTime;
        level.Host.StepSeconds(0.5f);
        // The check is on the clock as well as on the flag: of the 0.5 second stepped, more than
        // 0.4 must arrive in the mechanism time.
        Assert.True(ZovTime.GameMechanismTime > t + 0.4f);
        Assert.Equal(0, ZovCamera.Instance!.FullscreenCounter);
    }

    [Fact]
    public void ClosingDuringTheEnterAnimationDoesNotFreezeLater()
    {
        using var level = Level();
        var panel = Panel(level);
        panel.Show(false);
        level.Host.Step(2);
        panel.Fade();
        // The panel was closed two frames into its enter animation. One second is longer than that
        // animation takes, so a freeze left scheduled by it would have struck by now.
        level.Host.StepSeconds(1f);
        Assert.False(GameDirector.Instance!.IsGameplayPaused);
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LosingFocusPausesARunningLevelExceptABeginnerOne(bool beginner, bool opens)
    {
        using var level = Level(beginner: beginner);
        level.Host.SetFocus(false);
        level.Host.Step();
        Assert.Equal(opens, Panel(level).IsShown);
        level.Host.SetFocus(true);
        // Getting focus back does not resume play: where the panel opened, the level is still
        // paused a second later, and the player has to continue by hand. A beginner level neither
        // opens the panel nor pauses.
        level.Host.StepSeconds(1f);
        Assert.Equal(opens, GameDirector.Instance!.IsGameplayPaused);
    }

    [Fact]
    public void ABuffSwitchedOnInThePanelActsAtOnceAndItsCellIsDisabledNextTime()
    {
        // The two items are drawn before loading, so the cell has stock when the panel first
        // shows.
        using var level = Level(beforeLoad: _ => GameBusinessDirector.Instance.DrawInventory(1002, 2));
        var panel = Panel(level);
        // Read before the panel opens, to serve as the base for the three extra customers that the
        // buff adds as soon as it is switched on.
        var toCome = level.Controller.displayCustomerCount.Value;
        panel.Show(false);
        level.Host.StepSeconds(0.5f);
        Assert.True(panel.inv3Widget!.buffBtn!.enabled);
        panel.inv3Widget.buffBtn.onClick.Invoke();
        Assert.True(level.Mechanism.IsExtraCustomerInvUse);
        Assert.Equal(toCome + 3, level.Controller.displayCustomerCount.Value);
        Assert.Contains(1002, level.Mechanism.GameStateTopInfoPanel!.BuffIndicators);
        Assert.True(panel.inv3Widget.pickGo!.activeSelf);

        // The panel is closed and shown again because the cell is disabled on the next opening,
        // not at the click. Another cell stays enabled, which proves that the lock concerns the
        // used buff alone.
        panel.Fade();
        level.Host.StepSeconds(0.5f);
        panel.Show(false);
        level.Host.StepSeconds(0.5f);
        Assert.False(panel.inv3Widget.buffBtn.enabled);
        Assert.True(panel.inv1Widget!.buffBtn!.enabled);

        // The stock is compared after the level has finished: of the 2 drawn, 1 is left, so
        // leaving by hand still costs the item that was used.
        level.Mechanism.ManualGameLeave();
        Assert.True(level.Host.RunUntil(() => level.Finished, 10f));
        Assert.Equal(1, GameBusinessDirector.Instance.GetInventoryCountContainAbsent(1002));
    }

    [Fact]
    public void SwitchingTheDiscardGestureSavesTheModeSwitchedOn()
    {
        using var level = Level();
        var storage = GameStorage.Instance!;
        // The stored mode has to be set before Show, as the toggles take their state from it: 1
        // lights the double click toggle and 2 the three click one.
        storage.gameplayDiscardOperateMode.Value = 1;
        var panel = Panel(level);
        panel.Show(false);
        level.Host.StepSeconds(0.5f);
        Assert.True(panel.doubleClickOperateToggle!.isOn);
        Assert.False(panel.threeClickOperateToggle!.isOn);
        // Switching one toggle on must switch the other off without saving a second time, or the
        // mode of the toggle going off could overwrite the new one.
        panel.threeClickOperateToggle.isOn = true;
        Assert.Equal(2, storage.gameplayDiscardOperateMode.Value);
        Assert.False(panel.doubleClickOperateToggle.isOn);
        panel.doubleClickOperateToggle.isOn = true;
        Assert.Equal(1, storage.gameplayDiscardOperateMode.Value);
    }

    [Fact]
    public void TheVolumeBarsSetTheVolumes()
    {
        using var level = Level();
        var panel = Panel(level);
        panel.Show(false);
        level.Host.StepSeconds(0.5f);
        AudioManager.Instance!.BgmVolume = 1f;
        panel.musicProgressBar!.OnMinusBtnClicked();
        Assert.Equal(0.9f, AudioManager.Instance.BgmVolume, 4);
        AudioManager.Instance.SoundFxVolume = 0.5f;
        // The volume was set directly on AudioManager, so the bar is told the value by hand; one
        // press then moves it by 0.1, from 0.5 to 0.6.
        panel.soundProgressBar!.Initialize(0.5f);
        panel.soundProgressBar.OnAddBtnClicked();
        Assert.Equal(0.6f, AudioManager.Instance.SoundFxVolume, 4);
    }

    [Fact]
    public void BackToTheMainMenuMarksOnceAndEndsTheLevelWithoutReward()
    {
        using var level = Level();
        var panel = Panel(level);
        var director = GameDirector.Instance!;
        Assert.False(director.GuideIsMarked(PausePanel.kBackMainMenuGuideId));
        panel.Show(false);
        level.Host.StepSeconds(0.5f);
        panel.backMainMenuBtn!.onClick.Invoke();
        Assert.True(director.GuideIsMarked(PausePanel.kBackMainMenuGuideId));
        // Leaving takes some frames, so the test waits for the level to report its end before
        // reading the result. The pause taken by the panel must be released by then, or it would
        // carry over into what follows.
        Assert.True(level.Host.RunUntil(() => level.Finished, 10f));
        Assert.Equal(LevelLeaveResult.Exit, (LevelLeaveResult)level.FinishedArgs[0]!);
        Assert.False(director.IsGameplayPaused);
        // Counts the saved ids, since GuideIsMarked would also be true if the same id had been
        // stored twice.
        Assert.Equal(1, GameStorage.Instance!.guideSaveIds.Value.Count(id => id == PausePanel.kBackMainMenuGuideId));
    }

    [Theory]
    [InlineData("en_US", "Paused", "Continue")]
    [InlineData("ru", "Пауза", "Продолжить")]
    [InlineData("zh_CN", "暂停", "继续")]
    public void EveryTextOfThePanelIsTranslated(string code, string title, string continueCaption)
    {
        using var level = Level(customers: 0);
        var panel = Panel(level);
        var root = ContentCheckTests.RepoContent();
        try
        {
            i18N.Initialize(I18nFile.Read(File.ReadAllBytes(LanguageSources.FilePath(root, code))));
            // Replace rewrites the texts already in the panel with the loaded language, so it must
            // come after Initialize.
            PoEditSyncer.Replace(panel.transform, 0);
            // Inactive children are included, so hidden texts are checked too; texts without a
            // letter, such as plain numbers, have nothing to translate.
            var texts = panel.GetComponentsInChildren<Text>(true).Where(t => t.text.Any(char.IsLetter)).ToArray();
            Assert.DoesNotContain(texts, t => PoEditSyncer.IsMarkup(t.text) || t.text.Contains("_(", StringComparison.Ordinal));
            Assert.Contains(texts, t => t.text == title);
            Assert.Equal(continueCaption, panel.continueBtn!.GetComponentInChildren<Text>(true)!.text);
            if (code != "en_US")
                Assert.DoesNotContain(texts, t => t.text.Any(char.IsAsciiLetter) && t.text != "X");
        }
        finally
        {
            // The language is static state, so it is reset for later tests even when a check
            // fails.
            i18N.Initialize(null);
        }
    }

    [Fact]
    public void TapsOnThePanelNeverReachTheKitchenUnderIt()
    {
        using var level = Level();
        var basket = level.Item(1001);
        // The screen position is taken from the basket itself, so the tap follows the kitchen's
        // layout.
        var onBasket = KitchenArt.WorldToScreen(basket.transform.position);
        var panel = Panel(level);
        panel.Show(false);
        level.Host.StepSeconds(0.5f);
        // The backdrop, the body and a toggle: none of them taps the basket or the items under them.
        var toggle = (RectTransform)panel.doubleClickOperateToggle!.transform;
        var onToggle = RectTransformUtility.WorldToScreenPoint(null, toggle.position);
        var under = level.Mechanism.CookingLogic.zovItemList.Count;
        // Where a button of the panel covers the basket, its press is the button's: tap the backdrop beside it.
        var overBasket = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = onBasket }, overBasket);
        // The first raycast hit is the topmost one. If it belongs to a button, the tap moves by 60
        // in y, because pressing that button would do its own work instead of testing the
        // backdrop.
        var basketTap = overBasket.Count > 0 && overBasket[0].gameObject!.GetComponentInParent<Button>() != null
            ? onBasket + new System.Numerics.Vector2(0, -60) : onBasket;
        foreach (var at in new[] { basketTap, onToggle, new System.Numerics.Vector2(360, 640) })
        {
            level.Host.Tap(at);
            level.Host.Step(2);
        }
        Assert.Empty(level.Items(2001));
        Assert.Equal(under, level.Mechanism.CookingLogic.zovItemList.Count);

        panel.continueBtn!.onClick.Invoke();
        level.Host.StepSeconds(0.6f);
        Assert.False(panel.IsShown);
        // With the panel gone, a tap on the basket yields exactly one item 2001. This shows that
        // the position works, so the empty list above was due to the panel.
        level.Host.Tap(onBasket);
        level.Host.Step(2);
        Assert.Single(level.Items(2001));
    }
}
