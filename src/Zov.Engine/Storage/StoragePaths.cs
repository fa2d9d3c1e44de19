using System.Runtime.InteropServices;

namespace Zov.Engine;

/// <summary>
/// Where the player's data lives. The command-line option wins over the environment variable,
/// which wins over the platform's usual folder.
/// </summary>
public static class StoragePaths
{
    public const string FolderName = "ZovKitchen";
    public const string EnvironmentVariable = "ZOV_DATA_DIR";
    public const string CommandLineOption = "--data-dir";

    static string? sCommandLineDirectory;

    /// <summary>The folder of the save store and the other persistent files, as a full path.</summary>
    public static string DataDirectory =>
        Resolve(sCommandLineDirectory, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>Sets (or with null clears) the folder given on the command line.</summary>
    public static void SetCommandLineDirectory(string? directory) =>
        sCommandLineDirectory = string.IsNullOrWhiteSpace(directory) ? null : directory;

    /// <summary>Folder inside the player's data folder where a developer run keeps its copy of the save.</summary>
    public const string ScratchFolderName = "scene-run";

    /// <summary>True when the command line or the environment names the data folder.</summary>
    public static bool IsDirectoryNamed =>
        sCommandLineDirectory != null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>
    /// Unless the data folder was named, moves this run onto a fresh copy of the player's save in
    /// <see cref="ScratchFolderName"/> under the player's folder, so nothing the run does reaches the
    /// save. Returns the scratch folder (null when a folder was named) and what went wrong copying.
    /// </summary>
    public static string? UseScratchCopy(out string? problem)
    {
        problem = null;
        if (IsDirectoryNamed)
            return null;
        string player = DataDirectory;
        string scratch = Path.Combine(player, ScratchFolderName);
        problem = Storage.KeyValueStore.CopyStore(player, scratch);
        SetCommandLineDirectory(scratch);
        return scratch;
    }

    /// <summary>
    /// Reads "--data-dir DIR" or "--data-dir=DIR" from the program's arguments.
    /// Returns false when the option is given without a folder.
    /// </summary>
    public static bool ApplyCommandLine(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == CommandLineOption)
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    return false;
                SetCommandLineDirectory(args[i + 1]);
                i++;
            }
            else if (a.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                string value = a[(CommandLineOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                    return false;
                SetCommandLineDirectory(value);
            }
        }
        return true;
    }

    public enum Platform { Linux, Windows, MacOS }

    public static Platform CurrentPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return Platform.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return Platform.MacOS;
        return Platform.Linux;
    }

    /// <summary>The folder for the given command-line value, environment and platform.</summary>
    public static string Resolve(string? commandLineDirectory, Func<string, string?> environment, Platform platform)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDirectory))
            return Path.GetFullPath(commandLineDirectory);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        return Path.Combine(PlatformDataHome(environment, platform), FolderName);
    }

    static string PlatformDataHome(Func<string, string?> environment, Platform platform)
    {
        string home = environment("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (platform)
        {
            case Platform.Windows:
                return environment("APPDATA") is { Length: > 0 } appData
                    ? appData
                    : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support");
            default:
                // A relative XDG_DATA_HOME is invalid and is ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                    return xdg;
                return Path.Combine(home, ".local", "share");
        }
    }
}
