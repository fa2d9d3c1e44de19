namespace Zov.Game;

/// <summary>The few engine read-outs the core services need, in one place.</summary>
internal static class EngineBridge
{
    public static void LogInfo(string message, object? context = null)
    {
    }

    public static void LogError(string message, object? context = null)
    {
        Console.Error.WriteLine(message);
    }

    /// <summary>Frames since the application started; throws when it cannot be read.</summary>
    public static int FrameCount => throw new InvalidOperationException("No frame counter.");

    /// <summary>Unscaled seconds since the application started.</summary>
    public static float UnscaledTime => (float)System.Diagnostics.Stopwatch.GetElapsedTime(sStart).TotalSeconds;

    private static readonly long sStart = System.Diagnostics.Stopwatch.GetTimestamp();

    public static string PersistentDataPath => Path.Combine(AppContext.BaseDirectory, "persistent");

    /// <summary>Uniform integer in min .. max - 1.</summary>
    public static int RandomRange(int min, int max) => Random.Shared.Next(min, max);

    /// <summary>Uniform float in min .. max, both ends included.</summary>
    public static float RandomRange(float min, float max) => min + (max - min) * Random.Shared.NextSingle();

    /// <summary>Text of a text asset under content/, or null when missing.</summary>
    public static string? LoadText(string path) => null;
}
