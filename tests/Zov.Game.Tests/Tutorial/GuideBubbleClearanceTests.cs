/*
 * Runs GuideBubbleClearance.ClearShift over a table of bubble positions and subject boxes and
 * compares the vertical shift it returns. Cases feeds the theory, which turns a row into boxes and
 * calls the function. The moved bubble must also lie between 0 and kScreen.
 */
using System.Numerics;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Tutorial;

/// <summary>How far a tutorial's bubble group moves to keep clear of its step's subjects (screen pixels, y up).</summary>
public class GuideBubbleClearanceTests : GameTest
{
    private const float kScreen = 1280f;

    /// <summary>
    /// The bubble is 160 high and a shift leaves a gap of 16. From bottom 20 over a box up to 100
    /// it is 100 + 16 - 20 = 96; that place spans 116 to 276 and hits the box from 150 to 400, so
    /// the answer becomes 400 + 16 - 20 = 396.
    /// </summary>
    public static TheoryData<string, float, float[], float> Cases => new()
    {
        // case, bubble bottom, subjects as (bottom, top) over the bubble's width, expected shift
        { "nothing in the way", 20f, [], 0f },
        { "a box under it: up just clear of it", 20f, [0f, 100f], 96f },
        { "the first clear place lands on a second box: above both", 20f, [0f, 100f, 150f, 400f], 396f },
        { "hanging off the bottom after it grew: back on the screen", -30f, [], 46f },
        { "hanging off and over a box: above the box", -30f, [0f, 100f], 146f },
        { "no clear place: it stays where it is, on the screen", 20f, [0f, kScreen], 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGroupMovesTheLeastThatClearsEverySubjectAndStaysOnTheScreen(string name, float bottom, float[] subjects, float expected)
    {
        var min = new Vector2(10f, bottom);
        var max = new Vector2(520f, bottom + 160f);
        var avoid = new List<(Vector2, Vector2)>();
        // Numbers are taken in pairs, and x 100 to 300 lies within the bubble's 10 to 520, so each
        // box overlaps it sideways.
        for (var i = 0; i + 1 < subjects.Length; i += 2)
            avoid.Add((new Vector2(100f, subjects[i]), new Vector2(300f, subjects[i + 1])));
        var shift = GuideBubbleClearance.ClearShift(min, max, avoid, kScreen);
        Assert.True(Math.Abs(shift - expected) < 0.01f, name + ": shift " + shift + ", expected " + expected);
        Assert.InRange(min.Y + shift, 0f, kScreen);
        Assert.InRange(max.Y + shift, 0f, kScreen);
    }
}
