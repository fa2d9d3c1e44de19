using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>What the level needs of its pause panel; the pause panel implements it.</summary>
public interface IGamePausePanel
{
    /// <summary>The panel is shown (not hidden).</summary>
    bool IsShown { get; }

    void Show(bool resumeMode);
}

/// <summary>Scene placeholder that creates a machine at its saved upgrade level when the level loads.</summary>
public sealed class Spawner : GameSceneBase
{
    public enum ESpawnSource
    {
        MakeTable = 0,
        UpgradeTable = 1,
    }

    public ESpawnSource spawnSource;
    public int id;
    public bool noSaveDataJumpOut;
    public GameObject? spawnedGo;

    public override void OnGameLoaded() => ExecSpawn(false, 0);

    public override void OnGameStart()
    {
    }

    public GameObject? ExecSpawn(bool isDebugMode, int debugLv) =>
        Utilities.SpawnItem(spawnSource, transform, id, isDebugMode, debugLv, noSaveDataJumpOut, gameObject);
}
