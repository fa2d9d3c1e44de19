using Zov.Engine;

namespace Zov.Game.DevTools;

/// <summary>
/// A developer run (the program's "--dev" option): the developer console is created over the
/// game. A player's run never registers or creates it.
/// </summary>
public static class DeveloperRun
{
    public static bool Enabled { get; set; }

    /// <summary>Registers the console's template and creates the console after the first scene, in a developer run only.</summary>
    public static void Register()
    {
        if (!Enabled)
            return;
        ConsoleUtility.ConsoleTemplate.Register();
        UnitTestScene.Register();
        Vask.DevToolsDemoScene.Register();
        Application.RegisterAfterFirstSceneLoad(() => ConsoleUtility.ConsoleUtility.CreateConsole());
    }
}
