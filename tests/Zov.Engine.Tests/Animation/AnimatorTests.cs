/*
 * Checks that an animator plays states by name, follows exit-time and trigger transitions, loops,
 * and obeys its speed and time source. Each test opens a HeadlessHost with a 0.25 s step, takes a
 * fresh star object from Build, which gets its controller from StarController, and lets time pass
 * through host.Step. Expected values are therefore steps times 0.25 s, set against the length of
 * the clip being played.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle is the state the tests find before any Play call. Curves named "light" drive the child
    /// object, the others drive the root.
    /// </summary>
    static AnimatorController StarController()
    {
        var show = new AnimationClip("StarAnimation", 1f)
            .SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 0, 1, 1))
            .SetCurve("light", AnimatedProperty.Active, AnimationCurve.Constant(0, 1, 1))
            .SetCurve("light", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, 1, 1));
        var reset = new AnimationClip("ResetAnimation", 0.5f)
            .SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Constant(0, 0.5f, 0))
            .SetCurve("light", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.5f, 0));
        var idle = new AnimationClip("Idle", 2f, loop: true)
            .SetCurve("", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0, 0, 2, 360));
        var c = new AnimatorController();
        c.AddState("Idle", idle, tag: "Loop");
        // The exit time is in clip lengths, not seconds: 1 means one full pass of the 1 s clip,
        // which is four host steps.
        c.AddState("StarAnimation", show, tag: "Appear").AddTransition("Idle", hasExitTime: true, exitTime: 1f);
        c.AddState("ResetAnimation", reset);
        c.AddParameter("reset", AnimatorControllerParameterType.Trigger);
        // Fires from whichever state is current, so StarAnimation needs no transition of its own
        // to be reset.
        c.AddAnyStateTransition("ResetAnimation").When("reset");
        return c;
    }

    static (GameObject root, Animator anim, GameObject light) Build()
    {
        var root = new GameObject("star", typeof(RectTransform));
        var light = new GameObject("light", typeof(RectTransform));
        // The clips look the child up by this name under the animator's object; the CanvasGroup
        // added next is what the Alpha curve writes to.
        light.transform.SetParent(root.transform, false);
        light.AddComponent<CanvasGroup>();
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = StarController();
        return (root, anim, light);
    }

    [Fact]
    public void PlayedStateKeysScaleActiveAndAlphaThenExitsToItsNextState()
    {
        using var host = new HeadlessHost(0.25f);
        var (root, anim, light) = Build();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        anim.Play("StarAnimation", 0, 0f);
        Assert.True(light.activeSelf);
        // Two steps are 0.5 s of a 1 s clip, so the normalized time and both linear curves stand
        // at 0.5.
        host.Step(2);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("StarAnimation"));
        Assert.True(info.IsTag("Appear"));
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.Equal(0.5f, root.transform.localScale.X, 3);
        Assert.Equal(0.5f, light.GetComponent<CanvasGroup>()!.alpha, 3);
        host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Idle has no scale curve, so the last value written by StarAnimation stays.
        Assert.Equal(1f, root.transform.localScale.X, 3);
    }

    [Fact]
    public void TriggerIsConsumedByTheTransition()
    {
        using var host = new HeadlessHost(0.25f);
        var (_, anim, light) = Build();
        anim.Play("StarAnimation", 0, 0f);
        anim.SetTrigger("reset");
        host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("ResetAnimation"));
        Assert.False(light.activeSelf);
        anim.Play("StarAnimation", 0, 0f);
        // A trigger still set would send this step back to ResetAnimation through the any-state
        // transition.
        host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("StarAnimation"));
    }

    [Fact]
    public void LoopingStateCountsLoopsAndSpeedScales()
    {
        using var host = new HeadlessHost(0.25f);
        var (root, anim, _) = Build();
        anim.speed = 2f;
        // 6 × 0.25 s at double speed is 3 s of a 2 s clip: 1.5 loops. The whole part counts
        // finished loops and the remaining half turns the root by 180 degrees.
        host.Step(6);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.5f, info.normalizedTime, 3);
        Assert.True(info.loop);
        Assert.Equal(180f, root.transform.localEulerAngles.Z, 1);
        // An unknown state name leaves the current state playing and throws nothing.
        anim.Play("Missing");
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void UnscaledAnimatorRunsWhileTimeIsStopped()
    {
        using var host = new HeadlessHost(0.25f);
        var (_, anim, _) = Build();
        Time.timeScale = 0;
        host.Step(2);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The stopped steps are not caught up: only these two count, 0.5 s of the 2 s Idle clip,
        // giving 0.25.
        host.Step(2);
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Time.timeScale = 1;
    }
}
