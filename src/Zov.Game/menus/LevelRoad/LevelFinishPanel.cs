/*
 * Shows the outcome of a level and carries the player on to the next level, a retry or the main
 * menu. Initialize must be called once the panel exists: it picks the layout, starts the figures
 * and queues the delayed tutorial and unlock steps. A button press goes through Press, which locks
 * the panel, then PopupAdAndNext, which may wait for an ad, and then the button's own action.
 * Locks are counted, so every push needs its pop. LevelFinishPanelItem animates a single figure on
 * request from FiguresCoroutine, and LevelFinishRays turns its object on its own.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The result screen of a level: the victory, failure or beginner layout, the stars, the figures
/// counted up one after the other, and next, retry and back. On a victory each button may first
/// show an interstitial, paced by the level's ad count.
/// </summary>
[UiGroup(1)]
public class LevelFinishPanel : PanelBase
{
    /// <summary>
    /// Besides the input lock, this delay times the tap log, the tutorial calls and the guide step
    /// in Initialize, so changing it moves them all.
    /// </summary>
    public const float kInputLockTime = 1.5f;
    public const float kFiguresDelay = 1f;
    /// <summary>
    /// Waited before each figure, the first included, so figure 0 starts about 1.1 s after
    /// Initialize and figure 3 about 1.4 s after.
    /// </summary>
    public const float kFigureStep = 0.1f;

    /// <summary>Real seconds the screen waits for an ad to report back before it goes on anyway.</summary>
    public const float kAdAnswerTimeout = 30f;

    public const string kVictoryShowState = "VictoryShow";
    public const string kFailureShowState = "FailureShow";

    public Animator? animator;
    public Transform? victoryRestartDummyPoint;
    public Transform? victoryBackUpgradeDummyPoint;
    public Transform? victoryPlayNextDummyPoint;
    public Transform? failureRestartDummyPoint;
    public Transform? failureBackUpgradeDummyPoint;
    public Text? victoryStateTitleText;
    public GameObject? victoryTitleBgGo;
    public GameObject? victoryStarsGo;
    public Text? failureStateTitleText;
    public GameObject? failureTitleBgGo;
    public Button? restartBtn;
    public Button? backUpgradeBtn;
    public Button? playNextBtn;
    public LevelFinishPanelItem?[] levelFinishPanelItems = [];
    public GameObject?[] starGos = [];

    private int mCurrentStar;
    private bool mIsVictory;
    /// <summary>
    /// Remembers that this panel turned the blur on, so that OnDestroy fades only a blur it owns.
    /// </summary>
    private bool mBlurShown;
    private int mWorldMapId;
    private int mLevelDataId;
    /// <summary>
    /// Set while a level select opened from here is up; PlayNext reads it to avoid opening a second
    /// one.
    /// </summary>
    private LevelSelectPanel? mLevelSelectPanel;
    private readonly List<string> mRequestedStates = new();

    public bool IsVictory => mIsVictory;

    public int CurrentStar => mCurrentStar;

    /// <summary>The animator states asked for so far, in order.</summary>
    public IReadOnlyList<string> RequestedStates => mRequestedStates;

    /// <summary>True while an ad gate waits for the ad to report back.</summary>
    public bool IsWaitingForAd { get; private set; }

    public LevelSelectPanel? OpenedLevelSelectPanel => mLevelSelectPanel;

    protected override void Awake()
    {
        base.Awake();
        playNextBtn?.onClick.AddListener(OnPlayNextBtnClicked);
        restartBtn?.onClick.AddListener(OnRestartBtnClicked);
        backUpgradeBtn?.onClick.AddListener(OnBackUpgradeBtnClicked);
    }

    protected override void OnDestroy()
    {
        // While the engine editor is exiting, the whole teardown is skipped, the base call
        // included.
        if (GameDirector.sIsEngineEditorExit)
        {
            return;
        }

        base.OnDestroy();
        playNextBtn?.onClick.RemoveListener(OnPlayNextBtnClicked);
        restartBtn?.onClick.RemoveListener(OnRestartBtnClicked);
        backUpgradeBtn?.onClick.RemoveListener(OnBackUpgradeBtnClicked);
        if (mBlurShown && ZovCamera.Available)
        {
            ZovCamera.Instance!.FadeFullscreenBlur();
        }

        mBlurShown = false;
    }

    /// <summary>
    /// Needs a live GameDirector. The order matters: the victory or failure layout is laid first,
    /// and the beginner rules further down then override parts of it.
    /// </summary>
    public void Initialize(bool isVictory, int currentStar, int goldRevenue, int tipsRevenue)
    {
        var director = GameDirector.Instance!;
        // The ids are copied now because the buttons act later, and they must refer to the level
        // that was just finished.
        mWorldMapId = director.CurrentWorldMapId;
        mLevelDataId = director.CurrentLevelDataId;
        mIsVictory = isVictory;
        mCurrentStar = currentStar;
        if (ZovCamera.Available)
        {
            ZovCamera.Instance!.ShowFullscreenBlur();
            mBlurShown = true;
        }

        if (isVictory)
        {
            SetActive(victoryStateTitleText?.gameObject, true);
            SetActive(victoryTitleBgGo, true);
            SetActive(victoryStarsGo, true);
            SetActive(playNextBtn?.gameObject, true);
            SetActive(failureStateTitleText?.gameObject, false);
            SetActive(failureTitleBgGo, false);
            Place(restartBtn, victoryRestartDummyPoint);
            Place(backUpgradeBtn, victoryBackUpgradeDummyPoint);
            Place(playNextBtn, victoryPlayNextDummyPoint);
            PlayState(kVictoryShowState);
        }
        else
        {
            SetActive(failureStateTitleText?.gameObject, true);
            SetActive(failureTitleBgGo, true);
            SetActive(victoryStateTitleText?.gameObject, false);
            SetActive(victoryTitleBgGo, false);
            SetActive(victoryStarsGo, false);
            SetActive(playNextBtn?.gameObject, false);
            Place(restartBtn, failureRestartDummyPoint);
            Place(backUpgradeBtn, failureBackUpgradeDummyPoint);
            PlayState(kFailureShowState);
            // A failure takes a second lock on top of the one taken at the end of this method.
            // Both have their own pop after the same delay, so the counter still returns to its
            // earlier value.
            PushLockCounter();
            CoroutineHelper.DelayInvoke(this, PopLockCounter, kInputLockTime, EZovTimeType.P2MenuSetting);
        }
        // Once the card has come in, the log says where its buttons stand, each when a tap there
        // presses it (a tutorial over the card asks first).
        CoroutineHelper.DelayInvoke(this, () =>
        {
            foreach (var button in new[] { playNextBtn, restartBtn, backUpgradeBtn })
                if (button != null && button.gameObject.activeInHierarchy)
                    TapAims.Button(button, () => this.IsAlive());
        }, kInputLockTime, EZovTimeType.P2MenuSetting);

        // Stars start hidden; FiguresCoroutine asks the animator for the star states once its
        // first delay is over.
        foreach (var star in starGos)
        {
            SetActive(star, false);
        }

        // Without a customers controller both counts are 0. The total adds happy and angry
        // customers only, so one counted as neither is missing from it.
        var happy = CustomersController.Available ? CustomersController.Instance!.smileCustomerCount : 0;
        var angry = CustomersController.Available ? CustomersController.Instance!.rageCustomerCount : 0;
        StartCoroutine(FiguresCoroutine(goldRevenue, tipsRevenue, happy, happy + angry, goldRevenue + tipsRevenue));

        // Beginner levels before the last offer just the next button, moved to the place of the
        // back button. This ignores isVictory, so it also brings back the next button that the
        // failure layout has hidden.
        if (director.IsBeginLevel && !director.IsLastBeginLevel)
        {
            SetActive(restartBtn?.gameObject, false);
            SetActive(backUpgradeBtn?.gameObject, false);
            SetActive(playNextBtn?.gameObject, true);
            Place(playNextBtn, victoryBackUpgradeDummyPoint);
        }

        // On the last beginner level the back button's tutorial provider, if it has one, is handed
        // the root canvas rectangle.
        if (director.IsLastBeginLevel && backUpgradeBtn != null)
        {
            var provider = backUpgradeBtn.GetComponent<TutorialUIElementProvider>();
            provider?.SetCanvasRectTransform(UiManager.Instance?.rootCanvas?.transform as RectTransform);
        }

        CoroutineHelper.DelayInvoke(this, () =>
        {
            var tutorial = TutorialPanel.Available ? TutorialPanel.Instance : null;
            tutorial?.PlayTutorialOnLevelFinish();
            if (!mIsVictory)
            {
                tutorial?.PlayTutorialOnFirstFailedLevel();
            }
        }, kInputLockTime, EZovTimeType.P2MenuSetting);

        // Taken for both outcomes, so that an early tap cannot leave the screen before the delayed
        // tutorial calls above have had their turn.
        PushLockCounter();
        CoroutineHelper.DelayInvoke(this, () =>
        {
            PopLockCounter();
            // Applies in world 101 from level 103 upward, as long as guide 13010 is unmarked;
            // level 102 itself does not qualify.
            if (mWorldMapId == 101 && !director.GuideIsMarked(13010) && mLevelDataId > 102)
            {
                director.ProcessGuide(13010, true, false, 0, false);
            }
        }, kInputLockTime, EZovTimeType.P2MenuSetting);
    }

    /// <summary>Which buttons the screen shows (next, retry, back).</summary>
    public (bool next, bool retry, bool back) VisibleButtons =>
        (IsShown(playNextBtn), IsShown(restartBtn), IsShown(backUpgradeBtn));

    private static bool IsShown(Button? button) => button != null && button.gameObject.activeSelf;

    /// <summary>
    /// Runs the stars, then the figures. A step does not wait for the previous count to end, so the
    /// 2 s counts overlap and the fourth ends about 3.4 s after Initialize.
    /// </summary>
    private IEnumerator FiguresCoroutine(int gold, int tips, int happy, int total, int revenue)
    {
        yield return CoroutineHelper.WaitForSecondsCoroutine(kFiguresDelay, EZovTimeType.P2MenuSetting, false);
        // The tests add up: a result of 2 asks for Star1 and Star2. The last one is an exact
        // match, so a value above 3 would not ask for Star3.
        if (mCurrentStar >= 1)
        {
            PlayState("Star1");
        }

        if (mCurrentStar >= 2)
        {
            PlayState("Star2");
        }

        if (mCurrentStar == 3)
        {
            PlayState("Star3");
        }

        for (var i = 0; i < levelFinishPanelItems.Length; i++)
        {
            // A figure's meaning comes from its position in levelFinishPanelItems, so the array
            // must keep the order gold, tips, happy customers, revenue; further entries count to
            // 0.
            var target = i switch
            {
                0 => gold,
                1 => tips,
                2 => happy,
                3 => revenue,
                _ => 0,
            };
            yield return CoroutineHelper.WaitForSecondsCoroutine(kFigureStep, EZovTimeType.P2MenuSetting, false);
            // An empty slot still uses up its step. Only index 2 runs in mode 1, which shows happy
            // customers out of the total, such as "7/9".
            levelFinishPanelItems[i]?.ProcessStatAnimaton(target, total, i == 2 ? 1 : 0);
        }
    }

    private void PlayState(string state)
    {
        // Recorded before the animator is checked, so the list also holds states that the animator
        // lacks or that were asked for without one.
        mRequestedStates.Add(state);
        if (animator != null && animator.HasState(state))
        {
            animator.Play(state, 0, 0f);
        }
    }

    // ---- buttons ----

    /// <summary>
    /// The interstitial gate: on a victory the level's ad count may ask for an ad; the action runs
    /// when it reports back, at once when none is shown, and after a bounded wait when no answer comes.
    /// </summary>
    public void PopupAdAndNext(Action onNext)
    {
        var director = GameDirector.Instance!;
        // The short circuit matters: after a failure the director is not even asked, so its ad
        // check does not run.
        if (!mIsVictory || !director.CheckAndUpdateLevelFinishAd())
        {
            onNext();
            return;
        }

        var done = false;
        // Three paths end here: the ad's callback, a refused ad and the timeout. The first to
        // arrive sets done and the later ones return, so the action runs at most once. If the
        // panel has died in the meantime, the action is dropped.
        void Once()
        {
            if (done)
            {
                return;
            }

            done = true;
            IsWaitingForAd = false;
            if (this.IsAlive())
            {
                onNext();
            }
        }

        // Set before ShowAd, since the callback might run inside that call; set afterwards, the
        // flag would stay true with nothing left to clear it.
        IsWaitingForAd = true;
        if (!director.ShowAd(2, "level_finish", _ => Once(), false))
        {
            Once();
            return;
        }

        // Started even if the ad has already answered; done then keeps the timer from logging or
        // acting.
        StartCoroutine(CoroutineHelper.WaitForSecondsCoroutine(kAdAnswerTimeout, EZovTimeType.Test, true, () =>
        {
            if (!done)
            {
                ZovLog.VerboseLog(ZovLog.kLogLevelWarn, ZovLog.kLogTagUi, "level_finish ad did not report back; going on");
            }

            Once();
        }));
    }

    /// <summary>
    /// Common path of the three buttons. The lock taken here is held through the ad wait, so
    /// further presses are ignored until the action is due.
    /// </summary>
    private void Press(Action action, Button? button)
    {
        if (PanelIsLocked || IsWaitingForAd)
        {
            return;
        }
        if (button != null)
            ZovLog.TapOn(button.name, new Vector2(Input.mousePosition.X, Input.mousePosition.Y));

        PushLockCounter();
        PopupAdAndNext(() =>
        {
            // Released before the action, because some actions leave the panel open: the lack of
            // power tip and the level select. The buttons must work again after those.
            PopLockCounter();
            action();
        });
    }

    public void OnPlayNextBtnClicked() => Press(PlayNext, playNextBtn);

    public void OnRestartBtnClicked() => Press(Restart, restartBtn);

    public void OnBackUpgradeBtnClicked() => Press(BackUpgrade, backUpgradeBtn);

    /// <summary>
    /// Power is checked first, so a player without any gets the tip even when there is no next
    /// level. It is spent only when a level really starts, not when the level select opens.
    /// </summary>
    private void PlayNext()
    {
        var economy = GameBusinessDirector.Instance;
        if (!economy.PowerIsSufficient())
        {
            Utilities.PopupLackPhysicalStrengthTip();
            return;
        }

        // Relies on level ids that follow one another: 102 leads to 103. An id missing from the
        // table means there is no direct successor, and the player chooses from the level select
        // instead.
        var nextId = mLevelDataId + 1;
        if (LevelDataTable.Get(nextId) == null)
        {
            if (mLevelSelectPanel.IsAlive())
            {
                return;
            }

            mLevelSelectPanel = LevelSelectPanel.Open(mWorldMapId);
            if (mLevelSelectPanel != null)
            {
                // The reference is dropped however the level select closes, so it can be opened
                // again. This panel goes away only if a level was entered from there and it is
                // still alive itself.
                mLevelSelectPanel.OnPanelDestroy += (_, code) =>
                {
                    mLevelSelectPanel = null;
                    if (code == LevelSelectPanel.kPanelArgumentEnterGame && this.IsAlive())
                    {
                        Destroy(gameObject);
                    }
                };
            }

            return;
        }

        economy.CostPower(1, Utilities.GetLooksGoodSceneName(mWorldMapId, mLevelDataId, string.Empty), string.Empty, string.Empty);
        GameDirector.Instance!.ToGameState(mWorldMapId, nextId, true);
        Destroy(gameObject);
    }

    /// <summary>
    /// Costs one power like a new level, and returns before anything is spent or restarted when
    /// there is not enough.
    /// </summary>
    private void Restart()
    {
        var economy = GameBusinessDirector.Instance;
        if (!economy.PowerIsSufficient())
        {
            Utilities.PopupLackPhysicalStrengthTip();
            return;
        }

        economy.CostPower(1, Utilities.GetLooksGoodSceneName(mWorldMapId, mLevelDataId, string.Empty), string.Empty, string.Empty);
        GameDirector.Instance!.ChallengeAgainGameScene();
        Destroy(gameObject);
    }

    private void BackUpgrade()
    {
        var director = GameDirector.Instance!;
        // Guide 28010 is tried only when the call for 13010 returns false, so at most one of the
        // two is accepted here. Going back costs no power.
        if (!director.ProcessGuide(13010, false, true, 13010, false))
        {
            director.ProcessGuide(28010, false, true, 28010, true);
        }

        director.GameSceneBackMainMenu();
        Destroy(gameObject);
    }

    /// <summary>
    /// Moves the button to a marker's world position; with either one missing, the button stays
    /// where it is.
    /// </summary>
    private static void Place(Button? button, Transform? point)
    {
        if (button != null && point != null)
        {
            button.transform.position = point.position;
        }
    }

    /// <summary>
    /// Accepts null and destroyed objects, and leaves an object alone when it already has the
    /// wanted state.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive() && go!.activeSelf != active)
        {
            go.SetActive(active);
        }
    }
}

/// <summary>One figure of the result screen: a flash, then the number counting up over 2 s.</summary>
public class LevelFinishPanelItem : MonoBehaviour
{
    public const float kFlashTime = 0.5f;
    public const float kCountTime = 2f;

    public GameObject? root;
    public Text? numberText;
    public Image? flashlightImage;

    private int mMode;
    private int mDstNumber;
    /// <summary>
    /// The total behind the slash; Format reads it in mode 1 alone.
    /// </summary>
    private int mDstNumber2;

    public int DstNumber => mDstNumber;

    public void ProcessStatAnimaton(int dstNumber, int dstNumber2, int mode)
    {
        // The fields are filled before the coroutines start, because CountUp reads them on every
        // frame. The caller need not wait: both animations run side by side.
        mDstNumber = dstNumber;
        mDstNumber2 = dstNumber2;
        mMode = mode;
        root?.SetActive(true);
        StartCoroutine(Flash());
        StartCoroutine(CountUp());
    }

    /// <summary>The text of a figure at a value: the number, or "value/total" in mode 1.</summary>
    public static string Format(int value, int total, int mode) =>
        mode == 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, total)
            : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fades the white flash from opaque towards clear as T rises, while the number is already
    /// counting.
    /// </summary>
    private IEnumerator Flash()
    {
        var ip = Interpolator.Create(kFlashTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            if (flashlightImage != null)
            {
                flashlightImage.color = new Color(1f, 1f, 1f, 1f - ip.T);
            }

            yield return null;
        }
    }

    private IEnumerator CountUp()
    {
        var ip = Interpolator.Create(kCountTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            // Halves go to the even neighbour: for a target of 5, T = 0.5 gives 2.5 and shows 2,
            // while T = 0.7 gives 3.5 and shows 4.
            var value = (int)Math.Round(mDstNumber * ip.T, MidpointRounding.ToEven);
            if (numberText != null)
            {
                numberText.text = Format(value, mDstNumber2, mMode);
            }

            yield return null;
        }

        // The last frame of the loop may fall short of T = 1, so the exact target is written once
        // more at the end.
        if (numberText != null)
        {
            numberText.text = Format(mDstNumber, mDstNumber2, mMode);
        }
    }
}

/// <summary>Turns the sun rays behind a won level's card slowly, on real time.</summary>
public class LevelFinishRays : MonoBehaviour
{
    /// <summary>
    /// At 12 degrees a second a full turn takes 30 s; a negative value turns the other way.
    /// </summary>
    public float degreesPerSecond = 12f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        // Unscaled time keeps the rays moving while the game's time scale is 0. The remainder
        // keeps the angle from growing without bound, and X and Y are passed through unchanged.
        transform.localEulerAngles = new Vector3(e.X, e.Y, (e.Z + degreesPerSecond * Time.unscaledDeltaTime) % 360f);
    }
}
