/*
 * Shows a full-screen logo whose whole life is one coroutine begun in Start. The steps run in
 * sequence and end by destroying the panel's object; with the default times that takes about 0.5 +
 * 3 + 0.5 = 4 s. BuildTemplate supplies the canvas group through which SetAlpha fades everything
 * together.
 */
using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>The logo screen: fades in, holds and fades out on the game clock, then goes.</summary>
public class LOGOPanel : PanelBase
{
    /// <summary>
    /// Length of each fade, so a change here counts twice in the total time.
    /// </summary>
    public float fadeTime = 0.5f;
    public float delayTime = 3f;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(LogoCoroutine());
    }

    private void SetAlpha(float alpha)
    {
        // Without a group the fades have no visible effect, but the timing and the final
        // destruction stay the same.
        if (rootCanvasGroup != null)
        {
            rootCanvasGroup.alpha = alpha;
        }
    }

    private IEnumerator LogoCoroutine()
    {
        var ip = Interpolator.Create(fadeTime, EZovTimeType.P0Game);
        while (ip.IsContinue)
        {
            SetAlpha(ip.TeaseInOut);
            // Gives up the frame, so alpha is written once per frame until the interpolator runs
            // out.
            yield return null;
        }

        yield return CoroutineHelper.WaitForSecondsCoroutine(delayTime, EZovTimeType.P0Game, false);
        // The first interpolator has run out by now, so the fade out needs a fresh one.
        ip = Interpolator.Create(fadeTime, EZovTimeType.P0Game);
        while (ip.IsContinue)
        {
            SetAlpha(ip.InvTeaseInOut);
            yield return null;
        }

        Destroy(gameObject);
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(LOGOPanel));
        var rt = (RectTransform)root.transform;
        var group = root.AddComponent<CanvasGroup>();
        // Starts transparent, so the logo cannot flash at full strength before the first fade
        // step.
        group.alpha = 0f;
        // No sprite, just a flat colour; as a raycast target it keeps clicks from reaching what
        // lies behind.
        UiBuilder.Image(rt, null, new Color(1f, 0.9f, 0.72f), raycast: true);
        var rays = UiBuilder.Node("Rays", rt, new Vector2(0f, 150f), new Vector2(1100f, 1100f));
        UiBuilder.Image(rays, UiArt.Get(UiArt.kLogoRays), new Color(1f, 0.97f, 0.88f, 0.85f));
        var logo = UiBuilder.Node("Logo", rt, new Vector2(0f, 170f), new Vector2(440f, 440f));
        UiBuilder.Image(logo, UiArt.Get(UiArt.kLogoEmblem), Color.white);
        var ribbon = UiBuilder.Node("Ribbon", rt, new Vector2(0f, -110f), new Vector2(600f, 130f));
        UiBuilder.Image(ribbon, UiArt.Get(UiKit.kRibbon), Color.white);
        UiBuilder.Label("Title", ribbon, new Vector2(0f, 18f), new Vector2(460f, 90f), "Zov Kitchen", 62, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("Studio", rt, new Vector2(0f, -220f), new Vector2(640f, 50f), "Zov Studio", 32, new Color(0.55f, 0.32f, 0.18f));
        var panel = root.AddComponent<LOGOPanel>();
        panel.rootCanvasGroup = group;
        return root;
    }
}
