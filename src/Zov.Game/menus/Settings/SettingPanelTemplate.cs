/*
 * Builds the object tree of the settings popup in code and hands its widgets to the SettingPanel
 * on it. A loop makes a button and an empty page for each caption, then each page is filled by its
 * index, and last the UiTab that links buttons to pages is attached. No behaviour is wired here:
 * SettingPanel adds its listeners in its own Awake, through the references assigned in this code.
 * Captions in the _("...") form are literal strings with the marker inside them, not calls to the
 * translator.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The settings screen's template: four tabs (general, controls, audio, language).</summary>
public static class SettingPanelTemplate
{
    /// <summary>
    /// The order is a contract: the pages below are filled as contents[0] to contents[3], and
    /// SettingPanel.kAudioTab expects audio at 2. A new caption adds a tab and an empty page by
    /// itself, but the spacing in the loop is worked out for four.
    /// </summary>
    private static readonly string[] kTabCaptions = ["_(\"General\")", "_(\"Controls\")", "_(\"Audio\")", "_(\"Language\")"];

    internal static GameObject Build()
    {
        var popup = new WorldMapPopup(nameof(SettingPanel), new Vector2(660f, 900f), Vector2.Zero);
        popup.Header("_(\"func_settings\")", 42);
        var card = popup.Card;

        var tabs = new UiTab.Tab[kTabCaptions.Length];
        var contents = new RectTransform[kTabCaptions.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Gives -234, -78, 78 and 234, a row centred on the card. Buttons 148 wide at a step
            // of 156 leave gaps of 8, and the row takes 616 of the popup's 660.
            var x = -234f + i * 156f;
            var btnRt = UiBuilder.Node("Tab" + i, card, new Vector2(x, 270f), new Vector2(148f, 76f));
            // Both state pictures fill the button, and the caption is added after them so that it
            // lies over either one.
            var off = UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("Off", btnRt)), UiArt.Get(UiKit.kTabOff), Color.white, raycast: true);
            var on = UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("On", btnRt)), UiArt.Get(UiKit.kTabOn), Color.white);
            ProgressScreens.Fit(UiBuilder.Label("Caption", btnRt, new Vector2(0f, -2f), new Vector2(122f, 60f), kTabCaptions[i], 28, UiBuilder.kInk,
                TextAnchor.MiddleCenter, FontStyle.Bold));
            var button = btnRt.gameObject.AddComponent<Button>();
            button.targetGraphic = off;
            UiButtonScaleAnimation.AddTo(button, 0.94f);
            // The pages all lie in the same place, so only one may show at a time, which is the
            // tab component's work. Each spans 210 down to -430, leaving 22 below the buttons,
            // whose lower edge is at 232.
            contents[i] = UiBuilder.Node("Content" + i, card, new Vector2(0f, -110f), new Vector2(600f, 640f));
            UiBuilder.Image(contents[i], UiArt.Panel, new Color(0.96f, 0.9f, 0.8f, 1f));
            tabs[i] = new UiTab.Tab { btn = button, btnActiveStateGo = on.gameObject, btnDeactiveStateGo = off.gameObject, contentGo = contents[i].gameObject };
        }

        var panel = popup.Panel<SettingPanel>();
        var general = contents[0];
        panel.baseSettings.deleteArchiveBtn = UiBuilder.Button("DeleteArchiveBtn", general, new Vector2(0f, 200f), new Vector2(420f, 96f),
            new Color(0.86f, 0.3f, 0.25f, 1f), "_(\"Delete Archive\")", out _, 32);
        panel.baseSettings.deleteDownloadCacheBtn = UiBuilder.Button("DeleteDownloadCacheBtn", general, new Vector2(0f, 70f), new Vector2(420f, 96f),
            UiBuilder.kAccent, "_(\"Delete DownloadCache\")", out _, 32);
        panel.baseSettings.supportBtn = UiBuilder.Button("SupportBtn", general, new Vector2(0f, -60f), new Vector2(420f, 96f),
            new Color(0.27f, 0.55f, 0.93f, 1f), "_(\"Support\")", out _, 32);
        // Left empty on purpose: SettingPanel.ShowVersion writes the text in Awake and after each
        // language change.
        panel.baseSettings.versionCodeText = UiBuilder.Label("VersionCode", general, new Vector2(0f, -260f), new Vector2(560f, 40f), "", 24, UiBuilder.kGrey);

        var controls = contents[1];
        UiBuilder.Label("DiscardCaption", controls, new Vector2(0f, 200f), new Vector2(560f, 50f), "_(\"pause_discard_with\")", 32, UiBuilder.kInk);
        // The group makes the two gestures exclusive. Turning one on turns the other off, and
        // SettingPanel's handlers ignore that "off".
        var discardGroup = controls.gameObject.AddComponent<ToggleGroup>();
        panel.controlSettings.doubleClickDropFoodToggle = SettingControls.BuildToggle("DoubleClickToggle", controls, new Vector2(0f, 100f), "_(\"pause_double_tap\")", discardGroup);
        panel.controlSettings.threeClickDropFoodToggle = SettingControls.BuildToggle("ThreeClickToggle", controls, new Vector2(0f, 0f), "_(\"pause_triple_tap\")", discardGroup);

        var audio = contents[2];
        UiBuilder.Label("MusicCaption", audio, new Vector2(0f, 200f), new Vector2(560f, 50f), "_(\"pause_music\")", 32, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The bars get no value here; SettingPanel.ShowVolumes sets them from the current volumes.
        panel.audioSettings.musicProgressBar = SettingControls.BuildBar("MusicBar", audio, new Vector2(0f, 130f), 360f);
        UiBuilder.Label("SoundCaption", audio, new Vector2(0f, 20f), new Vector2(560f, 50f), "_(\"pause_sound\")", 32, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        panel.audioSettings.soundProgressBar = SettingControls.BuildBar("SoundBar", audio, new Vector2(0f, -50f), 360f);

        var languages = contents[3];
        // A group of its own, apart from the discard one, so choosing a language cannot clear the
        // chosen gesture.
        var languageGroup = languages.gameObject.AddComponent<ToggleGroup>();
        // Each language is named in itself, so the player finds their own whatever is shown now.
        panel.languageSettings.zhCnToggle = SettingControls.BuildToggle("ZhCnToggle", languages, new Vector2(0f, 180f), "中文", languageGroup);
        panel.languageSettings.enUsToggle = SettingControls.BuildToggle("EnUsToggle", languages, new Vector2(0f, 80f), "English", languageGroup);
        panel.languageSettings.ruToggle = SettingControls.BuildToggle("RuToggle", languages, new Vector2(0f, -20f), "Русский", languageGroup);

        // Added after the loop because it needs the finished tabs array. The panel must also get
        // the reference, or it would not hear tab changes and refresh the volumes.
        var tab = card.gameObject.AddComponent<UiTab>();
        tab.tabs = tabs;
        panel.uiTab = tab;
        panel.exitBtn = popup.CloseButton();
        return popup.Root;
    }
}
