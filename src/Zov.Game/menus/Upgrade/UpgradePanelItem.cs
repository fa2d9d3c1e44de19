using System.Collections;
using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Menus;

/// <summary>One cell of the kitchenware or food list: icon, name, level dots; grey, padlocked and silent while locked.</summary>
public class UpgradePanelItem : MonoBehaviour
{
    public const float kFadeInTime = 0.3f;

    public CanvasGroup? contentCanvasGroup;
    public Image? iconImage;
    public Text? nameText;
    public GameObject? lvPoint1Go;
    public GameObject? lvPoint2Go;
    public GameObject? lvPoint3Go;
    public Button? btn;
    public Image[] allImages = [];
    public GameObject? selectionStateGo;
    /// <summary>The padlock over a locked item's picture.</summary>
    public GameObject? lockedGo;

    private bool mIsUnlocked;
    private int mWorldMapId;
    private MonoBehaviour? mHost;
    private Coroutine? mFadeInRoutine;
    private Action<UpgradePanelItem, int>? mOnClicked;

    /// <summary>The upgrade id the cell shows (the item's current row).</summary>
    public int Id { get; private set; }

    public bool IsUnlocked => mIsUnlocked;

    /// <summary>Whether the fade-in is still running on its host.</summary>
    public bool IsFadingIn => mFadeInRoutine != null && !mFadeInRoutine.isDone;

    protected override void Awake()
    {
        btn?.onClick.AddListener(OnClicked);
    }

    protected override void OnDestroy()
    {
        if (mFadeInRoutine != null && mHost.IsAlive())
            mHost!.StopCoroutine(mFadeInRoutine);
        mFadeInRoutine = null;
        btn?.onClick.RemoveAllListeners();
    }

    public void Initialize(int worldMapId, int id, bool isUnlocked, MonoBehaviour host, Action<UpgradePanelItem, int> onClicked)
    {
        var grey = isUnlocked ? null : Utilities.GetUiGrayMaterial();
        foreach (var image in allImages)
            if (image.IsAlive())
                image.material = grey;
        if (iconImage != null)
            iconImage.material = isUnlocked ? null : Utilities.GetUiSilhouetteMaterial();
        UpgradePanel.SetActive(lockedGo, !isUnlocked);
        mWorldMapId = worldMapId;
        Id = id;
        mIsUnlocked = isUnlocked;
        RefreshAndApplyNewData(id);
        mOnClicked = onClicked;
        if (contentCanvasGroup != null)
            contentCanvasGroup.alpha = 0f;
        mHost = host;
        mFadeInRoutine = host.StartCoroutine(FadeInCoroutine());
    }

    /// <summary>Shows another row of the same item (after an upgrade or when selected).</summary>
    public void RefreshAndApplyNewData(int id)
    {
        Id = id;
        var row = UpgradeDataTable.Get(id);
        if (nameText != null)
            nameText.text = row != null ? PoEditSyncer.ToTrans(row.name) : "";
        if (iconImage != null)
        {
            iconImage.sprite = row != null ? UpgradePanel.GetIcon(mWorldMapId, row.imageIconPath) : null;
            iconImage.enabled = iconImage.sprite != null;
        }
        var level = id % 10;
        gameObject.name = level.ToString(CultureInfo.InvariantCulture);
        UpgradePanel.SetActive(lvPoint1Go, level >= 1);
        UpgradePanel.SetActive(lvPoint2Go, level >= 2);
        UpgradePanel.SetActive(lvPoint3Go, level >= 3);
    }

    /// <summary>Ends a fade-in that was cut short (its host was hidden): the content shows fully.</summary>
    public void FinishFadeIn()
    {
        if (mFadeInRoutine != null && mHost.IsAlive())
            mHost!.StopCoroutine(mFadeInRoutine);
        mFadeInRoutine = null;
        if (contentCanvasGroup != null)
            contentCanvasGroup.alpha = 1f;
    }

    public void SetSelected(bool selected) => UpgradePanel.SetActive(selectionStateGo, selected);

    /// <summary>The cell's tap: passed on only while the item is unlocked.</summary>
    public void OnClicked()
    {
        if (mIsUnlocked)
            mOnClicked?.Invoke(this, Id);
    }

    private IEnumerator FadeInCoroutine()
    {
        var ip = Interpolator.Create(kFadeInTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            if (contentCanvasGroup.IsAlive())
                contentCanvasGroup!.alpha = ip.T;
            yield return null;
        }

        mFadeInRoutine = null;
    }
}
