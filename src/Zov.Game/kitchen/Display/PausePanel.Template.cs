using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

public partial class PausePanel
{
    private const float kCardWidth = 620f;
    private const float kCardHeight = 940f;

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(PausePanel));
        var backdrop = UiBuilder.Backdrop(root.transform, new Color(0.05f, 0.04f, 0.08f, 0.35f));
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);
        var card = UiBuilder.Card("Card", body, new Vector2(0f, 20f), new Vector2(kCardWidth, kCardHeight), UiBuilder.kPaper);
        var header = UiBuilder.Node("Header", card, new Vector2(0f, kCardHeight / 2f - 60f), new Vector2(kCardWidth, 120f));
        UiBuilder.Image(header, UiArt.Panel, UiBuilder.kAccent);
        UiBuilder.Label("Title", header, Vector2.Zero, new Vector2(500f, 100f), "_(\"pause_title\")", 50, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        var panel = root.AddComponent<PausePanel>();
        panel.rootCanvasGroup = group;
        panel.commonAnimSettings = new CommonAnimSettings { colliderBgImage = backdrop, mode = 1, fadeInOutSettings = ZovPanelBaseCurveSettings.Default };
        panel.exitBtn = UiBuilder.CloseButton("ExitBtn", card, new Vector2(kCardWidth / 2f - 50f, kCardHeight / 2f - 60f), 84f);

        UiBuilder.Label("BuffsCaption", card, new Vector2(0f, 300f), new Vector2(560f, 50f), "_(\"pause_boosters\")", 30, UiBuilder.kInk);
        var cells = new InventoryWidget[kCellIds.Length];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = InventoryWidgetTemplate.Build(card, kCellIds[i], new Vector2(-219f + 146f * i, 200f), 124f);
        (panel.inv1Widget, panel.inv2Widget, panel.inv3Widget, panel.inv4Widget) = (cells[0], cells[1], cells[2], cells[3]);

        Fit(UiBuilder.Label("MusicCaption", card, new Vector2(-215f, 70f), new Vector2(130f, 50f), "_(\"pause_music\")", 32, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold));
        panel.musicProgressBar = BuildBar("MusicProgressBar", card, new Vector2(70f, 70f), 300f);
        Fit(UiBuilder.Label("SoundCaption", card, new Vector2(-215f, -40f), new Vector2(130f, 50f), "_(\"pause_sound\")", 32, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold));
        panel.soundProgressBar = BuildBar("SoundProgressBar", card, new Vector2(70f, -40f), 300f);

        UiBuilder.Label("DiscardCaption", card, new Vector2(0f, -135f), new Vector2(560f, 50f), "_(\"pause_discard_with\")", 30, UiBuilder.kInk);
        var toggleGroup = card.gameObject.AddComponent<ToggleGroup>();
        panel.doubleClickOperateToggle = BuildToggle("DoubleClickOperateToggle", card, new Vector2(-145f, -200f), "_(\"pause_double_tap\")", toggleGroup);
        panel.threeClickOperateToggle = BuildToggle("ThreeClickOperateToggle", card, new Vector2(145f, -200f), "_(\"pause_triple_tap\")", toggleGroup);

        panel.backMainMenuBtn = UiBuilder.Button("BackMainMenuBtn", card, new Vector2(-140f, -360f), new Vector2(250f, 100f), UiBuilder.kAccent, "_(\"Main menu\")", out var menuCaption, 34);
        Fit(menuCaption);
        panel.continueBtn = UiBuilder.Button("ContinueBtn", card, new Vector2(140f, -360f), new Vector2(250f, 100f), UiBuilder.kGreen, "_(\"pause_continue\")", out var continueCaption, 34);
        Fit(continueCaption);
        return root;
    }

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
    private static void Fit(Text label)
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
