/*
 * Covers a scene switch with a mark, a progress bar, a caption and a random tip. BuildTemplate
 * creates the node tree and hands its widgets to the panel's public fields, which the other
 * methods check for null before use. The panel hides itself on Awake, reappears in OnBegin, is
 * repainted by each OnProgress call and hides again in OnFinished. OnBegin also schedules a later
 * animation change, which OnFinished cancels by stopping the panel's coroutines.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>The loading screen: shows the weighted progress and the caption of a running scene switch.</summary>
[UiGroup(4)]
public class LoadingPanel : SingletonPanel<LoadingPanel>, ISceneSwitchProgressUi
{
    /// <summary>
    /// Both names must match clips registered in SkeletonData(), which uses these same constants.
    /// </summary>
    public const string kIdleAnimation = "idle1";
    public const string kLogoAnimation = "logo1";
    public const float kLogoDelay = 2f;

    public SkeletonAnimation? skeletalGraphic;
    public Image? loadingBar;
    public Text? loadContentText;
    public Text? loadingTipText;

    protected override void Awake()
    {
        base.Awake();
        HidePanel();
    }

    public void OnBegin(uint switchType)
    {
        RecoveryHiddenPanel();
        if (skeletalGraphic != null)
        {
            skeletalGraphic.AnimationState.SetAnimation(0, kIdleAnimation, true);
            CoroutineHelper.DelayInvoke(this, () =>
            {
                // Checked again because the skeleton can be destroyed during the delay.
                if (skeletalGraphic.IsAlive())
                {
                    skeletalGraphic.AnimationState.SetAnimation(0, kLogoAnimation, true);
                }
            }, kLogoDelay, EZovTimeType.P2MenuSetting);
        }

        // Restores full opacity in case the group was left faded.
        if (rootCanvasGroup != null)
        {
            rootCanvasGroup.alpha = 1f;
        }

        ShowLoadingTip();
    }

    /// <summary>Shows one of the loading tips, picked at random; the tip card hides when there are none.</summary>
    public void ShowLoadingTip()
    {
        if (loadingTipText == null)
        {
            return;
        }

        var tips = LoadingTipTable.Source;
        // The label's parent is the tip card, so toggling it hides or shows background and text
        // together.
        var card = loadingTipText.transform.parent;
        if (tips.Count == 0)
        {
            card?.gameObject.SetActive(false);
            return;
        }

        // The upper bound is exclusive: three tips give index 0, 1 or 2. The early return above
        // keeps the range from being empty.
        var row = tips.GetAt(Zov.Engine.Random.Range(0, tips.Count)).Value;
        loadingTipText.text = PoEditSyncer.ToTrans(kTipLabel) + ": " + PoEditSyncer.ToTrans(row.Content);
        card?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Markup for ToTrans, which strips the wrapper and looks up the key Tip.
    /// </summary>
    private const string kTipLabel = "_(\"Tip\")";
    /// <summary>
    /// The full bar is 524 by 36 inside a 540 by 52 track, leaving a margin of 8 on every side.
    /// </summary>
    private const float kFillWidth = 524f;
    private const float kFillHeight = 36f;

    public void OnProgress(float progress01, string? content)
    {
        if (loadContentText != null)
        {
            // A null caption clears the previous one.
            loadContentText.text = content ?? string.Empty;
        }

        if (loadingBar != null)
        {
            var p = Math.Clamp(progress01, 0f, 1f);
            loadingBar.fillAmount = progress01;
            // Hidden at zero, since the minimum width below would otherwise show a stub before any
            // progress.
            loadingBar.enabled = p > 0f;
            // Width never drops below the height, which leaves room for the round ends: 0.5 gives
            // 262, while 0.05 gives 26.2 and is raised to 36.
            loadingBar.rectTransform.sizeDelta = new Vector2(Math.Max(kFillHeight, kFillWidth * p), kFillHeight);
        }
    }

    public void OnFinished()
    {
        StopAllCoroutines();
        HidePanel();
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(LoadingPanel));
        var group = root.AddComponent<CanvasGroup>();
        var rt = (RectTransform)root.transform;
        UiBuilder.Image(rt, null, new Color(1f, 0.87f, 0.62f), raycast: true);
        var pattern = UiBuilder.Stretch(UiBuilder.Node("Pattern", rt));
        UiBuilder.Image(pattern, UiArt.Curtain, new Color(1f, 0.72f, 0.42f, 0.35f));
        var glow = UiBuilder.Node("Glow", rt, new Vector2(0f, 150f), new Vector2(620f, 620f));
        UiBuilder.Image(glow, UiArt.Glow, new Color(1f, 1f, 0.92f, 0.8f));

        var skeletonNode = UiBuilder.Node("Skeleton", rt, new Vector2(0f, 170f), new Vector2(300f, 300f));
        UiBuilder.Image(skeletonNode, UiArt.Logo, new Color(0.84f, 0.38f, 0.16f));
        var skeleton = skeletonNode.gameObject.AddComponent<SkeletonGraphic>();
        skeleton.skeletonData = SkeletonData();

        UiBuilder.Label("Title", rt, new Vector2(0f, -40f), new Vector2(640f, 90f), "Zov Kitchen", 68, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);

        var track = UiBuilder.Node("BarTrack", rt, new Vector2(0f, -420f), new Vector2(540f, 52f));
        UiBuilder.Image(track, UiArt.Panel, new Color(0.45f, 0.22f, 0.1f, 0.35f));
        // The fill grows from the left as a sliced rounded bar, so both its ends stay round.
        var fillNode = UiBuilder.Node("BarFill", track, new Vector2(-kFillWidth / 2f, 0f), new Vector2(0f, kFillHeight));
        // A left-edge pivot pins the bar at x = -262, so widening it in OnProgress extends only to
        // the right.
        fillNode.pivot = new Vector2(0f, 0.5f);
        var fill = UiBuilder.Image(fillNode, UiArt.BarFillRound, UiBuilder.kAccent);
        fill.type = Image.Type.Sliced;
        fill.fillAmount = 0f;
        fill.enabled = false;
        var shine = UiBuilder.Node("Shine", track, new Vector2(0f, 6f), new Vector2(500f, 10f));
        UiBuilder.Image(shine, UiArt.Bar, new Color(1f, 1f, 1f, 0.22f));

        var caption = UiBuilder.Label("Content", rt, new Vector2(0f, -360f), new Vector2(640f, 50f), string.Empty, 30, UiBuilder.kInk);

        var tipCard = UiBuilder.Node("TipCard", rt, new Vector2(0f, -190f), new Vector2(600f, 120f));
        UiBuilder.Image(tipCard, UiArt.Panel, new Color(1f, 1f, 1f, 0.55f));
        var tip = UiBuilder.Label("Tip", tipCard, Vector2.Zero, new Vector2(560f, 110f), string.Empty, 28, new Color(0.42f, 0.26f, 0.16f));
        // Stays hidden until ShowLoadingTip has a tip to put in it.
        tipCard.gameObject.SetActive(false);

        var panel = root.AddComponent<LoadingPanel>();
        panel.loadingTipText = tip;
        panel.rootCanvasGroup = group;
        panel.skeletalGraphic = skeleton;
        panel.loadingBar = fill;
        panel.loadContentText = caption;
        return root;
    }

    /// <summary>
    /// Built once and shared by every template; the clips keep no state, working only from the
    /// skeleton and time passed in.
    /// </summary>
    private static SkeletonData? sSkeletonData;

    // The mark bobs while loading starts, then settles into a slow pulse.
    private static SkeletonData SkeletonData() => sSkeletonData ??= new SkeletonData("loading")
        .Add(SkeletonClip.Procedural(kIdleAnimation, 1.2f, (s, t) =>
        {
            var phase = t / 1.2f * MathF.PI * 2f;
            s.transform.localEulerAngles = new Vector3(0f, 0f, 6f * MathF.Sin(phase));
            // Squash runs at twice the tilt's rate, and the two scales always sum to 2: at t =
            // 0.15 height is 1.05 and width 0.95.
            var squash = 1f + 0.05f * MathF.Sin(phase * 2f);
            s.transform.localScale = new Vector3(2f - squash, squash, 1f);
        }))
        .Add(SkeletonClip.Procedural(kLogoAnimation, 1f, (s, t) =>
        {
            var pulse = 1f + 0.08f * MathF.Sin(t * MathF.PI * 2f);
            // Clears the tilt of up to 6 degrees that the idle clip can leave behind, as this clip
            // animates scale alone.
            s.transform.localEulerAngles = Vector3.Zero;
            s.transform.localScale = new Vector3(pulse, pulse, 1f);
        }));
}
