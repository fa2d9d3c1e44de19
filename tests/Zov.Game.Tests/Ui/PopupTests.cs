/*
 * Covers the popups: the modal dialog, the reward panels, the gift box and the toasts. Most tests
 * open a popup, initialise it, advance a clock by a chosen time and read scale, alpha, text or
 * whether the popup still lives. Dialogs and rewards are timed on the setting-menu clock, toasts
 * on the game clock, so each test must step the matching one. The reward tests also need the Prop
 * table, which their class fills before each test and clears after it.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

public class ModalPanelTests : UiTestBase
{
    private ModalPanel Open() => Ui.InstantiatePanel<ModalPanel>()!;

    [Fact]
    public void AClickWithinTheOpeningIsIgnoredAndADoubleConfirmCallsOnce()
    {
        var dialog = Open();
        var confirms = 0;
        dialog.Initialize("Title", "Body").SetCallbacks(() => { confirms++; dialog.Exit(); }, null);
        // No time has passed, so the dialog is still opening: the click is dropped and Exit
        // returns false.
        dialog.confirmBtn!.onClick.Invoke();
        Assert.Equal(0, confirms);
        Assert.False(dialog.Exit());

        // The opening takes no longer than 0.12 seconds, after which clicks count.
        StepSettingMenu(0.12f);
        Host.Step();
        Assert.False(dialog.IsAnimating);
        dialog.confirmBtn.onClick.Invoke();
        // The first click's handler calls Exit, so the second arrives while the dialog is closing
        // and must not reach the handler again.
        dialog.confirmBtn.onClick.Invoke();
        Assert.Equal(1, confirms);

        var code = 0;
        // Subscribing this late still works, because the dialog is destroyed once its closing
        // animation has run, not inside Exit.
        dialog.OnPanelDestroy += (_, c) => code = c;
        StepSettingMenu(0.15f);
        Host.Step();
        Assert.False(dialog.IsAlive());
        Assert.Equal(PanelBase.kPanelArgumentExit, code);
    }

    [Fact]
    public void TheOpeningPopRunsOnTheSettingMenuClock()
    {
        // With the game clocks frozen, the move from scale 0.3 and alpha 0 to full size can come
        // from the setting-menu clock alone.
        FreezeGameClocks();
        var dialog = Open();
        Assert.Equal(0.3f, dialog.rootCanvasGroup!.transform.localScale.X, 3);
        Assert.Equal(0f, dialog.rootCanvasGroup.alpha);
        StepSettingMenu(0.12f);
        Assert.Equal(1f, dialog.rootCanvasGroup.transform.localScale.X, 3);
        Assert.Equal(1f, dialog.rootCanvasGroup.alpha);
    }

    [Fact]
    public void NullCaptionsKeepTheTemplateOnesAndAnEmptyOneClears()
    {
        var dialog = Open();
        var confirm = dialog.confirmBtnNameText!.text;
        // A null caption leaves the template's label as it was, while an empty one is written to
        // the label.
        dialog.Initialize("T", "C", null, "");
        Assert.Equal(confirm, dialog.confirmBtnNameText.text);
        Assert.Equal("", dialog.cancelBtnNameText!.text);
        Assert.Equal("T", dialog.titleText!.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SetModePosesTheButtonsOnTheirMarkersAndOtherModesChangeNothing(int mode)
    {
        var dialog = Open();
        // Read before SetMode, because modes 1 and 2 move both buttons onto their markers. Mode 3
        // has no markers and must leave these positions as they are.
        var before = (dialog.confirmBtn!.transform.position, dialog.cancelBtn!.transform.position);
        Assert.Same(dialog, dialog.SetMode(mode));
        switch (mode)
        {
            case 1:
                Assert.Equal(dialog.mode1ConfirmBtnDummyPoint!.position, dialog.confirmBtn.transform.position);
                Assert.Equal(dialog.mode1CancelBtnDummyPoint!.position, dialog.cancelBtn.transform.position);
                break;
            case 2:
                Assert.Equal(dialog.mode2ConfirmBtnDummyPoint!.position, dialog.confirmBtn.transform.position);
                Assert.Equal(dialog.mode2CancelBtnDummyPoint!.position, dialog.cancelBtn.transform.position);
                break;
            default:
                Assert.Equal(before, (dialog.confirmBtn.transform.position, dialog.cancelBtn.transform.position));
                break;
        }
    }

    [Fact]
    public void AButtonWithoutAHandlerLeavesTheDialogOpen()
    {
        var dialog = Open();
        // Waits out the opening first; otherwise the click would be ignored for that reason and
        // the test would prove nothing about the missing handler.
        StepSettingMenu(0.15f);
        dialog.cancelBtn!.onClick.Invoke();
        Host.Step(10);
        Assert.True(dialog.IsAlive());
    }
}

public class RewardPopupTests : UiTestBase
{
    /// <summary>
    /// Kinds 1, 2, 5, 6 and 7 exist here. The bad-list test relies on 99 being absent.
    /// </summary>
    private const string kProps = """
        {
          "1": { "ID": 1, "name": "Gold", "imageIconPath": "Icons/Props/gold" },
          "2": { "ID": 2, "name": "Diamond", "imageIconPath": "Icons/Props/diamond" },
          "5": { "ID": 5, "name": "Pan", "imageIconPath": "" },
          "6": { "ID": 6, "name": "Thermostat", "imageIconPath": "" },
          "7": { "ID": 7, "name": "Customer", "imageIconPath": "" }
        }
        """;

    public RewardPopupTests() => TableImporter.RefreshTableData(["Prop"], [kProps]);

    /// <summary>
    /// The tables are static, so they are emptied before the base class tears down the rest.
    /// </summary>
    public override void Dispose()
    {
        TableImporter.ClearAll();
        base.Dispose();
    }

    private RewardPanel2 Open() => Ui.InstantiatePanel<RewardPanel2>()!;

    /// <summary>
    /// Evaluated lazily: the texts are read when the caller enumerates, not when Rows is called.
    /// </summary>
    private static IEnumerable<(string Num, string Desc)> Rows(RewardPanel2 p) =>
        p.Items.Select(i => (i.rewardNumText!.text, i.descText!.text));

    /// <summary>
    /// A zero amount makes no row. 10000 and 400 give gold first, then diamonds; 0 and 400 give the
    /// diamond row alone; 250 and 0 give the gold row alone.
    /// </summary>
    [Theory]
    [InlineData(0, 400, "400", "")]
    [InlineData(10000, 400, "10000", "400")]
    [InlineData(250, 0, "250", "")]
    public void GoldAndDiamondCountsChooseTheRows(int gold, int diamonds, string first, string second)
    {
        var popup = Open();
        popup.Initialize(true, gold, diamonds);
        var rows = Rows(popup).ToList();
        Assert.Equal(first, rows[0].Num);
        if (second.Length > 0)
        {
            Assert.Equal(2, rows.Count);
            Assert.Equal(("Gold", second), ("Gold", rows[1].Num));
            Assert.Equal("Diamond", rows[1].Desc);
        }
        else
        {
            Assert.Single(rows);
            Assert.Equal(gold > 0 ? "Gold" : "Diamond", rows[0].Desc);
        }
    }

    [Fact]
    public void RowsComeInListOrderAndPopInAfterSevenTenths()
    {
        var popup = Open();
        // Kinds and amounts are lists split at the bar and paired by position, so the row order
        // follows the kinds.
        popup.Initialize(true, "5|6|7", "1|1|1");
        Assert.Equal(["Pan", "Thermostat", "Customer"], Rows(popup).Select(r => r.Desc));
        Assert.All(popup.Items, i => Assert.Equal(0f, i.transform.localScale.X));
        // At 0.6 seconds the rows are still at scale 0; at 0.8 they are past 0.3. The pop must
        // therefore start between the two.
        StepSettingMenu(0.6f);
        Assert.All(popup.Items, i => Assert.Equal(0f, i.transform.localScale.X));
        StepSettingMenu(0.2f);
        Assert.All(popup.Items, i => Assert.True(i.transform.localScale.X > 0.3f));
    }

    [Fact]
    public void BoosterRowsShowTheBoostersOwnPicturesAsTheAchievementRowsDo()
    {
        var popup = Open();
        popup.Initialize(true, "5|6|7|1", "1|1|1|1");
        StepSettingMenu(1f);
        // In the order of kinds 5, 6 and 7, so index i matches row i of the popup. The gold row
        // follows them at index 3.
        var items = new[] { InventoryConstant.kMagicPanCustomerInv, InventoryConstant.kThermostatInv, InventoryConstant.kExtraCustomerInv };
        for (var i = 0; i < items.Length; i++)
        {
            var picture = UiArt.Find(InventoryWidgetArt.kIconPathPrefix + items[i]);
            Assert.NotNull(picture);
            Assert.Same(picture, popup.Items[i].iconImage!.sprite);
        }
        // Gold keeps its coin.
        Assert.Same(UiArt.TokenIcon(1), popup.Items[3].iconImage!.sprite);
    }

    [Fact]
    public void EveryRewardIconOfABoosterKindIsTheBoostersOwnPicture()
    {
        Open();
        // The wheel and the check-in ask the shared lookup by kind.
        foreach (var (kind, item) in new[] { (5, InventoryConstant.kMagicPanCustomerInv), (6, InventoryConstant.kThermostatInv), (7, InventoryConstant.kExtraCustomerInv) })
            Assert.Same(UiArt.Find(InventoryWidgetArt.kIconPathPrefix + item), UiArt.TokenIcon(kind));
        // Without a path, the icon lookup falls back to the picture of the kind.
        Assert.Same(UiArt.Icon(null, 6), UiArt.TokenIcon(6));
    }

    /// <summary>
    /// Each case leaves one usable row with amount 5. In turn: the second kind has no amount, the
    /// second amount has no kind, x is not a number, and 99 is not in the Prop table. An error must
    /// be logged each time.
    /// </summary>
    [Theory]
    [InlineData("1|2", "5")]
    [InlineData("1", "5|6")]
    [InlineData("1|x", "5|6")]
    [InlineData("1|99", "5|6")]
    public void BadRewardListsShowWhatTheyCanAndDoNotCrash(string kinds, string amounts)
    {
        var popup = Open();
        popup.Initialize(true, kinds, amounts);
        var row = Assert.Single(popup.Items);
        Assert.Equal("5", row.rewardNumText!.text);
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void ThePopupClosesByItselfAfterOpenHoldAndClose()
    {
        var popup = Open();
        var start = SettingMenuTime;
        // A value of -1 means not destroyed yet. If the popup outlives the wait it stays -1, and
        // the range check fails.
        var gone = -1f;
        popup.OnPanelDestroy += (_, _) => gone = SettingMenuTime;
        popup.Initialize(true, ETokenType.Diamond, 3);
        Host.RunUntil(() => gone >= 0, 5f);
        // The span on the setting-menu clock covers opening, hold and closing together; the upper
        // bound leaves room for whole frames.
        Assert.InRange(gone - start, 2.82f, 2.95f);
    }

    [Fact]
    public void TheBandsShaderHearsHowFarTheBandStandsOpen()
    {
        var popup = Open();
        popup.Initialize(true, 5, 0);
        var material = popup.bgImage!.material!;
        // The height of the fully open band. The shader value must equal the current height
        // divided by this one, so a band at half height gives 0.5.
        var full = popup.bgTweenToTransform!.sizeDelta.Y;
        float BandOpen() => material.GetFloat(RewardPanel2.kBandOpen);
        var seen = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            Host.Step();
            // The tiles are uncovered at the open band's size, not squeezed into the band's height of the moment.
            Assert.Equal(popup.bgTransform!.sizeDelta.Y / full, BandOpen(), 3);
            seen.Add(BandOpen());
        }

        // At least one frame must show a value in between, so a jump straight from 0 to 1 fails.
        // The 40 frames must also be enough to finish the opening.
        Assert.Contains(seen, v => v > 0.05f && v < 0.95f);
        Assert.Equal(1f, seen[^1], 3);
        // And back while the band shrinks away.
        Assert.True(Host.RunUntil(() => popup.bgTransform!.sizeDelta.Y < full * 0.6f, 4f));
        // The wait stops at the first frame below 0.6 of full height; the lower bound makes sure
        // the band is still partly open then.
        Assert.InRange(BandOpen(), 0.05f, 0.6f);
        Assert.Equal(popup.bgTransform!.sizeDelta.Y / full, BandOpen(), 3);
    }

    [Fact]
    public void ThePopupListFadesInDuringTheOpen()
    {
        var popup = Open();
        popup.Initialize(true, 5, 0);
        Assert.Equal(0f, popup.tokenDescCanvasGroup!.alpha);
        StepSettingMenu(0.5f);
        Assert.Equal(0f, popup.tokenDescCanvasGroup.alpha);
        // The list is invisible at 0.5 seconds and fully shown at 0.85, so the whole fade falls
        // between those times, and by then the band has its final size.
        StepSettingMenu(0.35f);
        Assert.Equal(1f, popup.tokenDescCanvasGroup.alpha);
        Assert.Equal(popup.bgTweenToTransform!.sizeDelta, popup.bgTransform!.sizeDelta);
    }

    [Fact]
    public void AFingerStillDownClosesThePopupInItsFirstFrame()
    {
        // The finger is already resting on the screen before the popup exists. No new press is
        // needed: a touch that is still down closes the popup.
        InputState.SetTouches([new Touch { fingerId = 1, position = new Vector2(100, 100), phase = TouchPhase.Stationary }]);
        var popup = Open();
        popup.Initialize(true, 5, 0);
        Host.Step();
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void TheTapThatOpensThePopupDoesNotCloseIt()
    {
        RewardPanel2? popup = null;
        var button = Ui.InstantiatePanel<TestAnimPanel>(Ui.GetUiGroupTransform(1), "TestAnimPanel-1")!.button!;
        // The popup is created inside the click, while the frame is still handling the touch that
        // caused it.
        button.onClick.AddListener(() => { popup = Open(); popup.Initialize(true, 5, 0); });
        Host.Step();
        var at = new Vector2(360, 640);
        InputState.SetTouches([new Touch { fingerId = 1, position = at, phase = TouchPhase.Began }]);
        Host.Step();
        // The release fires the click, so in this frame the popup appears and the touch has ended.
        // Neither this frame nor the next may take that touch as a wish to close.
        InputState.SetTouches([new Touch { fingerId = 1, position = at, phase = TouchPhase.Ended }]);
        Host.Step();
        Assert.NotNull(popup);
        Host.Step();
        Assert.True(popup!.IsAlive());

        // A fresh tap away from the button does close it, so the popup is not simply deaf to
        // input.
        Host.Tap(new Vector2(50, 50));
        Assert.False(popup.IsAlive());
    }
}

public class ToastAndOldPopupTests : UiTestBase
{
    /// <summary>
    /// Runs whole frames until the game clock has moved by the given time, so it may overshoot by
    /// part of a frame. The game clock must be running, or the loop has no end.
    /// </summary>
    private void StepGame(float seconds)
    {
        var end = ZovTime.GameTime + seconds;
        while (ZovTime.GameTime < end)
        {
            Host.Step();
        }
    }

    [Fact]
    public void ToastsExpireAfterThreeSecondsButLeaveTheTextUntilTheNextPush()
    {
        var tips = TipsPanel.Instance!;
        tips.PushText("one");
        StepGame(2f);
        tips.PushText("two");
        Assert.Equal("one\ntwo", tips.contentText!.text);
        // The first toast is now about 3.1 seconds old and leaves the count, but the label is not
        // rebuilt until the next push.
        StepGame(1.1f);
        Assert.Equal(1, tips.ContentCount);
        Assert.Equal("one\ntwo", tips.contentText.text);
        StepGame(0.95f);
        // The second toast is about 2.05 seconds old here, so it is still alive and joins the new
        // one, while the first drops out of the text.
        tips.PushText("three");
        Assert.Equal("two\nthree", tips.contentText.text);
        Host.Step();
        Assert.Equal(new Color(1, 0, 0, 1), tips.contentText.color);
    }

    [Fact]
    public void ToastsFadeOverTheLastSecondAndStopWithTheGameClock()
    {
        var tips = TipsPanel.Instance!;
        tips.PushText("hello");
        // At 4.5 seconds after the push the board is about half faded, which the wide alpha range
        // allows for.
        StepGame(4.5f);
        Host.Step();
        Assert.InRange(tips.bgBoard!.color.a, 0.3f, 0.7f);
        Assert.Equal(0f, tips.contentText!.color.r);
        FreezeGameClocks();
        // A few frames let the display settle after the freeze. The next 30 must leave the alpha
        // unchanged to two decimals, which shows that the fade follows the game clock and not the
        // frame count.
        Host.Step(3);
        var alpha = tips.bgBoard.color.a;
        Host.Step(30);
        Assert.Equal(alpha, tips.bgBoard.color.a, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheOldRewardPopupShowsOneLayoutAndGoesAfterTwoSeconds(int mode)
    {
        var popup = Ui.InstantiatePanel<RewardPanel>()!;
        popup.Initialize(mode, 120, 7);
        GameObject?[] layouts = [popup.mode1Go, popup.mode2Go, popup.mode3Go, popup.mode4Go, popup.mode5Go];
        // Array index i stands for mode i + 1, so mode 4 must yield a list holding just 4, with
        // the other layouts switched off.
        Assert.Equal([mode], layouts.Select((g, i) => (g, i)).Where(x => x.g!.activeSelf).Select(x => x.i + 1));
        // Layouts 5 and 2 are hidden in both cases, yet their labels carry the amounts: Initialize
        // fills them whichever layout is shown.
        Assert.Equal("120", popup.mode5GoldPriceText!.text);
        Assert.Equal("7", popup.mode2DiamondPriceText!.text);
        var start = SettingMenuTime;
        var gone = -1f;
        popup.OnPanelDestroy += (_, _) => gone = SettingMenuTime;
        Host.RunUntil(() => gone >= 0, 4f);
        Assert.InRange(gone - start, 2f, 2.1f);
    }

    [Fact]
    public void TheGiftBoxShowsFixedPricesAndGoesAfterFourSeconds()
    {
        var popup = Ui.InstantiatePanel<OpenGiftBoxPanel>()!;
        popup.Initialize(101);
        // The prices do not come from the caller, who passes nothing but 101.
        Assert.Equal("10000", popup.goldPriceText!.text);
        Assert.Equal("50", popup.diamondPriceText!.text);
        // The effect object must be on by 0.6 seconds; the wait for the popup's end starts from
        // there.
        StepSettingMenu(0.6f);
        Assert.True(popup.fxGo!.activeSelf);
        var gone = false;
        popup.OnPanelDestroy += (_, _) => gone = true;
        Host.RunUntil(() => gone, 4f);
        Assert.True(gone);
    }
}
