using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>An item of the older guide overlay that shows a content text.</summary>
public interface IGuideItem
{
    void RefreshContent(string content, int index, int hashCode);
}

/// <summary>A content piece of a guide item, initialised with it.</summary>
public abstract class AbstractGuideContent : MonoBehaviour
{
    public abstract void OnInit(int index, int hashCode);
}

/// <summary>A guide item with a caption; tutorial actions set its text.</summary>
public class GenericGuideItem : MonoBehaviour, IGuideItem
{
    public Text? text;
    public AbstractGuideContent?[] guideContents = Array.Empty<AbstractGuideContent?>();

    /// <summary>The language key of the text shown (the text itself when it was not a key).</summary>
    public string TextKey { get; private set; } = "";

    public void RefreshContent(string content, int index, int hashCode)
    {
        Show(content);
        foreach (var piece in guideContents)
            if (piece != null)
                piece.OnInit(index, hashCode);
    }

    public void SetTransform(Vector3 position, Quaternion rotation)
    {
        transform.position = position;
        transform.rotation = rotation;
    }

    /// <summary>Shows the text: markup such as _("key") becomes its translation, other text stays as written.</summary>
    public void SetText(string textKey) => Show(textKey ?? "");

    private void Show(string content)
    {
        TextKey = PoEditSyncer.IsMarkup(content) ? PoEditSyncer.MarkupKey(content) : content;
        if (text == null)
            return;
        text.text = PoEditSyncer.ToTrans(content);
        // A bubble grows to its text, then stands clear of what the step is about again.
        if (GetComponent<GuideBubbleLayout>() is { } layout)
        {
            layout.Fit(text);
            if (GetComponentInParent<TutorialUI>() is { } ui && ui == TutorialUI.CurrentTutorialUI)
                GuideBubbleClearance.KeepClearOf(ui, null);
        }
    }
}

/// <summary>
/// The animated guide items: when made they play their sound; every frame in which their
/// animator's "Appear" state has played to its end, or it stands in an "End" state, they raise
/// the matching tutorial event.
/// </summary>
internal static class AnimatedGuideItem
{
    public const string kSound = SoundNames.kGuide;

    public static void PlaySound() => AudioManager.Instance?.PlaySfx(kSound);

    public static void Raise(Animator? animator)
    {
        if (animator == null || !animator.isActiveAndEnabled)
            return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.IsTag("Appear") && state.normalizedTime >= 1f)
            WaitCallEnd.Raise(CallEndType.GetItemAnimatorAppear);
        if (state.IsTag("End"))
            WaitCallEnd.Raise(CallEndType.GetItemAnimatorEnd);
    }
}

public class ExtraCustomerGuideItem : GenericGuideItem
{
    public Animator? animator;

    protected override void Awake() => AnimatedGuideItem.PlaySound();

    protected override void Update() => AnimatedGuideItem.Raise(animator);
}

public class MagicPotGuideItem : GenericGuideItem
{
    public Animator? animator;

    protected override void Awake() => AnimatedGuideItem.PlaySound();

    protected override void Update() => AnimatedGuideItem.Raise(animator);
}

public class TempMachineGuideItem : MonoBehaviour
{
    public Animator? animator;

    protected override void Awake() => AnimatedGuideItem.PlaySound();

    protected override void Update() => AnimatedGuideItem.Raise(animator);
}

/// <summary>An arrow of the older guides: it only waits 2 s of the setting-menu clock when it starts.</summary>
public class GuideModeArrowLogic : MonoBehaviour
{
    protected override void Start() => StartCoroutine(CoroutineHelper.WaitForSecondsCoroutine(2f, EZovTimeType.P2MenuSetting, false));
}

/// <summary>An arrow that moves over the first burned product in the kitchen each time it is enabled.</summary>
public class GuideModeOvercookArrowLogic : MonoBehaviour
{
    public Vector2 offset;

    protected override void OnEnable()
    {
        var mechanism = GameMechanism.Instance;
        if (mechanism?.CookingLogic == null)
            return;
        GameplayZovItem? burned = null;
        foreach (var item in mechanism.CookingLogic.zovItemList)
        {
            if (item.IsAlive() && MakeDataTable.Get(item.makeDataId)?.subType == 2)
            {
                burned = item;
                break;
            }
        }
        if (burned == null || transform.parent is not RectTransform parent)
            return;
        var camera = ZovCamera.Instance?.target;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, burned.transform.position);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, UiManager.Instance?.uiCamera, out var local))
            return;
        transform.localPosition = new Vector3(local.X + offset.X, local.Y + offset.Y, 0f);
    }
}

/// <summary>The full-screen button of the older guide overlay; it passes the click through unless its obstacle is shown.</summary>
public class GuidePanelFullscreenClickBtn : MonoBehaviour, IPointerClickHandler
{
    public event Action? OnClick;

    public GameObject? fullscreenObstacleGo;

    private readonly List<RaycastResult> mHits = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (fullscreenObstacleGo != null && !fullscreenObstacleGo.activeSelf)
        {
            EventSystem.current?.RaycastAll(eventData, mHits);
            foreach (var hit in mHits)
            {
                if (hit.gameObject == null || hit.gameObject == gameObject)
                    continue;
                foreach (var handler in hit.gameObject.GetComponents<IPointerClickHandler>())
                    handler.OnPointerClick(eventData);
            }
        }
        OnClick?.Invoke();
    }
}

/// <summary>The older guide overlay: no code opens or feeds it; its handlers can be bound to its buttons.</summary>
public class GuidePanel : MonoBehaviour
{
    public GuidePanelFullscreenClickBtn? fullscreenClickBtn;
    public Transform? bind1GuideItemParent;
    public Transform? bind2GuideItemParent;
    public Transform? bind3GuideItemParent;
    public GameObject? fullscreenObstacleGo;
    public Button? skipBtn;

#pragma warning disable CS0169, CS0649 // the item slots of the overlay; nothing fills them
    private IGuideItem? mBind1GuideItem;
    private IGuideItem? mBind2GuideItem;
    private IGuideItem? mBind3GuideItem;
    private GameObject? mBind1GuideItemGo;
    private GameObject? mBind2GuideItemGo;
    private GameObject? mBind3GuideItemGo;
    private int mUserData;
    private Action<int>? mOnNext;
#pragma warning restore CS0169, CS0649
    private Action? mOnClickSkipBtn;
    private Coroutine? mFollow;

    public void Show()
    {
    }

    public void Refresh()
    {
    }

    public void Fade()
    {
    }

    public void ConfigSkip(bool showSkipBtn, Action? onClickSkipBtn)
    {
        mOnClickSkipBtn = onClickSkipBtn;
        if (skipBtn != null)
            skipBtn.gameObject.SetActive(showSkipBtn);
    }

    public void Next() => mOnNext?.Invoke(mUserData);

    public void OnFullscreenBtnClicked() => mOnNext?.Invoke(mUserData);

    public void OnSkipBtnClicked() => mOnClickSkipBtn?.Invoke();

    public void OnLanguageChangeMessage(object[] args) => PoEditSyncer.Replace(transform, 0);

    /// <summary>Places a guide item's parent at a 3D object (once) or makes it follow a UI object.</summary>
    public void BindObject(Transform guideItemParent, bool isBind3dObj, Transform bindObj, Vector3 offset)
    {
        guideItemParent.localPosition = Vector3.Zero;
        if (isBind3dObj && ZovCamera.Instance != null && guideItemParent.parent is RectTransform area)
        {
            var screen = RectTransformUtility.WorldToScreenPoint(ZovCamera.Instance.target, bindObj.position);
            RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, UiManager.Instance?.uiCamera, out var local);
            guideItemParent.localPosition = new Vector3(local.X, local.Y, 0f) + offset;
            return;
        }
        if (mFollow != null)
            StopCoroutine(mFollow);
        mFollow = StartCoroutine(Follow(guideItemParent, bindObj));
    }

    private static IEnumerator Follow(Transform follower, Transform bindObj)
    {
        while (bindObj.IsAlive() && follower.IsAlive())
        {
            follower.position = bindObj.position;
            follower.rotation = bindObj.rotation;
            yield return null;
        }
    }
}

/// <summary>
/// The shared full-screen spotlight of the older guides: one instance writes up to three hole
/// vectors for the items registered with it. Nothing in the running game initialises it.
/// </summary>
public class FullScreenSubUiComponent : AbstractGuideContent
{
    private static readonly Vector4 kNoHole = new(-999f, -999f, 0.07f, 90f);

    public static int sInstanceStepHashCode;
    public static FullScreenSubUiComponent? sInstance;

    public Transform?[] mItems = new Transform?[3];
    public GameObject? lifecycleGo;
    public Image? image;
    public Transform? registerTransform;

    public static FullScreenSubUiComponent? Instance => sInstance.IsAlive() ? sInstance : null;

    public void Set(Component item, int index) => mItems[index] = item.transform;

    public void Unset(int index) => mItems[index] = null;

    public override void OnInit(int index, int hashCode)
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer, "this:" + this + " go.name: " + gameObject.name);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer, string.Format(CultureInfo.InvariantCulture,
            "Guide OnInit: index:{0}, hashCode:{1}, mInstanceStepHashCode:{2}", index, hashCode, sInstanceStepHashCode));
        if (hashCode != sInstanceStepHashCode)
            sInstance = null;
        if (Instance == null)
        {
            sInstance = this;
            sInstanceStepHashCode = hashCode;
            var canvas = GetComponentInParent<Canvas>();
            if (canvas != null && transform is RectTransform rt && canvas.transform is RectTransform canvasRect)
            {
                rt.SetParent(canvasRect, false);
                rt.localScale = Vector3.One;
                rt.anchoredPosition = Vector2.Zero;
                rt.anchorMin = Vector2.Zero;
                rt.anchorMax = Vector2.One;
                rt.sizeDelta = canvasRect.rect.size;
            }
            if (image?.material != null)
                image.material = new Material(image.material);
            mItems = new Transform?[3];
        }
        if (registerTransform != null && Instance != null)
            Instance.mItems[index] = registerTransform;
        if (Instance != this)
            Destroy(gameObject);
    }

    protected override void Update()
    {
        if (lifecycleGo == null)
        {
            Destroy(gameObject);
            return;
        }
        if (Instance != this || image?.material == null)
            return;
        var material = image.material;
        for (var i = 0; i < 3; i++)
            material.SetVector("_Sphere" + i, kNoHole);
        var root = UiManager.Instance?.rootCanvas?.transform as RectTransform;
        if (root == null)
            return;
        var size = root.rect.size;
        for (var i = 0; i < 3; i++)
        {
            var item = mItems[i];
            if (item == null || !item.IsAlive())
                continue;
            var screen = RectTransformUtility.WorldToScreenPoint(UiManager.Instance?.uiCamera, item.position);
            RectTransformUtility.ScreenPointToLocalPointInRectangle(root, screen, UiManager.Instance?.uiCamera, out var local);
            material.SetVector("_Sphere" + i, new Vector4(local.X / size.X + 0.5f, local.Y / size.Y + 0.5f, 0.07f, 90f));
        }
    }
}
