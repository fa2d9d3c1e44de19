/*
 * Gives the game one static entry to the verbose log, with the level and tag texts to pass to it.
 * It holds no state of its own: the switches read and write those of ZoDbg, and nearly all calls
 * are handed straight on. The tap methods and MethodNameString do some work here first, turning a
 * screen point into text and reading the call stack.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Zov.Game.Core;

/// <summary>The verbose log facade every part of the game writes through.</summary>
public static class ZovLog
{
    /// <summary>Lines for developers (whole payloads): written only while <see cref="EnableDebugLog"/> is on.</summary>
    public const string kLogLevelDebug = "[Debug]";
    /// <summary>
    /// Levels and tags are joined into the line with nothing between them, so the brackets belong
    /// to the constants. VerboseLog tests only for the debug level; the other levels are just text
    /// in the line.
    /// </summary>
    public const string kLogLevelInfo = "[Info]";
    public const string kLogLevelWarn = "[Warn]";
    public const string kLogLevelError = "[Error]";
    public const string kLogLevelFatal = "[Fatal]";
    public const string kLogTagCmd = "[Cmd]";
    public const string kLogTagSystem = "[System]";
    public const string kLogTagGameplay = "[Gameplay]";
    public const string kLogTagUi = "[UI]";
    public const string kLogTagTool = "[Tool]";
    public const string kLogTagSdk = "[Sdk]";
    public const string kLogTagDay7CheckIn = "[Day7CheckIn]";
    public const string kLogTagPipeline = "[Pipeline]";
    /// <summary>
    /// Two tags in one, so a filter entry for "[Gameplay]" mutes these lines too, while an entry
    /// for the whole text leaves plain "[Gameplay]" lines alone.
    /// </summary>
    public const string kLogTagGameplayCustomer = "[Gameplay][Customer]";
    public const string kLogTagGuide = "[Guide]";
    /// <summary>
    /// Not caught by a filter entry for "[Guide]", because the opening bracket is part of the text
    /// searched for.
    /// </summary>
    public const string kLogTagFoodGuide = "[FoodGuide]";
    public const string kLogTagDailyQuest = "[DailyQuest]";
    public const string kLogTutorial = "[Tutorial]";
    public const string kLogTutorialPlayer = "[TutorialPlayer]";

    /// <summary>
    /// Switching this off stops VerboseLog for both the engine log and the file, but
    /// WriteEngineLine does not look at it.
    /// </summary>
    public static bool EnableVerboseLog
    {
        get => ZoDbg.EnableVerboseLog;
        set => ZoDbg.EnableVerboseLog = value;
    }

    /// <summary>Writes the debug-level lines too; off unless a developer run turns it on.</summary>
    public static bool EnableDebugLog
    {
        get => ZoDbg.EnableDebugLog;
        set => ZoDbg.EnableDebugLog = value;
    }

    /// <summary>The reading method's name, from the stack trace data (a native build keeps it too).</summary>
    public static string MethodNameString
    {
        // Reads the stack here instead of asking ZoDbg.MethodNameString, for which frame 1 would
        // be this getter and not its caller. Inlining would shift the frame in the same way.
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => ZoDbg.GetMethodNameStringFormat(DiagnosticMethodInfo.Create(new StackFrame(1))?.Name ?? string.Empty);
    }

    public static void VerboseLog(string? level, string? tag, string? content, object? context = null) =>
        ZoDbg.VerboseLog(level, tag, content, context);

    /// <summary>
    /// Where the game asks for a tap ("Tap aim") and where one reached something ("Tap on"): a screen point
    /// (y up) written in design pixels from the top left, so a driver of the window can read both.
    /// </summary>
    public static void TapAim(string what, System.Numerics.Vector2 screen) =>
        VerboseLog(kLogLevelInfo, kLogTagUi, "Tap aim " + what + " at " + ScreenPlace(screen));

    public static void TapOn(string what, System.Numerics.Vector2 screen) =>
        VerboseLog(kLogLevelInfo, kLogTagUi, "Tap on " + what + " at " + ScreenPlace(screen));

    /// <summary>
    /// Flips y and rounds to whole pixels: on a screen 1080 high, the point (100.4, 1000) becomes
    /// "100,80".
    /// </summary>
    private static string ScreenPlace(System.Numerics.Vector2 p) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "{0:0},{1:0}", p.X, Zov.Engine.Screen.height - p.Y);

    public static void VerboseLogFormat(string? level, string? tag, string format, object?[]? args) =>
        ZoDbg.VerboseLogFormat(level, tag, format, args);

    /// <summary>
    /// The path given here is a fallback: ZoDbg keeps a path it already has, and it fills in one
    /// itself once the engine knows its data folder. Calling this again closes the file and opens
    /// it anew.
    /// </summary>
    public static void SetupVerboseLogDiskWrite(string? writeDiskPath, long logFileMaxSize) =>
        ZoDbg.SetupVerboseLogDiskWrite(writeDiskPath, logFileMaxSize);

    /// <summary>
    /// Ends only the file writing; lines still reach the engine log, and setup can open the file
    /// again.
    /// </summary>
    public static void ReleaseVerboseLogDiskWrite() => ZoDbg.ReleaseVerboseLogDiskWrite();

    public static void WriteEngineLine(string kind, string message) => ZoDbg.WriteEngineLine(kind, message);

    public static void VerboseLogGameSetupSplitLine(string level, string tag) => ZoDbg.VerboseLogGameSetupSplitLine(level, tag);

    public static string BlockBegin(string title) => ZoDbg.BlockBegin(title);

    public static string BlockBody(string content) => ZoDbg.BlockBody(content);

    public static string BlockEnd() => ZoDbg.BlockEnd();

    public static string GetMethodNameStringFormat(string methodName) => ZoDbg.GetMethodNameStringFormat(methodName);

    public static string GetVariableString(IList<int> list, string separator) => ZoDbg.GetVariableString(list, separator);

    public static string GetVariableString<T>(IList<T> list, string separator) => ZoDbg.GetVariableString(list, separator);

    /// <summary>
    /// The annotation makes the trimmer keep the members of T that DumpedMembers names; without it
    /// a trimmed build could drop them before reflection reads them.
    /// </summary>
    public static string GetVariableString<[DynamicallyAccessedMembers(ZoDbg.DumpedMembers)] T>(IList<T> list, bool printNonPublic) => ZoDbg.GetVariableString(list, printNonPublic);

    public static string GetVariableString<T>(Func<T> expr) => ZoDbg.GetVariableString(expr);

    public static string GetVariableItemString<T, TR1>(IList<T> list, Func<T, TR1> item1) =>
        ZoDbg.GetVariableItemString(list, item1);

    public static string GetVariableItemString<T, TR1, TR2>(IList<T> list, Func<T, TR1> item1, Func<T, TR2> item2) =>
        ZoDbg.GetVariableItemString(list, item1, item2);

    public static string GetVariableItemString<T, TR1, TR2, TR3>(
        IList<T> list, Func<T, TR1> item1, Func<T, TR2> item2, Func<T, TR3> item3) =>
        ZoDbg.GetVariableItemString(list, item1, item2, item3);
}
