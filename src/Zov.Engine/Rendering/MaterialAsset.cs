using System.Numerics;
using System.Text.Json;

namespace Zov.Engine;

/// <summary>
/// Materials stored as content: a ".mat" file of JSON text,
/// <c>{ "shader": "UI/Grey", "properties": { "_T": -5, "_Color": [1, 1, 1, 1], "_Mask": "Textures/mask" } }</c>.
/// A number is a float, an array of two to four numbers a vector, a text the resource path of a texture.
/// </summary>
public sealed partial class Material
{
    public const string FileExtension = ".mat";

    /// <summary>Reads a material file; null, with a warning, when it is unreadable or its shader is missing.</summary>
    public static Material? LoadFile(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllText(path, BoundedFile.TextBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var sh) || sh.ValueKind != JsonValueKind.String)
            {
                Debug.LogWarning($"Material {path} names no shader");
                return null;
            }
            var shader = Shader.Find(sh.GetString()!);
            if (shader == null) return null;
            var m = new Material(shader) { name = Path.GetFileNameWithoutExtension(path) };
            if (root.TryGetProperty("properties", out var props) && props.ValueKind == JsonValueKind.Object)
                foreach (var p in props.EnumerateObject()) SetFromJson(m, p.Name, p.Value, path);
            return m;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Material {path} could not be read: {e.Message}");
            return null;
        }
    }

    static void SetFromJson(Material m, string name, JsonElement v, string path)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                m.SetFloat(name, v.GetSingle());
                return;
            case JsonValueKind.Array when v.GetArrayLength() is >= 2 and <= 4 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number):
                var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                m.SetVector(name, new Vector4(c[0], c[1], c.Length > 2 ? c[2] : 0, c.Length > 3 ? c[3] : 0));
                return;
            case JsonValueKind.String:
                var tex = Resources.Load<Texture2D>(v.GetString()!);
                if (tex == null) Debug.LogWarning($"Material {path}: no texture \"{v.GetString()}\" for {name}");
                else m.SetTexture(name, tex);
                return;
            default:
                Debug.LogWarning($"Material {path}: property {name} is neither a number, a vector nor a texture path");
                return;
        }
    }

    /// <summary>The material file for a resource path under the content folder, or null.</summary>
    internal static Material? LoadResource(string resourcePath)
    {
        if (string.IsNullOrEmpty(Application.contentPath)) return null;
        var file = Path.Combine(Application.contentPath, resourcePath + FileExtension);
        return File.Exists(file) ? LoadFile(file) : null;
    }
}
