/*
 * Moves the doors with an animator while a separate coroutine waits the caller's delay and then
 * calls back, so the callback time does not depend on the clip's length. FerryIn and FerryOut both
 * go through Ferry, which stops the earlier wait, restarts the clip, stores the callback in
 * mPendingFinished and starts a new wait. That field holds a single callback, so one request is
 * live at a time. BuildTemplate creates the nodes that ShowClip and FadeClip address by path, so
 * renaming a node means changing its path in both clips.
 */
using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>
/// The scene curtain: "Show" closes two doors over the screen, holds while the scene changes
/// behind them and opens them again; "Fade" only opens them.
/// </summary>
[UiGroup(5)]
public class Ferry2Panel : SingletonPanel<Ferry2Panel>
{
    public const string kShowState = "Show";
    public const string kFadeState = "Fade";
    public const float kDoorTravel = 400f;

    public Animator? animator;

    /// <summary>
    /// Non-null only while a request with a callback is waiting, so Ferry also uses it to tell
    /// whether a replaced request loses one. A request made without a callback is replaced without
    /// a warning.
    /// </summary>
    private Action? mPendingFinished;

    /// <summary>
    /// The callback runs after delayTime, not when the doors have reopened. In ShowClip they are
    /// shut from 0.4 s to 1.35 s, so a delay within that span hides a scene change made in the
    /// callback.
    /// </summary>
    public void FerryIn(float delayTime, Action? onFinished) => Ferry(kShowState, delayTime, onFinished);

    public void FerryOut(float delayTime, Action? onFinished) => Ferry(kFadeState, delayTime, onFinished);

    private void Ferry(string state, float delayTime, Action? onFinished)
    {
        // Must come before the new callback is stored: an old wait reads the same field, so with
        // 0.2 s left it would fire the new callback after 0.2 s instead of its own delay.
        StopAllCoroutines();
        if (mPendingFinished != null)
        {
            // The newer request wins; say so instead of losing the earlier caller's callback unseen.
            Debug.LogWarning("Curtain request replaced a running one; its callback is dropped.", this);
            mPendingFinished = null;
        }

        if (animator != null)
        {
            // Start time 0 restarts the clip even when the same state is already playing.
            animator.Play(state, 0, 0f);
        }

        mPendingFinished = onFinished;
        StartCoroutine(FerryCoroutine(delayTime));
    }

    private IEnumerator FerryCoroutine(float delayTime)
    {
        yield return CoroutineHelper.WaitForSecondsCoroutine(delayTime, EZovTimeType.P2MenuSetting, false);
        var finished = mPendingFinished;
        // Cleared before the call, so a callback that starts another request neither triggers the
        // warning nor has its new callback wiped afterwards.
        mPendingFinished = null;
        finished?.Invoke();
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(Ferry2Panel));
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = true;
        var doors = UiBuilder.Stretch(UiBuilder.Node("Doors", root.transform));
        var left = Door("LeftDoor", doors, new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Color(0.93f, 0.42f, 0.22f));
        var right = Door("RightDoor", doors, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Color(0.96f, 0.5f, 0.26f));
        // The doors begin in the open pose, 400 units outward, which matches the first keys of
        // ShowClip.
        left.anchoredPosition = new Vector2(-kDoorTravel, 0f);
        right.anchoredPosition = new Vector2(kDoorTravel, 0f);

        var badge = UiBuilder.Node("Badge", doors, Vector2.Zero, new Vector2(230f, 230f));
        UiBuilder.Shadow(badge, Vector2.Zero, new Vector2(230f, 230f), 0.45f);
        var disc = UiBuilder.Node("Disc", badge, Vector2.Zero, new Vector2(230f, 230f));
        UiBuilder.Image(disc, UiArt.Circle, UiBuilder.kPaper);
        var logo = UiBuilder.Node("Logo", badge, new Vector2(0f, 6f), new Vector2(170f, 170f));
        UiBuilder.Image(logo, UiArt.Logo, new Color(0.86f, 0.4f, 0.18f));
        badge.localScale = Vector3.Zero;
        // Hidden until a clip plays: the Active curve of either clip switches this node on at 0 s
        // and off at its last key.
        doors.gameObject.SetActive(false);

        var animator = root.AddComponent<Animator>();
        // Unscaled time keeps the doors moving while the game's time scale is slowed or zero.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = new AnimatorController();
        controller.AddState(kShowState, ShowClip());
        controller.AddState(kFadeState, FadeClip());
        animator.runtimeAnimatorController = controller;

        var panel = root.AddComponent<Ferry2Panel>();
        panel.animator = animator;
        panel.rootCanvasGroup = group;
        return root;
    }

    private static RectTransform Door(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var rt = UiBuilder.Node(name, parent);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // Each door covers exactly its half, so the two meet in the middle.
        rt.sizeDelta = Vector2.Zero;
        UiBuilder.Image(rt, UiArt.Curtain, color, raycast: true);
        var shade = UiBuilder.Stretch(UiBuilder.Node("Shade", rt));
        shade.sizeDelta = new Vector2(0f, 0f);
        UiBuilder.Image(shade, UiArt.Gloss, new Color(0.3f, 0.08f, 0f, 0.25f)).rectTransform.localEulerAngles = new Vector3(0, 0, 180);
        return rt;
    }

    private static AnimationCurve Keys(params (float t, float v)[] keys) =>
        new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());

    // Closed by 0.4 s, held while the scene changes, open again by 1.75 s.
    private static AnimationClip ShowClip() => new AnimationClip(kShowState, 1.75f)
        .SetCurve("Doors", AnimatedProperty.Active, Keys((0f, 1f), (1.74f, 1f), (1.75f, 0f)))
        .SetCurve("Doors/LeftDoor", AnimatedProperty.AnchoredPositionX, Keys((0f, -kDoorTravel), (0.4f, 0f), (1.35f, 0f), (1.75f, -kDoorTravel)))
        .SetCurve("Doors/RightDoor", AnimatedProperty.AnchoredPositionX, Keys((0f, kDoorTravel), (0.4f, 0f), (1.35f, 0f), (1.75f, kDoorTravel)))
        .SetCurve("Doors/Badge", AnimatedProperty.LocalScaleX, Keys((0f, 0f), (0.25f, 0f), (0.45f, 1.12f), (0.55f, 1f), (1.25f, 1f), (1.4f, 0f)))
        .SetCurve("Doors/Badge", AnimatedProperty.LocalScaleY, Keys((0f, 0f), (0.25f, 0f), (0.45f, 1.12f), (0.55f, 1f), (1.25f, 1f), (1.4f, 0f)));

    /// <summary>
    /// Starts from the closed pose, so playing it over an open screen makes the doors appear shut
    /// at once. Active stays 1 until 0.44 s, which keeps the doors visible for nearly the whole
    /// slide.
    /// </summary>
    private static AnimationClip FadeClip() => new AnimationClip(kFadeState, 0.45f)
        .SetCurve("Doors", AnimatedProperty.Active, Keys((0f, 1f), (0.44f, 1f), (0.45f, 0f)))
        .SetCurve("Doors/LeftDoor", AnimatedProperty.AnchoredPositionX, Keys((0f, 0f), (0.45f, -kDoorTravel)))
        .SetCurve("Doors/RightDoor", AnimatedProperty.AnchoredPositionX, Keys((0f, 0f), (0.45f, kDoorTravel)))
        .SetCurve("Doors/Badge", AnimatedProperty.LocalScaleX, Keys((0f, 1f), (0.15f, 0f)))
        .SetCurve("Doors/Badge", AnimatedProperty.LocalScaleY, Keys((0f, 1f), (0.15f, 0f)));
}
