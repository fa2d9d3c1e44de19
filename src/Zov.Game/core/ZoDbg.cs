/*
 * Sends tagged lines to the engine log and, while a log file is open, to that file too. VerboseLog
 * filters a line, stamps it with the frame number, hands it to EngineBridge and then to
 * WriteToDisk; WriteEngineLine is the other way into the file, for lines the engine log receives
 * from elsewhere. SetupVerboseLogDiskWrite opens the file and ReleaseVerboseLogDiskWrite closes
 * it. While no file is open, WriteEngineLine keeps its lines in sEarlyLines, and the first write
 * after opening puts them ahead of its own line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Zov.Game.Core;

/// <summary>The verbose logger: tagged lines to the engine log and the log file.</summary>
public static partial class ZoDbg
{
    public const string kLogFileName = "LDbgLogs.txt";
    public const string kTagFilterAssetName = "VerboseLogTagFilter";

    private static VerboseLogTagFilter? mVerboseLogTagFilter;
    /// <summary>
    /// Stream and writer are a pair: set together when the file opens, cleared together on release.
    /// </summary>
    private static FileStream? sFileStream;
    private static StreamWriter? sStreamWriter;

    /// <summary>
    /// Runs before the first use of the class. The path may still be null afterwards, and setup
    /// then asks for it again. Verbose lines start switched on, debug lines off.
    /// </summary>
    static ZoDbg()
    {
        mVerboseLogTagFilter = SettingsAssets.Load<VerboseLogTagFilter>(kTagFilterAssetName);
        WriteVerboseDiskPath = DefaultLogPath();
        EnableVerboseLog = true;
        InitializeDeveloperViews();
    }

    public static bool EnableVerboseLogDiskWrite { get; private set; }

    public static bool EnableVerboseLog { get; set; }

    public static bool EnableDebugLog { get; set; }

    /// <summary>
    /// A path already held here wins over the one passed to SetupVerboseLogDiskWrite.
    /// </summary>
    public static string? WriteVerboseDiskPath { get; set; }

    /// <summary>Replaces the tag filter (null lets every line through).</summary>
    public static VerboseLogTagFilter? TagFilter
    {
        get => mVerboseLogTagFilter;
        set => mVerboseLogTagFilter = value;
    }

    /// <summary>The reading method's name, from the stack trace data (a native build keeps it too).</summary>
    public static string MethodNameString
    {
        // Frame 1 is the caller only while this getter has a stack frame of its own; inlined, it
        // would name a method further up.
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => GetMethodNameStringFormat(DiagnosticMethodInfo.Create(new StackFrame(1))?.Name ?? string.Empty);
    }

    public static void VerboseLog(string? level, string? tag, string? content, object? context = null)
    {
        // A rejected line reaches neither the engine log nor the file, and no text is built for
        // it.
        if (!EnableVerboseLog || IsMuted(tag) || (!EnableDebugLog && level == ZovLog.kLogLevelDebug))
        {
            return;
        }

        string frame;
        try
        {
            frame = EngineBridge.FrameCount.ToString("D7", CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            // A frame counter that cannot be read costs only the number; the line is still
            // written.
            frame = "N/A";
        }

        // Level "[Info]", tag "[Cmd]", frame 42 and content "Done" give
        // "[Info][Cmd][0000042]Done". Null parts count as empty.
        var line = string.Concat(level, tag, "[", frame, "]", content);
        // The host's sink hands this same line to WriteEngineLine during the LogInfo call, and the
        // flag makes it return there, or the file would hold the line twice. The finally clears
        // the flag even when LogInfo throws; left set, it would keep this thread's later engine
        // lines out of the file.
        sInVerboseLog = true;
        try
        {
            EngineBridge.LogInfo(line, context);
        }
        finally
        {
            sInVerboseLog = false;
        }
        WriteToDisk(line);
    }

    public static void VerboseLogFormat(string? level, string? tag, string format, object?[]? args)
    {
        // A finished text passed with no arguments is written as it is, braces and all.
        var content = args == null || args.Length == 0 ? format : string.Format(format, args);
        VerboseLog(level, tag, content);
    }

    public static void SetupVerboseLogDiskWrite(string? writeDiskPath, long logFileMaxSize)
    {
        if (string.IsNullOrEmpty(WriteVerboseDiskPath))
        {
            WriteVerboseDiskPath = writeDiskPath;
        }

        // The engine may not have had its folders when this class first woke.
        if (string.IsNullOrEmpty(WriteVerboseDiskPath))
        {
            WriteVerboseDiskPath = DefaultLogPath();
        }

        // Loads only what is still missing, so a filter set through TagFilter survives.
        mVerboseLogTagFilter ??= SettingsAssets.Load<VerboseLogTagFilter>(kTagFilterAssetName);
        sPrivateLogMacIdSettings ??= SettingsAssets.Load<PrivateLogMacIdSettings>(kPrivateLogMacIdAssetName);
        // An earlier file must be closed before the size check, the delete and the new open,
        // because the old stream lets others read but not write.
        ReleaseVerboseLogDiskWrite();
        var path = WriteVerboseDiskPath;
        if (string.IsNullOrEmpty(path))
        {
            EngineBridge.LogError("Verbose log: no log file path.");
            return;
        }

        try
        {
            var info = new FileInfo(path);
            // The size is checked only on opening. A file of exactly the limit is kept, and a run
            // may grow it past the limit.
            if (info.Exists && info.Length > logFileMaxSize)
            {
                info.Delete();
            }

            info.Directory?.Create();
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // OpenOrCreate starts at the first byte, so without this seek new lines would
            // overwrite those of earlier runs.
            stream.Seek(0, SeekOrigin.End);
            sFileStream = stream;
            sStreamWriter = new StreamWriter(stream, new UTF8Encoding(false));
            EnableVerboseLogDiskWrite = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game runs on without a log file; lines still reach the engine log.
            EngineBridge.LogError("Verbose log: cannot open " + path + ": " + e.Message);
            ReleaseVerboseLogDiskWrite();
        }
    }

    public static void ReleaseVerboseLogDiskWrite()
    {
        // The flag and both fields are cleared before anything is disposed, so a failing Dispose
        // cannot leave a closed writer in use.
        EnableVerboseLogDiskWrite = false;
        var writer = sStreamWriter;
        var stream = sFileStream;
        sStreamWriter = null;
        sFileStream = null;
        try
        {
            // This flushes and closes the stream as well; disposing the stream again below is
            // allowed. An IOException from the last flush is dropped, since release also runs
            // after a failed write.
            writer?.Dispose();
        }
        catch (IOException)
        {
        }

        stream?.Dispose();
    }

    public static void VerboseLogGameSetupSplitLine(string level, string tag)
    {
        var rule = new string('=', 100);
        VerboseLog(level, tag, rule);
        VerboseLog(level, tag, string.Format(
            "==---------------------------G.A.M.E.    S.E.T.U.P({0})----------------------==",
            DateTime.Now.ToString(CultureInfo.CurrentCulture)));
        VerboseLog(level, tag, rule);
    }

    public static string BlockBegin(string title) => "  I  ┌────── " + title + " " + new string('─', 71);

    public static string BlockBody(string content) => "  I  │ " + content;

    public static string BlockEnd() => "  I  └" + new string('─', 83);

    public static string GetMethodNameStringFormat(string methodName) => " <b>=MethodName: " + methodName + "=</b> ";

    public static string GetVariableString(IList<int> list, string separator) => string.Join(separator, list);

    public static string GetVariableString<T>(IList<T> list, string separator) => string.Join(separator, list);

    public static string GetVariableString<T>(Func<T> expr) => string.Empty;

    public static string GetVariableItemString<T, TR1>(IList<T> list, Func<T, TR1> item1) => string.Empty;

    public static string GetVariableItemString<T, TR1, TR2>(IList<T> list, Func<T, TR1> item1, Func<T, TR2> item2) =>
        string.Empty;

    public static string GetVariableItemString<T, TR1, TR2, TR3>(
        IList<T> list, Func<T, TR1> item1, Func<T, TR2> item2, Func<T, TR3> item3) => string.Empty;

    /// <summary>Re-reads the settings assets (the tag filter and the developer gate).</summary>
    public static void ReloadSettingsAssets()
    {
        // Unlike setup, this replaces the filter even when one is present, including one set
        // through TagFilter.
        mVerboseLogTagFilter = SettingsAssets.Load<VerboseLogTagFilter>(kTagFilterAssetName);
        sPrivateLogMacIdSettings = SettingsAssets.Load<PrivateLogMacIdSettings>(kPrivateLogMacIdAssetName);
    }

    private static string? DefaultLogPath()
    {
        var folder = EngineBridge.PersistentDataPath;
        return string.IsNullOrEmpty(folder) ? null : folder + "/" + kLogFileName;
    }

    /// <summary>
    /// An unchecked entry mutes each tag that contains its name, with case respected: "[Gameplay]"
    /// unchecked also mutes "[Gameplay][Customer]". Checked entries do not win a line back. Without
    /// a filter or entries nothing is muted.
    /// </summary>
    private static bool IsMuted(string? tag)
    {
        var filter = mVerboseLogTagFilter;
        if (filter?.tags == null || filter.tags.Count == 0)
        {
            return false;
        }

        tag ??= string.Empty;
        foreach (var entry in filter.tags)
        {
            if (entry != null && !entry.isChecked && tag.Contains(entry.tagName ?? string.Empty, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// One flag per thread, so an engine line logged on another thread during a VerboseLog call
    /// still reaches the file.
    /// </summary>
    [ThreadStatic] private static bool sInVerboseLog;
    /// <summary>
    /// Guards sEarlyLines and the writing. The same thread may enter it again, which matters when
    /// an error logged inside WriteToDisk comes back through WriteEngineLine.
    /// </summary>
    private static readonly object sDiskLock = new();
    private static readonly List<string> sEarlyLines = new();
    private const int kEarlyLineLimit = 500;

    /// <summary>
    /// Writes an engine log line into the log file (the host's log sink calls this for every line, so the
    /// file holds the whole log while the terminal shows only warnings and errors). Lines from before the
    /// file opens wait for it; the verbose log's own lines are written by it and skipped here.
    /// </summary>
    public static void WriteEngineLine(string kind, string message)
    {
        if (sInVerboseLog)
        {
            return;
        }

        var line = kind.Length == 0 ? message : string.Concat("[", kind, "] ", message);
        lock (sDiskLock)
        {
            if (sStreamWriter == null)
            {
                // Past the limit new lines are dropped, so the earliest 500 are the ones kept.
                if (sEarlyLines.Count < kEarlyLineLimit)
                {
                    sEarlyLines.Add(line);
                }

                return;
            }
        }

        WriteToDisk(line);
    }

    private static void WriteToDisk(string line)
    {
        if (!EnableVerboseLogDiskWrite || sStreamWriter == null)
        {
            return;
        }

        lock (sDiskLock)
        {
            try
            {
                // Held lines go first to keep the file in order. They wait for the first line
                // written after the open; opening alone does not write them.
                if (sEarlyLines.Count > 0)
                {
                    foreach (var early in sEarlyLines)
                    {
                        sStreamWriter.Write(early);
                        sStreamWriter.Write('\n');
                    }

                    sEarlyLines.Clear();
                }

                sStreamWriter.Write(line);
                sStreamWriter.Write('\n');

                // Hand every line to the operating system at once, so a crash loses nothing.
                sStreamWriter.Flush();
            }
            catch (IOException e)
            {
                // Release comes before the error is logged: the sink may pass that error to
                // WriteEngineLine, which then finds no writer and holds the line instead of
                // writing to the failed file.
                ReleaseVerboseLogDiskWrite();
                EngineBridge.LogError("Verbose log: write failed: " + e.Message);
            }
        }
    }
}
