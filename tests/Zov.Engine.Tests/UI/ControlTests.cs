/*
 * Drives the interactive controls with simulated pointer and key input and checks what they report
 * back. Each test builds its own fixture, and the tests that send pointer input step a frame first
 * so that the new tree takes part. Points are given relative to the middle of the canvas and
 * turned into screen positions by f.Screen. The second test class covers copying and sibling
 * order; there ClickCounter is a component whose method is registered as a listener, which shows
 * whether a copied button calls the counter of the copy or of its template.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void ButtonClicksOnlyWhileInteractable()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("btn", Vector2.Zero, new Vector2(100, 100));
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Step();
        // The count is checked with no step in between, so Tap has to deliver press, release and
        // click before it returns.
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);

        button.interactable = false;
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);

        // The button's own flag is restored first, so that the count staying at 1 below can only
        // come from the CanvasGroup.
        button.interactable = true;
        var group = f.canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        group.interactable = true;
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void PressedButtonTintsAndScales()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("btn", Vector2.Zero, new Vector2(100, 100));
        var button = img.gameObject.AddComponent<Button>();
        button.pressedScale = 0.9f;
        var c = button.colors;
        // With no fade time the tint is complete one step after the press; a longer fade would
        // leave the colour part way when it is read.
        c.fadeDuration = 0;
        button.colors = c;
        f.Step();
        f.host.PointerMove(f.Screen(Vector2.Zero));
        f.host.PointerDown(f.Screen(Vector2.Zero));
        f.Step();
        Assert.Equal(0.9f, button.transform.localScale.X, 4);
        // Only the fade time was changed above, so the expected red comes from the default pressed
        // colour.
        Assert.Equal(0.78f, img.canvasRendererColor.r, 2);
        f.host.PointerUp(f.Screen(Vector2.Zero));
        f.Step();
        Assert.Equal(1f, button.transform.localScale.X, 4);
    }

    [Fact]
    public void ListenerThatThrowsDoesNotStopTheOthers()
    {
        using var f = new UiFixture();
        var button = f.Add<Image>("btn", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Button>();
        int after = 0;
        // The throwing listener is added first: the counter reaches 1 only if Invoke catches the
        // exception and goes on down the list.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        button.onClick.Invoke();
        Assert.Equal(1, after);
    }

    [Fact]
    public void ToggleGroupTurnsTheOthersOffBeforeTheNewOneReportsOn()
    {
        using var f = new UiFixture();
        var group = UiFixture.Rect("group", f.canvas.transform, Vector2.Zero, new Vector2(300, 100)).gameObject.AddComponent<ToggleGroup>();
        var order = new List<string>();
        // Toggles 80 wide stand 100 apart, so a tap at x 100 hits c alone. The listener is added
        // after the toggle joins the group, which keeps any change caused by joining out of the
        // record.
        Toggle Make(string name, float x)
        {
            var t = f.Add<Image>(name, new Vector2(x, 0), new Vector2(80, 80), group.transform).gameObject.AddComponent<Toggle>();
            t.group = group;
            t.onValueChanged.AddListener(on => order.Add(name + (on ? " on" : " off")));
            return t;
        }
        var a = Make("a", -100);
        var b = Make("b", 0);
        var c = Make("c", 100);
        a.isOn = true;
        // Drops the report of a being switched on from code, leaving only what the tap causes.
        order.Clear();
        f.Step();
        f.host.Tap(f.Screen(new Vector2(100, 0)));
        // The comparison covers order as well as content: a reports before c, and b, which was off
        // already, must stay silent.
        Assert.Equal(new[] { "a off", "c on" }, order);
        Assert.False(a.isOn);
        Assert.False(b.isOn);
        Assert.True(c.isOn);

        // Without switch-off the one that is on stays on when clicked.
        order.Clear();
        f.host.Tap(f.Screen(new Vector2(100, 0)));
        Assert.True(c.isOn);
        Assert.Empty(order);
        group.allowSwitchOff = true;
        f.host.Tap(f.Screen(new Vector2(100, 0)));
        Assert.False(c.isOn);
        Assert.Equal(new[] { "c off" }, order);
    }

    [Fact]
    public void SliderFollowsTheDragAndClamps()
    {
        using var f = new UiFixture();
        var bg = f.Add<Image>("slider", Vector2.Zero, new Vector2(200, 20));
        var slider = bg.gameObject.AddComponent<Slider>();
        // A size of zero does no harm here, because the slider stretches the fill through its
        // anchors, and those are what is checked.
        var fill = f.Add<Image>("fill", Vector2.Zero, Vector2.Zero, bg.transform);
        slider.fillRect = fill.rectTransform;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        f.Step();
        f.host.PointerMove(f.Screen(new Vector2(-50, 0)));
        f.host.PointerDown(f.Screen(new Vector2(-50, 0)));
        f.Step();
        // The slider spans x -100 to 100, so a press at -50 gives (-50 + 100) / 200 = 0.25 in the
        // default range 0 to 1. The press alone sets it, before any drag.
        Assert.Equal(0.25f, slider.value, 3);
        // Far beyond the right end at 100: the drag keeps following the pointer outside the
        // rectangle, and the value is held at 1.
        f.host.PointerMove(f.Screen(new Vector2(500, 0)));
        f.Step();
        Assert.Equal(1f, slider.value, 3);
        f.host.PointerUp(f.Screen(new Vector2(500, 0)));
        f.Step();
        Assert.Equal(1f, fill.rectTransform.anchorMax.X, 3);
        // Comparisons with NaN are false, so a plain range check would let it through; the setter
        // has to end at the minimum.
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
        slider.wholeNumbers = true;
        // The maximum is raised before the value is set, as 3.6 would otherwise be clamped to 1
        // and not rounded to 4.
        slider.maxValue = 10;
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
    }

    [Fact]
    public void InputFieldTakesTypedTextAndSubmits()
    {
        using var f = new UiFixture();
        var bg = f.Add<Image>("field", Vector2.Zero, new Vector2(300, 60));
        var field = bg.gameObject.AddComponent<InputField>();
        var label = f.Add<Text>("text", Vector2.Zero, new Vector2(280, 50), bg.transform);
        field.textComponent = label;
        field.characterLimit = 8;
        string? submitted = null;
        field.onSubmit.AddListener(s => submitted = s);
        f.Step();
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.True(field.isFocused);
        f.host.TypeText("hello");
        f.Step();
        f.host.PressKey(KeyCode.Backspace);
        f.host.TypeText(" world");
        f.Step();
        // "hello" less one letter leaves 4 characters, and the limit of 8 admits only the first 4
        // of " world", space included.
        Assert.Equal("hell wor", field.text);
        Assert.Equal("hell wor", label.text);
        // Submitting also drops the focus, which is why the field is tapped again below.
        f.host.PressKey(KeyCode.Return);
        Assert.Equal("hell wor", submitted);
        Assert.False(field.isFocused);

        // The last letter and Enter inside one frame: the letter is part of what is submitted.
        f.host.Tap(f.Screen(Vector2.Zero));
        // Setting the text from code must keep the focus and leave the insertion point at the end,
        // or the typed letter would not complete "help".
        field.text = "hel";
        f.host.TypeText("p");
        f.host.PressKey(KeyCode.Return);
        Assert.Equal("help", submitted);
    }

    [Fact]
    public void ClampedScrollStopsAtTheEndsAndElasticSpringsBack()
    {
        using var f = new UiFixture();
        var view = f.Add<Image>("view", Vector2.Zero, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiFixture.Rect("content", view.transform, Vector2.Zero, new Vector2(200, 600));
        // The content hangs from the top edge of the view, so anchoredPosition.Y is the distance
        // scrolled, from 0 to 600 - 200 = 400. New anchors change what sizeDelta and
        // anchoredPosition mean, so both are set after them.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 600);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        f.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Presses in the middle and moves in ten equal parts with a frame for each, so the scroll
        // view sees a path and not one jump. A positive dy drags the content up and reveals what
        // lies below.
        void Drag(float dy)
        {
            var p = f.Screen(Vector2.Zero);
            f.host.PointerMove(p);
            f.host.PointerDown(p);
            f.Step();
            for (int i = 1; i <= 10; i++) { f.host.PointerMove(p + new Vector2(0, dy * i / 10)); f.Step(); }
            f.host.PointerUp(p + new Vector2(0, dy));
            f.Step();
        }

        Drag(-300); // pulling down at the top: nothing to show above
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        Drag(1000);
        // Leaves time for any movement after the release to die out; the content must still rest
        // at its end.
        f.host.StepSeconds(2);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        scroll.movementType = ScrollRect.MovementType.Elastic;
        // Starts from the end at 400, where a drag without resistance would reach 600.
        Drag(200);
        Assert.True(content.anchoredPosition.Y > 400f);
        Assert.True(content.anchoredPosition.Y < 600f); // the rubber band gives less than the drag
        f.host.StepSeconds(2);
        Assert.Equal(400f, content.anchoredPosition.Y, 1);
    }
}

/// <summary>Counts the clicks of the button beside it.</summary>
internal sealed class ClickCounter : MonoBehaviour
{
    public int clicks;
    public void Count() => clicks++;
}

public class TemplateCopyTests
{
    [Fact]
    public void ListenersOfATemplateCallTheCopiesOfTheirObjects()
    {
        using var f = new UiFixture();
        var template = new GameObject("Panel", typeof(RectTransform));
        ((RectTransform)template.transform).sizeDelta = new Vector2(100, 100);
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        var counter = template.AddComponent<ClickCounter>();
        // The delegate's target is a component of the template itself, which is what lets a copy
        // redirect it to its own counter. A lambda would have a closure as its target instead.
        button.onClick.AddListener(counter.Count);
        template.SetActive(false);

        var a = EngineObject.Instantiate(template, f.canvas.transform);
        // The copy takes over the inactive state of the template and has to be switched on before
        // it can be tapped.
        a.SetActive(true);
        f.Step();
        f.host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(1, a.GetComponent<ClickCounter>()!.clicks);
        Assert.Equal(0, counter.clicks);

        // Listeners added to a copy stay with that copy.
        var b = EngineObject.Instantiate(a, f.canvas.transform);
        int extra = 0;
        // If the copy shared its listener list with a, this lambda would also run on a's Invoke
        // and raise extra to 1.
        b.GetComponent<Button>()!.onClick.AddListener(() => extra++);
        a.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(0, extra);
    }

    [Fact]
    public void LastSiblingDrawsAndCatchesOnTop()
    {
        using var f = new UiFixture();
        // Both images cover the same rectangle, so sibling order alone decides which is hit first.
        var first = f.Add<Image>("first", Vector2.Zero, new Vector2(100, 100));
        f.Add<Image>("second", Vector2.Zero, new Vector2(100, 100));
        f.Step();
        var es = EventSystem.current!;
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = f.Screen(Vector2.Zero) }, hits);
        Assert.Equal("second", hits[0].gameObject!.name);
        first.transform.SetAsLastSibling();
        f.Step();
        // The list still holds the earlier hits, so index 0 is right only if RaycastAll does not
        // leave them in front.
        es.RaycastAll(new PointerEventData(es) { position = f.Screen(Vector2.Zero) }, hits);
        Assert.Equal("first", hits[0].gameObject!.name);
    }
}
