/*
 * Controls the pause screen from opening to closing. Open instantiates the panel and calls
 * Initialize, which stores the callbacks, fills the controls and hides it. Show then refreshes the
 * state, blurs the kitchen and starts the enter animation, and OnShowUiAnimationFinished freezes
 * the level's clocks at its end. Fade gives blur and clocks back through ReleaseHolds, plays the
 * exit animation and hides the panel for reuse. The two hold flags record what this panel has
 * taken, so it returns no more than that.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>
/// The in-level pause screen: freezes the level's clocks once it has entered, blurs the kitchen,
/// pauses the sound effects after a second, and offers buffs, the discard gesture, the volumes,
/// continue and the way back to the main menu. Hidden and shown again rather than destroyed.
/// </summary>
[UiGroup(2)]
public partial class PausePanel : ZovPanelBase, IGamePausePanel
{
    public const int kBackMainMenuGuideId = 13010;
    public const float kPauseSfxDelay = 1f;

    public Toggle? doubleClickOperateToggle;
    public Toggle? threeClickOperateToggle;
    public UiDraggableProgressBar? musicProgressBar;
    public UiDraggableProgressBar? soundProgressBar;
    public InventoryWidget? inv1Widget;
    public InventoryWidget? inv2Widget;
    public InventoryWidget? inv3Widget;
    public InventoryWidget? inv4Widget;
    public Button? exitBtn;
    public Button? backMainMenuBtn;
    public Button? continueBtn;
    /// <summary>
    /// The pending delayed sound pause; null once it has run or been cancelled, which is how Fade
    /// tells the two cases apart.
    /// </summary>
    private Coroutine? mPauseSfxCoroutine;
    private Action? mOnShowCallback;
    private Action? mOnFadeCallback;
    /// <summary>
    /// True from the start of Fade until the exit animation ends. IsShown is still true in that
    /// time, so this flag is what stops a second Fade.
    /// </summary>
    private bool mIsFading;
    /// <summary>
    /// Set when this panel pauses the game and cleared when it resumes it, so the pause calls stay
    /// paired.
    /// </summary>
    private bool mHoldsGameplayPause;
    private bool mHoldsBlur;

    /// <summary>
    /// Show starts the enter animation itself, after the controls have been brought up to date.
    /// </summary>
    public override bool AutoShowAnimation => false;

    /// <summary>The panel is open (entering, shown or closing).</summary>
    public bool IsShown => !PanelIsHidden && this.IsAlive();

    /// <summary>The level's clocks are frozen by this panel.</summary>
    public bool HoldsGameplayPause => mHoldsGameplayPause;

    private static readonly int[] kCellIds =
    [
        InventoryConstant.kThermostatInv, InventoryConstant.kAutoDeliverInv,
        InventoryConstant.kExtraCustomerInv, InventoryConstant.kMagicPanCustomerInv,
    ];

    /// <summary>
    /// Same order as kCellIds: index i in one belongs to index i in the other, and the loops rely
    /// on it.
    /// </summary>
    private InventoryWidget?[] Cells => [inv1Widget, inv2Widget, inv3Widget, inv4Widget];

    protected override void Awake()
    {
        base.Awake();
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        continueBtn?.onClick.AddListener(OnContinueBtnClicked);
        backMainMenuBtn?.onClick.AddListener(OnBackMainMenuBtnClicked);
        doubleClickOperateToggle?.onValueChanged.AddListener(OnDoubleClickToggleChanged);
        threeClickOperateToggle?.onValueChanged.AddListener(OnThreeClickToggleChanged);
        if (musicProgressBar != null)
            musicProgressBar.OnChange += OnMusicVolumeChange;
        if (soundProgressBar != null)
            soundProgressBar.OnChange += OnSoundVolumeChange;
        // The panel stays subscribed while hidden, so its captions follow a language change made
        // when it is not on screen.
        MessageManager.Instance.Subscribe(MessageConstant.kLanguageChange, OnLanguageChange);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        exitBtn?.onClick.RemoveAllListeners();
        continueBtn?.onClick.RemoveAllListeners();
        backMainMenuBtn?.onClick.RemoveAllListeners();
        doubleClickOperateToggle?.onValueChanged.RemoveAllListeners();
        threeClickOperateToggle?.onValueChanged.RemoveAllListeners();
        if (musicProgressBar != null)
            musicProgressBar.OnChange -= OnMusicVolumeChange;
        if (soundProgressBar != null)
            soundProgressBar.OnChange -= OnSoundVolumeChange;
        MessageManager.Instance?.Unsubscribe(MessageConstant.kLanguageChange, OnLanguageChange);
        foreach (var cell in Cells)
            cell?.Release();
        // A panel destroyed while open gives back what it holds.
        ReleaseHolds();
    }

    private void OnLanguageChange(object?[]? args) => PoEditSyncer.Replace(transform, 0);

    public void Initialize(Action? onShowCallback, Action? onFadeCallback)
    {
        mOnShowCallback = onShowCallback;
        mOnFadeCallback = onFadeCallback;
        var worldMapId = GameDirector.Instance?.CurrentWorldMapId ?? 0;
        var cells = Cells;
        // A change in a cell comes back through OnInventoryWidgetRefresh, which lets the level
        // apply the buff straight away.
        for (var i = 0; i < cells.Length; i++)
            cells[i]?.Initialize(worldMapId, kCellIds[i], true, OnInventoryWidgetRefresh, null, null, null);
        var audio = AudioManager.Instance;
        // Without an audio manager the bars start at full volume.
        musicProgressBar?.Initialize(audio?.BgmVolume ?? 1f);
        soundProgressBar?.Initialize(audio?.SoundFxVolume ?? 1f);
        HidePanel();
    }

    public void Show(bool isResumeMode)
    {
        // Opening again while open (a second click during the enter animation, or focus lost
        // while shown) would pause twice and blur twice with only one release.
        if (IsShown)
            return;
        // Clears a flag left from a fade whose end callback did not run; otherwise the next Fade
        // would return early.
        mIsFading = false;
        RecoveryHiddenPanel();
        // The panel lives hidden for the whole level: it sounds when shown, not when made.
        if (AudioManager.Available)
            AudioManager.Instance?.PlaySfx(SoundNames.kPanelOpen);
        // Without a running level no buff counts as active, and the cells are merely refreshed.
        var mechanism = GameMechanism.Available ? GameMechanism.Instance : null;
        var cells = Cells;
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell == null)
                continue;
            var active = mechanism != null && kCellIds[i] switch
            {
                InventoryConstant.kThermostatInv => mechanism.IsThermostatInvUse,
                InventoryConstant.kAutoDeliverInv => mechanism.IsAutoDeliverInvUse,
                InventoryConstant.kExtraCustomerInv => mechanism.IsExtraCustomerInvUse,
                InventoryConstant.kMagicPanCustomerInv => mechanism.IsMagicPanInvUse,
                _ => false,
            };
            // A buff already in use in this level has its cell disabled before the refresh.
            if (active)
                cell.ToggleDisable(true, false);
            cell.Refresh();
        }
        // 1 is the double tap and 2 the triple tap; without storage the double tap is shown.
        var mode = GameStorage.Instance?.gameplayDiscardOperateMode?.Value ?? 1;
        // Set without notification, because the change handlers write the mode to storage and save
        // it.
        doubleClickOperateToggle?.SetIsOnWithoutNotify(mode == 1);
        threeClickOperateToggle?.SetIsOnWithoutNotify(mode == 2);
        // One delayed pause at most may be pending, since the field can track a single coroutine.
        if (mPauseSfxCoroutine != null)
            StopCoroutine(mPauseSfxCoroutine);
        mPauseSfxCoroutine = StartCoroutine(PauseSfxLater());
        mOnShowCallback?.Invoke();
        ShowEnterUiAnimation();
        var camera = ZovCamera.Instance;
        if (camera != null)
        {
            camera.ShowFullscreenBlur();
            // The hold is noted just when a camera took the blur, so closing does not fade a blur
            // that was not started.
            mHoldsBlur = true;
        }
    }

    private System.Collections.IEnumerator PauseSfxLater()
    {
        // Waits on the setting-menu clock, which is separate from the gameplay clocks this panel
        // freezes.
        yield return CoroutineHelper.WaitForSecondsCoroutine(kPauseSfxDelay, EZovTimeType.P2MenuSetting, false);
        AudioManager.Instance?.PauseCurrentAllSfx(true);
        mPauseSfxCoroutine = null;
    }

    public override void OnShowUiAnimationFinished()
    {
        base.OnShowUiAnimationFinished();
        // An animation end that arrives while the panel is closing or hidden must not freeze the
        // level, as nothing would release it; a pause already held must not be taken twice.
        if (mIsFading || mHoldsGameplayPause || PanelIsHidden)
            return;
        GameDirector.Instance?.GameplayPause(true, false);
        mHoldsGameplayPause = true;
    }

    public void Fade()
    {
        if (!IsShown || mIsFading)
            return;
        mIsFading = true;
        // Play resumes as the exit animation starts, not when it ends.
        ReleaseHolds();
        var audio = AudioManager.Instance;
        if (mPauseSfxCoroutine != null)
        {
            StopCoroutine(mPauseSfxCoroutine);
            mPauseSfxCoroutine = null;
            // The delayed pause has not happened yet, so it is made now; the resume below then
            // follows a pause in both cases.
            audio?.PauseCurrentAllSfx(true);
        }
        audio?.PauseCurrentAllSfx(false);
        // Stops an enter animation still under way, so that it does not run against the exit
        // animation.
        StopUiAnimations();
        FadeExitUiAnimation(() =>
        {
            mIsFading = false;
            // Hidden before the callback, so the callback already finds IsShown false.
            HidePanel();
            mOnFadeCallback?.Invoke();
        });
    }

    // The blur first, then the clocks, as closing does.
    private void ReleaseHolds()
    {
        if (mHoldsBlur)
        {
            // Each flag is cleared before its release call, so a second ReleaseHolds, such as
            // OnDestroy after Fade, does nothing.
            mHoldsBlur = false;
            ZovCamera.Instance?.FadeFullscreenBlur();
        }
        if (mHoldsGameplayPause)
        {
            mHoldsGameplayPause = false;
            GameDirector.Instance?.GameplayPause(false, false);
        }
    }

    public void OnInventoryWidgetRefresh(int dirtyInvId)
    {
        if (GameMechanism.Available)
            GameMechanism.Instance!.RefreshBuffApplyState(dirtyInvId);
    }

    public void OnExitBtnClicked() => Fade();

    public void OnContinueBtnClicked() => Fade();

    public void OnBackMainMenuBtnClicked()
    {
        var director = GameDirector.Instance;
        // Using the button marks its guide as done, once.
        if (director != null && !director.GuideIsMarked(kBackMainMenuGuideId))
            director.MarkGuide(kBackMainMenuGuideId);
        // The leave is requested before the panel closes; ManualGameLeave ignores it if the level
        // is already ending.
        if (GameMechanism.Available)
            GameMechanism.Instance!.ManualGameLeave();
        Fade();
    }

    private void OnDoubleClickToggleChanged(bool isOn) => SetDiscardMode(1);

    private void OnThreeClickToggleChanged(bool isOn) => SetDiscardMode(2);

    private static void SetDiscardMode(int mode)
    {
        var storage = GameStorage.Instance;
        if (storage == null)
            return;
        // Stored and saved at once; Show reads the same value to set the toggles next time.
        storage.gameplayDiscardOperateMode.Value = mode;
        storage.Save();
    }

    private void OnMusicVolumeChange(float progress)
    {
        Debug.Log("OnMusicVolumeChange progress: " + progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (AudioManager.Instance is { } audio)
            audio.BgmVolume = progress;
        GameStorage.Instance?.Save();
    }

    private void OnSoundVolumeChange(float progress)
    {
        Debug.Log("OnSoundVolumeChange progress: " + progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (AudioManager.Instance is { } audio)
            audio.SoundFxVolume = progress;
        GameStorage.Instance?.Save();
    }

    /// <summary>Opens the level's pause panel (hidden until shown), wired to the top bar's countdown effect.</summary>
    public static PausePanel? Open(GameMechanism mechanism)
    {
        var manager = UiManager.Instance;
        var panel = manager?.InstantiatePanel<PausePanel>();
        // Null when there is no UI manager or the panel could not be made; the level then runs
        // without a pause screen.
        if (panel == null)
            return null;
        // The countdown effect goes off as the panel opens and comes back after the exit
        // animation. The top bar is looked up at each call, so it may be assigned after the panel
        // is made.
        panel.Initialize(
            () => mechanism.GameStateTopInfoPanel?.SetCountdownFxActive(false),
            () => mechanism.GameStateTopInfoPanel?.SetCountdownFxActive(true));
        return panel;
    }
}
