using System.Collections;
using Zov.Engine;

namespace Zov.Game;

/// <summary>Placed in the first scene: runs the start-up sequence, then picks the first scene switch.</summary>
public sealed class Bootstrap : MonoBehaviour
{
    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Run()
    {
        var director = GameDirector.Instance!;
        yield return director.Warmup();
        if (director.GuideIsMarked(GameDirector.kFirstLaunchGuideId))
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
