using System.IO.Compression;

namespace Zov.Game;

/// <summary>
/// Unpacks a stage package into its extraction folder. Every entry name is checked before
/// anything is written: absolute, rooted or drive names and ".." segments are refused, so
/// nothing lands outside the folder. The entry count and the unpacked size are capped.
/// A refused package leaves the folder deleted.
/// </summary>
public static class StageZipExtractor
{
    /// <summary>Reads a whole package without writing anything: entry names, count, declared and real
    /// unpacked sizes. Throws <see cref="InvalidDataException"/> (or the zip reader's own error) for a
    /// package that <see cref="Extract"/> would refuse.</summary>
    public static void Verify(Stream zip, int maxEntries, long maxUnpackedBytes)
    {
        using var archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true);
        var root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "zov-verify"));
        var targets = CheckEntries(archive, root, maxEntries, maxUnpackedBytes);
        long read = 0;
        var buffer = new byte[81920];
        foreach (var (entry, _, isFolder) in targets)
        {
            if (isFolder) continue;
            using var input = entry.Open();
            int n;
            while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                read += n;
                if (read > maxUnpackedBytes)
                    throw new InvalidDataException($"package unpacks to more than {maxUnpackedBytes} bytes");
            }
        }
    }

    private static List<(ZipArchiveEntry entry, string path, bool isFolder)> CheckEntries(ZipArchive archive, string root, int maxEntries, long maxUnpackedBytes)
    {
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var entries = archive.Entries;
        if (entries.Count > maxEntries)
            throw new InvalidDataException($"package has {entries.Count} entries, more than {maxEntries}");

        var targets = new List<(ZipArchiveEntry entry, string path, bool isFolder)>(entries.Count);
        long declared = 0;
        foreach (var entry in entries)
        {
            var relative = CheckEntryName(entry.FullName);
            var isFolder = relative.EndsWith('/');
            var full = Path.GetFullPath(Path.Combine(root, relative.TrimEnd('/')));
            if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal) && full != root)
                throw new InvalidDataException("package entry leaves the extraction folder: " + entry.FullName);
            declared += entry.Length;
            if (declared > maxUnpackedBytes)
                throw new InvalidDataException($"package unpacks to more than {maxUnpackedBytes} bytes");
            targets.Add((entry, full, isFolder));
        }
        return targets;
    }

    public static void Extract(Stream zip, string destinationFolder, int maxEntries, long maxUnpackedBytes)
    {
        var root = Path.GetFullPath(destinationFolder);
        try
        {
            using var archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true);
            var targets = CheckEntries(archive, root, maxEntries, maxUnpackedBytes);

            Directory.CreateDirectory(root);
            long written = 0;
            var buffer = new byte[81920];
            foreach (var (entry, path, isFolder) in targets)
            {
                if (isFolder)
                {
                    Directory.CreateDirectory(path);
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var input = entry.Open();
                using var output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    written += read;
                    if (written > maxUnpackedBytes)
                        throw new InvalidDataException($"package unpacks to more than {maxUnpackedBytes} bytes");
                    output.Write(buffer, 0, read);
                }
            }
        }
        catch
        {
            TryDeleteFolder(root);
            throw;
        }
    }

    /// <summary>The entry name with "/" separators, or an error when it could point anywhere but inside.</summary>
    public static string CheckEntryName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidDataException("package entry without a name");
        var normalized = name.Replace('\\', '/');
        if (normalized.StartsWith('/') || Path.IsPathRooted(normalized) || normalized.Contains(':'))
            throw new InvalidDataException("package entry with a rooted name: " + name);
        foreach (var c in normalized)
            if (char.IsControl(c)) throw new InvalidDataException("package entry with a control character: " + name);
        foreach (var segment in normalized.TrimEnd('/').Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                throw new InvalidDataException("package entry with a bad path segment: " + name);
        }
        return normalized;
    }

    /// <summary>Deletes a folder if it is there; a failure is logged, never thrown.</summary>
    internal static void TryDeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Error("deleting " + folder + " failed: " + e.Message);
        }
    }
}
