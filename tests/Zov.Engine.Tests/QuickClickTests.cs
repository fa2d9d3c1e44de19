using System.Numerics;
using Rectangle = Raylib_cs.Rectangle;
using Zov.Engine.Raylib;
using Zov.Engine.Tests.UI;
using Zov.Engine.UI;

namespace Zov.Engine.Tests;

/// <summary>The window backend's seam: what one poll saw becomes one state per engine frame.</summary>
public class QuickClickTests : EngineTest
{
    static List<string> Run(RaylibInput input, HeadlessHost host, TimeInputTests.PointerReader r, params ButtonPoll[] polls)
    {
        foreach (var p in polls)
        {
            input.ApplyButtons([p, default, default]);
            input.ApplyKey(KeyCode.Escape, p);
            host.Step();
        }
        return r.Seen.Where(s => s is not "any").Select(s => s.StartsWith("down@") ? "down" : s).ToList();
    }

    [Fact]
    public void A_press_and_release_inside_one_poll_are_a_down_and_an_up_on_consecutive_frames()
    {
        using var input = new RaylibInput(rawButtons: false);
        var r = new GameObject("r").AddComponent<TimeInputTests.PointerReader>();
        Host.Step();
        var seen = Run(input, Host, r, new ButtonPoll(false, 1, 1), new ButtonPoll(false));
        Assert.Equal(["down", "held", "esc-down", "esc", "up", "esc-up"], seen);
    }

    // Each poll: D or U (down or up now), then one + per press and one - per release it saw.
    [Theory]
    [InlineData("D+ D U- U", "down held | held | up | -")]              // a slow click
    [InlineData("U+-+- U U U U", "down held | up | down held | up | -")] // two quick clicks in one poll
    [InlineData("U+ U U", "down held | up | -")]                         // a key: only its press is queued
    [InlineData("D+ D-+ D", "down held | up | down held")]              // let go and pressed again in one poll
    [InlineData("D U U", "down held | up | -")]                          // no events at all: the state alone
    public void Polls_become_one_state_per_frame(string polls, string frames)
    {
        var seq = new ButtonSequencer();
        var seen = new List<string>();
        foreach (var p in polls.Split(' '))
        {
            var poll = new ButtonPoll(p[0] == 'D', p.Count(c => c == '+'), p.Count(c => c == '-'));
            bool was = seq.State;
            bool now = seq.Next(poll);
            seen.Add(now && !was ? "down held" : now ? "held" : was ? "up" : "-");
        }
        Assert.Equal(frames, string.Join(" | ", seen));
    }

    // The design frame fills a 720 x 1280 window: window (x, y) is design (x, 1280 - y).
    static readonly Rectangle Frame = new(0, 0, 720, 1280);
    static readonly Vector2 OnButton = new(360, 640), Away = new(100, 100);

    // Each frame's events: P or R (press or release), then where: a (on the button), b (away) or ? (unknown);
    // "|" ends a frame. The pointer is away at the end of each frame and the button is up unless held.
    [Theory]
    [InlineData("Pa Ra", 1)]                 // a quick tap, then the pointer moves away, all in one frame
    [InlineData("Pa | Ra", 1)]               // held over a frame, released and moved away at once
    [InlineData("Pa Ra Pa Ra", 2)]           // two quick taps inside one frame
    [InlineData("Pb Rb Pa Ra", 1)]           // a tap beside the button, then one on it
    [InlineData("Pa Rb", 0)]                 // pressed on it, let go beside it: no tap
    [InlineData("Pa | R?", 0)]               // the release's place is unknown: the pointer's (away) counts
    public void Each_press_and_release_lands_where_it_happened(string script, int clicks)
    {
        using var f = new UiFixture();
        var button = f.Add<Image>("btn", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        using var input = new RaylibInput(rawButtons: false);
        f.Step();
        bool held = false;
        foreach (var frame in script.Split('|'))
        {
            var events = new List<ButtonEvent>();
            foreach (var e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                held = e[0] == 'P';
                events.Add(new ButtonEvent(0, held, e[1] switch { 'a' => OnButton, 'b' => Away, _ => null }));
            }
            input.ApplyMouse(events.ToArray(), [held, false, false], Away, Frame, 720, 1280);
            f.Step();
            // The queue drains one event per frame with no new ones.
            for (int i = 0; i < 6; i++)
            {
                input.ApplyMouse([], [held, false, false], Away, Frame, 720, 1280);
                f.Step();
            }
        }
        Assert.Equal(clicks, clicked);
        Assert.True(Vector2.Distance(new Vector2(100, 1180), InputState.PointerPosition) < 0.01f, "the pointer follows the move in the end");
    }
}
