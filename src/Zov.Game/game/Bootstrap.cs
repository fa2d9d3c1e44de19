using System.Collections;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>Placed in the first scene: runs the start-up sequence, then picks the first scene switch.</summary>
public sealed class Bootstrap : MonoBehaviour
{
    /// <summary>
    /// Where to go once start-up is done instead of the usual first switch (a developer run of one of
    /// the game's scenes); null for the usual boot. Taken once.
    /// </summary>
    public static Func<IEnumerator>? sAfterWarmup;

    /// <summary>True while the start-up sequence runs.</summary>
    public static bool IsStarting => sStarting;

    private static bool sStarting;

    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Run()
    {
        var director = GameDirector.Instance!;
        sStarting = true;
        try
        {
            yield return director.Warmup();
        }
        finally
        {
            sStarting = false;
        }
        // A notice about the save (a damaged file kept aside) is shown with the language loaded
        // and read before anything else starts.
        GameStorage.Instance!.ShowStartupProblem();
        yield return GameStorage.Instance!.WaitForStoreNotice();
        LogFirstScreen(SceneSwitchManager.Instance!);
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

    /// <summary>
    /// Logs how long after the process started the first switch's screen was on show: at the start of
    /// the frame after the switch ended, once the frame that shows the new scene has been presented.
    /// </summary>
    private static void LogFirstScreen(SceneSwitchManager switcher)
    {
        void OnFinished(string strategy)
        {
            switcher.OnSwitchFinished -= OnFinished;
            string scene = SceneManager.GetActiveScene().name;
            void OnNextFrame()
            {
                EngineLoop.RemoveFrameHook(FramePhase.EarlyUpdate, OnNextFrame);
                ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSystem,
                    $"First screen \"{scene}\" shown {Application.millisecondsSinceProcessStart:F0} ms after the process started");
            }
            EngineLoop.AddFrameHook(FramePhase.EarlyUpdate, OnNextFrame);
        }
        switcher.OnSwitchFinished += OnFinished;
    }
}
