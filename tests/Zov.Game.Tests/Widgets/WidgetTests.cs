/*
 * Tests small interface widgets separately from the game's screens: a draggable progress bar, a
 * tab strip, a scroll list that fades its items, a size syncer and the button press animation.
 * Helper methods build each of the first three from bare objects and return the parts the tests
 * inspect. Order matters in them: a bar or tab strip is wired while its root is inactive and
 * switched on afterwards, so it starts with its references set. Change events are collected in
 * lists, which lets a test check both their values and how many were raised.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Widgets;

public class WidgetTests : CoreEngineTest
{
    /// <summary>
    /// The parent is set before the anchored position, so the position given is relative to that
    /// parent.
    /// </summary>
    private static RectTransform Rect(string name, Transform? parent, Vector2 anchored = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent != null)
            rt.SetParent(parent, false);
        rt.anchoredPosition = anchored;
        return rt;
    }

    /// <summary>
    /// The widget with the parts a test pokes or reads. Events holds the raised values in order.
    /// </summary>
    private sealed class Bar
    {
        public required UiDraggableProgressBar Widget;
        public required RectTransform Handle;
        public required Image Fill;
        public required Button Add;
        public required Button Minus;
        public readonly List<float> Events = new();
    }

    /// <summary>
    /// Builds a bar whose ends are marked by two points; with the defaults the handle travels from
    /// x 0 to 200, so one unit of x is 0.005 of the value. The recorder is attached after
    /// activation, so it sees only what happens from then on.
    /// </summary>
    private static Bar MakeBar(Transform? parent = null, float minX = 0, float maxX = 200, float y = 10)
    {
        var root = Rect("bar", parent);
        root.gameObject.SetActive(false);
        var bar = root.gameObject.AddComponent<UiDraggableProgressBar>();
        var min = Rect("min", root, new Vector2(minX, y));
        var max = Rect("max", root, new Vector2(maxX, y));
        var handle = Rect("handle", root);
        var trigger = handle.gameObject.AddComponent<EventTrigger>();
        var fill = Rect("fill", root).gameObject.AddComponent<Image>();
        // The fill amount affects drawing only for a filled image.
        fill.type = Image.Type.Filled;
        var add = Rect("add", root).gameObject.AddComponent<Button>();
        var minus = Rect("minus", root).gameObject.AddComponent<Button>();
        bar.addBtn = add;
        bar.minusBtn = minus;
        bar.sliderMinDummyPoint = min;
        bar.sliderMaxDummyPoint = max;
        bar.barSliderImage = fill;
        bar.progressDragItem = trigger;
        root.gameObject.SetActive(true);
        var result = new Bar { Widget = bar, Handle = handle, Fill = fill, Add = add, Minus = minus };
        bar.OnChange += result.Events.Add;
        return result;
    }

    [Fact]
    public void BarButtonsStepByATenthAndRaiseEvenAtTheEnds()
    {
        StartClocks();
        var bar = MakeBar();
        bar.Widget.Initialize(0f);
        // Ten single-precision additions of 0.1 come to slightly more than 1, so the exact 1 below
        // also shows that the end is held precisely.
        for (var i = 0; i < 10; i++)
            bar.Add.onClick.Invoke();
        Assert.Equal(1f, bar.Widget.Value);
        // The eleventh press cannot raise the value, yet it must still raise the event, hence 11
        // events for 10 real steps.
        bar.Add.onClick.Invoke();
        Assert.Equal(1f, bar.Events[^1]);
        Assert.Equal(11, bar.Events.Count);
        Assert.Equal(200f, bar.Handle.anchoredPosition.X, 3);

        for (var i = 0; i < 10; i++)
            bar.Minus.onClick.Invoke();
        Assert.Equal(0f, bar.Widget.Value);
        bar.Minus.onClick.Invoke();
        Assert.Equal(0f, bar.Events[^1]);
        Assert.Equal(0f, bar.Fill.fillAmount);
    }

    [Fact]
    public void InitializeStoresTheValueUnclampedAndRaisesNothing()
    {
        StartClocks();
        var bar = MakeBar();
        // The value is kept as given, while what is drawn stops at the end of the bar: fill 1 and
        // the handle on the max mark at (200, 10).
        bar.Widget.Initialize(1.5f);
        Assert.Equal(1.5f, bar.Widget.Value);
        Assert.Equal(1f, bar.Fill.fillAmount);
        Assert.Equal(new Vector2(200, 10), bar.Handle.anchoredPosition);
        Assert.Empty(bar.Events);
    }

    /// <summary>
    /// A pointer moves in screen pixels and the handle in canvas units, so the drag has to allow
    /// for the canvas scale; without that only the case of scale 1 would pass.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void DragMovesTheHandleWithThePointerWhateverTheCanvasScale(float scale)
    {
        StartClocks();
        var canvasRt = Rect("canvas", null);
        var canvas = canvasRt.gameObject.AddComponent<Canvas>();
        canvas.scaleFactor = scale;
        // Lets the canvas apply its scale factor before the bar is built and the handle's screen
        // position is read.
        Host.Step();
        var bar = MakeBar(canvasRt);
        bar.Widget.Initialize(0.25f);
        var handleScreen = RectTransformUtility.WorldToScreenPoint(null, bar.Handle.position);

        // The pointer moves by the screen length of 50 bar units: a quarter of the bar.
        Assert.Equal(scale, bar.Handle.lossyScale.X, 4);
        // At scale 2 the pointer travels 100 pixels for 50 units. 50 of the bar's 200 units is
        // 0.25, which takes the value from 0.25 to 0.5 and the handle to x 100.
        var screenDelta = 50f * scale;
        // Position and delta describe the same movement, as they would in a real drag.
        var data = new PointerEventData(null) { position = handleScreen + new Vector2(screenDelta, 0), delta = new Vector2(screenDelta, 0) };
        bar.Handle.GetComponent<EventTrigger>()!.OnDrag(data);

        Assert.Equal(0.5f, bar.Widget.Value, 4);
        Assert.Equal(0.5f, bar.Events.Single(), 4);
        Assert.Equal(100f, bar.Handle.anchoredPosition.X, 2);
    }

    [Fact]
    public void DragOnABarWithEqualMarksLeavesTheValue()
    {
        StartClocks();
        // Both marks at x 40 give a bar of length 0, where turning a distance into a share would
        // divide by zero.
        var bar = MakeBar(minX: 40, maxX: 40);
        bar.Widget.Initialize(0.3f);
        bar.Widget.DragBy(new Vector2(25, 0));
        Assert.Equal(0.3f, bar.Widget.Value);
        Assert.False(float.IsNaN(bar.Fill.fillAmount));
        Assert.Empty(bar.Events);
    }

    [Fact]
    public void DestroyedBarLetsGoOfItsButtonsAndHandle()
    {
        StartClocks();
        var bar = MakeBar();
        // Confirms that the listener was there, so the zero counts below mean removal.
        Assert.Equal(1, bar.Add.onClick.listenerCount);
        // Destroys only the widget component. The buttons and the handle live on and can be
        // checked for leftovers.
        EngineObject.DestroyImmediate(bar.Widget);
        Assert.Equal(0, bar.Add.onClick.listenerCount);
        Assert.Equal(0, bar.Minus.onClick.listenerCount);
        Assert.Empty(bar.Handle.GetComponent<EventTrigger>()!.triggers);
    }

    /// <summary>
    /// The tab widget with its objects by index. Events holds (previous, new) index pairs.
    /// </summary>
    private sealed class Tabs
    {
        public required UiTab Widget;
        public required GameObject[] Active, Inactive, Content;
        public readonly List<(int, int)> Events = new();
    }

    /// <summary>
    /// Builds count tabs, either with a content object each or with one shared by them. The
    /// recorder is attached before activation, unlike in MakeBar, so the automatic choice of the
    /// first tab is recorded as (-1, 0).
    /// </summary>
    private static Tabs MakeTabs(int count, bool shareContent = false, bool autoFirst = true)
    {
        var root = new GameObject("tabs");
        root.SetActive(false);
        var tab = root.AddComponent<UiTab>();
        var active = new GameObject[count];
        var inactive = new GameObject[count];
        var content = new GameObject[count];
        var shared = new GameObject("shared");
        var list = new UiTab.Tab[count];
        for (var i = 0; i < count; i++)
        {
            active[i] = new GameObject("on" + i);
            inactive[i] = new GameObject("off" + i);
            content[i] = shareContent ? shared : new GameObject("content" + i);
            list[i] = new UiTab.Tab
            {
                btn = new GameObject("btn" + i).AddComponent<Button>(),
                btnActiveStateGo = active[i],
                btnDeactiveStateGo = inactive[i],
                contentGo = content[i],
            };
        }
        tab.tabs = list;
        tab.autoActiveFirstTab = autoFirst;
        var result = new Tabs { Widget = tab, Active = active, Inactive = inactive, Content = content };
        tab.OnChange += (a, b) => result.Events.Add((a, b));
        root.SetActive(true);
        return result;
    }

    [Fact]
    public void TabsSelectByButtonAndRaiseOnlyOnAChange()
    {
        // Without the automatic first tab nothing is selected, which the index shows as -1, and
        // the contents start switched off.
        var tabs = MakeTabs(3, autoFirst: false);
        Assert.Equal(-1, tabs.Widget.CurrentIndex);
        Assert.All(tabs.Content, c => Assert.False(c.activeSelf));
        Assert.All(tabs.Inactive, c => Assert.True(c.activeSelf));

        tabs.Widget.tabs[0].btn!.onClick.Invoke();
        // Tab 0 is already current, so this call must stay silent; that is why three selections
        // leave two events.
        tabs.Widget.TriggerOnChange(0);
        tabs.Widget.tabs[2].btn!.onClick.Invoke();

        Assert.Equal(new[] { (-1, 0), (0, 2) }, tabs.Events);
        Assert.Equal(2, tabs.Widget.CurrentIndex);
        Assert.True(tabs.Content[2].activeSelf);
        Assert.False(tabs.Content[0].activeSelf);
        Assert.True(tabs.Active[2].activeSelf);
        Assert.False(tabs.Inactive[2].activeSelf);
        Assert.False(tabs.Active[0].activeSelf);
        Assert.True(tabs.Inactive[0].activeSelf);
    }

    [Fact]
    public void TabsSharingContentNeverSwitchItOff()
    {
        var tabs = MakeTabs(2, shareContent: true);
        Assert.Equal(new[] { (-1, 0) }, tabs.Events);
        var shared = tabs.Content[0];
        var flips = 0;
        // Added once the first tab is active, so it counts only what the later switches do.
        // Content turned off and on again would end up active, and only the count of disables
        // gives that away.
        var watcher = shared.AddComponent<ActiveWatcher>();
        watcher.OnDisabled = () => flips++;
        tabs.Widget.TriggerOnChange(1);
        tabs.Widget.TriggerOnChange(0);
        Assert.True(shared.activeSelf);
        Assert.Equal(0, flips);
    }

    private sealed class ActiveWatcher : MonoBehaviour
    {
        public Action? OnDisabled;
        protected override void OnDisable() => OnDisabled?.Invoke();
    }

    /// <summary>
    /// Sets the edges at y 100 and 0 with a fade distance of 20, and a curve that rises from 0.2 at
    /// an edge to 0.9 at full distance.
    /// </summary>
    private static (UiVerticalScrollViewMgController, Transform top, Transform bottom) MakeScroll()
    {
        var go = new GameObject("scroll");
        var ctrl = go.AddComponent<UiVerticalScrollViewMgController>();
        var top = new GameObject("top").transform;
        top.position = new Vector3(0, 100, 0);
        var bottom = new GameObject("bottom").transform;
        bottom.position = new Vector3(0, 0, 0);
        ctrl.topDummyPoint = top;
        ctrl.bottomDummyPoint = bottom;
        ctrl.weightDistance = 20f;
        ctrl.distanceCurve = new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(1, 0.9f));
        return (ctrl, top, bottom);
    }

    private static UiVerticalScrollViewMgItem Item(float y)
    {
        var go = new GameObject("item");
        go.transform.position = new Vector3(0, y, 0);
        var item = go.AddComponent<UiVerticalScrollViewMgItem>();
        item.canvasGroup = go.AddComponent<CanvasGroup>();
        return item;
    }

    /// <summary>
    /// An item on an edge, or beyond it at -30, gets the curve's start, 0.2. At 50 it is 50 from
    /// either edge, well past the fade distance of 20, so it gets the curve's end, 0.9.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.2f)]
    [InlineData(0f, 0.2f)]
    [InlineData(50f, 0.9f)]
    [InlineData(-30f, 0.2f)]
    public void ScrollItemsFadeByDistanceFromTheEdges(float y, float alpha)
    {
        var (ctrl, _, _) = MakeScroll();
        var item = Item(y);
        ctrl.RegisterMgItem(item);
        ctrl.ApplyWeights();
        Assert.Equal(alpha, item.canvasGroup!.alpha, 4);
    }

    [Fact]
    public void DestroyedScrollItemIsDroppedInsteadOfFailingEveryFrame()
    {
        var (ctrl, _, _) = MakeScroll();
        var gone = Item(50);
        var kept = Item(50);
        ctrl.RegisterMgItem(gone);
        ctrl.RegisterMgItem(kept);
        // The destroyed item was registered first, so the controller meets it before the kept one.
        EngineObject.DestroyImmediate(gone.gameObject);
        // Starting from 0, the kept item can reach 0.9 only if the controller still gets to it
        // after the destroyed one.
        kept.canvasGroup!.alpha = 0f;
        Host.Step(3);
        Assert.Empty(Errors);
        Assert.Equal(0.9f, kept.canvasGroup.alpha, 4);
        Assert.Single(ctrl.mViewMgItemList);
    }

    [Fact]
    public void ToggleToTheSameStateChangesNothing()
    {
        var (ctrl, _, _) = MakeScroll();
        var item = Item(50);
        // 0.5 is neither the 1 passed below nor the 0.9 that the item's position would give, so
        // any write to the alpha would show.
        item.canvasGroup!.alpha = 0.5f;
        ctrl.RegisterMgItem(item);
        ctrl.ToggleEnableState(true, 1f);
        Assert.Equal(0.5f, item.canvasGroup.alpha);
        // This call does change the state, so the alpha passed with it is applied.
        ctrl.ToggleEnableState(false, 0f);
        Assert.Equal(0f, item.canvasGroup.alpha);
        Assert.False(ctrl.enableState);
    }

    [Fact]
    public void SyncerWithLerpOnYCopiesTheWidthAndEasesTheHeight()
    {
        var reference = Rect("ref", null);
        reference.sizeDelta = new Vector2(300, 200);
        var self = Rect("self", null);
        self.sizeDelta = new Vector2(10, 10);
        var syncer = self.gameObject.AddComponent<RectTransformSyncer>();
        syncer.referenceTransform = reference;
        syncer.enableLerp = true;
        syncer.lerpMode = RectTransformSyncer.ELerpMode.Y;

        // The width is copied at once, while the height closes 0.27 of its gap of 190 in this
        // call: 10 + 51.3 = 61.3.
        syncer.Sync(0.01f);
        Assert.Equal(300f, self.sizeDelta.X, 3);
        Assert.Equal(10f + 190f * 0.27f, self.sizeDelta.Y, 2);

        // Closing a share of the gap each time only creeps towards 200, so reaching it exactly
        // needs a final snap. The cap of 200 steps keeps a missing snap from looping forever.
        var steps = 0;
        while (self.sizeDelta.Y != 200f && steps++ < 200)
        {
            var before = self.sizeDelta.Y;
            syncer.Sync(0.01f);
            // While the height is short of 200, either more than about 2.92 is left to go or this
            // step made it grow.
            if (self.sizeDelta.Y != 200f)
                Assert.True(200f - self.sizeDelta.Y > 4f * (1 - 0.27f) - 0.001f || before < self.sizeDelta.Y);
        }
        Assert.Equal(200f, self.sizeDelta.Y);
    }

    [Fact]
    public void PressWithTheSettingClockFrozenStaysAtRestAndGoesIdle()
    {
        var director = StartClocks();
        var go = new GameObject("btn", typeof(RectTransform));
        // Kept inactive until the ratio and duration are set, so the animation starts with these
        // values.
        go.SetActive(false);
        go.AddComponent<Button>();
        var anim = go.AddComponent<UiButtonScaleAnimation>();
        anim.mDownScaleRatio = 0.8f;
        anim.mTotalAnimationTime = 0.1f;
        go.SetActive(true);
        Host.Step(10);

        // A time dilation of 0 stops the setting menu's clock, and the steps that follow let it
        // take effect before the press.
        var frozen = director.TimeAgentGameSettingMenu.RegisterTimeDilationHandler();
        frozen.ExpectTimeDilation = 0f;
        Host.Step(10);
        anim.OnPointerDown(new PointerEventData(null));
        Host.Step();
        // With no time passing the press cannot progress, so the button must give up at full size
        // and not stay stuck in the down state.
        Assert.Equal(UiButtonScaleAnimation.ButtonAnimationState.Idle, anim.mButtonAnimationState);
        Assert.Equal(Vector3.One, go.transform.localScale);

        // With the clock running again, the same press must work, which shows that the frozen one
        // left nothing behind. Waits of 0.3 seconds leave ample room for the 0.1 second animation.
        director.TimeAgentGameSettingMenu.UnregisterTimeDilationHandler(frozen);
        Host.Step(10);
        anim.OnPointerDown(new PointerEventData(null));
        Host.StepSeconds(0.3f);
        Assert.Equal(0.8f, go.transform.localScale.X, 4);
        Assert.Equal(UiButtonScaleAnimation.ButtonAnimationState.Idle, anim.mButtonAnimationState);
        anim.OnPointerUp(new PointerEventData(null));
        Host.StepSeconds(0.3f);
        Assert.Equal(1f, go.transform.localScale.X, 4);
    }
}
