using Zov.Engine.UI;
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>
/// Where the level meets the screens and services around it (tutorial, comic, intro, result and
/// pause screens, remote settings). Each hook does what the level needs while that neighbour is
/// absent, so a level plays on its own; the neighbour plugs in here.
/// </summary>
public static class KitchenHooks
{
    /// <summary>Seconds the level waits after its end before it returns to the main menu when no result screen is installed.</summary>
    public const float kNoResultScreenReturnDelay = 2.5f;

    /// <summary>Opens the result screen; the callback runs when it has closed. Set by the result screen.</summary>
    public static Action<GameMechanism, bool, int, int, int, Action>? ResultScreenOpener { get; set; }

    /// <summary>Returns to the main menu once a finished level has nothing to show. Tests switch it off.</summary>
    public static bool ReturnToMenuWithoutResultScreen { get; set; } = true;

    /// <summary>Opens the pause panel of a level. Set by the pause panel.</summary>
    public static Func<GameMechanism, IGamePausePanel?>? PausePanelOpener { get; set; }

    /// <summary>Builds the intro routine (level number, goal). Set by the intro panel.</summary>
    public static Func<int, int, IEnumerator<object?>?>? FirstShowRoutine { get; set; }

    /// <summary>Remote factor of the customers' arrival gaps ("customer_freq", default 1).</summary>
    public static float CustomerFreq
    {
        get => RunningLevel.CustomerFreq;
        set => RunningLevel.CustomerFreq = value;
    }

    /// <summary>The level is a beginner level (no burning, no rage leaves, no pause): the director's flag.</summary>
    public static bool IsBeginLevel => GameDirector.Existing?.IsBeginLevel ?? false;

    /// <summary>The application is in its level state.</summary>
    public static bool InLevelState => GameDirector.Existing?.GameState == EGameState.Game;

    /// <summary>Whether a tutorial mark is set.</summary>
    public static bool GuideIsMarked(int id) => GameDirector.Instance!.GuideIsMarked(id);

    /// <summary>The legacy guide's step gate.</summary>
    public static bool ProcessGuide(int markId, bool isFirstGuide, bool checkCurrentId, int currentId, bool markGuide) =>
        GameDirector.Instance!.ProcessGuide(markId, isFirstGuide, checkCurrentId, currentId, markGuide);

    /// <summary>Leaves the level for the main menu (the director's switch when there is one).</summary>
    public static Action? BackToMainMenuHandler { get; set; }

    internal static void BackToMainMenu()
    {
        // A level opened directly has no switch strategies to go back with: it plays again.
        if (SceneManager.GetActiveScene().name == KitchenScene.kDirectSceneName)
        {
            SceneManager.LoadScene(KitchenScene.kDirectSceneName);
            return;
        }
        if (BackToMainMenuHandler != null)
        {
            BackToMainMenuHandler();
            return;
        }
        GameDirector.Instance!.GameSceneBackMainMenu();
    }

    public static bool LegacyGuideRunning => GuideDirector.Instance.GuideIsRuning;

    public static int LegacyGuideCurrentId => GuideDirector.Instance.CurrentId;

    // The tutorial scheduler when start-up made it (the level never makes it itself).
    private static TutorialPanel? Tutorial => TutorialPanel.Available ? TutorialPanel.Instance : null;

    public static bool TutorialRunning => Tutorial?.IsRunning ?? false;

    internal static GameStateTopInfoPanel? OpenTopInfoPanel(GameMechanism mechanism) => GameStateTopInfoPanel.Open(mechanism);

    internal static IGamePausePanel? OpenPausePanel(GameMechanism mechanism) => PausePanelOpener?.Invoke(mechanism);

    internal static void DestroyPausePanel(IGamePausePanel? panel)
    {
        if (panel is Component c && c.IsAlive())
            EngineObject.Destroy(c.gameObject);
    }

    internal static IEnumerator<object?>? DoFirstShow(int levelNum, int goal) => FirstShowRoutine?.Invoke(levelNum, goal);

    internal static void FadeFirstShowPanel()
    {
        if (GameStateFirstShowPanel.Available)
            GameStateFirstShowPanel.Instance?.FadePanel();
    }

    /// <summary>Opens the level comic; false when there is none to open (the intro follows at once).</summary>
    internal static bool OpenComic(LevelDataTableData row, Action onClosed)
    {
        var panel = UiManager.Instance?.InstantiatePanel<ComicTutorialPanel>();
        if (panel == null)
            return false;
        panel.OnPanelDestroy += (_, _) => onClosed();
        return true;
    }

    internal static bool PuddingBuyPanelOpen(GameStateTopInfoPanel? panel) => panel.IsAlive() && panel!.PuddingBuyPanelOpen;

    /// <summary>Lays a downloaded restaurant's level out from its stage data.</summary>
    internal static void LayoutFromStageData(GameMechanism mechanism) => KitchenStageLayout.Apply(mechanism);

    internal static void OpenResultScreen(GameMechanism mechanism, bool victory, int stars, int gold, int tips, Action onClosed)
    {
        if (ResultScreenOpener != null)
        {
            ResultScreenOpener(mechanism, victory, stars, gold, tips, onClosed);
            return;
        }
        if (!ReturnToMenuWithoutResultScreen)
            return;
        CoroutineHelper.DelayInvoke(() =>
        {
            onClosed();
            BackToMainMenu();
        }, kNoResultScreenReturnDelay, EZovTimeType.P1Menu);
    }

    // ---- tutorial ----

    /// <summary>
    /// The tutorial's say when a customer comes in: it may supply the customer's demands (through
    /// <see cref="Customer.AddDemand"/>), seat it at once and set its patience. Returns true when it
    /// supplied the demands.
    /// </summary>
    public delegate bool CustomerInHandler(Customer customer, int customerIndex, out int tutorialId, out bool getReadyImmediately, out float patience);

    public static CustomerInHandler? CustomerInHook { get; set; }

    internal static bool TryTriggerTutorialOnCustomerIn(Customer customer, int customerIndex, List<int> demandList,
        Customer.DemandThumbnailInfo[] icons, out int tutorialId, out bool getReadyImmediately, out float patience)
    {
        tutorialId = 0;
        getReadyImmediately = false;
        patience = 1f;
        if (CustomerInHook != null)
            return CustomerInHook(customer, customerIndex, out tutorialId, out getReadyImmediately, out patience);
        return Tutorial?.TryTriggerTutorialOnCustomerIn(customerIndex, demandList, icons, out tutorialId, out getReadyImmediately, out patience) ?? false;
    }

    internal static bool GetCustomerGetReadyImmediately(int customerIndex) => Tutorial?.GetCustomerGetReadyImmediately(customerIndex) ?? false;

    internal static bool GetIsCustomerRageLeaveTriggerWaitCallEnd(int customerIndex) => Tutorial?.GetIsCustomerRageLeaveTriggerWaitCallEnd(customerIndex) ?? false;

    internal static void TryPlayTutorial(int tutorialId) => Tutorial?.TryPlayTutorial(tutorialId);

    /// <summary>Tutorial target of the customer whose patience last fell below the tutorial threshold: its order board.</summary>
    public const string kUnhappyCustomerTargetId = "unhappy_customer";

    /// <summary>A customer's patience fell below the threshold: its order board becomes the target a tutorial can point at.</summary>
    internal static void PlayTutorialOnFirstReachUnhappyPatienceThreshold(Customer customer)
    {
        if (Tutorial == null)
            return;
        var board = customer.demandBoardTransform != null ? customer.demandBoardTransform.gameObject : customer.gameObject;
        RegisterTutorialTarget(board, kUnhappyCustomerTargetId, GameMechanism.Instance?.gameCanvasRoot);
        Tutorial.PlayTutorialOnFirstReachUnhappyPatienceThreshold();
    }

    internal static void PlayTutorialOnFirstFoodBurned(GameplayZovItem item) => Tutorial?.PlayTutorialOnFirstFoodBurned(item);

    internal static bool PlayTutorialOnCustomerAllLeftAndNotReach3Stars() => Tutorial?.PlayTutorialOnCustomerAllLeftAndNotReach3Stars() ?? false;

    /// <summary>Whether a running tutorial's input mask lets this input reach a kitchen item (true without a tutorial).</summary>
    internal static bool TutorialAllowsInput(GameplayZovItem item, System.Numerics.Vector3 screen, TutorialInputTypeFlag kind) =>
        TutorialUI.AllowsSceneInput(item.gameObject, new System.Numerics.Vector2(screen.X, screen.Y), kind);

    /// <summary>A kitchen item handled an input: a tutorial step waiting for that kind of input may end.</summary>
    internal static void TutorialInputDelivered(TutorialInputTypeFlag kind) => TutorialUI.SceneInputDelivered(kind);

    internal static void RaiseFoodDropped() => WaitCallEnd.Raise(CallEndType.FoodDropped);

    internal static void RaiseSpecifiedCustomerLeave() => WaitCallEnd.Raise(CallEndType.SpecifiedCustomerLeave);

    /// <summary>Registers a kitchen item as a tutorial target under its make id.</summary>
    internal static void RegisterTutorialTarget(GameObject go, string id, Transform? canvasRoot)
    {
        var provider = go.GetComponent<TutorialUIElementProvider>() ?? go.AddComponent<TutorialUIElementProvider>();
        provider.SetData(id, go.transform as RectTransform, canvasRoot as RectTransform);
    }
}

/// <summary>
/// Which of the level's sounds the game ships: a missing music or effect is skipped quietly
/// (the audio manager fails on an unknown music name and logs an unknown effect as an error).
/// </summary>
public static class KitchenSounds
{
    private static readonly Dictionary<string, bool> sHas = new(StringComparer.Ordinal);

    public static bool Has(string folder, string name)
    {
        var key = folder + "/" + name;
        if (!sHas.TryGetValue(key, out var has))
            sHas[key] = has = Resources.Load<AudioClip>(key) != null;
        return has;
    }

    public static void Forget() => sHas.Clear();
}
