/*
 * Activating the object starts a coroutine that drives scale and alpha, and its last step
 * deactivates the object, so the next activation plays it again.
 */
using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Menus;

/// <summary>The burst over an upgraded item: each time it is shown it swells and fades once, then hides.</summary>
public class UpgradeFx : MonoBehaviour
{
    public const float kDuration = 0.7f;

    private Graphic? mGraphic;
    private float mAlpha = 1f;

    protected override void Awake()
    {
        // The full alpha is read once, before any fade; a later run would otherwise start from the
        // faded value.
        mGraphic = GetComponent<Graphic>();
        if (mGraphic != null)
            mAlpha = mGraphic.color.a;
    }

    protected override void OnEnable() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        var ip = Interpolator.Create(kDuration, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            var t = ip.T;
            var scale = Mathf.Lerp(0.6f, 1.35f, ip.TeaseInOut);
            transform.localScale = new Vector3(scale, scale, 1f);
            if (mGraphic != null)
            {
                var c = mGraphic.color;
                // The square keeps it bright early: at t 0.5, 75 percent remains.
                mGraphic.color = new Color(c.r, c.g, c.b, mAlpha * (1f - t * t));
            }

            yield return null;
        }

        gameObject.SetActive(false);
    }
}
