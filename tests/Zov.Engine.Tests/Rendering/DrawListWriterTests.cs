/*
 * Installs a DrawListWriter as Graphics.recorder, draws through Graphics, then saves the list and
 * checks its text line by line. Clipping happens while recording; Save writes the texture lines,
 * the quad lines and the PNG pictures beside the list.
 */
using Zov.Engine.Raylib;
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

public class DrawListWriterTests : IDisposable
{
    public DrawListWriterTests()
    {
        Graphics.Reset();
        Graphics.device = new HeadlessDevice(100, 50);
    }

    public void Dispose() => Graphics.Reset();

    [Fact]
    public void The_list_holds_the_frames_content_quads_in_window_pixels_clipped_and_without_blits()
    {
        var white = new Color32(255, 255, 255, 255);
        var picture = new Texture2D(40, 20) { name = "made" };
        // The window height, needed to turn y upwards into y downwards: a quad whose top is at y
        // 15 is listed at 50 - 15 = 35.
        var writer = new DrawListWriter(50);
        Graphics.recorder = writer;
        // The right half of the picture's top half, drawn at x 10-30, y 5-15 (y up), half clipped away on the right.
        Vertex[] quad = [new(10, 5, white, 0.5f, 0.5f), new(10, 15, white, 0.5f, 1), new(30, 15, white, 1, 1), new(30, 5, white, 1, 0.5f)];
        Graphics.DrawTriangles(quad, [0, 1, 2, 2, 3, 0], picture, scissor: new RectInt(0, 0, 20, 50));
        Graphics.DrawTriangles(quad, [0, 1, 2], null);
        // This clip starts at x 60, beyond the quad's right edge at 30, so nothing is left to
        // list.
        Graphics.DrawTriangles(quad, [0, 1, 2, 2, 3, 0], picture, scissor: new RectInt(60, 0, 10, 10));
        Graphics.Blit(picture, new RenderTexture(8, 8));
        Graphics.recorder = null;
        Assert.Equal(2, writer.quadCount);

        var dir = Directory.CreateTempSubdirectory("zov-draw-list-");
        try
        {
            var file = Path.Combine(dir.FullName, "frame.txt");
            writer.Save(file);
            var lines = File.ReadAllLines(file);
            Assert.Equal($"texture 0 40 20 {Path.Combine(dir.FullName, "frame-0.png")}", lines[0]);
            Assert.StartsWith("texture 1 4 4 ", lines[1]);
            // Texture index, source rectangle, window rectangle, colour. Clipping x 10-30 at 20
            // halves both widths: u 0.5 to 0.75 of 40 pixels is 20 to 30. The top half of the
            // picture starts at source y 0.
            Assert.Equal("quad 0 20.00 0.00 10.00 10.00 10.00 35.00 10.00 10.00 255 255 255 255", lines[2]);
            // The draw without a texture is listed with a 4 x 4 one, so u 0.5 to 1 becomes source
            // x 2, width 2. Its single triangle still gives the full 20 x 10 quad.
            Assert.Equal("quad 1 2.00 0.00 2.00 2.00 10.00 35.00 20.00 10.00 255 255 255 255", lines[3]);
            Assert.Equal(4, lines.Length);
            Assert.NotNull(Texture2D.LoadFile(Path.Combine(dir.FullName, "frame-0.png")));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
