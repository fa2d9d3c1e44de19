/*
 * Maps a pointer position along a track to a number and shows that number by moving the anchors of
 * a fill and a handle rectangle. Presses and drags go through UpdateDrag, which turns the screen
 * point into a 0 to 1 fraction and assigns normalizedValue; that reaches Set, which clamps,
 * stores, redraws and then notifies. Changes to the range, direction or rectangles redraw without
 * notifying. The stored value stays in value units, and the fraction is recomputed from it on each
 * redraw.
 */
using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>A value between a minimum and a maximum, set by dragging or clicking along its track.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public class SliderEvent : UIEvent<float> { }

    float mMin, mMax = 1f, mValue;
    bool mWhole;
    Direction mDirection;
    SliderEvent mOnValueChanged = new();
    RectTransform? mFillRect, mHandleRect;

    public RectTransform? fillRect { get => mFillRect; set { mFillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => mHandleRect; set { mHandleRect = value; UpdateVisuals(); } }
    public Direction direction { get => mDirection; set { mDirection = value; UpdateVisuals(); } }

    /// <summary>
    /// Set returns early when the clamped value is unchanged, yet the same value sits at another
    /// fraction of the new range, so the redraw is called here as well. NaN is ignored.
    /// </summary>
    public float minValue { get => mMin; set { if (float.IsNaN(value)) return; mMin = value; Set(mValue, false); UpdateVisuals(); } }
    public float maxValue { get => mMax; set { if (float.IsNaN(value)) return; mMax = value; Set(mValue, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => mWhole; set { mWhole = value; Set(mValue, false); UpdateVisuals(); } }

    public SliderEvent onValueChanged { get => mOnValueChanged; set => mOnValueChanged = value ?? new SliderEvent(); }

    public float value
    {
        get => mWhole ? MathF.Round(mValue) : mValue;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Equal bounds give 0 and avoid a division by zero. A reversed range works too: with min
        // 10, max 0 and value 7 the result is -3 / -10 = 0.3.
        get => mMin == mMax ? 0 : Mathf.Clamp01((value - mMin) / (mMax - mMin));
        set => this.value = mMin + (mMax - mMin) * Mathf.Clamp01(float.IsNaN(value) ? 0 : value);
    }

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        mOnValueChanged = (SliderEvent)mOnValueChanged.CloneFor(map);
    }

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = mMin;
        // Math.Clamp throws when its lower bound exceeds its upper one, so the bounds are ordered
        // first; minValue may be above maxValue.
        float lo = MathF.Min(mMin, mMax), hi = MathF.Max(mMin, mMax);
        v = Math.Clamp(v, lo, hi);
        if (mWhole) v = MathF.Round(v);
        return v;
    }

    void Set(float input, bool sendCallback)
    {
        float v = Clamp(input);
        // Listeners hear real changes only, so a drag that stays on one whole number reports once.
        if (mValue == v) return;
        mValue = v;
        UpdateVisuals();
        if (sendCallback) mOnValueChanged.Invoke(v);
    }

    int axis => mDirection is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reversed => mDirection is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (mFillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the end where the value is lowest: at n = 0.25, RightToLeft
            // spans X from 0.75 to 1 and LeftToRight from 0 to 0.25.
            if (reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            mFillRect.anchorMin = min;
            mFillRect.anchorMax = max;
        }
        if (mHandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = reversed ? 1 - n : n;
            // Both anchors meet at one point along the axis, while across it they still stretch
            // over the parent.
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            mHandleRect.anchorMin = min;
            mHandleRect.anchorMax = max;
        }
    }

    RectTransform? Track => (mHandleRect?.parent as RectTransform) ?? (mFillRect?.parent as RectTransform) ?? rectTransform;

    void UpdateDrag(PointerEventData eventData, Camera? cam)
    {
        var track = Track;
        if (track == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, cam, out var local)) return;
        var r = track.rect;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        // Measured from the rectangle's low edge, since local coordinates need not start there:
        // r.x = -100, width 200 and local.X = -50 give 50 / 200 = 0.25, or 0.75 when reversed.
        float from = axis == 0 ? local.X - r.x : local.Y - r.y;
        float n = Mathf.Clamp01(from / size);
        normalizedValue = reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || eventData.button != PointerEventData.InputButton.Left) return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || eventData.button != PointerEventData.InputButton.Left) return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    /// <summary>
    /// Runs during the press, after the event system has set the flag to true, so the first
    /// movement begins the drag.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
