using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// One restaurant on the world map: its for-sale state while locked, or its star progress and play
/// button while unlocked. Both buttons run an entry flow (<see cref="WorldMapEntryFlow"/>).
/// </summary>
public class MainMenuEntryBtn : MonoBehaviour
{
    public int worldMapId;
    public GameObject? hudWaitSellStateGo;
    public GameObject? hudNormalStateGo;
    public GameObject? hudStarGo;
    public Button? waitSellBtn;
    public Button? playBtn;
    public Text? starProgressText;

    private bool mSubscribed;

    /// <summary>The flows' access to the game; tests replace it.</summary>
    public static Func<IWorldMapEntryHost> HostFactory { get; set; } = () => new GameWorldMapEntryHost();

    /// <summary>The flow started last (tests read it).</summary>
    public WorldMapEntryFlow? LastFlow { get; private set; }

    protected override void Awake()
    {
        waitSellBtn?.onClick.AddListener(OnWaitSellBtnClicked);
        playBtn?.onClick.AddListener(OnPlayBtnClickedHandler);
        PoEditSyncer.Replace(transform, 0);
    }

    protected override void OnEnable()
    {
        if (!mSubscribed && MessageManager.Instance is { } bus)
        {
            bus.Subscribe(MessageConstant.kMainMenuEntryBtnRefresh, OnRefreshMessage);
            bus.Subscribe(MessageConstant.kLanguageChange, OnLanguageChange);
            mSubscribed = true;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        waitSellBtn?.onClick.RemoveListener(OnWaitSellBtnClicked);
        playBtn?.onClick.RemoveListener(OnPlayBtnClickedHandler);
        PoEditSyncer.DisposeCacheDict(transform);
        if (mSubscribed && MessageManager.Instance is { } bus)
        {
            bus.Unsubscribe(MessageConstant.kMainMenuEntryBtnRefresh, OnRefreshMessage);
            bus.Unsubscribe(MessageConstant.kLanguageChange, OnLanguageChange);
        }

        mSubscribed = false;
    }

    private void OnRefreshMessage(object?[]? _) => Refresh();

    private void OnLanguageChange(object?[]? _)
    {
        PoEditSyncer.Replace(transform, 0);
        Refresh();
    }

    /// <summary>The saved stars of a restaurant and its table's total, as "{0}/{1}".</summary>
    public static string StarProgress(int worldMapId)
    {
        var stars = 0;
        var storage = GameStorage.Instance;
        if (storage != null)
        {
            foreach (var data in storage.worldMapDataStates.Value)
            {
                if (data.worldMapId == worldMapId)
                {
                    stars = data.starCount;
                    break;
                }
            }
        }

        var total = WorldMapTable.Get(worldMapId)?.totalStars ?? 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, total);
    }

    public static bool IsUnlocked(int worldMapId) =>
        GameStorage.Instance is { } storage && storage.worldMapUnlockedStates.Value.Contains(worldMapId);

    /// <summary>Redraws the button from the save; nothing while no restaurant is set.</summary>
    public virtual void Refresh()
    {
        if (worldMapId == 0)
            return;
        var unlocked = IsUnlocked(worldMapId);
        hudWaitSellStateGo?.SetActive(!unlocked);
        hudNormalStateGo?.SetActive(unlocked);
        hudStarGo?.SetActive(unlocked);
        if (playBtn != null)
            playBtn.interactable = unlocked;
        if (starProgressText != null)
            starProgressText.text = StarProgress(worldMapId);
    }

    public void OnWaitSellBtnClicked()
    {
        if (worldMapId == 0)
            return;
        var flow = new WorldMapEntryFlow(HostFactory(), worldMapId);
        if (flow.StartForSale())
            LastFlow = flow;
    }

    private void OnPlayBtnClickedHandler() => OnPlayBtnClicked();

    public virtual void OnPlayBtnClicked()
    {
        if (worldMapId == 0 || !IsUnlocked(worldMapId))
            return;
        var flow = new WorldMapEntryFlow(HostFactory(), worldMapId);
        if (flow.StartPlay())
            LastFlow = flow;
    }
}

/// <summary>A restaurant still to come: its button only answers "Stay tuned", and it stays upright whatever the map does.</summary>
public sealed class FakeEntryBtn : MonoBehaviour
{
    public Button? btn;

    protected override void Awake() => btn?.onClick.AddListener(OnClicked);

    protected override void OnDestroy() => btn?.onClick.RemoveListener(OnClicked);

    public void OnClicked()
    {
        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        if (dialog == null)
            return;
        dialog.Initialize(i18N._("Tip"), i18N._("Stay tuned")).SetCallbacks(() => dialog.Exit(), () => dialog.Exit());
    }

    protected override void Update()
    {
        var parent = btn != null ? btn.transform.parent : null;
        if (parent != null)
            parent.rotation = Quaternion.Identity;
    }
}

/// <summary>Places its object relative to the screen once the map has been laid out: centred, at a height share of the canvas.</summary>
public sealed class GoNextRelocate : MonoBehaviour
{
    public Canvas? rootCanvas;
    public float heightScale = 1f;

    protected override void Start() => CoroutineHelper.YieldInvoke(this, Exec);

    public void Exec()
    {
        if (rootCanvas == null || transform.parent == null)
            return;
        var canvasRect = (RectTransform)rootCanvas.transform;
        var size = canvasRect.rect.size;
        var corner = canvasRect.TransformPoint(new Vector3(canvasRect.rect.xMin, canvasRect.rect.yMin, 0f));
        var origin = transform.parent.InverseTransformPoint(corner);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(origin.X + size.X / 2f, origin.Y + size.Y * heightScale, p.Z);
    }
}
