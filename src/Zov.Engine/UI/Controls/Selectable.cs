/*
 * Tracks pointer, selection and interactable flags and shows the resulting state on a graphic. The
 * event handlers change a flag and call EvaluateAndTransition, which reads currentSelectionState
 * and passes a new state to DoStateTransition for the tint and the pressed scale. LateUpdate polls
 * IsInteractable, since a canvas group above can change it without calling this control. Button
 * adds click listeners, reached by pointer click and submit through the same check.
 */
using System.Numerics;

namespace Zov.Engine.UI;

public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>
    /// Multiplies all four channels of the tint, alpha included. A zeroed ColorBlock therefore
    /// gives a fully transparent black, so start from defaultColorBlock.
    /// </summary>
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1f, 1f, 1f, 1f),
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: an interactable switch (also turned off by a canvas group above), and the
/// feedback of its state on a target graphic: a colour tint and, when set, a pressed scale.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }
    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    bool mInteractable = true;
    Graphic? mTargetGraphic;
    bool mPointerInside, mPointerDown, mHasSelection;
    /// <summary>
    /// Starts at a value that matches no state, so the first evaluation is not skipped as
    /// unchanged.
    /// </summary>
    SelectionState mLastState = (SelectionState)(-1);
    bool mLastInteractable = true;
    Vector3 mRestScale = Vector3.One;
    /// <summary>
    /// True while the pressed scale is applied; mRestScale then holds the scale to go back to.
    /// </summary>
    bool mScaled;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public Transition transition { get; set; } = Transition.ColorTint;

    /// <summary>Scale of the control while pressed (1: no scale feedback).</summary>
    public float pressedScale { get; set; } = 1f;

    public Graphic? targetGraphic
    {
        get => mTargetGraphic;
        // An instant evaluation, because the new graphic needs the tint even though the state is
        // the same.
        set { mTargetGraphic = value; EvaluateAndTransition(true); }
    }

    public Image? image
    {
        // Null when the target is some other kind of graphic.
        get => mTargetGraphic as Image;
        set => targetGraphic = value;
    }

    public bool interactable
    {
        get => mInteractable;
        set
        {
            if (mInteractable == value) return;
            mInteractable = value;
            // mInteractable is already false here, so an evaluation set off by the deselect sees
            // Disabled.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
            EvaluateAndTransition(false);
        }
    }

    /// <summary>Interactable, and no canvas group above forbids interaction.</summary>
    public virtual bool IsInteractable() => mInteractable && CanvasGroup.AllowsInteraction(transform);

    protected bool isPointerInside => mPointerInside;
    protected bool isPointerDown => mPointerDown;

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order sets the priority. A selected control under the pointer reads Selected,
            // not Highlighted, and a held one stays Pressed when the pointer slides off, because
            // leaving clears only mPointerInside.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (mPointerDown) return SelectionState.Pressed;
            if (mHasSelection) return SelectionState.Selected;
            if (mPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Keeps a graphic that was assigned earlier and otherwise takes one from the same object.
        mTargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        mRestScale = transform.localScale;
        EvaluateAndTransition(true);
    }

    protected override void OnDisable()
    {
        // The flags are cleared by hand, so the control does not come back pressed or highlighted
        // if the matching up or exit event is missed while it is disabled.
        mPointerDown = false;
        mPointerInside = false;
        mHasSelection = false;
        RestoreScale();
        // Takes the tint off at once; OnEnable puts the right one back with an instant evaluation.
        mTargetGraphic?.CrossFadeColor(Color.white, 0, true, true);
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        bool inter = IsInteractable();
        if (inter != mLastInteractable) EvaluateAndTransition(false);
    }

    void RestoreScale()
    {
        if (!mScaled) return;
        transform.localScale = mRestScale;
        mScaled = false;
    }

    protected void EvaluateAndTransition(bool instant)
    {
        // An inactive control skips the work and leaves mLastState alone; OnEnable catches up.
        if (!isActiveAndEnabled) return;
        var state = currentSelectionState;
        mLastInteractable = state != SelectionState.Disabled;
        // An instant call passes even when the state is unchanged, which OnEnable and the
        // targetGraphic setter rely on.
        if (state == mLastState && !instant) return;
        mLastState = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition == Transition.ColorTint && mTargetGraphic != null)
        {
            var c = colors;
            Color tint = state switch
            {
                SelectionState.Highlighted => c.highlightedColor,
                SelectionState.Pressed => c.pressedColor,
                SelectionState.Selected => c.selectedColor,
                SelectionState.Disabled => c.disabledColor,
                _ => c.normalColor,
            };
            float k = c.colorMultiplier;
            tint = new Color(tint.r * k, tint.g * k, tint.b * k, tint.a * k);
            mTargetGraphic.CrossFadeColor(tint, instant ? 0f : c.fadeDuration, true, true);
        }
        if (pressedScale != 1f)
        {
            if (state == SelectionState.Pressed)
            {
                // The rest scale is read only when not yet scaled. A second Pressed transition at
                // a pressedScale of 0.9 thus stays at 0.9 of the rest scale and does not shrink to
                // 0.81.
                if (!mScaled) { mRestScale = transform.localScale; mScaled = true; }
                transform.localScale = mRestScale * pressedScale;
            }
            else RestoreScale();
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selects before the press is recorded. A disabled control is not selected but still
        // records the press, and currentSelectionState keeps reporting Disabled.
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        mPointerDown = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The state falls back to Selected if the press selected the control, otherwise to
        // Highlighted or Normal.
        mPointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        mPointerInside = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        mPointerInside = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        mHasSelection = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        mHasSelection = false;
        EvaluateAndTransition(false);
    }
}

/// <summary>A control that runs its click listeners when it is released over itself while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ButtonClickedEvent : UIEvent { }

    ButtonClickedEvent mOnClick = new();

    public ButtonClickedEvent onClick
    {
        get => mOnClick;
        set => mOnClick = value ?? new ButtonClickedEvent();
    }

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        // Gives the copy the event that CloneFor yields for this map in place of the one it was
        // copied with.
        mOnClick = (ButtonClickedEvent)mOnClick.CloneFor(map);
    }

    void Press()
    {
        // Checked again at the click, since the control may have been disabled between press and
        // release, and a submit comes without a press.
        if (!IsActive() || !IsInteractable()) return;
        mOnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
