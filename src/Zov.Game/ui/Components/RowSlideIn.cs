using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>A list row's entry: its pivot slides from one point to another while its content fades in.</summary>
public static class RowSlideIn
{
    /// <summary>Over <paramref name="duration"/> of the setting-menu clock, eased out; ends early once <paramref name="row"/> is gone.</summary>
    public static IEnumerator Play(EngineObject row, Transform? pivot, Transform? from, Transform? to, CanvasGroup? content, float duration)
    {
        var ip = Interpolator.Create(duration, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue && row.IsAlive())
        {
            var t = Math.Clamp(ip.TeaseInOut, 0f, 1f);
            if (pivot != null && from != null && to != null)
                pivot.position = Vector3.Lerp(from.position, to.position, t);
            if (content != null)
                content.alpha = t;
            yield return null;
        }
    }
}
