using Zov.Engine;
using Zov.Game.Core;

[assembly: Zov.Engine.GameEntry(typeof(Zov.Game.Sdk.SceneRunEntry))]

namespace Zov.Game.Sdk;

/// <summary>
/// A run of one scene named on the command line keeps the log file and the crash log from its first
/// frame, as a run of the whole game does, in every build; the scene itself is opened by the entry
/// that knows it.
/// </summary>
public sealed class SceneRunEntry : IGameEntry
{
    public int order => 1000;

    public void Register()
    {
    }

    public bool OpenScene(string name)
    {
        // That dialog's data folder, log file and crash log belong to the copy already running.
        if (name == AlreadyRunningScene.kSceneName)
            return false;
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
