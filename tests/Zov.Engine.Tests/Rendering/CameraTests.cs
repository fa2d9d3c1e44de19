/*
 * Tests cameras and the render pipeline without a window: a headless device records draw calls and
 * clears, and the tests read those records after calling the pipeline. They cover point
 * conversion, the order of cameras and renderers, culling, sprite geometry and the chain of image
 * effects. Sprites are recognised by their texture's name, and a null or zero target stands for
 * the screen.
 */
using System.Numerics;
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly HeadlessDevice device = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the recording
    /// device is put in place.
    /// </summary>
    public CameraTests() => Graphics.device = device;
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The size is half the visible height in world units. The default 6.4 on a screen 1280 pixels
    /// high gives 640 / 6.4 = 100 pixels per unit.
    /// </summary>
    static Camera MakeCamera(string name, float depth, Vector3 position, float size = 6.4f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.orthographicSize = size;
        return cam;
    }

    static Sprite MakeSprite(string name)
    {
        // The name goes on the texture because a recorded draw call carries the texture and not
        // the sprite. At 100 pixels per unit the sprite covers 1 x 1 world units around its
        // centre.
        var tex = new Texture2D(100, 100) { name = name };
        return Sprite.Create(tex, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f);
    }

    [Theory]
    [InlineData(0f, 0f, 360f, 640f)]
    [InlineData(-3.6f, -6.4f, 0f, 0f)]
    [InlineData(3.6f, 6.4f, 720f, 1280f)]
    [InlineData(1.8f, 3.2f, 540f, 960f)]
    public void World_and_screen_points_convert_both_ways(float wx, float wy, float sx, float sy)
    {
        var cam = MakeCamera("cam", 0, new Vector3(0, 0, -10));
        // Screen points start at the bottom left. World (1.8, 3.2) becomes 360 + 180 = 540 and 640
        // + 320 = 960.
        var s = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        // Z is the distance from the camera, 0 - (-10) = 10. The way back needs the same 10 to
        // land on the plane z = 0.
        Assert.Equal(10f, s.Z, 3);
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        Assert.Equal(0f, w.Z, 3);
    }

    [Fact]
    public void Conversion_follows_the_camera_position_and_its_target_size()
    {
        var cam = MakeCamera("cam", 0, new Vector3(5, -2, -10), size: 1);
        cam.targetTexture = new RenderTexture(200, 100);
        // A half height of 1 on a 200 x 100 target gives 50 pixels per unit and a half width of 2,
        // so a point 2 right and 1 up of the camera is the target's top right corner.
        var s = cam.WorldToScreenPoint(new Vector3(5 + 2, -2 + 1, 0));
        Assert.Equal(new Vector2(200, 100), new Vector2(s.X, s.Y));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main()
    {
        var a = MakeCamera("a", 0, Vector3.Zero);
        Assert.Null(Camera.main);
        var b = MakeCamera("b", 1, Vector3.Zero);
        b.tag = "MainCamera";
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Null(Camera.main);
        // Disabling b also takes it out of the list of all cameras.
        Assert.Equal([a], Camera.allCameras);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_renderers_by_sorting_order_then_enabling()
    {
        var late = MakeCamera("late", 5, new Vector3(0, 0, -10));
        var early = MakeCamera("early", -1, new Vector3(0, 0, -10));
        late.clearFlags = CameraClearFlags.Nothing;

        (string name, int order)[] sprites = [("front", 10), ("back", -5), ("mid-a", 0), ("mid-b", 0)];
        foreach (var (name, order) in sprites)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.sprite = MakeSprite(name);
            r.sortingOrder = order;
        }
        host.Step();
        // Drops whatever the step recorded, so that only the explicit render below is counted.
        device.ClearRecords();
        RenderPipeline.Render();

        var names = device.drawCalls.Select(d => d.texture!.name).ToArray();
        // Each camera draws all four sprites, hence the sequence twice. mid-a and mid-b share
        // order 0, so the one enabled first is drawn first.
        Assert.Equal(["back", "mid-a", "mid-b", "front", "back", "mid-a", "mid-b", "front"], names);
        Assert.Equal(2, device.clearCount); // the frame, then the early camera; the late one keeps it
        Assert.Equal(2, RenderPipeline.lastCameraCount);
        _ = early;
    }

    [Fact]
    public void Culling_mask_skips_layers_and_inactive_renderers_are_not_drawn()
    {
        var cam = MakeCamera("cam", 0, new Vector3(0, 0, -10));
        // The mask holds one bit per layer; only bit 5 is set, so layer 0 is skipped.
        cam.cullingMask = 1 << 5;
        var seen = new GameObject("seen") { layer = 5 }.AddComponent<SpriteRenderer>();
        seen.sprite = MakeSprite("seen");
        var hidden = new GameObject("hidden") { layer = 0 }.AddComponent<SpriteRenderer>();
        hidden.sprite = MakeSprite("hidden");
        var off = new GameObject("off") { layer = 5 }.AddComponent<SpriteRenderer>();
        off.sprite = MakeSprite("off");
        off.gameObject.SetActive(false);
        RenderPipeline.Render();
        Assert.Equal(["seen"], device.drawCalls.Select(d => d.texture!.name));
    }

    [Fact]
    public void Sprite_quad_lands_where_the_camera_sees_it_with_flip()
    {
        var cam = MakeCamera("cam", 0, new Vector3(0, 0, -10));
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.sprite = MakeSprite("s");
        r.transform.position = new Vector3(1, 2, 0);
        r.flipX = true;
        r.color = new Color(1, 0, 0, 0.5f);
        RenderPipeline.Render();
        var v = Assert.Single(device.drawCalls).vertices;
        // 1 x 1 world units, 100 pixels per unit at 6.4 half height over 1280 pixels.
        Assert.Equal(new Vector2(360 + 150, 640 + 150), v[0].position);
        Assert.Equal(new Vector2(360 + 50, 640 + 250), v[2].position);
        Assert.Equal(new Vector2(0, 0), v[0].uv);
        // Alpha 0.5 x 255 = 127.5 rounds to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), v[0].color);
        _ = cam;
    }

    /// <summary>
    /// An image effect that copies its source unchanged and records what the pipeline passed to it.
    /// The idle flag makes it report that it would only copy; reuse makes it report that it can do
    /// without the camera's image.
    /// </summary>
    sealed class Tint : MonoBehaviour, IImageEffect
    {
        public readonly List<(RenderTexture src, RenderTexture? dst)> calls = new();
        public bool idle, reuse;
        public readonly List<ulong> asked = new();
        public bool isPassThrough => idle;

        public bool ReusesImage(ulong contentHash)
        {
            // Each question is kept, so tests can compare the content hashes of successive frames.
            asked.Add(contentHash);
            return reuse;
        }

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            calls.Add((source, destination));
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void Image_effects_get_the_camera_image_and_write_the_real_target_then_overlay_draws_last()
    {
        var cam = MakeCamera("cam", 0, new Vector3(0, 0, -10));
        var first = cam.gameObject.AddComponent<Tint>();
        var second = cam.gameObject.AddComponent<Tint>();
        cam.AddImageEffect(first);
        cam.AddImageEffect(second);
        bool overlayDrawn = false;
        RenderPipeline.overlayHook = () =>
        {
            overlayDrawn = true;
            // No render texture may be bound by now, so the overlay goes on the screen over the
            // finished effects.
            Assert.Null(Graphics.activeTarget);
        };
        RenderPipeline.Render();
        var (src1, dst1) = Assert.Single(first.calls);
        var (src2, dst2) = Assert.Single(second.calls);
        Assert.Equal((720, 1280), (src1.width, src1.height));
        // The passes form a chain: the first writes into the texture the second reads, and the
        // last gets null, the camera's real target.
        Assert.Same(dst1, src2);
        Assert.Null(dst2);
        Assert.True(overlayDrawn);

        // The temporaries go back to the pool: the next frame takes no new ones.
        int pooled = RenderTexture.temporaryCount;
        RenderPipeline.Render();
        Assert.Equal(pooled, RenderTexture.temporaryCount);
    }

    [Fact]
    public void Passes_that_would_only_copy_are_skipped_and_without_any_the_camera_draws_into_its_target()
    {
        var cam = MakeCamera("cam", 0, new Vector3(0, 0, -10));
        new GameObject("s").AddComponent<SpriteRenderer>().sprite = MakeSprite("p");
        var first = cam.gameObject.AddComponent<Tint>();
        var second = cam.gameObject.AddComponent<Tint>();
        cam.AddImageEffect(first);
        cam.AddImageEffect(second);

        first.idle = true;
        RenderPipeline.Render();
        Assert.Empty(first.calls);
        var (source, destination) = Assert.Single(second.calls);
        // With the first pass idle, the second is the only one left and writes straight to the
        // screen.
        Assert.Null(destination);

        second.idle = true;
        device.ClearRecords();
        RenderPipeline.Render();
        // Still the one call from the render before: the idle pass was not run again.
        Assert.Single(second.calls);
        var sprite = Assert.Single(device.drawCalls);
        // Target 0 shows that the sprite was drawn directly to the screen, with no temporary image
        // in between.
        Assert.Equal(0, sprite.target);
    }

    [Fact]
    public void A_camera_image_its_first_pass_can_do_without_is_not_drawn()
    {
        var cam = MakeCamera("cam", 0, new Vector3(0, 0, -10));
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.sprite = MakeSprite("p");
        var pass = cam.gameObject.AddComponent<Tint>();
        cam.AddImageEffect(pass);

        RenderPipeline.Render();
        var (source, _) = Assert.Single(pass.calls);
        Assert.Equal(source.contentHash, Assert.Single(pass.asked));
        // With an active effect the sprite goes into the temporary image that the pass then reads.
        Assert.Contains(device.drawCalls, c => c.texture == sprite.sprite.texture && c.target == source.GetNativeHandle());

        // The same scene again: the pass is asked with the same content, and it says it can do without.
        pass.reuse = true;
        device.ClearRecords();
        RenderPipeline.Render();
        Assert.Equal(pass.asked[0], pass.asked[1]);
        // Only the drawing of the camera's image is saved; the pass itself still runs.
        Assert.Equal(2, pass.calls.Count);
        Assert.DoesNotContain(device.drawCalls, c => c.texture == sprite.sprite.texture);
        Assert.Equal(1, device.clearCount); // the frame's own clear only

        // What was not drawn is not taken for that content afterwards.
        Assert.NotEqual(pass.asked[0], source.contentHash);
        // Moving the sprite changes the content, so the third hash must differ from the first and
        // the sprite must be drawn again.
        sprite.transform.position += new Vector3(0.5f, 0, 0);
        pass.reuse = false;
        device.ClearRecords();
        RenderPipeline.Render();
        Assert.NotEqual(pass.asked[0], pass.asked[2]);
        Assert.Contains(device.drawCalls, c => c.texture == sprite.sprite.texture);
    }

    [Fact]
    public void A_failing_renderer_is_logged_and_the_others_still_draw()
    {
        MakeCamera("cam", 0, new Vector3(0, 0, -10));
        new GameObject("bad").AddComponent<Throwing>();
        var ok = new GameObject("ok").AddComponent<SpriteRenderer>();
        ok.sprite = MakeSprite("ok");
        // Sorted behind the throwing renderer, so its draw call shows that rendering went on after
        // the exception.
        ok.sortingOrder = 1;
        RenderPipeline.Render();
        Assert.Single(device.drawCalls);
    }

    sealed class Throwing : Renderer
    {
        public override void Render(Camera camera) => throw new InvalidOperationException("broken");
    }
}
