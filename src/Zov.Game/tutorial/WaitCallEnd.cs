using System.Collections;
using System.Text.Json.Serialization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>The game events that end a waiting tutorial step.</summary>
public enum CallEndType
{
    FoodDropped = 0,
    SpecifiedCustomerLeave = 1,
    GetItemAnimatorAppear = 2,
    GetItemAnimatorEnd = 3,
}

/// <summary>The kinds of pointer input the tutorial's input mask can let through.</summary>
[Flags]
public enum TutorialInputTypeFlag
{
    None = 0,
    Click = 1,
    PointerDown = 2,
    PointerUp = 4,
    BeginDrag = 8,
    Drag = 16,
    EndDrag = 32,
    Drop = 64,
}

/// <summary>
/// A class-wide list of handlers. A raise calls the handlers subscribed when it began, in
/// subscription order; one that unsubscribes during the raise does not stop the others, and one
/// subscribed during the raise is first called by the next raise.
/// </summary>
public sealed class TutorialSignal<T>
{
    private readonly List<Action<T>> mHandlers = new();

    public bool HasListeners => mHandlers.Count > 0;

    public int ListenerCount => mHandlers.Count;

    public void Add(Action<T> handler) => mHandlers.Add(handler);

    public void Remove(Action<T> handler) => mHandlers.Remove(handler);

    public void Raise(T value)
    {
        if (mHandlers.Count == 0)
            return;
        var snapshot = mHandlers.ToArray();
        foreach (var handler in snapshot)
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal void Clear() => mHandlers.Clear();
}

/// <summary>Ends the step after some seconds of the engine's scaled time (none of the game clocks).</summary>
public sealed class WaitForSeconds : TutorialEndStepTrigger
{
    public float _seconds;

    private Coroutine? mRoutine;

    public override void Execute(Action onEnd)
    {
        mRoutine = CoroutineHelper.StartCoroutine(Wait(onEnd));
    }

    private IEnumerator Wait(Action? onEnd)
    {
        yield return new Zov.Engine.WaitForSeconds(_seconds);
        mRoutine = null;
        onEnd?.Invoke();
    }

    public override void Disarm()
    {
        if (mRoutine == null)
            return;
        CoroutineHelper.StopCoroutine(mRoutine);
        mRoutine = null;
    }
}

/// <summary>Ends the step when the player clicks a button of the template; the button shows while it waits.</summary>
public sealed class WaitButton : TutorialEndStepTrigger
{
    [JsonIgnore] // named in templates; read by TutorialTemplates
    public Button? _button;

    private Action? mListener;

    public override void Execute(Action onEnd)
    {
        if (_button == null)
            return;
        Disarm();
        var button = _button;
        button.gameObject.SetActive(true);
        // The shown button stands with the bubbles, clear of what the step is about.
        GuideBubbleClearance.KeepClearOf(TutorialUI.CurrentTutorialUI, null);
        Action? listener = null;
        listener = () =>
        {
            ZovLog.TapOn(button.name, new System.Numerics.Vector2(Input.mousePosition.X, Input.mousePosition.Y));
            onEnd?.Invoke();
            if (button.IsAlive())
            {
                button.gameObject.SetActive(false);
                button.onClick.RemoveListener(listener!);
            }
            if (mListener == listener)
                mListener = null;
        };
        mListener = listener;
        button.onClick.AddListener(listener);
        // Said once a tap there clicks it (a curtain still opening over the level takes taps).
        TapAims.Button(button, () => mListener == listener);
    }

    public override void Disarm()
    {
        if (mListener == null)
            return;
        if (_button.IsAlive())
            _button!.onClick.RemoveListener(mListener);
        mListener = null;
    }
}

/// <summary>A trigger that waits on a class-wide signal for a value it accepts, then lets go of the signal.</summary>
public abstract class SignalEndTrigger<T> : TutorialEndStepTrigger
{
    private Action<T>? mHandler;

    protected abstract TutorialSignal<T> Signal { get; }

    protected abstract bool Accepts(T value);

    public override void Execute(Action onEnd)
    {
        Disarm();
        var signal = Signal;
        Action<T>? handler = null;
        handler = value =>
        {
            if (!Accepts(value))
                return;
            signal.Remove(handler!);
            if (mHandler == handler)
                mHandler = null;
            onEnd?.Invoke();
        };
        mHandler = handler;
        signal.Add(handler);
    }

    public override void Disarm()
    {
        if (mHandler == null)
            return;
        Signal.Remove(mHandler);
        mHandler = null;
    }
}

/// <summary>Ends the step when the input mask has delivered an input of one of the flagged kinds.</summary>
public sealed class WaitInputCallEnd : SignalEndTrigger<TutorialInputTypeFlag>
{
    /// <summary>Raised by the input mask each time a forwarded input reached a handler, with its kind.</summary>
    public static readonly TutorialSignal<TutorialInputTypeFlag> OnReceiveInput = new();

    public TutorialInputTypeFlag _inputTypeFlag = TutorialInputTypeFlag.Click;

    protected override TutorialSignal<TutorialInputTypeFlag> Signal => OnReceiveInput;

    protected override bool Accepts(TutorialInputTypeFlag value) => (value & _inputTypeFlag) != 0;
}

/// <summary>
/// The step trigger that waits for a game event. Game code raises it with
/// <see cref="Raise"/>; nothing happens while no step listens.
/// </summary>
public sealed class WaitCallEnd : SignalEndTrigger<CallEndType>
{
    public static readonly TutorialSignal<CallEndType> Call = new();

    public CallEndType _callEndType = CallEndType.FoodDropped;

    protected override TutorialSignal<CallEndType> Signal => Call;

    protected override bool Accepts(CallEndType value) => value == _callEndType;

    /// <summary>Raises an event when a trigger listens.</summary>
    public static void Raise(CallEndType type)
    {
        if (Call.HasListeners)
            Call.Raise(type);
    }
}
