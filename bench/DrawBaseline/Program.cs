using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game's drawing: the same number of textured quads from the same kind of
// textures, drawn with plain Raylib-cs calls into a 720x1280 render texture that is then presented
// scaled into the window, as the game does. Prints the same figures as the game's --stats.
//   Zov.DrawBaseline --quads N --textures T --frames F --images DIR
int quads = 190, textures = 30, frames = 600;
string images = Path.Combine(AppContext.BaseDirectory, "content", "Sprites");
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--quads": quads = int.Parse(args[i + 1]); break;
        case "--textures": textures = int.Parse(args[i + 1]); break;
        case "--frames": frames = int.Parse(args[i + 1]); break;
        case "--images": images = args[i + 1]; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 64;
    }
}

const int W = 720, H = 1280;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(W, H, "Zov draw baseline");
Raylib.SetTargetFPS(60);
var files = Directory.Exists(images) ? Directory.GetFiles(images, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : [];
var loaded = new List<Texture2D>();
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
var target = Raylib.LoadRenderTexture(W, H);
var random = new Random(7);
var places = Enumerable.Range(0, quads).Select(_ => new Vector2(random.Next(0, W - 96), random.Next(0, H - 96))).ToArray();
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
    // Quads grouped by texture, as many runs as textures: the same draw calls as the game's frame.
    for (int q = 0; q < quads; q++)
    {
        var tex = loaded[q * loaded.Count / Math.Max(1, quads)];
        var src = new Rectangle(0, 0, Math.Min(96, tex.Width), Math.Min(96, tex.Height));
        Raylib.DrawTexturePro(tex, src, new Rectangle(places[q].X, places[q].Y, 96, 96), Vector2.Zero, 0, Color.White);
    }
    Raylib.EndTextureMode();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    float scale = Math.Min(Raylib.GetScreenWidth() / (float)W, Raylib.GetScreenHeight() / (float)H);
    var dest = new Rectangle((Raylib.GetScreenWidth() - W * scale) / 2, (Raylib.GetScreenHeight() - H * scale) / 2, W * scale, H * scale);
    Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, W, -H), dest, Vector2.Zero, 0, Color.White);
    Raylib.EndDrawing();
    frame++;
}
if (frame > statsFrom)
{
    int n = frame - statsFrom;
    var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuFrom;
    Console.WriteLine($"baseline: {n} frames, {quads} quads from {loaded.Count} textures per frame; {cpu.TotalMilliseconds / n:F2} ms processor time per frame "
        + $"({cpu.TotalMilliseconds / Math.Max(1, wall.Elapsed.TotalMilliseconds):F2} cores)");
}
Raylib.UnloadRenderTexture(target);
foreach (var t in loaded) Raylib.UnloadTexture(t);
Raylib.CloseWindow();
return 0;
