using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>The two curves shared by the animated panels: enter and exit, each over 0..1.</summary>
public class ZovPanelBaseCurveSettings
{
    public AnimationCurve fadeInCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve fadeOutCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private static ZovPanelBaseCurveSettings? sDefault;

    /// <summary>The settings the panel templates share: an ease-out in, an ease-in out.</summary>
    public static ZovPanelBaseCurveSettings Default => sDefault ??= new ZovPanelBaseCurveSettings
    {
        fadeInCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.7f, 1.04f, 0.2f, 0.2f), new Keyframe(1f, 1f, 0f, 0f)),
        fadeOutCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 0f)),
    };
}

/// <summary>
/// A panel that slides (mode 0) or pops (mode 1) in and fades out, on the setting-menu clock, with
/// its input locked while an animation runs.
/// </summary>
public class ZovPanelBase : PanelBase
{
    public const float kMode0EnterTime = 0.4f;
    public const float kMode0ExitTime = 0.2f;
    public const float kMode1EnterTime = 0.2f;
    public const float kMode1ExitTime = 0.2f;
    public const float kSkewOffset = 300f;

    [Serializable]
    public sealed class CommonAnimSettings
    {
        public Image? colliderBgImage;
        public int mode;
        public RectTransform? showP0;
        public RectTransform? showP1;
        public RectTransform? fadeP0;
        public ZovPanelBaseCurveSettings? fadeInOutSettings;
        public UiSkewImage? bgSkewImage;
    }

    public CommonAnimSettings commonAnimSettings = new();
    protected float mCacheColliderBgAlpha;

    // Locks taken by animation routines that have not given them back yet; a routine stopped
    // mid-way (the panel deactivated or its routines stopped) would otherwise hold them for good.
    private int mAnimationLocks;

    public virtual bool AutoShowAnimation => true;

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        var src = commonAnimSettings;
        commonAnimSettings = new CommonAnimSettings
        {
            colliderBgImage = map.Resolve(src.colliderBgImage),
            mode = src.mode,
            showP0 = map.Resolve(src.showP0),
            showP1 = map.Resolve(src.showP1),
            fadeP0 = map.Resolve(src.fadeP0),
            fadeInOutSettings = src.fadeInOutSettings,
            bgSkewImage = map.Resolve(src.bgSkewImage),
        };
    }

    protected override void Awake()
    {
        base.Awake();
        mCacheColliderBgAlpha = commonAnimSettings.colliderBgImage != null ? commonAnimSettings.colliderBgImage.color.a : 0f;
        if (AutoShowAnimation)
        {
            ShowEnterUiAnimation();
        }
    }

    protected override void OnDisable()
    {
        ReleaseAnimationLocks();
        base.OnDisable();
    }

    /// <summary>Stops every routine of the panel and gives back the locks its animations held.</summary>
    public void StopUiAnimations()
    {
        StopAllCoroutines();
        ReleaseAnimationLocks();
    }

    private void ReleaseAnimationLocks()
    {
        while (mAnimationLocks > 0)
        {
            mAnimationLocks--;
            PopLockCounter();
        }
    }

    private void PushAnimationLock()
    {
        mAnimationLocks++;
        PushLockCounter();
    }

    private void PopAnimationLock()
    {
        if (mAnimationLocks > 0)
        {
            mAnimationLocks--;
            PopLockCounter();
        }
    }

    public virtual void OnShowUiAnimationFinished()
    {
    }

    public virtual void FadeExitUiAnimation(Action? onFinished)
    {
        switch (commonAnimSettings.mode)
        {
            case 0:
                StartCoroutine(FadeMode1ExitUiAnimationCoroutine(onFinished));
                break;
            case 1:
                StartCoroutine(FadeMode2ExitUiAnimationCoroutine(onFinished));
                break;
            default:
                // No standard exit animation: finish at once, so a close is never left hanging.
                onFinished?.Invoke();
                break;
        }
    }

    public virtual void FadeAndDestroy()
    {
        InvokeEarlyDestroy();
        FadeExitUiAnimation(() =>
        {
            if (this.IsAlive())
            {
                Destroy(gameObject);
            }
        });
    }

    public virtual void ShowEnterUiAnimation()
    {
        switch (commonAnimSettings.mode)
        {
            case 0:
                StartCoroutine(ShowMode1EnterUiAnimationCoroutine(null, true));
                break;
            case 1:
                StartCoroutine(ShowMode2EnterUiAnimationCoroutine(null, true));
                break;
        }
    }

    public virtual Coroutine StartUiAnimationCoroutine(IEnumerator routine, Action? onFinished) =>
        StartCoroutine(StartUiAnimationCoroutineInternal(routine, onFinished));

    public virtual IEnumerator StartUiAnimationCoroutineInternal(IEnumerator routine, Action? onFinished)
    {
        PushAnimationLock();
        yield return routine;
        PopAnimationLock();
        onFinished?.Invoke();
    }

    public virtual IEnumerator OnShowEnterUiAnimationLater()
    {
        yield return null;
    }

    public virtual IEnumerator OnFadeExitUiAnimationLater()
    {
        yield return null;
    }

    private Transform? AnimatedTransform => rootCanvasGroup != null ? rootCanvasGroup.transform : transform;

    private AnimationCurve InCurve => (commonAnimSettings.fadeInOutSettings ?? ZovPanelBaseCurveSettings.Default).fadeInCurve;

    private AnimationCurve OutCurve => (commonAnimSettings.fadeInOutSettings ?? ZovPanelBaseCurveSettings.Default).fadeOutCurve;

    private void SetBackdropAlpha(float alpha)
    {
        var bg = commonAnimSettings.colliderBgImage;
        if (bg != null && bg.IsAlive())
        {
            var c = bg.color;
            bg.color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    private void SetGroupAlpha(float alpha)
    {
        if (rootCanvasGroup != null && rootCanvasGroup.IsAlive())
        {
            rootCanvasGroup.alpha = alpha;
        }
    }

    private static Vector3 Position(RectTransform? rt, Transform fallback) => rt != null && rt.IsAlive() ? rt.position : fallback.position;

    public virtual IEnumerator ShowMode1EnterUiAnimationCoroutine(Action? onFinished, bool triggerAnimationFinishedCallback)
    {
        var s = commonAnimSettings;
        var panel = AnimatedTransform!;
        return AnimationCoroutine(kMode0EnterTime, InCurve, true, (a, c) =>
        {
            SetBackdropAlpha(c * mCacheColliderBgAlpha);
            SetGroupAlpha(a);
            panel.position = Vector3.Lerp(Position(s.showP0, panel), Position(s.showP1, panel), c);
            if (s.bgSkewImage != null && s.bgSkewImage.IsAlive())
            {
                var offset = new Vector3(kSkewOffset - kSkewOffset * c, 0f, 0f);
                s.bgSkewImage.OffsetLeftBottom = offset;
                s.bgSkewImage.OffsetRightBottom = offset;
            }
        }, onFinished, triggerAnimationFinishedCallback);
    }

    public virtual IEnumerator ShowMode2EnterUiAnimationCoroutine(Action? onFinished, bool triggerAnimationFinishedCallback)
    {
        var panel = AnimatedTransform!;
        return AnimationCoroutine(kMode1EnterTime, InCurve, true, (a, c) =>
        {
            SetBackdropAlpha(c * mCacheColliderBgAlpha);
            SetGroupAlpha(a);
            var scale = Mathf.Lerp(0.6f, 1f, c);
            panel.localScale = new Vector3(scale, scale, scale);
        }, onFinished, triggerAnimationFinishedCallback);
    }

    public virtual IEnumerator FadeMode1ExitUiAnimationCoroutine(Action? onFinished)
    {
        var s = commonAnimSettings;
        var panel = AnimatedTransform!;
        return AnimationCoroutine(kMode0ExitTime, OutCurve, false, (_, c) =>
        {
            SetBackdropAlpha(mCacheColliderBgAlpha * (1f - c));
            SetGroupAlpha(1f - c);
            panel.position = Vector3.Lerp(Position(s.showP1, panel), Position(s.fadeP0, panel), c);
        }, onFinished, false);
    }

    // The exit of the pop evaluates the fade-in curve, as the pop's enter does.
    public virtual IEnumerator FadeMode2ExitUiAnimationCoroutine(Action? onFinished)
    {
        var panel = AnimatedTransform!;
        return AnimationCoroutine(kMode1ExitTime, InCurve, false, (_, c) =>
        {
            SetBackdropAlpha(mCacheColliderBgAlpha * (1f - c));
            SetGroupAlpha(1f - c);
            var scale = Mathf.Lerp(1f, 0.9f, c);
            panel.localScale = new Vector3(scale, scale, scale);
        }, onFinished, false);
    }

    /// <summary>
    /// The frame every standard animation shares: input locked, the curve applied each frame on the
    /// setting-menu clock (raw and clamped value), one frame more, unlocked, then the hooks.
    /// </summary>
    private IEnumerator AnimationCoroutine(float duration, AnimationCurve curve, bool enter, Action<float, float> apply,
        Action? onFinished, bool triggerAnimationFinishedCallback)
    {
        PushAnimationLock();
        var ip = Interpolator.Create(duration, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            var a = curve.Evaluate(ip.T);
            apply(a, Math.Clamp(a, 0f, 1f));
            yield return null;
        }

        yield return enter ? OnShowEnterUiAnimationLater() : OnFadeExitUiAnimationLater();
        PopAnimationLock();
        if (enter && triggerAnimationFinishedCallback)
        {
            OnShowUiAnimationFinished();
        }

        onFinished?.Invoke();
    }
}
