/*
 * Keeps a string and a caret index and turns key input into edits of both. A click or submit calls
 * ActivateInputField, which sets mFocused; while that holds, OnUpdateSelected feeds typed
 * characters to Append and handles the editing keys. Edits and assignments meet in SetText, which
 * filters, limits, stores, redraws and then notifies. UpdateLabel copies the text to the text
 * component and ends in UpdateCaret, which places the caret image, while Update only blinks it.
 * Code that moves the caret along with an edit changes mCaret before SetText, because the redraw
 * inside SetText reads it.
 */
using System.Numerics;
using System.Text;

namespace Zov.Engine.UI;

/// <summary>
/// A one-line text entry: click to focus, type, Backspace and Delete, Left/Right/Home/End to move
/// the caret, Return to submit. The caret is drawn as a thin blinking bar after the text.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Password = 7 }
    public class OnChangeEvent : UIEvent<string> { }
    public class SubmitEvent : UIEvent<string> { }

    string mText = "";
    /// <summary>
    /// Index of the gap the caret stands in, from 0 before the first character to mText.Length
    /// after the last.
    /// </summary>
    int mCaret;
    bool mFocused;
    float mBlink;
    Text? mTextComponent;
    Graphic? mPlaceholder;
    Image? mCaretImage;
    OnChangeEvent mOnValueChanged = new();
    SubmitEvent mOnEndEdit = new();
    SubmitEvent mOnSubmit = new();

    public Text? textComponent { get => mTextComponent; set { mTextComponent = value; UpdateLabel(); } }
    public Graphic? placeholder { get => mPlaceholder; set { mPlaceholder = value; UpdateLabel(); } }
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    public float caretBlinkRate { get; set; } = 0.85f;
    public int caretWidth { get; set; } = 2;
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public bool readOnly { get; set; }

    public OnChangeEvent onValueChanged { get => mOnValueChanged; set => mOnValueChanged = value ?? new OnChangeEvent(); }
    public SubmitEvent onEndEdit { get => mOnEndEdit; set => mOnEndEdit = value ?? new SubmitEvent(); }
    public SubmitEvent onSubmit { get => mOnSubmit; set => mOnSubmit = value ?? new SubmitEvent(); }

    public bool isFocused => mFocused;

    public int caretPosition
    {
        get => mCaret;
        set { mCaret = Math.Clamp(value, 0, mText.Length); mBlink = 0; UpdateCaret(); }
    }

    public string text
    {
        get => mText;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Takes the events that CloneFor yields for this map, and forgets the caret image so that a
    /// clone does not move its source's caret; UpdateCaret makes a new one at the next focus.
    /// </summary>
    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        mOnValueChanged = (OnChangeEvent)mOnValueChanged.CloneFor(map);
        mOnEndEdit = (SubmitEvent)mOnEndEdit.CloneFor(map);
        mOnSubmit = (SubmitEvent)mOnSubmit.CloneFor(map);
        mCaretImage = null;
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        // Filtering comes before the cut, so dropped characters don't use up the limit: with
        // IntegerNumber and a limit of 3, "a1b2c3d" is stored as "123".
        value = Filter(value);
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Text that ends up the same raises no event, for instance "12x" assigned to an
        // IntegerNumber field that holds "12".
        if (mText == value) return;
        mText = value;
        mCaret = Math.Clamp(mCaret, 0, mText.Length);
        UpdateLabel();
        if (notify) mOnValueChanged.Invoke(mText);
    }

    string Filter(string s)
    {
        if (contentType is ContentType.Standard or ContentType.Password) return s.Replace("\n", "").Replace("\r", "");
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            // The result built so far decides on signs and points: "1.2.3" becomes "1.23" as a
            // decimal, and "5-2" becomes "52" because a minus is taken only while sb is empty.
            bool ok = contentType switch
            {
                ContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && sb.Length == 0),
                ContentType.DecimalNumber => char.IsDigit(c) || (c == '-' && sb.Length == 0) || (c == '.' && !sb.ToString().Contains('.')),
                ContentType.Alphanumeric => char.IsLetterOrDigit(c),
                _ => true,
            };
            if (ok) sb.Append(c);
        }
        return sb.ToString();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Ends the edit first, so disabling a focused field still raises onEndEdit with its text.
        if (mFocused) DeactivateInputField();
        base.OnDisable();
    }

    void UpdateLabel()
    {
        if (mTextComponent != null)
            mTextComponent.text = contentType == ContentType.Password ? new string('*', mText.Length) : mText;
        if (mPlaceholder != null) mPlaceholder.enabled = mText.Length == 0;
        UpdateCaret();
    }

    public void ActivateInputField()
    {
        if (readOnly || !IsInteractable()) return;
        mFocused = true;
        mCaret = mText.Length;
        mBlink = 0;
        if (EventSystem.current is { } es && !ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(gameObject);
        UpdateCaret();
    }

    public void DeactivateInputField()
    {
        if (!mFocused) return;
        // Cleared before the event, so a nested call, from a listener or from OnDeselect, returns
        // at the guard and one focus raises onEndEdit once.
        mFocused = false;
        UpdateCaret();
        mOnEndEdit.Invoke(mText);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!mFocused) ActivateInputField();
    }

    /// <summary>Types text at the caret as if entered on the keyboard.</summary>
    public void Append(string input)
    {
        if (readOnly) return;
        foreach (char c in input)
        {
            if (c == '\b')
            {
                // In "abcd" with the caret at 2, this removes the b and leaves the caret at 1,
                // before the c.
                if (mCaret > 0) { var t = mText.Remove(mCaret - 1, 1); mCaret--; SetText(t, true); }
                continue;
            }
            if (c == '\n' || c == '\r') { Submit(); continue; }
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && mText.Length >= characterLimit) break;
            string next = mText.Insert(mCaret, c.ToString());
            string filtered = Filter(next);
            // A shorter result means the filter refused something, so the keystroke is dropped: a
            // 5 typed before "-12" gives "5-12", which filters to "512".
            if (filtered.Length != next.Length) continue;
            mCaret++;
            SetText(next, true);
        }
        mBlink = 0;
        UpdateCaret();
    }

    void Submit()
    {
        // Listeners get onSubmit before onEndEdit. Focus ends before the selection is cleared, so
        // a deselect that follows finds no edit left to end.
        mOnSubmit.Invoke(mText);
        DeactivateInputField();
        if (EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!mFocused) return;
        // Text typed in this frame goes in before an Enter of the same frame submits it.
        var typed = Input.inputString;
        if (!string.IsNullOrEmpty(typed))
        {
            var sb = new StringBuilder(typed.Length);
            // Backspace and Enter are left to the key checks below; passing them on as well would
            // delete or submit twice.
            foreach (char c in typed) if (c != '\b' && c != '\n' && c != '\r') sb.Append(c);
            if (sb.Length > 0) Append(sb.ToString());
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) { Submit(); return; }
        // Escape keeps the typed text, and onEndEdit still receives it.
        if (Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(KeyCode.Backspace) && mCaret > 0)
        {
            var t = mText.Remove(mCaret - 1, 1);
            mCaret--;
            SetText(t, true);
        }
        if (Input.GetKeyDown(KeyCode.Delete) && mCaret < mText.Length) SetText(mText.Remove(mCaret, 1), true);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = mCaret - 1;
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = mCaret + 1;
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = mText.Length;
        eventData.Use();
    }

    protected override void Update()
    {
        base.Update();
        if (!mFocused || mCaretImage == null) return;
        mBlink += Time.unscaledDeltaTime;
        float period = caretBlinkRate > 0 ? 1f / caretBlinkRate : 0f;
        // At the default rate of 0.85 a period lasts about 1.18 seconds, and the caret shows
        // during its first half. A rate of zero or less keeps it lit.
        bool show = period <= 0 || (mBlink % period) < period * 0.5f;
        var c = caretColor;
        c.a = show ? caretColor.a : 0f;
        mCaretImage.color = c;
    }

    void UpdateCaret()
    {
        if (mTextComponent == null) return;
        if (mCaretImage == null || !mCaretImage.IsAlive())
        {
            // The image is made at the first focus, so a field that has not been focused has none.
            if (!mFocused) return;
            var go = new GameObject("Caret", typeof(RectTransform));
            go.transform.SetParent(mTextComponent.transform, false);
            mCaretImage = go.AddComponent<Image>();
            mCaretImage.raycastTarget = false;
        }
        mCaretImage.gameObject.SetActive(mFocused);
        if (!mFocused) return;
        var rt = mCaretImage.rectTransform;
        var tr = mTextComponent.rectTransform.rect;
        // Measures what is drawn, so a password is measured as asterisks and the caret lines up
        // with the mask.
        string shown = contentType == ContentType.Password ? new string('*', mCaret) : mText[..Math.Min(mCaret, mText.Length)];
        float x = mTextComponent.MeasureWidth(shown);
        float full = mTextComponent.MeasureWidth(mTextComponent.text);
        int col = (int)mTextComponent.alignment % 3;
        // Left edge of the drawn text by alignment column: 0 left, 1 centred, 2 right. With tr.x
        // -100, width 200 and a centred text 40 wide, it is -100 + 80 = -20.
        float startX = tr.x + (col == 0 ? 0 : col == 1 ? (tr.width - full) * 0.5f : tr.width - full);
        float h = mTextComponent.fontSize * 1.1f;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(caretWidth, h);
        // The anchors sit at the parent's centre, so the centre is subtracted to turn a rect
        // coordinate into an anchored one.
        rt.anchoredPosition = new Vector2(startX + x - (tr.x + tr.width * 0.5f), 0);
        mCaretImage.color = caretColor;
        // Restarts the blink in its visible half, so the caret stays lit while the user types or
        // moves it.
        mBlink = 0;
    }
}
