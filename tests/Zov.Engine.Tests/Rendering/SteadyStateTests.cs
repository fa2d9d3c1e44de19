/*
 * Guards the render loop against per-frame garbage by drawing a scene of sprites and an image
 * effect until it is warm, then requiring further frames to allocate zero bytes. CountingDevice
 * stands in for the graphics card and does almost nothing, so allocations measured come from the
 * pipeline. The draw count is checked first, since a frame that drew nothing would also allocate
 * nothing.
 */
using System.Numerics;
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

public class SteadyStateTests : IDisposable
{
    /// <summary>A device that only counts, so the measured allocations are the pipeline's own.</summary>
    sealed class CountingDevice : IGraphicsDevice
    {
        /// <summary>
        /// One counter numbers textures, render targets and programs alike, so handles are unique
        /// and start at 1.
        /// </summary>
        int next = 1;
        public int draws, triangles;
        public int frameWidth => 720;
        public int frameHeight => 1280;
        public int CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter) => next++;
        public void UpdateTexture(int texture, RectInt region, ReadOnlySpan<Color32> pixels) { }
        public void SetTextureFilter(int texture, FilterMode filter) { }
        public int CreateRenderTarget(int width, int height, FilterMode filter) => next++;
        public void ReleaseTexture(int texture) { }
        public void ReadPixels(int texture, Span<Color32> destination) { }
        public int CreateShaderProgram(string name, string? vertexSource, string fragmentSource) => next++;
        public void SetRenderTarget(int target) { }
        public void Clear(Color color) { }
        public void Draw(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
        {
            // These two calls resolve the program and texture handle during the draw, so that work
            // is part of what is measured.
            state.material.shader.GetProgram(this, state.pass);
            state.texture?.GetNativeHandle();
            draws++;
            triangles += indices.Length / 3;
        }
        public void Flush() { }
        public bool CaptureScreen(string path) => true;
    }

    sealed class Copy : MonoBehaviour, IImageEffect
    {
        /// <summary>
        /// Adds two draws a frame, and takes and returns a temporary target. A release left out
        /// here would make later frames need new targets.
        /// </summary>
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            var half = RenderTexture.GetTemporary(source.width / 2, source.height / 2);
            Graphics.Blit(source, half);
            Graphics.Blit(half, destination);
            RenderTexture.ReleaseTemporary(half);
        }
    }

    readonly HeadlessHost host = new();
    readonly CountingDevice device = new();

    /// <summary>
    /// The host field is initialised before this body runs, so the counting device is the one that
    /// stays in place.
    /// </summary>
    public SteadyStateTests() => Graphics.device = device;
    public void Dispose() => host.Dispose();

    [Fact]
    public void Drawing_frames_of_cameras_sprites_and_effects_allocates_nothing_once_warm()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddImageEffect(cam.gameObject.AddComponent<Copy>());
        var tex = new Texture2D(8, 8);
        for (int i = 0; i < 50; i++)
        {
            var r = new GameObject($"s{i}").AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f);
            r.sortingOrder = i % 7;
            r.transform.position = new Vector3(i * 0.1f, 0, 0);
        }
        host.Step();
        // Extra frames let caches and buffers reach their final size before anything is measured.
        for (int i = 0; i < 3; i++) RenderPipeline.Render();

        int drawsBefore = device.draws;
        RenderPipeline.Render();
        Assert.Equal(52, device.draws - drawsBefore); // 50 sprites and two blits a frame

        long allocated = Allocations.LeastOf(3, () =>
        {
            // Repeating the frame 100 times also exposes an allocation that happens only once in
            // many frames.
            for (int i = 0; i < 100; i++) RenderPipeline.Render();
        });
        Assert.Equal(0, allocated);
    }
}
