using System.Reflection;
using Zov.Engine;
using Zov.Engine.Raylib;
using Zov.Engine.Rendering;
using Zov.Engine.Storage;

namespace Zov.App;

public static class Program
{
    const string Usage = "usage: Zov [--frames N] [--screenshot FILE] [--scene NAME] [--fonts FILE:FILE...] [--data-dir DIR] [--dev] [--stats] [--draw-list FILE]";
    /// <summary>A captured frame with fewer colours than this is taken as blank.</summary>
    const int MinimumColours = 8;

    public static int Main(string[] args)
    {
        var options = new HostOptions();
        string? scene = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--frames":
                    if (!int.TryParse(Next(), out options.frames) || options.frames <= 0) return Fail("--frames needs a positive number");
                    break;
                case "--screenshot":
                    options.screenshot = Next() ?? "";
                    if (options.screenshot.Length == 0) return Fail("--screenshot needs a file name");
                    break;
                case "--scene":
                    scene = Next();
                    if (string.IsNullOrEmpty(scene)) return Fail("--scene needs a scene name");
                    break;
                case "--stats":
                    options.stats = true;
                    break;
                case "--draw-list":
                    options.drawList = Next() ?? "";
                    if (options.drawList.Length == 0) return Fail("--draw-list needs a file name");
                    break;
                case "--fonts":
                    options.fonts = Next();
                    break;
                case "--data-dir":
                    string? dataDir = Next();
                    if (string.IsNullOrWhiteSpace(dataDir)) return Fail("--data-dir needs a folder");
                    StoragePaths.SetCommandLineDirectory(dataDir);
                    break;
                case "--dev":
                    if (!DeveloperTools.InThisBuild)
                    {
                        Console.Error.WriteLine("This build has no developer tools: --dev needs a build made with them (the default; a player's build leaves them out).");
                        return 64;
                    }
                    DeveloperTools.Enabled = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    return Fail($"unknown option {args[i]}");
            }
        }

        // Output files go only into folders that exist: a mistyped path is refused, not created.
        foreach (var (option, path) in new[] { ("--screenshot", options.screenshot), ("--draw-list", options.drawList) })
        {
            if (path == null) continue;
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null && !Directory.Exists(folder))
            {
                Console.Error.WriteLine($"{option}: the folder {folder} does not exist");
                return 64;
            }
        }

        // A developer scene never touches the player's save: it plays on a copy unless a folder is named.
        if (scene != null && StoragePaths.UseScratchCopy(out string? copyProblem) is { } scratch && copyProblem != null)
            Console.Error.WriteLine($"The save could not be copied for this scene ({copyProblem}); {scratch} starts without one.");

        // The terminal shows warnings and errors; the whole log goes to the log file.
        Debug.Sink = TerminalSink;
        // One copy of the game per data folder, for the whole run.
        string dataFolder = StoragePaths.DataDirectory;
        if (DataFolderLock.TryAcquire(dataFolder, out var folderLock, out _) == DataFolderLock.Outcome.Busy)
            return AlreadyRunning(options, dataFolder);
        using var heldLock = folderLock;
        // The save's database engine and the table parser get their first use on a worker while the window opens.
        _ = Zov.Game.StartupWarmUp.Begin();
        int bootCode = 0;
        options.boot = () => bootCode = Boot(scene);
        int code = RaylibHost.Run(options);
        if (code != 0) return code;
        if (bootCode != 0) return bootCode;
        if (options.screenshot != null) return CheckScreenshot(options.screenshot);
        return 0;
    }

    /// <summary>Exit code of a launch on a data folder that another copy holds.</summary>
    public const int AlreadyRunningCode = 75;

    /// <summary>Says so on the terminal and, where a window can open, in a dialog; the save is never opened.</summary>
    static int AlreadyRunning(HostOptions options, string folder)
    {
        Console.Error.WriteLine(Zov.Game.AlreadyRunningScene.Message(folder));
        if (!CanOpenWindow())
            return AlreadyRunningCode;
        PlayerPrefs.UseMemoryOnly();
        Zov.Game.AlreadyRunningScene.SetFolder(folder);
        options.boot = () => Boot(Zov.Game.AlreadyRunningScene.kSceneName);
        RaylibHost.Run(options);
        return AlreadyRunningCode;
    }

    static bool CanOpenWindow() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    static void TerminalSink(LogType type, string message, EngineObject? context)
    {
        Zov.Game.Core.ZovLog.WriteEngineLine(type == LogType.Log ? "" : type.ToString(), message);
        if (type != LogType.Log) Debug.ConsoleSink(type, message, context);
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 64;
    }

    /// <summary>Registers every entry and the start-up list, then opens the named scene or lets the entries boot.</summary>
    static int Boot(string? scene)
    {
        var entries = FindEntries();
        foreach (var e in entries.OrderBy(e => e.order)) e.Register();
        StartUpList.Register();
        if (scene != null)
        {
            // "demo" finds "Demo" when only one name matches.
            var named = SceneManager.RegisteredSceneNames.Where(n => string.Equals(n, scene, StringComparison.OrdinalIgnoreCase)).ToList();
            if (!SceneManager.IsRegistered(scene) && named.Count == 1) scene = named[0];
            if (!SceneManager.IsRegistered(scene) && !DeveloperTools.Enabled
                && DeveloperTools.SceneNames.FirstOrDefault(n => string.Equals(n, scene, StringComparison.OrdinalIgnoreCase)) is { } devScene)
            {
                Console.Error.WriteLine($"The scene \"{devScene}\" is a developer scene: it needs --dev.");
                Application.Quit();
                return 65;
            }
            if (!SceneManager.IsRegistered(scene))
            {
                string more = !DeveloperTools.InThisBuild ? " (this build has no developer tools and their scenes)"
                    : DeveloperTools.Enabled ? "" : $" (with --dev also {string.Join(", ", DeveloperTools.SceneNames)})";
                Console.Error.WriteLine($"No scene named \"{scene}\". Scenes: {string.Join(", ", SceneManager.RegisteredSceneNames)}{more}");
                Application.Quit();
                return 65;
            }
            foreach (var e in entries.OrderByDescending(e => e.order))
                if (e.OpenScene(scene)) return 0;
            SceneManager.LoadScene(scene);
            return 0;
        }
        foreach (var e in entries.OrderByDescending(e => e.order))
            if (e.Boot()) return 0;
        SceneManager.LoadScene(DemoScene.Name);
        return 0;
    }

    static List<IGameEntry> FindEntries()
    {
        var list = new List<IGameEntry>();
        // The start-up list's families load the game's assemblies (and the developer tools' when the build has them);
        // the engine's and the program's own are named too, as a native build lists only what it has used so far.
        var known = new[] { typeof(IGameEntry).Assembly, typeof(Program).Assembly }.Concat(StartUpList.Families.Select(f => f.GetType().Assembly));
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().Union(known))
        {
            if (asm.GetName().Name?.StartsWith("Zov", StringComparison.Ordinal) != true) continue;
            // Each assembly names its entries; looking through all its types costs start-up time.
            foreach (var named in asm.GetCustomAttributes<GameEntryAttribute>())
            {
                var t = named.EntryType;
                if (t.IsAbstract || !t.IsPublic || !typeof(IGameEntry).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null)
                {
                    Console.Error.WriteLine($"{asm.GetName().Name} names {t.FullName} as an entry, which is not a public entry class with a parameterless constructor");
                    continue;
                }
                list.Add((IGameEntry)Activator.CreateInstance(t)!);
            }
        }
        return list;
    }

    /// <summary>Fails when the screenshot is missing or nearly a single colour.</summary>
    static int CheckScreenshot(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"screenshot {path} was not written");
            return 3;
        }
        Color32[] px;
        try { px = PngCodec.Decode(BoundedFile.ReadAllBytes(path, BoundedFile.PictureBytes), out _, out _); }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Console.Error.WriteLine($"screenshot {path} is not a readable PNG: {e.Message}");
            return 3;
        }
        int colours = CountColours(px, 1000);
        Console.WriteLine($"screenshot {path}: {colours}{(colours >= 1000 ? "+" : "")} colours");
        if (colours < MinimumColours)
        {
            Console.Error.WriteLine($"screenshot {path} is blank ({colours} colours)");
            return 4;
        }
        return 0;
    }

    public static int CountColours(ReadOnlySpan<Color32> pixels, int stopAt)
    {
        var seen = new HashSet<int>();
        foreach (var p in pixels)
        {
            seen.Add(p.r << 16 | p.g << 8 | p.b);
            if (seen.Count >= stopAt) break;
        }
        return seen.Count;
    }
}
