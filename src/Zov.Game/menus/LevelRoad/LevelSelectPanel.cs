using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The level list of one restaurant: one row per level, built one per frame behind a placeholder
/// after the panel has popped in. A row opens the prepare panel; its play spends the power and
/// enters the level. The game clock stands still while the list is open.
/// </summary>
[UiGroup(1)]
public class LevelSelectPanel : ZovPanelBase
{
    public const int kPanelArgumentEnterGame = 3;
    public const float kPlaceholderFadeTime = 0.3f;

    public LevelSelectPanelItem? itemTemplate;
    public Transform? instantiateParent;
    public Button? exitBtn;
    public CanvasGroup? itemsFakeCanvasGroup;
    public UiVerticalScrollViewMgController? bubbleScrollMgController;
    public UiVerticalScrollViewMgController? itemMgController;
    public Vector3 mgApplyEffectScale = new(0.85f, 0.85f, 1f);
    public Text? titleText;
    public Text? powerCostText;
    public ScrollRect? scrollRect;

    /// <summary>Below this speed (units a second) a list let go of comes to rest on a whole row.</summary>
    public const float kSettleSpeed = 240f;

    /// <summary>How fast the list eases onto the row it rests on (share of the way per second).</summary>
    public const float kSettleRate = 12f;

    private int mWorldMapId;
    private bool mSettleAfterDrag;
    private List<LevelSelectPanelItem> mItems = new(32);
    private TimeAgent.TimeDilationHandler? mTimeDilationHandler;
    private LevelPreparePanel? mPreparePanel;

    public int WorldMapId => mWorldMapId;

    public IReadOnlyList<LevelSelectPanelItem> Items => mItems;

    /// <summary>True once every row is built and the placeholder has gone.</summary>
    public bool IsListReady { get; private set; }

    public LevelPreparePanel? PreparePanel => mPreparePanel;

    protected override void Awake()
    {
        base.Awake();
        var clock = GameDirector.Existing?.TimeAgentGame;
        if (clock != null)
        {
            mTimeDilationHandler = clock.RegisterTimeDilationHandler();
            mTimeDilationHandler.ExpectTimeDilation = 0f;
        }

        if (itemsFakeCanvasGroup != null)
        {
            itemsFakeCanvasGroup.alpha = 1f;
            itemsFakeCanvasGroup.gameObject.SetActive(true);
        }

        if (itemMgController != null)
        {
            itemMgController.onOverrideApplyEffect = ApplyRowEffect;
        }
    }

    protected override void OnDestroy()
    {
        if (!GameDirector.sIsEngineEditorExit && mTimeDilationHandler != null)
        {
            GameDirector.Existing?.TimeAgentGame?.UnregisterTimeDilationHandler(mTimeDilationHandler);
        }

        mTimeDilationHandler = null;
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        SettleOnARow(Time.unscaledDeltaTime);
    }

    /// <summary>
    /// After a drag, once the list has slowed down (and any spring back at an end is over), it eases
    /// onto the nearest row, so its top row is never left cut by the list's edge.
    /// </summary>
    private void SettleOnARow(float deltaTime)
    {
        var scroll = scrollRect;
        var content = scroll != null ? scroll.content : null;
        var view = scroll != null ? scroll.viewport : null;
        if (scroll == null || content == null || view == null)
        {
            return;
        }

        if (scroll.isDragging)
        {
            mSettleAfterDrag = true;
            return;
        }

        var grid = content.GetComponent<GridLayoutGroup>();
        var pitch = grid != null ? grid.cellSize.Y + grid.spacing.Y : 0f;
        var max = Math.Max(0f, content.rect.height - view.rect.height);
        var y = content.anchoredPosition.Y;
        if (!mSettleAfterDrag || pitch <= 0f || y < 0f || y > max || Math.Abs(scroll.velocity.Y) > kSettleSpeed)
        {
            return;
        }

        // The nearest whole-row place, or the list's end when that is nearer.
        var target = Math.Min(MathF.Round(y / pitch) * pitch, max);
        if (Math.Abs(max - y) < Math.Abs(target - y))
        {
            target = max;
        }

        scroll.StopMovement();
        var next = y + (target - y) * Math.Clamp(deltaTime * kSettleRate, 0f, 1f);
        if (Math.Abs(target - next) < 0.5f)
        {
            next = target;
            mSettleAfterDrag = false;
        }

        content.anchoredPosition = new Vector2(content.anchoredPosition.X, next);
    }

    public void Initialize(int worldMapId)
    {
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        mItems = new List<LevelSelectPanelItem>(32);
        mWorldMapId = worldMapId;
        var row = WorldMapTable.Get(worldMapId);
        if (titleText != null)
        {
            titleText.text = row != null ? PoEditSyncer.ToTrans(row.name) : string.Empty;
        }

        if (powerCostText != null)
        {
            powerCostText.text = i18N._("Each level costs 1 power");
        }
    }

    public override void OnShowUiAnimationFinished()
    {
        base.OnShowUiAnimationFinished();
        StartCoroutine(RefreshItems());
    }

    // Rows are scaled as well as faded by their distance from the list's edges.
    private void ApplyRowEffect(UiVerticalScrollViewMgItem item, float weight)
    {
        var group = item.canvasGroup;
        if (group == null || !group.IsAlive())
        {
            return;
        }

        var alpha = group.alpha;
        if ((weight < 0.0001f && alpha < 0.0001f) || (weight > 0.9999f && alpha > 0.9999f))
        {
            return;
        }

        item.transform.localScale = Vector3.Lerp(mgApplyEffectScale, Vector3.One, Math.Clamp(weight, 0f, 1f));
        group.alpha = weight;
    }

    /// <summary>
    /// The first food row of the upgrade table for each unlock level id: the dish a level brings.
    /// </summary>
    public static Dictionary<int, UpgradeDataTableData> BuildFoodUnlockMap()
    {
        var map = new Dictionary<int, UpgradeDataTableData>();
        foreach (var row in UpgradeDataTable.Source.Values)
        {
            var offset = row.ID - 200000;
            if (offset < 0 || offset >= 100000)
            {
                continue;
            }

            map.TryAdd(row.unlockLevelID, row);
        }

        return map;
    }

    private IEnumerator RefreshItems()
    {
        IsListReady = false;
        foreach (var item in mItems)
        {
            if (item.IsAlive())
            {
                Destroy(item.gameObject);
            }
        }

        mItems.Clear();
        bubbleScrollMgController?.CleanupRegisteredMgItems();
        itemMgController?.CleanupRegisteredMgItems();

        // The list reads the progress as it stands in memory: reloading the save here would roll
        // back whatever changed since the last write.
        var foods = BuildFoodUnlockMap();
        var unlockableIndex = Utilities.GetLevelDataTableClearedMaxLvIndex(mWorldMapId, out _) + 1;
        var rows = LevelDataTable.Source.ToList();
        for (var levelDataIndex = 0; levelDataIndex < rows.Count; levelDataIndex++)
        {
            if (itemTemplate == null || instantiateParent == null)
            {
                break;
            }

            var (key, levelRow) = rows[levelDataIndex];
            var starState = FindStarState(mWorldMapId, levelRow.ID, out var isChallenged);
            var go = Instantiate(itemTemplate.gameObject, instantiateParent);
            go.name = key;
            go.SetActive(true);
            var item = go.GetComponent<LevelSelectPanelItem>()!;
            foods.TryGetValue(levelRow.ID, out var food);
            item.Initialize(mWorldMapId, levelRow.ID, levelDataIndex + 1, starState, levelDataIndex <= unlockableIndex, isChallenged, food,
                this, OnLevelItemClicked);
            mItems.Add(item);
            if (item.mgItem != null)
            {
                itemMgController?.RegisterMgItem(item.mgItem);
            }

            if (item.bubbleMgItem != null)
            {
                bubbleScrollMgController?.RegisterMgItem(item.bubbleMgItem);
            }

            yield return null;
            if (levelDataIndex + 1 == 3)
            {
                GameDirector.Existing?.ProcessGuide(11010, false, true, 11030, false);
            }
        }

        yield return null;
        if (itemsFakeCanvasGroup != null)
        {
            var ip = Interpolator.Create(kPlaceholderFadeTime, EZovTimeType.P2MenuSetting);
            while (ip.IsContinue)
            {
                itemsFakeCanvasGroup.alpha = 1f - ip.T;
                yield return null;
            }

            itemsFakeCanvasGroup.gameObject.SetActive(false);
        }

        IsListReady = true;
    }

    /// <summary>The best stars of a level (0 without a record) and whether it has a record.</summary>
    public static int FindStarState(int worldMapId, int levelDataId, out bool isChallenged)
    {
        var id = Utilities.PackWorldMapComboStorageId(worldMapId, levelDataId);
        var storage = GameStorage.Instance;
        if (storage?.levelDataStarStates != null)
        {
            foreach (var record in storage.levelDataStarStates.Value)
            {
                if (record.levelDataStorageId == id)
                {
                    isChallenged = true;
                    return record.starState;
                }
            }
        }

        isChallenged = false;
        return 0;
    }

    public void OnLevelItemClicked(LevelSelectPanelItem sender, int levelDataId)
    {
        if (PanelIsLocked || mPreparePanel.IsAlive())
        {
            return;
        }

        // A locked level cannot be entered from its row.
        if (!sender.IsUnlocked)
        {
            sender.PlayLockedShake();
            return;
        }

        PushLockCounter();
        StartCoroutine(OpenPrepareNextFrame(levelDataId));
    }

    private IEnumerator OpenPrepareNextFrame(int levelDataId)
    {
        yield return null;
        PopLockCounter();
        var stars = FindStarState(mWorldMapId, levelDataId, out _);
        bubbleScrollMgController?.ToggleEnableState(false, 0f);
        var panel = UiManager.Instance?.InstantiatePanel<LevelPreparePanel>();
        if (panel == null)
        {
            bubbleScrollMgController?.ToggleEnableState(true, 1f);
            yield break;
        }

        mPreparePanel = panel;
        panel.Initialize(mWorldMapId, Utilities.CalcCurrentLevel(levelDataId).ToString(CultureInfo.InvariantCulture), stars, levelDataId, OnLevelStart);
        panel.OnPanelDestroy += (_, code) =>
        {
            mPreparePanel = null;
            if (!this.IsAlive())
            {
                return;
            }

            if (code == LevelPreparePanel.kPanelArgumentEnterGame)
            {
                panelArgument = kPanelArgumentEnterGame;
                Destroy(gameObject);
                return;
            }

            bubbleScrollMgController?.ToggleEnableState(true, 1f);
        };
    }

    /// <summary>Play on the prepare panel (power already checked): spends 1 power and enters the level.</summary>
    public void OnLevelStart(int levelDataId) => EnterLevel(mWorldMapId, levelDataId);

    /// <summary>Spends the power of one level (none while infinite power is held) and enters it behind the curtain.</summary>
    public static void EnterLevel(int worldMapId, int levelDataId)
    {
        var director = GameDirector.Instance!;
        director.ProcessGuide(11010, false, true, 11050, true);
        var row = WorldMapTable.Get(worldMapId);
        var category = row != null ? Utilities.GetCleanStrWithoutLocalizationFormat(row.name) : string.Empty;
        GameBusinessDirector.Instance.CostPower(1, category, string.Empty, string.Empty);
        director.ToGameState(worldMapId, levelDataId, true);
    }

    public void OnExitBtnClicked()
    {
        if (PanelIsLocked)
        {
            return;
        }

        panelArgument = kPanelArgumentExit;
        FadeAndDestroy();
    }

    /// <summary>Opens the list of a restaurant's levels; null when the panel cannot be made.</summary>
    public static LevelSelectPanel? Open(int worldMapId)
    {
        var panel = UiManager.Instance?.InstantiatePanel<LevelSelectPanel>();
        panel?.Initialize(worldMapId);
        return panel;
    }
}

/// <summary>One row of the level list: number, stars, lock, the played mark and the food bubble.</summary>
public class LevelSelectPanelItem : MonoBehaviour
{
    public const float kFadeInTime = 0.3f;

    public CanvasGroup? contentCanvasGroup;
    public GameObject? star1Go;
    public GameObject? star2Go;
    public GameObject? star3Go;
    public Text? levelNameText;
    public GameObject? lockedGo;
    public GameObject? unlockedGo;
    public GameObject? challengedGo;
    public Button? playBtn;
    public GameObject? bubbleGo;
    public Image? bubbleImage;
    public UiVerticalScrollViewMgItem? bubbleMgItem;
    public UiVerticalScrollViewMgItem? mgItem;

    private Action<LevelSelectPanelItem, int>? mOnClickResult;
    private int mLevelDataId;
    private bool mIsUnlocked;

    public bool IsUnlocked => mIsUnlocked;

    public int LevelDataId => mLevelDataId;

    public void Initialize(int worldMapId, int levelDataId, int num, int starState, bool isUnlocked, bool isChallenged,
        UpgradeDataTableData? unlockedFoodUpgradeData, MonoBehaviour owner, Action<LevelSelectPanelItem, int>? clickResult)
    {
        mLevelDataId = levelDataId;
        mIsUnlocked = isUnlocked;
        SetActive(lockedGo, !isUnlocked);
        SetActive(unlockedGo, isUnlocked);
        SetActive(challengedGo, isChallenged);
        SetActive(bubbleGo, unlockedFoodUpgradeData != null);
        if (unlockedFoodUpgradeData != null && bubbleImage != null)
        {
            var sprite = LevelRoadArt.FoodIcon(worldMapId, unlockedFoodUpgradeData);
            bubbleImage.sprite = sprite;
            bubbleImage.enabled = sprite != null;
        }

        if (levelNameText != null)
        {
            levelNameText.text = num.ToString(CultureInfo.InvariantCulture);
        }

        SetActive(star1Go, starState > 0);
        SetActive(star2Go, starState > 1);
        SetActive(star3Go, starState > 2);
        mOnClickResult = clickResult;
        if (playBtn != null)
        {
            playBtn.onClick.RemoveListener(OnPlayBtnClicked);
            playBtn.onClick.AddListener(OnPlayBtnClicked);
        }

        if (contentCanvasGroup != null)
        {
            contentCanvasGroup.alpha = 0f;
            owner.StartCoroutine(FadeIn(contentCanvasGroup));
        }
    }

    private void OnPlayBtnClicked() => mOnClickResult?.Invoke(this, mLevelDataId);

    private static IEnumerator FadeIn(CanvasGroup group)
    {
        var ip = Interpolator.Create(kFadeInTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            if (!group.IsAlive())
            {
                yield break;
            }

            group.alpha = ip.T;
            yield return null;
        }
    }

    /// <summary>A short shake of the lock: the level cannot be played yet.</summary>
    public void PlayLockedShake()
    {
        if (lockedGo.IsAlive() && isActiveAndEnabled)
        {
            StartCoroutine(Shake(lockedGo!.transform));
        }
    }

    private static IEnumerator Shake(Transform t)
    {
        var start = t.localPosition;
        var ip = Interpolator.Create(0.3f, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            if (!t.IsAlive())
            {
                yield break;
            }

            t.localPosition = start + new Vector3(MathF.Sin(ip.T * MathF.PI * 6f) * 8f * (1f - ip.T), 0f, 0f);
            yield return null;
        }

        if (t.IsAlive())
        {
            t.localPosition = start;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive() && go!.activeSelf != active)
        {
            go.SetActive(active);
        }
    }
}
