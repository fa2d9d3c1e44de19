/*
 * Checks the shrink-on-press effect in two ways: by inspecting the buttons of the panel templates,
 * and by pressing one live button through the host's pointer input. The live test follows one
 * press in order, from part way down through held at the target to released, and stepping the host
 * is what advances the animation.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Widgets;

/// <summary>The press scale on the buttons the game's screens are built with.</summary>
public sealed class ButtonPressTests : LevelRoadTest
{
    /// <summary>
    /// Builds the path from the root down by recursion, so a failure names the exact button.
    /// </summary>
    private static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;

    [Fact]
    public void EveryPanelTemplateButtonHasThePressScaleAndNoInstantScale()
    {
        // Offenders are gathered and asserted once at the end, so one run lists them together.
        var wrong = new List<string>();
        foreach (var path in UiTemplates.PanelPaths)
        {
            var template = Resources.Load<GameObject>(path);
            Assert.NotNull(template);
            foreach (var button in template.GetComponentsInChildren<Button>(true))
            {
                var anim = button.GetComponent<UiButtonScaleAnimation>();
                // A ratio of 1 or more would not shrink, and a pressedScale other than 1 would add
                // the button's own instant scaling to the animation.
                if (anim == null || anim.mDownScaleRatio >= 1f || button.pressedScale != 1f)
                    wrong.Add(path + ": " + PathOf(button.transform));
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void AHeldButtonShrinksAndSpringsBackOnRelease()
    {
        // The top group: the start-up news sits over the lower ones.
        var group = UiManager.Instance!.GetUiGroupTransform(5)!;
        var clicks = 0;
        var button = UiBuilder.Button("Probe", group, Vector2.Zero, new Vector2(200f, 90f), UiBuilder.kGreen, "OK", out _);
        button.onClick.AddListener(() => clicks++);
        var anim = button.GetComponent<UiButtonScaleAnimation>()!;
        var target = anim.mDownScaleRatio;
        Host.Step();
        var centre = new Vector2(360, 640);
        Host.PointerMove(centre);
        Host.PointerDown(centre);
        Host.Step();
        Host.Step();
        // Two steps must leave the scale strictly between rest and target; a jump straight to the
        // target would fail here.
        var early = button.transform.localScale.X;
        Assert.True(early < 1f && early > target, $"part way down: {early}");
        Assert.Equal(UiButtonScaleAnimation.ButtonAnimationState.Down, anim.mButtonAnimationState);

        Step(0.3f);
        Assert.Equal(target, button.transform.localScale.X, 4);
        Assert.Equal(UiButtonScaleAnimation.ButtonAnimationState.Idle, anim.mButtonAnimationState);
        // Holding alone must not click. The click comes with the release below.
        Assert.Equal(0, clicks);

        Host.PointerUp(centre);
        Host.Step();
        Assert.Equal(1, clicks);
        Step(0.3f);
        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.Equal(UiButtonScaleAnimation.ButtonAnimationState.Idle, anim.mButtonAnimationState);
    }
}
