/*
 * Builds a three-row offer list and carries out what its rows sell: power for an ad, power for
 * diamonds and a higher power limit for diamonds. Build creates the rows one after another, with
 * the row index equal to the offer's mode, and RefreshButtons and the purchase handler rely on
 * that match. A row reports its clicks to the panel through two callback fields; the panel checks
 * the limits, pays out, updates the day counters in GameStorage and redraws the row.
 * CheckDailyReset runs before counters are used for a build or a click, because prices and limits
 * follow from them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The power top-up: +5 power for a rewarded ad (3 a day), +5 power for diamonds (5 to 25 by
/// today's count) and +5 maximum power for diamonds (100 to 400, 4 a day). The counters reset on a
/// new calendar day.
/// </summary>
public class GetPowerPanel : ZovPanelBase
{
    public const string kAdPlacement = "get_power_panel";
    /// <summary>
    /// Used for the label of the rows as well as for the three grants, so text and payout change
    /// together.
    /// </summary>
    public const int kGain = 5;
    public const int kMaxPowerBuysPerDay = 4;
    /// <summary>
    /// Waited before the first row and again after each one, so the rows appear after about 0.15,
    /// 0.30 and 0.45 seconds.
    /// </summary>
    public const float kRowDelay = 0.15f;

    public Button? exitBtn;
    public GetPowerPanelItem? itemTemplate;
    public Transform? templateParent;

    /// <summary>
    /// Rows in the order of their mode: 0 ad, 1 power, 2 maximum power. While Build is still
    /// running the list is shorter than three.
    /// </summary>
    private List<GetPowerPanelItem> mPowerPanelItemList = new();

    public IReadOnlyList<GetPowerPanelItem> Items => mPowerPanelItemList;

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        // A clone gets a list of its own, so it does not share rows with the panel it was made
        // from.
        mPowerPanelItemList = new List<GetPowerPanelItem>();
    }

    protected override void Awake()
    {
        base.Awake();
        mPowerPanelItemList = new List<GetPowerPanelItem>();
        exitBtn?.onClick.AddListener(FadeAndDestroy);
        StartCoroutine(Build());
    }

    protected override void OnDestroy()
    {
        exitBtn?.onClick.RemoveListener(FadeAndDestroy);
        base.OnDestroy();
    }

    private CalendarDayWatch mDay;

    /// <summary>Left open past midnight, the rows show the new day's counts and prices.</summary>
    protected override void Update()
    {
        // The day watch is asked first, so stored counters are looked at when the day has turned
        // and not on each frame. If a click has already done the reset, CheckDailyReset returns
        // false and the handler has redrawn the rows itself.
        if (mDay.Turned(GameStorage.Now()) && CheckDailyReset())
        {
            RefreshButtons(null);
        }
    }

    /// <summary>The price of the n-th ad or power purchase of the day: 5, 10, 15, 20, then 25.</summary>
    public static int PowerPrice(int n) => n switch
    {
        0 => 5,
        1 => 10,
        2 => 15,
        3 => 20,
        >= 4 and <= 998 => 25,
        _ => 0,
    };

    /// <summary>The price of the n-th maximum-power purchase of the day: 100, 200, 300, then 400.</summary>
    public static int PowerMaxPrice(int n) => n switch
    {
        0 => 100,
        1 => 200,
        2 => 300,
        >= 3 and <= 998 => 400,
        _ => 0,
    };

    private static GameStorage Storage => GameStorage.Instance!;

    /// <summary>
    /// Returns a price looked up from the ad counter, not the counter. It fills the ad row's cost,
    /// which the ad handler does not charge.
    /// </summary>
    public static int FreeAdPoweCounter() => PowerPrice(Storage.getPowerPanelAdCounter.Value);

    /// <summary>
    /// Returns the diamonds the next power purchase costs: after two purchases today the counter is
    /// 2 and the result is 15.
    /// </summary>
    public static int GetDiamondPoweCounter() => PowerPrice(Storage.getPowerPanelDiamondAddPowerBtnCounter.Value);

    /// <summary>
    /// Returns the price of the next maximum-power purchase. With the counter at 4 it still gives
    /// 400, but RefreshButtons has disabled the row by then.
    /// </summary>
    public static int GetDiamondPoweMaxCounter() => PowerMaxPrice(Storage.getPowerPanelDiamondAddPowerMaxBtnCounter.Value);

    /// <summary>A new day sets the three counters back to 0; true when it did.</summary>
    public static bool CheckDailyReset()
    {
        // The three counters share one date, so they are reset together.
        var storage = Storage;
        if (!CalendarDay.IsNewDay(storage.getPowerPanelLastUseDate.Value, GameStorage.Now()))
        {
            return false;
        }

        storage.getPowerPanelAdCounter.Value = 0;
        storage.getPowerPanelDiamondAddPowerBtnCounter.Value = 0;
        storage.getPowerPanelDiamondAddPowerMaxBtnCounter.Value = 0;
        // Stamping the date makes a second call on the same day return false. Without it, each
        // call would wipe the counts again.
        storage.getPowerPanelLastUseDate.Value = GameStorage.Now().Ticks;
        storage.Save();
        return true;
    }

    private IEnumerator Build()
    {
        // Has to come before the offers are put together, because their prices are read from the
        // counters.
        CheckDailyReset();
        var add = string.Format(CultureInfo.InvariantCulture, i18N._("+{0}"), kGain);
        (string content, int mode, int cost)[] offers =
        [
            (i18N._("Watch Ad to gain power"), 0, FreeAdPoweCounter()),
            (i18N._("Diamond purchase power"), 1, GetDiamondPoweCounter()),
            (i18N._("Permanently increase maximum power"), 2, GetDiamondPoweMaxCounter()),
        ];
        // Clears rows left from an earlier build; on the first run the list is empty.
        foreach (var item in mPowerPanelItemList)
        {
            if (item.IsAlive())
            {
                Destroy(item.gameObject);
            }
        }

        mPowerPanelItemList.Clear();
        yield return CoroutineHelper.WaitForSecondsCoroutine(kRowDelay, EZovTimeType.P2MenuSetting, false);
        for (var i = 0; i < offers.Length; i++)
        {
            // Without a template or a parent the panel simply stays without rows.
            if (itemTemplate == null || templateParent == null)
            {
                yield break;
            }

            var go = Instantiate(itemTemplate.gameObject, templateParent);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            go.transform.localScale = Vector3.One;
            go.SetActive(true);
            var item = go.GetComponent<GetPowerPanelItem>()!;
            // The offer's mode equals i, which lets RefreshButtons and the purchase handler
            // address a row by either number.
            item.Initialize(offers[i].content, add, offers[i].mode, offers[i].cost, this);
            item.onLookAdBtnClickAction = OnGetPowerPanelItemLookAdBtnClicked;
            item.onGainPowerBtnClickAction = OnGetPowerPanelItemGainPowerBtnClicked;
            mPowerPanelItemList.Add(item);
            // Must follow the Add, since RefreshButtons finds the row through the list. It also
            // reads the price again, which may be newer than the one taken before the waits.
            RefreshButtons(i);
            yield return CoroutineHelper.WaitForSecondsCoroutine(kRowDelay, EZovTimeType.P2MenuSetting, false);
        }
    }

    /// <summary>
    /// Updates one row, or all of them when the index is null. An index whose row has not been
    /// built yet does nothing.
    /// </summary>
    public void RefreshButtons(int? specifiedIndex)
    {
        var storage = Storage;
        for (var i = 0; i < mPowerPanelItemList.Count; i++)
        {
            if (specifiedIndex != null && specifiedIndex != i)
            {
                continue;
            }

            var item = mPowerPanelItemList[i];
            switch (i)
            {
                case 0:
                    // The null cost leaves the ad row's stored cost unchanged.
                    item.Refresh(storage.getPowerPanelAdCounter.Value < GameBusinessDirector.kGainPowerPanelLookAdCount, null);
                    break;
                case 1:
                    // The row closes once power has reached the limit in prop row 3. A missing row
                    // counts as no limit.
                    item.Refresh(storage.power.Value < (PropTable.Get(3)?.maxNum ?? int.MaxValue), GetDiamondPoweCounter());
                    break;
                case 2:
                    // Two conditions apply here: the overall limit from prop row 10 and the number
                    // of purchases today.
                    item.Refresh(storage.powerMax.Value < (PropTable.Get(10)?.maxNum ?? int.MaxValue)
                        && storage.getPowerPanelDiamondAddPowerMaxBtnCounter.Value < kMaxPowerBuysPerDay, GetDiamondPoweMaxCounter());
                    break;
            }
        }
    }

    public void OnGetPowerPanelItemLookAdBtnClicked(GetPowerPanelItem item)
    {
        var storage = Storage;
        // The reset runs before the limit check, so yesterday's used-up ads do not block today's
        // first one.
        if (CheckDailyReset())
        {
            RefreshButtons(null);
        }

        if (storage.getPowerPanelAdCounter.Value >= GameBusinessDirector.kGainPowerPanelLookAdCount)
        {
            ShopDialogs.Notice(i18N._("Tip"), i18N._("You have reached the maximum number, please try again next time"));
            return;
        }

        // The ad can end after the panel was closed. The reward and the counter are still handled
        // then, and only the redraw depends on the panel being alive. An unsuccessful ad changes
        // nothing.
        GameDirector.Instance!.ShowAd(3, kAdPlacement, success =>
        {
            if (!success)
            {
                return;
            }

            // The counter goes into the grant's own save.
            storage.getPowerPanelAdCounter.Value += 1;
            // The date moves with the counter, because the next reset is decided by comparing this
            // date with the current time.
            storage.getPowerPanelLastUseDate.Value = GameStorage.Now().Ticks;
            GameBusinessDirector.Instance.DrawStatReward(ETokenType.Power, kGain, true, null, "gain_by_ad", "get_power", string.Empty);
            if (this.IsAlive())
            {
                RefreshButtons(0);
            }
        }, true);
    }

    /// <summary>
    /// Mode and cost are the values the row holds, so the player pays the price that was on
    /// display. The exception is a day change, after which the price is looked up again.
    /// </summary>
    public void OnGetPowerPanelItemGainPowerBtnClicked(GetPowerPanelItem item, int mode, int cost)
    {
        if (mode is not (1 or 2))
        {
            return;
        }

        var storage = Storage;
        if (CheckDailyReset())
        {
            // The row showed yesterday's price.
            RefreshButtons(null);
            // If the row still showed 25 from yesterday's fifth purchase, the reset brings this
            // back to 5.
            cost = mode == 1 ? GetDiamondPoweCounter() : GetDiamondPoweMaxCounter();
        }

        if (storage.diamond.Value < cost)
        {
            ShopDialogs.Notice(i18N._("Tip"), i18N._("Lack of diamond"));
            return;
        }

        var economy = GameBusinessDirector.Instance;
        if (mode == 1)
        {
            economy.CostDiamond(cost, "get_power_panel", "power", string.Empty);
            economy.DrawStatReward(ETokenType.Power, kGain, true, null, "gain_by_diamond", "power", string.Empty);
            // The raised counter sets the next price: after the first purchase at 5 diamonds, the
            // row asks for 10.
            storage.getPowerPanelDiamondAddPowerBtnCounter.Value += 1;
        }
        else
        {
            economy.CostDiamond(cost, "get_power_panel", "power_max", string.Empty);
            economy.DrawStatReward(ETokenType.PowerMax, kGain, true, null, "get_power_panel", "power_max", string.Empty);
            // The fourth purchase brings the counter to kMaxPowerBuysPerDay, and the redraw below
            // then disables the row. A full day costs 100 + 200 + 300 + 400 = 1000 diamonds for 20
            // points of maximum power.
            storage.getPowerPanelDiamondAddPowerMaxBtnCounter.Value += 1;
        }

        storage.getPowerPanelLastUseDate.Value = GameStorage.Now().Ticks;
        // Comes after cost, grant, counter and date, so the four are written in one consistent
        // state.
        storage.Save();
        // The mode doubles as the row index.
        RefreshButtons(mode);
    }
}

/// <summary>One offer of the power top-up: its text, gain, price and button.</summary>
public class GetPowerPanelItem : MonoBehaviour
{
    public const float kSlideTime = 0.4f;

    public CanvasGroup? contentCanvasGroup;
    public RectTransform? pivotTransform;
    public RectTransform? animSettingP0;
    public RectTransform? animSettingP1;
    public Sprite? lightingSprite;
    public Sprite? lightingMaxSprite;
    public Image? lightingIconImage;
    public Text? contentText;
    public Text? addValueText;
    public Text? costText;
    public Button? lookAdBtn;
    public Button? gainPowerBtn;
    public GameObject? iconImageGo;
    public GameObject? iconImage2Go;
    public Action<GetPowerPanelItem>? onLookAdBtnClickAction;
    public Action<GetPowerPanelItem, int, int>? onGainPowerBtnClickAction;

    /// <summary>
    /// The price last shown. OnGainPower sends this number to the panel as the amount to charge.
    /// </summary>
    private int mCost;
    private int mMode;

    public int Cost => mCost;

    public int Mode => mMode;

    /// <summary>Whether the row's button can be used now.</summary>
    public bool IsActive { get; private set; }

    /// <summary>
    /// Fills the row for its mode and starts the slide-in. The coroutine runs on the host panel,
    /// not on the row itself.
    /// </summary>
    public void Initialize(string contentStr, string addValueStr, int mode, int cost, MonoBehaviour host)
    {
        if (contentText != null)
        {
            contentText.text = contentStr;
        }

        if (addValueText != null)
        {
            addValueText.text = addValueStr;
        }

        mMode = mode;
        SetCost(cost);
        if (lightingIconImage != null)
        {
            lightingIconImage.sprite = mode == 2 ? lightingMaxSprite : lightingSprite;
        }

        // Removing before adding keeps a repeated Initialize from connecting the handler twice,
        // which would make one click count double.
        lookAdBtn?.onClick.RemoveListener(OnLookAd);
        lookAdBtn?.onClick.AddListener(OnLookAd);
        gainPowerBtn?.onClick.RemoveListener(OnGainPower);
        gainPowerBtn?.onClick.AddListener(OnGainPower);
        lookAdBtn?.gameObject.SetActive(mode == 0);
        gainPowerBtn?.gameObject.SetActive(mode > 0);
        iconImageGo?.SetActive(mode == 1);
        iconImage2Go?.SetActive(mode == 1);
        // The content is hidden until the slide-in takes over its alpha, so the row does not flash
        // at its final place.
        if (contentCanvasGroup != null)
        {
            contentCanvasGroup.alpha = 0f;
        }

        host.StartCoroutine(SlideIn());
    }

    private void SetCost(int cost)
    {
        mCost = cost;
        if (costText != null)
        {
            costText.text = string.Format(CultureInfo.InvariantCulture, "x{0}", cost);
        }
    }

    private IEnumerator SlideIn() =>
        RowSlideIn.Play(this, pivotTransform, animSettingP0, animSettingP1, contentCanvasGroup, kSlideTime);

    /// <summary>
    /// Applies availability and, if given, a new price; a null cost keeps the old one.
    /// </summary>
    public void Refresh(bool isButtonActive, int? cost)
    {
        IsActive = isButtonActive;
        if (cost is { } c)
        {
            SetCost(c);
        }

        var grey = isButtonActive ? null : Utilities.GetUiGrayMaterial();
        // The ad button is greyed but stays clickable, so a press past the limit still reaches the
        // panel and brings up the notice. The buy button below is really disabled.
        if (mMode == 0)
        {
            if (lookAdBtn != null && lookAdBtn.targetGraphic != null)
            {
                lookAdBtn.targetGraphic.material = grey;
            }

            return;
        }

        if (gainPowerBtn != null)
        {
            gainPowerBtn.interactable = isButtonActive;
            if (gainPowerBtn.targetGraphic != null)
            {
                gainPowerBtn.targetGraphic.material = grey;
            }
        }

        // An unavailable offer hides its price and swaps the first icon object for the second.
        costText?.gameObject.SetActive(isButtonActive);
        iconImageGo?.SetActive(isButtonActive);
        iconImage2Go?.SetActive(!isButtonActive);
    }

    private void OnLookAd() => onLookAdBtnClickAction?.Invoke(this);

    private void OnGainPower() => onGainPowerBtnClickAction?.Invoke(this, mMode, mCost);

    protected override void OnDestroy()
    {
        lookAdBtn?.onClick.RemoveListener(OnLookAd);
        gainPowerBtn?.onClick.RemoveListener(OnGainPower);
    }
}
