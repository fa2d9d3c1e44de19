/*
 * Shows a shop with a coin tab and a diamond tab, and the small dialogs it uses. A tab change
 * leads through OnTabChange to RefreshShopItems, which destroys the old rows and creates one per
 * matching MallTable entry, each with a click handler suited to its type. The rows display their
 * entry and pass clicks back; the panel does the paying, granting and saving. Free diamonds depend
 * on a daily claim count in GameStorage, which the economy resets, so the rows and the tab's red
 * dot are refreshed after a claim and when the day turns.
 */
using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The shop: tab 0 sells gold for diamonds, tab 1 lists the free diamonds by ad (5, 10, 15, 20 a
/// day) above the diamond packs. The packs need a store, which the desktop game has not got.
/// </summary>
[UiGroup(2)]
public class MallPanel : ZovPanelBase
{
    /// <summary>
    /// The numbers are compared with the type column of MallTable, and OnTabChange calculates them
    /// from the tab index, so they cannot be renumbered on their own.
    /// </summary>
    public enum ETabType
    {
        FreeDiamond = 0,
        Coin = 1,
        Diamond = 2,
        Customer = 3,
    }

    public const string kAdPlacement = "MallPanel";

    public UiTab? tab;
    public Button? exitBtn;
    public RectTransform? goldCoinItemParent;
    public MallPanelItem? goldCoinItemTemplate;
    public RectTransform? diamondItemParent;
    public MallPanelItem? diamondItemTemplate;
    /// <summary>
    /// Parent and template of the list being shown. RefreshShopItems chooses them and MakeRow
    /// clones from them, so they must be set before a row is made.
    /// </summary>
    public RectTransform? currentItemParent;
    public MallPanelItem? currentItemTemplate;
    public RedPointButton? diamondTabButton;

    /// <summary>
    /// The live rows of the current tab, in the order they are displayed.
    /// </summary>
    private List<MallPanelItem> mMallItems = new();

    public IReadOnlyList<MallPanelItem> Items => mMallItems;

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        mMallItems = new List<MallPanelItem>();
    }

    protected override void Awake()
    {
        base.Awake();
        if (tab != null)
        {
            tab.OnChange += OnTabChange;
        }

        // The condition is passed as a function, so a later RefreshRedPoint can evaluate it anew.
        diamondTabButton?.Initialize(() => GameBusinessDirector.Instance.CanDrawFreeDiamondToday(), null);
        diamondTabButton?.RefreshRedPoint();
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        // The tab group leaves its first tab to the shop, so the coin list is built once the handler listens.
        if (tab != null && tab.CurrentIndex < 0)
        {
            // A negative index means no tab has been selected yet. Triggering tab 0 leads to
            // OnTabChange, which builds the coin list.
            tab.TriggerOnChange(0);
        }
    }

    protected override void OnDestroy()
    {
        if (tab != null)
        {
            tab.OnChange -= OnTabChange;
        }

        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        base.OnDestroy();
    }

    private void OnExitBtnClicked() => FadeAndDestroy();

    private CalendarDayWatch mDay;

    /// <summary>Left open past midnight, the free diamonds and their dot show the new day's count.</summary>
    protected override void Update()
    {
        // Most frames end here. Past this point the day has turned and storage is available, which
        // the row update below needs.
        if (!mDay.Turned(GameStorage.Now()) || !GameStorage.Available)
        {
            return;
        }

        diamondTabButton?.RefreshRedPoint();
        foreach (var item in mMallItems)
        {
            // Just the free rows depend on the day. On the coin tab none match, and the red dot is
            // all that changes.
            if (item.IsAlive() && item.ItemData?.type == (int)ETabType.FreeDiamond)
            {
                item.CheckAndUpdateFreeDiamondState();
            }
        }
    }

    private void OnTabChange(int last, int current)
    {
        if (current == 1)
        {
            diamondTabButton?.RefreshRedPoint();
        }

        // Tab indices start at 0 and the matching types at 1: tab 0 becomes Coin (1) and tab 1
        // becomes Diamond (2).
        RefreshShopItems((ETabType)(current + 1));
    }

    /// <summary>
    /// Rebuilds the list from scratch. Diamond and Coin select their own parent and template;
    /// another value keeps the ones already set.
    /// </summary>
    public void RefreshShopItems(ETabType tabType)
    {
        switch (tabType)
        {
            case ETabType.Diamond:
                currentItemParent = diamondItemParent;
                currentItemTemplate = diamondItemTemplate;
                break;
            case ETabType.Coin:
                currentItemParent = goldCoinItemParent;
                currentItemTemplate = goldCoinItemTemplate;
                break;
        }

        foreach (var item in mMallItems)
        {
            if (item.IsAlive())
            {
                // The old rows have to be gone at once, because new ones are created under a
                // parent in the same call. A deferred destroy would leave both sets there for the
                // rest of the frame.
                DestroyImmediate(item.gameObject);
            }
        }

        mMallItems.Clear();
        if (currentItemParent == null || currentItemTemplate == null)
        {
            return;
        }

        foreach (var row in MallTable.Source.Values)
        {
            if (row.type == (int)tabType)
            {
                // Normal rows keep the order of the table.
                mMallItems.Add(MakeRow(row.ID, OnBuyItemClicked));
            }
            else if (tabType == ETabType.Diamond && row.type == (int)ETabType.FreeDiamond)
            {
                var item = MakeRow(row.ID, OnFreeDiamondClicked);
                // A free row goes to the top both on screen and in the list, so the two orders
                // stay in step. With two free rows in the table, the later one would end up first.
                item.transform.SetAsFirstSibling();
                mMallItems.Insert(0, item);
            }
        }
    }

    /// <summary>
    /// Clones the current template, activates the copy and resets its placement under the parent.
    /// The caller must have checked that a template is set.
    /// </summary>
    private MallPanelItem MakeRow(int id, Action<MallPanelItem> onClicked)
    {
        var go = Instantiate(currentItemTemplate!.gameObject, currentItemParent);
        go.SetActive(true);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localScale = System.Numerics.Vector3.One;
        var item = go.GetComponent<MallPanelItem>()!;
        item.Initialize(id, onClicked);
        return item;
    }

    public void OnBuyItemClicked(MallPanelItem item) => BuyItemImple(item);

    private void BuyItemImple(MallPanelItem item)
    {
        var row = item.ItemData;
        if (row == null)
        {
            return;
        }

        if (row.type == (int)ETabType.Diamond)
        {
            // A pack is a store purchase; the desktop game has no store, so nothing is granted.
            ShopDialogs.Notice(i18N._("Tip"), i18N._("Purchases are not available in this version."));
            return;
        }

        // Offers priced in anything but diamonds are ignored here without a message.
        if (row.costType != (int)ETokenType.Diamond)
        {
            return;
        }

        var storage = GameStorage.Instance!;
        // Having exactly the price is enough.
        if (storage.diamond.Value < row.costNum)
        {
            ShopDialogs.Confirm(i18N._("Tip"), i18N._("lake of diamond!"));
            return;
        }

        var economy = GameBusinessDirector.Instance;
        economy.CostDiamond(row.costNum, "mall", "coin", string.Empty);
        // Type and amount are passed as text, written with the invariant culture so that the
        // player's language settings cannot alter the digits.
        economy.DrawStatReward(row.gainType.ToString(CultureInfo.InvariantCulture), row.gainNum.ToString(CultureInfo.InvariantCulture), true,
            null, "mall", "coin", string.Empty);
        // Saved after both steps, so the payment and the coins are stored together.
        storage.Save();
    }

    public void OnFreeDiamondClicked(MallPanelItem item)
    {
        var economy = GameBusinessDirector.Instance;
        // Asked before the ad is shown, so nobody watches one without getting a reward for it.
        if (!economy.CanDrawFreeDiamondToday())
        {
            ShopDialogs.Notice(i18N._("Tips"), i18N._("The maximum number of claims for today has been reached.Please come back tomorrow!"));
            return;
        }

        GameDirector.Instance!.ShowAd(3, kAdPlacement, success =>
        {
            if (!success)
            {
                return;
            }

            var storage = GameStorage.Instance!;
            var row = item.ItemData;
            // Midnight may have passed while the ad was running. Resetting again makes the claim
            // count as the first of the new day.
            economy.CheckFreeDiamondReset();
            // Read before the counter goes up: with 0 claims so far it gives 5, and the next claim
            // then finds 1 and gives 10.
            var amount = MallPanelItem.FreeDiamondAmount(storage.mallFreeDiamondTodayTimes.Value);
            // The claim count goes into the grant's own save.
            storage.mallFreeDiamondDate.Value = GameStorage.Now().Ticks;
            storage.mallFreeDiamondTodayTimes.Value += 1;
            economy.DrawStatReward((row?.gainType ?? (int)ETokenType.Diamond).ToString(CultureInfo.InvariantCulture),
                amount.ToString(CultureInfo.InvariantCulture), true, null, "mall", "diamond", string.Empty);
            // Row and panel are checked separately, because changing tabs during the ad destroys
            // the row while the panel lives on. The reward has been granted in either case.
            if (item.IsAlive())
            {
                item.CheckAndUpdateFreeDiamondState();
            }

            if (this.IsAlive())
            {
                diamondTabButton?.RefreshRedPoint();
            }
        }, true);
    }
}

/// <summary>One row of the shop: a coin offer, a free-diamond ad or a diamond pack.</summary>
public class MallPanelItem : MonoBehaviour
{
    /// <summary>The shown prices of the diamond packs (store prices; the packs cannot be bought here).</summary>
    public static readonly IReadOnlyDictionary<int, string> kPackPrices = new Dictionary<int, string>
    {
        [6] = "$0.99",
        [7] = "$4.99",
        [8] = "$9.99",
    };

    public Image? backgroundImage;
    public Image? iconImage;
    public Image? redPointImage;
    public Text? mode1Text;
    public Text? costText;
    public Text? gainText;
    public Button? btn1;
    public Button? btn2;
    public GameObject? adGo;
    public GameObject? diamondIconGo;
    /// <summary>
    /// One picture per price step, indexed by TableIdToModeIndex.
    /// </summary>
    public GameObject?[] priceImgModes = [];

    private Action<MallPanelItem>? mOnClicked;

    public MallTableData? ItemData { get; private set; }

    /// <summary>
    /// Both buttons lead to the same handler. Until Initialize has stored a callback, a click does
    /// nothing.
    /// </summary>
    protected override void Awake()
    {
        btn1?.onClick.AddListener(OnClicked);
        btn2?.onClick.AddListener(OnClicked);
    }

    protected override void OnDestroy()
    {
        btn1?.onClick.RemoveListener(OnClicked);
        btn2?.onClick.RemoveListener(OnClicked);
    }

    private void OnClicked() => mOnClicked?.Invoke(this);

    /// <summary>
    /// An id without a table entry leaves ItemData null; Refresh then hides the ad and diamond
    /// icons and stops.
    /// </summary>
    public void Initialize(int tableId, Action<MallPanelItem> onClicked)
    {
        ItemData = MallTable.Get(tableId);
        Refresh();
        mOnClicked = onClicked;
    }

    /// <summary>Diamonds of the next free claim: 5, 10, 15, then 20.</summary>
    public static int FreeDiamondAmount(int claimedToday) => claimedToday switch
    {
        0 => 5,
        1 => 10,
        2 => 15,
        _ => 20,
    };

    /// <summary>
    /// Takes the last digit of the id minus one, so 102 and 202 give 1 and 208 gives 7. Ids outside
    /// the listed ones, such as 101 or 6, use picture 0.
    /// </summary>
    public static int TableIdToModeIndex(int tableId) => tableId switch
    {
        102 or 202 => 1,
        103 or 203 => 2,
        104 or 204 => 3,
        105 or 205 => 4,
        106 or 206 => 5,
        107 or 207 => 6,
        108 or 208 => 7,
        _ => 0,
    };

    public void Refresh()
    {
        var row = ItemData;
        // Both markers are switched off first, and the row's type then turns on the one it needs.
        // This keeps a reused row from showing the marker of its former type.
        adGo?.SetActive(false);
        diamondIconGo?.SetActive(false);
        if (row == null)
        {
            return;
        }

        // A free row shows the amount of its next claim instead, in the same place.
        if (gainText != null)
        {
            gainText.text = row.type == (int)MallPanel.ETabType.FreeDiamond ? string.Empty : row.gainNum.ToString(CultureInfo.InvariantCulture);
        }

        switch (row.type)
        {
            case (int)MallPanel.ETabType.Coin:
                diamondIconGo?.SetActive(true);
                SetCost(row.costNum.ToString(CultureInfo.InvariantCulture));
                break;
            case (int)MallPanel.ETabType.FreeDiamond:
                SetCost(string.Empty);
                adGo?.SetActive(true);
                redPointImage?.gameObject.SetActive(GameBusinessDirector.Instance.CanDrawFreeDiamondToday());
                CheckAndUpdateFreeDiamondState();
                break;
            case (int)MallPanel.ETabType.Diamond:
                // A pack whose id has no entry in kPackPrices shows an empty price.
                SetCost(kPackPrices.TryGetValue(row.ID, out var price) ? price : string.Empty);
                break;
        }

        var mode = TableIdToModeIndex(row.ID);
        // Leaves the matching picture on and turns the others off. If the index lies beyond the
        // array, none is shown.
        for (var i = 0; i < priceImgModes.Length; i++)
        {
            priceImgModes[i]?.SetActive(i == mode);
        }
    }

    private void SetCost(string text)
    {
        if (costText != null)
        {
            costText.text = text;
        }
    }

    /// <summary>
    /// Brings the amount, the button colour and the red dot in line with today's claims. It runs on
    /// the first display, after a claim and when the day turns.
    /// </summary>
    public void CheckAndUpdateFreeDiamondState()
    {
        var storage = GameStorage.Instance!;
        var economy = GameBusinessDirector.Instance;
        // Resets the count first on a new day.
        var canDraw = economy.CanDrawFreeDiamondToday();
        if (ItemData?.type == (int)MallPanel.ETabType.FreeDiamond && mode1Text != null)
        {
            // Once the limit is reached, the row goes on showing the amount for a count of 3,
            // which is 20.
            mode1Text.text = FreeDiamondAmount(canDraw ? storage.mallFreeDiamondTodayTimes.Value : 3).ToString(CultureInfo.InvariantCulture);
        }

        if (btn2 != null && btn2.targetGraphic != null)
        {
            // The button is greyed but not disabled here, so a press still reaches the panel,
            // which answers with the notice about the daily limit.
            btn2.targetGraphic.material = canDraw ? null : Utilities.GetUiGrayMaterial();
        }

        redPointImage?.gameObject.SetActive(canDraw);
    }
}

/// <summary>The shop screens' one- and two-button dialogs; their buttons close them.</summary>
public static class ShopDialogs
{
    /// <summary>A one-button notice.</summary>
    public static ModalPanel? Notice(string title, string content) => Open(title, content, 2);

    /// <summary>A dialog in its template's layout whose confirm and cancel both close it.</summary>
    public static ModalPanel? Confirm(string title, string content) => Open(title, content, 0);

    /// <summary>
    /// Returns null when there is no UI manager or no panel could be created, so a caller that uses
    /// the result has to check it. The mode is 2 for a notice and 0 for a confirmation.
    /// </summary>
    private static ModalPanel? Open(string title, string content, int mode)
    {
        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        if (dialog == null)
        {
            return null;
        }

        // Both callbacks close this very dialog and do nothing else, so the player's choice is not
        // reported to the caller.
        dialog.Initialize(title, content).SetMode(mode).SetCallbacks(() => dialog.Exit(), () => dialog.Exit());
        return dialog;
    }
}
