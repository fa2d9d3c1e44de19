/*
 * Checks the values that animation is built from, curves and gradients, and the skeleton component
 * that plays clips on tracks. The curve tests call Evaluate directly and need no host. The
 * skeleton tests open a HeadlessHost, add a SkeletonAnimation, give it its data and only then set
 * clips, since clips are looked up by name in that data. Npc supplies procedural clips that write
 * their time into the transform, so a test can read the clip time back from the object.
 */
using System.Numerics;

namespace Zov.Engine.Tests.Animation;

public class CurveAndSkeletonTests
{
    /// <summary>
    /// Times outside the keys take the nearest end value, -1 giving 0 and 3 giving 1; NaN takes the
    /// first key's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void LinearCurveIsClampedAtItsEnds(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void TangentsShapeTheCurve()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // Flat tangents make the start slow: a cubic with flat ends gives 3 × 0.01 - 2 × 0.001 =
        // 0.028 here, well below the straight line's 0.1.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        // A steep out tangent overshoots.
        var over = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        // On a cubic Hermite segment the middle is 0.5 from the end values plus 4 × 0.125 from the
        // tangent, so about 1 where a straight line gives 0.5.
        Assert.True(over.Evaluate(0.5f) > 0.75f);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void GradientBlendsColourAndAlphaKeys()
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(new Color(1, 0, 0, 1), 0), new GradientColorKey(new Color(0, 1, 0, 1), 1)],
                  [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 3);
        Assert.Equal(0.5f, mid.g, 3);
        Assert.Equal(0.5f, mid.a, 3);
        Assert.Equal(1f, g.Evaluate(-2).r, 3);
        // NaN is treated as a time before the first key, so red is still 1.
        Assert.Equal(1f, g.Evaluate(float.NaN).r, 3);
    }

    static SkeletonData Npc()
    {
        var d = new SkeletonData("npc");
        d.Add(SkeletonClip.Procedural("walk", 1f, (s, t) => s.transform.localPosition = new Vector3(t, 0, 0)));
        d.Add(SkeletonClip.Procedural("turn", 0.4f, (s, t) => s.transform.localEulerAngles = new Vector3(0, 0, t * 100)));
        return d;
    }

    [Fact]
    public void TrackTimeLoopsAndCompletes()
    {
        using var host = new HeadlessHost(0.25f);
        var go = new GameObject("npc");
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.skeletonData = Npc();
        var walk = sk.AnimationState.SetAnimation(0, "walk", true)!;
        int loops = 0;
        walk.Complete += _ => loops++;
        // Five steps make 1.25 s. TrackTime keeps counting, AnimationTime wraps to 0.25 in the 1 s
        // clip, and Complete has fired once, at the end of the first pass.
        host.Step(5);
        Assert.Equal(1.25f, walk.TrackTime, 3);
        Assert.Equal(0.25f, walk.AnimationTime, 3);
        Assert.Equal(1, loops);
        Assert.Equal(0.25f, go.transform.localPosition.X, 3);

        var turn = sk.AnimationState.SetAnimation(0, "turn", false)!;
        sk.timeScale = 0.5f;
        // 4 × 0.25 s at half speed is 0.5 s, past the 0.4 s clip. Without looping it holds its
        // last time and stays the current clip.
        host.Step(4);
        Assert.Equal(0.4f, turn.AnimationTime, 3);
        Assert.True(turn.IsComplete);
        Assert.Equal("turn", sk.AnimationName(0));
        // Advancing by hand, as the jump fix does.
        sk.AnimationState.SetAnimation(0, "walk", true);
        // The time scale applies to a manual Update too: 3 × 0.01 × 0.5 = 0.015.
        for (int i = 0; i < 3; i++) sk.Update(0.01f);
        Assert.Equal(0.015f, sk.AnimationState.GetCurrent(0)!.TrackTime, 4);
        Assert.Null(sk.AnimationState.SetAnimation(0, "nope", true));
    }

    [Fact]
    public void QueuedClipFollowsAClipThatEnds()
    {
        using var host = new HeadlessHost(0.1f);
        var sk = new GameObject("npc").AddComponent<SkeletonAnimation>();
        sk.skeletonData = Npc();
        sk.AnimationState.SetAnimation(0, "turn", false);
        sk.AnimationState.AddAnimation(0, "walk", true, 0);
        // 0.3 s is still inside the 0.4 s turn; two more steps pass its end and the queued walk
        // takes over.
        host.Step(3);
        Assert.Equal("turn", sk.AnimationName());
        host.Step(2);
        Assert.Equal("walk", sk.AnimationName());
    }

    [Fact]
    public void SpriteFramesShowOnTheRenderer()
    {
        using var host = new HeadlessHost(0.1f);
        var tex = new Texture2D(4, 4);
        var f0 = Sprite.Create(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100);
        var f1 = Sprite.Create(tex, new Rect(2, 0, 2, 2), new Vector2(0.5f, 0.5f), 100);
        var go = new GameObject("npc");
        var sr = go.AddComponent<SpriteRenderer>();
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.skeletonData = new SkeletonData("npc").Add(SkeletonClip.FromFrames("idle1", 5, f0, f1));
        sk.AnimationState.SetAnimation(0, "idle1", true);
        // The first frame shows as soon as the clip is set, before any step.
        Assert.Same(f0, sr.sprite);
        // At 5 frames a second each sprite lasts 0.2 s, two steps; after 0.4 s the loop is back at
        // the first.
        host.Step(2);
        Assert.Same(f1, sr.sprite);
        host.Step(2);
        Assert.Same(f0, sr.sprite);
    }
}
