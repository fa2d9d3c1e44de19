using Zov.Engine;

namespace Zov.Game;

/// <summary>Where the content code writes its error lines.</summary>
internal static class ContentLog
{
    public static void Error(string text, EngineObject? context = null) => Debug.LogError(text, context);
}
