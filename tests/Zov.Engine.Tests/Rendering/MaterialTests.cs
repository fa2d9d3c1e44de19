/*
 * Covers materials from two sides. MaterialTests builds them in code and checks value lookup,
 * copying, versions and shader loading by name. MaterialAssetTests writes JSON material files into
 * a temporary content folder and loads them through Resources under a HeadlessHost. Both clean up
 * static or hosted state and their folders, so that tests do not see each other's shaders or
 * files.
 */
using System.Numerics;

namespace Zov.Engine.Tests.Rendering;

public class MaterialTests : IDisposable
{
    /// <summary>
    /// Declares _T, _Offset and _Fullscreen_Blur_Rt but not _Mask or _DotSize, which the tests set
    /// to show that undeclared names are accepted too.
    /// </summary>
    const string Frag = """
        #version 330
        uniform sampler2D texture0;
        uniform float _T;
        uniform vec4 _Offset;
        uniform sampler2D _Fullscreen_Blur_Rt;
        void main() {}
        """;

    public MaterialTests() => Graphics.Reset();
    public void Dispose() => Graphics.Reset();

    [Fact]
    public void A_copy_takes_the_values_and_then_changes_on_its_own()
    {
        var shared = new Material(Shader.Create("Test/Sweep", Frag));
        var tex = new Texture2D(2, 2);
        shared.SetFloat("_T", 1.5f);
        shared.SetTexture("_Mask", tex);

        var copy = new Material(shared);
        // Written after copying, so a store shared by the two materials would show up in the
        // original. Textures and the shader are still the same objects in both.
        copy.SetFloat("_T", -2f);
        copy.SetVector("_Offset", new Vector4(0, 3, 0, 0));

        Assert.Equal(1.5f, shared.GetFloat("_T"));
        Assert.Equal(Vector4.Zero, shared.GetVector("_Offset"));
        Assert.Equal(-2f, copy.GetFloat("_T"));
        Assert.Same(tex, copy.GetTexture("_Mask"));
        Assert.Same(shared.shader, copy.shader);
    }

    [Fact]
    public void Unset_texture_falls_back_to_the_global_one_and_own_value_wins()
    {
        var m = new Material(Shader.Create("Test/Backdrop", Frag));
        var global = new RenderTexture(4, 4);
        Shader.SetGlobalTexture("_Fullscreen_Blur_Rt", global);
        Assert.Same(global, m.GetTexture("_Fullscreen_Blur_Rt"));
        var own = new Texture2D(1, 1);
        // Set after the global has been seen through the same name, so the material's own value
        // must replace that fallback.
        m.SetTexture("_Fullscreen_Blur_Rt", own);
        Assert.Same(own, m.GetTexture("_Fullscreen_Blur_Rt"));
    }

    [Fact]
    public void Properties_declared_by_the_shader_are_known_before_being_set()
    {
        var m = new Material(Shader.Create("Test/Props", Frag));
        Assert.True(m.HasProperty("_T"));
        Assert.True(m.HasProperty("_Offset"));
        Assert.False(m.HasProperty("_DotSize"));
        m.SetFloat("_DotSize", 2);
        Assert.True(m.HasProperty("_DotSize"));
    }

    [Fact]
    public void Version_moves_on_change_only()
    {
        var m = new Material(Shader.Create("Test/Version", Frag));
        m.SetFloat("_T", 1);
        int v = m.version;
        m.SetFloat("_T", 1);
        // Setting an equal value leaves the version alone, so a changed version means a changed
        // value.
        Assert.Equal(v, m.version);
        m.SetFloat("_T", 2);
        Assert.NotEqual(v, m.version);
    }

    [Fact]
    public void Shaders_load_by_name_from_files_single_or_in_passes()
    {
        var dir = Directory.CreateTempSubdirectory("zov-shaders").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Hidden"));
            File.WriteAllText(Path.Combine(dir, "Hidden", "One.frag"), Frag);
            // Pass files are numbered from 0 and become one shader: Three.pass0 to Three.pass2
            // give a passCount of 3, while One.frag counts as a single pass.
            for (int i = 0; i < 3; i++) File.WriteAllText(Path.Combine(dir, "Hidden", $"Three.pass{i}.frag"), Frag);
            Shader.searchPath = dir;
            Assert.Equal(1, Shader.Find("Hidden/One")!.passCount);
            Assert.Equal(3, Shader.Find("Hidden/Three")!.passCount);
            Assert.Null(Shader.Find("Hidden/None"));
            // A name that climbs out of the search folder yields null, like an unknown one.
            Assert.Null(Shader.Find("../etc/passwd"));
        }
        finally
        {
            // The search path is static, so it is cleared before the folder it points to
            // disappears.
            Shader.searchPath = null;
            Directory.Delete(dir, true);
        }
    }
}

public class MaterialAssetTests : IDisposable
{
    readonly string content = Directory.CreateTempSubdirectory("zov-content").FullName;
    readonly HeadlessHost host;

    public MaterialAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Shaders", "UI"));
        Directory.CreateDirectory(Path.Combine(content, "Misc"));
        File.WriteAllText(Path.Combine(content, "Shaders", "UI", "Tint.frag"), "uniform vec4 _Color; uniform float _T; void main() {}");
        // Created last, when the shader file is already in the folder given as its content path.
        host = new HeadlessHost(options: new EngineOptions { ContentPath = content });
    }

    public void Dispose()
    {
        // The host goes first, as it works on the folder deleted next.
        host.Dispose();
        Directory.Delete(content, true);
    }

    /// <summary>
    /// Adds the material extension, which the resource path leaves out: Write("Tinted", ...) is
    /// loaded as "Misc/Tinted".
    /// </summary>
    void Write(string name, string json) => File.WriteAllText(Path.Combine(content, "Misc", name + Material.FileExtension), json);

    [Fact]
    public void A_material_file_loads_by_resource_path_with_its_values()
    {
        Write("Tinted", """{ "shader": "UI/Tint", "properties": { "_Color": [0.5, 0.25, 0, 1], "_T": -5 } }""");
        var m = Resources.Load<Material>("Misc/Tinted");
        Assert.NotNull(m);
        Assert.Equal("UI/Tint", m!.shader.name);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), m.GetColor("_Color"));
        Assert.Equal(-5f, m.GetFloat("_T"));
        // A second load returns the same object, so a change made through one reference is seen by
        // every holder.
        Assert.Same(m, Resources.Load<Material>("Misc/Tinted"));
    }

    /// <summary>
    /// The cases break at successive stages: the text does not parse, no shader is named, or the
    /// named shader has no file.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "properties": {} }""")]
    [InlineData("""{ "shader": "UI/Missing" }""")]
    public void A_broken_material_file_gives_null(string json)
    {
        Write("Broken", json);
        Assert.Null(Resources.Load<Material>("Misc/Broken"));
    }

    [Fact]
    public void A_bad_property_is_skipped_and_the_rest_kept()
    {
        // The bad value comes first, so the colour after it shows that reading goes on. The
        // skipped _T reads as 0, like a value not set.
        Write("Partly", """{ "shader": "UI/Tint", "properties": { "_T": true, "_Color": [1, 0, 0, 1] } }""");
        var m = Resources.Load<Material>("Misc/Partly")!;
        Assert.Equal(0f, m.GetFloat("_T"));
        Assert.Equal(Color.red, m.GetColor("_Color"));
    }
}
