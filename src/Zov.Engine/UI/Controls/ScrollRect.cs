/*
 * Moves a content rectangle by its anchored position and keeps it within a view according to
 * movementType. UpdateBounds measures view and content in the view's local space, and
 * CalculateOffset reads those cached bounds to tell how far a move would have to be corrected, so
 * the bounds must be fresh before it is called. Drag and scroll handlers place the content
 * directly. Step, run from LateUpdate, then applies the spring or inertia, learns the velocity
 * during a drag and raises onValueChanged if anything changed.
 */
using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>
/// A content rectangle dragged or scrolled inside a viewport, with inertia after a release and
/// bounds that either stop the content (clamped) or pull it back with a spring (elastic).
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted gets no correction, Elastic lets the content overshoot and springs it back, and
    /// Clamped applies the full correction at once.
    /// </summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
    public class ScrollRectEvent : UIEvent<Vector2> { }

    RectTransform? mContent;
    RectTransform? mViewport;
    /// <summary>
    /// In anchored units per second. It is measured while dragging and used up by Step after the
    /// release.
    /// </summary>
    Vector2 mVelocity;
    bool mDragging, mScrolling;
    Vector2 mPointerStartLocal, mContentStart;
    /// <summary>
    /// View and content edges in the view's local space, valid as of the last UpdateBounds.
    /// </summary>
    Vector2 mViewMin, mViewMax, mContentMin, mContentMax;
    /// <summary>
    /// State at the last change seen by Step. It serves to detect the next change, and
    /// mPrevPosition also gives the drag velocity.
    /// </summary>
    Vector2 mPrevPosition, mPrevViewMin, mPrevViewMax, mPrevContentMin, mPrevContentMax;
    ScrollRectEvent mOnValueChanged = new();

    public RectTransform? content { get => mContent; set => mContent = value; }
    public RectTransform? viewport { get => mViewport; set => mViewport = value; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Smoothing time of the spring in seconds; a larger value pulls the content back more slowly.
    /// </summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>
    /// Share of the velocity that is left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    public ScrollRectEvent onValueChanged { get => mOnValueChanged; set => mOnValueChanged = value ?? new ScrollRectEvent(); }

    public Vector2 velocity { get => mVelocity; set => mVelocity = value; }
    public bool isDragging => mDragging;

    RectTransform viewRect => mViewport ?? rectTransform;

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        mOnValueChanged = (ScrollRectEvent)mOnValueChanged.CloneFor(map);
    }

    public void StopMovement() => mVelocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Pressing the view stops a glide at once, even if no drag follows.
        mVelocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || mContent == null) return;
        UpdateBounds();
        // If the pointer can't be mapped into the view, mDragging stays false and OnDrag ignores
        // the gesture.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out mPointerStartLocal)) return;
        mContentStart = mContent.anchoredPosition;
        mDragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is kept, so Step carries the content on from here.
        mDragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!mDragging || mContent == null || eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var pointerDelta = local - mPointerStartLocal;
        // Built from the start of the drag and not from the last event, so rounding and the rubber
        // effect don't add up over many events.
        var position = mContentStart + pointerDelta;
        // The cached bounds belong to the current position, so the argument is the move away from
        // it, not the position itself.
        var offset = CalculateOffset(position - mContent.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = mViewMax - mViewMin;
            // The position now sits at the edge, and this gives back a damped part of the
            // overshoot. Pulled 100 past the left edge of a view 200 wide, offset.X is -100,
            // RubberDelta gives about -43, and the content rests about 43 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || mContent == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // A positive wheel Y lowers the content's anchored Y, which brings what lies above into
        // view.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // With one free axis the stronger component drives it, so a sideways wheel can scroll
            // a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        // Lasts until the end of the next Step, whose spring is three times slower meanwhile.
        mScrolling = true;
        var position = mContent.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - mContent.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (mContent == null) return;
        var cur = mContent.anchoredPosition;
        // A locked axis keeps its current value, whatever the caller computed for it.
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position != cur)
        {
            mContent.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Advances inertia and the elastic spring by <paramref name="deltaTime"/> seconds (runs each frame).</summary>
    internal void Step(float deltaTime)
    {
        if (mContent == null) return;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!mDragging && (offset != Vector2.Zero || mVelocity != Vector2.Zero) && deltaTime > 0)
        {
            var position = mContent.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? mVelocity.X : mVelocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = elasticity;
                    if (mScrolling) smooth *= 3f;
                    // The target is the position with its correction applied, which is the nearest
                    // place in bounds.
                    pos = SmoothDamp(pos, pos + off, ref vel, MathF.Max(0.0001f, smooth), float.PositiveInfinity, deltaTime);
                    // Very slow motion is cut to zero; otherwise the content would creep on for
                    // many frames.
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // The power makes the decay independent of the frame rate. With a speed of
                    // 1000, a rate of 0.135 and 0.1 seconds, the speed becomes about 819 and the
                    // content moves about 82.
                    vel *= MathF.Pow(decelerationRate, deltaTime);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * deltaTime;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; mVelocity.X = vel; } else { position.Y = pos; mVelocity.Y = vel; }
            }
            if (movementType == MovementType.Clamped)
            {
                // Runs even when the velocity is zero, so content left out of bounds by a resize
                // is put back in one step.
                offset = CalculateOffset(position - mContent.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (mDragging && inertia && deltaTime > 0)
        {
            // Must run before mPrevPosition is updated below. The blend weighs the new speed by
            // ten times deltaTime, 0.2 at 0.02 seconds, so a pointer held still lets the velocity
            // fade before the release.
            var newVelocity = (mContent.anchoredPosition - mPrevPosition) / deltaTime;
            mVelocity = Vector2.Lerp(mVelocity, newVelocity, MathF.Min(1f, deltaTime * 10f));
        }
        // Resizing the view or content counts as a change too. The snapshot is stored before the
        // event, so a move made by a listener is noticed by the next Step.
        if (mViewMin != mPrevViewMin || mViewMax != mPrevViewMax || mContentMin != mPrevContentMin || mContentMax != mPrevContentMax || mContent.anchoredPosition != mPrevPosition)
        {
            mPrevPosition = mContent.anchoredPosition;
            mPrevViewMin = mViewMin; mPrevViewMax = mViewMax;
            mPrevContentMin = mContentMin; mPrevContentMax = mContentMax;
            mOnValueChanged.Invoke(normalizedPosition);
        }
        mScrolling = false;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Step(Time.unscaledDeltaTime);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedOnAxis(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedOnAxis(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>0 at the start of the content (left, bottom), 1 at its end; a content no larger than the view reads 0 or 1.</summary>
    float NormalizedOnAxis(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? mContentMin.X : mContentMin.Y, cMax = axis == 0 ? mContentMax.X : mContentMax.Y;
        float vMin = axis == 0 ? mViewMin.X : mViewMin.Y, vMax = axis == 0 ? mViewMax.X : mViewMax.Y;
        float cs = cMax - cMin, vs = vMax - vMin;
        // Nothing is hidden here, and the division below would have a divisor of zero or less.
        if (cs <= vs || Mathf.Approximately(cs, vs)) return vMin > cMin ? 1 : 0;
        // Hidden part before the view over the whole hidden part: content from -150 to 350 in a
        // view from 0 to 200 gives 150 / 300 = 0.5.
        return (vMin - cMin) / (cs - vs);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (mContent == null || float.IsNaN(value)) return;
        UpdateBounds();
        float cMin = axis == 0 ? mContentMin.X : mContentMin.Y;
        float hidden = axis == 0 ? (mContentMax.X - mContentMin.X) - (mViewMax.X - mViewMin.X) : (mContentMax.Y - mContentMin.Y) - (mViewMax.Y - mViewMin.Y);
        float vMin = axis == 0 ? mViewMin.X : mViewMin.Y;
        // Inverse of NormalizedOnAxis: with 300 hidden, a view minimum of 0 and a value of 0.5,
        // the content minimum goes to -150. The value is not limited to 0..1.
        float target = vMin - value * hidden;
        var a = mContent.anchoredPosition;
        float shift = target - cMin;
        if (MathF.Abs(shift) <= 0.01f) return;
        if (axis == 0) a.X += shift; else a.Y += shift;
        // Written directly and not through SetContentAnchoredPosition, so it also moves an axis
        // that is locked for the user.
        mContent.anchoredPosition = a;
        // Stops the glide on this axis, which would carry the content away from the place just
        // set.
        mVelocity = axis == 0 ? new Vector2(0, mVelocity.Y) : new Vector2(mVelocity.X, 0);
        UpdateBounds();
    }

    /// <summary>
    /// Grows with the overshoot but stays below viewSize, and keeps the sign of the input. An empty
    /// view gives 0 and avoids the division.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    void UpdateBounds()
    {
        var vr = viewRect.rect;
        mViewMin = new Vector2(vr.x, vr.y);
        mViewMax = new Vector2(vr.x + vr.width, vr.y + vr.height);
        if (mContent == null) { mContentMin = mContentMax = Vector2.Zero; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        mContent.GetWorldCorners(corners);
        var toView = viewRect.worldToLocalMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            // Minimum and maximum over the four corners also hold when the content is rotated or
            // mirrored against the view.
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view is padded to the view's size about the content's pivot.
        var size = max - min;
        var center = (min + max) * 0.5f;
        var viewSize = mViewMax - mViewMin;
        var excess = viewSize - size;
        var pivot = mContent.pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewSize.X; }
        // The padding grows away from the pivot: with a pivot at the top (1), height 100 and a
        // view of 300, the centre drops by 100 and the top edge stays where it was.
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewSize.Y; }
        mContentMin = center - size * 0.5f;
        mContentMax = center + size * 0.5f;
    }

    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = mContentMin;
        var max = mContentMax;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float maxOffset = mViewMax.X - max.X, minOffset = mViewMin.X - min.X;
            // Negative when a gap opens at the left, positive when one opens at the right. Content
            // from 10 to 510 in a view from 0 to 200 gives -10. The small tolerance keeps rounding
            // noise from waking the spring.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = mViewMax.Y - max.Y, minOffset = mViewMin.Y - min.Y;
            // The top edge is tested first here, so it wins over the bottom one.
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Moves current towards target like a damped spring and updates the velocity. deltaTime must
    /// be above zero, as the overshoot branch divides by it; Step checks this.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Close approximation of e to the power of -x for the small x of a normal frame.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both sides are equal when the output has passed the target, from either direction; it
        // then lands on the target with zero velocity.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }
}
