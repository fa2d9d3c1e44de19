/*
 * Checks the helpers in Utilities that walk a transform tree, animate a pop-in and instantiate
 * templates. The tree and curve tests need no frames, while the pop-in test sets up the clock and
 * steps the host.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Content;

public class SpawningHelperTests : StageEngineTest
{
    [Fact]
    public void TreeWalkIsPreOrderAndStopsAtTheFirstFalse()
    {
        var root = new GameObject("r");
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        var a1 = new GameObject("a1"); a1.transform.SetParent(a.transform);
        var b = new GameObject("b"); b.transform.SetParent(root.transform);
        var seen = new List<string>();
        Utilities.ForEachTransformAndChildren(root.transform, t => { seen.Add(t.name); return true; });
        Assert.Equal(new[] { "r", "a", "a1", "b" }, seen);

        seen.Clear();
        // Returning false at "a1" ends the whole walk, not just that branch, so the sibling "b" is
        // never visited.
        Utilities.ForEachTransformAndChildren(root.transform, t => { seen.Add(t.name); return t.name != "a1"; });
        Assert.Equal(new[] { "r", "a", "a1" }, seen);

        seen.Clear();
        Utilities.ForEachTransformAndChildren(b.transform, t => { seen.Add(t.name); return true; });
        Assert.Equal(new[] { "b" }, seen);
    }

    /// <summary>
    /// The curve overshoots: it is about 24% above full size at 0.075 and back at 1 by 0.2. Values
    /// are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.075f, 1.238f)]
    [InlineData(0.2f, 1f)]
    public void PopInScaleFollowsTheElasticCurve(float t, float scale)
    {
        Assert.Equal(scale, Utilities.ElasticScale(t), 3);
    }

    [Fact]
    public void PopInHidesFirstThenShowsAndEndsAtFullSize()
    {
        SmoothTime.Instance!.SingletonInitialize();
        GameDirector.Instance!.RegisterTimeAgents();
        var go = new GameObject("dish");
        var routine = Utilities.ElasticFxCoroutine(go.transform, null);
        // Stepping by hand runs the routine to its first yield, where the object is hidden.
        // StartCoroutine then carries on with the same enumerator from that point.
        routine.MoveNext();
        Assert.False(go.activeSelf);
        Manager.StartCoroutine(routine);
        Host.StepSeconds(1.5f);
        Assert.True(go.activeSelf);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void MissingTemplateInstantiatesNothing()
    {
        Assert.Null(Utilities.ResourceInstantiate("no/such/template", null, false));
        Assert.Contains(Logs, l => l.Message.Contains("Not found Resource Path: no/such/template, please check!"));
    }
}
