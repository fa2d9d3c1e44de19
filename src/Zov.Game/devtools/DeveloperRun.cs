using Zov.Engine;
using Zov.Game.Core;

[assembly: Zov.Engine.GameEntry(typeof(Zov.Game.DevTools.DeveloperSceneEntry))]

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

/// <summary>
/// A run of one scene named on the command line keeps the log file and the crash log from its first
/// frame, as a run of the whole game does; the scene itself is opened by the entry that knows it.
/// </summary>
public sealed class DeveloperSceneEntry : IGameEntry
{
    public int order => 1000;

    public void Register()
    {
    }

    public bool OpenScene(string name)
    {
        ZovLog.EnableVerboseLog = true;
        ZoDbg.WriteVerboseDiskPath = Path.Combine(Application.persistentDataPath, GameDirector.kLogFileName);
        ZovLog.SetupVerboseLogDiskWrite(ZoDbg.WriteVerboseDiskPath, GameDirector.kLogFileMaxSize);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSystem, $"Scene \"{name}\" opened on its own, data folder {Application.persistentDataPath}");
        Mavo.CrashlyticsAgent.Init();
        // The engine's start resets the service layer once the first scene is up: reports go on after it.
        Application.RegisterAfterFirstSceneLoad(Mavo.CrashlyticsAgent.Init);
        return false;
    }
}
