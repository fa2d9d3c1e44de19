using System.Collections;
using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Tutorial;

/// <summary>One action of a tutorial step list; the step waits for its routine to end.</summary>
public interface IAction
{
    IEnumerator Execute();

    string LogInfo();
}

/// <summary>Decides when a step is over: armed once its start list has run, it calls onEnd once.</summary>
public abstract class TutorialEndStepTrigger
{
    public abstract void Execute(Action onEnd);

    /// <summary>Lets go of what the armed trigger holds (event handlers, listeners, a timer), so it never fires.</summary>
    public virtual void Disarm()
    {
    }
}

/// <summary>Which action list of a flow is running. The numbers are part of once-only save ids.</summary>
public enum WorkFlowCatagory
{
    None = 0,
    Awake = 1,
    Start = 2,
    Exit = 3,
    Finish = 4,
}

/// <summary>One step of a tutorial: three action lists and the trigger that ends it.</summary>
public sealed class TutorialStep
{
    public event Action<int>? OnStepEnd;

    public string _stepName = "";
    public int _stepIndex;
    public bool _isDisabled;
    public TutorialEndStepTrigger? _endStepTrigger;
    public List<IAction?> _onStepAwake = new();
    public List<IAction?> _onStepStart = new();
    public List<IAction?> _onStepExit = new();

    private TutorialFlowControl? mFlow;

    public string StepName => _stepName;

    public int StepIndex => _stepIndex;

    public bool IsDisabled => _isDisabled;

    public void Init(int id) => _stepIndex = id;

    internal void Bind(TutorialFlowControl? flow) => mFlow = flow;

    internal bool HasEndListeners => OnStepEnd != null;

    public IEnumerator AwakeStep() => ExcuteAction("Awake", _onStepAwake, null);

    public IEnumerator StartStep() => ExcuteAction("Start", _onStepStart, ArmEndTrigger);

    public IEnumerator ExitStep() => ExcuteAction("Exit", _onStepExit, null);

    public IEnumerator ExcuteAction(string actionName, List<IAction?> actions, Action? callback)
    {
        foreach (var action in actions)
        {
            if (action == null)
                continue;
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, string.Format(CultureInfo.InvariantCulture,
                "Step {0}, {1}, {2}, {3}", _stepIndex, actionName, action.GetType().Name, action.LogInfo()));
            var routine = action.Execute();
            if (routine != null)
                yield return routine;
            mFlow?.AdvanceActionIndex();
        }
        callback?.Invoke();
    }

    /// <summary>Reports the end of this step to its flow.</summary>
    public void End() => OnStepEnd?.Invoke(_stepIndex);

    private void ArmEndTrigger()
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, string.Format(CultureInfo.InvariantCulture,
            "Step {0} TutorialEndStepTrigger:{1}.Execute", _stepIndex, _endStepTrigger?.GetType().Name ?? ""));
        _endStepTrigger?.Execute(End);
        TutorialUI.CurrentTutorialUI?.SetInputEnable(true);
    }
}

/// <summary>
/// The step sequencer at the root of a tutorial template: runs the steps in order (enter, start,
/// wait for the end trigger, exit), then the finish actions, then raises <see cref="OnEnd"/>.
/// </summary>
public class TutorialFlowControl : MonoBehaviour
{
    /// <summary>Raised by every flow when it becomes active for the first time, before its first frame.</summary>
    public static event Action<TutorialFlowControl>? OnFlowActivated;

    public event Action<TutorialFlowControl>? OnTutorialStart;

    public event Action? OnEnd;

    public string Name = "noname";
    public List<TutorialStep> _tutorialSteps = new();
    public List<IAction?> _onFinished = new();

    private event Action<TutorialStep?, TutorialStep?>? _onCurrentStepChanged;

    /// <summary>(old step, new step) at every change of the selected step.</summary>
    public event Action<TutorialStep?, TutorialStep?>? CurrentStepChanged
    {
        add => _onCurrentStepChanged += value;
        remove => _onCurrentStepChanged -= value;
    }

    private TutorialStep? _currentStep;
    private int _actionIndex = -1;
    private WorkFlowCatagory _actionCatagory = WorkFlowCatagory.None;
    private Coroutine? _stepRoutine;
    private bool mFinishing;
    private bool mActivated;
    private bool mCreated;

    public int CurrentStepIndex => _currentStep?.StepIndex ?? -1;

    public int CurrentActionIndex => _actionIndex;

    public WorkFlowCatagory CurrentActionCatagory => _actionCatagory;

    public TutorialStep? CurrentStep => _currentStep;

    /// <summary>The finish actions have started (after the last step, an end or a skip).</summary>
    public bool IsFinishing => mFinishing;

    /// <summary>Binds the steps: each takes its list position and reports its end to <see cref="NextStep"/>.</summary>
    internal void Create()
    {
        if (mCreated)
            return;
        mCreated = true;
        _onCurrentStepChanged += OnCurrentStepChanged;
        for (var i = 0; i < _tutorialSteps.Count; i++)
        {
            var step = _tutorialSteps[i];
            step.Init(i);
            step.Bind(this);
            step.OnStepEnd += NextStep;
        }
    }

    protected override void Start()
    {
        if (mActivated)
            return;
        mActivated = true;
        // Builder code fills the steps after adding the component, so they are bound here.
        Create();
        OnFlowActivated?.Invoke(this);
    }

    public void StartTutorial()
    {
        GoToStep(0);
        OnTutorialStart?.Invoke(this);
    }

    public void GoToStep(int startStep)
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, Name + "GoTo step " + startStep.ToString(CultureInfo.InvariantCulture));
        var old = _currentStep;
        TutorialStep? next = null;
        if (startStep >= 0)
        {
            for (var i = startStep; i < _tutorialSteps.Count; i++)
            {
                if (_tutorialSteps[i]._isDisabled)
                    continue;
                next = _tutorialSteps[i];
                break;
            }
        }
        _currentStep = next;
        _onCurrentStepChanged?.Invoke(old, next);
    }

    public void NextStep(int currentId)
    {
        if (currentId != CurrentStepIndex)
        {
            Debug.LogError("No current step");
            return;
        }
        GoToStep(_currentStep != null ? _currentStep.StepIndex + 1 : 0);
    }

    public void PreviousStep()
    {
        if (_currentStep == null)
        {
            Debug.LogError("No current step");
            return;
        }
        GoToStep(_currentStep.StepIndex - 1);
    }

    /// <summary>Leaves the steps and runs the finish actions; a second call while they run is ignored.</summary>
    public void SkipTutorial()
    {
        if (mFinishing)
            return;
        StopStepRoutine();
        StartFinish();
    }

    public void EndTutorial() => StartFinish();

    internal void AdvanceActionIndex() => _actionIndex++;

    private void OnCurrentStepChanged(TutorialStep? oldStep, TutorialStep? newStep)
    {
        TutorialUI.CurrentTutorialUI?.ClearInput();
        StopStepRoutine();
        if (!this.IsAlive())
        {
            Debug.LogWarning("Unhandled exception, old flow recieve new input.");
            return;
        }
        _stepRoutine = StartCoroutine(StepChange(oldStep, newStep));
    }

    private IEnumerator StepChange(TutorialStep? oldStep, TutorialStep? newStep)
    {
        if (oldStep != null)
        {
            SetCategory(WorkFlowCatagory.Exit);
            yield return oldStep.ExitStep();
            TutorialUI.CurrentTutorialUI?.HidePlacedHints();
        }
        SetCategory(WorkFlowCatagory.Awake);
        if (newStep != null)
        {
            yield return newStep.AwakeStep();
            SetCategory(WorkFlowCatagory.Start);
            yield return newStep.StartStep();
            _stepRoutine = null;
            yield break;
        }
        _stepRoutine = null;
        StartFinish();
    }

    private void SetCategory(WorkFlowCatagory category)
    {
        _actionCatagory = category;
        _actionIndex = 0;
    }

    private void StartFinish()
    {
        if (mFinishing || !this.IsAlive())
            return;
        mFinishing = true;
        StartCoroutine(Finish());
    }

    private IEnumerator Finish()
    {
        SetCategory(WorkFlowCatagory.Finish);
        foreach (var action in _onFinished)
        {
            if (action == null)
                continue;
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, string.Format(CultureInfo.InvariantCulture,
                "Finish, {0}, {1}", action.GetType().Name, action.LogInfo()));
            var routine = action.Execute();
            if (routine != null)
                yield return routine;
            _actionIndex++;
        }
        OnEnd?.Invoke();
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, "TutorialFlowControl End");
    }

    private void StopStepRoutine()
    {
        if (_stepRoutine != null)
        {
            StopCoroutine(_stepRoutine);
            _stepRoutine = null;
        }
    }

    protected override void OnDestroy()
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, gameObject.name + ", OnDestroy");
        StopStepRoutine();
        foreach (var step in _tutorialSteps)
        {
            step.OnStepEnd -= NextStep;
            step.Bind(null);
            // A trigger left armed by a skip would otherwise stay on the global events.
            step._endStepTrigger?.Disarm();
        }
    }
}
