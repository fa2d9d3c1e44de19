/*
 * Implements the console's built-in words: quitting, screen and time settings, screenshots, live
 * statistics, help and clearing. The console creates the commands while it is being enabled, and
 * Execute later receives the words typed after the command's own, so args[0] is the sub-command
 * where there is one. Answers go out through the static Console.Log, whose last argument decides
 * whether the first line may also appear as a toast while the console is closed. Between runs, the
 * screenshot command remembers the names it handed out and the statistics view keeps its smoothed
 * frame time. Typed numbers are parsed with the invariant culture, whatever the system locale.
 */
using System.Globalization;
using Zov.Engine;

namespace ConsoleUtility;

// The console's own commands, in their registration order.

[AutoRegisterConsoleCommand]
public class ExitCommand : IConsoleCommand
{
    public string name => "exit";
    public string summary => "Exits the game";
    public string help => "usage: exit " + summary;
    /// <summary>
    /// The first text is the word to type and the second is what it expands to, so "quit" runs
    /// "exit".
    /// </summary>
    public IEnumerable<Console.Alias>? aliases => [Console.Alias.Get("quit", "exit")];

    public void Execute(string[] args) => Application.Quit();
}

/// <summary>Kept for its texts and answers; this engine has no physics simulation to steer.</summary>
[AutoRegisterConsoleCommand]
public class PhysicsCommand : IConsoleCommand
{
    private const string kTag = "physics";
    /// <summary>
    /// Appended to the simulation and gravity answers, so that a reply which reads like a change
    /// still says that none was made.
    /// </summary>
    public const string kNoPhysics = "(this engine has no physics simulation: nothing is changed)";

    public string name => "physics";
    public string summary => "Performs physics debuging";
    public string help => "usage: physics <i>command</i>\n    * physics simulation (auto,off,intValue) : sets simulation\n    * physics gravity (x)(y)(z): sets gravity vector";
    /// <summary>
    /// The expansion supplies the sub-command: "gravity 0 1 0" becomes "physics gravity 0 1 0" and
    /// arrives here as four arguments, the first being "gravity".
    /// </summary>
    public IEnumerable<Console.Alias>? aliases => [Console.Alias.Get("gravity", "physics gravity")];

    public void Execute(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Log(kTag, help, LogType.Log, true);
            return;
        }

        // Sub-commands match in any letter case; the invariant lowering keeps that independent of
        // the system locale.
        switch (args[0].ToLowerInvariant())
        {
            case "simulation":
                // Counts include the sub-command itself: a length of 1 asks for the state, and a
                // longer call reads args[1] as "auto", "off" or an integer step count, in that
                // order. The value is checked and echoed, not stored.
                if (args.Length == 1)
                    Console.Log(kTag, "Simulation : manual, 0 step(s) " + kNoPhysics, LogType.Log, true);
                else if (args[1].ToLowerInvariant() is "auto" or "off")
                    Console.Log(kTag, "Set simulation physics to " + (args[1].ToLowerInvariant() == "auto" ? "Auto" : "OFF") + " " + kNoPhysics, LogType.Log, true);
                else if (int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var steps))
                    Console.Log(kTag, string.Format(CultureInfo.InvariantCulture, "Set physics steps to {0} ", steps) + kNoPhysics, LogType.Log, true);
                else
                {
                    Console.Log(kTag, "Invalid simulation value : " + args[1], LogType.Error, true);
                    Console.Log(kTag, help, LogType.Log, true);
                }

                break;
            case "gravity":
                // Setting needs exactly three components after the word, each readable as a float.
                // The parsed numbers are discarded, which is why the answer shows the zero vector
                // whatever was typed.
                if (args.Length == 1)
                    Console.Log(kTag, "Gravity Vector : (0.00, 0.00, 0.00) " + kNoPhysics, LogType.Log, true);
                else if (args.Length == 4 && args.Skip(1).All(a => float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                    Console.Log(kTag, "Set Gravity Vector : (0.00, 0.00, 0.00) " + kNoPhysics, LogType.Log, true);
                break;
            default:
                Console.Log(kTag, "Invalid command : " + args[0], LogType.Error, true);
                break;
        }
    }
}

[AutoRegisterConsoleCommand]
public class ScreenCommand : IConsoleCommand
{
    private const string kTag = "screen";

    public string name => "screen";
    public string summary => "Sets or gets various informations regarding screen";
    public string help => "usage: screen <i>command</i> [params]\nread values\n* resolution\n* fullscreen\nstore values\n* resolution <i>width</i> <i>height</i> [refreshrate]\n* fullscreen [true/false]\n";
    /// <summary>
    /// "resolution 1280 720" turns into "screen resolution 1280 720", so Execute sees three
    /// arguments, the same as when the full form is typed.
    /// </summary>
    public IEnumerable<Console.Alias>? aliases => [Console.Alias.Get("resolution", "screen resolution"), Console.Alias.Get("fullscreen", "screen fullscreen")];

    public void Execute(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Log(help, false);
            return;
        }

        switch (args[0].ToLowerInvariant())
        {
            case "resolution":
                // Without values this reports the window's size; with two or three integers after
                // the word it sets width, height and optionally the refresh rate.
                if (args.Length == 1)
                {
                    Console.Log(kTag, string.Format(CultureInfo.InvariantCulture, "Current resolution is {0}x{1} at {2}Hz", Screen.windowWidth, Screen.windowHeight,
                        Screen.currentRefreshRate), LogType.Log, true);
                }
                else if (args.Length is 3 or 4 && Int(args[1], out var w) && Int(args[2], out var h))
                {
                    // The current rate is the default for the three-argument form. With a fourth
                    // argument, Int overwrites hz with the parsed number.
                    var hz = Screen.currentRefreshRate;
                    // An unreadable rate leaves before SetResolution, so a half-valid line changes
                    // nothing.
                    if (args.Length == 4 && !Int(args[3], out hz))
                        return;
                    // The current full-screen state is passed back in, so changing the size does
                    // not also switch the mode.
                    Screen.SetResolution(w, h, Screen.fullScreen, hz);
                    Console.Log(kTag, string.Format(CultureInfo.InvariantCulture, "Setting resolution to {0}x{1} at {2}Hz", w, h, hz), LogType.Log, true);
                }

                break;
            case "fullscreen":
                // bool.TryParse accepts "true" and "false" in any letter case, but not "1", "0",
                // "on" or "off".
                if (args.Length == 1)
                    Console.Log(Screen.fullScreen ? "Running FullScreen" : "Running Windowed", false);
                else if (args.Length == 2 && bool.TryParse(args[1], out var full))
                {
                    Screen.fullScreen = full;
                    Console.Log(kTag, "Setting screen to " + (full ? "fullscreen" : "windowed"), LogType.Log, true);
                }

                break;
            default:
                Console.Log(kTag, "Unknown Command : " + args[0], LogType.Error, true);
                break;
        }
    }

    /// <summary>
    /// Accepts a leading sign and surrounding white space. Text that is no integer, or one outside
    /// the int range, gives false and a value of 0.
    /// </summary>
    private static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

[AutoRegisterConsoleCommand]
public class ScreenshotCommand : IConsoleCommand
{
    public const string kProductName = "ZovKitchen";

    public string name => "screenshot";
    public string summary => "Takes a screenshot";
    public string help => "usage: screenshot [supersize 1~5] (saved at the window's size)";
    public IEnumerable<Console.Alias>? aliases => null;

    /// <summary>The size factor: one argument read as an integer (0 when it does not parse) and kept in 1..5.</summary>
    public static int SizeFactor(string[] args)
    {
        // With no argument, or more than one, the factor is 1 and nothing is parsed.
        if (args.Length != 1)
            return 1;
        // The result of TryParse is ignored on purpose of the clamp below: "abc" leaves size at 0,
        // which becomes 1, while "3" stays 3 and "9" becomes 5.
        int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size);
        return Math.Clamp(size, 1, 5);
    }

    /// <summary>
    /// A file name in the data folder that no earlier screenshot has: the stamp is zero-padded, and
    /// a name already taken gets "-2", "-3", ... so no file is overwritten.
    /// </summary>
    public static string FileName(string folder, string scene, DateTime now)
    {
        // The stamp goes down to the second, so two captures of one scene within the same second
        // share a stem and need the suffix loop below.
        var stem = string.Format(CultureInfo.InvariantCulture, "Plimo-{0}-{1}-{2:yyyyMMdd-HHmmss}", kProductName, scene, now);
        var path = Path.Combine(folder, stem + ".png");
        // Both places are checked because a name handed out a moment ago may not exist on disk
        // yet. The suffix starts at 2, since the plain name counts as the first.
        for (var n = 2; File.Exists(path) || sTaken.Contains(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        // The name is reserved before it is returned, so the next call skips it even if the file
        // has not been written. Entries are not removed, so a name stays reserved for the life of
        // the process.
        sTaken.Add(path);
        return path;
    }

    // Names handed out whose file is still being written (the capture lands at the end of a frame).
    private static readonly HashSet<string> sTaken = new(StringComparer.Ordinal);

    /// <summary>
    /// What the capture saves: the frame at the window's size (the engine renders no larger frame,
    /// so a factor above 1 is named as not applied).
    /// </summary>
    public static string Announcement(int size, int width, int height, string file) => size == 1
        ? string.Format(CultureInfo.InvariantCulture, "Taking Screenshot at the window's {0}x{1} : {2}", width, height, file)
        : string.Format(CultureInfo.InvariantCulture, "Taking Screenshot at the window's {0}x{1} (factor {2} not applied: no larger frame is rendered) : {3}",
            width, height, size, file);

    public void Execute(string[] args)
    {
        var size = SizeFactor(args);
        // Without a data path from the engine, the file goes to the process's current directory.
        var folder = string.IsNullOrEmpty(Application.persistentDataPath) ? Directory.GetCurrentDirectory() : Application.persistentDataPath;
        var file = FileName(folder, SceneManager.GetActiveScene().name, DateTime.Now);
        // The announcement is logged before the capture is requested, and it uses the same path
        // that is then passed on.
        Console.Log("screenshot", Announcement(size, Screen.width, Screen.height, file), LogType.Log, true);
        Console.CaptureScreenshot(file, size);
    }
}

[AutoRegisterConsoleCommand]
public class StatCommand : IConsoleCommand
{
    public string name => "stat";
    public string summary => "Display Statistics about current game session";
    public string help => "stat";
    public IEnumerable<Console.Alias>? aliases => null;

    /// <summary>
    /// The console creates the view on the first call and shows the existing one on later calls, so
    /// repeating "stat" does not add a second view.
    /// </summary>
    public void Execute(string[] args) => Console.RegisterView<StatView>();

    /// <summary>The live statistics: scene, time in it, frame rate, frame time, time scale and the main camera.</summary>
    public class StatView : View
    {
        /// <summary>
        /// Smoothed frame time in seconds; 0 means that no frame has been sampled yet.
        /// </summary>
        private float m_Smoothed;

        /// <summary>
        /// Asks for 15 refreshes a second, which the base class turns into an interval of about
        /// 0.067 seconds.
        /// </summary>
        public StatView() : base(15f)
        {
        }

        public override bool Update()
        {
            // The first sample is taken as it is; after that the value moves a tenth of the way to
            // the newest frame time. From 20 ms, a 30 ms frame gives 20 + (30 - 20) * 0.1 = 21 ms.
            // Starting from 0 instead would show a slow climb.
            m_Smoothed = m_Smoothed <= 0f ? Time.unscaledDeltaTime : m_Smoothed + (Time.unscaledDeltaTime - m_Smoothed) * 0.1f;
            // Sampling happens on each call, while the base class decides whether the text is due
            // for a refresh.
            return base.Update();
        }

        public override string GetDebugViewString()
        {
            // There may be no main camera, for example between scenes, so the camera lines below
            // fall back to empty texts.
            var camera = Camera.main;
            // The rate comes from the latest frame alone, unlike the smoothed frame time, so the
            // two figures need not match. The check avoids dividing by a zero frame time.
            var fps = Time.unscaledDeltaTime > 0f ? 1f / Time.unscaledDeltaTime : 0f;
            return string.Format(CultureInfo.InvariantCulture,
                "\n    Current Scene: {0}\n\n    Time Since Level Load : {1} seconds\n    FPS : {2}\n    Delta Time : {3}ms \n    Time Scale : {4}x\n\n    Camera : {5}\n    Position : {6}\n\n",
                SceneManager.GetActiveScene().name, Time.timeSinceLevelLoad, fps, m_Smoothed * 1000f, Time.timeScale,
                camera != null ? camera.gameObject.name : "", camera != null ? camera.transform.position.ToString() : "");
        }
    }
}

[AutoRegisterConsoleCommand]
public class TimeCommand : IConsoleCommand
{
    private const string kTag = "time";

    public string name => "time";
    public string summary => "Sets or gets values for global time";
    public string help => "Command : Time <property> [value]\nsets or gets values for global time.\nread properties:\n* delta : frame current time\n* total : total elapsed time\n* scale : current timescale\nwrite properties:\n* scale : set Current Time Scale\n* pause : pauses the game\n* unpause : unpause the game and set Timescale to 1x";
    public IEnumerable<Console.Alias>? aliases =>
        [Console.Alias.Get("pause", "time pause"), Console.Alias.Get("unpause", "time unpause"), Console.Alias.Get("scale", "time scale")];

    public void Execute(string[] args)
    {
        // A bare "time" prints the usage text without raising a toast.
        if (args.Length == 0)
        {
            Console.Log(help, false);
            return;
        }

        switch (args[0].ToLowerInvariant())
        {
            // The length guards keep reading and writing apart. A word or argument count that
            // matches no case falls out of the switch without an answer.
            case "delta" when args.Length == 1:
                Log("Curent DeltaTime: " + Time.deltaTime.ToString(CultureInfo.InvariantCulture));
                break;
            case "total" when args.Length == 1:
                Log("Curent TotalTime: " + Time.time.ToString(CultureInfo.InvariantCulture));
                break;
            case "scale" when args.Length == 1:
                Log("Curent Time Scale: " + Time.timeScale.ToString(CultureInfo.InvariantCulture));
                break;
            case "scale" when args.Length == 2:
                // Zero is allowed and stops scaled time. NaN fails the comparison with 0, and an
                // infinite value is caught by IsFinite, so neither reaches the engine.
                if (float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale >= 0f && float.IsFinite(scale))
                {
                    Time.timeScale = scale;
                    Log("Set Time Scale to : " + scale.ToString(CultureInfo.InvariantCulture));
                }
                else
                {
                    Log("Could not set timeScale to " + args[1]);
                }

                break;
            case "pause":
                Time.timeScale = 0f;
                Log("Paused the Game");
                break;
            case "unpause":
                // The scale returns to 1, not to its value before the pause: after "scale 2",
                // "pause" and "unpause", time runs at 1x.
                Time.timeScale = 1f;
                Log("Un-paused the Game");
                break;
        }
    }

    private static void Log(string text) => Console.Log(kTag, text, LogType.Log, true);
}

[AutoRegisterConsoleCommand]
public class HelpCommand : IConsoleCommand
{
    private const string kTag = "help";

    public string name => "help";
    public string summary => "Gets a summary of all commands or shows help for a specific command.";
    public string help => "Usage: <color=yellow>HELP</color> <i>command</i>\r\nShows help for specific command or list any available command.\r\nAdditional arguments are ignored";
    public IEnumerable<Console.Alias>? aliases => null;

    public void Execute(string[] args)
    {
        // An array copy in registration order, so the listing follows the order in which commands
        // were added.
        var commands = Console.listAllCommands();
        if (args.Length == 0)
        {
            Console.Log(kTag, "Available Commands:", LogType.Log, true);
            foreach (var command in commands)
                Console.Log(command.name + " : " + command.summary, false);
            return;
        }

        // Looks for the exact name as the command declares it. Aliases are not searched, so "help
        // quit" finds nothing while "help exit" does.
        var found = commands.FirstOrDefault(c => c.name == args[0]);
        if (found == null)
        {
            Console.Log(kTag, "Could not find help for command " + args[0], LogType.Log, true);
            return;
        }

        Console.Log(kTag, "Help for command : " + found.name, LogType.Log, true);
        Console.Log("Summary : " + found.summary, false);
        // Some usage texts end their lines with "\r\n" and others with "\n". Dropping "\r" first
        // lets one split serve both, and logging line by line gives each its own indent.
        foreach (var line in found.help.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
            Console.Log("    " + line, false);
    }
}

[AutoRegisterConsoleCommand]
public class Clear : IConsoleCommand
{
    public string name => "clear";
    public string summary => "Clears the console output and/or views";
    public string help => "<color=yellow>Clear</color>\r\n    Usage: clear [console|views]\r\n        clear           -> Clears the Console and Views\r\n        clear console   -> Clears the Console\r\n        clear views     -> Clears all Views";
    public IEnumerable<Console.Alias>? aliases => [Console.Alias.Get("cls", "clear")];

    public void Execute(string[] args)
    {
        // No argument and an empty one, as left by a trailing space, both mean clearing
        // everything. A word other than "console" or "views" does nothing.
        switch (args.Length == 0 ? "" : args[0].ToLowerInvariant())
        {
            case "":
                // Both calls log a notice after clearing, so the log ends up holding those notices
                // instead of being empty.
                Console.Clear();
                Console.ClearViews();
                break;
            case "console":
                Console.Clear();
                break;
            case "views":
                Console.ClearViews();
                break;
        }
    }
}
