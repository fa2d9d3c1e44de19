using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>What the scheduler reads of the game: the record of finished tutorials and where the player is.</summary>
public interface ITutorialContext
{
    bool IsMarked(int id);

    void Mark(int id);

    /// <summary>Records the id in the save data without writing it: the next save takes it along.</summary>
    void MarkWithoutSaving(int id) => Mark(id);

    int WorldId { get; }

    int LevelId { get; }
}

/// <summary>The game's record (the saved mark list through the director) and its current restaurant and level.</summary>
internal sealed class DirectorTutorialContext : ITutorialContext
{
    public static readonly DirectorTutorialContext Shared = new();

    public bool IsMarked(int id) => GameDirector.Existing?.GuideIsMarked(id) ?? false;

    public void Mark(int id) => GameDirector.Existing?.MarkGuide(id);

    public void MarkWithoutSaving(int id)
    {
        var marks = GameStorage.Instance?.guideSaveIds;
        if (marks == null || marks.Value.Contains(id))
            return;
        marks.Value.Add(id);
        marks.ManualMarkDirty();
        marks.ManualTriggerOnChange();
    }

    public int WorldId => GameDirector.Existing?.CurrentWorldMapId ?? 0;

    public int LevelId => GameDirector.Existing?.CurrentLevelDataId ?? 0;
}

/// <summary>The trigger types of the tutorial table.</summary>
public enum TutorialTriggerType
{
    FirstCustomerIn = 1,
    CustomerIn = 2,
    LevelFinish = 3,
    UpgradePanelOpened = 4,
    FirstReachUnhappyPatienceThreshold = 5,
    FirstFailedLevel = 6,
    FirstFoodBurned = 7,
    CustomerAllLeftAndNotReach3Stars = 8,
}

/// <summary>
/// The tutorial scheduler. The kitchen and the menus call its entry points at game events; it
/// finds the table rows that match, plays one chain at a time (queueing the rest), records the
/// first id of every chain that played, and scripts the customers of tutorial levels.
/// </summary>
[UiGroup(4)]
public partial class TutorialPanel : SingletonPanel<TutorialPanel>
{
    public const string FoodBurnedKey = "food_burned";
    internal const string kLogTag = "[Tutorial]";

    public TimeAgent.TimeDilationHandler? TimeGameDilationHandler;
    public TimeAgent.TimeDilationHandler? TimeGameMechanismDilationHandler;
    public TimeAgent.TimeDilationHandler? TimeMenuDilationHandler;
    public TimeAgent.TimeDilationHandler? TimeGameSettingMenuDilationHandler;

    public event Action? OnPlayTutorial;
    public event Action? OnTutorialEnd;

    private TutorialPlayer? tutorialPlayer;
    private Queue<int> tutorialQueue = new();
    private List<TutorialTableData>? type5Tutorials;
    private List<TutorialTableData>? type6Tutorials;
    private List<TutorialTableData>? type7Tutorials;
    private readonly HashSet<int> mBrokenIds = new();
    private ITutorialContext? mContext;

    /// <summary>The panel's template "UI/TutorialPanel" (start-up registers it before the first <c>Instance</c>).</summary>
    internal static GameObject BuildTemplate()
    {
        var go = UiBuilder.Root(nameof(TutorialPanel));
        go.AddComponent<TutorialPanel>();
        return go;
    }

    /// <summary>Whether a tutorial chain is playing.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The first id of the playing chain; 0 when none plays.</summary>
    public int TutorialId { get; private set; }

    public TutorialPlayer Player => tutorialPlayer ??= new TutorialPlayer(() => this.IsAlive() ? transform : null);

    /// <summary>The ids waiting for the playing chain to end, first in first out.</summary>
    public IReadOnlyCollection<int> Queue => tutorialQueue;

    /// <summary>The marks and the place the scheduler works with (the game's by default; tests give their own).</summary>
    public ITutorialContext Context
    {
        get => mContext ?? DirectorTutorialContext.Shared;
        set => mContext = value;
    }

    protected override void Awake()
    {
        base.Awake();
        tutorialPlayer ??= new TutorialPlayer(() => this.IsAlive() ? transform : null);
        tutorialQueue = new Queue<int>();
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Log(string text) => ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kLogTag, text);

    /// <summary>A fault of the tutorial content: into the log file and onto the console.</summary>
    internal static void LogError(string tag, string text)
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelError, tag, text);
        Debug.LogError(tag + " " + text);
    }

    /// <summary>Starts the chain that begins at tutorialId, or queues it while another plays. True when started or queued.</summary>
    public bool TryPlayTutorial(int tutorialId, Action? OnJustBeforeRunningTutorial = null)
    {
        Log("TryPlayTutorial:" + Text(tutorialId));
        var context = Context;
        if (context.IsMarked(tutorialId) || mBrokenIds.Contains(tutorialId))
            return false;
        var row = TutorialTable.Get(tutorialId);
        if (row == null)
            return false;
        if (row.preTutorial > 0 && !context.IsMarked(row.preTutorial) && row.preTutorial != TutorialId && !tutorialQueue.Contains(row.preTutorial))
            return false;
        if (IsRunning)
        {
            tutorialQueue.Enqueue(tutorialId);
            return true;
        }
        Log("PlayTutorial:" + Text(tutorialId));
        OnJustBeforeRunningTutorial?.Invoke();
        OnPlayTutorial?.Invoke();
        IsRunning = true;
        TutorialId = tutorialId;
        Player.Play(tutorialId, InternalOnTutorialEnd);
        // A chain whose first row cannot play has ended inside Play.
        return !mBrokenIds.Contains(tutorialId);
    }

    /// <summary>The end of a chain: records its first id, releases its clock freezes and starts the next queued id that passes.</summary>
    public void InternalOnTutorialEnd()
    {
        var id = TutorialId;
        IsRunning = false;
        ReleaseFreezes();
        OnTutorialEnd?.Invoke();
        if (Player.ChainPlayed)
        {
            Context.Mark(id);
        }
        else
        {
            // A content fault: leave the tutorial unrecorded (fixed content plays it later) and do not try it again this run.
            mBrokenIds.Add(id);
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kLogTag, "Tutorial " + Text(id) + " could not play; it stays unrecorded");
        }
        TutorialId = 0;
        while (!IsRunning && tutorialQueue.Count > 0)
            TryPlayTutorial(tutorialQueue.Dequeue(), null);
    }

    /// <summary>The skip button of the tutorial overlay: the playing tutorial runs its finish actions and ends.</summary>
    public void SkipTutorial()
    {
        if (IsRunning)
            Player.Skip(TutorialId);
    }

    // The freezes a tutorial set end with it, however it ended (a skip passes the exit list that would undo them).
    private void ReleaseFreezes()
    {
        var director = GameDirector.Existing;
        Release(ref TimeGameDilationHandler, director?.TimeAgentGame);
        Release(ref TimeGameMechanismDilationHandler, director?.TimeAgentGameMechanism);
        Release(ref TimeMenuDilationHandler, director?.TimeAgentMenu);
        Release(ref TimeGameSettingMenuDilationHandler, director?.TimeAgentGameSettingMenu);
    }

    /// <summary>
    /// Stops (factor 0) or restarts one game clock for the tutorial. A freeze of a clock that is
    /// already frozen replaces the old handler, so one restart always restarts it.
    /// </summary>
    public void SetFreeze(EZovTimeType type, bool freeze)
    {
        var director = GameDirector.Existing;
        switch (type)
        {
            case EZovTimeType.P0Game: SetFreeze(ref TimeGameDilationHandler, director?.TimeAgentGame, freeze); break;
            case EZovTimeType.P0GameMechanism: SetFreeze(ref TimeGameMechanismDilationHandler, director?.TimeAgentGameMechanism, freeze); break;
            case EZovTimeType.P1Menu: SetFreeze(ref TimeMenuDilationHandler, director?.TimeAgentMenu, freeze); break;
            case EZovTimeType.P2MenuSetting: SetFreeze(ref TimeGameSettingMenuDilationHandler, director?.TimeAgentGameSettingMenu, freeze); break;
        }
    }

    private static void SetFreeze(ref TimeAgent.TimeDilationHandler? slot, TimeAgent? clock, bool freeze)
    {
        Release(ref slot, clock);
        if (!freeze || clock == null)
            return;
        slot = clock.RegisterTimeDilationHandler();
        slot.ExpectTimeDilation = 0f;
    }

    private static void Release(ref TimeAgent.TimeDilationHandler? slot, TimeAgent? clock)
    {
        if (slot == null)
            return;
        clock?.UnregisterTimeDilationHandler(slot);
        slot = null;
    }
}
