using Zov.Engine.Rendering;

namespace Zov.Engine;

/// <summary>A texture that cameras and blits draw into.</summary>
public sealed class RenderTexture : Texture
{
    static readonly List<RenderTexture> pool = new();
    internal bool pooled;
    internal bool inUse;

    /// <summary>The content hash of a target that is new or was just made again on the device: transparent.</summary>
    internal const ulong kFreshContent = 0x5A0F_7E57_C1EA_4ED0UL;

    public RenderTexture(int width, int height) : base(Math.Max(1, width), Math.Max(1, height)) => contentHash = FreshContent;

    /// <summary>A new target's content: transparent, of its size.</summary>
    ulong FreshContent => Graphics.Mix(kFreshContent, (long)width << 32 | (uint)height);

    private protected override void OnDeviceCopyReleased() => contentHash = FreshContent;

    protected override int CreateOnDevice(IGraphicsDevice device)
    {
        contentHash = FreshContent;
        return device.CreateRenderTarget(width, height, filterMode);
    }

    /// <summary>Frees the device copy (made again on the next use).</summary>
    public void Release() => ReleaseDeviceCopy();

    /// <summary>
    /// A target of the given size from the pool of temporary targets; give it back with
    /// <see cref="ReleaseTemporary"/>, within the frame. Its contents are undefined.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (int i = 0; i < pool.Count; i++)
        {
            var rt = pool[i];
            if (!rt.inUse && rt.width == width && rt.height == height)
            {
                rt.inUse = true;
                return rt;
            }
        }
        var made = new RenderTexture(width, height) { name = $"TempBuffer {pool.Count} {width}x{height}", pooled = true, inUse = true };
        pool.Add(made);
        return made;
    }

    /// <summary>Returns a temporary target to the pool. Null and targets not from the pool are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || !rt.pooled) return;
        if (!rt.inUse)
        {
            Debug.LogWarning($"{rt.name} was released twice");
            return;
        }
        rt.inUse = false;
    }

    /// <summary>Targets kept by the pool (in use or free).</summary>
    public static int temporaryCount => pool.Count;

    /// <summary>Frees the pool's targets that are not in use.</summary>
    public static void ReleaseUnusedTemporaries()
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i].inUse) continue;
            pool[i].Release();
            pool.RemoveAt(i);
        }
    }

    internal static void ResetPool()
    {
        foreach (var rt in pool) rt.Release();
        pool.Clear();
    }
}
