using System.Numerics;

namespace Zov.Engine;

/// <summary>
/// A shader with named property values. Floats, colours and vectors become uniforms of the same
/// name; textures become sampler uniforms. A property the material does not set falls back to the
/// global value of that name (<see cref="Shader.SetGlobalTexture"/>). <c>new Material(other)</c>
/// makes an independent copy, for values that must affect one image only.
/// </summary>
public sealed partial class Material : EngineObject
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    readonly List<string> names = new();
    readonly List<Vector4> vectors = new();
    readonly List<Texture?> textures = new();
    readonly List<bool> isTexture = new();
    Shader shaderValue;

    public Material(Shader shader)
    {
        shaderValue = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, same property values, independent afterwards.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderValue = source.shaderValue;
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>Grows each time a value changes; the device uses it to tell batches apart.</summary>
    public int version { get; private set; }

    public Shader shader
    {
        get => shaderValue;
        set { shaderValue = value ?? throw new ArgumentNullException(nameof(value)); version++; }
    }

    /// <summary>The texture property "_MainTex".</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The colour property "_Color" (white when unset).</summary>
    public Color color
    {
        get => HasSet(ColorProperty) ? GetColor(ColorProperty) : Color.white;
        set => SetColor(ColorProperty, value);
    }

    int Slot(string property, bool texture)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (index.TryGetValue(property, out int i))
        {
            isTexture[i] = texture;
            return i;
        }
        i = names.Count;
        index[property] = i;
        names.Add(property);
        vectors.Add(default);
        textures.Add(null);
        isTexture.Add(texture);
        return i;
    }

    public void SetFloat(string property, float value) => SetVector(property, new Vector4(value, 0, 0, 0));
    public void SetInt(string property, int value) => SetFloat(property, value);

    public void SetVector(string property, Vector4 value)
    {
        int i = Slot(property, false);
        if (vectors[i] == value && version > 0) return;
        vectors[i] = value;
        version++;
    }

    public void SetColor(string property, Color value) => SetVector(property, new Vector4(value.r, value.g, value.b, value.a));

    public void SetTexture(string property, Texture? value)
    {
        int i = Slot(property, true);
        textures[i] = value;
        version++;
    }

    public float GetFloat(string property) => GetVector(property).X;
    public int GetInt(string property) => (int)GetFloat(property);

    public Vector4 GetVector(string property) =>
        index.TryGetValue(property, out int i) && !isTexture[i] ? vectors[i] : Shader.GetGlobalVector(property);

    public Color GetColor(string property)
    {
        var v = GetVector(property);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Texture? GetTexture(string property) =>
        index.TryGetValue(property, out int i) && isTexture[i] ? textures[i] : Shader.GetGlobalTexture(property);

    /// <summary>True when the shader declares the property or the material holds a value for it.</summary>
    public bool HasProperty(string property) => shaderValue.HasProperty(property) || index.ContainsKey(property);

    bool HasSet(string property) => index.ContainsKey(property);

    /// <summary>The value the device uses for a float or vector uniform: the material's, else the global one.</summary>
    public bool TryResolveVector(string property, out Vector4 value)
    {
        if (index.TryGetValue(property, out int i) && !isTexture[i])
        {
            value = vectors[i];
            return true;
        }
        return Shader.TryGetGlobalVector(property, out value);
    }

    /// <summary>
    /// The value a draw gives a float or vector uniform of the shader: the material's, else the global one,
    /// else the shader's default. A device program keeps the last value it was given, so every draw sets this.
    /// </summary>
    public Vector4 ResolveVector(in Shader.UniformInfo uniform) =>
        TryResolveVector(uniform.name, out var value) ? value : uniform.defaultValue;

    /// <summary>The value the device uses for a sampler uniform: the material's, else the global one.</summary>
    public Texture? ResolveTexture(string property) =>
        index.TryGetValue(property, out int i) && isTexture[i] ? textures[i] : Shader.GetGlobalTexture(property);

    /// <summary>Like <see cref="ResolveTexture"/>; <paramref name="global"/> tells whether the value came from the global.</summary>
    internal Texture? ResolveTexture(string property, out bool global)
    {
        global = !(index.TryGetValue(property, out int i) && isTexture[i]);
        return global ? Shader.GetGlobalTexture(property) : textures[i];
    }

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int i = 0; i < source.names.Count; i++)
        {
            int j = Slot(source.names[i], source.isTexture[i]);
            vectors[j] = source.vectors[i];
            textures[j] = source.textures[i];
        }
        version++;
    }

    static Material? defaultUi, greyUi;

    /// <summary>The shared default interface material (texture × vertex colour).</summary>
    public static Material defaultUiMaterial => defaultUi ??= new Material(Shader.defaultUi) { name = "Default UI Material" };

    /// <summary>The shared grey interface material; the default one when the grey shader is missing.</summary>
    public static Material greyUiMaterial =>
        greyUi ??= Shader.Find(Shader.GreyUiName) is { } s ? new Material(s) { name = "UI-GrayElement" } : defaultUiMaterial;

    internal static void ResetDefaults()
    {
        defaultUi = null;
        greyUi = null;
    }

    public override string ToString() => $"Material({name})";
}
