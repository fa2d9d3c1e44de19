/*
 * Runs one inventory cell, from showing its state to handling its two buttons. Initialize comes
 * first: it binds the ids, the owner's callbacks and the click listeners, then calls Refresh,
 * which reads the count and buff state from GameBusinessDirector and redraws. A tap on the main
 * button toggles a buff or uses a consumable and then refreshes. The plus button opens a purchase
 * panel whose destroy events refresh the cell and report back to the owner. Release cuts the
 * listeners and callbacks again.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>
/// The cell of one inventory item: its count, the mark of a switched-on buff, the use of a
/// consumable (at most once per 2 s) and the plus button that opens the purchase panel.
/// </summary>
public class InventoryWidget : MonoBehaviour
{
    public const float kConsumableCooldown = 2f;
    public const string kBuffOnSfx = SoundNames.kBuffOn;
    public const string kUseSfx = SoundNames.kBuffUse;

    /// <summary>
    /// Opens the purchase panel (restaurant, item id, in-game flag). Set by the purchase panel;
    /// while none is installed the plus button does nothing.
    /// </summary>
    public static Func<int, int, bool, PanelBase?>? BuyPanelOpener { get; set; }

    public Button? buffBtn;
    public Animator? buffAnimator;
    public string useBuffAnimName = "";
    public Text? numText;
    public GameObject? pickGo;
    public Button? addBtn;
    public GameObject? buffNumBg;
    public Image? buffBtnImage;

    private int mWorldMapId;
    private int mInventoryId;
    /// <summary>
    /// Null while storage holds no record of the item. Refresh and the tap handler look again in
    /// that case, so an item gained after Initialize is picked up; a record once found is kept
    /// until the next Initialize.
    /// </summary>
    private AbstractInventory? mInvObj;
    private bool mIsInGameSetup;
    /// <summary>
    /// The last moment, on the setting-menu clock, at which a consumable tap is still refused; not
    /// a remaining duration.
    /// </summary>
    private float mCooldown;
    private Action<int>? mOnRefresh;
    private Action? mOnPopupConfirmBuyPanel;
    private Action? mOnEarlyExitConfirmBuyPanel;
    private Action<int>? mOnExitConfirmBuyPanel;

    public PanelBase? BuffConfirmBuyPanel { get; private set; }

    public int InventoryId => mInventoryId;

    public void Initialize(int worldMapId, int inventoryId, bool isInGameSetup, Action<int>? onRefresh,
        Action? onPopupConfirmBuyPanel, Action? onEarlyExitConfirmBuyPanel, Action<int>? onExitConfirmBuyPanel)
    {
        mWorldMapId = worldMapId;
        mInventoryId = inventoryId;
        mIsInGameSetup = isInGameSetup;
        mInvObj = FindRecord(inventoryId);
        mOnRefresh = onRefresh;
        mOnPopupConfirmBuyPanel = onPopupConfirmBuyPanel;
        mOnEarlyExitConfirmBuyPanel = onEarlyExitConfirmBuyPanel;
        mOnExitConfirmBuyPanel = onExitConfirmBuyPanel;
        if (buffBtn != null)
        {
            // Removing first keeps one registration when Initialize runs again on the same cell;
            // with two, a single tap would toggle a buff on and straight off.
            buffBtn.onClick.RemoveListener(OnBuffBtnClicked);
            buffBtn.onClick.AddListener(OnBuffBtnClicked);
        }
        if (addBtn != null)
        {
            addBtn.onClick.RemoveListener(OnAddBtnClicked);
            addBtn.onClick.AddListener(OnAddBtnClicked);
        }
        Refresh();
    }

    /// <summary>
    /// Missing storage, a missing inventory list and an unknown id all give null, so callers need
    /// one check.
    /// </summary>
    private static AbstractInventory? FindRecord(int id)
    {
        var storage = GameStorage.Instance;
        if (storage?.inventories == null)
            return null;
        foreach (var inv in storage.inventories.Value)
            if (inv.GetId() == id)
                return inv;
        return null;
    }

    private int Count => GameBusinessDirector.Instance.GetInventoryCountContainAbsent(mInventoryId);

    private bool BuffFlag
    {
        get
        {
            var index = GameBusinessDirector.Instance.GetUseBuffIndexByInventoryId(mInventoryId);
            var states = GameBusinessDirector.Instance.UseBuffStates;
            // An index outside the state array reads as switched off instead of throwing.
            return index >= 0 && index < states.Length && states[index];
        }
    }

    public void Refresh()
    {
        mInvObj ??= FindRecord(mInventoryId);
        var count = Count;
        // With none left, the plus button replaces both the badge and the tick. The number is not
        // rewritten here, since it sits on the hidden badge.
        if (count <= 0)
        {
            SetActive(pickGo, false);
            SetActive(buffNumBg, false);
            SetActive(addBtn?.gameObject, true);
        }
        else
        {
            if (numText != null)
                numText.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var flag = BuffFlag;
            var isBuff = mInvObj?.IsBuffTypeItem() ?? false;
            if (isBuff)
            {
                SetActive(pickGo, flag);
                if (flag)
                    AudioManager.Instance?.PlaySfx(kBuffOnSfx);
            }
            else
            {
                SetActive(pickGo, false);
            }
            // A switched-on buff shows its tick instead of its number: with 3 held, off shows "3"
            // and no tick, on shows the tick and no number.
            SetActive(buffNumBg, !flag);
            SetActive(addBtn?.gameObject, false);
        }
        // Reached with a count of zero too, so the owner hears of each refresh.
        mOnRefresh?.Invoke(mInventoryId);
    }

    public void OnBuffBtnClicked()
    {
        if (Count <= 0)
            return;
        mInvObj ??= FindRecord(mInventoryId);
        if (mInvObj == null)
            return;
        var economy = GameBusinessDirector.Instance;
        if (mInvObj.IsBuffTypeItem())
        {
            // Redraws only when the toggle is accepted; a refusal leaves the cell as it was.
            if (economy.ToggleBuff(mInvObj, out _))
                Refresh();
            return;
        }
        var now = ZovTime.GameSettingMenuTime;
        // The limit itself is still refused: after a use at 10 s mCooldown is 12, so a tap at 12.0
        // is ignored and one at 12.1 passes. Buffs return above and have no cooldown.
        if (mCooldown >= now)
            return;
        AudioManager.Instance?.PlaySfx(kUseSfx);
        if (buffAnimator != null && !string.IsNullOrEmpty(useBuffAnimName))
            buffAnimator.Play(useBuffAnimName, 0, 0f);
        economy.UseInventory(mInvObj);
        Refresh();
        mCooldown = now + kConsumableCooldown;
    }

    public void OnAddBtnClicked()
    {
        var opener = BuyPanelOpener;
        // A live panel from an earlier tap blocks a second one, so the cell tracks a single panel
        // at a time.
        if (opener == null || BuffConfirmBuyPanel.IsAlive())
            return;
        // The owner is told before the opener runs, which is why a null panel must be answered
        // with both closing callbacks below.
        mOnPopupConfirmBuyPanel?.Invoke();
        var panel = opener(mWorldMapId, mInventoryId, mIsInGameSetup);
        if (panel == null)
        {
            // Nothing opened: undo what the owner did for it.
            mOnEarlyExitConfirmBuyPanel?.Invoke();
            mOnExitConfirmBuyPanel?.Invoke(PanelBase.kPanelArgumentExit);
            return;
        }
        BuffConfirmBuyPanel = panel;
        // The cell may be destroyed while its panel is open, hence the check before Refresh. Both
        // handlers read the callback fields when they run, so after Release they notify nobody.
        panel.OnPanelEarlyDestroy += _ =>
        {
            mOnEarlyExitConfirmBuyPanel?.Invoke();
            if (this.IsAlive())
                Refresh();
        };
        panel.OnPanelDestroy += (_, code) =>
        {
            // Frees the plus button for another purchase before the owner receives the exit code.
            BuffConfirmBuyPanel = null;
            mOnExitConfirmBuyPanel?.Invoke(code);
        };
    }

    /// <summary>Disables or enables the main and plus buttons; with <paramref name="setMaterial"/> greys the cell's images.</summary>
    public void ToggleDisable(bool isDisable, bool setMaterial)
    {
        if (buffBtn != null)
            buffBtn.enabled = !isDisable;
        if (addBtn != null)
            addBtn.enabled = !isDisable;
        if (!setMaterial)
            return;
        // Null takes the grey material off again. Inactive children are included below, so a
        // hidden tick or badge already matches when it appears.
        var grey = isDisable ? Utilities.GetUiGrayMaterial() : null;
        foreach (var image in GetComponentsInChildren<Image>(true))
            image.material = grey;
    }

    /// <summary>
    /// Leaves an open panel alone. The cell needs Initialize again before its buttons respond.
    /// </summary>
    public void Release()
    {
        buffBtn?.onClick.RemoveListener(OnBuffBtnClicked);
        addBtn?.onClick.RemoveListener(OnAddBtnClicked);
        mOnRefresh = null;
        mOnPopupConfirmBuyPanel = null;
        mOnEarlyExitConfirmBuyPanel = null;
        mOnExitConfirmBuyPanel = null;
    }

    /// <summary>
    /// Tolerates parts that were never assigned or are already destroyed, and skips calls that
    /// would change nothing.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive() && go!.activeSelf != active)
            go.SetActive(active);
    }
}
