using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>A scene component that the level notifies when it is loaded and when play begins.</summary>
public abstract class GameSceneBase : MonoBehaviour
{
    public abstract void OnGameLoaded();

    public abstract void OnGameStart();
}

/// <summary>The level scene's list of notified objects, in notification order.</summary>
[MonoSingletonAssignWhenAwake]
public sealed class GameSceneObjectsRegistry : MonoSingleton<GameSceneObjectsRegistry>
{
    public GameSceneBase?[] gameSceneObjects = [];

    public void TriggerGameLoaded()
    {
        foreach (var o in gameSceneObjects)
            if (o.IsAlive() && o!.gameObject.activeSelf)
                o.OnGameLoaded();
    }

    public void TriggerGameStart()
    {
        foreach (var o in gameSceneObjects)
            if (o.IsAlive() && o!.gameObject.activeSelf)
                o.OnGameStart();
    }
}
