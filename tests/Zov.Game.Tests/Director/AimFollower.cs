using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Director;

/// <summary>
/// A player as quick as can be: taps where the game's log asks for a tap ("Tap aim") on the very
/// frame it is asked, and notes each tap that does not reach what was aimed at ("Tap on" it).
/// </summary>
internal sealed partial class AimFollower
{
    private readonly Func<HeadlessHost> mHost;
    private readonly List<(LogType Type, string Message)> mLogs;
    private readonly List<(bool aim, string what, Vector2 at)> mPendingAims = new();
    private int mRead;

    public AimFollower(Func<HeadlessHost> host, List<(LogType Type, string Message)> logs)
    {
        mHost = host;
        mLogs = logs;
        lock (logs)
            mRead = logs.Count;
    }

    /// <summary>Taps that missed their aim, one line each.</summary>
    public List<string> Misses { get; } = new();

    public int Taps { get; private set; }

    [GeneratedRegex(@"Tap (aim|on) (\S+) at (-?\d+),(-?\d+)")]
    private static partial Regex TapLine();

    // The aims and taps logged since the last look, in order.
    private List<(bool aim, string what, Vector2 at)> NewTapLines()
    {
        var found = new List<(bool, string, Vector2)>();
        lock (mLogs)
        {
            for (; mRead < mLogs.Count; mRead++)
            {
                var m = TapLine().Match(mLogs[mRead].Message);
                if (!m.Success)
                    continue;
                var x = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                var y = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
                // Written in design pixels from the top left.
                found.Add((m.Groups[1].Value == "aim", m.Groups[2].Value, new Vector2(x, Screen.height - y)));
            }
        }
        return found;
    }

    private static bool IsCardButton(string what) => what.EndsWith("Btn", StringComparison.Ordinal);

    /// <summary>
    /// Follows every aim with a tap on the frame it is logged until the condition holds. The newest
    /// aim counts; a result card's button aimed with a tutorial's in one frame is tapped once the
    /// tutorial is done.
    /// </summary>
    public void FollowUntil(Func<bool> done, double seconds, Func<string> where)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        (string what, Vector2 at)? card = null;
        var idle = 0;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"the road stopped at {where()}; misses: {string.Join("; ", Misses)}\n{Tail()}");
            mHost().Step();
            var aims = mPendingAims.Concat(NewTapLines().Where(l => l.aim)).ToList();
            mPendingAims.Clear();
            if (aims.Count == 0)
            {
                if (card != null && ++idle > 180 && !(TutorialPanel.Available && TutorialPanel.Instance!.IsRunning))
                {
                    Tap(card.Value.what, card.Value.at, where, strict: false);
                    card = null;
                    idle = 0;
                }
                continue;
            }
            idle = 0;
            var newest = aims[^1];
            if (IsCardButton(newest.what) && aims.Any(a => !IsCardButton(a.what)))
            {
                var button = aims.Last(a => IsCardButton(a.what));
                card = (button.what, button.at);
                newest = aims.Last(a => !IsCardButton(a.what));
            }
            if (card?.what == newest.what)
                card = null;
            if (!Tap(newest.what, newest.at, where, strict: true) && IsCardButton(newest.what))
                card = (newest.what, newest.at);
        }
    }

    private bool Tap(string what, Vector2 at, Func<string> where, bool strict)
    {
        var top = TopHit(at);
        var host = mHost();
        host.Tap(at);
        host.Step();
        Taps++;
        var lines = NewTapLines();
        // An aim the tap itself brought on (the next step) is followed next.
        mPendingAims.AddRange(lines.Where(l => l.aim));
        var reached = lines.Where(l => !l.aim).ToList();
        // A kitchen item is aimed at by its make id and must be the item reached; a tutorial names its
        // target by its own key, and the tap reaches the button there.
        var kitchen = what.All(char.IsAsciiDigit);
        if (reached.Any(l => (!kitchen || l.what == what) && Vector2.Distance(l.at, at) < 20))
            return true;
        Misses.Add($"{(strict ? "first-frame" : "later")} tap on {what} at ({at.X:0}, {Screen.height - at.Y:0}) at {where()} reached "
            + $"{(reached.Count == 0 ? "nothing" : string.Join(",", reached.Select(r => r.what)))} (first under it: {Path(top)})");
        return false;
    }

    private static GameObject? TopHit(Vector2 screen)
    {
        var events = EventSystem.current;
        if (events == null)
            return null;
        var hits = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { position = screen }, hits);
        return hits.FirstOrDefault(h => h.gameObject != null).gameObject;
    }

    private static string Path(GameObject? go)
    {
        if (go == null)
            return "nothing";
        var names = new List<string>();
        for (var t = go.transform; t != null && names.Count < 3; t = t.parent)
            names.Add(t.name);
        return string.Join(" < ", names);
    }

    /// <summary>The last lines about taps, tutorials and level ends, for a failure's message.</summary>
    public string Tail()
    {
        lock (mLogs)
            return string.Join("\n", mLogs.Select(l => l.Message).Where(m => m.Contains("Tap ", StringComparison.Ordinal)
                || m.Contains("Tutorial", StringComparison.Ordinal) || m.Contains("ended:", StringComparison.Ordinal)).TakeLast(30));
    }
}
