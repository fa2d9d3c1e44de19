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
