using System.Numerics;
using Mavo;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Shop;

/// <summary>
/// A quick second tap on the simulated ad's complete button, through the hit test, over the power
/// top-up and the shop: one reward, nothing bought, and the save says the same.
/// </summary>
public sealed class AdDoubleTapTests : LevelRoadTest
{
    public AdDoubleTapTests()
    {
        MavoStandInSettings.Current.AdCountdownSeconds = 1f;
        RunUntilReal(() => MavoSDK.IsAdsReady && MavoSDK.IsRewardAdReady);
        Storage.diamond.Value = 200;
        Storage.power.Value = 1;
        Storage.Save();
        foreach (var notice in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.DestroyImmediate(notice.gameObject);
        Host.Step();
    }

    public override void Dispose()
    {
        MavoStandInSettings.Current = new MavoStandInSettings();
        base.Dispose();
    }

    private Vector2 ScreenOf(Transform target)
    {
        var at = Zov.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, target.position);
        return new Vector2(at.X, at.Y);
    }

    /// <summary>Press and release on the next frame, the way a real click reaches the game.</summary>
    private void Click(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
        Host.PointerUp(at);
        Host.Step();
    }

    /// <summary>
    /// Taps the button that opens the ad and waits out its countdown; then taps complete and, 50 ms
    /// later, taps again where the buy button of the screen below lies.
    /// </summary>
    private void WatchAndDoubleTap(Transform adButton, Transform buyButton, float frame)
    {
        Click(ScreenOf(adButton));
        Assert.True(Host.RunUntil(() => Find<SimulatedAdPanel>() != null, 2f), "no ad on screen");
        var ad = Find<SimulatedAdPanel>()!;
        Assert.True(Host.RunUntil(() => ad.completeBtn!.interactable, 3f), "the countdown did not end");
        Step(0.2f);
        var complete = ScreenOf(ad.completeBtn!.transform);

        Host.FixedDelta = frame;
        var clock = 0f;
        Host.PointerDown(complete);
        Host.Step();
        Host.PointerUp(complete);
        Host.Step();
        clock += 2 * frame;
        // The second press comes 50 ms after the first.
        for (; clock < 0.05f - 1e-4f; clock += frame)
            Host.Step();
        Click(ScreenOf(buyButton));
        Host.FixedDelta = 1f / 60f;
        Step(3f);
    }

    public static TheoryData<string, float> Screens => new()
    {
        { "power", 1f / 60f },
        { "power", 1f / 20f },
        { "shop", 1f / 60f },
        { "shop", 1f / 20f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TwoQuickTapsOnCompleteGiveOneRewardAndBuyNothing(string screen, float frame)
    {
        var gold = Storage.goldCoin.Value;
        Transform adButton, buyButton;
        if (screen == "power")
        {
            var panel = Zov.Game.Menus.Shop.OpenPowerPanel()!;
            Step(0.8f);
            adButton = panel.Items[0].lookAdBtn!.transform;
            buyButton = panel.Items[1].gainPowerBtn!.transform;
        }
        else
        {
            var mall = Zov.Game.Menus.Shop.OpenMall(1)!;
            Step(0.8f);
            adButton = mall.Items[0].btn1!.transform;
            buyButton = mall.Items[1].transform;
        }

        WatchAndDoubleTap(adButton, buyButton, frame);

        Assert.Null(Find<SimulatedAdPanel>());
        Assert.Equal(0, ModalCount);
        var expected = screen == "power"
            ? (power: 6, diamond: 200, adCount: 1)
            : (power: 1, diamond: 200 + MallPanelItem.FreeDiamondAmount(0), adCount: 1);
        Assert.Equal(expected, (Storage.power.Value, Storage.diamond.Value,
            screen == "power" ? Storage.getPowerPanelAdCounter.Value : Storage.mallFreeDiamondTodayTimes.Value));
        Assert.Equal(gold, Storage.goldCoin.Value);

        // The save holds the same after a relaunch.
        Relaunch();
        BootAndSettle();
        var saved = GameStorage.Instance!;
        Assert.Equal(expected, (saved.power.Value, saved.diamond.Value,
            screen == "power" ? saved.getPowerPanelAdCounter.Value : saved.mallFreeDiamondTodayTimes.Value));
    }
}
