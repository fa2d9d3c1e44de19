/*
 * Covers the screen with a colour by animating one image's alpha in three timed phases, then hides
 * itself. Both StartFade and StartFadeCoroutine go through Prepare, which cancels a running fade,
 * and then use FadeCoroutine, which hands over to FadeOutCoroutine. The completion callback waits
 * in mPendingFinished, and fadeInNewCoroutine decides whether it runs before or after the
 * fade-out.
 */
using System.Collections;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>The colour curtain: fades a full-screen colour in, holds it and fades it out.</summary>
[UiGroup(5)]
public class ColorFieldPanel : SingletonPanel<ColorFieldPanel>
{
    public Image? colorFieldImage;
    public EZovTimeType TimeType = EZovTimeType.P2MenuSetting;

    /// <summary>
    /// Non-null only while a fade still owes its callback; Prepare relies on this to tell when a
    /// restart drops one.
    /// </summary>
    private Action? mPendingFinished;

    protected override void Awake()
    {
        base.Awake();
        SetColor(new Color(0f, 0f, 0f, 0f));
        HidePanel();
    }

    public void StartFade(float showTime, float holdTime, float fadeTime, Action? onFinished, bool fadeInNewCoroutine) =>
        StartFade(new Color(0f, 0f, 0f, 1f), showTime, holdTime, fadeTime, onFinished, fadeInNewCoroutine);

    public void StartFade(Color color, float showTime, float holdTime, float fadeTime, Action? onFinished, bool fadeInNewCoroutine)
    {
        Prepare();
        StartCoroutine(FadeCoroutine(color, showTime, holdTime, fadeTime, onFinished, fadeInNewCoroutine));
    }

    public IEnumerator StartFadeCoroutine(float showTime, float holdTime, float fadeTime, bool fadeInNewCoroutine) =>
        StartFadeCoroutine(new Color(0f, 0f, 0f, 1f), showTime, holdTime, fadeTime, fadeInNewCoroutine);

    /// <summary>
    /// Not an iterator itself, so Prepare runs at the call, while the fade advances only as the
    /// caller steps the returned enumerator.
    /// </summary>
    public IEnumerator StartFadeCoroutine(Color color, float showTime, float holdTime, float fadeTime, bool fadeInNewCoroutine)
    {
        Prepare();
        return FadeCoroutine(color, showTime, holdTime, fadeTime, null, fadeInNewCoroutine);
    }

    private void Prepare()
    {
        if (PanelIsHidden)
        {
            RecoveryHiddenPanel();
        }

        StopAllCoroutines();
        if (mPendingFinished != null)
        {
            Debug.LogWarning("Colour curtain restarted; the running fade's callback is dropped.", this);
            mPendingFinished = null;
        }
    }

    private float Now => GameClocks.Keeper()?.GetTimeAgent(TimeType)?.TimeSource ?? 0f;

    private void SetColor(Color c)
    {
        if (colorFieldImage != null)
        {
            colorFieldImage.color = c;
        }
    }

    private IEnumerator FadeCoroutine(Color c, float showTime, float holdTime, float fadeTime, Action? onFinished, bool fadeInNewCoroutine)
    {
        mPendingFinished = onFinished;
        var start = Now;
        while (Now - start <= showTime)
        {
            // With showTime 0.5 and 0.2 elapsed, k is 0.4, so a colour of alpha 0.8 is drawn at
            // 0.32. A showTime of 0 gives k = 1 and avoids dividing by zero.
            var k = showTime > 0f ? Math.Clamp((Now - start) / showTime, 0f, 1f) : 1f;
            SetColor(new Color(c.r, c.g, c.b, c.a * k));
            yield return null;
        }

        // The loop can end with its last drawn alpha short of the target, so the exact colour is
        // set here.
        SetColor(c);
        start = Now;
        while (Now - start <= holdTime)
        {
            yield return null;
        }

        if (fadeInNewCoroutine)
        {
            // Cleared before the call so that FadeOutCoroutine finds nothing pending and the
            // callback runs once, while the curtain is still fully coloured.
            mPendingFinished = null;
            onFinished?.Invoke();
            StartCoroutine(FadeOutCoroutine(c, fadeTime));
        }
        else
        {
            yield return FadeOutCoroutine(c, fadeTime);
        }
    }

    private IEnumerator FadeOutCoroutine(Color c, float fadeTime)
    {
        var start = Now;
        while (Now - start <= fadeTime)
        {
            var k = fadeTime > 0f ? Math.Clamp((Now - start) / fadeTime, 0f, 1f) : 1f;
            SetColor(new Color(c.r, c.g, c.b, c.a * (1f - k)));
            yield return null;
        }

        SetColor(new Color(c.r, c.g, c.b, 0f));
        var finished = mPendingFinished;
        mPendingFinished = null;
        // Hiding comes before the callback, so a callback that starts another fade does not have
        // its curtain hidden again.
        HidePanel();
        finished?.Invoke();
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(ColorFieldPanel));
        var image = UiBuilder.Image((RectTransform)root.transform, null, new Color(0f, 0f, 0f, 0f), raycast: true);
        var panel = root.AddComponent<ColorFieldPanel>();
        panel.colorFieldImage = image;
        return root;
    }
}
