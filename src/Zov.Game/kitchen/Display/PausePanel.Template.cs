/*
 * Builds the pause panel's object tree in code and wires its controls to the fields that the
 * panel's own logic uses. The backdrop sits beside the body, outside the faded canvas group, and
 * is handed to the animation settings instead. Everything else lies on one card, from the header
 * down to the two buttons, at offsets from the card's centre.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

public partial class PausePanel
{
    private const float kCardWidth = 620f;
    /// <summary>
    /// Header and close button are placed from this height; the rows below use fixed offsets and do
    /// not move with it.
    /// </summary>
    private const float kCardHeight = 940f;

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(PausePanel));
        var backdrop = UiBuilder.Backdrop(root.transform, new Color(0.05f, 0.04f, 0.08f, 0.35f));
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);
        var card = UiBuilder.Card("Card", body, new Vector2(0f, 20f), new Vector2(kCardWidth, kCardHeight), UiBuilder.kPaper);
        // Half the height minus half the header: 470 - 60 = 410, which puts the header flush with
        // the card's top edge.
        var header = UiBuilder.Node("Header", card, new Vector2(0f, kCardHeight / 2f - 60f), new Vector2(kCardWidth, 120f));
        UiBuilder.Image(header, UiArt.Panel, UiBuilder.kAccent);
        UiBuilder.Label("Title", header, Vector2.Zero, new Vector2(500f, 100f), "_(\"pause_title\")", 50, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);

        var panel = root.AddComponent<PausePanel>();
        panel.rootCanvasGroup = group;
        panel.commonAnimSettings = new CommonAnimSettings { colliderBgImage = backdrop, mode = 1, fadeInOutSettings = ZovPanelBaseCurveSettings.Default };
        panel.exitBtn = UiBuilder.CloseButton("ExitBtn", card, new Vector2(kCardWidth / 2f - 50f, kCardHeight / 2f - 60f), 84f);

        UiBuilder.Label("BuffsCaption", card, new Vector2(0f, 300f), new Vector2(560f, 50f), "_(\"pause_boosters\")", 30, UiBuilder.kInk);
        // One cell per entry of kCellIds. The assignment after the loop names four cells, so a
        // change to that array needs a matching change there and in Cells.
        var cells = new InventoryWidget[kCellIds.Length];
        // The centres fall at -219, -73, 73 and 219, symmetric about the middle; 124 wide cells
        // leave gaps of 22.
        for (var i = 0; i < cells.Length; i++)
            cells[i] = InventoryWidgetTemplate.Build(card, kCellIds[i], new Vector2(-219f + 146f * i, 200f), 124f);
        (panel.inv1Widget, panel.inv2Widget, panel.inv3Widget, panel.inv4Widget) = (cells[0], cells[1], cells[2], cells[3]);

        // Fit is applied to captions whose translated text has to stay within a fixed box.
        SettingControls.Fit(UiBuilder.Label("MusicCaption", card, new Vector2(-215f, 70f), new Vector2(130f, 50f), "_(\"pause_music\")", 32, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold));
        panel.musicProgressBar = SettingControls.BuildBar("MusicProgressBar", card, new Vector2(70f, 70f), 300f);
        SettingControls.Fit(UiBuilder.Label("SoundCaption", card, new Vector2(-215f, -40f), new Vector2(130f, 50f), "_(\"pause_sound\")", 32, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold));
        panel.soundProgressBar = SettingControls.BuildBar("SoundProgressBar", card, new Vector2(70f, -40f), 300f);

        UiBuilder.Label("DiscardCaption", card, new Vector2(0f, -135f), new Vector2(560f, 50f), "_(\"pause_discard_with\")", 30, UiBuilder.kInk);
        // Both toggles join one group, which makes them exclusive: switching one on switches the
        // other off.
        var toggleGroup = card.gameObject.AddComponent<ToggleGroup>();
        panel.doubleClickOperateToggle = SettingControls.BuildToggle("DoubleClickOperateToggle", card, new Vector2(-145f, -200f), "_(\"pause_double_tap\")", toggleGroup);
        panel.threeClickOperateToggle = SettingControls.BuildToggle("ThreeClickOperateToggle", card, new Vector2(145f, -200f), "_(\"pause_triple_tap\")", toggleGroup);

        panel.backMainMenuBtn = UiBuilder.Button("BackMainMenuBtn", card, new Vector2(-140f, -360f), new Vector2(250f, 100f), UiBuilder.kAccent, "_(\"Main menu\")", out var menuCaption, 34);
        SettingControls.Fit(menuCaption);
        panel.continueBtn = UiBuilder.Button("ContinueBtn", card, new Vector2(140f, -360f), new Vector2(250f, 100f), UiBuilder.kGreen, "_(\"pause_continue\")", out var continueCaption, 34);
        SettingControls.Fit(continueCaption);
        return root;
    }
}
