/*
 * Keeps a list of states, each with its callbacks and outgoing transitions, and one current state.
 * After Start, Transition looks for a way from the current state to the target and files a
 * request, which Tick carries out if the transition's condition agrees. Tick also files requests
 * for auto-detected transitions and, on a frame step, runs the current state's update. While a
 * tick runs, a lock sends requests to a queue, which the same tick works off after releasing the
 * lock.
 */
namespace Zov.Game.Core;

/// <summary>Finite-state machine over integer states; transitions asked for inside a tick are queued.</summary>
public class Fsm
{
    /// <summary>
    /// True while callbacks and conditions run inside Tick; it decides where Request puts an
    /// operation and makes a nested Tick throw.
    /// </summary>
    private bool mNestedLock;
    private readonly Queue<TransitionOperate> mNestedTransitionQueue = new(4);
    /// <summary>
    /// The single operation that the next Tick will try; null when none is waiting.
    /// </summary>
    private TransitionOperate? mTransitionQuest;
    private readonly List<StateInfo> mStateList = new(32);
    private StateInfo? mCurrentState;

    public delegate void StateEnter(int lastState, object? arg);

    public delegate void StateUpdate();

    public delegate void StateExit(int newState);

    public delegate bool StateTransition(object? arg);

    /// <summary>
    /// Gives -1 before Start, the same value that onEnter gets as its last state from Start, so -1
    /// should not be used as a real state id.
    /// </summary>
    public int CurrentStateIdentifier => mCurrentState?.identifier ?? -1;

    /// <summary>
    /// Adds the state when it is missing, so reading the indexer can change the machine; use
    /// HasState for a mere check.
    /// </summary>
    public StateInfo this[int stateIdentifier] => FindState(stateIdentifier) ?? AddState(stateIdentifier);

    /// <summary>
    /// Finds or makes the transition and both of its states. A new one has no condition, and Tick
    /// throws if it is requested in that form, so follow up with SetTransition.
    /// </summary>
    public TransitionInfo this[int stateIdentifier, int dstStateIdentifier]
    {
        get
        {
            var src = this[stateIdentifier];
            var dst = this[dstStateIdentifier];
            var transition = FindTransition(src, dstStateIdentifier);
            if (transition == null)
            {
                transition = new TransitionInfo(src, dst, null, false);
                src.transitionList.Add(transition);
            }

            return transition;
        }
    }

    /// <summary>
    /// Does not look for an existing state with this id. Searches return the first match, so a
    /// second state with the same id would not be found by id.
    /// </summary>
    public StateInfo AddState(int identifier, StateEnter? onEnter = null, StateUpdate? onUpdate = null, StateExit? onExit = null)
    {
        var state = new StateInfo(identifier) { onEnter = onEnter, onUpdate = onUpdate, onExit = onExit };
        mStateList.Add(state);
        return state;
    }

    public bool HasState(int identifier) => FindState(identifier) != null;

    public bool HasTransition(int identifier, int dstIdentifier) => GetTransition(identifier, dstIdentifier) != null;

    public TransitionInfo? GetTransition(int stateIdentifier, int dstStateIdentifier)
    {
        var src = FindState(stateIdentifier);
        return src == null ? null : FindTransition(src, dstStateIdentifier);
    }

    /// <summary>
    /// Unlike the indexer, demands that both states exist and throws otherwise. Where two
    /// transitions lead to the same target, a search by target finds the one added first.
    /// </summary>
    public TransitionInfo AddTransition(int stateIdentifier, int dstStateIdentifier, StateTransition condition)
    {
        var src = FindState(stateIdentifier) ?? throw new ArgumentException($"No state {stateIdentifier}.", nameof(stateIdentifier));
        var dst = FindState(dstStateIdentifier) ?? throw new ArgumentException($"No state {dstStateIdentifier}.", nameof(dstStateIdentifier));
        var transition = new TransitionInfo(src, dst, condition, false);
        src.transitionList.Add(transition);
        return transition;
    }

    /// <summary>
    /// Sets the current state before calling onEnter, and does so outside the lock, so onEnter may
    /// request a transition that is carried out at once. An unknown id returns false and changes
    /// nothing.
    /// </summary>
    public bool Start(int identifier)
    {
        var state = FindState(identifier);
        if (state == null)
        {
            return false;
        }

        mCurrentState = state;
        state.onEnter?.Invoke(-1, null);
        return true;
    }

    /// <summary>
    /// Does nothing if the current state has no transition to the target. Callbacks and conditions
    /// that run inside a tick must pass immediateUpdate as false: the request is then queued,
    /// whereas true would go on to call Tick under the lock and throw.
    /// </summary>
    public void Transition(int dstStateIdentifier, object? arg = null, bool immediateUpdate = true)
    {
        if (mCurrentState == null)
        {
            throw new InvalidOperationException("The state machine has not been started.");
        }

        var transition = FindTransition(mCurrentState, dstStateIdentifier);
        if (transition == null)
        {
            return;
        }

        Request(new TransitionOperate(transition, arg));
        if (immediateUpdate)
        {
            Tick(false);
        }
    }

    public void Tick(bool isFrameStep)
    {
        if (mNestedLock)
        {
            throw new NotSupportedException("Does not support update nested update fsm!  " + isFrameStep);
        }

        mNestedLock = true;
        try
        {
            if (mTransitionQuest is { } quest)
            {
                // Cleared before the condition runs, so a request that is refused or throws is not
                // tried again on the next tick.
                mTransitionQuest = null;
                var (transition, arg) = quest;
                if (transition.condition == null)
                {
                    throw new InvalidOperationException(
                        $"Transition {transition.selfState.identifier} -> {transition.dstState.identifier} has no condition.");
                }

                if (transition.condition(arg))
                {
                    // Order is exit, enter, then the switch. During both callbacks
                    // CurrentStateIdentifier still gives the old state, and a Transition call made
                    // in them searches the old state's transitions.
                    transition.selfState.onExit?.Invoke(transition.dstState.identifier);
                    transition.dstState.onEnter?.Invoke(transition.selfState.identifier, arg);
                    mCurrentState = transition.dstState;
                }
            }
            else if (mCurrentState != null)
            {
                foreach (var transition in mCurrentState.transitionList)
                {
                    if (transition.isAutoDetect)
                    {
                        Request(new TransitionOperate(transition, null));
                    }
                }
            }

            if (isFrameStep)
            {
                mCurrentState?.onUpdate?.Invoke();
            }
        }
        finally
        {
            // Released even when a callback throws, or every later tick would be refused. The
            // queue is not worked off in that case and keeps its entries for the next tick.
            mNestedLock = false;
        }

        // Must come after the lock is released, since each queued request is carried out by a
        // further Tick. Passing false keeps onUpdate to one call per frame step, however many
        // transitions follow.
        while (mNestedTransitionQueue.Count > 0)
        {
            mTransitionQuest = mNestedTransitionQueue.Dequeue();
            Tick(false);
        }
    }

    /// <summary>
    /// Outside a tick there is one slot, so a second request made before the next tick replaces the
    /// first; inside a tick all are kept in order.
    /// </summary>
    private void Request(TransitionOperate operate)
    {
        if (mNestedLock)
        {
            mNestedTransitionQueue.Enqueue(operate);
        }
        else
        {
            mTransitionQuest = operate;
        }
    }

    private StateInfo? FindState(int identifier)
    {
        foreach (var state in mStateList)
        {
            if (state.identifier == identifier)
            {
                return state;
            }
        }

        return null;
    }

    private static TransitionInfo? FindTransition(StateInfo src, int dstIdentifier)
    {
        foreach (var transition in src.transitionList)
        {
            if (transition.dstState.identifier == dstIdentifier)
            {
                return transition;
            }
        }

        return null;
    }

    public class StateInfo
    {
        public readonly int identifier;
        public readonly List<TransitionInfo> transitionList = new(8);
        public StateEnter? onEnter;
        public StateUpdate? onUpdate;
        public StateExit? onExit;

        public StateInfo(int identifier) => this.identifier = identifier;

        /// <summary>
        /// The SetOn methods replace the callback, and null removes it; the AddOn methods append,
        /// so earlier callbacks run first. All return the state for chaining.
        /// </summary>
        public StateInfo SetOnEnter(StateEnter? callback)
        {
            onEnter = callback;
            return this;
        }

        public StateInfo SetOnUpdate(StateUpdate? callback)
        {
            onUpdate = callback;
            return this;
        }

        public StateInfo SetOnExit(StateExit? callback)
        {
            onExit = callback;
            return this;
        }

        public StateInfo AddOnEnter(StateEnter callback)
        {
            onEnter += callback;
            return this;
        }

        public StateInfo AddOnUpdate(StateUpdate callback)
        {
            onUpdate += callback;
            return this;
        }

        public StateInfo AddOnExit(StateExit callback)
        {
            onExit += callback;
            return this;
        }
    }

    public class TransitionInfo
    {
        public readonly StateInfo selfState;
        public readonly StateInfo dstState;
        public StateTransition? condition;
        /// <summary>
        /// When true, ticks in this state request the transition by themselves, and its condition
        /// gets a null argument.
        /// </summary>
        public bool isAutoDetect;

        public TransitionInfo(StateInfo selfState, StateInfo dstState, StateTransition? condition, bool isAutoDetect)
        {
            this.selfState = selfState;
            this.dstState = dstState;
            this.condition = condition;
            this.isAutoDetect = isAutoDetect;
        }

        public TransitionInfo SetTransition(StateTransition condition, bool autoDetect = false)
        {
            this.condition = condition;
            isAutoDetect = autoDetect;
            return this;
        }
    }

    /// <summary>
    /// Pairs a transition with the argument its caller gave, so that both survive the wait in the
    /// queue and reach the condition and onEnter.
    /// </summary>
    public readonly struct TransitionOperate
    {
        public readonly TransitionInfo transition;
        public readonly object? transitionArg;

        public TransitionOperate(TransitionInfo transition, object? transitionArg)
        {
            this.transition = transition;
            this.transitionArg = transitionArg;
        }

        public void Deconstruct(out TransitionInfo transition, out object? transitionArg)
        {
            transition = this.transition;
            transitionArg = this.transitionArg;
        }
    }
}
