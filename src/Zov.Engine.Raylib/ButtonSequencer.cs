using System.Numerics;

namespace Zov.Engine.Raylib;

/// <summary>What one poll of the window saw for a button: whether it is down now, and the presses and
/// releases that arrived since the last poll (both may be 1 while <see cref="down"/> is false: a quick click).</summary>
public readonly record struct ButtonPoll(bool down, int presses = 0, int releases = 0);

/// <summary>
/// Turns polls into one state per engine frame, so every press reaches the game as a down on one frame
/// and an up on a later one, even when both happened inside one poll. Transitions that arrive faster than
/// frames wait in a short queue.
/// </summary>
public sealed class ButtonSequencer
{
    const int MaxPending = 8;
    readonly Queue<bool> pending = new();
    bool last;

    /// <summary>The state given to the engine last.</summary>
    public bool State => last;

    /// <summary>Takes one poll and returns the state for this frame.</summary>
    public bool Next(ButtonPoll poll)
    {
        bool tail = pending.Count > 0 ? pending.Last() : last;
        int transitions = Math.Max(0, poll.presses) + Math.Max(0, poll.releases);
        // Presses and releases alternate; start from the state the queue ends in.
        for (int i = 0; i < transitions && pending.Count < MaxPending; i++)
        {
            tail = !tail;
            pending.Enqueue(tail);
        }
        // Events can be missed (or not reported at all): the state seen now wins in the end.
        if (tail != poll.down && pending.Count < MaxPending + 1)
        {
            pending.Enqueue(poll.down);
        }
        if (pending.Count > 0) last = pending.Dequeue();
        return last;
    }

    public void Reset()
    {
        pending.Clear();
        last = false;
    }
}

/// <summary>One mouse button press or release (0 left, 1 right, 2 middle) and where the pointer was when it
/// happened, in window pixels; null where the back-end does not know.</summary>
public readonly record struct ButtonEvent(int button, bool down, Vector2? at = null);

/// <summary>
/// Hands the mouse buttons' presses and releases to the engine one per frame, in the order they came, each
/// with the pointer where it happened: a press, its release and a move away inside one frame become a down
/// and an up at the press's place on two frames, and only then does the pointer follow the move.
/// </summary>
public sealed class MouseSequencer
{
    const int Buttons = 3;
    const int MaxPending = 16;
    readonly Queue<ButtonEvent> pending = new();
    readonly bool[] state = new bool[Buttons];
    readonly bool[] tail = new bool[Buttons];

    /// <summary>Whether the button is down on this frame.</summary>
    public bool Down(int button) => (uint)button < Buttons && state[button];

    /// <summary>The pointer on this frame, in window pixels.</summary>
    public Vector2 Pointer { get; private set; }

    /// <param name="events">The presses and releases since the last frame, oldest first.</param>
    /// <param name="down">Each button's state now, as the window sees it.</param>
    /// <param name="pointer">The pointer now.</param>
    public void Next(ReadOnlySpan<ButtonEvent> events, ReadOnlySpan<bool> down, Vector2 pointer)
    {
        foreach (var e in events)
        {
            if ((uint)e.button >= Buttons || pending.Count >= MaxPending) continue;
            pending.Enqueue(e);
        }
        // Events can be missed (or not reported at all): the state seen now wins in the end.
        state.CopyTo(tail, 0);
        foreach (var e in pending) tail[e.button] = e.down;
        for (int b = 0; b < Buttons && b < down.Length; b++)
        {
            if (tail[b] != down[b] && pending.Count <= MaxPending) pending.Enqueue(new ButtonEvent(b, down[b]));
        }
        if (pending.TryDequeue(out var next))
        {
            state[next.button] = next.down;
            Pointer = next.at ?? pointer;
        }
        else
        {
            Pointer = pointer;
        }
    }

    /// <summary>Events for one button from a poll that only counts them: presses and releases alternate from
    /// the state the queue ends in.</summary>
    public void AddCounted(int button, ButtonPoll poll, List<ButtonEvent> into)
    {
        bool at = state[button];
        foreach (var e in pending) if (e.button == button) at = e.down;
        foreach (var e in into) if (e.button == button) at = e.down;
        int transitions = Math.Max(0, poll.presses) + Math.Max(0, poll.releases);
        for (int i = 0; i < transitions && i < MaxPending; i++)
        {
            at = !at;
            into.Add(new ButtonEvent(button, at));
        }
    }

    public void Reset()
    {
        pending.Clear();
        Array.Clear(state);
        Pointer = default;
    }
}
