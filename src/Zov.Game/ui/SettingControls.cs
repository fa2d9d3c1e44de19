using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>The settings controls the pause panel and the settings screen share: a volume bar and a radio toggle.</summary>
internal static class SettingControls
{
    internal static UiDraggableProgressBar BuildBar(string name, Transform parent, Vector2 position, float width)
    {
        var rt = UiBuilder.Node(name, parent, position, new Vector2(width + 130f, 70f));
        rt.gameObject.SetActive(false);
        var bar = rt.gameObject.AddComponent<UiDraggableProgressBar>();
        var track = UiBuilder.Node("Track", rt, Vector2.Zero, new Vector2(width, 26f));
        UiBuilder.Image(track, UiArt.Bar, new Color(0.82f, 0.76f, 0.68f, 1f));
        var fillRt = UiBuilder.Stretch(UiBuilder.Node("Fill", track));
        var fill = UiBuilder.Image(fillRt, UiArt.BarFill, UiBuilder.kAccent);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        bar.barSliderImage = fill;
        // The handle's travel stops short of the track's ends, so at 0 or 1 it stays clear of the sign buttons.
        bar.sliderMinDummyPoint = UiBuilder.Node("Min", rt, new Vector2(-width / 2f + 14f, 0f), Vector2.Zero);
        bar.sliderMaxDummyPoint = UiBuilder.Node("Max", rt, new Vector2(width / 2f - 14f, 0f), Vector2.Zero);
        var handle = UiBuilder.Node("Handle", rt, Vector2.Zero, new Vector2(50f, 50f));
        UiBuilder.Image(handle, UiArt.Circle, Color.white, raycast: true);
        var knob = UiBuilder.Node("Knob", handle, Vector2.Zero, new Vector2(30f, 30f));
        UiBuilder.Image(knob, UiArt.Circle, UiBuilder.kAccent);
        bar.progressDragItem = handle.gameObject.AddComponent<EventTrigger>();
        bar.minusBtn = SignButton("MinusBtn", rt, new Vector2(-width / 2f - 45f, 0f), false);
        bar.addBtn = SignButton("AddBtn", rt, new Vector2(width / 2f + 45f, 0f), true);
        rt.gameObject.SetActive(true);
        return bar;
    }

    internal static Toggle BuildToggle(string name, Transform parent, Vector2 position, string caption, ToggleGroup group)
    {
        var rt = UiBuilder.Node(name, parent, position, new Vector2(270f, 76f));
        var bg = UiBuilder.Image(rt, UiArt.ButtonShape, new Color(0.93f, 0.88f, 0.8f, 1f), raycast: true);
        var box = UiBuilder.Node("Box", rt, new Vector2(-98f, 0f), new Vector2(44f, 44f));
        UiBuilder.Image(box, UiArt.Circle, Color.white);
        var mark = UiBuilder.Node("Checkmark", box, Vector2.Zero, new Vector2(30f, 30f));
        var markImage = UiBuilder.Image(mark, UiArt.Circle, UiBuilder.kGreen);
        // The label starts clear of the radio circle (which ends at -76).
        Fit(UiBuilder.Label("Label", rt, new Vector2(40f, 0f), new Vector2(180f, 60f), caption, 28, UiBuilder.kInk, TextAnchor.MiddleLeft));
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = markImage;
        toggle.group = group;
        return toggle;
    }

    // Translations may run longer than the English caption: they shrink to fit its box.
    internal static void Fit(Text label)
    {
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = Math.Min(label.fontSize, 16);
        label.resizeTextForBestFit = true;
    }

    // A round grey "-" or "+" button; the sign is drawn as bars so it sits in the middle.
    private static Button SignButton(string name, Transform parent, Vector2 position, bool plus)
    {
        var button = UiBuilder.Button(name, parent, position, new Vector2(56f, 56f), UiBuilder.kGrey, "", out _, 36);
        var rt = (RectTransform)button.transform;
        UiBuilder.Image(UiBuilder.Node("Bar", rt, Vector2.Zero, new Vector2(24f, 6f)), null, Color.white);
        if (plus)
            UiBuilder.Image(UiBuilder.Node("Bar2", rt, Vector2.Zero, new Vector2(6f, 24f)), null, Color.white);
        return button;
    }
}
