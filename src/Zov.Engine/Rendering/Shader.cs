using System.Numerics;
using System.Text.RegularExpressions;
using Zov.Engine.Rendering;

namespace Zov.Engine;

/// <summary>
/// A shader loaded by name from GLSL (version 330) files under content/Shaders:
/// "NAME.frag" with an optional "NAME.vert" for one pass, or "NAME.pass0.frag", "NAME.pass1.frag", …
/// for several passes (each may have its "NAME.passN.vert"). Without a vertex file the default
/// vertex stage is used: attributes vertexPosition, vertexTexCoord, vertexColor; uniform mvp;
/// outputs fragTexCoord, fragColor. The main texture is the sampler "texture0".
/// </summary>
public sealed partial class Shader : EngineObject
{
    public const string DefaultUiName = "UI/Default";
    public const string GreyUiName = "UI/Grey";

    static readonly Dictionary<string, Shader> loaded = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Texture?> globalTextures = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Vector4> globalVectors = new(StringComparer.Ordinal);

    /// <summary>Where shader files are read from; defaults to content/Shaders.</summary>
    public static string? searchPath;

    internal readonly PassSource[] passes;
    readonly HashSet<string> uniformNames = new(StringComparer.Ordinal);
    public IReadOnlyList<UniformInfo> uniforms => uniformList;
    readonly List<UniformInfo> uniformList = new();
    IGraphicsDevice? owner;
    int[] programs;

    internal readonly record struct PassSource(string? vertex, string fragment);
    public enum UniformKind { Float, Vec2, Vec3, Vec4, Texture }
    /// <summary>A uniform a pass declares; <paramref name="defaultValue"/> is its declared initial value, else zero.</summary>
    public readonly record struct UniformInfo(string name, UniformKind kind, Vector4 defaultValue = default);

    public int passCount => passes.Length;

    internal Shader(string name, PassSource[] passes)
    {
        this.name = name;
        this.passes = passes;
        programs = new int[passes.Length];
        foreach (var p in passes)
        {
            CollectUniforms(p.fragment);
            if (p.vertex != null) CollectUniforms(p.vertex);
        }
    }

    void CollectUniforms(string source)
    {
        foreach (Match m in UniformPattern().Matches(source))
        {
            string type = m.Groups[1].Value, uname = m.Groups[2].Value, initial = m.Groups[3].Value;
            if (uname is "mvp" or "texture0" || !uniformNames.Add(uname)) continue;
            var kind = type switch
            {
                "float" => UniformKind.Float,
                "sampler2D" => UniformKind.Texture,
                "vec2" => UniformKind.Vec2,
                "vec3" => UniformKind.Vec3,
                "vec4" => UniformKind.Vec4,
                _ => (UniformKind?)null,
            };
            if (kind == null) continue;
            var defaultValue = Vector4.Zero;
            if (initial.Length > 0 && (kind == UniformKind.Texture || !TryParseInitial(initial, out defaultValue)))
                Debug.LogWarning($"Shader {name}: the initial value of {uname} is not a plain number; zero is used");
            uniformList.Add(new UniformInfo(uname, kind.Value, defaultValue));
        }
    }

    [GeneratedRegex(@"uniform\s+(?:lowp\s+|mediump\s+|highp\s+)?(\w+)\s+(\w+)\s*(?:=\s*([^;]*?)\s*)?;")]
    private static partial Regex UniformPattern();

    /// <summary>"-5.0", "vec4(1.0, 0.5, 0.0, 1.0)" or "vec2(0.5)" (one value for every component).</summary>
    static bool TryParseInitial(string text, out Vector4 value)
    {
        value = Vector4.Zero;
        var call = Regex.Match(text, @"^vec([234])\s*\((.*)\)$");
        var parts = (call.Success ? call.Groups[2].Value : text).Split(',');
        int size = call.Success ? call.Groups[1].Value[0] - '0' : 1;
        if (parts.Length != 1 && parts.Length != size) return false;
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i].Trim().TrimEnd('f', 'F');
            if (!float.TryParse(p, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i])) return false;
        }
        if (parts.Length == 1)
            for (int i = 1; i < size; i++) v[i] = v[0];
        value = new Vector4(v[0], v[1], v[2], v[3]);
        return true;
    }

    /// <summary>True when a pass declares a uniform of this name.</summary>
    public bool HasProperty(string property) => uniformNames.Contains(property);

    /// <summary>The device program of a pass, compiled on first use; 0 when it failed.</summary>
    internal int GetProgram(IGraphicsDevice device, int pass)
    {
        if (owner != device)
        {
            owner = device;
            programs = new int[passes.Length];
            Array.Fill(programs, -1);
        }
        if ((uint)pass >= (uint)passes.Length) pass = 0;
        if (programs[pass] < 0)
        {
            var src = passes[pass];
            programs[pass] = device.CreateShaderProgram(passes.Length == 1 ? name : $"{name} pass {pass}", src.vertex, src.fragment);
            if (programs[pass] == 0) Debug.LogError($"Shader {name} pass {pass} did not compile");
        }
        return programs[pass];
    }

    /// <summary>The shader of this name (cached); null, with an error line, when its files are missing.</summary>
    public static Shader? Find(string name)
    {
        if (loaded.TryGetValue(name, out var s)) return s;
        try { s = Load(name); }
        catch (FileRefusedException) { s = null; }
        if (s == null)
        {
            Debug.LogError($"Shader not found: {name}");
            return null;
        }
        loaded[name] = s;
        return s;
    }

    /// <summary>A shader made from sources (tests, generated effects); replaces one of the same name.</summary>
    public static Shader Create(string name, string fragment, string? vertex = null)
    {
        var s = new Shader(name, [new PassSource(vertex, fragment)]);
        loaded[name] = s;
        return s;
    }

    static string Root => searchPath ?? Path.Combine(Application.contentPath, "Shaders");

    static Shader? Load(string name)
    {
        if (name.Contains("..") || Path.IsPathRooted(name)) return null;
        string basePath = Path.Combine(Root, name.Replace('/', Path.DirectorySeparatorChar));
        string? ReadOpt(string p) => File.Exists(p) ? BoundedFile.ReadAllText(p, BoundedFile.ShaderBytes) : null;
        var single = ReadOpt(basePath + ".frag");
        if (single != null) return new Shader(name, [new PassSource(ReadOpt(basePath + ".vert"), single)]);
        var list = new List<PassSource>();
        for (int i = 0; ; i++)
        {
            var frag = ReadOpt($"{basePath}.pass{i}.frag");
            if (frag == null) break;
            list.Add(new PassSource(ReadOpt($"{basePath}.pass{i}.vert"), frag));
        }
        return list.Count == 0 ? null : new Shader(name, list.ToArray());
    }

    /// <summary>The default interface shader: texture × vertex colour.</summary>
    public static Shader defaultUi => Find(DefaultUiName) ?? Create(DefaultUiName, BuiltinDefaultFragment);

    internal const string BuiltinDefaultFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    public static void SetGlobalTexture(string property, Texture? texture) => globalTextures[property] = texture;
    public static Texture? GetGlobalTexture(string property) => globalTextures.GetValueOrDefault(property);

    static readonly Dictionary<string, int> globalTextureUse = new(StringComparer.Ordinal);

    /// <summary>
    /// The frame (<see cref="Time.frameCount"/>) of the last draw whose material sampled the global
    /// texture of this name; -1 when none has. A producer may skip making a global nobody reads.
    /// </summary>
    public static int GetGlobalTextureUseFrame(string property) => globalTextureUse.GetValueOrDefault(property, -1);

    internal static void NoteGlobalTextureUse(string property)
    {
        ref var frame = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(globalTextureUse, property, out _);
        frame = Time.frameCount;
    }
    public static void SetGlobalFloat(string property, float value) => globalVectors[property] = new Vector4(value, 0, 0, 0);
    public static void SetGlobalVector(string property, Vector4 value) => globalVectors[property] = value;
    public static void SetGlobalColor(string property, Color value) => globalVectors[property] = new Vector4(value.r, value.g, value.b, value.a);
    public static float GetGlobalFloat(string property) => globalVectors.GetValueOrDefault(property).X;
    public static Vector4 GetGlobalVector(string property) => globalVectors.GetValueOrDefault(property);

    internal static bool TryGetGlobalVector(string property, out Vector4 v) => globalVectors.TryGetValue(property, out v);

    internal static void ResetAll()
    {
        loaded.Clear();
        globalTextures.Clear();
        globalTextureUse.Clear();
        globalVectors.Clear();
    }

    public override string ToString() => $"Shader({name})";
}
