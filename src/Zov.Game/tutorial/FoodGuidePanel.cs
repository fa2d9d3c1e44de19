using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>
/// The finger of the idle food hint: points at the kitchen item to tap, taps ("Anim1"; "Anim2"
/// over a burned product to throw away), eases in when shown and vanishes at once when faded.
/// </summary>
[UiGroup(4)]
public class FoodGuidePanel : PanelBase, IFoodGuideUi
{
    public const string kFingerSprite = "UI/Tutorial/finger";
    public const string kTapState = "Anim1";
    public const string kBurnedState = "Anim2";
    private const float kEaseRate = 17f;

    public Transform? dummyPoint;
    public RectTransform? finger;
    public CanvasGroup? fingerCanvasGroup;
    public Animator? fingerAnimator;

    private float mCurrentAlpha;
    private float mDstAlpha;

    public float CurrentAlpha => mCurrentAlpha;

    /// <summary>The hint's finger view: this panel where the interface is up, else a marker in the scene.</summary>
    internal static IFoodGuideUi CreateView() =>
        (UiManager.Available ? UiManager.Instance?.InstantiatePanel<FoodGuidePanel>() : null) as IFoodGuideUi ?? FoodGuideMarker.Create();

    internal static GameObject Build()
    {
        var root = UiBuilder.Root(nameof(FoodGuidePanel));
        var panel = root.AddComponent<FoodGuidePanel>();
        var point = UiBuilder.Node("DummyPoint", root.transform, Vector2.Zero, Vector2.Zero);
        var sprite = UiArt.Find(kFingerSprite);
        // The finger's tip touches the item from below right.
        var finger = UiBuilder.Node("Finger", point, new Vector2(10f, -8f), new Vector2(110f, 144f));
        if (sprite != null)
            finger.pivot = sprite.pivot;
        UiBuilder.Image(finger, sprite, Color.white);
        finger.localEulerAngles = new Vector3(0f, 0f, 20f);
        panel.dummyPoint = point;
        panel.finger = finger;
        panel.fingerCanvasGroup = UiBuilder.Group(finger);
        panel.fingerCanvasGroup.alpha = 0f;
        panel.fingerCanvasGroup.blocksRaycasts = false;
        var animator = finger.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = FingerAnimations();
        panel.fingerAnimator = animator;
        return root;
    }

    // A tap: the finger presses in and springs back. Over a burned dish it taps twice, quicker.
    private static AnimatorController FingerAnimations()
    {
        var controller = new AnimatorController();
        controller.AddState(kTapState, Tap(kTapState, 1f, 1), "");
        controller.defaultState = kTapState;
        controller.AddState(kBurnedState, Tap(kBurnedState, 0.8f, 2), "");
        return controller;
    }

    private static AnimationClip Tap(string name, float length, int taps)
    {
        var clip = new AnimationClip(name, length, true);
        var scale = new AnimationCurve();
        var x = new AnimationCurve();
        var y = new AnimationCurve();
        scale.AddKey(0f, 1f);
        x.AddKey(0f, 10f);
        y.AddKey(0f, -8f);
        var beat = length * 0.7f / taps;
        for (var i = 0; i < taps; i++)
        {
            var t = i * beat;
            scale.AddKey(t + beat * 0.45f, 0.86f);
            x.AddKey(t + beat * 0.45f, 2f);
            y.AddKey(t + beat * 0.45f, 0f);
            scale.AddKey(t + beat, 1f);
            x.AddKey(t + beat, 10f);
            y.AddKey(t + beat, -8f);
        }
        scale.AddKey(length, 1f);
        x.AddKey(length, 10f);
        y.AddKey(length, -8f);
        clip.SetCurve("", AnimatedProperty.LocalScaleX, scale);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, scale);
        clip.SetCurve("", AnimatedProperty.AnchoredPositionX, x);
        clip.SetCurve("", AnimatedProperty.AnchoredPositionY, y);
        return clip;
    }

    public void Show(GameplayZovItem zovItem)
    {
        if (dummyPoint != null && dummyPoint.parent is RectTransform area && zovItem.IsAlive())
        {
            var screen = ZovCamera.Instance?.target is { } camera
                ? RectTransformUtility.WorldToScreenPoint(camera, zovItem.transform.position)
                : KitchenArt.WorldToScreen(zovItem.transform.position);
            var uiCamera = UiManager.Available ? UiManager.Instance?.uiCamera : null;
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, uiCamera, out var local))
            {
                dummyPoint.localPosition = new Vector3(local.X, local.Y, 0f);
                // The hand hangs below the item; near the screen's foot it comes from above instead.
                dummyPoint.localEulerAngles = Vector3.Zero;
                if (finger != null && LowestCorner(area, finger) < area.rect.yMin + kEdgeMargin)
                    dummyPoint.localEulerAngles = new Vector3(0f, 0f, 180f);
            }
        }
        mDstAlpha = 1f;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagFoodGuide, "FoodGuidePanel, Show, mDstAlpha = 1f");
        var subType = GameMechanism.Instance?.OptimizedTableSet?.MakeDataDict.TryGetValue(zovItem.makeDataId, out var row) == true ? row!.subType : 0;
        fingerAnimator?.Play(StateFor(subType), 0, 0f);
    }

    // The tap moves the hand a few points: keep that much clear of the edge.
    private const float kEdgeMargin = 12f;

    private static float LowestCorner(RectTransform area, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var lowest = float.MaxValue;
        foreach (var corner in corners)
            lowest = MathF.Min(lowest, area.InverseTransformPoint(corner).Y);
        return lowest;
    }

    /// <summary>The finger's animation for a product of this subtype (2: burned).</summary>
    public static string StateFor(int subType) => subType == 2 ? kBurnedState : kTapState;

    public void Fade()
    {
        mCurrentAlpha = 0f;
        mDstAlpha = 0f;
        if (fingerCanvasGroup != null)
            fingerCanvasGroup.alpha = 0f;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagFoodGuide, "FoodGuidePanel, Fade, mDstAlpha = 0f");
    }

    public void DestroyPanel()
    {
        if (this.IsAlive())
            Destroy(gameObject);
    }

    protected override void Update()
    {
        mCurrentAlpha += (mDstAlpha - mCurrentAlpha) * Mathf.Clamp(Time.deltaTime * kEaseRate, 0f, 1f);
        if (fingerCanvasGroup != null)
            fingerCanvasGroup.alpha = mCurrentAlpha;
    }
}
