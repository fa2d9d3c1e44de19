namespace Zov.Game;

/// <summary>
/// What the layers below the kitchen read of the level in play, or ask of it. The kitchen sets
/// these when it registers; without a level they do nothing.
/// </summary>
public static class RunningLevel
{
    /// <summary>The customer arrival factor the services gave last ("customer_freq", default 1).</summary>
    public static float CustomerFreq { get; set; } = 1f;

    /// <summary>The time on the level's clock of the level in play; 0 without one.</summary>
    public static Func<float>? ElapsedTime { get; set; }

    /// <summary>Restores the patience of every customer holding a seat in the level in play.</summary>
    public static Action? RestoreSeatedPatience { get; set; }

    /// <summary>The renovation bonus to tips of the level in play; 0 without one.</summary>
    public static Func<int>? RenovationExtraTips { get; set; }

    /// <summary>A dish's flat recipe in the level's parsed make rows; null without a level or for an unknown dish.</summary>
    public static Func<int, int[]?>? MakeRecipe { get; set; }

    /// <summary>Puts every hook back as a fresh start has it (before the families register).</summary>
    public static void Clear()
    {
        CustomerFreq = 1f;
        ElapsedTime = null;
        RestoreSeatedPatience = null;
        RenovationExtraTips = null;
        MakeRecipe = null;
    }
}
