using Zov.Game.Core;

namespace Zov.Game;

/// <summary>Static rules and conveniences shared by several parts of the game.</summary>
public static partial class Utilities
{
    /// <summary>In-place forward Fisher-Yates shuffle on the engine's uniform integers.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
        {
            var j = EngineBridge.RandomRange(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
