/*
 * Keeps the list of running tweens, advances it once per frame, and offers factories and extension
 * methods that build tweens for common properties. Factories wrap a getter, a setter and an
 * interpolation in a Tweener and pass it to Add, which also hooks Step into the frame loop on
 * first use. Step then drives each tween and drops those that have ended. Killing only marks a
 * tween inactive, so its list entry stays until the next Step. The extension methods also set the
 * changed object as target, which Kill, IsTweening and the destroyed-object check rely on.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tweening;

/// <summary>Creates tweens and advances every live one once per frame (after the updates, before the late updates).</summary>
public static class Tweens
{
    /// <summary>
    /// Tweens that Step walks. Killed ones still sit here, and count in activeCount, until Step
    /// reaches them.
    /// </summary>
    static readonly List<Tween> sActive = new(64);
    /// <summary>
    /// Tweens created while Step runs, for example by a completion callback. They wait here so the
    /// walked list does not grow, and first advance on the next Step.
    /// </summary>
    static readonly List<Tween> sAdded = new(16);
    static bool sHooked;
    static bool sUpdating;

    /// <summary>Number of live tweens.</summary>
    public static int activeCount => sActive.Count + sAdded.Count;

    static void EnsureHooked()
    {
        if (sHooked) return;
        sHooked = true;
        EngineLoop.AddFrameHook(FramePhase.PreLateUpdate, Step);
    }

    /// <summary>
    /// Nothing is read or written at this point: the start value is captured on the first advance
    /// after the delay, so callers can still chain settings such as SetDelay or From.
    /// </summary>
    internal static T Add<T>(T t) where T : Tween
    {
        EnsureHooked();
        if (sUpdating) sAdded.Add(t); else sActive.Add(t);
        return t;
    }

    /// <summary>Runs one frame of every tween (also called by the frame hook).</summary>
    public static void Step()
    {
        // Redirects Add to the pending list. The finally block clears it even when the loop
        // throws, otherwise later tweens would keep going to the pending list.
        sUpdating = true;
        try
        {
            for (int i = 0; i < sActive.Count; i++)
            {
                var t = sActive[i];
                bool keep;
                // Killed since the last Step; its onKill has already run, so only the entry is
                // removed.
                if (!t.isActive) keep = false;
                else if (t.TargetGone) { t.Kill(); keep = false; }
                else
                {
                    // User callbacks catch their own exceptions inside Tween, so what lands in the
                    // catch comes from a getter, setter or easing. That tween is logged once and
                    // dropped without onKill, and the others carry on.
                    try { keep = t.Advance(t.FrameDelta()); }
                    catch (Exception e) { Debug.LogException(e); t.isActive = false; keep = false; }
                }
                // Stepping back keeps the element that slid into slot i from being skipped.
                if (!keep) { sActive.RemoveAt(i); i--; }
            }
        }
        finally { sUpdating = false; }
        if (sAdded.Count > 0)
        {
            sActive.AddRange(sAdded);
            sAdded.Clear();
        }
    }

    /// <summary>Forgets every tween (the engine's state was reset).</summary>
    public static void Reset()
    {
        // Entries are dropped without running onKill or completion. Clearing sHooked makes the
        // next Add register the frame hook again.
        sActive.Clear();
        sAdded.Clear();
        sHooked = false;
        sUpdating = false;
    }

    /// <summary>Kills the tweens of a target (or of an id given as text); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Pending tweens are searched too, so a kill from inside a callback also reaches tweens
        // created earlier in the same Step. Indexing, unlike foreach, tolerates onKill or
        // onComplete adding tweens to the list.
        foreach (var list in new[] { sActive, sAdded })
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.isActive) continue;
                // A string matches either the id or a target equal to that string.
                if (Equals(t.target, target) || (target is string s && t.id == s)) { t.Kill(complete); n++; }
            }
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        // Walks a copy because kill callbacks may add tweens, which would break a foreach over the
        // live list.
        foreach (var t in sActive.ToArray()) t.Kill(complete);
        foreach (var t in sAdded.ToArray()) t.Kill(complete);
    }

    /// <summary>
    /// Paused and still delayed tweens count as well. Unlike Kill, this does not match ids.
    /// </summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in sActive) if (t.isActive && Equals(t.target, target)) return true;
        foreach (var t in sAdded) if (t.isActive && Equals(t.target, target)) return true;
        return false;
    }

    /// <summary>
    /// k is not clamped, so overshooting eases pass the end: from 10 to 20 with k = 1.1 gives 21.
    /// </summary>
    static float LerpF(float a, float b, float k) => a + (b - a) * k;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(getter, setter, endValue, duration, LerpF, static (a, b) => a + b));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, endValue, duration, static (a, b, k) => a + (b - a) * k, static (a, b) => a + b));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, endValue, duration, static (a, b, k) => a + (b - a) * k, static (a, b) => a + b));

    /// <summary>
    /// No add function is given, so SetRelative has no effect on colours and an incremental loop
    /// repeats the same span.
    /// </summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(getter, setter, endValue, duration, static (a, b, k) => new Color(LerpF(a.r, b.r, k), LerpF(a.g, b.g, k), LerpF(a.b, b.b, k), LerpF(a.a, b.a, k))));

    /// <summary>A tween of a plain number from one value to another, reported to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        // Supplies the start value when the tween begins; onValue is first called on the first
        // advance, not here.
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        float dummy = 0;
        // With zero duration the tween finishes in the same Step in which its delay runs out.
        // Killing it with complete set runs the callback early, and a plain kill drops it. A later
        // OnComplete on the returned tween replaces the callback.
        var t = To(() => dummy, x => dummy = x, 1f, 0f);
        t.SetDelay(delay).OnComplete(callback);
        return t;
    }
}

/// <summary>Tween shortcuts on engine and interface objects. Each tween targets the object it changes.</summary>
public static class TweenExtensions
{
    static T On<T>(T t, object target) where T : Tween { t.target = target; return t; }

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        On(Tweens.To(() => t.position, v => t.position = v, end, duration), t);

    /// <summary>
    /// The setter rereads the whole position and replaces one axis, so separate X and Y tweens can
    /// run together on one object.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float end, float duration) =>
        On(Tweens.To(() => t.position.X, v => { var p = t.position; p.X = v; t.position = p; }, end, duration), t);

    public static Tweener<float> DOMoveY(this Transform t, float end, float duration) =>
        On(Tweens.To(() => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, end, duration), t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        On(Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration), t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float end, float duration) =>
        On(Tweens.To(() => t.localPosition.X, v => { var p = t.localPosition; p.X = v; t.localPosition = p; }, end, duration), t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration) =>
        On(Tweens.To(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, end, duration), t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        On(Tweens.To(() => t.localScale, v => t.localScale = v, end, duration), t);

    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end, end, end), duration);

    /// <summary>Turns to Euler angles (degrees); <see cref="RotateMode.FastBeyond360"/> turns through every degree in between.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        On(Tweens.To(() => StartAngles(t.localEulerAngles, endEuler, mode), v => t.localEulerAngles = v, endEuler, duration), t);

    /// <summary>
    /// The getter runs once, when the tween starts, so the shortest way is measured from the
    /// rotation at that moment rather than at this call.
    /// </summary>
    public static Tweener<Vector3> DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        On(Tweens.To(() => StartAngles(t.eulerAngles, endEuler, mode), v => t.eulerAngles = v, endEuler, duration), t);

    /// <summary>Start angles that make the plain interpolation turn the shortest way (Fast) or as written.</summary>
    static Vector3 StartAngles(Vector3 current, Vector3 end, RotateMode mode)
    {
        if (mode == RotateMode.FastBeyond360) return current;
        return new Vector3(Near(current.X, end.X), Near(current.Y, end.Y), Near(current.Z, end.Z));
    }

    /// <summary>
    /// Returns an angle equivalent to from that lies within half a turn of to. From 350 to 10, d is
    /// (-340 + 540) % 360 - 180 = 20, so the result is -10 and the turn covers 20 degrees instead
    /// of 340. Adding 540 keeps the remainder positive for negative differences. An exact half turn
    /// gives d = -180, so 0 to 180 starts at 360 and runs downwards.
    /// </summary>
    static float Near(float from, float to)
    {
        float d = ((to - from) % 360 + 540) % 360 - 180;
        return to - d;
    }

    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        On(Tweens.To(() => t.anchoredPosition, v => t.anchoredPosition = v, end, duration), t);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        On(Tweens.To(() => t.sizeDelta, v => t.sizeDelta = v, end, duration), t);

    public static Tweener<float> DOFade(this CanvasGroup g, float end, float duration) =>
        On(Tweens.To(() => g.alpha, v => g.alpha = v, end, duration), g);

    /// <summary>
    /// Changes only the alpha of the current colour, so red, green and blue set elsewhere during
    /// the fade are kept.
    /// </summary>
    public static Tweener<float> DOFade(this Graphic g, float end, float duration) =>
        On(Tweens.To(() => g.color.a, v => { var c = g.color; c.a = v; g.color = c; }, end, duration), g);

    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        On(Tweens.To(() => g.color, v => g.color = v, end, duration), g);

    public static Tweener<float> DOFillAmount(this Image i, float end, float duration) =>
        On(Tweens.To(() => i.fillAmount, v => i.fillAmount = v, end, duration), i);

    /// <summary>Kills the tweens that change this object.</summary>
    public static int DOKill(this EngineObject o, bool complete = false) => Tweens.Kill(o, complete);
}
