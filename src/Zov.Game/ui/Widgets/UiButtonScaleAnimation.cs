using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>Press feedback: scales a button toward a pressed scale while it is held and back when released.</summary>
public class UiButtonScaleAnimation : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum ButtonAnimationState : byte
    {
        Idle = 0,
        Down = 1,
        Up = 2,
    }

    public float mDownScaleRatio = 1f;
    public float mTotalAnimationTime = 1f;
    public Button? button;
    public float mCurAnimationTime;
    public Vector3 mOriginScale = Vector3.One;
    public Vector3 mTargetScale = Vector3.One;
    public ButtonAnimationState mButtonAnimationState = ButtonAnimationState.Idle;

    /// <summary>How long the game's buttons take to press fully, in seconds.</summary>
    public const float kPressTime = 0.08f;

    /// <summary>
    /// Gives a button the press scale (shrinks to <paramref name="downScaleRatio"/> while held, springs
    /// back on release) in place of the control's own instant scale.
    /// </summary>
    public static UiButtonScaleAnimation AddTo(Button button, float downScaleRatio = 0.92f, float totalAnimationTime = kPressTime)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.pressedScale = 1f;
        var anim = button.GetComponent<UiButtonScaleAnimation>() ?? button.gameObject.AddComponent<UiButtonScaleAnimation>();
        anim.mDownScaleRatio = downScaleRatio;
        anim.mTotalAnimationTime = MathF.Max(0.01f, totalAnimationTime);
        // Awake may already have run (a live object): keep the target in step with the ratio.
        anim.mTargetScale = anim.mOriginScale * downScaleRatio;
        anim.button = button;
        return anim;
    }

    protected override void Awake()
    {
        mOriginScale = transform.localScale;
        mTargetScale = mOriginScale * mDownScaleRatio;
        mTotalAnimationTime = MathF.Max(0.01f, mTotalAnimationTime);
        button = GetComponent<Button>();
    }

    private bool ButtonEnabled => button.IsAlive() && button!.enabled;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (ButtonEnabled)
            mButtonAnimationState = ButtonAnimationState.Down;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (ButtonEnabled)
            mButtonAnimationState = ButtonAnimationState.Up;
    }

    protected override void Update()
    {
        if (mButtonAnimationState == ButtonAnimationState.Idle)
            return;
        if (!ButtonEnabled)
            mButtonAnimationState = ButtonAnimationState.Up;
        var d = ZovTime.GameSettingMenuDeltaTime;
        mCurAnimationTime += mButtonAnimationState == ButtonAnimationState.Down ? d : -d;
        mCurAnimationTime = Math.Clamp(mCurAnimationTime, 0f, mTotalAnimationTime);
        if (Mathf.Approximately(mCurAnimationTime, 0f) || Mathf.Approximately(mCurAnimationTime, mTotalAnimationTime))
            mButtonAnimationState = ButtonAnimationState.Idle;
        transform.localScale = mOriginScale + (mTargetScale - mOriginScale) * Mathf.Clamp01(mCurAnimationTime / mTotalAnimationTime);
        KeepHitArea();
    }

    protected override void OnDisable()
    {
        transform.localScale = mOriginScale;
        mButtonAnimationState = ButtonAnimationState.Idle;
        mCurAnimationTime = 0f;
        KeepHitArea();
    }

    /// <summary>
    /// The shrink is only a look: the face keeps taking taps over the whole area the button covers at
    /// rest, so a press near its edge still clicks once the button has shrunk under the finger.
    /// </summary>
    private void KeepHitArea()
    {
        var face = button.IsAlive() ? button!.targetGraphic : null;
        if (face == null || !face.IsAlive())
            return;
        var scale = transform.localScale;
        var kx = mOriginScale.X != 0f ? scale.X / mOriginScale.X : 1f;
        var ky = mOriginScale.Y != 0f ? scale.Y / mOriginScale.Y : 1f;
        if (Mathf.Approximately(kx, 1f) && Mathf.Approximately(ky, 1f) || kx <= 0f || ky <= 0f)
        {
            face.raycastPadding = Vector4.Zero;
            return;
        }

        // The face's placement inside the button (identity when the button draws its own face).
        var toButton = Matrix4x4.Identity;
        var t = face.transform;
        for (; t != null && !ReferenceEquals(t, transform); t = t.parent)
            toButton *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        if (t == null || !Matrix4x4.Invert(toButton, out var toFace))
            return;

        var r = face.rectTransform.rect;
        var rest = Bounds(r, toButton * Matrix4x4.CreateScale(1f / kx, 1f / ky, 1f) * toFace);
        face.raycastPadding = new Vector4(rest.xMin - r.xMin, rest.yMin - r.yMin, r.xMax - rest.xMax, r.yMax - rest.yMax);
    }

    private static Rect Bounds(Rect r, Matrix4x4 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMaxRect(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
