using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>The logo screen: fades in, holds and fades out on the game clock, then goes.</summary>
public class LOGOPanel : PanelBase
{
    public float fadeTime = 0.5f;
    public float delayTime = 3f;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(LogoCoroutine());
    }

    private void SetAlpha(float alpha)
    {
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
            yield return null;
        }

        yield return CoroutineHelper.WaitForSecondsCoroutine(delayTime, EZovTimeType.P0Game, false);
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
        group.alpha = 0f;
        UiBuilder.Image(rt, null, new Color(0.99f, 0.95f, 0.88f), raycast: true);
        var glow = UiBuilder.Node("Glow", rt, new Vector2(0f, 120f), new Vector2(560f, 560f));
        UiBuilder.Image(glow, UiArt.Glow, new Color(1f, 0.7f, 0.4f, 0.35f));
        var logo = UiBuilder.Node("Logo", rt, new Vector2(0f, 130f), new Vector2(320f, 320f));
        UiBuilder.Image(logo, UiArt.Logo, new Color(0.86f, 0.4f, 0.18f));
        UiBuilder.Label("Title", rt, new Vector2(0f, -100f), new Vector2(640f, 100f), "Zov Kitchen", 76, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("Studio", rt, new Vector2(0f, -180f), new Vector2(640f, 50f), "Zov Studio", 32, new Color(0.55f, 0.42f, 0.34f));
        var panel = root.AddComponent<LOGOPanel>();
        panel.rootCanvasGroup = group;
        return root;
    }
}
