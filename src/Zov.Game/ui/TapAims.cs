using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>
/// Says in the log where the game asks for a tap ("Tap aim"), on the first frame a tap there reaches
/// what is asked for: not while a curtain, a locked panel or a tutorial over it still takes the tap.
/// </summary>
public static class TapAims
{
    private static readonly List<RaycastResult> sHits = new(16);

    /// <summary>
    /// Logs the aim at the end of the second frame in a row on which <paramref name="reaches"/> holds
    /// at the target's place; gives up once the game no longer asks (<paramref name="asked"/>) or the
    /// target has no place (null).
    /// </summary>
    public static void WhenReachable(string what, Func<Vector2?> place, Func<Vector2, bool> reaches, Func<bool> asked) =>
        CoroutineHelper.StartCoroutine(Watch(what, place, reaches, asked));

    private static IEnumerator Watch(string what, Func<Vector2?> place, Func<Vector2, bool> reaches, Func<bool> asked)
    {
        var endOfFrame = new WaitForEndOfFrame();
        var frames = 0;
        while (true)
        {
            // Everything of the frame has run: what a tap on the next frame meets is in place.
            yield return endOfFrame;
            if (!asked() || place() is not { } at)
                yield break;
            frames = reaches(at) ? frames + 1 : 0;
            // Two frames in a row: a screen destroyed at the end of the first is gone by the second.
            if (frames < 2)
                continue;
            ZovLog.TapAim(what, at);
            yield break;
        }
    }

    /// <summary>The first interface element a tap at the point meets, or null.</summary>
    public static GameObject? TopHit(Vector2 screen)
    {
        var events = EventSystem.current;
        if (events == null)
            return null;
        events.RaycastAll(new PointerEventData(events) { position = screen }, sHits);
        foreach (var hit in sHits)
            if (hit.gameObject != null)
                return hit.gameObject;
        return null;
    }

    /// <summary>Whether a tap at the point clicks the button: it is the first thing there that takes clicks, and it takes them now.</summary>
    public static bool ButtonTakesTap(Button? button, Vector2 screen) =>
        button.IsAlive() && button!.isActiveAndEnabled && button.IsInteractable()
        && ReferenceEquals(ExecuteEvents.GetEventHandler<IPointerClickHandler>(TopHit(screen)), button.gameObject);

    /// <summary>The screen point of a button's centre (a screen-space canvas).</summary>
    public static Vector2? ButtonPlace(Button? button) =>
        button.IsAlive() && button!.gameObject.activeInHierarchy ? RectTransformUtility.WorldToScreenPoint(null, button.transform.position) : null;

    /// <summary>Asks for a tap on a button: logged once a tap at its centre clicks it.</summary>
    public static void Button(Button button, Func<bool> asked) =>
        WhenReachable(button.name, () => ButtonPlace(button), p => ButtonTakesTap(button, p), asked);
}
