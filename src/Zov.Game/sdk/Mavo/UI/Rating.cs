/*
 * Runs the star rating dialog from the first tap to a store review or a feedback mail.
 * MavoRatingController instantiates the template and hands UIRatingView a callback, by default its
 * own OnRatingFlow. A tapped star reports its Id to its UIRatingStars row, which stores the value,
 * tells the view and repaints its stars. The view then goes to the feedback page or the thanks
 * page, where Finish invokes the callback and turns its result into a note. The rows of both pages
 * feed one handler, so the view's current state decides what a star value leads to.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.Tweening;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Core;

namespace Mavo.UI;

/// <summary>One star of a rating row.</summary>
public sealed class UIRatingStarItem : MonoBehaviour
{
    public Button? _btnTrigger;
    public GameObject? _objectOn;
    public GameObject? _objectOff;
    /// <summary>
    /// Rank compared with the row's value: a star is lit when the value is at least its Id, so with
    /// Ids 1 to 5 a value of 3 lights stars 1, 2 and 3.
    /// </summary>
    public int Id;
    private bool _value;

    public event Action<int>? OnClickStar;

    /// <summary>
    /// Raised before the field changes: the argument is the new value, while a handler that reads
    /// Value still gets the old one.
    /// </summary>
    public event Action<bool>? OnValueChanged;

    public bool Value
    {
        get => _value;
        set => SetValue(value);
    }

    protected override void Awake()
    {
        _btnTrigger?.onClick.AddListener(OnClickTrigger);
        Init(true);
    }

    /// <summary>
    /// Switches the star off and, when asked, makes the trigger's graphic fully transparent; the
    /// trigger's object stays active.
    /// </summary>
    public void Init(bool autoHideTrigger)
    {
        SetValue(false);
        if (autoHideTrigger && _btnTrigger?.targetGraphic is Graphic graphic)
            graphic.color = new Color(1f, 1f, 1f, 0f);
    }

    private void SetValue(bool value)
    {
        // The event needs a real change, but the two objects are set on each call. That lets Init
        // bring them in step even though _value is already false.
        if (value != _value)
            OnValueChanged?.Invoke(value);
        _value = value;
        _objectOn?.SetActive(value);
        _objectOff?.SetActive(!value);
    }

    public void OnClickTrigger()
    {
        // The star flips itself before the row hears of the tap. Tapping lit star 3 turns it off,
        // then an enabled row sets its value to 3 and lights it again, since 3 >= 3.
        SetValue(!_value);
        OnClickStar?.Invoke(Id);
    }
}

/// <summary>A row of five stars.</summary>
public sealed class UIRatingStars : MonoBehaviour
{
    public HorizontalLayoutGroup? _layout;
    private readonly List<UIRatingStarItem> _stars = new();
    private int _value;
    private bool _isRtl;
    private bool _enabled = true;

    public event Action<int>? OnValueChanged;

    public int Value
    {
        get => _value;
        set => SetValue(value);
    }

    public bool IsRTL
    {
        get => _isRtl;
        set => SetIsRTL(value);
    }

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public IReadOnlyList<UIRatingStarItem> Stars => _stars;

    protected override void Awake()
    {
        _enabled = true;
        _stars.Clear();
        // The argument true takes in inactive stars as well. The Ids come with the components;
        // nothing here assigns them.
        _stars.AddRange(GetComponentsInChildren<UIRatingStarItem>(true));
        foreach (var star in _stars)
        {
            star.Value = false;
            star.OnClickStar += id => SetValue(id);
        }
    }

    private void SetValue(int value)
    {
        // While disabled, the row drops assignments from code as well as taps: the value stays and
        // no event is raised.
        if (!_enabled)
            return;
        _value = value;
        // Raised even when the value is unchanged, and before the stars are repainted. The view
        // relies on this order only for Value, which is already the new one.
        OnValueChanged?.Invoke(value);
        foreach (var star in _stars)
            star.Value = value >= star.Id;
    }

    private void SetIsRTL(bool value)
    {
        _isRtl = value;
        if (value && _layout != null)
            _layout.childAlignment = TextAnchor.MiddleRight;
        if (value)
        {
            // Moving each star to the front in list order reverses the row: 1, 2, 3, 4, 5 ends as
            // 5, 4, 3, 2, 1. The list itself keeps its order, so a repeat gives the same result.
            for (int i = 0; i < _stars.Count; i++)
                _stars[i].transform.SetAsFirstSibling();
        }
    }
}

/// <summary>The rating dialog: a rating page, a feedback page for one to four stars, a thanks page.</summary>
public sealed class UIRatingView : MonoBehaviour
{
    public const string EMOJI_CRY = "😢";
    public const string EMOJI_HAPPY = "😀";
    public const int RATING_STATE_ENTER = 1;
    public const int RATING_STATE_FEEDBACK = 2;
    public const int RATING_STATE_THANKS = 3;

    public RectTransform? root;
    public Button? btnClose;
    public CanvasGroup? nodeRating;
    public CanvasGroup? nodeLowStar;
    public CanvasGroup? nodeThanks;
    public UIRatingStars? uiStars1;
    public UIRatingStars? uiStars2;
    public Button? btnOk;
    public Text? txtLowstarTitle;
    public Text? txtLowstarInfo;
    public Button? btnSubmit;
    public InputField? inputMsg;
    public InputField? tmpInput;
    public Text? txtThanksNote;

    private int _curState;
    /// <summary>
    /// Last value reported by either row; this is what Submit passes on as the star count.
    /// </summary>
    private int _ratingValue;
    private Func<int, string, bool>? _ratingCallback;
    private bool _isRTL;
    private Vector3 startPos;
    private bool _opened;
    private bool _closing;

    public int State
    {
        get => _curState;
        set => SetState(value);
    }

    public int RatingValue => _ratingValue;

    public bool IsClosing => _closing;

    protected override void Awake()
    {
        if (uiStars1 != null)
            uiStars1.OnValueChanged += OnGetStarValue;
        if (uiStars2 != null)
            uiStars2.OnValueChanged += OnGetStarValue;
        btnClose?.onClick.AddListener(OnClickCloseEvent);
        btnOk?.onClick.AddListener(OnClickCloseEvent);
        btnSubmit?.onClick.AddListener(OnClickSubmitEvent);
        SetState(RATING_STATE_ENTER);
    }

    protected override void Update()
    {
        // The slide-in runs once, on the first update that finds a root. With a screen height of
        // 1080 and a resting Y of 0, the dialog starts at -540, rises to 30 and settles back at 0.
        if (_opened || root == null)
            return;
        _opened = true;
        startPos = root.localPosition;
        var y = startPos.Y;
        root.localPosition = new Vector3(startPos.X, y - Screen.height / 2f, startPos.Z);
        root.DOLocalMoveY(y + 30f, 0.25f).SetEase(Ease.OutSine).OnComplete(() => root.DOLocalMoveY(y, 0.25f));
    }

    /// <summary>The rating callback (stars, message) → whether a feedback mail went out; the address the mail goes to.</summary>
    public void InitWithData(Func<int, string, bool> callback, string supportEmail = "")
    {
        // Must be set before the player finishes: without a callback, Finish treats the feedback
        // as not sent.
        _ratingCallback = callback;
        _supportEmail = supportEmail;
        UpdateLayout();
    }

    private string _supportEmail = string.Empty;

    public void UpdateLayout()
    {
        _isRTL = MavoRatingController.IsRightToLeft();
        if (_isRTL)
        {
            if (btnClose != null)
            {
                var p = btnClose.transform.localPosition;
                // Mirrors the button by negating X, so this branch is meant to run once per
                // dialog; a second run would move the button back.
                btnClose.transform.localPosition = new Vector3(-p.X, p.Y, p.Z);
            }
            if (uiStars1 != null)
                uiStars1.IsRTL = true;
            if (uiStars2 != null)
                uiStars2.IsRTL = true;
            // Right-to-left text is typed into tmpInput, other text into inputMsg.
            // OnClickSubmitEvent picks the field by the same _isRTL flag, so the two choices must
            // stay in step.
            inputMsg?.gameObject.SetActive(false);
            tmpInput?.gameObject.SetActive(true);
            if (tmpInput?.textComponent != null)
                tmpInput.textComponent.alignment = TextAnchor.UpperRight;
        }
        else
        {
            inputMsg?.gameObject.SetActive(true);
            if (inputMsg?.textComponent != null)
                inputMsg.textComponent.alignment = TextAnchor.UpperLeft;
            tmpInput?.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Hides all three pages, then shows the one for the value; a value outside the three constants
    /// leaves them all hidden.
    /// </summary>
    private void SetState(int value)
    {
        Hide(nodeRating);
        Hide(nodeLowStar);
        Hide(nodeThanks);
        switch (value)
        {
            case RATING_STATE_THANKS:
                ShowNode(nodeThanks, false);
                break;
            case RATING_STATE_FEEDBACK:
                // _curState still holds the previous state here, which is why it is assigned last.
                // Entering from the rating page fades in; setting the feedback state again skips
                // the animation.
                ShowNode(nodeLowStar, _curState == RATING_STATE_FEEDBACK);
                break;
            case RATING_STATE_ENTER:
                ShowNode(nodeRating, true);
                break;
        }
        _curState = value;
    }

    private static void Hide(CanvasGroup? page) => page?.gameObject.SetActive(false);

    private void ShowNode(CanvasGroup? page, bool skipAnim)
    {
        if (page == null)
            return;
        page.gameObject.SetActive(true);
        // The page's own size becomes the dialog's size. It is read now but applied after a delay
        // of one frame's time, when the root may already be destroyed, hence the IsAlive checks.
        var size = ((RectTransform)page.transform).sizeDelta;
        if (skipAnim)
        {
            page.alpha = 1f;
            MavoSDK.Delay(Time.deltaTime, () => { if (root.IsAlive()) root!.sizeDelta = size; });
            return;
        }
        page.alpha = 0f;
        page.DOFade(1f, 0.5f);
        MavoSDK.Delay(Time.deltaTime, () => { if (root.IsAlive()) root!.DOSizeDelta(size, 0.25f); });
    }

    private void OnGetStarValue(int value)
    {
        _ratingValue = value;
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "<color=#8ff00>--- get star: {0} </color>", value));
        ChangeNextState(value);
    }

    private void ChangeNextState(int value)
    {
        if (_curState == RATING_STATE_ENTER)
        {
            if (value >= 5)
            {
                // Five stars stay on the rating page for half a second before the thanks page. The
                // dialog can be closed and destroyed in that time, so the callback checks before
                // touching it.
                MavoSDK.Delay(0.5f, () =>
                {
                    if (!this.IsAlive())
                        return;
                    SetState(RATING_STATE_THANKS);
                    Finish(5, string.Empty);
                });
                return;
            }
            SetState(RATING_STATE_FEEDBACK);
            UpdateFeedbackInfo();
            // Copies the rating to the second row, which raises OnGetStarValue again. The state
            // must already be feedback by then: the nested call just refreshes the texts instead
            // of entering this branch once more.
            if (uiStars2 != null)
                uiStars2.Value = value;
            return;
        }
        if (_curState == RATING_STATE_FEEDBACK)
            UpdateFeedbackInfo();
    }

    /// <summary>The feedback page's title: the low or high text with its face, the face first right-to-left.</summary>
    public static string FeedbackTitle(int rating, bool rtl)
    {
        // The split lies between 3 and 4: ratings 1 to 3 get the star3 text and the crying face, 4
        // gets the star4 text and the happy one.
        bool low = rating < 4;
        var title = i18N._(low ? "k_rating_star3_title" : "k_rating_star4_title");
        var face = low ? EMOJI_CRY : EMOJI_HAPPY;
        return rtl ? face + " " + title : title + " " + face;
    }

    private void UpdateFeedbackInfo()
    {
        bool low = _ratingValue < 4;
        if (txtLowstarTitle != null)
            txtLowstarTitle.text = FeedbackTitle(_ratingValue, _isRTL);
        if (txtLowstarInfo != null)
            txtLowstarInfo.text = i18N._(low ? "k_rating_star3_info" : "k_rating_star4_info");
        // Raising the rating to five on the feedback page ends it at once, without Submit, and any
        // typed message is left out.
        if (_ratingValue >= 5)
        {
            SetState(RATING_STATE_THANKS);
            Finish(5, string.Empty);
        }
    }

    public void OnClickSubmitEvent()
    {
        var message = (_isRTL ? tmpInput?.text : inputMsg?.text) ?? string.Empty;
        SetState(RATING_STATE_THANKS);
        Finish(_ratingValue, message);
    }

    /// <summary>
    /// Expects the thanks page to be showing. The callback runs first because the note depends on
    /// whether it reports a mail as sent.
    /// </summary>
    private void Finish(int stars, string message)
    {
        bool sent = _ratingCallback?.Invoke(stars, message) ?? false;
        var note = ThanksNote(stars, sent, MavoSDK.StoreUrl, _supportEmail);
        if (txtThanksNote != null)
        {
            txtThanksNote.gameObject.SetActive(note != null);
            txtThanksNote.text = note ?? string.Empty;
        }
    }

    /// <summary>
    /// The thanks page's note: what could not be done, or null. With no store page (or only a
    /// placeholder) five stars say so; fewer stars say when no feedback address is set up.
    /// </summary>
    public static string? ThanksNote(int stars, bool sent, string storeUrl, string supportEmail)
    {
        // For five stars the sent flag plays no part. For three stars, a configured address with
        // sent false gives the "not sent" note.
        if (stars >= 5)
            return MavoSettings.IsConfigured(storeUrl) ? null : i18N._("The store page is not set up in this version.");
        if (sent)
            return null;
        return MavoSettings.IsConfigured(supportEmail) ? i18N._("Your feedback was not sent.") : i18N._("Feedback mail is not set up in this version.");
    }

    public void OnClickCloseEvent()
    {
        // The flag keeps a second tap, on either closing button, from starting another slide; the
        // object is destroyed when the 0.3 second slide completes.
        if (_closing || root == null)
            return;
        _closing = true;
        var y = root.localPosition.Y;
        root.DOLocalMoveY(y - Screen.height / 2f, 0.3f).SetEase(Ease.InSine).OnComplete(Close);
    }

    private void Close()
    {
        if (this.IsAlive())
            Destroy(gameObject);
    }
}

/// <summary>Opens the rating dialog and decides what a rating leads to.</summary>
public sealed class MavoRatingController
{
    public const string kTemplatePath = "ui/mavo_rating";

    private UIRatingView? _view;
    private string _supportEmail = string.Empty;
    private bool _showImmediately;
    private string _mailTitle = string.Empty;
    private string _mailBody = string.Empty;

    /// <summary>The current language reads right to left (none of the game's three does).</summary>
    public static Func<bool> IsRightToLeft { get; set; } = () => false;

    public UIRatingView? View => _view;

    public string MailTitle => _mailTitle;

    public string MailBody => _mailBody;

    public UIRatingView? ShowWithData(Transform? root, Func<int, string, bool>? onFeedback, bool showRatingImmediately, string supportEmail,
        string mailTitle, string mailBody)
    {
        // Replaces the mail texts of the previous showing, including a title or body that
        // OnRatingFlow filled in.
        _supportEmail = supportEmail ?? string.Empty;
        _mailTitle = mailTitle ?? string.Empty;
        _mailBody = mailBody ?? string.Empty;
        _showImmediately = showRatingImmediately;
        if (root == null)
        {
            MavoSDK.LogE("UI Root is null, please find a canvas as root");
            return null;
        }
        var template = Resources.Load<GameObject>(kTemplatePath);
        if (template == null)
        {
            MavoSDK.LogE("rating dialog template " + kTemplatePath + " is missing");
            return null;
        }
        var instance = EngineObject.Instantiate(template, root);
        instance.name = "mavo_rating";
        PoEditSyncer.Replace(instance.transform, 0);
        _view = instance.GetComponent<UIRatingView>();
        // A caller's callback replaces OnRatingFlow entirely, so the caller then handles both the
        // store review and the mail.
        _view?.InitWithData(onFeedback ?? OnRatingFlow, _supportEmail);
        return _view;
    }

    /// <summary>Five stars ask for the store review; fewer with a message mail it. True when a mail went out.</summary>
    public bool OnRatingFlow(int stars, string message)
    {
        // The player's words stay out of the log: only their length is noted.
        MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "OnRatingFlow: stars={0}, message={1} characters", stars, message?.Length ?? 0));
        // Five stars return true whether or not a review was opened; ThanksNote ignores the result
        // for them.
        if (stars >= 5)
        {
            if (!MavoSettings.IsConfigured(MavoSDK.StoreUrl))
            {
                MavoSDK.LogI("No store page is set up: nothing to open");
                return true;
            }
            if (_showImmediately)
            {
                MavoSDK.ShowRating();
                MavoSDK.LogI("ShowRating");
            }
            return true;
        }
        // Without a message or a configured address no mail is tried, and false lets the thanks
        // page say so.
        if (string.IsNullOrEmpty(message) || !MavoSettings.IsConfigured(_supportEmail))
            return false;
        if (string.IsNullOrEmpty(_mailTitle))
            _mailTitle = "Game Feedback";
        if (string.IsNullOrEmpty(_mailBody))
            _mailBody = BuildBody(message, stars);
        bool sent = MavoSDK.SetEmailFeedback(_supportEmail, _mailTitle, _mailBody);
        MavoSDK.LogI("Send email to:" + _supportEmail + ", title=" + _mailTitle);
        return sent;
    }

    public static string BuildBody(string message, int stars) =>
        message + "\n\n\n\n________\n\nPlease Do Not Modify This\n\nStars: " + stars.ToString(CultureInfo.InvariantCulture)
        + "\n\nModel: " + MavoRating.DeviceModel + "\n\nOS: " + Environment.OSVersion + "\n\n________";
}
