using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zov.Engine;

namespace Mavo;

/// <summary>
/// Where the local stand-ins of the analytics back-ends deliver: one JSON line per event or user
/// property in "analytics.jsonl" in the data folder (time, back-end, kind, priority, name,
/// parameters). Crash reports go to "crash.log" beside it.
/// </summary>
public static class AnalyticsSink
{
    public const string kFileName = "analytics.jsonl";
    public const string kCrashFileName = "crash.log";

    private static readonly object sLock = new();
    private static readonly UTF8Encoding sUtf8 = new(false);
    private static bool sWriteFailedReported;

    /// <summary>The folder of both files; the data folder unless a test sets another.</summary>
    public static string? Folder { get; set; }

    public static string? FilePath => Path(kFileName);

    public static string? CrashFilePath => Path(kCrashFileName);

    internal static void ResetForEngineStart()
    {
        Folder = null;
        sWriteFailedReported = false;
    }

    /// <summary>One event as a back-end received it; held marks an event still waiting when the game ended.</summary>
    public static void WriteEvent(string backend, string name, IReadOnlyDictionary<string, object>? data, int priority,
        bool held = false, string? token = null, double? valueToSum = null)
    {
        var line = Line(writer =>
        {
            writer.WriteString("backend", backend);
            writer.WriteString("kind", "event");
            writer.WriteNumber("priority", priority);
            writer.WriteString("name", name);
            if (token != null)
                writer.WriteString("token", token);
            if (valueToSum is double sum && double.IsFinite(sum))
                writer.WriteNumber("value_to_sum", sum);
            if (held)
                writer.WriteBoolean("held", true);
            writer.WritePropertyName("params");
            MavoSDKUtils.WriteMap(writer, data, false);
        });
        Append(FilePath, line);
    }

    /// <summary>One user property as a back-end received it.</summary>
    public static void WriteProperty(string backend, string key, string value, bool held = false)
    {
        var line = Line(writer =>
        {
            writer.WriteString("backend", backend);
            writer.WriteString("kind", "user_property");
            writer.WriteString("name", key);
            writer.WriteString("value", value);
            if (held)
                writer.WriteBoolean("held", true);
        });
        Append(FilePath, line);
    }

    /// <summary>Any other record a back-end received (consent signals, partner sharing).</summary>
    public static void WriteRecord(string backend, string kind, string name, IReadOnlyDictionary<string, object>? data)
    {
        var line = Line(writer =>
        {
            writer.WriteString("backend", backend);
            writer.WriteString("kind", kind);
            writer.WriteString("name", name);
            writer.WritePropertyName("params");
            MavoSDKUtils.WriteMap(writer, data, false);
        });
        Append(FilePath, line);
    }

    /// <summary>One crash-report line: a log line or a non-fatal exception.</summary>
    public static void WriteCrash(string kind, string text)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        Append(CrashFilePath, stamp + " [" + kind + "] " + text.Replace("\r", string.Empty, StringComparison.Ordinal).TrimEnd('\n'));
    }

    private static string? Path(string fileName)
    {
        var folder = Folder;
        if (string.IsNullOrEmpty(folder))
            folder = Application.persistentDataPath;
        return string.IsNullOrEmpty(folder) ? null : System.IO.Path.Combine(folder, fileName);
    }

    private static string Line(Action<Utf8JsonWriter> body) => MavoSDKUtils.Json(writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        body(writer);
        writer.WriteEndObject();
    });

    // A file cut off mid-line (a kill, a full disk) gets its line ended first, so the new one stands alone.
    private static void AppendLine(string path, string line)
    {
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        bool endLine = false;
        if (file.Length > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            endLine = file.ReadByte() != '\n';
        }
        file.Seek(0, SeekOrigin.End);
        var bytes = sUtf8.GetBytes((endLine ? "\n" : "") + line + "\n");
        file.Write(bytes);
    }

    private static void Append(string? path, string line)
    {
        if (path == null)
            return;
        lock (sLock)
        {
            try
            {
                AppendLine(path, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (sWriteFailedReported)
                    return;
                sWriteFailedReported = true;
                MavoSDK.LogW("--- analytics sink cannot be written (" + e.Message + "); further lines are dropped silently");
            }
        }
    }
}
