/*
 * Finds content by path and keeps what it loaded: templates built by registered functions, and
 * text, images, sprites, sounds and materials. Public loads pass the path through Normalize and
 * then LoadNormalized, which picks a loader by the requested type and caches successes. Templates
 * have their own store of built roots, and RegisterTemplate must run before they can be loaded.
 * Failures while loading are logged and come back as null. Reset drops the builders as well as the
 * loaded objects, so templates have to be registered again after it.
 */
using System.Numerics;
using System.Text;

namespace Zov.Engine;

/// <summary>A text or binary file from the content folder.</summary>
public class TextAsset : EngineObject
{
    private readonly byte[] m_bytes;
    /// <summary>
    /// Filled by the string constructor, otherwise decoded from the bytes at the first read of text
    /// and kept.
    /// </summary>
    private string? m_text;

    public TextAsset(string text)
    {
        m_text = text ?? string.Empty;
        m_bytes = Encoding.UTF8.GetBytes(m_text);
    }

    public TextAsset(byte[] bytes, string name)
    {
        m_bytes = bytes ?? [];
        this.name = name;
    }

    /// <summary>
    /// Returns the asset's own array, not a copy. Writing to it changes the asset, but text that
    /// was already decoded stays as it was.
    /// </summary>
    public byte[] bytes => m_bytes;

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string text => m_text ??= DecodeUtf8(m_bytes);

    private static string DecodeUtf8(byte[] b)
    {
        ReadOnlySpan<byte> span = b;
        // GetString would keep the mark as an invisible first character, which upsets parsers and
        // comparisons, so its three bytes are cut off first.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}

/// <summary>An image. The drawing module adds its GPU side in its own part of this class.</summary>
public partial class Texture2D : Texture
{
    /// <summary>
    /// The size is stored unchecked, and it is 0 by 0 when LoadTexture could not read the image
    /// header.
    /// </summary>
    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    internal Texture2D(string path, int width, int height) : this(width, height)
    {
        this.path = path;
    }

    /// <summary>Full path of the image file, or null for a texture made in code.</summary>
    public string? path { get; protected set; }
}

/// <summary>A region of a texture drawn as an image.</summary>
public partial class Sprite : EngineObject
{
    protected Sprite(Texture2D texture, Rect rect, Vector2 pivot)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        name = texture.name;
    }

    /// <summary>pivot is normalised within rect (0.5, 0.5 is the centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot)
    {
        // Checked here because the constructor reads texture.name straight away.
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot);
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
}

/// <summary>A sound file. The audio module adds decoding and playback in its own part of this class.</summary>
public partial class AudioClip : EngineObject
{
    protected internal AudioClip(string name, string? path)
    {
        this.name = name;
        this.path = path;
    }

    /// <summary>Full path of the sound file, or null for a clip made in code.</summary>
    public string? path { get; }
}

/// <summary>Templates and assets by resource path ("UI/SomePanel": no extension, "/" separators).</summary>
public static class Resources
{
    /// <summary>
    /// Lower case with the dot, the form FindFile compares against. Both lists also define what is
    /// not text, so an extension added here stops loading as a TextAsset.
    /// </summary>
    private static readonly string[] s_imageExt = [".png", ".jpg", ".jpeg"];
    private static readonly string[] s_audioExt = [".wav", ".ogg", ".mp3", ".flac"];

    /// <summary>
    /// Builders by normalised path; keys are case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject>> s_templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> s_built = new(StringComparer.Ordinal);
    /// <summary>
    /// The requested type is part of the key, so one image loaded as Texture2D and as EngineObject
    /// yields two separate objects. Misses are not stored: the next load searches the folder again.
    /// </summary>
    private static readonly Dictionary<(string, Type), EngineObject> s_cache = new();
    /// <summary>
    /// Owns the template roots, apart from live scenes; ForgetTemplate and Reset take them out
    /// again.
    /// </summary>
    private static readonly Scene s_templateScene = new("(templates)", live: false);

    /// <summary>Registers the builder of a template; it runs once, at the first load of path.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        string? p = Normalize(path);
        if (p is null) throw new ArgumentException($"Bad resource path \"{path}\".", nameof(path));
        s_templates[p] = build;
        // A root made by the previous builder is dropped, so the next load runs the new one.
        if (s_built.Remove(p, out GameObject? old)) ForgetTemplate(old);
    }

    /// <summary>
    /// Looks only for a registered builder; it neither builds the template nor checks for files.
    /// </summary>
    public static bool HasTemplate(string path) => Normalize(path) is string p && s_templates.ContainsKey(p);

    /// <summary>The resource at path as T, or null when there is none (never throws).</summary>
    public static T? Load<T>(string path) where T : class
    {
        string? p = Normalize(path);
        if (p is null) return null;
        try
        {
            // A resource that exists but is not a T also comes back as null.
            return LoadNormalized(p, typeof(T)) as T;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    public static EngineObject? Load(string path) => Load<EngineObject>(path);

    public static EngineObject? Load(string path, Type type)
    {
        string? p = Normalize(path);
        if (p is null) return null;
        try { return LoadNormalized(p, type); }
        catch (Exception e) { Debug.LogException(e); return null; }
    }

    /// <summary>Every resource of type T in folder and its subfolders, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        // The empty string means the whole content folder and is handled here because Normalize
        // turns it into null. The folder argument itself must not be null.
        string? f = folder.Length == 0 ? "" : Normalize(folder);
        if (f is null) return [];
        // The closing slash keeps "UI" from also matching "UI2/Panel".
        string prefix = f.Length == 0 ? "" : f + "/";
        // Sorts and removes duplicates: a template and a file with the same path, or a.png next to
        // a.txt, make one entry. Loading from this set also means a builder may register further
        // templates without disturbing the loop.
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string key in s_templates.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(key);
        string dir = Path.Combine(Application.contentPath, f);
        if (Directory.Exists(dir))
        {
            try
            {
                foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    string rel = Path.GetRelativePath(Application.contentPath, file).Replace('\\', '/');
                    if (rel.EndsWith(".targets", StringComparison.OrdinalIgnoreCase)) continue;
                    int dot = rel.LastIndexOf('.');
                    int slash = rel.LastIndexOf('/');
                    // The dot is an extension only when it comes after the last slash:
                    // "v1.2/readme" stays whole, while "UI/icon.big.png" becomes "UI/icon.big".
                    paths.Add(dot > slash ? rel[..dot] : rel);
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        var r = new List<T>();
        foreach (string p in paths)
        {
            EngineObject? o = null;
            // Caught per path, so one resource that fails does not lose the others.
            try { o = LoadNormalized(p, typeof(T)); }
            catch (Exception e) { Debug.LogException(e); }
            if (o is T t) r.Add(t);
        }
        return r.ToArray();
    }

    private static EngineObject? LoadNormalized(string p, Type type)
    {
        // With no specific type wanted, the first hit wins in the order template, text, texture,
        // sound.
        bool any = type == typeof(EngineObject) || type == typeof(object);
        // A GameObject request ends here even when nothing was found; an untyped one goes on to
        // the files.
        if (type == typeof(GameObject) || any) { GameObject? g = Template(p); if (g is not null || !any) return g; }
        // Components and interfaces are looked up on the template's root. They skip the cache,
        // since s_built already keeps the template.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) return Template(p)?.GetComponent(type) is Component c ? c : null;
        if (s_cache.TryGetValue((p, type), out EngineObject? cached)) return cached;
        EngineObject? loaded = null;
        // File types are compared exactly, not by inheritance. Sprites and materials are never
        // tried for an untyped request.
        if (type == typeof(TextAsset) || any) loaded = LoadText(p);
        if (loaded is null && (type == typeof(Texture2D) || any)) loaded = LoadTexture(p);
        if (loaded is null && type == typeof(Sprite)) loaded = LoadSprite(p);
        if (loaded is null && (type == typeof(AudioClip) || any)) loaded = LoadAudio(p);
        if (loaded is null && type == typeof(Material)) loaded = Material.LoadResource(p);
        if (loaded is not null) s_cache[(p, type)] = loaded;
        return loaded;
    }

    /// <summary>
    /// A sprite: an image file at p (it replaces any baked picture of that path) or the baked
    /// picture the sprite index places in a sheet; the index gives pivot, border and pixels per unit.
    /// </summary>
    private static Sprite? LoadSprite(string p)
    {
        SpriteIndex.Entry? entry = SpriteIndex.Find(p);
        // Goes through the cache, so the sprite shares its texture with direct Texture2D loads.
        Texture2D? own = (Texture2D?)LoadNormalized(p, typeof(Texture2D));
        if (own is not null)
        {
            if (entry is null) return Sprite.Create(own, new Rect(0, 0, own.width, own.height), new Vector2(0.5f, 0.5f));
            // The border was made for the indexed region, so it is kept only if this image is that
            // texture or has the same size. A 128x64 file replacing a 64x32 region gets no border,
            // while the normalised pivot fits either size.
            bool sameSize = entry.Texture == p || (own.width == (int)entry.Rect.width && own.height == (int)entry.Rect.height);
            return Sprite.Create(own, new Rect(0, 0, own.width, own.height), entry.Pivot, entry.PixelsPerUnit, sameSize ? entry.Border : default);
        }
        // An entry that names p itself needs the image that was just found missing, so there is
        // nothing to cut from.
        if (entry is null || entry.Texture == p) return null;
        if (LoadNormalized(entry.Texture, typeof(Texture2D)) is not Texture2D sheet) return null;
        // A sheet whose header could not be read is 0 by 0, so a region with a positive extent is
        // turned away here too.
        if (entry.Rect.xMax > sheet.width || entry.Rect.yMax > sheet.height)
        {
            Debug.LogWarning($"Sprite \"{p}\" lies outside its sheet \"{entry.Texture}\" ({sheet.width}x{sheet.height})");
            return null;
        }
        Sprite s = Sprite.Create(sheet, entry.Rect, entry.Pivot, entry.PixelsPerUnit, entry.Border);
        // Named after its own path, so that sprites cut from one sheet can be told apart.
        s.name = Path.GetFileName(p);
        return s;
    }

    private static GameObject? Template(string p)
    {
        // A root that is no longer alive is not handed out; the builder runs again and its result
        // replaces it.
        if (s_built.TryGetValue(p, out GameObject? built) && built.IsAlive()) return built;
        if (!s_templates.TryGetValue(p, out Func<GameObject>? build)) return null;
        GameObject? root = SceneManager.BuildDetached(s_templateScene, build);
        // Not remembered, so the next load tries the builder again.
        if (root is null) return null;
        s_built[p] = root;
        return root;
    }

    private static TextAsset? LoadText(string p)
    {
        string? file = FindFile(p, null);
        if (file is null) return null;
        // A file that BoundedFile refuses counts as no text at all; other read errors travel up to
        // the public load, which logs them.
        try { return new TextAsset(BoundedFile.ReadAllBytes(file, BoundedFile.TextBytes), Path.GetFileName(p)); }
        catch (FileRefusedException) { return null; }
    }

    private static Texture2D? LoadTexture(string p)
    {
        string? file = FindFile(p, s_imageExt);
        if (file is null) return null;
        (int w, int h) = ImageHeader.ReadSize(file);
        // Only the header has been read at this point. An unreadable one still gives a texture,
        // with size 0 by 0.
        return new Texture2D(file, w, h) { name = Path.GetFileName(p) };
    }

    private static AudioClip? LoadAudio(string p)
    {
        string? file = FindFile(p, s_audioExt);
        return file is null ? null : new AudioClip(Path.GetFileName(p), file);
    }

    /// <summary>A file of the content folder named p plus one of the extensions (or, for text, any other extension).</summary>
    private static string? FindFile(string p, string[]? extensions)
    {
        string root = Application.contentPath;
        // Without a content folder only templates can be found.
        if (string.IsNullOrEmpty(root)) return null;
        string full = Path.Combine(root, p);
        string? dir = Path.GetDirectoryName(full);
        string stem = Path.GetFileName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        string? pick = null;
        foreach (string file in Directory.EnumerateFiles(dir, stem + ".*"))
        {
            // The pattern is looser than the wanted name: "icon.*" also finds "icon.big.png",
            // whose stem is "icon.big".
            if (Path.GetFileNameWithoutExtension(file) != stem) continue;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            bool match = extensions is null
                ? Array.IndexOf(s_imageExt, ext) < 0 && Array.IndexOf(s_audioExt, ext) < 0 && ext != ".targets"
                : Array.IndexOf(extensions, ext) >= 0;
            // Directory order is not guaranteed, so the ordinally smallest name is taken to get
            // the same file each time: icon.jpg wins over icon.png.
            if (match && (pick is null || string.CompareOrdinal(file, pick) < 0)) pick = file;
        }
        return pick;
    }

    /// <summary>
    /// "/" separated, no leading slash, no extension. Rooted paths and ".." segments are refused:
    /// resource paths can come from downloaded tables and must stay inside the content folder.
    /// </summary>
    internal static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        // Leading slashes are removed before the rooted test, so "/UI/Panel" is accepted as
        // "UI/Panel". An extension is left in place and becomes part of the name searched for.
        string p = path.Trim().Replace('\\', '/').TrimStart('/');
        // A colon could begin a drive or stream name, and * and ? would act as wildcards in
        // FindFile's search pattern.
        if (p.Length == 0 || p.AsSpan().IndexOfAny(":*?\0") >= 0 || Path.IsPathRooted(p)) return Refuse(path);
        // Compares whole segments, so a name such as "a..b" is still allowed.
        foreach (string part in p.Split('/'))
            if (part == "..") return Refuse(path);
        // Makes "UI/" and "UI" the same key.
        return p.TrimEnd('/');
    }

    /// <summary>
    /// Returns null so that Normalize can log and leave in one statement; the message shows the
    /// path as the caller wrote it.
    /// </summary>
    private static string? Refuse(string path)
    {
        Debug.LogWarning($"Resource path \"{path}\" is refused: it must be a relative path inside the content folder.");
        return null;
    }

    private static void ForgetTemplate(GameObject g)
    {
        s_templateScene.m_roots.Remove(g);
        g.Forget();
    }

    internal static void Reset()
    {
        // The roots are forgotten before the dictionary that lists them is emptied.
        foreach (GameObject g in s_built.Values) g.Forget();
        s_built.Clear();
        s_templates.Clear();
        s_cache.Clear();
        SpriteIndex.Reset();
        s_templateScene.m_roots.Clear();
    }
}

/// <summary>Reads image sizes from PNG and JPEG headers.</summary>
internal static class ImageHeader
{
    /// <summary>
    /// Does not throw for a missing or damaged file: it logs a warning where reading failed and
    /// returns (0, 0), as it does for other formats.
    /// </summary>
    public static (int w, int h) ReadSize(string file)
    {
        try
        {
            using Stream fs = BoundedFile.OpenRead(file, BoundedFile.PictureBytes);
            // Enough for a PNG's 8-byte signature, the 8 bytes of chunk length and type, and then
            // width and height at 16 and 20.
            Span<byte> head = stackalloc byte[24];
            int n = fs.ReadAtLeast(head, 24, throwOnEndOfStream: false);
            if (n >= 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G')
                return (BigEndian(head[16..20]), BigEndian(head[20..24]));
            if (n >= 4 && head[0] == 0xFF && head[1] == 0xD8)
            {
                // The read above consumed up to 24 bytes, so go back to just after the two-byte
                // start marker, where the segments begin.
                fs.Position = 2;
                return Jpeg(fs);
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not read the size of \"{file}\": {e.Message}");
        }
        return (0, 0);
    }

    /// <summary>
    /// Most significant byte first: 00 00 02 80 gives 640.
    /// </summary>
    private static int BigEndian(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];

    /// <summary>
    /// Walks from segment to segment until a frame header supplies the size; (0, 0) when the data
    /// ends first.
    /// </summary>
    private static (int, int) Jpeg(Stream s)
    {
        Span<byte> seg = stackalloc byte[7];
        while (true)
        {
            int ff = s.ReadByte();
            if (ff < 0) return (0, 0);
            if (ff != 0xFF) continue;
            int marker = s.ReadByte();
            while (marker == 0xFF) marker = s.ReadByte();
            if (marker < 0) return (0, 0);
            // These markers stand alone with no length field; reading one would take the next
            // marker's bytes for a length.
            if (marker is 0xD8 or 0x01 || (marker >= 0xD0 && marker <= 0xD7)) continue;
            if (s.ReadAtLeast(seg[..2], 2, false) < 2) return (0, 0);
            int len = (seg[0] << 8) | seg[1];
            // C4, C8 and CC lie inside the frame-header range but hold no picture size, so they
            // are skipped like other segments.
            bool sof = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (sof)
            {
                if (s.ReadAtLeast(seg[..5], 5, false) < 5) return (0, 0);
                // After the precision byte comes the height and then the width, so the pairs are
                // swapped to return width first.
                return ((seg[3] << 8) | seg[4], (seg[1] << 8) | seg[2]);
            }
            // The length counts its own two bytes, which are already read: a length of 16 leaves
            // 14 to skip.
            s.Seek(len - 2, SeekOrigin.Current);
        }
    }
}
