using System.Collections;
using Zov.Engine;

namespace Zov.Game;

/// <summary>Placed in the first scene: runs the start-up sequence, then picks the first scene switch.</summary>
public sealed class Bootstrap : MonoBehaviour
{
    /// <summary>
    /// Where to go once start-up is done instead of the usual first switch (a developer run of one of
    /// the game's scenes); null for the usual boot. Taken once.
    /// </summary>
    public static Func<IEnumerator>? sAfterWarmup;

    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Run()
    {
        var director = GameDirector.Instance!;
        yield return director.Warmup();
        var next = sAfterWarmup;
        sAfterWarmup = null;
        if (next != null)
        {
            yield return next();
        }
        else if (director.GuideIsMarked(GameDirector.kFirstLaunchGuideId))
        {
            director.ToMainMenuState();
        }
        else
        {
            director.MarkGuide(GameDirector.kFirstLaunchGuideId);
            director.ToOpeningAnimationState();
        }
    }
}
