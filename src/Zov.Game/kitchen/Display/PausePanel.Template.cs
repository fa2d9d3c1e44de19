using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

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
        UiBuilder.Label("Title", header, Vector2.Zero, new Vector2(500f, 100f), "Paused", 50, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        var panel = root.AddComponent<PausePanel>();
        panel.rootCanvasGroup = group;
        panel.commonAnimSettings = new CommonAnimSettings { colliderBgImage = backdrop, mode = 1, fadeInOutSettings = ZovPanelBaseCurveSettings.Default };
        panel.exitBtn = UiBuilder.Button("ExitBtn", card, new Vector2(kCardWidth / 2f - 50f, kCardHeight / 2f - 60f), new Vector2(76f, 76f),
            new Color(0.86f, 0.3f, 0.25f, 1f), "X", out _, 36);

        UiBuilder.Label("BuffsCaption", card, new Vector2(0f, 300f), new Vector2(560f, 50f), "Boosters for this level", 30, UiBuilder.kInk);
        var cells = new InventoryWidget[kCellIds.Length];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = InventoryWidgetTemplate.Build(card, kCellIds[i], new Vector2(-219f + 146f * i, 200f), 124f);
        (panel.inv1Widget, panel.inv2Widget, panel.inv3Widget, panel.inv4Widget) = (cells[0], cells[1], cells[2], cells[3]);

        UiBuilder.Label("MusicCaption", card, new Vector2(-200f, 70f), new Vector2(160f, 50f), "Music", 32, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        panel.musicProgressBar = BuildBar("MusicProgressBar", card, new Vector2(70f, 70f), 300f);
        UiBuilder.Label("SoundCaption", card, new Vector2(-200f, -40f), new Vector2(160f, 50f), "Sound", 32, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        panel.soundProgressBar = BuildBar("SoundProgressBar", card, new Vector2(70f, -40f), 300f);

        UiBuilder.Label("DiscardCaption", card, new Vector2(0f, -135f), new Vector2(560f, 50f), "Throw food away with a", 30, UiBuilder.kInk);
        var toggleGroup = card.gameObject.AddComponent<ToggleGroup>();
        panel.doubleClickOperateToggle = BuildToggle("DoubleClickOperateToggle", card, new Vector2(-140f, -200f), "Double tap", toggleGroup);
        panel.threeClickOperateToggle = BuildToggle("ThreeClickOperateToggle", card, new Vector2(140f, -200f), "Triple tap", toggleGroup);

        panel.backMainMenuBtn = UiBuilder.Button("BackMainMenuBtn", card, new Vector2(-140f, -360f), new Vector2(250f, 100f), UiBuilder.kAccent, "Main menu", out _, 34);
        panel.continueBtn = UiBuilder.Button("ContinueBtn", card, new Vector2(140f, -360f), new Vector2(250f, 100f), UiBuilder.kGreen, "Continue", out _, 34);
        return root;
    }

    private static UiDraggableProgressBar BuildBar(string name, Transform parent, Vector2 position, float width)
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
        bar.sliderMinDummyPoint = UiBuilder.Node("Min", rt, new Vector2(-width / 2f, 0f), Vector2.Zero);
        bar.sliderMaxDummyPoint = UiBuilder.Node("Max", rt, new Vector2(width / 2f, 0f), Vector2.Zero);
        var handle = UiBuilder.Node("Handle", rt, Vector2.Zero, new Vector2(50f, 50f));
        UiBuilder.Image(handle, UiArt.Circle, Color.white, raycast: true);
        var knob = UiBuilder.Node("Knob", handle, Vector2.Zero, new Vector2(30f, 30f));
        UiBuilder.Image(knob, UiArt.Circle, UiBuilder.kAccent);
        bar.progressDragItem = handle.gameObject.AddComponent<EventTrigger>();
        bar.minusBtn = UiBuilder.Button("MinusBtn", rt, new Vector2(-width / 2f - 45f, 0f), new Vector2(56f, 56f), UiBuilder.kGrey, "-", out _, 36);
        bar.addBtn = UiBuilder.Button("AddBtn", rt, new Vector2(width / 2f + 45f, 0f), new Vector2(56f, 56f), UiBuilder.kGrey, "+", out _, 36);
        rt.gameObject.SetActive(true);
        return bar;
    }

    private static Toggle BuildToggle(string name, Transform parent, Vector2 position, string caption, ToggleGroup group)
    {
        var rt = UiBuilder.Node(name, parent, position, new Vector2(250f, 76f));
        var bg = UiBuilder.Image(rt, UiArt.ButtonShape, new Color(0.93f, 0.88f, 0.8f, 1f), raycast: true);
        var box = UiBuilder.Node("Box", rt, new Vector2(-90f, 0f), new Vector2(48f, 48f));
        UiBuilder.Image(box, UiArt.Circle, Color.white);
        var mark = UiBuilder.Node("Checkmark", box, Vector2.Zero, new Vector2(34f, 34f));
        var markImage = UiBuilder.Image(mark, UiArt.Circle, UiBuilder.kGreen);
        UiBuilder.Label("Label", rt, new Vector2(25f, 0f), new Vector2(180f, 60f), caption, 28, UiBuilder.kInk, TextAnchor.MiddleLeft);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = markImage;
        toggle.group = group;
        return toggle;
    }
}
