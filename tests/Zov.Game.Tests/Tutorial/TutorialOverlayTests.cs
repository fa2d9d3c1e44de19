/*
 * Tests the overlay that dims the screen during a tutorial, opens holes over targets and decides
 * which input gets through. Overlay builds one under the panel and records the input kinds it
 * reports in mReported, while Box places raycast targets whose PointerProbe writes the events it
 * receives to mEvents. Most tests set a target, area or bubble container, enable input, simulate a
 * pointer and compare both lists. TutorialSceneInputTests asks the same question for scene
 * objects, which call AllowsSceneInput instead of taking UI events. A frame is stepped after
 * building so that the layout is in place.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Tutorial;

/// <summary>Writes the pointer events it receives as "name:kind".</summary>
public sealed class PointerProbe : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Stays null until the owner sets it; events are then dropped without an error.
    /// </summary>
    public List<string>? Log;

    private void Note(string kind) => Log?.Add(gameObject.name + ":" + kind);

    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnDrop(PointerEventData e) => Note("drop");
}

public class TutorialOverlayTests : TutorialTest
{
    private readonly List<string> mEvents = new();
    /// <summary>
    /// Kinds the overlay announced through the static input signal, kept apart from mEvents, which
    /// holds what the objects below really received.
    /// </summary>
    private readonly List<TutorialInputTypeFlag> mReported = new();

    /// <summary>
    /// It has to sit under the panel. Input is still off in the new overlay, so a test that expects
    /// a tap to pass must enable it.
    /// </summary>
    private TutorialUI Overlay()
    {
        var root = UiBuilder.Root("overlay");
        root.transform.SetParent(Panel.transform, false);
        var ui = TutorialUI.AddTo(root);
        WaitInputCallEnd.OnReceiveInput.Add(mReported.Add);
        return ui;
    }

    /// <summary>
    /// Floats are compared by distance, with 1e-4 allowed over all four components together.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Canvas points count from the middle, pointer positions from the bottom left corner, and the
    /// middle of the 720 by 1280 screen is (360, 640). So canvas (0, 300) becomes (360, 940).
    /// </summary>
    private static Vector2 Screen(Vector2 canvasPoint) => new Vector2(360, 640) + canvasPoint;

    /// <summary>A tappable square in UI group 0 at a canvas point.</summary>
    private RectTransform Box(string name, Vector2 at, Transform? parent = null, bool probe = true, float size = 120f)
    {
        // With a parent given, the point is ignored and the box starts at the parent's centre;
        // callers move it afterwards through anchoredPosition.
        var rt = UiBuilder.Node(name, parent ?? UiManager.Instance!.GetUiGroupTransform(0)!, parent == null ? at : Vector2.Zero, new Vector2(size, size));
        UiBuilder.Image(rt, null, Color.white, raycast: true);
        if (probe)
            rt.gameObject.AddComponent<PointerProbe>().Log = mEvents;
        return rt;
    }

    // The Skip caption in every language stays inside the button's rounded ends.
    [Theory]
    [InlineData("Skip")]
    [InlineData("Пропустить")]
    [InlineData("跳过")]
    public void TheSkipCaptionStaysInsideItsButton(string caption)
    {
        var ui = Overlay();
        var text = ui._skipText!;
        text.text = caption;
        var mesh = new VertexHelper();
        text.GetMesh(mesh);
        var stream = new List<UIVertex>();
        mesh.GetUIVertexStream(stream);
        Assert.NotEmpty(stream);
        // Vertex x runs from the centre of the text, so the limit is half the button's width less
        // 12 on either side. Measuring the mesh rather than the rectangle catches glyphs that
        // spill over, and one line rules out a caption that fits by wrapping.
        var half = TutorialUI.kSkipSize.X / 2 - 12f;
        Assert.All(stream, v => Assert.InRange(v.position.X, -half, half));
        Assert.Equal(1, text.lineCount);
    }

    /// <summary>
    /// A hole is stored as a fraction of the screen measured from its middle: (72, 128) on 720 by
    /// 1280 gives (0.1, 0.1). A radius of 0 or less becomes 0.07. Clearing resets slots 0 to 2,
    /// while slot 3 keeps its last value.
    /// </summary>
    [Fact]
    public void HolesFallBackToTheDefaultRadiusAndAClearZeroesTheFirstThree()
    {
        var ui = Overlay();
        var hollow = ui._uiHollowOut!;
        var targets = new[] { new Vector2(72, 128), new Vector2(-144, 0), Vector2.Zero, new Vector2(0, 64) }
            .Select((p, i) => Box("t" + i, p, probe: false)).ToArray();
        ui.AddUnMaskArea(targets[0], null, 0f);
        ui.AddUnMaskArea(targets[1], null, 0.12f);
        ui.AddUnMaskArea(targets[2], null, -1f);
        ui.AddUnMaskArea(targets[3], null, 0.2f);
        Host.Step();
        var material = hollow.Material!;
        Near(new Vector4(0.1f, 0.1f, 0.07f, 90f), material.GetVector("_Sphere0"));
        Near(new Vector4(-0.2f, 0f, 0.12f, 90f), material.GetVector("_Sphere1"));
        Near(new Vector4(0f, 0f, 0.07f, 90f), material.GetVector("_Sphere2"));
        Near(new Vector4(0f, 0.05f, 0.2f, 90f), material.GetVector("_Sphere3"));
        // Each overlay has its own copy of the material.
        Assert.NotSame(Overlay()._uiHollowOut!.Material, material);

        ui.ClearUnmaskArea();
        Host.Step();
        for (var i = 0; i < 3; i++)
            Near(Vector4.Zero, material.GetVector("_Sphere" + i));
        Near(new Vector4(0f, 0.05f, 0.2f, 90f), material.GetVector("_Sphere3"));
    }

    [Fact]
    public void ANewOverlayStartsWithNoHolesOfItsOwn()
    {
        // The device sends only the values a material holds: a hole left unset would keep the
        // shader's value from the last overlay, the spot where the previous tutorial pointed.
        var old = Overlay();
        old.AddUnMaskArea(Box("old", new Vector2(72, 128), probe: false), null, 0.1f);
        Host.Step();
        old.ClearUnmaskArea();
        var material = Overlay()._uiHollowOut!.Material!;
        for (var i = 0; i < 3; i++)
        {
            // TryResolveVector tells a slot that was set to zero from one never set; reading the
            // vector alone could not show the difference.
            Assert.True(material.TryResolveVector("_Sphere" + i, out var hole), "_Sphere" + i + " unset");
            Near(Vector4.Zero, hole);
        }
    }

    /// <summary>
    /// The item at the world origin goes through the level camera to the middle of the screen,
    /// while the UI box has no camera and lands at 72 / 720 = 0.1. Both positions are checked after
    /// both calls, so a single camera shared by the holes would misplace one of them.
    /// </summary>
    [Fact]
    public void EachHoleKeepsTheCameraOfItsOwnCanvas()
    {
        var ui = Overlay();
        var cameraGo = new GameObject("level camera");
        var camera = cameraGo.AddComponent<Camera>();
        camera.orthographicSize = 6.4f;
        var levelCanvasGo = new GameObject("level canvas", typeof(RectTransform));
        levelCanvasGo.AddComponent<Canvas>().worldCamera = camera;
        // A scene object at the world origin is seen at the middle of the screen by the level camera.
        var item = new GameObject("item");
        ui.AddUnMaskArea(item.transform, (RectTransform)levelCanvasGo.transform, 0.1f);
        ui.AddUnMaskArea(Box("ui", new Vector2(72, 0), probe: false), null, 0.1f);
        Host.Step();
        var material = ui._uiHollowOut!.Material!;
        Near(new Vector4(0f, 0f, 0.1f, 90f), material.GetVector("_Sphere0"));
        Near(new Vector4(0.1f, 0f, 0.1f, 90f), material.GetVector("_Sphere1"));
    }

    /// <summary>
    /// In mode 1 the hint takes the target's position plus the offset, (100, -200) + (0, 50) =
    /// (100, -150), along with the rotation and an even scale.
    /// </summary>
    [Fact]
    public void AHintSitsAboveItsTargetTurnedAQuarter()
    {
        var ui = Overlay();
        var target = Box("target", new Vector2(100, -200), probe: false);
        var provider = target.gameObject.AddComponent<TutorialUIElementProvider>();
        provider.SetData("hint_target", target, null);
        var hintRt = UiBuilder.Node("finger", ui.transform, Vector2.Zero, new Vector2(80, 80));
        hintRt.gameObject.SetActive(false);
        var hint = hintRt.gameObject.AddComponent<UITutorialObject>();
        hint.PlaceOnTarget(provider, 1, new Vector2(0, 50), new Vector3(0, 0, 90), 1.5f);
        Assert.True(hintRt.gameObject.activeSelf);
        Assert.Equal(new Vector3(100, -150, 0), hintRt.localPosition);
        Assert.Equal(90f, hintRt.eulerAngles.Z, 3);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), hintRt.localScale);

        // An unknown render mode only shows the hint where it stands.
        hintRt.gameObject.SetActive(false);
        // Mode 7 is not a known one, so the offset of 300 and the scale are passed over and the
        // position from the first call stays.
        hint.PlaceOnTarget(provider, 7, new Vector2(0, 300), Vector3.Zero, 1f);
        Assert.True(hintRt.gameObject.activeSelf);
        Assert.Equal(new Vector3(100, -150, 0), hintRt.localPosition);
    }

    [Fact]
    public void OnlyTheTargetAndWhatLiesInItReceiveTheTap()
    {
        var ui = Overlay();
        var target = Box("target", new Vector2(0, 0));
        var label = Box("label", Vector2.Zero, target, probe: false, size: 60f);
        Box("other", new Vector2(0, 300));
        Host.Step();
        // The target may be set before input is enabled; the two calls are independent and both
        // are needed for a tap to pass.
        ui.SetInputTarget(target.gameObject, TutorialInputTypeFlag.Click);

        // Before input is enabled nothing passes.
        Host.Tap(Screen(Vector2.Zero));
        Assert.Empty(mEvents);

        ui.SetInputEnable(true);
        Host.Tap(Screen(new Vector2(0, 300)));
        Assert.Empty(mEvents);
        // A tap on the target's child reaches the target's handler, and is reported once.
        Host.Tap(Screen(Vector2.Zero));
        Assert.Equal(["target:click"], mEvents);
        Assert.Equal([TutorialInputTypeFlag.Click], mReported);
        Assert.NotNull(label);
    }

    /// <summary>
    /// The cover, in a higher UI group, spans x -10 to 90 and the target -60 to 60. A tap at 30
    /// hits both and is blocked, as the cover is the topmost hit; one at -50 meets the target alone
    /// and passes.
    /// </summary>
    [Fact]
    public void AnObjectCoveringTheTargetBlocksIt()
    {
        var ui = Overlay();
        var target = Box("target", Vector2.Zero);
        var cover = UiBuilder.Node("cover", UiManager.Instance!.GetUiGroupTransform(1)!, new Vector2(40, 0), new Vector2(100, 100));
        UiBuilder.Image(cover, null, Color.white, raycast: true);
        Host.Step();
        ui.SetInputEnable(true);
        ui.SetInputTarget(target.gameObject, TutorialInputTypeFlag.Click);
        Host.Tap(Screen(new Vector2(30, 0)));
        Assert.Empty(mEvents);
        Host.Tap(Screen(new Vector2(-50, 0)));
        Assert.Equal(["target:click"], mEvents);
        Assert.NotNull(target);
    }

    /// <summary>
    /// One tap produces down, up and click. The mask names only the down, so the later two must not
    /// reach the target or be reported.
    /// </summary>
    [Fact]
    public void APointerDownPassesWhileTheClickOfTheSameTapIsHeld()
    {
        var ui = Overlay();
        var target = Box("target", Vector2.Zero);
        Host.Step();
        ui.SetInputEnable(true);
        ui.SetInputTarget(target.gameObject, TutorialInputTypeFlag.PointerDown);
        Host.Tap(Screen(Vector2.Zero));
        Assert.Equal(["target:down"], mEvents);
        Assert.Equal([TutorialInputTypeFlag.PointerDown], mReported);
    }

    [Fact]
    public void ADragStaysWithItsObjectAndItsDropAlsoReachesTheObjectUnderIt()
    {
        var ui = Overlay();
        Box("item", new Vector2(-150, 0));
        Box("slot", new Vector2(150, 0));
        Host.Step();
        ui.SetInputEnable(true);
        var area = UiBuilder.Node("area", ui.transform, Vector2.Zero, new Vector2(600, 300));
        // The area is 600 wide and so covers both boxes. PointerUp is not in the mask, which is
        // why no "item:up" is expected below.
        ui.SetInputArea(area, Vector2.Zero, TutorialInputTypeFlag.PointerDown | TutorialInputTypeFlag.BeginDrag
            | TutorialInputTypeFlag.Drag | TutorialInputTypeFlag.EndDrag | TutorialInputTypeFlag.Drop);
        var start = Screen(new Vector2(-150, 0));
        Host.PointerMove(start);
        Host.PointerDown(start);
        Host.Step();
        // Six moves of 50 carry the pointer 300 to the right, from the item at -150 to the slot at
        // 150.
        for (var i = 1; i <= 6; i++)
        {
            Host.PointerMove(start + new Vector2(i * 50, 0));
            Host.Step();
        }
        Host.PointerUp(start + new Vector2(300, 0));
        Host.Step();
        // Repeated drag events are folded into one by Distinct, leaving the order of first
        // arrival. The drop comes before the end and goes to the dragged item as well as to the
        // slot, which gets nothing else.
        var item = mEvents.Where(e => e.StartsWith("item:")).Distinct().ToList();
        Assert.Equal(["item:down", "item:begin", "item:drag", "item:drop", "item:end"], item);
        Assert.Equal(["slot:drop"], mEvents.Where(e => e.StartsWith("slot:")));
    }

    [Fact]
    public void ABubbleContainerPassesTapsOnItsActiveBubblesOnly()
    {
        var ui = Overlay();
        var container = UiBuilder.Node("bubbles", UiManager.Instance!.GetUiGroupTransform(0)!, Vector2.Zero, new Vector2(600, 200));
        var a = Box("a", Vector2.Zero, container);
        // Moved after creation because Box starts children at the centre; a and c end up 200 to
        // either side of the inactive b.
        a.anchoredPosition = new Vector2(-200, 0);
        var b = Box("b", Vector2.Zero, container);
        var c = Box("c", Vector2.Zero, container);
        c.anchoredPosition = new Vector2(200, 0);
        b.gameObject.SetActive(false);
        Host.Step();
        ui.SetInputEnable(true);
        ui.SetInputBubble(container);
        Host.Tap(Screen(new Vector2(-200, 0)));
        Host.Tap(Screen(new Vector2(200, 0)));
        Assert.Equal(["a:click", "c:click"], mEvents);
    }

    /// <summary>
    /// Input stays enabled here, so the silence comes from the missing target: no target means that
    /// nothing passes, not that everything does.
    /// </summary>
    [Fact]
    public void ClearingTheInputLetsNothingThrough()
    {
        var ui = Overlay();
        var target = Box("target", Vector2.Zero);
        Host.Step();
        ui.SetInputEnable(true);
        ui.SetInputTarget(target.gameObject, TutorialInputTypeFlag.Click);
        ui.ClearInput();
        Host.Tap(Screen(Vector2.Zero));
        Assert.Empty(mEvents);
    }
}

public class TutorialSceneInputTests : TutorialTest
{
    [Fact]
    public void AKitchenItemTakesOnlyTheInputTheOverlayLetsThrough()
    {
        var item = new GameObject("item");
        var other = new GameObject("other");
        var at = new System.Numerics.Vector2(360, 300);
        // With no overlay on the screen, scene input is free for any object.
        Assert.True(TutorialUI.AllowsSceneInput(other, at, TutorialInputTypeFlag.Click));

        var root = UiBuilder.Root("overlay");
        root.transform.SetParent(Panel.transform, false);
        var ui = TutorialUI.AddTo(root);
        Host.Step();
        // Target set, input not yet enabled: the overlay now blocks even its own target. Once
        // enabled, both the object and the input kind must match, so another object or a
        // PointerDown is refused.
        ui.SetInputTarget(item, TutorialInputTypeFlag.Click);
        // Swallowed until the step has started.
        Assert.False(TutorialUI.AllowsSceneInput(item, at, TutorialInputTypeFlag.Click));
        ui.SetInputEnable(true);
        Assert.True(TutorialUI.AllowsSceneInput(item, at, TutorialInputTypeFlag.Click));
        Assert.False(TutorialUI.AllowsSceneInput(item, at, TutorialInputTypeFlag.PointerDown));
        Assert.False(TutorialUI.AllowsSceneInput(other, at, TutorialInputTypeFlag.Click));

        // An interface element over the item covers it.
        var cover = UiBuilder.Node("cover", UiManager.Instance!.GetUiGroupTransform(1)!, new System.Numerics.Vector2(0, -340), new System.Numerics.Vector2(100, 100));
        UiBuilder.Image(cover, null, Color.white, raycast: true);
        Host.Step();
        Assert.False(TutorialUI.AllowsSceneInput(item, at, TutorialInputTypeFlag.Click));
    }
}
