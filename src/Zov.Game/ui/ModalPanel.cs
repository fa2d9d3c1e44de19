/*
 * Shows a dialog whose opener fills it through the chainable Initialize, SetCallbacks and SetMode.
 * Awake connects the buttons and starts the opening animation; clicks then pass through the
 * private handlers to the two events. No click closes the dialog by itself: the callback has to
 * call Exit, which plays the closing animation and then destroys the object. Both animations share
 * AnimateCoroutine, and its mIsAnim flag is what blocks clicks and Exit while one runs.
 */
using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>
/// The confirm dialog: a title, a message and two buttons that call back the opener. It pops in and
/// out in 0.1 s and ignores clicks meanwhile; the opener's callbacks close it with <see cref="Exit"/>.
/// </summary>
[UiGroup(3)]
public class ModalPanel : PanelBase
{
    public const float kAnimTime = 0.1f;

    public Button? confirmBtn;
    public Button? cancelBtn;
    public Text? titleText;
    public Text? contentText;
    public Text? confirmBtnNameText;
    public Text? cancelBtnNameText;
    /// <summary>
    /// The markers are invisible nodes that only lend their pose to the buttons; SetMode picks the
    /// pair.
    /// </summary>
    public Transform? mode1ConfirmBtnDummyPoint;
    public Transform? mode1CancelBtnDummyPoint;
    public Transform? mode2ConfirmBtnDummyPoint;
    public Transform? mode2CancelBtnDummyPoint;
    private bool mIsAnim;

    public event Action? OnConfirmBtnClick;

    public event Action? OnCancelBtnClick;

    public bool IsAnimating => mIsAnim;

    protected override void Awake()
    {
        base.Awake();
        confirmBtn?.onClick.AddListener(OnConfirmBtnClicked);
        cancelBtn?.onClick.AddListener(OnCancelBtnClicked);
        StartCoroutine(ShowCoroutine());
    }

    protected override void OnDestroy()
    {
        // Method groups of the same instance compare equal, so these removals match the listeners
        // added in Awake.
        base.OnDestroy();
        confirmBtn?.onClick.RemoveListener(OnConfirmBtnClicked);
        cancelBtn?.onClick.RemoveListener(OnCancelBtnClicked);
    }

    public ModalPanel Initialize(string title, string content, string? confirmBtnName = null, string? cancelBtnName = null)
    {
        if (titleText != null)
        {
            titleText.text = title;
        }

        if (contentText != null)
        {
            contentText.text = content;
        }

        // A null name keeps the template's caption, while an empty string is not null and replaces
        // it.
        if (confirmBtnName != null && confirmBtnNameText != null)
        {
            confirmBtnNameText.text = confirmBtnName;
        }

        if (cancelBtnName != null && cancelBtnNameText != null)
        {
            cancelBtnNameText.text = cancelBtnName;
        }

        return this;
    }

    public ModalPanel SetCallbacks(Action? confirmBtnClicked, Action? onCancelBtnClicked)
    {
        // Plain assignment replaces the whole handler list, including handlers added earlier with
        // +=; null leaves the button without effect.
        OnConfirmBtnClick = confirmBtnClicked;
        OnCancelBtnClick = onCancelBtnClicked;
        return this;
    }

    /// <summary>Mode 1 lays the buttons out for a choice, mode 2 for a notice; other modes keep the template layout.</summary>
    public ModalPanel SetMode(int mode)
    {
        switch (mode)
        {
            case 1:
                Pose(confirmBtn, mode1ConfirmBtnDummyPoint);
                Pose(cancelBtn, mode1CancelBtnDummyPoint);
                break;
            case 2:
                Pose(confirmBtn, mode2ConfirmBtnDummyPoint);
                Pose(cancelBtn, mode2CancelBtnDummyPoint);
                break;
        }

        return this;
    }

    /// <summary>
    /// Copies the pose but not the size. Button and marker share the card as parent, so the result
    /// is right even while the opening animation scales the body.
    /// </summary>
    private static void Pose(Button? button, Transform? marker)
    {
        if (button == null || marker == null)
        {
            return;
        }

        var t = button.transform;
        t.position = marker.position;
        t.rotation = marker.rotation;
        t.localScale = marker.localScale;
    }

    /// <summary>Starts the closing animation; false, doing nothing, while the dialog opens or closes.</summary>
    public bool Exit()
    {
        if (mIsAnim)
        {
            return false;
        }

        // The object outlives this call by about kAnimTime, since it is destroyed only after the
        // animation.
        StartCoroutine(HideCoroutine());
        return true;
    }

    private void OnConfirmBtnClicked()
    {
        // A click during an animation is dropped, not queued, so a callback cannot run again while
        // the dialog is closing.
        if (!mIsAnim)
        {
            OnConfirmBtnClick?.Invoke();
        }
    }

    private void OnCancelBtnClicked()
    {
        if (!mIsAnim)
        {
            OnCancelBtnClick?.Invoke();
        }
    }

    private void Apply(float scale, float alpha)
    {
        if (rootCanvasGroup == null)
        {
            return;
        }

        // The group sits on the body, not on the root, so the backdrop beside it neither scales
        // nor fades.
        rootCanvasGroup.transform.localScale = new Vector3(scale, scale, scale);
        rootCanvasGroup.alpha = alpha;
    }

    private IEnumerator ShowCoroutine() => AnimateCoroutine(0.3f, 1f, 0f, 1f);

    private IEnumerator HideCoroutine()
    {
        // Waits for the nested animation to finish; destroying earlier would cut it off.
        yield return AnimateCoroutine(1f, 0f, 1f, 0f);
        Destroy(gameObject);
    }

    private IEnumerator AnimateCoroutine(float fromScale, float toScale, float fromAlpha, float toAlpha)
    {
        mIsAnim = true;
        var ip = Interpolator.Create(kAnimTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            // Clamped so that easing cannot push scale or alpha past the end values. While
            // opening, e = 0.5 gives scale 0.3 + 0.7 * 0.5 = 0.65 and alpha 0.5.
            var e = Math.Clamp(ip.TeaseInOut, 0f, 1f);
            Apply(Mathf.Lerp(fromScale, toScale, e), Mathf.Lerp(fromAlpha, toAlpha, e));
            yield return null;
        }

        mIsAnim = false;
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(ModalPanel));
        UiBuilder.Backdrop(root.transform, UiBuilder.kBackdrop);
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);
        var size = new Vector2(600f, 500f);
        var card = UiBuilder.Card("Card", body, Vector2.Zero, size, UiBuilder.kPaper);
        var header = UiBuilder.Node("Header", card, new Vector2(0f, 196f), new Vector2(560f, 88f));
        UiBuilder.Image(header, UiArt.Panel, UiBuilder.kAccent);
        var title = UiBuilder.Label("Title", header, Vector2.Zero, new Vector2(520f, 80f), "", 42, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        var content = UiBuilder.Label("Content", card, new Vector2(0f, 30f), new Vector2(500f, 220f), "", 32, UiBuilder.kInk);
        // At x 135 and 230 wide this button spans 20 to 250, and its mirror image spans -250 to
        // -20, leaving a gap of 40 between them.
        var confirm = UiBuilder.Button("ConfirmBtn", card, new Vector2(135f, -165f), new Vector2(230f, 92f), UiBuilder.kGreen, "_(\"OK\")", out var confirmCaption);
        var cancel = UiBuilder.Button("CancelBtn", card, new Vector2(-135f, -165f), new Vector2(230f, 92f), UiBuilder.kGrey, "_(\"Cancel\")", out var cancelCaption);
        // The mode 1 markers repeat the buttons' template positions, so SetMode(1) undoes an
        // earlier SetMode(2).
        var m1c = UiBuilder.Node("Mode1ConfirmPoint", card, new Vector2(135f, -165f), Vector2.One);
        var m1x = UiBuilder.Node("Mode1CancelPoint", card, new Vector2(-135f, -165f), Vector2.One);
        var m2c = UiBuilder.Node("Mode2ConfirmPoint", card, new Vector2(0f, -165f), Vector2.One);
        // Mode 2 centres the confirm button and parks the cancel button 4000 units down, far
        // outside the 500-high card; the button stays active.
        var m2x = UiBuilder.Node("Mode2CancelPoint", card, new Vector2(0f, -4000f), Vector2.One);
        var panel = root.AddComponent<ModalPanel>();
        KitBuilder.OpenSound(root);
        // Must be the body's group, because Apply scales the transform this group belongs to.
        panel.rootCanvasGroup = group;
        panel.confirmBtn = confirm;
        panel.cancelBtn = cancel;
        panel.titleText = title;
        panel.contentText = content;
        panel.confirmBtnNameText = confirmCaption;
        panel.cancelBtnNameText = cancelCaption;
        panel.mode1ConfirmBtnDummyPoint = m1c;
        panel.mode1CancelBtnDummyPoint = m1x;
        panel.mode2ConfirmBtnDummyPoint = m2c;
        panel.mode2CancelBtnDummyPoint = m2x;
        return root;
    }
}
