/*
 * Draws one fixed quad with materials that share a shader, then reads the uniform values recorded
 * with the newest draw call. Since a program keeps its values between draws, the order of draws
 * matters: tests draw a material with set values first, then one without, to expose leftovers. The
 * device's uniformsSent counter shows how many values a draw had to send. The last test needs no
 * draw and checks the defaults read from shader source.
 */
using System.Numerics;
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

/// <summary>The values a draw's program holds: what the material sets, else the global, else the shader's default.</summary>
public class ProgramUniformTests : IDisposable
{
    /// <summary>
    /// Has four value uniforms besides the sampler, which is where the count of 4 for a first draw
    /// comes from. _Plain has no initial value, and _Scale uses the one-number form that fills both
    /// components.
    /// </summary>
    const string Frag = """
        #version 330
        uniform sampler2D texture0;
        uniform float _T = -5.0;
        uniform float _Plain;
        uniform vec4 _Tint = vec4(1.0, 0.5, 0.0, 1.0);
        uniform vec2 _Scale = vec2(0.25);
        out vec4 finalColor;
        void main() { finalColor = vec4(_T + _Plain) * _Tint; }
        """;

    readonly HeadlessDevice device = new(100, 50);

    public ProgramUniformTests()
    {
        Graphics.Reset();
        Graphics.device = device;
    }

    public void Dispose() => Graphics.Reset();

    static readonly ushort[] Quad = [0, 1, 2, 2, 3, 0];

    static readonly Vertex[] Corners =
    [
        new(0, 0, new Color32(255, 255, 255, 255), 0, 0),
        new(0, 10, new Color32(255, 255, 255, 255), 0, 1),
        new(10, 10, new Color32(255, 255, 255, 255), 1, 1),
        new(10, 0, new Color32(255, 255, 255, 255), 1, 0),
    ];

    /// <summary>
    /// Returns the values of the draw just made. They come as Vector4 whatever the declared type,
    /// with unused components zero: a float 2.5 reads as (2.5, 0, 0, 0).
    /// </summary>
    IReadOnlyDictionary<string, Vector4> Draw(Material material)
    {
        Graphics.DrawTriangles(Corners, Quad, null, material);
        return device.drawCalls[^1].uniforms;
    }

    [Fact]
    public void A_value_the_material_leaves_unset_is_the_shader_default_whatever_was_drawn_before()
    {
        var shader = Shader.Create("Test/Sweep", Frag);
        var lit = new Material(shader);
        lit.SetFloat("_T", 2.5f);
        lit.SetFloat("_Plain", 7f);
        lit.SetVector("_Tint", new Vector4(0, 0, 1, 1));
        lit.SetVector("_Scale", new Vector4(3, 3, 0, 0));
        var plain = new Material(shader);

        // Leaves non-default values for all four uniforms in the program, so any value not put
        // back for the plain material shows up in the second draw.
        var first = Draw(lit);
        Assert.Equal(new Vector4(2.5f, 0, 0, 0), first["_T"]);

        var cases = new (string name, Vector4 expected)[]
        {
            ("_T", new Vector4(-5, 0, 0, 0)),
            ("_Plain", Vector4.Zero),
            ("_Tint", new Vector4(1, 0.5f, 0, 1)),
            ("_Scale", new Vector4(0.25f, 0.25f, 0, 0)),
        };
        var second = Draw(plain);
        foreach (var (name, expected) in cases)
            Assert.True(second[name] == expected, $"{name} after a draw that set it: {second[name]}, not {expected}");

        // Drawn again after the plain one, the lit material has its own values back.
        Assert.Equal(new Vector4(2.5f, 0, 0, 0), Draw(lit)["_T"]);
    }

    [Fact]
    public void A_global_value_stands_in_for_an_unset_one_before_the_default()
    {
        var shader = Shader.Create("Test/Global", Frag);
        var lit = new Material(shader);
        lit.SetFloat("_T", 2.5f);
        var plain = new Material(shader);
        // Leaves 2.5 in the program. The plain draw must then give 1, neither this leftover nor
        // the shader's default of -5.
        Draw(lit);
        Shader.SetGlobalFloat("_T", 1f);
        Assert.Equal(new Vector4(1, 0, 0, 0), Draw(plain)["_T"]);
    }

    [Fact]
    public void Only_the_values_that_differ_from_what_the_program_holds_are_sent()
    {
        var shader = Shader.Create("Test/Sent", Frag);
        var a = new Material(shader);
        a.SetFloat("_T", 1f);
        // Copied while _T is 1, so it matches a in the third step and is unaffected when a changes
        // to 2 later.
        var twin = new Material(a);
        var plain = new Material(shader);
        // Plain values are those of the defaults: a material that sets a default sends nothing after a plain draw.
        var atDefault = new Material(shader);
        atDefault.SetFloat("_T", -5f);

        // The order matters, as each count is measured against what the step before left behind.
        // The first draw sends 4, even those equal to their defaults. Later _T goes from 1 to 2,
        // one value, then back to -5 for the plain material, one more; atDefault asks for the -5
        // already there and sends none.
        var steps = new (string name, Material material, Action? before, int sent)[]
        {
            ("first draw: every value", a, null, 4),
            ("same material again", a, null, 0),
            ("another material with the same values", twin, null, 0),
            ("one value changed", a, () => a.SetFloat("_T", 2f), 1),
            ("nothing set: back to the default", plain, null, 1),
            ("a default set on purpose", atDefault, null, 0),
        };
        foreach (var (name, material, before, sent) in steps)
        {
            before?.Invoke();
            // Read after the change, so the difference covers the draw alone.
            int was = device.uniformsSent;
            Draw(material);
            Assert.True(device.uniformsSent - was == sent, $"{name}: {device.uniformsSent - was} sent, not {sent}");
        }
    }

    [Fact]
    public void Declared_initial_values_are_read_from_the_source()
    {
        var shader = Shader.Create("Test/Initial", """
            #version 330
            uniform float _A = -5.0;
            uniform highp float _B = 2.;
            uniform vec3 _C = vec3(1.0, 2.0, 3.0);
            uniform vec4 _D = vec4(0.5);
            uniform float _E;
            uniform float _F = 1.0 / 3.0;
            uniform float _G=1e-1;
            void main() {}
            """);
        // Number literals and constructors of literals are understood, including a precision word,
        // "2." and an exponent without spaces. vec4(0.5) fills all four components, while vec3
        // leaves w at 0. The expression 1.0 / 3.0 is not evaluated, so _F gets zero, just like _E,
        // which declares no value.
        var cases = new (string name, Vector4 expected)[]
        {
            ("_A", new Vector4(-5, 0, 0, 0)),
            ("_B", new Vector4(2, 0, 0, 0)),
            ("_C", new Vector4(1, 2, 3, 0)),
            ("_D", new Vector4(0.5f)),
            ("_E", Vector4.Zero),
            ("_F", Vector4.Zero),
            ("_G", new Vector4(0.1f, 0, 0, 0)),
        };
        var uniforms = shader.uniforms.ToDictionary(u => u.name);
        foreach (var (name, expected) in cases)
            Assert.True(uniforms[name].defaultValue == expected, $"{name}: {uniforms[name].defaultValue}, not {expected}");
    }
}
