namespace Zov.Game.Core;

/// <summary>Reads text assets from the content folder beside the program, by resource path.</summary>
public static class ContentFiles
{
    private static string? sRoot;

    /// <summary>
    /// The content folder: the engine's content path once the engine has set it, else "content"
    /// beside the program. Tests and tools may point it elsewhere.
    /// </summary>
    public static string Root
    {
        get => sRoot ?? (string.IsNullOrEmpty(Zov.Engine.Application.contentPath)
            ? Path.Combine(AppContext.BaseDirectory, "content")
            : Zov.Engine.Application.contentPath);
        set => sRoot = value;
    }

    /// <summary>Follows the engine's content path again.</summary>
    public static void ResetRoot() => sRoot = null;

    /// <summary>
    /// Resolves a resource path ("Tables/Json") to a full path inside <see cref="Root"/>.
    /// A path that is rooted or leaves the content folder is refused.
    /// </summary>
    public static string Resolve(string resourcePath) => Resolve(Root, resourcePath);

    /// <summary>The same under another content folder.</summary>
    public static string Resolve(string contentRoot, string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        var root = Path.GetFullPath(contentRoot);
        if (Path.IsPathRooted(resourcePath))
            throw new ArgumentException($"Resource path \"{resourcePath}\" must be relative to the content folder.", nameof(resourcePath));
        var full = Path.GetFullPath(Path.Combine(root, resourcePath));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (full != root && !full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path \"{resourcePath}\" leaves the content folder.", nameof(resourcePath));
        return full;
    }

    /// <summary>
    /// The ".json" files of a content folder as (name without extension, text), ordered by name; none when the folder is missing.
    /// A file over <see cref="Zov.Engine.BoundedFile.TextBytes"/> throws <see cref="Zov.Engine.FileRefusedException"/>.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ReadTextFolder(string resourcePath) => ReadTextFolder(Root, resourcePath);

    /// <summary>The same under another content folder.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ReadTextFolder(string root, string resourcePath)
    {
        // A restaurant whose tables come from a stage package names no folder.
        if (string.IsNullOrEmpty(resourcePath))
            return [];
        var dir = Resolve(root, resourcePath);
        if (!Directory.Exists(dir))
            return [];
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<KeyValuePair<string, string>>(files.Length);
        foreach (var f in files)
            result.Add(new(Path.GetFileNameWithoutExtension(f), Zov.Engine.BoundedFile.ReadAllText(f, Zov.Engine.BoundedFile.TextBytes)));
        return result;
    }

    /// <summary>The bytes of a content file, or null when it is missing; a file over <paramref name="maxBytes"/> throws <see cref="IOException"/>.</summary>
    public static byte[]? ReadBytes(string resourcePath, long maxBytes)
    {
        var path = Resolve(resourcePath);
        return File.Exists(path) ? Zov.Engine.BoundedFile.ReadAllBytes(path, maxBytes) : null;
    }
}
