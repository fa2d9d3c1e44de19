/*
 * Covers the lucky wheel from tap to payment: which segment is chosen, where the wheel stops, what
 * is paid and saved, and how many draws a day allows. A draw picks its reward at the start and
 * keeps it pending in Storage while the wheel turns; the reward is paid when the spin ends, when
 * the panel is destroyed, or when SettleWheelDraw is called. Tests open a panel with Open, tap the
 * draw button, and let Spin finish the turn and clear the popup. Ad services are swapped on
 * MavoSDKManager, so later draws of a day can succeed or fail on demand.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Ui;
using Zov.Game.Tests.Save;

namespace Zov.Game.Tests.Daily;

/// <summary>A rewarded ad network that always pays out.</summary>
internal sealed class PayingAdService : IMavoAdService
{
    /// <summary>
    /// Counts rewarded ads only, which lets a test tell a free draw from a paid-for one.
    /// </summary>
    public int Shown;

    public bool IsInterstitialAdReady => false;

    public bool IsRewardAdReady => true;

    /// <summary>
    /// Calls onRewarded before returning and does not use onFailed, so the reward arrives within
    /// the tap's own call.
    /// </summary>
    public void ShowRewardAd(string placement, Action onRewarded, Action<string> onFailed)
    {
        Shown++;
        onRewarded();
    }

    public void ShowInterstitialAd(string placement, Action onDismissed) => onDismissed();

    public void ShowBanner(string placement)
    {
    }
}

/// <summary>The lucky wheel over the booted game's save.</summary>
public sealed class WheelTests : LevelRoadTest
{
    /// <summary>
    /// Start-up popups would lie over the wheel and take the taps.
    /// </summary>
    public WheelTests() => ClearStartUpPopups(0.1f);

    private WheelPanel Open()
    {
        var panel = UiManager.Instance!.InstantiatePanel<WheelPanel>()!;
        Step(0.5f);
        // Without jitter the wheel stops at the segment's own angle, so a test can compare
        // WheelAngle with kRewardAngles directly.
        panel.JitterRoll = (_, _) => 0f;
        return panel;
    }

    /// <summary>Runs a draw to its end; the reward popup is closed.</summary>
    private void Spin(WheelPanel panel)
    {
        // Returns at once if no draw is running, so a test must first make sure that one has
        // started. The popup is removed because it would cover the draw button for the next tap.
        Assert.True(Host.RunUntil(() => !panel.IsDrawing, 8f), "the spin did not end");
        foreach (var p in EngineObject.FindObjectsOfType<RewardPanel2>())
            EngineObject.Destroy(p.gameObject);
        Step(0.2f);
    }

    /// <summary>
    /// Shortest distance between two angles, with full turns ignored. For 359 and 1 the remainder
    /// is 358, and the smaller of 358 and 2 is 2; for 2925 and 45 it is 0.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        var d = Math.Abs((a - b) % 360f + 360f) % 360f;
        return Math.Min(d, 360f - d);
    }

    [Fact]
    public void TheFirstDrawLandsOnTheBigRewardAndMarksItWithTheReward()
    {
        var panel = Open();
        Assert.Equal(8, panel.Rows.Count);
        Assert.Equal("0/5", panel.leftNumText!.text);
        Assert.Equal("Win the Big Reward guaranteed in the next 20 draws", panel.leftNumInfoText!.text);
        Assert.False(panel.adImage!.gameObject.activeSelf);
        // The big reward is the last row, which sits at kRewardAngles[7] on the wheel.
        var last = panel.Rows[^1];

        // An offset of 17 degrees shows that the jitter moves the stopping angle without changing
        // the reward.
        panel.JitterRoll = (_, _) => 17f;
        Host.TapOn(panel.drawBtn!);
        Assert.True(panel.IsDrawing);
        // The result is fixed as soon as the draw starts; the turn only shows it.
        Assert.Same(last, panel.RewardData);
        // Mid-turn the draw is counted and its reward waits in the save, not granted yet.
        var before = (Storage.goldCoin.Value, Storage.diamond.Value);
        Step(2f);
        Assert.True(panel.IsDrawing);
        Assert.True(Storage.wheelNewUser100DiamondMark.Value);
        Assert.Equal(1, Storage.todayWheelNum.Value);
        Assert.Equal((last.rewardType, last.rewardNum), (Storage.wheelPendingRewardType.Value, Storage.wheelPendingRewardNum.Value));
        Assert.Equal(before, (Storage.goldCoin.Value, Storage.diamond.Value));
        // Mid-turn a tap on the back button does nothing.
        Host.Tap(ScreenTap.Centre(panel.backBtn!));
        Assert.True(panel.IsAlive());

        Spin(panel);
        Assert.True(Storage.wheelNewUser100DiamondMark.Value);
        // Winning the big reward sets its countdown back to 0, while the day's draw count stays at
        // 1.
        Assert.Equal(0, Storage.wheelNumBeforeBigReward.Value);
        Assert.Equal(1, Storage.todayWheelNum.Value);
        // The tolerance is a tenth of a degree around the jitter, not around the segment's centre.
        Assert.InRange(AngleGap(panel.WheelAngle, WheelPanel.kRewardAngles[7]), 16.9f, 17.1f);
        Assert.Equal("1/5", panel.leftNumText.text);
        // The free draw is used, so the button now shows that the next one costs an ad.
        Assert.True(panel.adImage.gameObject.activeSelf);
        Assert.False(panel.PanelIsLocked);
    }

    [Fact]
    public void APanelGoneMidSpinStillPaysItsDrawOnce()
    {
        var panel = Open();
        var last = panel.Rows[^1];
        var diamonds = Storage.diamond.Value;
        var draws = 0;
        // Subscribed before the tap, so a message sent at any point of the draw is counted.
        MessageManager.Instance!.Subscribe(WheelPanel.kMessage, _ => draws++);
        Host.TapOn(panel.drawBtn!);
        Step(1f);
        // Removes the panel while the reward is still pending; the frames stepped next give its
        // removal time to settle the draw.
        EngineObject.Destroy(panel.gameObject);
        Step(0.5f);
        Assert.Equal(ETokenType.Diamond, (ETokenType)last.rewardType);
        Assert.Equal(diamonds + last.rewardNum, Storage.diamond.Value);
        Assert.False(Economy.HasPendingWheelReward);
        Assert.Equal((1, 1), (Storage.todayWheelNum.Value, draws));
        // Nothing is pending any more, so a second settlement returns false and must not pay
        // again.
        Assert.False(Economy.SettleWheelDraw(false));
        Assert.Equal(diamonds + last.rewardNum, Storage.diamond.Value);
    }

    /// <summary>
    /// However a spin ends (its own end, the panel gone mid-spin, the start-up's settling of a spin cut
    /// short), "wheel" comes once, and only once the reward is paid and no longer waits: any save from
    /// then on holds the count together with the paid spin.
    /// </summary>
    [Theory]
    [InlineData("spin ends")]
    [InlineData("panel gone")]
    [InlineData("settled at start-up")]
    public void EveryWayASpinEndsSendsOneWheelMessageWithTheSpinPaid(string ending)
    {
        const int wheelAchievement = 11;
        // The statistic is read from the store, so the current state has to be saved first.
        Storage.Save();
        var counted = SavedState.AchievementStat(wheelAchievement);
        // If the entry were missing, counted + 1 would also be null and the later comparison could
        // pass without any counting.
        Assert.NotNull(counted);
        var panel = Open();
        var last = panel.Rows[^1];
        var diamonds = Storage.diamond.Value;
        var seen = new List<(int pending, int diamonds)>();
        // Records the pending type and the balance at the moment the message arrives, which is how
        // the order of paying and sending is checked.
        MessageManager.Instance!.Subscribe(MessageConstant.kWheel, _ => seen.Add((Storage.wheelPendingRewardType.Value, Storage.diamond.Value)));
        Host.TapOn(panel.drawBtn!);
        Step(1f);
        Assert.True(panel.IsDrawing);
        switch (ending)
        {
            case "spin ends": Spin(panel); break;
            case "panel gone": EngineObject.Destroy(panel.gameObject); break;
            default:
                // Settles the draw while the panel is still turning. The spin then runs to its own
                // end, which must neither pay nor send the message again.
                Assert.True(Economy.SettleWheelDraw(false));
                Spin(panel);
                break;
        }
        Step(0.5f);
        // A single entry means a single message; its 0 means nothing was pending, and its balance
        // already includes the reward.
        Assert.Equal([(0, diamonds + last.rewardNum)], seen);
        Assert.Equal(counted + 1, SavedState.AchievementStat(wheelAchievement));
        Assert.Equal(diamonds + last.rewardNum, SavedState.Diamonds);
    }

    [Fact]
    public void TheTwentiethDrawIsTheBigRewardAndResetsTheCounter()
    {
        // The first draw of a save is forced to the big reward; setting this mark rules that out,
        // so only the countdown can decide here.
        Storage.wheelNewUser100DiamondMark.Value = true;
        // Nineteen draws without the big reward make the next one the twentieth.
        Storage.wheelNumBeforeBigReward.Value = 19;
        var panel = Open();
        Assert.Equal("Win the Big Reward guaranteed on the next draw", panel.leftNumInfoText!.text);
        Assert.Equal(panel.Rows.Count - 1, panel.PickIndex());
        Host.TapOn(panel.drawBtn!);
        Spin(panel);
        Assert.Equal(0, Storage.wheelNumBeforeBigReward.Value);
        Assert.True(AngleGap(panel.WheelAngle, WheelPanel.kRewardAngles[7]) < 0.5f);
    }

    [Fact]
    public void OneFreeDrawThenFourAdsThenTheLimit()
    {
        Storage.wheelNewUser100DiamondMark.Value = true;
        var ads = new PayingAdService();
        MavoSDKManager.Instance!.AdService = ads;
        var panel = Open();
        // Draw 0 is free and draws 1 to 4 each need an ad, which gives the four ads checked below.
        for (var draw = 0; draw < 5; draw++)
        {
            Host.TapOn(panel.drawBtn!);
            Assert.True(Host.RunUntil(() => panel.IsDrawing, 3f), "draw " + draw + " did not start");
            Spin(panel);
        }

        Assert.Equal(4, ads.Shown);
        // The first number counts all of the day's draws, the second only those bought with an ad.
        Assert.Equal((5, 4), (Storage.todayWheelNum.Value, Storage.todayWheelAdNum.Value));
        Assert.Equal("5/5", panel.leftNumText!.text);
        Assert.NotNull(panel.drawBtn!.targetGraphic!.material);

        // The sixth tap must open the notice and must not show another ad.
        Host.TapOn(panel.drawBtn!);
        Step(0.3f);
        Assert.False(panel.IsDrawing);
        Assert.Equal(4, ads.Shown);
        var dialog = EngineObject.FindObjectOfType<ModalPanel>()!;
        Assert.Equal("No spins left today, come back tomorrow!", dialog.contentText!.text);
    }

    /// <summary>Gold, diamonds, power and the items a segment can pay, as the store holds them.</summary>
    private static int[] SavedBalances() =>
    [
        SavedState.Gold, SavedState.Diamonds, SavedState.Int(GameStorage.Keys.Power),
        SavedState.Heap(InventoryConstant.kThermostatInv), SavedState.Heap(InventoryConstant.kAutoDeliverInv),
    ];

    /// <summary>
    /// The positions must match the order of SavedBalances. A reward type that is not listed
    /// throws, so a changed wheel table fails here and is not charged to the wrong balance.
    /// </summary>
    private static int BalanceIndex(ETokenType type) => type switch
    {
        ETokenType.GoldCoin => 0,
        ETokenType.Diamond => 1,
        ETokenType.Power => 2,
        ETokenType.Thermostat => 3,
        ETokenType.AutomaticServing => 4,
        _ => throw new InvalidOperationException("the wheel pays no " + type),
    };

    [Fact]
    public void EveryDrawPaysItsSegmentIntoTheSavedBalances()
    {
        // Power starts from a known 0, and the save makes the store agree before the first
        // balances are read.
        SetPower(0);
        Storage.Save();
        MavoSDKManager.Instance!.AdService = new PayingAdService();
        var panel = Open();
        // A fixed seed gives the same sequence of segments on each run.
        panel.SetRandom(new LcgRandom(7));
        var paid = new List<ETokenType>();
        for (var draw = 0; draw < WheelPanel.kDailyDraws; draw++)
        {
            // Read afresh before each tap, because the earlier draws have already changed the
            // balances.
            var expected = SavedBalances();
            Host.TapOn(panel.drawBtn!);
            Assert.True(Host.RunUntil(() => panel.IsDrawing, 3f), "draw " + draw + " did not start");
            var row = panel.RewardData!;
            expected[BalanceIndex((ETokenType)row.rewardType)] += row.rewardNum;
            Spin(panel);
            // Comparing the whole array also catches a payment into a second balance.
            Assert.Equal(expected, SavedBalances());
            paid.Add((ETokenType)row.rewardType);
        }

        // The first draw of a save is the big reward: 50 diamonds.
        Assert.Equal(ETokenType.Diamond, paid[0]);
        Assert.Equal((5, 4), (SavedState.Int(GameStorage.Keys.TodayWheelNum), SavedState.Int(GameStorage.Keys.TodayWheelAdNum)));
    }

    [Theory]
    [InlineData("display_failed")]
    [InlineData(MavoSDKManager.kRewardClosedError)] // the player closed it before the end
    [InlineData("none ready")]
    public void AnAdThatDoesNotPayDrawsNothing(string ad)
    {
        // The new-user mark and one draw dated today leave the free draw spent, so the tap needs
        // an ad. Without today's date the count would start again and the draw would be free.
        Storage.wheelNewUser100DiamondMark.Value = true;
        (Storage.todayWheelNum.Value, Storage.wheelRefreshDate.Value) = (1, GameStorage.Now().Ticks);
        Storage.Save();
        var unpaid = new Zov.Game.Tests.Shop.ScriptedRewardAds { Succeed = false, FailReason = ad };
        // Two kinds of failure: the scripted service shows an ad that fails with the given reason,
        // while NoAdService stands for having no ad to show.
        MavoSDKManager.Instance!.AdService = ad == "none ready" ? new NoAdService() : unpaid;
        var panel = Open();
        var before = SavedBalances();

        Host.TapOn(panel.drawBtn!);
        // Long enough for a draw that started by mistake to be seen turning.
        Step(2f);
        Assert.False(panel.IsDrawing);
        Assert.Null(panel.RewardData);
        Assert.Equal(before, SavedBalances());
        Assert.Equal((1, 0), (SavedState.Int(GameStorage.Keys.TodayWheelNum), SavedState.Int(GameStorage.Keys.TodayWheelAdNum)));
        // With no ad ready the scripted service is not installed, so its count stays 0.
        Assert.Equal(ad == "none ready" ? 0 : 1, unpaid.Shown);
        Assert.Equal("1/5", panel.leftNumText!.text);
    }

    /// <summary>
    /// The cases include a target below zero and targets smaller than the current angle, where a
    /// plain difference would turn the wheel backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(300f, 45f)]
    [InlineData(359f, -20f)]
    [InlineData(10f, 335f)]
    public void TheSpinTurnsAtLeastEightTimesAndLandsOnTheTarget(float current, float target)
    {
        var end = WheelPanel.EndAngle(current, target);
        Assert.True(end - current >= WheelPanel.kFullTurns, $"{current} -> {end}");
        // Compared with full turns ignored, since the end angle includes the extra turns.
        Assert.True(AngleGap(end, target) < 0.01f);
    }

    [Fact]
    public void ARollOfZeroStillPicksASegment()
    {
        // Turns off the forced first reward, so the choice really depends on the roll.
        Storage.wheelNewUser100DiamondMark.Value = true;
        var panel = Open();
        // A generator that stands on 0 rolls exactly 0.
        var zero = new LcgRandom(0) { AutoUpdateSeed = false };
        // Checks the premise first: with seed 0 and no seed updates the generator keeps returning
        // the lowest value.
        Assert.Equal(0f, zero.Range(0f, 100f));
        panel.SetRandom(zero);
        var index = panel.GetRewardIndex();
        // A roll at the very bottom of the range must still fall on a row and not slip past the
        // search.
        Assert.InRange(index, 0, panel.Rows.Count - 1);
        Host.TapOn(panel.drawBtn!);
        Spin(panel);
        Assert.False(panel.IsDrawing);
        Assert.Equal(1, Storage.todayWheelNum.Value);
    }

    [Fact]
    public void ThePointerAndTheWheelLeaveTheTextsClear()
    {
        var panel = Open();
        var card = panel.transform.Find("Body/Card")!;
        // World rectangles make elements comparable although they may have different parents or
        // anchors. A missing child makes the test fail here.
        var boxes = new[] { "Header", "LeftNumInfo", "Pointer", "Bulbs", "LeftNum", "DrawBtn" }
            .Select(name => (name, rect: UiRects.World((RectTransform)card.Find(name)!))).ToList();
        // Each pair is compared once. The pointer may overlap the bulbs, and testing the names in
        // this one order is enough because Pointer comes before Bulbs in the list.
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                if (!(boxes[i].name == "Pointer" && boxes[j].name == "Bulbs"))
                    Assert.False(boxes[i].rect.Overlaps(boxes[j].rect), $"{boxes[i].name} overlaps {boxes[j].name}");
    }
}
