/*
 * Checks the currency screens in the booted game: the mall with its coin and diamond tabs, the
 * power top-up and the booster purchase. Most tests set balances and counters in Storage, open a
 * screen, tap through Host and then compare balances, dialog counts and the stored keys.
 * ScriptedRewardAds replaces the ad service, so an ad ends at once in the way the test chose.
 * Tests about daily limits replace GameStorage.Now. Dialogs and popups have to be removed between
 * taps, because they cover the buttons below.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Shop;

/// <summary>A rewarded-ad network whose every show ends as the test says: watched, or failed.</summary>
public sealed class ScriptedRewardAds : IMavoAdService
{
    /// <summary>
    /// Read at the moment of each show, so a test can change the outcome between two taps.
    /// </summary>
    public bool Succeed = true;
    public string FailReason = "skipped";
    /// <summary>
    /// Counts attempts, including those that fail, so an unchanged count proves that a tap asked
    /// for no ad.
    /// </summary>
    public int Shown;

    public bool IsInterstitialAdReady => false;

    public bool IsRewardAdReady => true;

    public void ShowRewardAd(string placement, Action onRewarded, Action<string> onFailed)
    {
        Shown++;
        // The callback runs before ShowRewardAd returns; there is no countdown to wait out.
        if (Succeed)
            onRewarded();
        else
            onFailed(FailReason);
    }

    public void ShowInterstitialAd(string placement, Action onDismissed)
    {
    }

    public void ShowBanner(string placement)
    {
    }
}

/// <summary>The currency screens in the booted game: what each offer costs, grants and refuses.</summary>
public sealed class ShopTests : LevelRoadTest
{
    /// <summary>
    /// Popups from the start of the game would otherwise lie over the screens and take the taps.
    /// </summary>
    public ShopTests() => ClearStartUpPopups(0.1f);

    /// <summary>
    /// Must be called before the tap that asks for an ad. The returned object is the one in use, so
    /// the test can script it and read its counter.
    /// </summary>
    private ScriptedRewardAds RewardAds()
    {
        var ads = new ScriptedRewardAds();
        MavoSDKManager.Instance!.AdService = ads;
        return ads;
    }

    private void SetDiamonds(int value) => Storage.diamond.Value = value;

    /// <summary>
    /// Destroys at once rather than through the closing animation, so the next tap or dialog count
    /// is not affected by a leftover.
    /// </summary>
    private void CloseDialogs()
    {
        foreach (var dialog in EngineObject.FindObjectsOfType<ModalPanel>())
            EngineObject.DestroyImmediate(dialog.gameObject);
        foreach (var popup in EngineObject.FindObjectsOfType<RewardPanel2>())
            EngineObject.DestroyImmediate(popup.gameObject);
    }

    private MallPanel OpenMall(int tab)
    {
        // The tab index is 0 for coins and 1 for diamonds.
        var mall = Zov.Game.Menus.Shop.OpenMall(tab);
        Assert.NotNull(mall);
        Step(0.4f);
        return mall!;
    }

    [Fact]
    public void TheTapThatClosesTheRewardPopupBuysNothingUnderIt()
    {
        // Enough for two purchases of this row, so a wrongly passed tap in the first round would
        // succeed and show up in the balance.
        SetDiamonds(120);
        var mall = OpenMall(0);
        var row = mall.Items[1];
        var price = row.ItemData!.costNum;
        var gain = row.ItemData.gainNum;
        var coins = Storage.goldCoin.Value;
        // A tap on the popup right over the row's buy button, then over the row itself, closes the popup only.
        foreach (var (target, bought) in new[] { (row.btn2!.transform, 1), (row.transform, 2) })
        {
            Host.TapOn(row.btn2!);
            Step(1.5f);
            Assert.Single(EngineObject.FindObjectsOfType<RewardPanel2>());
            // A finger held for a few frames, as a real tap is.
            var at = Zov.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, target.position);
            Host.PointerDown(at);
            Host.Step(5);
            Host.PointerUp(at);
            Step(0.5f);
            Assert.Empty(EngineObject.FindObjectsOfType<RewardPanel2>());
            Assert.Equal(0, ModalCount);
            Assert.Equal(120 - bought * price, Storage.diamond.Value);
            Assert.Equal(coins + bought * gain, Storage.goldCoin.Value);
        }
    }

    [Fact]
    public void ACoveredBuyButtonTakesNoTapAndThePressFailsToReachIt()
    {
        SetDiamonds(100);
        var gold = Storage.goldCoin.Value;
        var mall = OpenMall(0);
        // Row 2 costs 10 diamonds and gives 500 coins, which are the numbers checked at the end.
        var row = mall.Items.Single(i => i.ItemData!.ID == 2);
        var face = row.btn2!.targetGraphic!.rectTransform;
        // A picture drawn over the button, as a misplaced one would be.
        var cover = UiBuilder.Node("Cover", mall.transform, Vector2.Zero, face.rect.size);
        cover.position = face.position;
        // It takes raycasts although it is half transparent, so it blocks the button without
        // hiding it.
        UiBuilder.Image(cover, null, new Color(1f, 1f, 1f, 0.5f), raycast: true);
        Step(0.1f);

        // TapOn itself fails when something else would receive the tap, which keeps other tests
        // from passing on a button no player could reach.
        var fault = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => Host.TapOn(row.btn2, waitSeconds: 0.2f));
        Assert.StartsWith("a tap on BuyBtn", fault.Message);
        // The plain tap makes no such check: it lands on the cover, and both balances must stay as
        // they were.
        Host.Tap(ScreenTap.Centre(row.btn2));
        Step(0.3f);
        Assert.Equal((100, gold), (Storage.diamond.Value, Storage.goldCoin.Value));

        EngineObject.DestroyImmediate(cover.gameObject);
        // The same button sells once the cover is gone, so it was the cover alone that stopped the
        // purchase.
        Host.TapOn(row.btn2);
        Assert.Equal((90, gold + 500), (Storage.diamond.Value, Storage.goldCoin.Value));
    }

    [Fact]
    public void TheTabsListTheirRowsInTableOrderWithTheFreeRowsOnTop()
    {
        // Added last in the table with a type of 0, this row still comes first on the diamond tab,
        // ahead of row 1, while the others keep their order.
        MallTable.Source.Add("9", new MallTableData { ID = 9, type = 0, gainType = 2, gainNum = 5 });
        var mall = OpenMall(0);
        Assert.Equal([2, 3, 4, 5], mall.Items.Select(i => i.ItemData!.ID).ToArray());
        mall.tab!.TriggerOnChange(1);
        Assert.Equal([9, 1, 6, 7, 8], mall.Items.Select(i => i.ItemData!.ID).ToArray());
        // The list order must also be the order of the children, since that decides where the rows
        // appear.
        Assert.Equal(mall.Items.Select(i => i.transform), Enumerable.Range(0, 5).Select(i => mall.diamondItemParent!.GetChild(i)));
    }

    [Fact]
    public void FreeDiamondsClimbFiveTenFifteenTwentyThenTheLimitSaysSo()
    {
        var ads = RewardAds();
        SetDiamonds(0);
        var mall = OpenMall(1);
        var free = mall.Items[0];
        Assert.True(mall.diamondTabButton!.RedPointShown);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Read before the tap, so it is the amount this claim will give.
            seen.Add(free.mode1Text!.text);
            // Only the next claim's amount shows on the row, no second number under it.
            var numbers = free.GetComponentsInChildren<Zov.Engine.UI.Text>().Where(t => t.text.Any(char.IsAsciiDigit)).Select(t => t.text);
            Assert.Equal([free.mode1Text.text], numbers);
            Host.TapOn(free.btn2!);
            Step(0.7f);
            CloseDialogs();
        }

        Assert.Equal(["5", "10", "15", "20"], seen);
        // The four claims add up: 5 + 10 + 15 + 20 = 50.
        Assert.Equal(50, Storage.diamond.Value);
        Assert.Equal(4, Storage.mallFreeDiamondTodayTimes.Value);
        // At the limit the row keeps showing the last amount instead of moving on to 25.
        Assert.Equal("20", free.mode1Text!.text);
        Assert.False(free.redPointImage!.gameObject.activeSelf);
        Assert.False(mall.diamondTabButton.RedPointShown);
        // The default of -1 tells a missing key apart from a stored count.
        Assert.Equal(4, PlayerPrefs.GetInt("zov_mall_free_diamond_today_times", -1));

        // The fifth tap brings a dialog, and the number of shown ads stays at 4, so the limit is
        // checked before an ad is requested.
        Host.TapOn(free.btn2!);
        Step(0.7f);
        Assert.Equal(4, ads.Shown);
        Assert.Equal(1, ModalCount);
        Assert.Equal(50, Storage.diamond.Value);
    }

    [Fact]
    public void AFailedOrMissingAdGrantsNothing()
    {
        var ads = RewardAds();
        // The ad is requested but fails, and neither the diamonds nor the day's count may change.
        ads.Succeed = false;
        SetDiamonds(0);
        var mall = OpenMall(1);
        Host.TapOn(mall.Items[0].btn1!);
        Step(0.7f);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(0, Storage.diamond.Value);
        Assert.Equal(0, Storage.mallFreeDiamondTodayTimes.Value);

        // With no ad network at all the tap ends in a dialog instead.
        MavoSDKManager.Instance!.AdService = new NoAdService();
        Host.TapOn(mall.Items[0].btn1!);
        Step(0.7f);
        Assert.Equal(0, Storage.diamond.Value);
        Assert.Equal(1, ModalCount);
    }

    [Fact]
    public void ANewCalendarDayResetsTheFreeCountAndTheSameDayDoesNot()
    {
        var day = new DateTime(2026, 5, 5, 12, 0, 0);
        Storage.mallFreeDiamondTodayTimes.Value = 4;
        // Nine in the morning of the same day, so three hours have passed but the date has not
        // changed.
        Storage.mallFreeDiamondDate.Value = day.AddHours(-3).Ticks;
        GameStorage.Now = () => day;
        OpenMall(1);
        Assert.Equal(4, Storage.mallFreeDiamondTodayTimes.Value);
        // One month later the day number is again 5. A check on the day of the month alone would
        // miss the change; the whole date has to be compared.
        GameStorage.Now = () => day.AddMonths(1);
        var mall = OpenMall(1);
        Assert.Equal(0, Storage.mallFreeDiamondTodayTimes.Value);
        Assert.Equal("5", mall.Items[0].mode1Text!.text);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void ACoinOfferSellsAtAnExactBalanceAndRefusesAShortOne(int diamonds, bool sells)
    {
        // The offer costs 10: a balance of 10 is spent down to 0, while 9 is refused with a dialog
        // and left untouched.
        SetDiamonds(diamonds);
        var gold = Storage.goldCoin.Value;
        var mall = OpenMall(0);
        var row = mall.Items.Single(i => i.ItemData!.ID == 2);
        Host.TapOn(row.btn2!);
        Assert.Equal(sells ? 0 : diamonds, Storage.diamond.Value);
        Assert.Equal(sells ? gold + 500 : gold, Storage.goldCoin.Value);
        if (sells)
            Assert.Equal(gold + 500, PlayerPrefs.GetInt("zov_gold_coin", -1));
        Assert.Equal(sells ? 0 : 1, ModalCount);
    }

    [Fact]
    public void ADiamondPackSaysPurchasesAreUnavailableAndGrantsNothing()
    {
        SetDiamonds(3);
        var mall = OpenMall(1);
        var dialogs = 0;
        // Type 2 rows are the packs sold for real money. Each tap should open one dialog, and
        // these are added up because they are cleared after each pack.
        foreach (var pack in mall.Items.Where(i => i.ItemData!.type == 2))
        {
            Assert.False(string.IsNullOrEmpty(pack.costText!.text));
            Host.TapOn(pack.btn2!);
            dialogs += ModalCount;
            CloseDialogs();
        }

        Assert.Equal(3, Storage.diamond.Value);
        Assert.Equal(3, dialogs);
    }

    // ---- power top-up ----

    private GetPowerPanel OpenPower()
    {
        var panel = Zov.Game.Menus.Shop.OpenPowerPanel();
        Assert.NotNull(panel);
        Step(0.8f);
        Assert.Equal(3, panel!.Items.Count);
        return panel;
    }

    [Fact]
    public void ThePricesClimbByTheDaysPurchasesAndMaximumPowerStopsAfterFour()
    {
        // Power costs 5 more with each purchase of the day and stays at 25 from the fifth on. The
        // maximum costs 100 more each time, and its price stays at 400.
        Assert.Equal([5, 10, 15, 20, 25, 25, 25], Enumerable.Range(0, 7).Select(GetPowerPanel.PowerPrice).ToArray());
        Assert.Equal([100, 200, 300, 400, 400], Enumerable.Range(0, 5).Select(GetPowerPanel.PowerMaxPrice).ToArray());
        // Covers all that is bought below: 100 for the six power purchases and 1000 for the four
        // raises.
        SetDiamonds(2000);
        SetPower(1);
        var maxBefore = Storage.powerMax.Value;
        var panel = OpenPower();
        var paid = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var before = Storage.diamond.Value;
            Host.TapOn(panel.Items[1].gainPowerBtn!);
            paid.Add(before - Storage.diamond.Value);
            CloseDialogs();
        }

        Assert.Equal([5, 10, 15, 20, 25, 25], paid);
        // Six purchases of 5 on top of the starting 1.
        Assert.Equal(31, Storage.power.Value);
        paid.Clear();
        for (var i = 0; i < 5; i++)
        {
            var before = Storage.diamond.Value;
            // After four raises the row is inactive, so the fifth round makes no tap and records a
            // cost of 0.
            if (panel.Items[2].IsActive)
                Host.TapOn(panel.Items[2].gainPowerBtn!);
            paid.Add(before - Storage.diamond.Value);
            CloseDialogs();
        }

        Assert.Equal([100, 200, 300, 400, 0], paid);
        Assert.False(panel.Items[2].IsActive);
        // Four raises add 20, unless the limit in the prop table is reached sooner.
        Assert.Equal(Math.Min(maxBefore + 20, PropTable.Get(10)!.maxNum), Storage.powerMax.Value);
        Assert.Equal(4, PlayerPrefs.GetInt("get_power_panel_diamond_add_power_max_btn_counter", -1));
    }

    [Fact]
    public void ShortDiamondsShowTheDialogAndSpendNothing()
    {
        // One diamond short of the first price of 5.
        SetDiamonds(4);
        SetPower(1);
        var panel = OpenPower();
        Host.TapOn(panel.Items[1].gainPowerBtn!);
        Assert.Equal(4, Storage.diamond.Value);
        Assert.Equal(1, Storage.power.Value);
        Assert.Equal(1, ModalCount);
    }

    [Fact]
    public void ThreeAdsAddPowerAndTheFourthShowsTheLimit()
    {
        var ads = RewardAds();
        SetPower(1);
        var panel = OpenPower();
        // A failed ad comes first to show that it uses up none of the three daily ones.
        ads.Succeed = false;
        Host.TapOn(panel.Items[0].lookAdBtn!);
        Step(0.7f);
        Assert.Equal(1, Storage.power.Value);
        Assert.Equal(0, Storage.getPowerPanelAdCounter.Value);
        ads.Succeed = true;
        ads.Shown = 0;
        for (var i = 0; i < 3; i++)
        {
            Assert.True(panel.Items[0].IsActive);
            Host.TapOn(panel.Items[0].lookAdBtn!);
            Step(0.7f);
            CloseDialogs();
        }

        // Three ads of 5 power each on top of the starting 1.
        Assert.Equal(16, Storage.power.Value);
        // The row greys out after the third ad, not only when the panel opens again.
        Assert.False(panel.Items[0].IsActive);
        Assert.NotNull(panel.Items[0].lookAdBtn!.targetGraphic!.material);
        // The greyed row still answers a tap, but with the limit dialog: no fourth ad is shown and
        // nothing is added.
        Host.TapOn(panel.Items[0].lookAdBtn!);
        Step(0.7f);
        Assert.Equal(3, ads.Shown);
        Assert.Equal(1, ModalCount);
        Assert.Equal(16, Storage.power.Value);
        Assert.Equal(3, Storage.getPowerPanelAdCounter.Value);
    }

    [Fact]
    public void TheCountersResetOnANewCalendarDayOnly()
    {
        var day = new DateTime(2026, 7, 9, 8, 0, 0);
        GameStorage.Now = () => day;
        Storage.getPowerPanelAdCounter.Value = 3;
        Storage.getPowerPanelDiamondAddPowerBtnCounter.Value = 5;
        Storage.getPowerPanelDiamondAddPowerMaxBtnCounter.Value = 4;
        // Midnight at the start of the same day, the earliest time that must not cause a reset.
        Storage.getPowerPanelLastUseDate.Value = day.AddHours(-8).Ticks;
        var panel = OpenPower();
        Assert.Equal(3, Storage.getPowerPanelAdCounter.Value);
        // With five purchases made the price is at its top of 25, so the counter was kept.
        Assert.Equal(25, panel.Items[1].Cost);
        Assert.False(panel.Items[2].IsActive);
        EngineObject.DestroyImmediate(panel.gameObject);

        // Again the same day number in another month, so the reset has to depend on the full date.
        GameStorage.Now = () => day.AddMonths(1);
        panel = OpenPower();
        Assert.Equal(0, Storage.getPowerPanelAdCounter.Value);
        // Both prices are back at their first step once the counters are 0.
        Assert.Equal(5, panel.Items[1].Cost);
        Assert.Equal(100, panel.Items[2].Cost);
        Assert.Equal(0, PlayerPrefs.GetInt("get_power_panel_diamond_add_power_btn_counter", -1));
    }

    [Fact]
    public void APowerPanelLeftOpenPastMidnightSellsAtTheNewDaysPrices()
    {
        var day = new DateTime(2026, 7, 31, 23, 58, 0);
        GameStorage.Now = () => day;
        SetPower(1);
        SetDiamonds(30);
        Storage.getPowerPanelAdCounter.Value = 3;
        Storage.getPowerPanelDiamondAddPowerBtnCounter.Value = 5;
        Storage.getPowerPanelLastUseDate.Value = day.Ticks;
        var panel = OpenPower();
        Assert.Equal(25, panel.Items[1].Cost);
        Assert.False(panel.Items[0].IsActive);

        // Three minutes on it is 00:01 of the next day, and of the next month. The panel is not
        // opened again, so the short step below is its only chance to notice.
        GameStorage.Now = () => day.AddMinutes(3);
        Step(0.1f);
        Assert.True(panel.Items[0].IsActive);
        Assert.Equal(5, panel.Items[1].Cost);
        Host.TapOn(panel.Items[1].gainPowerBtn!);
        // The purchase costs the new day's 5, not the 25 shown before midnight, and is counted as
        // the first of that day.
        Assert.Equal(25, Storage.diamond.Value);
        Assert.Equal(1, PlayerPrefs.GetInt("get_power_panel_diamond_add_power_btn_counter", -1));
    }

    // ---- booster purchase ----

    private (InventoryWidget cell, BuffConfirmBuyPanel panel) OpenBuffPurchase(int invId)
    {
        var prepare = OpenPrepare(OpenList(), 0);
        var cell = prepare.Cells.Single(c => c!.InventoryId == invId)!;
        Host.TapOn(cell.addBtn!);
        var panel = Assert.IsType<BuffConfirmBuyPanel>(cell.BuffConfirmBuyPanel);
        Step(0.5f);
        return (cell, panel);
    }

    /// <summary>
    /// Card 1 sells one booster for 20, card 2 sells three for 50. A balance of 49 therefore buys
    /// from card 1 and leaves 29, but is refused on card 2, while 50 is just enough there.
    /// </summary>
    [Theory]
    // inventory, balance, card, bought
    [InlineData(1004, 49, 1, true)]
    [InlineData(1004, 49, 2, false)]
    [InlineData(1001, 50, 2, true)]
    [InlineData(1002, 50, 1, true)]
    [InlineData(1005, 19, 1, false)]
    public void TheFrontCardSellsItsOfferWhenTheBalanceCoversIt(int invId, int balance, int card, bool bought)
    {
        var messages = new List<object?[]?>();
        MessageManager.Instance.Subscribe(MessageConstant.kBuyInventory, a => messages.Add(a));
        SetDiamonds(balance);
        // The count owned beforehand is kept, since the save may already hold some of this
        // booster.
        var owned = Economy.GetInventoryCountContainAbsent(invId);
        // Booster 1005 is opened directly instead of through a cell of the preparation screen.
        var (_, panel) = invId == 1005 ? (null!, OpenDirect(invId)) : OpenBuffPurchase(invId);
        if (card == 2)
        {
            panel.Flip();
            // The flip is animated, and the page in front is read only after it has ended.
            Step(0.8f);
        }

        var page = panel.CurrentPage;
        Assert.Equal(card == 1 ? 1 : 3, page.buyNum);
        var price = card == 1 ? 20 : 50;
        // When the balance is short, the price is wrapped in the warning form instead of being
        // shown plain.
        Assert.Equal(balance < price ? Utilities.WrapNotEnoughText(price) : price.ToString(), page.buffDiamondText!.text);
        Host.TapOn(page.confirmBtn!);
        Assert.Equal(bought ? balance - price : balance, Storage.diamond.Value);
        Assert.Equal(owned + (bought ? page.buyNum : 0), Economy.GetInventoryCountContainAbsent(invId));
        // The purchase message goes out once for a sale and not at all for a refusal.
        Assert.Equal(bought ? 1 : 0, messages.Count);
        if (bought)
        {
            Assert.Equal(new object?[] { invId, price, "" }, messages[0]);
            Assert.Equal(balance - price, PlayerPrefs.GetInt("zov_diamond", -1));
        }
    }

    /// <summary>
    /// Opens the purchase panel with no cell behind it.
    /// </summary>
    private BuffConfirmBuyPanel OpenDirect(int invId)
    {
        var panel = UiManager.Instance!.InstantiatePanel<BuffConfirmBuyPanel>()!;
        panel.Initialize(101, invId, false);
        Step(0.5f);
        return panel;
    }

    [Fact]
    public void TheCardBehindNeverSellsAndTwoFlipsBringTheFirstCardBackUntinted()
    {
        SetDiamonds(100);
        var (_, panel) = OpenBuffPurchase(1004);
        var behind = panel.BackPage;
        // The front card covers the one behind, so no tap reaches it: its own guard is pressed directly.
        behind.confirmBtn!.onClick.Invoke();
        Assert.Equal(100, Storage.diamond.Value);

        var first = panel.CurrentPage;
        panel.Flip();
        Step(0.8f);
        panel.Flip();
        Step(0.8f);
        // There are two cards, so two flips return to the same page object.
        Assert.Same(first, panel.CurrentPage);
        // A full red channel shows that the tint a card has while it lies behind was taken off
        // again.
        Assert.All(first.images, i => Assert.Equal(1f, i!.color.r, 3));
    }

    [Fact]
    public void TheDiamondPlusInTheMenuOpensTheDiamondTabClosesAtOnceAndTheCellHearsBothEvents()
    {
        SetDiamonds(0);
        var (cell, panel) = OpenBuffPurchase(1004);
        var early = 0;
        var destroyed = 0;
        // Both events are counted from here on, and each must be raised exactly once.
        panel.OnPanelEarlyDestroy += _ => early++;
        panel.OnPanelDestroy += (_, _) => destroyed++;
        Host.TapOn(panel.diamondPlusBtn!);
        Step(0.1f);
        Assert.False(panel.IsAlive());
        Assert.Equal((1, 1), (early, destroyed));
        // The cell has to drop its reference when the panel closes, or it would go on pointing at
        // a destroyed object.
        Assert.Null(cell.BuffConfirmBuyPanel);
        var mall = Find<MallPanel>();
        Assert.NotNull(mall);
        Assert.Equal(1, mall!.tab!.CurrentIndex);
    }

    [Fact]
    public void DuringALevelTheDiamondPlusKeepsThePurchaseUnderTheShop()
    {
        // The state alone changes what the plus does: in a level the purchase stays open below the
        // shop, in the menu it closes.
        Director.GameState = EGameState.Game;
        var panel = OpenDirect(1005);
        Host.TapOn(panel.diamondPlusBtn!);
        Step(0.3f);
        Assert.True(panel.IsAlive());
        Assert.Equal(1, Find<MallPanel>()!.tab!.CurrentIndex);
        Director.GameState = EGameState.MainMenu;
    }

    // ---- openers ----

    [Fact]
    public void BuyPowerOpensThePowerTopUpAboveTheScreenAndTheReadMeShowsTheFourBoosters()
    {
        // With no power left, starting a level opens a dialog whose confirm button leads to the
        // top-up.
        SetPower(0);
        var prepare = OpenPrepare(OpenList(), 0);
        Host.TapOn(prepare.playGameBtn!);
        var dialog = Find<ModalPanel>()!;
        Step(0.2f);
        Host.TapOn(dialog.confirmBtn!);
        var power = Find<GetPowerPanel>();
        Assert.NotNull(power);
        // The top-up has to sit in UI group 2 so that it appears above the preparation screen.
        Assert.Same(UiManager.Instance!.GetUiGroupTransform(2), power!.transform.parent);
        // Removed because it lies over the button tapped next.
        EngineObject.DestroyImmediate(power.gameObject);

        Host.TapOn(prepare.readMeBtn!);
        var readMe = Find<BuffReadMePanel>();
        Assert.NotNull(readMe);
        Assert.Equal([i18N._("Thermostat"), i18N._("Automatic Serving"), i18N._("Extra Customers"), i18N._("Magic Pan")],
            new[] { readMe!.buff1TitleText, readMe.buff2TitleText, readMe.buff3TitleText, readMe.buff4TitleText }.Select(t => t!.text).ToArray());
    }

    [Fact]
    public void TheTopBarsPlusButtonsOpenTheShopOnItsTabAndThePowerTopUp()
    {
        // Several bars can exist at once; only one whose button is active in the hierarchy can be
        // tapped.
        var bar = EngineObject.FindObjectsOfType<MenuStateTopInfoPanel>().First(b => b.diamondPlusBtn!.gameObject.activeInHierarchy);
        Host.TapOn(bar.diamondPlusBtn!);
        Assert.Equal(1, Find<MallPanel>()!.tab!.CurrentIndex);
        // The shop covers the top bar, so it is removed before the next plus is tapped.
        EngineObject.DestroyImmediate(Find<MallPanel>()!.gameObject);
        Host.TapOn(bar.goldCoinPlusBtn!);
        Assert.Equal(0, Find<MallPanel>()!.tab!.CurrentIndex);
        EngineObject.DestroyImmediate(Find<MallPanel>()!.gameObject);
        Host.TapOn(bar.powerPlusBtn!);
        Assert.NotNull(Find<GetPowerPanel>());
    }
}
