/*
 * Runs the settings popup and, in a separate class, the cells of a language list. Awake ties the
 * widgets' events to handlers, Initialize sets the controls from GameStorage and AudioManager, and
 * from then on each handler applies one choice as it is made. The two delete buttons go through a
 * confirm dialog that can outlive the panel, so their callbacks check that the panel is alive and
 * not already closing before they restart the game. The language message redraws the texts in
 * place. The list cells share one static event, through which a click on one cell clears the mark
 * on the others.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The settings: delete the save or the download cache, support and the internal version; the
/// discard gesture; music and sound volume; the language.
/// </summary>
[UiGroup(0)]
public sealed class SettingPanel : ZovPanelBase
{
    /// <summary>
    /// Index of the audio page in uiTab. It has to match the order of the template's captions
    /// (general 0, controls 1, audio 2), because OnTabChanged compares against it.
    /// </summary>
    public const int kAudioTab = 2;
    /// <summary>
    /// These codes are compared exactly with the stored language and handed to SwitchLanguage as
    /// they are. A stored value in another form, such as "ru_RU", would light no toggle.
    /// </summary>
    public const string kZhCn = "zh_CN";
    public const string kEnUs = "en_US";
    public const string kRu = "ru";

    /// <summary>
    /// The widget references sit in plain nested objects rather than directly on the panel, which
    /// is why RemapReferences has to rebuild each group by hand.
    /// </summary>
    public sealed class BaseSettings
    {
        public Button? deleteArchiveBtn;
        public Button? deleteDownloadCacheBtn;
        public Button? supportBtn;
        public Text? versionCodeText;
    }

    public sealed class ControlSettings
    {
        public Toggle? doubleClickDropFoodToggle;
        public Toggle? threeClickDropFoodToggle;
    }

    public sealed class AudioSettings
    {
        public UiDraggableProgressBar? musicProgressBar;
        public UiDraggableProgressBar? soundProgressBar;
    }

    public sealed class LanguageSettings
    {
        public Toggle? zhCnToggle;
        public Toggle? enUsToggle;
        public Toggle? ruToggle;
    }

    public BaseSettings baseSettings = new();
    public ControlSettings controlSettings = new();
    public AudioSettings audioSettings = new();
    public LanguageSettings languageSettings = new();
    public UiTab? uiTab;
    public Button? exitBtn;

    /// <summary>
    /// Remembers that Awake found a message bus, so OnDestroy unsubscribes only what was
    /// subscribed.
    /// </summary>
    private bool mSubscribed;
    /// <summary>
    /// Set by the exit button or a restart and not reset. It makes a second exit click, or a
    /// confirm that arrives during the closing fade, do nothing to the panel.
    /// </summary>
    private bool mClosing;

    /// <summary>How many times this panel asked for a language switch (tests read it).</summary>
    public int LanguageSwitches { get; private set; }

    /// <summary>
    /// Points the groups at the clone's own widgets. New group objects are built instead of writing
    /// into the current ones, so another holder of the old groups keeps its references unchanged. A
    /// widget field added to a group must be resolved here too, or it is null in the new group.
    /// </summary>
    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        var b = baseSettings;
        baseSettings = new BaseSettings
        {
            deleteArchiveBtn = map.Resolve(b.deleteArchiveBtn), deleteDownloadCacheBtn = map.Resolve(b.deleteDownloadCacheBtn),
            supportBtn = map.Resolve(b.supportBtn), versionCodeText = map.Resolve(b.versionCodeText),
        };
        controlSettings = new ControlSettings
        {
            doubleClickDropFoodToggle = map.Resolve(controlSettings.doubleClickDropFoodToggle),
            threeClickDropFoodToggle = map.Resolve(controlSettings.threeClickDropFoodToggle),
        };
        audioSettings = new AudioSettings
        {
            musicProgressBar = map.Resolve(audioSettings.musicProgressBar), soundProgressBar = map.Resolve(audioSettings.soundProgressBar),
        };
        languageSettings = new LanguageSettings
        {
            zhCnToggle = map.Resolve(languageSettings.zhCnToggle), enUsToggle = map.Resolve(languageSettings.enUsToggle),
            ruToggle = map.Resolve(languageSettings.ruToggle),
        };
    }

    /// <summary>
    /// Each listener added here has its removal in OnDestroy, so the two lists must change
    /// together. A widget that was not assigned is skipped.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        baseSettings.deleteArchiveBtn?.onClick.AddListener(DeleteArchiveBtnClicked);
        baseSettings.deleteDownloadCacheBtn?.onClick.AddListener(DeleteDownloadCacheBtnClicked);
        baseSettings.supportBtn?.onClick.AddListener(OnSupportBtnClicked);
        controlSettings.doubleClickDropFoodToggle?.onValueChanged.AddListener(OnDoubleClickDropFoodClicked);
        controlSettings.threeClickDropFoodToggle?.onValueChanged.AddListener(OnThreeClickDropFoodClicked);
        if (audioSettings.musicProgressBar != null)
            audioSettings.musicProgressBar.OnChange += OnMusicVolumeChange;
        if (audioSettings.soundProgressBar != null)
            audioSettings.soundProgressBar.OnChange += OnSoundVolumeChange;
        languageSettings.zhCnToggle?.onValueChanged.AddListener(OnChangeLanguageToZhCn);
        languageSettings.enUsToggle?.onValueChanged.AddListener(OnChangeLanguageToEnUs);
        languageSettings.ruToggle?.onValueChanged.AddListener(OnChangeLanguageToRu);
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        if (MessageManager.Instance is { } bus)
        {
            bus.Subscribe(MessageConstant.kLanguageChange, OnLanguageChangeMessage);
            mSubscribed = true;
        }

        if (uiTab != null)
            uiTab.OnChange += OnTabChanged;
        ShowVersion();
    }

    /// <summary>
    /// Translates the pattern first and then puts the version in, so a translation must keep {0} or
    /// the number disappears. Called again after a language change, because the finished text is no
    /// longer the pattern.
    /// </summary>
    private void ShowVersion()
    {
        if (baseSettings.versionCodeText != null)
            baseSettings.versionCodeText.text = string.Format(CultureInfo.InvariantCulture, i18N._("Internal Version: {0}"), Version.CurrentVersion);
    }

    protected override void OnDestroy()
    {
        baseSettings.deleteArchiveBtn?.onClick.RemoveListener(DeleteArchiveBtnClicked);
        baseSettings.deleteDownloadCacheBtn?.onClick.RemoveListener(DeleteDownloadCacheBtnClicked);
        baseSettings.supportBtn?.onClick.RemoveListener(OnSupportBtnClicked);
        controlSettings.doubleClickDropFoodToggle?.onValueChanged.RemoveListener(OnDoubleClickDropFoodClicked);
        controlSettings.threeClickDropFoodToggle?.onValueChanged.RemoveListener(OnThreeClickDropFoodClicked);
        if (audioSettings.musicProgressBar != null)
            audioSettings.musicProgressBar.OnChange -= OnMusicVolumeChange;
        if (audioSettings.soundProgressBar != null)
            audioSettings.soundProgressBar.OnChange -= OnSoundVolumeChange;
        languageSettings.zhCnToggle?.onValueChanged.RemoveListener(OnChangeLanguageToZhCn);
        languageSettings.enUsToggle?.onValueChanged.RemoveListener(OnChangeLanguageToEnUs);
        languageSettings.ruToggle?.onValueChanged.RemoveListener(OnChangeLanguageToRu);
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        if (mSubscribed && MessageManager.Instance is { } bus)
            bus.Unsubscribe(MessageConstant.kLanguageChange, OnLanguageChangeMessage);
        mSubscribed = false;
        if (uiTab != null)
            uiTab.OnChange -= OnTabChanged;
        base.OnDestroy();
    }

    /// <summary>
    /// Looked up on every use rather than kept in a field, so a storage object replaced while the
    /// panel is open is picked up.
    /// </summary>
    private static GameStorage Storage => GameStorage.Current;

    /// <summary>
    /// Shows the stored choices. The toggles are set without their change events: opening the
    /// settings switches nothing, and the stored language is read once.
    /// </summary>
    public void Initialize()
    {
        // 1 is the double tap and 2 the triple tap, the same numbers the two handlers below store.
        // Another value leaves both toggles off.
        var mode = Storage.gameplayDiscardOperateMode.Value;
        controlSettings.doubleClickDropFoodToggle?.SetIsOnWithoutNotify(mode == 1);
        controlSettings.threeClickDropFoodToggle?.SetIsOnWithoutNotify(mode == 2);
        var language = Storage.language.Value;
        languageSettings.zhCnToggle?.SetIsOnWithoutNotify(language == kZhCn);
        languageSettings.enUsToggle?.SetIsOnWithoutNotify(language == kEnUs);
        languageSettings.ruToggle?.SetIsOnWithoutNotify(language == kRu);
        ShowVolumes();
    }

    /// <summary>
    /// Takes the volumes from the live AudioManager, not from storage. Without one the bars stay as
    /// they are.
    /// </summary>
    private void ShowVolumes()
    {
        var audio = AudioManager.Instance;
        if (audio == null)
            return;
        audioSettings.musicProgressBar?.Initialize(audio.BgmVolume);
        audioSettings.soundProgressBar?.Initialize(audio.SoundFxVolume);
    }

    /// <summary>
    /// Reads the volumes again when the audio page comes up, so the bars also show a change made
    /// since Initialize.
    /// </summary>
    public void OnTabChanged(int lastIndex, int currentIndex)
    {
        if (currentIndex == kAudioTab)
            ShowVolumes();
    }

    // Each choice is saved when it is made: a window closed with the screen still open keeps it.
    public void OnDoubleClickDropFoodClicked(bool on)
    {
        // The toggles share a group, so picking one also reports "off" from the other. Going from
        // double to triple tap, the double toggle's false stops here and the triple toggle's true
        // stores 2; without this check the "off" would store 1.
        if (!on)
            return;
        Storage.gameplayDiscardOperateMode.Value = 1;
        Storage.Save();
    }

    public void OnThreeClickDropFoodClicked(bool on)
    {
        if (!on)
            return;
        Storage.gameplayDiscardOperateMode.Value = 2;
        Storage.Save();
    }

    // A drag moves the bar on every frame: one save at the next frame takes them all.
    public void OnMusicVolumeChange(float value)
    {
        if (AudioManager.Instance is not { } audio)
            return;
        // Keeps the stored volume within 0..1 whatever the bar reports: 1.2 becomes 1 and -0.1
        // becomes 0.
        audio.BgmVolume = Math.Clamp(value, 0f, 1f);
        Storage.SaveUntilNextFrame();
    }

    public void OnSoundVolumeChange(float value)
    {
        if (AudioManager.Instance is not { } audio)
            return;
        audio.SoundFxVolume = Math.Clamp(value, 0f, 1f);
        Storage.SaveUntilNextFrame();
    }

    public void OnChangeLanguageToZhCn(bool on) => ChangeLanguage(on, kZhCn);

    public void OnChangeLanguageToEnUs(bool on) => ChangeLanguage(on, kEnUs);

    public void OnChangeLanguageToRu(bool on) => ChangeLanguage(on, kRu);

    /// <summary>Only the toggle that turns on acts, and only for a language not already in effect.</summary>
    private void ChangeLanguage(bool on, string code)
    {
        // Going from "ru" to "en_US", the Russian toggle's "off" stops at the first test and the
        // English toggle's "on" passes all three. Picking the language already stored stops at the
        // second. The new code is not written to storage here; that is left to the director.
        if (!on || Storage.language.Value == code || GameDirector.Instance is not { } director)
            return;
        LanguageSwitches++;
        director.SwitchLanguage(code);
    }

    /// <summary>
    /// The order matters: the general replacement runs over everything under this panel, then the
    /// version line, which is composed in code, is written again in the new language.
    /// </summary>
    public void OnLanguageChangeMessage(object?[]? args)
    {
        PoEditSyncer.Replace(transform, 0);
        ShowVersion();
    }

    public void OnExitBtnClicked()
    {
        if (mClosing)
            return;
        // Set before the fade begins, since the button can still be clicked while the panel fades
        // out.
        mClosing = true;
        Storage.Save();
        FadeAndDestroy();
    }

    /// <summary>
    /// Returns null when there is no UiManager or it gives no panel, so callers go through "?." and
    /// the button then does nothing. The callers pass mode 1 for a confirm question and 2 for a
    /// plain notice.
    /// </summary>
    private ModalPanel? Dialog(string title, string content, int mode)
    {
        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        dialog?.Initialize(title, content).SetMode(mode);
        return dialog;
    }

    /// <summary>Closes the panel at once for a restart; its opener still hears it start closing, so its blur goes.</summary>
    private void CloseForRestart()
    {
        // Marked first, so code that runs from the early-destroy event already sees the panel as
        // closing.
        mClosing = true;
        TriggerPanelEarlyDestroy();
        Destroy(gameObject);
    }

    public void DeleteArchiveBtnClicked()
    {
        var dialog = Dialog(i18N._("Delete Archive"),
            i18N._("You are about to delete your account information, and all your progress and data will be deleted. This operation cannot be undone. Are you sure?"), 1);
        dialog?.SetCallbacks(() =>
        {
            // The dialog is a separate panel, so the settings may have gone by the time the player
            // confirms. In that case nothing is deleted and only the dialog closes.
            if (this.IsAlive() && !mClosing)
            {
                // The panel is taken down before the restart is asked for, so its opener gets the
                // closing event first.
                CloseForRestart();
                GameDirector.Instance?.GameRestart(true, true);
            }

            dialog.Exit();
        }, () => dialog.Exit());
    }

    /// <summary>Asks first; the downloaded content is deleted only on confirm.</summary>
    public void DeleteDownloadCacheBtnClicked()
    {
        var dialog = Dialog(i18N._("Delete DownloadCache"), i18N._("Delete the downloaded restaurants? They download again when you open them."), 1);
        dialog?.SetCallbacks(() =>
        {
            if (this.IsAlive() && !mClosing)
            {
                var resources = ResourceManager.Instance;
                // Without a ResourceManager the cleanup is skipped, but the panel still closes and
                // the game still restarts.
                if (resources != null)
                {
                    resources.CleanupLocalData();
                    resources.CleanupTemporaryData();
                    resources.ReleaseStageAssets();
                    resources.ReleaseGlobalAssets();
                    resources.ChangeLoadMode(ResourceManager.ELoadMode.Max);
                }

                CloseForRestart();
                GameDirector.Instance?.GameRestart(false, false);
            }

            dialog.Exit();
        }, () => dialog.Exit());
    }

    public void OnSupportBtnClicked()
    {
        // There is nothing to confirm here, so both callbacks only close the dialog.
        var dialog = Dialog(i18N._("Support"), i18N._("Stay tuned"), 2);
        dialog?.SetCallbacks(() => dialog.Exit(), () => dialog.Exit());
    }
}

/// <summary>A language list cell: one selection shows among all live cells.</summary>
public sealed class LanguageItem : MonoBehaviour
{
    public Button? mSelectBtn;
    public GameObject? mSelectTag;
    public string mLanguageCode = "";

    /// <summary>
    /// Static, so it reaches every live cell and outlasts each one. A cell must leave it in
    /// OnDestroy, or the event would keep the destroyed cell referenced and go on calling it.
    /// </summary>
    public static event Action<LanguageItem>? OnClick;

    public string LanguageCode => mLanguageCode;

    protected override void Awake()
    {
        mSelectBtn?.onClick.AddListener(RaiseClick);
        OnClick += OnClicked;
    }

    protected override void OnDestroy()
    {
        mSelectBtn?.onClick.RemoveListener(RaiseClick);
        OnClick -= OnClicked;
    }

    private void RaiseClick() => OnClick?.Invoke(this);

    /// <summary>
    /// Runs on every cell for each click, the clicked one included. With three cells and a click on
    /// the second, the first and third hide their tags and the second shows its own.
    /// </summary>
    public void OnClicked(LanguageItem item) => mSelectTag?.SetActive(ReferenceEquals(item, this));

    /// <summary>
    /// Marks this cell without raising OnClick, so the other cells' tags stay as they were.
    /// </summary>
    public void SetSelect() => mSelectTag?.SetActive(true);
}
