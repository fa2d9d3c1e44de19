using System.Diagnostics;
using Raylib_cs;

// The yardstick for the game's start-up: a plain Raylib-cs program that opens a resizable window
// of the game's first size, draws one frame and says how long after its process started that
// frame was presented, in the words the game's log uses for its own first screen.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(360, 640, "Zov start baseline");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.DrawText("first frame", 20, 20, 20, Color.DarkGray);
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine($"First screen \"baseline\" shown {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after the process started");
Raylib.CloseWindow();
return 0;
