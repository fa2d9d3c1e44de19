/*
 * Drives the settings screen through its language, control, audio and download-cache options and
 * checks what each choice does to the running game and to the save. Open builds the panel over the
 * booted game, so anything the panel should show at opening must be put into Storage or
 * AudioManager first. Some tests set toggles or call handlers directly, while others tap through
 * Host. Language changes take effect over several frames, so the tests wait for the label text
 * instead of checking at once.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Settings;

/// <summary>The settings screen over the booted game's save.</summary>
public sealed class SettingPanelTests : LevelRoadTest
{
    /// <summary>
    /// Creates and initializes the panel, then lets half a second pass so its opening is over
    /// before a test touches it.
    /// </summary>
    private SettingPanel Open()
    {
        var panel = UiManager.Instance!.InstantiatePanel<SettingPanel>()!;
        panel.Initialize();
        Step(0.5f);
        return panel;
    }

    [Fact]
    public void OpeningWithRussianStoredKeepsItAndSwitchesNothing()
    {
        // Stored before opening, because the panel sets its toggles from this value. A toggle
        // being set at that time must not count as the player's choice, hence the zero switches.
        Storage.language.Value = "ru";
        var panel = Open();
        Assert.Equal(0, panel.LanguageSwitches);
        Assert.True(panel.languageSettings.ruToggle!.isOn);
        Assert.False(panel.languageSettings.zhCnToggle!.isOn);
        Assert.False(panel.languageSettings.enUsToggle!.isOn);
        Assert.Equal("ru", Storage.language.Value);

        // On the language tab a tap on Chinese switches once; the Russian toggle turning off does nothing.
        panel.uiTab!.TriggerOnChange(3);
        Step(0.1f);
        Assert.True(panel.languageSettings.ruToggle.isOn);
        Assert.Equal(0, panel.LanguageSwitches);
        // Turning this toggle on turns the Russian one off, which raises a second change. The
        // count of 1 shows that only the toggle going on switches the language.
        panel.languageSettings.zhCnToggle.isOn = true;
        Assert.Equal(1, panel.LanguageSwitches);
        Assert.False(panel.languageSettings.ruToggle.isOn);
        // The tab caption changes only once the new language is in use, which may take some
        // frames.
        Assert.True(Host.RunUntil(() => panel.uiTab.tabs[0].btn!.GetComponentInChildren<Text>()!.text == "通用", 5f));
        Assert.Equal("zh_CN", Storage.language.Value);
    }

    [Fact]
    public void TheVersionLabelFollowsTheLanguage()
    {
        var panel = Open();
        var label = panel.baseSettings.versionCodeText!;
        // The game boots in English here, so this is the label before any switch.
        Assert.Equal("Internal Version: " + Version.CurrentVersion, label.text);
        foreach (var (code, prefix) in new[] { ("zh_CN", "内部版本："), ("ru", "Внутренняя версия: ") })
        {
            // The panel stays open through each switch, so the existing label has to be rewritten
            // rather than built anew.
            GameDirector.Instance!.SwitchLanguage(code);
            Assert.True(Host.RunUntil(() => label.text == prefix + Version.CurrentVersion, 5f), label.text);
        }
        GameDirector.Instance!.SwitchLanguage("en_US");
        Assert.True(Host.RunUntil(() => label.text == "Internal Version: " + Version.CurrentVersion, 5f), label.text);
    }

    [Fact]
    public void TripleTapAndExitStoresDiscardModeTwo()
    {
        // Mode 1 corresponds to the double-tap toggle and mode 2 to the triple-tap one.
        Assert.Equal(1, Storage.gameplayDiscardOperateMode.Value);
        var panel = Open();
        Assert.True(panel.controlSettings.doubleClickDropFoodToggle!.isOn);
        panel.uiTab!.TriggerOnChange(1);
        panel.controlSettings.threeClickDropFoodToggle!.isOn = true;
        Assert.False(panel.controlSettings.doubleClickDropFoodToggle.isOn);
        panel.OnExitBtnClicked();
        Assert.True(Host.RunUntil(() => !panel.IsAlive(), 3f));
        // Reading the save again replaces the values in memory, so the assert below sees what was
        // written on exit.
        Storage.Load();
        Assert.Equal(2, Storage.gameplayDiscardOperateMode.Value);
    }

    /// <summary>A player may close the window with the screen still open: what was chosen must be in the save already.</summary>
    [Fact]
    public void EachChoiceIsInTheSaveBeforeTheScreenIsClosed()
    {
        var audio = AudioManager.Instance!;
        // Both volumes start at 1 so that the steps of 0.1 give known results: one tap on the
        // music minus leaves 0.9, two on the sound minus leave 0.8.
        audio.BgmVolume = 1f;
        audio.SoundFxVolume = 1f;
        Storage.Save();
        // The taps below go to screen positions, so a start-up popup lying over the panel would
        // take them.
        ClearStartUpPopups();
        var panel = Open();
        Host.TapOn(panel.uiTab!.tabs[1].btn!);
        Host.TapOn(panel.controlSettings.threeClickDropFoodToggle!);
        Host.TapOn(panel.uiTab.tabs[SettingPanel.kAudioTab].btn!);
        Host.TapOn(panel.audioSettings.musicProgressBar!.minusBtn!);
        Host.TapOn(panel.audioSettings.soundProgressBar!.minusBtn!);
        Host.TapOn(panel.audioSettings.soundProgressBar.minusBtn!);
        Step(0.1f);
        // The panel must still be open, otherwise the values could have been saved by its closing.
        Assert.True(panel.IsAlive());

        // What the store holds, not what the screen shows.
        Assert.Equal(2, PlayerPrefsWrap.GetInt("zov_gameplay_discard_operate_mode", 0));
        Assert.Equal(0.9f, PlayerPrefsWrap.GetFloat("zov_bgm_volume", 0f), 3);
        Assert.Equal(0.8f, PlayerPrefsWrap.GetFloat("zov_sfx_volume", 0f), 3);
    }

    [Fact]
    public void TheAudioTabShowsTheVolumesAndThePlusStopsAtOne()
    {
        var audio = AudioManager.Instance!;
        // Less than one step below the top: 0.95 + 0.1 would be 1.05, so the plus has to stop at
        // 1.
        audio.BgmVolume = 0.95f;
        audio.SoundFxVolume = 0.3f;
        var panel = Open();
        panel.uiTab!.TriggerOnChange(SettingPanel.kAudioTab);
        var music = panel.audioSettings.musicProgressBar!;
        Assert.Equal(0.95f, music.Value, 3);
        Assert.Equal(0.3f, panel.audioSettings.soundProgressBar!.Value, 3);
        // Showing the volume on the bar must not write a changed value back.
        Assert.Equal(0.95f, audio.BgmVolume, 3);
        music.OnAddBtnClicked();
        Assert.Equal(1f, music.Value, 4);
        Assert.Equal(1f, audio.BgmVolume, 4);
        // At either end the handle stays clear of the sign buttons beside the track.
        Step(0.1f);
        Assert.False(UiRects.World(music.progressDragItem!.transform).Overlaps(UiRects.World(music.addBtn!.transform)), "the handle covers the plus");
        music.Initialize(0f);
        Step(0.1f);
        Assert.False(UiRects.World(music.progressDragItem.transform).Overlaps(UiRects.World(music.minusBtn!.transform)), "the handle covers the minus");
        panel.audioSettings.soundProgressBar.OnMinusBtnClicked();
        // One step down from the starting 0.3.
        Assert.Equal(0.2f, audio.SoundFxVolume, 3);
    }

    [Fact]
    public void DeletingTheDownloadCacheAsksFirstAndReleasesTheBlur()
    {
        // A small file is put where the resource manager expects this package, so its existence
        // shows whether the cache was deleted.
        var cache = ResourceManager.Instance!.GetLocalPath(102);
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllText(cache, "package");
        ZovCamera.Instance!.ShowFullscreenBlur();
        var panel = Open();
        // The blur shown above is released by this handler when the panel goes away, which is why
        // the counter must be back at 0 at the end.
        panel.OnPanelEarlyDestroy += _ => ZovCamera.Instance!.FadeFullscreenBlur();

        panel.DeleteDownloadCacheBtnClicked();
        Step(0.3f);
        Assert.True(File.Exists(cache));
        var dialog = EngineObject.FindObjectOfType<ModalPanel>()!;
        // Cancelling keeps both the file and the panel, so the same request can be made again
        // below.
        dialog.cancelBtn!.onClick.Invoke();
        Step(0.3f);
        Assert.True(File.Exists(cache));
        Assert.True(panel.IsAlive());

        panel.DeleteDownloadCacheBtnClicked();
        Step(0.3f);
        // Confirming deletes the file and also closes the settings panel.
        EngineObject.FindObjectOfType<ModalPanel>()!.confirmBtn!.onClick.Invoke();
        Step(0.1f);
        Assert.False(File.Exists(cache));
        Assert.False(panel.IsAlive());
        Assert.Equal(0, ZovCamera.Instance!.FullscreenCounter);
    }
}
