using Zov.Engine;

namespace Zov.Game.DevTools;

/// <summary>
/// A developer run (the program's "--dev" option): the developer console is created over the
/// game. A player's run never registers or creates it.
/// </summary>
public static class DeveloperRun
{
    public static bool Enabled { get; set; }

    /// <summary>The scenes that only a developer run registers.</summary>
    public static readonly string[] kSceneNames = [UnitTestScene.kSceneName, Vask.DevToolsDemoScene.kSceneName];
}
