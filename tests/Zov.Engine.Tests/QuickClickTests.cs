using Zov.Engine.Raylib;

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
}
