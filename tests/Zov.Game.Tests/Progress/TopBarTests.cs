/*
 * Checks the bar that shows power, gold and diamonds: its countdown texts, its plus buttons and
 * the popups they open. Tests set the power fields and their time stamp relative to Clock, open a
 * bar with OpenBar, and step the host where the display is refreshed by a frame. Clock moves only
 * when a test assigns it, so the expected countdowns are exact. Popup tests also check that
 * BlurCount returns to 0 exactly once.
 */
using Zov.Engine;
using Zov.Game.Menus;
using Zov.Game.Core;

namespace Zov.Game.Tests.Progress;

public sealed class TopBarTests : ProgressFixture
{
    static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    MenuStateTopInfoPanel OpenBar(int mode = 1)
    {
        var bar = Ui.InstantiatePanel<MenuStateTopInfoPanel>()!;
        bar.SetMode(mode);
        return bar;
    }

    /// <summary>
    /// Gives the player the infinite power item with the wanted time left. The item lasts 30
    /// minutes from its stamp, so 20 minutes left means a stamp 10 minutes ago, and 65 minutes left
    /// needs a stamp 35 minutes ahead.
    /// </summary>
    InfinityPowerInv HoldInfinitePower(TimeSpan left)
    {
        Economy.DrawInventory(InventoryConstant.kInfinitePowerInv, 1);
        var inv = Storage.InfinityPowerInv!;
        inv.gotInvTick = (Clock + left - TimeSpan.FromMinutes(30)).Ticks;
        return inv;
    }

    /// <summary>
    /// The hour part appears only from one hour up and is not wrapped at a day: 24 hours and 5
    /// minutes reads 24:05:00, not 00:05:00.
    /// </summary>
    [Theory]
    [InlineData(65 * 60, "01:05:00")]
    [InlineData(45 * 60 + 12, "45:12")]
    [InlineData(24 * 3600 + 5 * 60, "24:05:00")]
    [InlineData(59 * 60 + 59, "59:59")]
    [InlineData(0, "00:00")]
    public void TheInfinitePowerCountdownKeepsEveryHour(int seconds, string expected) =>
        Assert.Equal(expected, MenuStateTopInfoPanel.FormatInfinityCountdown(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void ThePowerCountdownRunsToTheNextPointAndHidesWhenFull()
    {
        Storage.powerMax.Value = 10;
        Storage.power.Value = 7;
        // A point takes 20 minutes, so 5:30 already elapsed leaves 14:30.
        Storage.lastPowerUpdateTime.Value = (Clock - TimeSpan.FromSeconds(5 * 60 + 30)).Ticks;
        var bar = OpenBar();
        Assert.Equal("14:30", bar.CountdownText(Clock));
        Assert.Equal("14:30", bar.powerCountdownText!.text);
        Assert.Equal("7/10", bar.powerText!.text);
        // A clock set back never shows more than a full period, a stale stamp never a negative time.
        Assert.Equal("20:00", bar.CountdownText(Clock - TimeSpan.FromHours(3)));
        Assert.Equal("00:00", bar.CountdownText(Clock + TimeSpan.FromHours(3)));

        // At the maximum there is nothing to wait for: the text is null, and the countdown object
        // is hidden after the next frame.
        Storage.power.Value = 10;
        Host.Step();
        Assert.Null(bar.CountdownText(Clock));
        Assert.False(bar.powerCountdownGo!.activeSelf);
    }

    [Fact]
    public void InfinitePowerReplacesThePowerTextUntilItExpires()
    {
        Storage.powerMax.Value = 10;
        Storage.power.Value = 4;
        Storage.lastPowerUpdateTime.Value = Clock.Ticks;
        var bar = OpenBar();
        HoldInfinitePower(TimeSpan.FromMinutes(65));
        Host.Step();
        Assert.True(bar.powerInfinityGo!.activeSelf);
        Assert.False(bar.powerText!.gameObject.activeSelf);
        Assert.Equal("01:05:00", bar.powerCountdownText!.text);

        // Expired: the storage drops the item, which raises "game_attr_changed".
        Clock += TimeSpan.FromMinutes(66);
        Host.Step();
        Assert.Null(Storage.InfinityPowerInv);
        Assert.False(bar.powerInfinityGo.activeSelf);
        Assert.True(bar.powerText.gameObject.activeSelf);
        Assert.True(bar.powerCountdownGo!.activeSelf);
    }

    [Fact]
    public void HeldInfinitePowerIsLoggedOnceNotEveryFrame()
    {
        var bar = OpenBar();
        HoldInfinitePower(TimeSpan.FromMinutes(20));
        Host.Step();
        int Lines() => Logs.Count(l => l.text.Contains("[Day7CheckIn]", StringComparison.Ordinal));
        var first = Lines();
        // The exact number of lines is left open; what matters is that 120 more frames add none.
        Assert.InRange(first, 3, 6);
        Host.Step(120);
        Assert.Equal(first, Lines());
        Assert.Equal("20:00", bar.powerCountdownText!.text);
    }

    [Fact]
    public void BalancesFollowEveryChange()
    {
        var bar = OpenBar();
        // No frame is stepped between the gains and the checks, so the texts must follow the
        // change itself.
        Economy.GainGoldCoin(1234, "", "", "", null);
        Economy.GainDiamond(56, "", "", "", null);
        Assert.Equal("1234", bar.goldCoinText!.text);
        Assert.Equal("56", bar.diamondText!.text);
    }

    [Fact]
    public void OnlyModeOneHasPlusButtons()
    {
        var menu = OpenBar(1);
        Assert.True(menu.goldCoinPlusBtn!.gameObject.activeSelf && menu.diamondPlusBtn!.gameObject.activeSelf && menu.powerPlusBtn!.gameObject.activeSelf);
        var result = OpenBar(2);
        // The negated "or" demands that all three buttons are hidden; one visible button fails it.
        Assert.False(result.goldCoinPlusBtn!.gameObject.activeSelf || result.diamondPlusBtn!.gameObject.activeSelf || result.powerPlusBtn!.gameObject.activeSelf);
    }

    [Fact]
    public void ThePowerPlusOpensThePowerTopUpAndReleasesTheBlurOnce()
    {
        var bar = OpenBar();
        Host.TapOn(bar.powerPlusBtn!);
        var power = Find<GetPowerPanel>()!;
        Assert.Equal(1, BlurCount);
        power.FadeAndDestroy();
        Host.Step(30);
        Assert.False(power.IsAlive());
        Assert.Equal(0, BlurCount);
        Assert.DoesNotContain(Logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void TheDiamondPlusOpensTheShopOnItsDiamondTabAndReleasesTheBlurOnce()
    {
        var bar = OpenBar();
        Host.TapOn(bar.diamondPlusBtn!);
        var shop = Find<MallPanel>()!;
        // The diamond button opens tab 1, the gold button further down tab 0.
        Assert.Equal(1, shop.tab!.CurrentIndex);
        Assert.Equal(1, BlurCount);
        shop.FadeAndDestroy();
        // The release comes when closing starts, and the count is read again after the shop is
        // gone to catch a second release.
        Assert.Equal(0, BlurCount);
        Host.Step(30);
        Assert.False(shop.IsAlive());
        Assert.Equal(0, BlurCount);

        // Destroyed outright, without the closing animation: the blur is still released.
        Host.TapOn(bar.goldCoinPlusBtn!);
        var second = Find<MallPanel>()!;
        Assert.Equal(0, second.tab!.CurrentIndex);
        Assert.Equal(1, BlurCount);
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Equal(0, BlurCount);
    }

    [Fact]
    public void TheBarGoesWithItsOwner()
    {
        var owner = new GameObject("ResultScreen");
        var bar = MenuStateTopInfoPanelOwner.Open(owner, 2)!;
        Assert.Equal(2, bar.Mode);
        // Destroy takes effect with the frame, so a step is needed before the bar can be checked.
        EngineObject.Destroy(owner);
        Host.Step();
        Assert.False(bar.IsAlive());
    }
}
