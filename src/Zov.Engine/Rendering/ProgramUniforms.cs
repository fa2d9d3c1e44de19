using System.Numerics;

namespace Zov.Engine.Rendering;

/// <summary>
/// The uniform values one device program holds. A program keeps a value from one draw to the next, so
/// each draw gives every uniform of its material's shader the value <see cref="Material.ResolveVector"/>
/// finds, unset ones included; only values that differ from what the program holds are sent.
/// Samplers are sent on every apply (a device may forget its extra texture units between batches).
/// </summary>
internal sealed class ProgramUniforms
{
    /// <summary>Where the values go: a device program.</summary>
    internal interface ISink
    {
        /// <summary>The location of a uniform in the program; negative when the program has none.</summary>
        int Locate(string name);
        void SetVector(int location, Shader.UniformKind kind, in Vector4 value);
        /// <summary>Binds a sampler; a null texture samples the draw's own texture, as a fresh program does.</summary>
        void SetSampler(int location, Texture? texture);
    }

    sealed class Slot
    {
        public int location;
        public bool held;
        public Vector4 value;
    }

    readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);

    /// <summary>Float and vector values sent so far.</summary>
    public int vectorsSent { get; private set; }

    /// <summary>Gives the program the values of this material's uniforms.</summary>
    public void Apply<TSink>(Material material, ref TSink sink) where TSink : ISink
    {
        var uniforms = material.shader.uniforms;
        for (int u = 0; u < uniforms.Count; u++)
        {
            var info = uniforms[u];
            if (!slots.TryGetValue(info.name, out var slot))
            {
                slot = new Slot { location = sink.Locate(info.name) };
                slots[info.name] = slot;
            }
            if (slot.location < 0) continue;
            if (info.kind == Shader.UniformKind.Texture)
            {
                sink.SetSampler(slot.location, material.ResolveTexture(info.name));
                continue;
            }
            var value = material.ResolveVector(info);
            if (slot.held && slot.value == value) continue;
            sink.SetVector(slot.location, info.kind, value);
            slot.value = value;
            slot.held = true;
            vectorsSent++;
        }
    }

    /// <summary>The float or vector value the program holds for a uniform, once one was sent.</summary>
    public bool TryGetHeld(string name, out Vector4 value)
    {
        bool held = slots.TryGetValue(name, out var slot) && slot.held;
        value = held ? slot!.value : default;
        return held;
    }
}
