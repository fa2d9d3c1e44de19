/*
 * Shows the player's gold, diamonds and power in a bar, with a countdown that runs every frame.
 * RefreshValues redraws the balances on Awake and on each kGameAttrChanged message, and it also
 * drops the cached infinite-power record so the next read searches the inventory again. Update
 * touches only the countdown and relies on that cache. The plus buttons open shop screens through
 * OpenFromBar, which holds the blur until the screen closes. MenuStateTopInfoPanelOwner, added to
 * another object, destroys the bar together with that object.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The menu's top bar: gold, diamonds, power over its maximum, the time to the next power point or
/// the time left of infinite power. Mode 1 (world map) adds the plus buttons to the shop and the
/// power top-up; mode 2 (over the result screen) has none.
/// </summary>
public class MenuStateTopInfoPanel : PanelBase
{
    public Text? goldCoinText;
    public Text? diamondText;
    public Text? powerText;
    public Text? powerCountdownText;
    /// <summary>
    /// The object switched on and off with the countdown; when it is null, UpdateCountdown switches
    /// the text's own object instead.
    /// </summary>
    public GameObject? powerCountdownGo;
    public GameObject? powerInfinityGo;
    public Button? goldCoinPlusBtn;
    public Button? diamondPlusBtn;
    public Button? powerPlusBtn;

    private InfinityPowerInv? mCacheInfinityPowerInv;
    /// <summary>
    /// Separates "searched and found nothing" from "not searched yet", which a null record alone
    /// cannot tell. Without it, a player holding no item would cost an inventory search every
    /// frame.
    /// </summary>
    private bool mCacheLookedUp;
    /// <summary>
    /// Acquisition tick of the item last logged, or -1 when none is held.
    /// </summary>
    private long mLoggedInfinityGotTick = -1;

    public int Mode { get; private set; } = 1;

    /// <summary>The held infinite-power record, or null.</summary>
    public InfinityPowerInv? CacheInfinityPowerInv
    {
        get
        {
            // The answer stands, null included, until RefreshValues clears the flag. An inventory
            // change therefore shows up here only after a refresh.
            if (mCacheLookedUp)
                return mCacheInfinityPowerInv;
            mCacheLookedUp = true;
            mCacheInfinityPowerInv = null;
            var storage = GameStorage.Instance;
            if (storage == null)
                return null;
            foreach (var inv in storage.inventories.Value)
            {
                if (inv.GetId() == InventoryConstant.kInfinitePowerInv)
                {
                    // The first entry with this id decides and ends the search. If it is of
                    // another type, the cast gives null and the bar treats it as no item held.
                    mCacheInfinityPowerInv = inv as InfinityPowerInv;
                    break;
                }
            }

            return mCacheInfinityPowerInv;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Fills the labels at once, replacing the template's placeholder zeros without waiting for
        // the first change message.
        RefreshValues();
        goldCoinPlusBtn?.onClick.AddListener(OnGoldCoinPlusBtnClicked);
        diamondPlusBtn?.onClick.AddListener(OnDiamondPlusBtnClicked);
        powerPlusBtn?.onClick.AddListener(OnPowerPlusBtnClicked);
        MessageManager.Instance.Subscribe(MessageConstant.kGameAttrChanged, OnGameAttrChanged);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Mirrors the hookups in Awake: the same named methods are removed, so the buttons and the
        // message manager stop calling this panel.
        goldCoinPlusBtn?.onClick.RemoveListener(OnGoldCoinPlusBtnClicked);
        diamondPlusBtn?.onClick.RemoveListener(OnDiamondPlusBtnClicked);
        powerPlusBtn?.onClick.RemoveListener(OnPowerPlusBtnClicked);
        MessageManager.Instance.Unsubscribe(MessageConstant.kGameAttrChanged, OnGameAttrChanged);
    }

    /// <summary>Mode 1 shows the three plus buttons; any other mode hides them.</summary>
    public void SetMode(int mode)
    {
        Mode = mode;
        var show = mode == 1;
        goldCoinPlusBtn?.gameObject.SetActive(show);
        diamondPlusBtn?.gameObject.SetActive(show);
        powerPlusBtn?.gameObject.SetActive(show);
    }

    private void OnGameAttrChanged(object?[]? args) => RefreshValues();

    /// <summary>Redraws the balances, the power and the infinity state.</summary>
    public void RefreshValues()
    {
        // Has to come before the next line, which reads the property and so triggers the new
        // search.
        mCacheLookedUp = false;
        var held = CacheInfinityPowerInv != null;
        // The power figure and the infinity sign replace each other. This is settled before the
        // storage test, so without storage the bar falls back to the plain power text.
        powerText?.gameObject.SetActive(!held);
        powerInfinityGo?.SetActive(held);
        var storage = GameStorage.Instance;
        if (storage == null)
            return;
        if (goldCoinText != null)
            goldCoinText.text = storage.goldCoin.Value.ToString(CultureInfo.InvariantCulture);
        if (diamondText != null)
            diamondText.text = storage.diamond.Value.ToString(CultureInfo.InvariantCulture);
        // Power 3 of 5 reads "3/5". The invariant culture keeps digits and signs the same in every
        // locale.
        if (powerText != null)
            powerText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", storage.power.Value, storage.powerMax.Value);
        UpdateCountdown(GameStorage.Now());
    }

    /// <summary>
    /// Runs every frame, which stays cheap because the held item is cached and the label is written
    /// only when its text differs.
    /// </summary>
    protected override void Update() => UpdateCountdown(GameStorage.Now());

    /// <summary>The countdown at <paramref name="now"/>; null when none is shown.</summary>
    public string? CountdownText(DateTime now)
    {
        var storage = GameStorage.Instance;
        if (storage == null)
            return null;
        var inv = CacheInfinityPowerInv;
        // A held item takes precedence, so its countdown shows even when power is full.
        if (inv != null)
            return FormatInfinityCountdown(InfinityRemaining(inv, now));
        // Full or overfilled power has nothing to wait for: 5/5 and 6/5 give null, which hides the
        // countdown, while 4/5 goes on to the recovery time.
        if (storage.power.Value >= storage.powerMax.Value)
            return null;
        return FormatPowerCountdown(PowerRemaining(storage.lastPowerUpdateTime.Value, now));
    }

    private void UpdateCountdown(DateTime now)
    {
        var inv = CacheInfinityPowerInv;
        // The acquisition tick identifies the item, so a new tick is logged again, but a change of
        // heapCount alone is not.
        if (inv != null && inv.gotInvTick != mLoggedInfinityGotTick)
        {
            // Once per held item, not every frame.
            mLoggedInfinityGotTick = inv.gotInvTick;
            // The DateTime constructor throws on ticks outside its range, so a stored value beyond
            // it is clamped first, for the log only.
            var got = new DateTime(Math.Clamp(inv.gotInvTick, 0, DateTime.MaxValue.Ticks));
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagDay7CheckIn, "Infinite power item held");
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagDay7CheckIn,
                "dateTimeNow: " + now.ToString(CultureInfo.InvariantCulture) + " gotInvTime: " + got.ToString(CultureInfo.InvariantCulture));
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagDay7CheckIn, "timeSpan: " + InfinityRemaining(inv, now).ToString());
        }
        else if (inv == null)
        {
            // Forgets the logged item once none is held, so the next one is logged even if its
            // tick is the same.
            mLoggedInfinityGotTick = -1;
        }

        var text = CountdownText(now);
        // Prefers the container, so that its background disappears along with the text.
        var countdown = powerCountdownGo != null ? powerCountdownGo : powerCountdownText?.gameObject;
        countdown?.SetActive(text != null);
        // The text changes about once a second, so comparing first spares the label an assignment
        // on the other frames.
        if (text != null && powerCountdownText != null && powerCountdownText.text != text)
            powerCountdownText.text = text;
    }

    /// <summary>Time left of a held infinite-power item (never below zero).</summary>
    public static TimeSpan InfinityRemaining(InfinityPowerInv inv, DateTime now)
    {
        // Stacked items run back to back from one start: a heapCount of 2 ends two periods after
        // gotInvTick.
        var end = inv.gotInvTick + inv.heapCount * GameStorage.kInfinityPowerPeriodTicks;
        // Past the end the difference is negative and becomes zero, so an expired item still in
        // the inventory shows "00:00".
        return TimeSpan.FromTicks(Math.Max(0, end - now.Ticks));
    }

    /// <summary>Time to the next power point after the last refill (never below zero).</summary>
    public static TimeSpan PowerRemaining(long lastPowerUpdateTicks, DateTime now)
    {
        // The period minus the time already elapsed. An overdue point gives zero; a last update
        // later than now, as after the clock is set back, would exceed the period and is capped at
        // one full period.
        var remaining = GameStorage.kPowerRecoveryPeriodTicks - (now.Ticks - lastPowerUpdateTicks);
        return TimeSpan.FromTicks(Math.Clamp(remaining, 0, GameStorage.kPowerRecoveryPeriodTicks));
    }

    /// <summary>"hh:mm:ss" with every hour counted (a day and more included) from one hour up, else "mm:ss".</summary>
    public static string FormatInfinityCountdown(TimeSpan remaining)
    {
        // TotalHours keeps whole days in the count, where Hours would restart at 24: 25 h 3 min 4
        // s gives "25:03:04". The cast drops the fraction, so 59 min 59 s has 0 hours and gives
        // "59:59".
        var hours = (long)remaining.TotalHours;
        return hours > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, remaining.Minutes, remaining.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", remaining.Minutes, remaining.Seconds);
    }

    /// <summary>"mm:ss" of the time to the next power point.</summary>
    public static string FormatPowerCountdown(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)remaining.TotalMinutes, remaining.Seconds);

    /// <summary>
    /// Gold passes 0 and diamonds pass 1 to the same shop call; otherwise the two buttons behave
    /// alike.
    /// </summary>
    private void OnGoldCoinPlusBtnClicked() => OpenFromBar(Shop.OpenMall(0));

    private void OnDiamondPlusBtnClicked() => OpenFromBar(Shop.OpenMall(1));

    private void OnPowerPlusBtnClicked() => OpenFromBar(UiManager.Instance?.InstantiatePanel<GetPowerPanel>());

    /// <summary>Holds the blur over a shop screen; the blur and the function buttons come back when it closes.</summary>
    private static void OpenFromBar(PanelBase? panel)
    {
        // Must come before HoldBlur: with no panel there would be no close event to release the
        // blur.
        if (panel == null)
            return;
        // HoldBlur returns the action that ends this hold; the closure below keeps it until the
        // screen closes.
        var release = ProgressScreens.HoldBlur();
        MenuStateFuncButtonsPanel.Current?.Fade();
        ProgressScreens.OnceClosed(panel, () =>
        {
            release();
            MenuStateFuncButtonsPanel.Current?.Show();
        });
    }

    // ---- template ----

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(MenuStateTopInfoPanel));
        var bar = UiBuilder.Node("Bar", root.transform);
        // Anchoring both corners to the top centre keeps the bar at a fixed distance from the top
        // edge whatever the screen height.
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(720f, 110f);
        bar.anchoredPosition = new Vector2(0f, -58f);

        var panel = root.AddComponent<MenuStateTopInfoPanel>();
        // The slots are 192 wide with centres 230 apart, which leaves 38 between neighbours. Each
        // call also hands back the plus button, whose click is connected in Awake.
        panel.goldCoinText = Slot(bar, "GoldCoin", -230f, UiKit.kIconCoin, out panel.goldCoinPlusBtn);
        panel.diamondText = Slot(bar, "Diamond", 0f, UiKit.kIconDiamond, out panel.diamondPlusBtn);
        panel.powerText = Slot(bar, "Power", 230f, UiKit.kIconPower, out panel.powerPlusBtn);

        // A child of the bar rather than of the power label, so it can show while that label is
        // hidden. It starts off, and RefreshValues switches it on when an item is held.
        var infinity = UiBuilder.Node("PowerInfinity", bar, new Vector2(232f, 0f), new Vector2(84f, 48f));
        UiBuilder.Image(infinity, UiArt.Get(ProgressArtPaths.kInfinity), Color.white);
        infinity.gameObject.SetActive(false);
        panel.powerInfinityGo = infinity.gameObject;

        var countdown = UiBuilder.Node("PowerCountdown", bar, new Vector2(232f, -48f), new Vector2(116f, 36f));
        UiBuilder.Image(countdown, UiArt.Get(ProgressArtPaths.kSlot), Color.white);
        panel.powerCountdownText = UiBuilder.Label("PowerCountdownText", countdown, Vector2.Zero, new Vector2(110f, 34f), "", 24,
            new Color(1f, 0.93f, 0.6f, 1f), TextAnchor.MiddleCenter, FontStyle.Bold);
        panel.powerCountdownGo = countdown.gameObject;
        return root;
    }

    /// <summary>
    /// Builds one balance slot with background, icon, number and plus button; "name" prefixes the
    /// node names. The number is returned and the button comes back through "plus".
    /// </summary>
    private static Text Slot(RectTransform bar, string name, float x, string icon, out Button? plus)
    {
        var slot = UiBuilder.Node(name + "Slot", bar, new Vector2(x, 0f), new Vector2(192f, 58f));
        UiBuilder.Image(slot, UiArt.Get(ProgressArtPaths.kSlot), Color.white);
        var iconRt = UiBuilder.Node(name + "Icon", slot, new Vector2(-82f, 2f), new Vector2(68f, 68f));
        UiBuilder.Image(iconRt, UiArt.Get(icon), Color.white);
        // The "0" is only a placeholder until RefreshValues writes the real balance.
        var text = KitBuilder.Fit(UiBuilder.Label(name + "Text", slot, new Vector2(2f, 0f), new Vector2(104f, 48f), "0", 30, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        var plusRt = UiBuilder.Node(name + "PlusBtn", slot, new Vector2(84f, 0f), new Vector2(50f, 50f));
        var image = UiBuilder.Image(plusRt, UiArt.Get(ProgressArtPaths.kPlus), Color.white, raycast: true);
        var button = plusRt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiButtonScaleAnimation.AddTo(button, 0.88f);
        plus = button;
        return text;
    }
}

/// <summary>Keeps a top bar alive as long as the object it sits on: the bar goes with its screen.</summary>
public sealed class MenuStateTopInfoPanelOwner : MonoBehaviour
{
    /// <summary>
    /// The bar this object is responsible for; set by Open and destroyed in OnDestroy.
    /// </summary>
    public MenuStateTopInfoPanel? panel;

    /// <summary>Opens a top bar in <paramref name="mode"/> that is destroyed with <paramref name="owner"/>.</summary>
    public static MenuStateTopInfoPanel? Open(GameObject owner, int mode, uint group = 0)
    {
        var bar = UiManager.Instance?.InstantiatePanel<MenuStateTopInfoPanel>(group);
        // Without a bar no owner component is added, and the caller gets null.
        if (bar == null)
            return null;
        bar.SetMode(mode);
        owner.AddComponent<MenuStateTopInfoPanelOwner>().panel = bar;
        return bar;
    }

    protected override void OnDestroy()
    {
        // The bar may already have been destroyed by other means, so it is destroyed here only if
        // still alive. Its whole game object goes, not just the component.
        if (panel.IsAlive())
            Destroy(panel!.gameObject);
        panel = null;
    }
}
