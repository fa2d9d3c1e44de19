#if WITH_DEVTOOLS
using Zov.Game.DevTools;
#endif

namespace Zov.App;

/// <summary>The developer tools as the program sees them: a player's build has none.</summary>
static class DeveloperTools
{
#if WITH_DEVTOOLS
    public static bool InThisBuild => true;

    /// <summary>The program's "--dev" switch.</summary>
    public static bool Enabled
    {
        get => DeveloperRun.Enabled;
        set => DeveloperRun.Enabled = value;
    }

    /// <summary>The scenes only a developer run registers.</summary>
    public static IReadOnlyList<string> SceneNames => DeveloperRun.kSceneNames;
#else
    public static bool InThisBuild => false;

    public static bool Enabled
    {
        get => false;
        set { }
    }

    public static IReadOnlyList<string> SceneNames => [];
#endif
}
