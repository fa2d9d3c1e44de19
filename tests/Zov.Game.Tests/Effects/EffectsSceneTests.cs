/*
 * Loads the developer scene with the effects on a headless host and checks that the listed effects
 * are present and that running them allocates no memory. The constructor installs a CountingDevice
 * before loading, so rendering runs through the pipeline without a real graphics device. The
 * allocation test first warms the scene up, then measures stepping and rendering, and uses the
 * device's draw counter to prove that something was drawn.
 */
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.DevTools;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Effects;

/// <summary>The developer scene "effects": every effect on screen, and frames that allocate nothing.</summary>
public class EffectsSceneTests : GameTest
{
    private readonly HeadlessHost mHost = new(1f / 60f);
    private readonly CountingDevice mDevice = new();

    public EffectsSceneTests()
    {
        Graphics.device = mDevice;
        RegisterGame();
        SceneManager.LoadScene(EffectsDemo.kSceneName);
        // A few frames let the scene's components start before a test looks at them.
        mHost.Step(5);
    }

    public override void Dispose()
    {
        // The host goes first, while the game state that the base class cleans up still exists.
        mHost.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheSceneShowsEveryEffect()
    {
        foreach (var type in new[]
                 {
                     typeof(UiMaskImage), typeof(UiPerspectiveFx), typeof(UiSkewImage), typeof(UiVortexImage), typeof(TextGradient),
                     typeof(UiHorizontalHoverImage), typeof(UiFishEyeEffect), typeof(UiFullscreenHalftoneEffect), typeof(UiLightSweep),
                     typeof(ZzzStyleBarShaderPropSync), typeof(ZzzStyleBar2ShaderPropSync), typeof(UiImageFlicker),
                     typeof(UiExternalMeshInputImage), typeof(InfinityRotate), typeof(MainMenuCarMove),
                 })
            Assert.True(EngineObject.FindObjectsOfType<MonoBehaviour>().Any(c => c.GetType() == type), type.Name + " is not in the scene");
        var hover = EngineObject.FindObjectOfType<UiHorizontalHoverImage>()!;
        Assert.NotNull(hover.material!.GetTexture("_Tex5"));
        // The first hover texture doubles as the graphic's main texture, so both must be the same
        // object, not just equal ones.
        Assert.Same(hover.material.GetTexture("_Tex1"), hover.mainTexture);
    }

    [Fact]
    public void AFrameWithTheEffectsRunningAllocatesNothing()
    {
        // The scene's own animation stands still; the effects keep their per-frame work.
        EngineObject.FindObjectOfType<EffectsDemo>()!.enabled = false;
        // Thirty frames run unmeasured, so that buffers and caches that are filled on first use do
        // not count as allocations per frame.
        for (var i = 0; i < 30; i++)
        {
            mHost.Step();
            RenderPipeline.Render();
        }

        var used = Zov.Engine.Tests.Allocations.LeastOf(3, () =>
        {
            for (var i = 0; i < 20; i++)
            {
                mHost.Step();
                RenderPipeline.Render();
            }
        });
        Assert.Equal(0, used);
        // Zero allocations would mean little if nothing had been rendered, so at least one draw
        // must have reached the device.
        Assert.True(mDevice.draws > 0);
    }
}

/// <summary>A device that only counts, so the measured allocations are the game's and the pipeline's own.</summary>
internal sealed class CountingDevice : IGraphicsDevice
{
    /// <summary>
    /// One counter serves textures, render targets and shader programs. It starts at 1, so handles
    /// are unique across the three kinds and 0 is never given out.
    /// </summary>
    private int mNext = 1;
    public int draws;

    public int frameWidth => 720;
    public int frameHeight => 1280;
    public int CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter) => mNext++;
    public void UpdateTexture(int texture, RectInt region, ReadOnlySpan<Color32> pixels) { }
    public void SetTextureFilter(int texture, FilterMode filter) { }
    public int CreateRenderTarget(int width, int height, FilterMode filter) => mNext++;
    public void ReleaseTexture(int texture) { }
    public void ReadPixels(int texture, Span<Color32> destination) { }
    public int CreateShaderProgram(string name, string? vertexSource, string fragmentSource) => mNext++;
    public void SetRenderTarget(int target) { }
    public void Clear(Color color) { }

    public void Draw(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        // Asking for the handle keeps the texture's own lookup within the measured work, although
        // the device does nothing with the result.
        state.texture?.GetNativeHandle();
        draws++;
    }

    public void Flush() { }
    public bool CaptureScreen(string path) => true;
}
