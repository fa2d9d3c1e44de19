using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game's drawing: plain Raylib-cs calls draw textured quads into a 720x1280
// render texture that is then presented scaled into the window, as the game does. With --draw-list
// it replays a frame the game wrote (--draw-list in the game): the same quads, the same pictures,
// the same sizes and colours, each with one DrawTexturePro. Without it, N quads of 96x96 from T
// pictures. Prints the same figures as the game's --stats.
//   Zov.DrawBaseline --draw-list FILE [--frames F] [--screenshot PNG]
//   Zov.DrawBaseline --quads N --textures T --frames F --images DIR
int quads = 190, textures = 30, frames = 600;
string images = Path.Combine(AppContext.BaseDirectory, "content", "Sprites");
string? drawList = null, screenshot = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--quads": quads = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--textures": textures = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--images": images = args[i + 1]; break;
        case "--draw-list": drawList = args[i + 1]; break;
        case "--screenshot": screenshot = args[i + 1]; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 64;
    }
}

const int W = 720, H = 1280;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(W, H, "Zov draw baseline");
Raylib.SetTargetFPS(60);
var loaded = new List<Texture2D>();
var list = new List<(int texture, Rectangle source, Rectangle dest, Color color)>();
if (drawList != null)
{
    foreach (var line in File.ReadLines(drawList))
    {
        var f = line.Split(' ');
        float F(int k) => float.Parse(f[k], CultureInfo.InvariantCulture);
        if (f[0] == "texture")
        {
            var path = string.Join(' ', f[4..]);
            if (path != "-" && File.Exists(path)) loaded.Add(Raylib.LoadTexture(path));
            else
            {
                var img = Raylib.GenImageColor((int)F(2), (int)F(3), Color.White);
                loaded.Add(Raylib.LoadTextureFromImage(img));
                Raylib.UnloadImage(img);
            }
            Raylib.SetTextureFilter(loaded[^1], TextureFilter.Bilinear);
        }
        else if (f[0] == "quad")
        {
            list.Add((int.Parse(f[1], CultureInfo.InvariantCulture), new Rectangle(F(2), F(3), F(4), F(5)), new Rectangle(F(6), F(7), F(8), F(9)),
                new Color((byte)F(10), (byte)F(11), (byte)F(12), (byte)F(13))));
        }
    }
}
else
{
    var files = Directory.Exists(images) ? Directory.GetFiles(images, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : [];
    for (int i = 0; i < textures; i++)
    {
        if (files.Length > 0) loaded.Add(Raylib.LoadTexture(files[i % files.Length]));
        else
        {
            var img = Raylib.GenImageChecked(256, 256, 16, 16, Color.White, Color.Gray);
            loaded.Add(Raylib.LoadTextureFromImage(img));
            Raylib.UnloadImage(img);
        }
    }
    var random = new Random(7);
    // Quads grouped by texture, as many runs as textures: the same draw calls as the game's frame.
    for (int q = 0; q < quads; q++)
    {
        int t = q * loaded.Count / Math.Max(1, quads);
        var tex = loaded[t];
        list.Add((t, new Rectangle(0, 0, Math.Min(96, tex.Width), Math.Min(96, tex.Height)),
            new Rectangle(random.Next(0, W - 96), random.Next(0, H - 96), 96, 96), Color.White));
    }
}
var target = Raylib.LoadRenderTexture(W, H);
TimeSpan cpuFrom = default;
var wall = Stopwatch.StartNew();
const int statsFrom = 60;
int frame = 0;
while (!Raylib.WindowShouldClose() && frame < frames)
{
    if (frame == statsFrom)
    {
        cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
        wall.Restart();
    }
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(Color.RayWhite);
    foreach (var (t, source, dest, color) in list) Raylib.DrawTexturePro(loaded[t], source, dest, Vector2.Zero, 0, color);
    Raylib.EndTextureMode();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    float scale = Math.Min(Raylib.GetScreenWidth() / (float)W, Raylib.GetScreenHeight() / (float)H);
    var frameRect = new Rectangle((Raylib.GetScreenWidth() - W * scale) / 2, (Raylib.GetScreenHeight() - H * scale) / 2, W * scale, H * scale);
    Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, W, -H), frameRect, Vector2.Zero, 0, Color.White);
    frame++;
    if (frame == frames && screenshot != null)
    {
        // The replayed frame as shown, to hold beside the game's own screenshot.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(screenshot));
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
}
if (frame > statsFrom)
{
    int n = frame - statsFrom;
    var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuFrom;
    double pixels = list.Sum(q => (double)Math.Abs(q.dest.Width * q.dest.Height));
    Console.WriteLine($"baseline: {n} frames, {list.Count} quads from {loaded.Count} textures per frame ({pixels / (W * H):F2} frames of quad area); "
        + $"{cpu.TotalMilliseconds / n:F2} ms processor time per frame ({cpu.TotalMilliseconds / Math.Max(1, wall.Elapsed.TotalMilliseconds):F2} cores); "
        + $"{Environment.WorkingSet / 1048576.0:F0} MiB resident");
}
Raylib.UnloadRenderTexture(target);
foreach (var t in loaded) Raylib.UnloadTexture(t);
Raylib.CloseWindow();
return 0;
