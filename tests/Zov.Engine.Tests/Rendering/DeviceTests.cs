/*
 * Runs the rendering layer against an in-memory HeadlessDevice of 100 x 50: PNG coding, texture
 * upload, blits, draw checks, screen capture and temporary targets. Graphics holds static state,
 * so the constructor resets it and installs this test's device, and Dispose resets it again. xUnit
 * makes a new instance per test, so recorded draws and handles start fresh. Tests act through
 * Texture2D or Graphics, then read back pixels by native handle or inspect device.drawCalls.
 */
using System.Numerics;
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

public class DeviceTests : IDisposable
{
    readonly HeadlessDevice device = new(100, 50);

    public DeviceTests()
    {
        Graphics.Reset();
        Graphics.device = device;
    }

    public void Dispose() => Graphics.Reset();

    static Color32 C(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    [Fact]
    public void Png_round_trip_keeps_pixels_and_bottom_row_order()
    {
        // 2 x 2: bottom row red, green; top row blue, half-transparent white.
        Color32[] px = [C(255, 0, 0), C(0, 255, 0), C(0, 0, 255), C(255, 255, 255, 128)];
        var png = PngCodec.Encode(px, 2, 2);
        var back = PngCodec.Decode(png, out int w, out int h);
        Assert.Equal((2, 2), (w, h));
        Assert.Equal(px, back);
    }

    /// <summary>
    /// The inputs fail at different depths: no bytes, a PNG signature with nothing after it, and
    /// ten bytes without a signature. Null is expected rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Unreadable_png_gives_no_texture(byte[] data)
    {
        Assert.Null(Texture2D.FromPng(data));
    }

    [Fact]
    public void Truncated_png_gives_no_texture()
    {
        // A PNG ends in a 12-byte IEND chunk, so cutting 20 bytes also damages the chunk before
        // it, not just the end marker.
        var png = PngCodec.Encode(new Color32[64 * 64], 64, 64);
        Assert.Null(Texture2D.FromPng(png.AsSpan(0, png.Length - 20)));
    }

    [Fact]
    public void Texture_made_before_the_device_changes_is_made_again_on_the_new_one()
    {
        var tex = new Texture2D(2, 1, [C(1, 2, 3), C(4, 5, 6)]);
        // Uploads to the first device, so the later call meets a texture that already has a
        // handle, one which means nothing on the new device.
        tex.GetNativeHandle();
        var other = new HeadlessDevice(10, 10);
        Graphics.device = other;
        int h = tex.GetNativeHandle();
        var read = new Color32[2];
        other.ReadPixels(h, read);
        Assert.Equal(C(4, 5, 6), read[1]);
    }

    [Fact]
    public void A_picture_from_its_file_keeps_no_pixels_once_on_the_device_and_written_pixels_stay()
    {
        Color32[] px = [C(255, 0, 0), C(0, 255, 0), C(0, 0, 255), C(255, 255, 255, 128)];
        string file = Path.Combine(Path.GetTempPath(), "zov-tex-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(file, PngCodec.Encode(px, 2, 2));
        try
        {
            var tex = new Texture2D(file, 2, 2);
            int h = tex.GetNativeHandle();
            // The file can supply the pixels again, so the copy in memory is dropped after upload.
            Assert.False(tex.holdsPixels);
            var read = new Color32[4];
            device.ReadPixels(h, read);
            Assert.Equal(px, read);
            // A later read loads the file again.
            Assert.Equal(C(0, 0, 255), tex.GetPixel(0, 1));

            // Written pixels are the texture's own from then on: a new device gets them, not the file's.
            tex.SetPixel(1, 1, C(9, 9, 9));
            tex.Apply();
            var other = new HeadlessDevice(10, 10);
            Graphics.device = other;
            int again = tex.GetNativeHandle();
            // After a write the file no longer matches the texture, so the pixels must stay in
            // memory. In the read below, three come from the file and the fourth, index 1 * 2 + 1
            // = 3, is the written one.
            Assert.True(tex.holdsPixels);
            other.ReadPixels(again, read);
            Assert.Equal([C(255, 0, 0), C(0, 255, 0), C(0, 0, 255), C(9, 9, 9)], read);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Apply_uploads_only_changed_pixels_to_the_device()
    {
        var tex = new Texture2D(4, 4);
        // Taking the handle before the write makes Apply update a texture already on the device.
        // Pixel (2, 3) lands at index 3 * 4 + 2 = 14, and index 0 must stay at its default.
        int h = tex.GetNativeHandle();
        tex.SetPixel(2, 3, C(9, 9, 9));
        tex.Apply();
        var read = new Color32[16];
        device.ReadPixels(h, read);
        Assert.Equal(C(9, 9, 9), read[3 * 4 + 2]);
        Assert.Equal(default, read[0]);
    }

    [Fact]
    public void Blit_draws_one_opaque_quad_over_the_whole_target()
    {
        var src = new Texture2D(8, 8);
        var dst = new RenderTexture(30, 20);
        Graphics.Blit(src, dst);
        var call = Assert.Single(device.drawCalls);
        Assert.Equal(dst.GetNativeHandle(), call.target);
        Assert.Equal(BlendMode.Opaque, call.blend);
        Assert.Same(src, call.texture);
        // Vertex 2 is the corner opposite the origin: its position is in target pixels (30, 20),
        // not source pixels (8, 8), while its uv reaches (1, 1), the end of the source. Six
        // indices make the two triangles.
        Assert.Equal(new Vector2(30, 20), call.vertices[2].position);
        Assert.Equal(new Vector2(1, 1), call.vertices[2].uv);
        Assert.Equal(6, call.indices.Length);
    }

    [Fact]
    public void Draw_with_partial_triangle_or_bad_index_fails()
    {
        var v = new Vertex[3];
        // Two indices do not fill a triangle, and index 3 is past the last of three vertices, 2.
        // Assert.Throws wants the exact type, so the two failures stay distinct. Both must come
        // before anything reaches the device.
        Assert.Throws<ArgumentException>(() => Graphics.DrawTriangles(v, new ushort[] { 0, 1 }, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawTriangles(v, new ushort[] { 0, 1, 3 }, null));
        Assert.Empty(device.drawCalls);
    }

    [Fact]
    public void Clear_fills_the_bound_target_and_capture_writes_the_frame()
    {
        // A null target means the screen, which is why the captured picture measures 100 x 50, the
        // device's size.
        Graphics.SetRenderTarget(null);
        Graphics.Clear(new Color(1, 0, 0, 1));
        var path = Path.Combine(Path.GetTempPath(), $"zov-capture-{Guid.NewGuid():N}.png");
        try
        {
            ScreenCapture.CaptureScreenshot(path);
            // The file is read after this call, since a requested capture is carried out when
            // pending ones are processed.
            ScreenCapture.ProcessPending();
            var px = PngCodec.Decode(File.ReadAllBytes(path), out int w, out int h);
            Assert.Equal((100, 50), (w, h));
            Assert.All(px, p => Assert.Equal(C(255, 0, 0), p));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Capture_to_an_unwritable_path_reports_failure()
    {
        // On Linux no folder can be created under /proc, so the write fails; the device reports
        // that as false instead of throwing.
        Assert.False(device.CaptureScreen("/proc/zov-no/such.png"));
    }

    [Fact]
    public void Temporary_targets_are_reused_by_size_once_released()
    {
        var a = RenderTexture.GetTemporary(64, 32);
        var b = RenderTexture.GetTemporary(64, 32);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        // 32 x 64 has as many pixels as 64 x 32 but is another size, so it needs its own target.
        // The count is then 3: a, b and this one, as handing a out again adds none.
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 64));
        Assert.Equal(3, RenderTexture.temporaryCount);
    }

    [Fact]
    public void Releasing_a_temporary_twice_does_not_hand_it_out_twice()
    {
        var a = RenderTexture.GetTemporary(16, 16);
        RenderTexture.ReleaseTemporary(a);
        // If this second release put the target in the pool again, b and c would both be a, and
        // two users would draw over each other.
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(16, 16);
        var c = RenderTexture.GetTemporary(16, 16);
        Assert.NotSame(b, c);
    }
}
