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
    public static void Extract(Stream zip, string destinationFolder, int maxEntries, long maxUnpackedBytes)
    {
        var root = Path.GetFullPath(destinationFolder);
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        try
        {
            using var archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true);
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

    internal static void TryDeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
