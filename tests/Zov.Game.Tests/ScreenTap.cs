using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Tests.Ui;

namespace Zov.Game.Tests;

/// <summary>Presses controls as a player does: a tap at the place they are drawn, hit-tested by the event system.</summary>
internal static class ScreenTap
{
    /// <summary>
    /// Taps the centre of a control's face through the engine's input, once a tap there reaches it
    /// (a screen that is still sliding in may not take taps yet). Fails when the control is not shown or when
    /// a tap there keeps reaching something else: a cover, or a face outside its hit area.
    /// </summary>
    public static void TapOn(this HeadlessHost host, Component control, float waitSeconds = 2f)
    {
        Assert.True(control.gameObject.activeInHierarchy, control.name + " is not shown");
        var centre = Centre(control);
        GameObject? reached = null;
        if (!host.RunUntil(() => Reaches(reached = ButtonHits.TapTarget(centre = Centre(control)), control), waitSeconds))
            Assert.Fail($"a tap on {control.name} at ({centre.X:0}, {Graphics.designHeight - centre.Y:0}) reaches {(reached == null ? "nothing" : reached.name)}");
        host.Tap(centre);
    }

    /// <summary>The screen point at the centre of a control's face (for a tap on whatever is drawn there now).</summary>
    public static System.Numerics.Vector2 Centre(Component control)
    {
        var face = control is Selectable { targetGraphic: { } graphic } ? graphic.rectTransform : (RectTransform)control.transform;
        return ButtonHits.ScreenBox(face).center;
    }

    private static bool Reaches(GameObject? reached, Component control) =>
        reached != null && (reached == control.gameObject || reached.transform.IsChildOf(control.transform));
}
