namespace Zov.Engine.Storage;

/// <summary>
/// The operating system's lock on a data folder, held through a lock file beside the save for as
/// long as the program runs, so a second copy of the game never opens the same save. The system
/// lets it go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = KeyValueStore.DefaultFileName + ".lock";

    readonly FileStream mFile;

    public string FilePath { get; }

    DataFolderLock(FileStream file, string path)
    {
        mFile = file;
        FilePath = path;
    }

    public enum Outcome
    {
        /// <summary>The lock is held by this process.</summary>
        Held,
        /// <summary>Another process holds it.</summary>
        Busy,
        /// <summary>The folder or its lock file cannot be made; the store reports the folder itself.</summary>
        Unavailable,
    }

    /// <summary>Takes the lock of <paramref name="directory"/>; <paramref name="folderLock"/> is set only when held.</summary>
    public static Outcome TryAcquire(string directory, out DataFolderLock? folderLock, out string? problem)
    {
        folderLock = null;
        problem = null;
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new DataFolderLock(file, path);
            return Outcome.Held;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            problem = e.Message;
            return Outcome.Busy;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    // The lock is taken: EWOULDBLOCK from flock (11 on Linux, 35 on macOS), or on Windows
    // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION.
    static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xffff) is 32 or 33
        : OperatingSystem.IsMacOS() ? e.HResult == 35
        : e.HResult == 11;

    public void Dispose() => mFile.Dispose();
}
