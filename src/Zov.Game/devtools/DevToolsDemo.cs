/*
 * Puts several developer demos on one screen, built wholly in code. DevToolsDemoScene.Build
 * creates the camera and canvas, then adds each demo as a node with its component, sets that
 * component's public fields and ties buttons to its methods. Two of the components live here:
 * ScrollPageToolDemo turns button presses into steps of a paging tool and redraws its boxes, and
 * FrameByTime shows one child picked by an animator's float. Build sets the fields after
 * AddComponent, so components must not need them while waking.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.DevTools;
using Zov.Game.Ui;

namespace Vask;

/// <summary>Names the interface an object field must implement (an inspector hint; nothing checks it at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InterfaceRestrictAttribute : Attribute
{
    public readonly Type type;

    public InterfaceRestrictAttribute(Type interfaceType) => type = interfaceType;
}

/// <summary>
/// The paging tool on four values: back and forward buttons (each logs "sw:" and its answer) and
/// the window, the cursor's value marked with stars.
/// </summary>
public class ScrollPageToolDemo : MonoBehaviour
{
    /// <summary>
    /// Slot i shows entry i of the current window. Null slots are skipped, and an empty array draws
    /// no boxes.
    /// </summary>
    public Text?[] boxes = [];
    public Text? cursorText;

    /// <summary>
    /// The initial tool keeps the field non-null before Awake, which replaces it with a new one
    /// that holds the values.
    /// </summary>
    private ScrollPageTool<int> mSpt = new(4);

    public ScrollPageTool<int> Tool => mSpt;

    protected override void Awake()
    {
        mSpt = new ScrollPageTool<int>(4);
        mSpt.Initialize(new[] { 1, 2, 3, 4 });
    }

    // The scene hands over the boxes after this wakes: they are filled at the start.
    protected override void Start() => Redraw();

    public void OnBack() => Scroll(false);

    public void OnForward() => Scroll(true);

    /// <summary>
    /// Gives the tool the four values again before each step, so the step starts from the state
    /// that Initialize leaves, then redraws from the result.
    /// </summary>
    private void Scroll(bool forward)
    {
        mSpt.Initialize(new[] { 1, 2, 3, 4 });
        // The call inside the log text is what moves the window, so removing this line as mere
        // logging would stop the buttons from paging.
        Debug.Log("sw:" + mSpt.ScrollWindow(forward));
        Redraw();
    }

    private void Redraw()
    {
        var window = mSpt.CurrentScrollWindowList;
        for (var i = 0; i < boxes.Length; i++)
        {
            if (boxes[i] == null)
                continue;
            // A window shorter than the row of boxes leaves the remaining boxes blank instead of
            // reading past its end.
            var text = i < window.Count ? window[i].ToString(CultureInfo.InvariantCulture) : "";
            // The slot number counts from the window's start, so the origin is added before
            // comparing it with the cursor, which counts over the whole list. With origin 1 and
            // cursor 2, slot 1 gets the stars. Blank slots get none, even if the index matches.
            boxes[i]!.text = i + mSpt.CurrentScrollWindowOriginIndex == mSpt.CurrentScrollWindowFloatIndex && text.Length > 0 ? "*" + text + "*" : text;
        }

        if (cursorText != null)
            cursorText.text = "mSpt.CurrentScrollWindowFloatIndex: " + mSpt.CurrentScrollWindowFloatIndex.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The developer scene "DevToolsDemo" ("--dev --scene DevToolsDemo"): the paging, animation and coin demos and the atlas export.</summary>
public static class DevToolsDemoScene
{
    public const string kSceneName = "DevToolsDemo";

    internal static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.16f, 0.18f, 0.22f, 1f);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Uses the design size as reference, so the positions below are design units, not pixels.
        scaler.referenceResolution = new Vector2(Graphics.designWidth, Graphics.designHeight);
        canvasGo.AddComponent<GraphicRaycaster>();
        var t = canvasGo.transform;
        UiBuilder.Label("Title", t, new Vector2(0f, 580f), new Vector2(680f, 60f), "Developer demos", 40, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        // Paging.
        var paging = UiBuilder.Node("ScrollPageToolDemo", t, new Vector2(0f, 400f), new Vector2(680f, 240f));
        var demo = paging.gameObject.AddComponent<ScrollPageToolDemo>();
        var boxes = new Text?[4];
        // The boxes land at x = -225, -75, 75 and 225. At 130 wide and 150 apart they leave gaps
        // of 20 and lie evenly around the centre.
        for (var i = 0; i < 4; i++)
        {
            var box = UiBuilder.Node("Box" + i, paging, new Vector2(-225f + i * 150f, 0f), new Vector2(130f, 70f));
            UiBuilder.Image(box, UiArt.Get(UiArt.kPanel), new Color(0.3f, 0.34f, 0.4f, 1f));
            boxes[i] = UiBuilder.Label("Value", box, Vector2.Zero, new Vector2(120f, 60f), "", 32, Color.white);
        }

        demo.boxes = boxes;
        demo.cursorText = UiBuilder.Label("Cursor", paging, new Vector2(0f, -70f), new Vector2(660f, 40f), "", 24, Color.white);
        UiBuilder.Button("Back", paging, new Vector2(-150f, 80f), new Vector2(240f, 64f), UiBuilder.kAccent, "<< Back", out _, 28).onClick.AddListener(demo.OnBack);
        UiBuilder.Button("Forward", paging, new Vector2(150f, 80f), new Vector2(240f, 64f), UiBuilder.kAccent, "Forward >>", out _, 28).onClick.AddListener(demo.OnForward);

        // A clip sampled by hand: a badge that pulses.
        var badge = UiBuilder.Node("AnimClipUiSample", t, new Vector2(-200f, 120f), new Vector2(120f, 120f));
        UiBuilder.Image(badge, UiArt.Get(UiKit.kIconStar), Color.white);
        var pulse = new AnimationClip("Pulse", 1f, true);
        // Grows from 1 to 1.3 at half a second and returns to 1 at the end. The first and last
        // keys are equal, so a repeat shows no jump.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.3f), new Keyframe(1f, 1f));
        // The empty path addresses the object itself, not a child. One curve drives both axes, so
        // the badge keeps its proportions.
        pulse.SetCurve("", AnimatedProperty.LocalScaleX, curve);
        pulse.SetCurve("", AnimatedProperty.LocalScaleY, curve);
        badge.gameObject.AddComponent<AnimClipUiSample>().clip = pulse;

        // An animator whose float "Time" picks the frame.
        var seq = UiBuilder.Node("AnimClipSpriteSeqSample", t, new Vector2(200f, 120f), new Vector2(120f, 120f));
        var frames = new[] { UiKit.kIconCoin, UiKit.kIconDiamond, UiKit.kIconPower, UiKit.kIconStar };
        // The frames lie on top of each other, and their order of creation is their child index,
        // which FrameByTime uses to choose the one to show. Any other child added to this node
        // would count as a frame.
        for (var i = 0; i < frames.Length; i++)
        {
            var frame = UiBuilder.Node("Frame" + i, seq, Vector2.Zero, new Vector2(110f, 110f));
            UiBuilder.Image(frame, UiArt.Get(frames[i]), Color.white);
        }

        var controller = new AnimatorController();
        // The name must match the one FrameByTime passes to GetFloat.
        controller.AddParameter("Time", AnimatorControllerParameterType.Float);
        var animator = seq.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        seq.gameObject.AddComponent<AnimClipSpriteSeqSample>().animator = animator;
        seq.gameObject.AddComponent<FrameByTime>().animator = animator;

        // The coin flight.
        var coinRoot = UiBuilder.Node("EatGoldCoin", t, new Vector2(0f, -160f), new Vector2(680f, 300f));
        var p0 = UiBuilder.Node("P0", coinRoot, new Vector2(-260f, -100f), Vector2.One);
        var p1 = UiBuilder.Node("P1", coinRoot, new Vector2(260f, 100f), Vector2.One);
        // Starts at the same position as P0, so moving that marker means changing these numbers
        // too.
        var fx = UiBuilder.Node("Fx", coinRoot, new Vector2(-260f, -100f), new Vector2(80f, 80f));
        UiBuilder.Image(fx, UiArt.Get(UiKit.kIconCoin), Color.white);
        var eat = coinRoot.gameObject.AddComponent<EatGoldCoin>();
        eat.fx = fx.gameObject;
        eat.p0 = p0;
        eat.p1 = p1;
        UiBuilder.Button("Test", coinRoot, new Vector2(0f, 0f), new Vector2(200f, 110f), UiBuilder.kGreen, "\nTest\n", out _, 30).onClick.AddListener(eat.OnTestClicked);

        // The atlas export of the shared kit's icons into the data folder.
        var exporter = canvasGo.AddComponent<SpriteAtlasTest>();
        exporter.sprites = [UiArt.Find(UiKit.kIconCoin), UiArt.Find(UiKit.kIconDiamond), UiArt.Find(UiKit.kRedDot)];
        exporter.exportFolder = Path.Combine(Application.persistentDataPath, "Export");
        // The handler reads the folder when clicked, so the message names the folder set at that
        // moment. The result of Exec decides between the two messages.
        UiBuilder.Button("Export", t, new Vector2(-170f, -500f), new Vector2(300f, 90f), UiBuilder.kAccent, "Export atlas", out _, 30)
            .onClick.AddListener(() => Debug.Log(exporter.Exec() ? "Exported to " + exporter.exportFolder : "Export failed"));
        UiBuilder.Button("Checks", t, new Vector2(170f, -500f), new Vector2(300f, 90f), UiBuilder.kAccent, "Run checks", out _, 30)
            .onClick.AddListener(() => UnitTestScene.RunAll());
    }
}

/// <summary>Shows the child frame that the animator's "Time" (0..1) points at.</summary>
public class FrameByTime : MonoBehaviour
{
    public Animator? animator;

    /// <summary>
    /// Runs after the frame's Update calls, so a "Time" written in one of them is shown in the same
    /// frame.
    /// </summary>
    protected override void LateUpdate()
    {
        // Without children the cap below would be -1, so there is nothing to choose. Without an
        // animator the children keep their current state.
        if (animator == null || transform.childCount == 0)
            return;
        // Splits 0..1 into equal parts, one per child, and drops the fraction. With four children,
        // 0.3 gives 1.2 and so frame 1, and 0.75 gives frame 3. Exactly 1 gives 4, which the cap
        // brings back to 3, the last frame.
        var index = Math.Min(transform.childCount - 1, (int)(animator.GetFloat("Time") * transform.childCount));
        // Only the children are switched, never this object, so the component goes on running.
        // Inactive children still count in childCount, which keeps the indices steady.
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(i == index);
    }
}
