using System.Collections;
using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game;

public partial class GameDirector
{
    /// <summary>Largest log file kept at start-up (1 GiB); a larger one is deleted first.</summary>
    public const long kLogFileMaxSize = 1_073_741_824L;

    /// <summary>Name of the log file in the player's data folder.</summary>
    public const string kLogFileName = "LDbgLogs.txt";

    /// <summary>The localisation package's name of the current language ("english" for "en_US").</summary>
    public static string CurrentLocalisationLanguage { get; private set; } = "";

    /// <summary>The language code whose file is loaded, after any fall-back.</summary>
    public string LoadedLanguageCode { get; private set; } = "";

    /// <summary>Set once the start-up sequence has run to its end.</summary>
    public bool IsWarmedUp { get; private set; }

    /// <summary>The start-up sequence; a fresh routine on every call that does nothing until it is run.</summary>
    public IEnumerator Warmup()
    {
        // First stretch.
        ZovLog.EnableVerboseLog = true;
        ZovLog.SetupVerboseLogDiskWrite(Path.Combine(Application.persistentDataPath, kLogFileName), kLogFileMaxSize);
        ZovLog.VerboseLogGameSetupSplitLine(ZovLog.kLogLevelInfo, ZovLog.kLogTagSystem);
        GameState = EGameState.Warmup;
        // The language file is read a few frames from now: its reader compiles meanwhile on a worker.
        _ = I18nFile.WarmUpAsync();
        Application.targetFrameRate = 60;
        TableImporter.RefreshTableData(TableImporter.kGlobalTablePath);
        SmoothTime.Instance!.SingletonInitialize();
        _ = GameBusinessDirector.Instance;
        AudioManager.Instance!.SingletonInitialize();
        RegisterTimeAgents();
        GameStorage.Instance!.Initialize();
        GameScreens.CreateTutorialTargets?.Invoke();
        OpenOverlayPanels();
        var switcher = SceneSwitchManager.Instance!;
        BindLoadingScreen(switcher);
        SceneSwitchStrategies.RegisterAll(switcher);
        switcher.OnSwitchFailed -= OnSceneSwitchFailed;
        switcher.OnSwitchFailed += OnSceneSwitchFailed;
        var resources = ResourceManager.Instance!;
        resources.CleanupTemporaryData();
        yield return resources.Initialize();

        // Second stretch.
        AchievementManager.Instance.Initialize();
        GameStorage.Instance!.Load();
        // Start-up waits for this read: the packaged file is read at once rather than a frame later.
        yield return LoadLanguage(GameStorage.Instance!.language.Value, atOnce: true);

        // Third stretch.
        SettleCutShortWheelDraw();
        GameBusinessDirector.Instance.CheckWheelReset();
        GameBusinessDirector.Instance.CheckDailyQuestReset();
        GuideDirector.Instance.Initialize(CreateTutorialScheduler());
        CreateLevelIntroPanel();
        PoolManager.Instance!.SingletonInitialize();
        _ = CoroutineHelper.GetCoroutineHost();
        CreateColorCurtain();
        var bus = MessageManager.Instance!;
        bus.Unsubscribe(MessageConstant.kShowAdCallback, OnShowAdCallback);
        bus.Subscribe(MessageConstant.kShowAdCallback, OnShowAdCallback);
        Application.targetFrameRate = 60;
        ServiceLayer.Current.Start();
        RunningLevel.CustomerFreq = ServiceLayer.Current.LevelCustomerFreq();
        GameStorage.Instance!.TogglePowerRecovery(true);
        IsWarmedUp = true;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSystem, "Warmup done");
    }

    /// <summary>A wheel spin that a crash or kill cut short pays the reward it had drawn.</summary>
    private static void SettleCutShortWheelDraw()
    {
        var economy = GameBusinessDirector.Instance;
        var storage = GameStorage.Instance!;
        int type = storage.wheelPendingRewardType.Value, num = storage.wheelPendingRewardNum.Value;
        if (economy.SettleWheelDraw(false))
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSystem,
                string.Format(CultureInfo.InvariantCulture, "Wheel spin cut short last run: its reward {0} x {1} is paid", type, num));
    }

    /// <summary>
    /// Loads the language file of a code from the packaged "i18N" folder. A missing or damaged
    /// file falls back to English with a log line, so start-up always goes on.
    /// </summary>
    public IEnumerator LoadLanguage(string? languageCode) => LoadLanguage(languageCode, atOnce: false);

    /// <summary>
    /// <see cref="LoadLanguage(string?)"/>; with <paramref name="atOnce"/> the file is read in the frame
    /// that asks (it takes a few milliseconds) instead of the next one.
    /// </summary>
    public IEnumerator LoadLanguage(string? languageCode, bool atOnce)
    {
        // The file read stands for the packaged-file request; its answer comes the next frame.
        if (!atOnce)
            yield return null;
        string? loaded;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            loaded = i18N.LoadLanguage(languageCode);
            if (loaded != null)
                ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSystem,
                    $"Language \"{loaded}\" loaded in {watch.Elapsed.TotalMilliseconds:F1} ms");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagSystem, $"Language \"{languageCode}\" failed to load: {e.Message}");
            loaded = null;
        }
        if (loaded == null)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagSystem,
                $"No language file could be read (asked for \"{languageCode}\"); texts show their keys' fall-back");
            loaded = i18N.kDefaultLanguage;
        }
        else if (loaded != languageCode)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagSystem,
                $"Language \"{languageCode}\" could not be loaded; using \"{loaded}\"");
        }
        LoadedLanguageCode = loaded;
        CurrentLocalisationLanguage = loaded == kLanguageCodeEnUs ? "english" : loaded;
    }

    /// <summary>Stores and loads a language, then tells every screen with "language_change".</summary>
    public void SwitchLanguage(string languageCode)
    {
        var storage = GameStorage.Instance!;
        storage.language.Value = languageCode;
        storage.Save();
        CoroutineHelper.StartCoroutine(CoroutineHelper.CallbackCoroutine(LoadLanguage(languageCode),
            () => MessageManager.Instance?.Dispatch(MessageConstant.kLanguageChange)));
    }

    protected override void OnApplicationQuit()
    {
        ServiceLayer.Current.Release();
        MonoSingletonTypes.ReleaseAll();
        ZovLog.ReleaseVerboseLogDiskWrite();
        sIsEngineEditorExit = true;
    }
}
