/*
 * Gives tutorial tests a headless engine they can steer and watch. The base class registers the
 * game, takes the panel singleton and hands it an in-memory record as its context; a test then
 * fills the table, registers templates built in code and plays them. Rows and templates meet at
 * the path "Test/T" plus the id, the default on both sides. Shared logs show the order of actions,
 * and hand-fired triggers let the test decide when a step ends.
 */
using System.Collections;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Content;
using Zov.Game.Tests.Core;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Tutorial;

/// <summary>A record of finished tutorials in memory, with the player's place.</summary>
public sealed class FakeMarks : ITutorialContext
{
    public readonly HashSet<int> Marked = new();
    /// <summary>
    /// Holds each call in order, repeats included, while the set holds an id once. Marking 7001
    /// twice gives two entries here, so a test can catch a double mark.
    /// </summary>
    public readonly List<int> MarkCalls = new();

    public int WorldId { get; set; } = 101;

    public int LevelId { get; set; } = 101;

    public bool IsMarked(int id) => Marked.Contains(id);

    public void Mark(int id)
    {
        MarkCalls.Add(id);
        Marked.Add(id);
    }
}

/// <summary>An action that writes its name into a shared log and may wait some frames.</summary>
public sealed class Rec : IAction
{
    public readonly string Name;
    public readonly List<string> Log;
    public int Frames;
    public Action? OnRun;

    public Rec(string name, List<string> log, int frames = 0, Action? onRun = null)
    {
        Name = name;
        Log = log;
        Frames = frames;
        OnRun = onRun;
    }

    /// <summary>
    /// As an iterator it logs nothing until it is first advanced. With Frames 2 it logs the name,
    /// calls OnRun, yields twice and then logs the ":done" entry; with 0 both entries come in a
    /// single advance.
    /// </summary>
    public IEnumerator Execute()
    {
        Log.Add(Name);
        OnRun?.Invoke();
        for (var i = 0; i < Frames; i++)
            yield return null;
        Log.Add(Name + ":done");
    }

    public string LogInfo() => Name;
}

/// <summary>A trigger the test fires by hand.</summary>
public sealed class HandTrigger : TutorialEndStepTrigger
{
    /// <summary>
    /// Counts Execute calls, so a step armed twice can be told from one armed once.
    /// </summary>
    public int Armed;
    public Action? Fire;

    /// <summary>
    /// Only stores the callback, so the step goes on waiting until a test calls Fire. Fire is null
    /// before the step is reached, and a later Execute replaces the earlier callback.
    /// </summary>
    public override void Execute(Action onEnd)
    {
        Armed++;
        Fire = onEnd;
    }
}

/// <summary>A headless engine with the tutorial scheduler, an in-memory mark record and scripted templates.</summary>
public abstract class TutorialTest : CoreEngineTest
{
    protected readonly FakeMarks Marks = new();
    protected readonly List<string> Trace = new();
    protected readonly TutorialPanel Panel;
    /// <summary>
    /// Templates are registered through a static class, so Dispose uses these paths to keep one
    /// test's templates out of the next.
    /// </summary>
    private readonly List<string> mPaths = new();

    protected TutorialTest(string? contentPath = null) : base(contentPath: contentPath ?? Path.Combine(StageTestKit.RepoRoot, "content"))
    {
        RegisterGame();
        // Read after RegisterGame and expected to be set by then. The context is replaced before
        // any test body runs, so marks land in Marks.
        Panel = TutorialPanel.Instance!;
        Panel.Context = Marks;
    }

    protected static TutorialTableData Row(int id, int type, string parameters = "", string? path = null, int next = 0, int pre = 0) => new()
    {
        ID = id,
        tiggerType = type,
        tiggerParameters = parameters,
        tutorialPrefabPath = path ?? "Test/T" + id,
        nextTutorial = next,
        preTutorial = pre,
    };

    protected static void Rows(params TutorialTableData[] rows)
    {
        // Replaces the whole table, so a second call drops the rows of the first. Keys are the ids
        // as culture-independent text; when an id is repeated, the later row wins.
        var source = new OrderedDictionary<string, TutorialTableData>(StringComparer.Ordinal);
        foreach (var row in rows)
            source[row.ID.ToString(System.Globalization.CultureInfo.InvariantCulture)] = row;
        TutorialTable.Source = source;
    }

    /// <summary>Registers a template built from steps (and finish actions) at "Test/T" + id.</summary>
    protected void Template(int id, Func<List<TutorialStep>> steps, Func<List<IAction?>>? finish = null) =>
        Template("Test/T" + id, steps, finish);

    protected void Template(string path, Func<List<TutorialStep>> steps, Func<List<IAction?>>? finish = null)
    {
        mPaths.Add(path);
        // The factory calls steps() and finish() on each run, so each built template gets the
        // lists those functions return at that moment.
        TutorialTemplates.Register(path, () =>
        {
            var go = new GameObject(path, typeof(Zov.Engine.UI.RectTransform));
            TutorialUI.AddTo(go);
            var flow = go.AddComponent<TutorialFlowControl>();
            flow._tutorialSteps = steps();
            flow._onFinished = finish?.Invoke() ?? new List<IAction?>();
            return go;
        });
    }

    /// <summary>A one-step template whose step waits for a hand trigger kept in triggers[id].</summary>
    protected readonly Dictionary<int, HandTrigger> Triggers = new();

    protected void WaitingTemplate(int id) => Template(id, () =>
    {
        // Set when the template is built, not when it is registered: Triggers[id] has no entry
        // before that, and a second build replaces the first trigger.
        var trigger = Triggers[id] = new HandTrigger();
        return new List<TutorialStep> { new() { _stepName = "wait", _endStepTrigger = trigger } };
    }, () => new List<IAction?> { new Rec("finish" + id, Trace) });

    protected static TutorialStep Step(string name, TutorialEndStepTrigger? trigger = null, List<IAction?>? awake = null,
        List<IAction?>? start = null, List<IAction?>? exit = null, bool disabled = false) => new()
    {
        _stepName = name,
        _endStepTrigger = trigger,
        _isDisabled = disabled,
        _onStepAwake = awake ?? new List<IAction?>(),
        _onStepStart = start ?? new List<IAction?>(),
        _onStepExit = exit ?? new List<IAction?>(),
    };

    /// <summary>Ends the waiting step of the tutorial id (its flow must be active) and lets the chain go on.</summary>
    protected void Finish(int id)
    {
        // These frames let the flow reach the step and arm its trigger, since Fire is called
        // without a null check. The two after it let the flow leave the step and run on.
        Host.Step(2);
        Triggers[id].Fire!();
        Host.Step(2);
    }

    public override void Dispose()
    {
        foreach (var path in mPaths)
            TutorialTemplates.Unregister(path);
        base.Dispose();
    }
}
