using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The screen before a level: title, best stars, the gold goal, the customers to expect and the
/// four buff cells. Play checks the power and hands the level to the opener's action.
/// </summary>
[UiGroup(1)]
public class LevelPreparePanel : ZovPanelBase
{
    public const int kPanelArgumentEnterGame = 3;

    /// <summary>Real seconds the panel stays after play, so the level switch has begun when it reports.</summary>
    public const float kDestroyDelayAfterPlay = 1f;

    /// <summary>The buff cells in panel order: thermostat, automatic serving, extra customers, magic pan.</summary>
    public static readonly int[] kCellInventoryIds =
    [
        InventoryConstant.kThermostatInv, InventoryConstant.kAutoDeliverInv, InventoryConstant.kExtraCustomerInv,
        InventoryConstant.kMagicPanCustomerInv,
    ];


    public const uint kBuffReadMePanelGroup = 1;

    public Text? titleText;
    public Button? exitBtn;
    public Button? playGameBtn;
    public Button? readMeBtn;
    public GameObject? star1Node;
    public GameObject? star2Node;
    public GameObject? star3Node;
    public Text? customerNumText;
    public Text? goalGoldCoinText;
    public InventoryWidget? inv1Widget;
    public InventoryWidget? inv2Widget;
    public InventoryWidget? inv3Widget;
    public InventoryWidget? inv4Widget;

    private int mWorldMapId;
    private int mLevelDataId;
    private Action<int>? mOnResult;
    private bool mPlayPressed;

    public int LevelDataId => mLevelDataId;

    /// <summary>True once play has handed the level on; later presses do nothing.</summary>
    public bool PlayPressed => mPlayPressed;

    public InventoryWidget?[] Cells => [inv1Widget, inv2Widget, inv3Widget, inv4Widget];

    public void Initialize(int worldMapId, string titleString, int starState, int levelDataId, Action<int>? onResult)
    {
        mWorldMapId = worldMapId;
        mLevelDataId = levelDataId;
        if (titleText != null)
        {
            titleText.text = string.Format(CultureInfo.InvariantCulture, i18N._("Level {0}"), titleString);
        }

        switch (starState)
        {
            case 0:
                ShowStars(false, false, false);
                break;
            case 1:
                ShowStars(true, false, false);
                break;
            case 2:
                ShowStars(true, true, false);
                break;
            case 3:
                ShowStars(true, true, true);
                break;
        }

        Bind(exitBtn, OnExitBtnClicked);
        Bind(playGameBtn, OnPlayGameBtnClicked);
        Bind(readMeBtn, OnReadMeBtnClicked);
        var row = LevelDataTable.Get(levelDataId);
        if (goalGoldCoinText != null)
        {
            goalGoldCoinText.text = string.Format(CultureInfo.InvariantCulture, i18N._("Clear Level Goal: {0}"), row?.goal ?? 0);
        }

        var cells = Cells;
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i]?.Initialize(worldMapId, kCellInventoryIds[i], true, OnInvItemRefresh, OnInvItemPanelPopupConfirmBuy, null, OnInvItemPanelExit);
        }

        mOnResult = onResult;
        Refresh();
    }

    private void ShowStars(bool a, bool b, bool c)
    {
        star1Node?.SetActive(a);
        star2Node?.SetActive(b);
        star3Node?.SetActive(c);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }

        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    /// <summary>
    /// The customers of a level and the extra ones: 3 while the extra-customer buff is on, plus the
    /// renovation's. A restaurant without a renovation row adds none.
    /// </summary>
    public static int ExtraCustomers(int worldMapId)
    {
        var economy = GameBusinessDirector.Instance;
        var index = economy.GetUseBuffIndexByInventoryId(InventoryConstant.kExtraCustomerInv);
        var extra = index >= 0 && economy.UseBuffStates[index] ? 3 : 0;
        var renovationId = Utilities.GetContainSaveDataCurrentWorldMapRenovationId(worldMapId);
        var renovation = renovationId == int.MaxValue ? null : UpgradeDataTable.Get(renovationId);
        return extra + (renovation?.extraCustomers ?? 0);
    }

    /// <summary>The customer line: "N", or "N + extra" when extra customers come.</summary>
    public static string CustomerLine(int customerNum, int extra) =>
        extra < 1
            ? customerNum.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0} + {1}", customerNum, extra);

    public void Refresh()
    {
        if (customerNumText == null)
        {
            return;
        }

        var num = LevelDataTable.Get(mLevelDataId)?.customerNum ?? 0;
        customerNumText.text = CustomerLine(num, ExtraCustomers(mWorldMapId));
    }

    public override void OnShowUiAnimationFinished()
    {
        base.OnShowUiAnimationFinished();
        GameDirector.Existing?.ProcessGuide(11010, false, true, 11040, false);
    }

    public void OnPlayGameBtnClicked()
    {
        if (mPlayPressed || PanelIsLocked)
        {
            return;
        }

        if (!GameBusinessDirector.Instance.PowerIsSufficient())
        {
            Utilities.PopupLackPhysicalStrengthTip();
            return;
        }

        mPlayPressed = true;
        PushLockCounter();
        mOnResult?.Invoke(mLevelDataId);
        panelArgument = kPanelArgumentEnterGame;
        // Real time: a time scale of 0 must not keep the panel (and its opener) open.
        StartCoroutine(CoroutineHelper.WaitForSecondsCoroutine(kDestroyDelayAfterPlay, EZovTimeType.Test, true, () =>
        {
            if (this.IsAlive())
            {
                Destroy(gameObject);
            }
        }));
    }

    public void OnExitBtnClicked()
    {
        if (mPlayPressed || PanelIsLocked)
        {
            return;
        }

        panelArgument = kPanelArgumentExit;
        FadeAndDestroy();
    }

    public void OnReadMeBtnClicked()
    {
        if (PanelIsLocked)
        {
            return;
        }

        UiManager.Instance?.InstantiatePanel<BuffReadMePanel>(kBuffReadMePanelGroup);
    }

    public void OnInvItemRefresh(int dirtyInvId) => Refresh();

    public void OnInvItemPanelPopupConfirmBuy()
    {
    }

    public void OnInvItemPanelExit(int arg)
    {
    }

    protected override void OnDestroy()
    {
        foreach (var cell in Cells)
        {
            cell?.Release();
        }

        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        playGameBtn?.onClick.RemoveListener(OnPlayGameBtnClicked);
        readMeBtn?.onClick.RemoveListener(OnReadMeBtnClicked);
        base.OnDestroy();
    }
}
