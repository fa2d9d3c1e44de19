using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Zov.Engine;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Director;

/// <summary>
/// The game says in its log where it asks for a tap ("Tap aim"). A player as quick as can be taps
/// there on the very frame it is asked: that tap reaches what was aimed at ("Tap on" it).
/// </summary>
public partial class AimedTapTests : DirectorTest
{
    public AimedTapTests() => KitchenScene.Register();

    [GeneratedRegex(@"Tap (aim|on) (\S+) at (-?\d+),(-?\d+)")]
    private static partial Regex TapLine();

    private int mRead;
    private readonly List<(bool aim, string what, Vector2 at)> mPendingAims = new();

    // The aims and taps logged since the last look, in order.
    private List<(bool aim, string what, Vector2 at)> NewTapLines()
    {
        var found = new List<(bool, string, Vector2)>();
        lock (Logs)
        {
            for (; mRead < Logs.Count; mRead++)
            {
                var m = TapLine().Match(Logs[mRead].Message);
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

    /// <summary>
    /// Follows every aim with a tap on the frame it is logged, until the condition holds; each must
    /// reach its aim. A result card's button that a tutorial over the card asked to wait is tapped
    /// once the tutorial is done.
    /// </summary>
    private void FollowAimsUntil(Func<bool> done, List<string> misses, double seconds = 120)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        (string what, Vector2 at)? card = null;
        var idle = 0;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                string[] tail;
                lock (Logs)
                    tail = Logs.Select(l => l.Message).Where(m => m.Contains("Tap ", StringComparison.Ordinal) || m.Contains("Tutorial", StringComparison.Ordinal)
                        || m.Contains("ended:", StringComparison.Ordinal)).TakeLast(25).ToArray();
                Assert.Fail($"the road stopped in level {Director.CurrentLevelDataId} ({SceneManager.GetActiveScene().name}); misses: "
                    + string.Join("; ", misses) + "\n" + string.Join("\n", tail));
            }
            Host.Step();
            var aims = mPendingAims.Concat(NewTapLines().Where(l => l.aim)).ToList();
            mPendingAims.Clear();
            if (aims.Count == 0)
            {
                if (card != null && ++idle > 180 && !TutorialPanel.Instance!.IsRunning)
                {
                    Tap(card.Value.what, card.Value.at, misses, strict: false);
                    card = null;
                    idle = 0;
                }
                continue;
            }
            idle = 0;
            foreach (var a in aims.Where(a => a.what.EndsWith("Btn", StringComparison.Ordinal)))
                card = (a.what, a.at);
            var newest = aims[^1];
            if (newest.what.EndsWith("Btn", StringComparison.Ordinal) && aims.Any(a => !a.what.EndsWith("Btn", StringComparison.Ordinal)))
                newest = aims.Last(a => !a.what.EndsWith("Btn", StringComparison.Ordinal));
            if (card?.what == newest.what)
                card = null;
            if (!Tap(newest.what, newest.at, misses, strict: true) && newest.what.EndsWith("Btn", StringComparison.Ordinal))
                card = (newest.what, newest.at);
        }
    }

    private bool Tap(string what, Vector2 at, List<string> misses, bool strict)
    {
        var top = Zov.Game.Ui.TapAims.TopHit(at);
        var topName = top == null ? "nothing" : top.name + " < " + top.transform.parent?.name + " < " + top.transform.parent?.parent?.name;
        Host.Tap(at);
        Host.Step();
        var lines = NewTapLines();
        // An aim the tap itself brought on (the next step) is followed next.
        mPendingAims.AddRange(lines.Where(l => l.aim));
        var reached = lines.Where(l => !l.aim).ToList();
        // A kitchen item is aimed at by its make id and must be the item reached; a tutorial names its
        // target by its own key, and the tap reaches the button there.
        var kitchen = what.All(char.IsAsciiDigit);
        if (reached.Any(l => (!kitchen || l.what == what) && Vector2.Distance(l.at, at) < 20))
            return true;
        misses.Add($"{(strict ? "first-frame" : "later")} tap on {what} at ({at.X:0}, {Screen.height - at.Y:0}) in level "
                + $"{Director.CurrentLevelDataId} reached {(reached.Count == 0 ? "nothing" : string.Join(",", reached.Select(r => r.what)))} (top: {topName})");
        return false;
    }

    [Fact]
    public void EveryAimOfTheBeginnerRoadTakesATapOnItsFirstFrame()
    {
        DirectorScenes.Boot();
        RunUntilReal(() => GameDirector.Available && Director.IsWarmedUp);
        var misses = new List<string>();
        // Levels 101-103 with their tutorials, result cards and hints, then the upgrade screen's tutorial over the map.
        FollowAimsUntil(() => Director.GuideIsMarked(10060), misses, 150);
        Assert.Equal(GameDirector.kMainMenuSceneName, SceneManager.GetActiveScene().name);
        foreach (var id in new[] { 10010, 10070, 10110, 10120, 10080 })
            Assert.True(Director.GuideIsMarked(id), id + " was not played");
        string[] tail;
        lock (Logs)
            tail = Logs.Select(l => l.Message).Where(m => m.Contains("Tap ", StringComparison.Ordinal) || m.Contains("Tutorial", StringComparison.Ordinal)
                || m.Contains("ended:", StringComparison.Ordinal)).TakeLast(40).ToArray();
        Assert.True(misses.Count == 0, string.Join("\n", misses) + "\n" + string.Join("\n", tail));
        Assert.Empty(Errors);
    }
}
