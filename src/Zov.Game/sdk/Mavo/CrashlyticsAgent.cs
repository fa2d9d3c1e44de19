/*
 * Turns engine log messages and direct calls into crash-report lines written through
 * AnalyticsSink. Init subscribes OnLogMessage to the engine log and opens collection; until then
 * Log and LogException drop what they are given. ResetForEngineStart undoes both, so Init has to
 * run again after it.
 */
using System.Globalization;
using Zov.Engine;

namespace Mavo;

/// <summary>
/// Crash reporting on the engine log: exceptions become non-fatal reports, errors and asserts
/// crash-report log lines. The local stand-in writes them to "crash.log" in the data folder.
/// </summary>
public static class CrashlyticsAgent
{
    private static bool sInitialized;
    private static bool sCollectionEnabled;
    private static readonly Dictionary<string, string> sCustomKeys = new();

    public static bool IsInitialized => sInitialized;

    public static bool HasUserId { get; private set; }

    public static IReadOnlyDictionary<string, string> CustomKeys => sCustomKeys;

    /// <summary>
    /// Unsubscribes as well as clearing the fields: the event would otherwise keep calling
    /// OnLogMessage.
    /// </summary>
    internal static void ResetForEngineStart()
    {
        Debug.logMessageReceived -= OnLogMessage;
        sInitialized = false;
        sCollectionEnabled = false;
        HasUserId = false;
        sCustomKeys.Clear();
    }

    public static void Init()
    {
        if (sInitialized)
            return;
        sInitialized = true;
        // Removing a handler that is not subscribed does nothing, so this pair leaves exactly one
        // subscription and each message is written once.
        Debug.logMessageReceived -= OnLogMessage;
        Debug.logMessageReceived += OnLogMessage;
        sCollectionEnabled = true;
    }

    /// <summary>The crash-report text of one engine log message.</summary>
    public static string Format(DateTime localTime, LogType type, string message, string stackTrace) =>
        string.Format(CultureInfo.InvariantCulture, "{0:yy-MM-dd HH:mm:ss} [{1}] {2}\n{3}", localTime, Letter(type), message, stackTrace);

    private static string Letter(LogType type) => type switch
    {
        LogType.Error => "e",
        LogType.Warning => "w",
        LogType.Exception => "ex",
        _ => "i",
    };

    private static void OnLogMessage(string message, string stackTrace, LogType type)
    {
        if (!sCollectionEnabled)
            return;
        // Exceptions become reports of their own, errors and asserts only lines. Warnings and
        // plain messages match no case and are not written.
        switch (type)
        {
            case LogType.Exception:
                AnalyticsSink.WriteCrash("non-fatal", Format(DateTime.Now, type, message, stackTrace));
                break;
            case LogType.Error or LogType.Assert:
                AnalyticsSink.WriteCrash("log", Format(DateTime.Now, type, message, stackTrace));
                break;
        }
    }

    public static void Log(string msg)
    {
        if (sCollectionEnabled)
            AnalyticsSink.WriteCrash("log", msg);
    }

    public static void LogException(string msg)
    {
        if (sCollectionEnabled)
            AnalyticsSink.WriteCrash("non-fatal", msg);
    }

    public static void LogException(Exception exception)
    {
        if (sCollectionEnabled)
            AnalyticsSink.WriteCrash("non-fatal", exception.ToString());
    }

    public static void SetCustomKey(string key, string value)
    {
        // Kept even before Init, when no line is written yet; keys set that early appear in
        // CustomKeys only. The written line takes its value from ForLog, the dictionary the value
        // as given.
        sCustomKeys[key] = value;
        if (sCollectionEnabled)
            AnalyticsSink.WriteCrash("key", key + "=" + MavoSDKUtils.ForLog(key, value));
    }

    /// <summary>The user id goes with the reports; the local file never holds it.</summary>
    public static void SetUserId(string uid) => HasUserId = !string.IsNullOrEmpty(uid);
}
