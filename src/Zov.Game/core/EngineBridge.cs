using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>The few engine read-outs the core services need, in one place.</summary>
internal static class EngineBridge
{
    public static void LogInfo(string message, object? context = null) => Debug.Log(message, context as EngineObject);

    public static void LogError(string message, object? context = null) => Debug.LogError(message, context as EngineObject);

    /// <summary>Frames since the application started.</summary>
    public static int FrameCount => Time.frameCount;

    /// <summary>Unscaled seconds since the application started.</summary>
    public static float UnscaledTime => Time.unscaledTime;

    public static string PersistentDataPath => Application.persistentDataPath;

    /// <summary>Uniform integer in min .. max - 1.</summary>
    public static int RandomRange(int min, int max) => Zov.Engine.Random.Range(min, max);

    /// <summary>Uniform float in min .. max, both ends included.</summary>
    public static float RandomRange(float min, float max) => Zov.Engine.Random.Range(min, max);

    /// <summary>Text of a text asset under content/, or null when missing.</summary>
    public static string? LoadText(string path) => Resources.Load<TextAsset>(path)?.text;
}
