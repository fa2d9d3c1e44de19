using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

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
    }

    protected override void OnDisable()
    {
        transform.localScale = mOriginScale;
        mButtonAnimationState = ButtonAnimationState.Idle;
        mCurAnimationTime = 0f;
    }
}
