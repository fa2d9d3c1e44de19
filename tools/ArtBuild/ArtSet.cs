using System.Numerics;

namespace Zov.Art.Build;

/// <summary>
/// A family of pictures: one screen's or one subsystem's art. Every non-abstract class of this
/// assembly that implements it (with a parameterless constructor) is found and baked; adding a
/// family is adding one file in its folder.
/// </summary>
public interface IArtFamily
{
    /// <summary>The family's name: its folder here and its index file "Sprites/NAME.sprites.json".</summary>
    string Name { get; }

    /// <summary>Paints every picture of the family into <paramref name="art"/>.</summary>
    void Paint(ArtSet art);
}

/// <summary>One baked picture: where it goes and how the game cuts and places it.</summary>
public sealed record Picture(string Path, Canvas Canvas, Vector2 Pivot, Vector4 Border, float PixelsPerUnit, string? Sheet);

/// <summary>The pictures a family paints, by resource path.</summary>
public sealed class ArtSet
{
    private readonly List<Picture> mPictures = [];
    private readonly List<(string Path, Canvas Canvas)> mImages = [];
    private readonly List<(string File, string Text)> mTexts = [];
    private readonly HashSet<string> mPaths = new(StringComparer.Ordinal);

    public ArtSet(string family) => Family = family;

    public string Family { get; }

    public IReadOnlyList<Picture> Pictures => mPictures;

    public IReadOnlyList<(string Path, Canvas Canvas)> Images => mImages;

    public IReadOnlyList<(string File, string Text)> Texts => mTexts;

    /// <summary>
    /// A picture written as it is to "content/PATH.png" and left out of the sprite index: for
    /// files that another reader lays out itself (a stage package's atlas pages).
    /// </summary>
    public void AddImage(string path, Canvas canvas)
    {
        CheckPath(path);
        if (!mPaths.Add(path))
            throw new ArgumentException($"{Family} paints \"{path}\" twice", nameof(path));
        mImages.Add((path, canvas));
    }

    /// <summary>A text file the family makes beside its pictures ("content/FILE", with its extension), such as a package's records.</summary>
    public void AddText(string file, string text)
    {
        if (string.IsNullOrWhiteSpace(file) || file.Contains('\\') || file.Contains("..") || file.StartsWith('/') || !Path.HasExtension(file))
            throw new ArgumentException($"\"{file}\" is not a content file (relative, \"/\" separators, with an extension)", nameof(file));
        if (!mPaths.Add(file))
            throw new ArgumentException($"{Family} writes \"{file}\" twice", nameof(file));
        mTexts.Add((file, text));
    }

    private static void CheckPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains("..") || path.StartsWith('/') || Path.HasExtension(Path.GetFileName(path)))
            throw new ArgumentException($"\"{path}\" is not a resource path (relative, \"/\" separators, no extension)", nameof(path));
    }

    /// <summary>
    /// Adds a picture at a resource path (no extension, "/" separators). <paramref name="border"/>
    /// is the nine-slice border in pixels on every side (<paramref name="borders"/>: left, bottom,
    /// right, top). With a <paramref name="sheet"/> (a resource path such as "Sprites/Ui/kit")
    /// the picture is packed into that atlas with the family's others of the same sheet; without
    /// one it is its own file "content/PATH.png".
    /// </summary>
    public Picture Add(string path, Canvas canvas, float pivotX = 0.5f, float pivotY = 0.5f, int border = 0,
        Vector4? borders = null, string? sheet = null, float pixelsPerUnit = 100f)
    {
        CheckPath(path);
        if (!mPaths.Add(path))
            throw new ArgumentException($"{Family} paints \"{path}\" twice", nameof(path));
        var p = new Picture(path, canvas, new Vector2(pivotX, pivotY), borders ?? new Vector4(border, border, border, border), pixelsPerUnit, sheet);
        mPictures.Add(p);
        return p;
    }
}
