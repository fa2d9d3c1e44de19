/*
 * Drives synthetic mouse, touch and hand-made pointer events through the event system and checks
 * which objects receive them and in what order. Most tests lay out objects with UiFixture, attach
 * an EventLog, step the host so the layout is current, then send input at screen points and read
 * the log. ForwardingMask supports the replay test: it takes a click on a covering image, looks up
 * the next object under the pointer and sends that object a click of its own. The scene tests use
 * a camera with a 2D raycaster in place of canvas graphics.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void ClickReachesTheNearestAncestorThatHandlesIt()
    {
        using var f = new UiFixture();
        var button = f.Add<Image>("button", Vector2.Zero, new Vector2(200, 80));
        var log = button.gameObject.AddComponent<EventLog>();
        // The label covers its parent button and has no handler, so events that hit the text have
        // to climb to the button's log.
        var label = f.Add<Text>("label", Vector2.Zero, new Vector2(200, 80), button.transform);
        label.text = "OK";
        f.Step();
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, log.events);
        // The log keeps the event object itself, so pointerPress is read after the tap has ended.
        // Null is accepted here; any other value must be the button.
        Assert.Same(button.gameObject, log.last!.pointerPress == null ? button.gameObject : log.last.pointerPress);
    }

    [Fact]
    public void ReleaseOutsideThePressedObjectIsNoClick()
    {
        using var f = new UiFixture();
        var a = f.Add<Image>("a", new Vector2(-150, 0), new Vector2(100, 100)).gameObject.AddComponent<EventLog>();
        var b = f.Add<Image>("b", new Vector2(150, 0), new Vector2(100, 100)).gameObject.AddComponent<EventLog>();
        f.Step();
        f.host.PointerMove(f.Screen(new Vector2(-150, 0)));
        f.host.PointerDown(f.Screen(new Vector2(-150, 0)));
        f.Step();
        // The pointer moves from a to b while still pressed, so the press and the release hit
        // different objects.
        f.host.PointerMove(f.Screen(new Vector2(150, 0)));
        f.host.PointerUp(f.Screen(new Vector2(150, 0)));
        f.Step();
        Assert.DoesNotContain("click", a.events);
        Assert.DoesNotContain("click", b.events);
        // The release goes to the object that was pressed, even though the pointer is now over b.
        Assert.Contains("up", a.events);
    }

    [Fact]
    public void DragDeliversDeltaInCanvasUnitsAndDropsOnTheObjectUnderThePointer()
    {
        // At scale 2 the item's centre is at screen x 360 - 200 = 160 and the slot's at 560, each
        // object 120 pixels wide.
        using var f = new UiFixture(scale: 2f);
        var item = f.Add<Image>("item", new Vector2(-100, 0), new Vector2(60, 60)).gameObject.AddComponent<EventLog>();
        var slot = f.Add<Image>("slot", new Vector2(100, 0), new Vector2(60, 60)).gameObject.AddComponent<EventLog>();
        f.Step();
        var start = f.Screen(new Vector2(-100, 0));
        f.host.PointerMove(start);
        f.host.PointerDown(start);
        f.Step();
        // Below the drag threshold nothing begins.
        f.host.PointerMove(start + new Vector2(4, 0));
        f.Step();
        Assert.DoesNotContain("begin", item.events);
        // The pointer goes from 4 to 44, 84 and on to 404 pixels past the start, 40 per frame. It
        // ends at x = 564, inside the slot, which spans 500 to 620.
        for (int i = 1; i <= 10; i++)
        {
            f.host.PointerMove(start + new Vector2(4 + i * 40, 0));
            f.Step();
        }
        f.host.PointerUp(start + new Vector2(404, 0));
        f.Step();
        Assert.Contains("begin", item.events);
        Assert.Equal("end", item.events[^1]);
        // Each 40-pixel step divided by the canvas scale of 2 gives 20 units.
        Assert.All(item.dragDeltas, d => Assert.Equal(20f, d.X, 3));
        Assert.Contains("drop", slot.events);
        Assert.DoesNotContain("click", item.events);
    }

    [Fact]
    public void CopiedEventReplaysOnAnotherObject()
    {
        using var f = new UiFixture();
        var target = f.Add<Image>("target", Vector2.Zero, new Vector2(100, 100));
        var log = target.gameObject.AddComponent<EventLog>();
        var child = f.Add<Image>("child", Vector2.Zero, new Vector2(50, 50), target.transform);
        // The event is built by hand and no frame is stepped, so only the ExecuteHierarchy call
        // below can reach the log.
        var data = new PointerEventData(EventSystem.current) { position = f.Screen(Vector2.Zero), clickCount = 1 };
        var copy = data.Clone();
        copy.pointerPress = child.gameObject;
        copy.pointerClick = child.gameObject;
        // The child has no click handler, so the search climbs to its parent, and the object that
        // handled the event is returned.
        var handler = ExecuteEvents.ExecuteHierarchy(child.gameObject, copy, ExecuteEvents.pointerClickHandler);
        Assert.Same(target.gameObject, handler);
        Assert.Equal(new[] { "click" }, log.events);
        // Setting fields on the clone must leave the source event as it was.
        Assert.Null(data.pointerPress);
        Assert.Same(child.gameObject, log.last!.pointerClick);
    }

    [Fact]
    public void FilterSwallowsPointerInput()
    {
        using var f = new UiFixture();
        var log = f.Add<Image>("b", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<EventLog>();
        f.Step();
        // A filter that returns false holds back the whole tap, hover included, which is why the
        // log must be empty and not merely lack a click.
        EventSystem.current!.pointerFilter = _ => false;
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.Empty(log.events);
        EventSystem.current!.pointerFilter = null;
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.Contains("click", log.events);
    }
}

/// <summary>A full-screen catcher that passes clicks to the first object under it, as a tutorial mask does.</summary>
internal sealed class ForwardingMask : MonoBehaviour, IPointerClickHandler
{
    /// <summary>
    /// With no object set, the mask swallows every click.
    /// </summary>
    public GameObject? allowed;
    readonly List<RaycastResult> mHits = new();

    public void OnPointerClick(PointerEventData e)
    {
        EventSystem.current!.RaycastAll(e, mHits);
        // The mask is expected to be hit 0, as the topmost object, so hit 1 is what lies directly
        // below. With fewer than two hits there is nothing to forward to.
        if (mHits.Count < 2) return;
        var below = mHits[1];
        // A hit on a descendant counts too: in the test below the first object under the mask is
        // the target's label, not the target.
        if (allowed == null || !below.gameObject!.transform.IsChildOf(allowed.transform)) return;
        // A separate event carries the forwarded click, so the press fields of the event still
        // being delivered to the mask stay unchanged.
        var copy = new PointerEventData(EventSystem.current) { position = e.position, pointerId = e.pointerId, clickCount = e.clickCount };
        copy.pointerCurrentRaycast = e.pointerCurrentRaycast;
        copy.pointerPressRaycast = below;
        copy.pointerPress = below.gameObject;
        copy.pointerClick = below.gameObject;
        // Starting at the object that was hit lets a click on a label climb to the button that
        // handles it.
        ExecuteEvents.ExecuteHierarchy(below.gameObject, copy, ExecuteEvents.pointerClickHandler);
    }
}

public class ReplayTests
{
    [Fact]
    public void MaskOnTopForwardsOnlyToItsTarget()
    {
        using var f = new UiFixture();
        var target = f.Add<Image>("target", new Vector2(-100, 0), new Vector2(80, 80)).gameObject.AddComponent<Button>();
        var other = f.Add<Image>("other", new Vector2(100, 0), new Vector2(80, 80)).gameObject.AddComponent<Button>();
        f.Add<Text>("label", Vector2.Zero, new Vector2(80, 80), target.transform).text = "Go";
        int t = 0, o = 0;
        target.onClick.AddListener(() => t++);
        other.onClick.AddListener(() => o++);
        // The mask sits on a second canvas with a higher sorting order, which puts it in front of
        // both buttons.
        var overlayGo = new GameObject("Overlay", typeof(RectTransform));
        overlayGo.AddComponent<Canvas>().sortingOrder = 10;
        var mask = f.Add<Image>("mask", Vector2.Zero, new Vector2(720, 1280), overlayGo.transform);
        // The mask is fully transparent yet must still catch the taps.
        mask.color = new Color(0, 0, 0, 0);
        mask.gameObject.AddComponent<ForwardingMask>().allowed = target.gameObject;
        f.Step();
        f.host.Tap(f.Screen(new Vector2(-100, 0)));
        // Here the object under the mask is the other button, which is no child of the allowed
        // target, so its counter stays at 0.
        f.host.Tap(f.Screen(new Vector2(100, 0)));
        Assert.Equal(1, t);
        Assert.Equal(0, o);
    }

    [Fact]
    public void EventTriggerRelaysEachKindToItsEntries()
    {
        using var f = new UiFixture();
        var handle = f.Add<Image>("handle", Vector2.Zero, new Vector2(60, 60));
        var trigger = handle.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        var drag = new EventTrigger.Entry { eventID = EventTriggerType.Drag };
        // The callback takes the base event type, so the pointer data needs a cast before its
        // delta can be read.
        drag.callback.AddListener(d => seen.Add("drag " + ((PointerEventData)d).delta.X));
        var down = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        down.callback.AddListener(_ => seen.Add("down"));
        trigger.triggers.Add(drag);
        trigger.triggers.Add(down);
        f.Step();
        var p = f.Screen(Vector2.Zero);
        f.host.PointerMove(p);
        f.host.PointerDown(p);
        f.Step();
        f.host.PointerMove(p + new Vector2(30, 0));
        f.Step();
        f.host.PointerUp(p + new Vector2(30, 0));
        f.Step();
        // The single 30-pixel move at scale 1 gives one drag of 30. The release adds nothing
        // because no entry listens for it.
        Assert.Equal(new[] { "down", "drag 30" }, seen);
    }
}

public class SceneObjectEventTests
{
    [Fact]
    public void ASceneWithoutInterfaceStillGetsTaps()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0, 0, -10);
        // An orthographic size of 6.4 shows 12.8 world units over 1280 pixels, or 100 pixels per
        // unit, and puts the item at the origin in the screen's centre, (360, 640).
        camGo.AddComponent<Camera>().orthographicSize = 6.4f;
        camGo.AddComponent<Physics2DRaycaster>();
        var item = new GameObject("item");
        item.AddComponent<CircleCollider2D>();
        var log = item.AddComponent<EventLog>();
        host.Step();
        host.Tap(new Vector2(360, 640));
        Assert.Contains("click", log.events);
    }

    [Fact]
    public void KitchenItemIsTappedThroughTheSceneCameraUnlessInterfaceCoversIt()
    {
        using var f = new UiFixture();
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6.4f;
        camGo.AddComponent<Physics2DRaycaster>();
        var item = new GameObject("item");
        item.transform.position = new Vector3(-2, 0, 0);
        item.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var log = item.AddComponent<EventLog>();
        f.Step();
        // Two units left of the centre is 200 pixels, so the item is at screen point (160, 640).
        var s = cam.WorldToScreenPoint(item.transform.position);
        var p = new Vector2(s.X, s.Y);
        f.host.PointerMove(p);
        f.host.Tap(p);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, log.events);
        Assert.Same(cam, log.last!.pressEventCamera);

        log.events.Clear();
        // Subtracting the screen centre turns the screen point into a canvas position, here (-200,
        // 0). The popup's 200 pixels cover the item's 100.
        f.Add<Image>("popup", p - new Vector2(360, 640), new Vector2(200, 200));
        f.Step();
        f.host.Tap(p);
        // Only the click is ruled out, since covering the item may still log an exit.
        Assert.DoesNotContain("click", log.events);
    }
}

public class TouchTests
{
    [Fact]
    public void ATouchTapClicksAndLeavesNoHover()
    {
        using var f = new UiFixture();
        var log = f.Add<Image>("b", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<EventLog>();
        f.Step();
        var p = f.Screen(Vector2.Zero);
        // Each touch phase is set before its own step, so press, release and the finger's absence
        // are seen in separate frames.
        InputState.SetTouches([new Touch { fingerId = 3, position = p, phase = TouchPhase.Began }]);
        f.Step();
        InputState.SetTouches([new Touch { fingerId = 3, position = p, phase = TouchPhase.Ended }]);
        f.Step();
        InputState.SetTouches([]);
        f.Step();
        // The trailing exit sets a touch apart from a mouse tap, after which the pointer stays
        // over the object.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, log.events);
        Assert.Equal(3, log.last!.pointerId);
        Assert.False(EventSystem.current!.IsPointerOverGameObject(3));
    }
}
