using System.Globalization;

namespace Zov.Game;

/// <summary>Result code of a level, the first argument of "game_finished".</summary>
public enum LevelLeaveResult
{
    Fail = 0,
    FailTimeout = 1,
    Success = 2,
    Exit = 3,
}

/// <summary>
/// How a level ended. The level end builds one and hands it to
/// <see cref="GameBusinessDirector.ApplyLevelOutcome"/>, which makes every progress write it calls for.
/// </summary>
/// <param name="BuffsUsed">The chosen buffs the level used up, one item each.</param>
public sealed record LevelOutcome(
    LevelLeaveResult Result,
    int Stars,
    int Gold,
    int Tips,
    IReadOnlyList<int> BuffsUsed,
    int WorldMapId,
    int LevelDataId)
{
    /// <summary>The level's revenue: paid as gold on a finish, won or lost.</summary>
    public int Total => Gold + Tips;

    public bool Won => Result == LevelLeaveResult.Success;

    /// <summary>False when the player left from the pause panel, which grants nothing.</summary>
    public bool Finished => Result != LevelLeaveResult.Exit;

    /// <summary>The arguments of "game_finished": result, stars, gold, tips.</summary>
    public object?[] MessageArgs() => [(int)Result, Stars, Gold, Tips];
}

/// <summary>The arguments of "game_finished" as its subscribers read them.</summary>
public readonly record struct GameFinishedArgs(LevelLeaveResult Result, int Stars, int Gold, int Tips)
{
    public bool Won => Result == LevelLeaveResult.Success;

    /// <summary>Reads the message's arguments; a missing result reads as -1, any other missing value as 0.</summary>
    public static GameFinishedArgs Read(object?[]? args) =>
        new((LevelLeaveResult)At(args, 0, -1), At(args, 1, 0), At(args, 2, 0), At(args, 3, 0));

    private static int At(object?[]? args, int index, int missing) =>
        args == null || index >= args.Length ? missing
        : args[index] switch
        {
            int i => i,
            IConvertible c => Convert.ToInt32(c, CultureInfo.InvariantCulture),
            _ => missing,
        };
}
