using System.Reflection;

namespace Zov.Game;

/// <summary>The game's version texts.</summary>
public static class Version
{
    /// <summary>The internal build version, written into every save.</summary>
    public static readonly string CurrentVersion =
        typeof(Version).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Version).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The version shown to the player.</summary>
    public static readonly string UserVersion = typeof(Version).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";
}
