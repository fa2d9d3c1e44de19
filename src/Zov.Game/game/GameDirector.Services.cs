using System.Collections;
using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

public partial class GameDirector
{
    /// <summary>Real seconds between a failed ad's answer and the finish callback.</summary>
    public const float kShowAdCallbackDelay = 0.5f;

    private Action<bool>? mOnShowAdFinished;
    private TimeAgent.TimeDilationHandler? mGameplayPauseGameTimeHandler;
    private TimeAgent.TimeDilationHandler? mGameplayPauseGameMechanismTimeHandler;

    /// <summary>Whether the device can reach the network; the desktop build takes it as reachable.</summary>
    public static Func<bool> NetworkReachable { get; set; } = () => true;

    /// <summary>Whether a level pause is held.</summary>
    public bool IsGameplayPaused => mGameplayPauseGameTimeHandler != null;

    /// <summary>Whether an ad's finish callback is pending.</summary>
    public bool HasPendingAdCallback => mOnShowAdFinished != null;

    // ---- beginner levels ----

    /// <summary>Sets the two beginner flags for the current restaurant and level.</summary>
    public void GetIsBeginerLevel()
    {
        IsBeginLevel = false;
        IsLastBeginLevel = false;
        if (CurrentWorldMapId != BeginerStage || CurrentLevelDataId > BeginerLevel)
            return;
        Utilities.GetLevelDataTableClearedMaxLvIndex(BeginerStage, out int clearedLevelId);
        if (clearedLevelId <= 102)
        {
            IsBeginLevel = true;
            IsLastBeginLevel = CurrentLevelDataId == BeginerLevel;
        }
    }

    // ---- gameplay pause ----

    /// <summary>
    /// Pause freezes the game and game-mechanism clocks while the menu clocks go on; resume lets them
    /// run again. A pause while one is held, or a resume without one, changes nothing.
    /// </summary>
    public void GameplayPause(bool pauseOrResume, bool changePlimoTimeScale)
    {
        if (pauseOrResume)
        {
            if (mGameplayPauseGameTimeHandler == null)
            {
                mGameplayPauseGameTimeHandler = TimeAgentGame.RegisterTimeDilationHandler();
                mGameplayPauseGameTimeHandler.ExpectTimeDilation = 0f;
                mGameplayPauseGameMechanismTimeHandler = TimeAgentGameMechanism.RegisterTimeDilationHandler();
                mGameplayPauseGameMechanismTimeHandler.ExpectTimeDilation = 0f;
            }
            else
            {
                ZovLog.VerboseLog(ZovLog.kLogLevelWarn, ZovLog.kLogTagGameplay, "GameplayPause: already paused");
            }
            if (changePlimoTimeScale)
                Time.timeScale = 0f;
        }
        else
        {
            TimeAgentGame.UnregisterTimeDilationHandler(mGameplayPauseGameTimeHandler);
            TimeAgentGameMechanism.UnregisterTimeDilationHandler(mGameplayPauseGameMechanismTimeHandler);
            mGameplayPauseGameTimeHandler = null;
            mGameplayPauseGameMechanismTimeHandler = null;
            if (changePlimoTimeScale)
                Time.timeScale = 1f;
        }
    }

    // ---- tutorial marks ----

    public bool GuideIsMarked(int id) => GameStorage.Instance!.guideSaveIds.Value.Contains(id);

    /// <summary>Records a tutorial mark and saves; a mark already set changes nothing.</summary>
    public void MarkGuide(int id)
    {
        if (GuideIsMarked(id))
            return;
        AppendMark(id);
    }

    public bool TryPopupGuide(int id, Action? onFinished, bool autoMark)
    {
        if (GuideIsMarked(id))
            return false;
        GuideDirector.Instance.StartGuide(id, onFinished);
        if (autoMark)
            AppendMark(id);
        return true;
    }

    /// <summary>The step gate of the older guide layer.</summary>
    public bool ProcessGuide(int markId, bool isFirstGuide, bool checkCurrentId, int currentId, bool markGuide, Action? onSkipGuide = null)
    {
        var guide = GuideDirector.Instance;
        if (GuideIsMarked(markId) || (checkCurrentId && !isFirstGuide && currentId != guide.CurrentId))
            return false;
        if (isFirstGuide)
            TryPopupGuide(markId, null, false);
        else
            guide.ExecuteNext();
        if (markGuide)
        {
            MarkGuide(markId);
        }
        else
        {
            guide.onSkipGuide = () =>
            {
                onSkipGuide?.Invoke();
                MarkGuide(markId);
                guide.onSkipGuide = null;
            };
        }
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGuide, string.Format(CultureInfo.InvariantCulture,
            "ProcessGuide, GuideDirector.Instance.CurrentId:{0}, check currentId: {1}", guide.CurrentId, currentId));
        return true;
    }

    private static void AppendMark(int id)
    {
        var storage = GameStorage.Instance!;
        var marks = storage.guideSaveIds;
        marks.Value.Add(id);
        marks.ManualMarkDirty();
        marks.ManualTriggerOnChange();
        storage.Save();
    }

    // ---- level-end advertisement pacing ----

    /// <summary>True on every n-th finished level, n being the level's ad count; 0 never shows one.</summary>
    public bool CheckAndUpdateLevelFinishAd()
    {
        var row = LevelDataTable.Get(CurrentLevelDataId)
            ?? throw new InvalidOperationException($"no LevelData row {CurrentLevelDataId}");
        if (row.adCount == 0)
            return false;
        LevelFinishAdCounter += 1;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSystem, "LevelFinishAdCounter: " + LevelFinishAdCounter.ToString(CultureInfo.InvariantCulture));
        if (LevelFinishAdCounter < row.adCount)
            return false;
        LevelFinishAdCounter = 0;
        return true;
    }

    public void ResetLevelFinishAd() => LevelFinishAdCounter = 0;

    // ---- advertisement gate ----

    /// <summary>
    /// Asks for an ad (1 banner, 2 interstitial, 3 rewarded). True when the request went out; a
    /// success calls back with the answer, a failure half a second later. False when no ad can be shown.
    /// </summary>
    public bool ShowAd(int adType, string placement, Action<bool>? onFinished, bool popupNoAvailablePanel)
    {
        if (NetworkReachable() && ServiceLayer.Current.IsAdReady())
        {
            mOnShowAdFinished = onFinished;
            MessageManager.Instance!.Dispatch(MessageConstant.kShowAd, [adType, placement]);
            return true;
        }
        mOnShowAdFinished = null;
        if (popupNoAvailablePanel)
            PopupNoAdAvailable();
        return false;
    }

    private void OnShowAdCallback(object?[]? args)
    {
        var pending = mOnShowAdFinished;
        if (pending == null)
            return;
        mOnShowAdFinished = null;
        bool success = args is { Length: > 0 } && args[0] is true;
        // A success runs its callback now: the reward is granted and saved with the answer and its
        // popup is up the moment the ad is gone, so a kill loses nothing and no tap reaches the screen below.
        if (success)
            pending(true);
        else
            StartCoroutine(DelayInvoke(kShowAdCallbackDelay, () => pending(false)));
    }

    /// <summary>Waits real seconds, unaffected by any clock or time scale, then calls back.</summary>
    public IEnumerator DelayInvoke(float delaySec, Action callback)
    {
        yield return new WaitForSecondsRealtime(delaySec);
        callback();
    }
}
