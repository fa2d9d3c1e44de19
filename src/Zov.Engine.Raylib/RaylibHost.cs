using Raylib_cs;
using Zov.Engine.Audio;
using Zov.Engine.Rendering;

namespace Zov.Engine.Raylib;

public sealed class HostOptions
{
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int frames;
    /// <summary>Save the last frame to this PNG file.</summary>
    public string? screenshot;
    /// <summary>Font files (':' separated) tried before the system fonts.</summary>
    public string? fonts;
    public string title = "Zov Kitchen";
    /// <summary>Called once the engine, device, fonts and audio are up, before the first frame.</summary>
    public Action? boot;
    /// <summary>Print the frames' drawing figures and the process's processor time per frame at the end.</summary>
    public bool stats;
    /// <summary>Write the last frame's content draws to this file as plain quads (see <see cref="DrawListWriter"/>).</summary>
    public string? drawList;
}

/// <summary>
/// The window program's loop: opens a resizable window, draws the design-size frame scaled into it with
/// bars, feeds input, runs <see cref="EngineLoop.Step"/>, the render pipeline and presents, at
/// <see cref="Application.targetFrameRate"/> (60 when unset).
/// </summary>
public static class RaylibHost
{
    /// <summary>Runs until the window closes, the game quits or the frame count is reached; returns the exit code.</summary>
    public static int Run(HostOptions options)
    {
        int dw = Graphics.designWidth, dh = Graphics.designHeight;
        // A kill, a logout or Ctrl+C ends the run like a window close.
        using var signals = QuitSignals.Register();
        // The font lookup asks fontconfig in child processes: it runs while the window opens.
        var fontFiles = Task.Run(() => RaylibFontService.FindFontFiles(options.fonts));
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(dw / 2, dh / 2, options.title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened");
            return 1;
        }
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        var place = FitWindow(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor), dw, dh);
        Raylib_cs.Raylib.SetWindowSize(place.width, place.height);
        // The window opened centred at half size; growing it keeps that corner, so centre it again.
        if (place.x >= 0) Raylib_cs.Raylib.SetWindowPosition((int)origin.X + place.x, (int)origin.Y + place.y);
        Raylib_cs.Raylib.SetWindowMinSize(dw / 8, dh / 8);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        SettleWindow(place.width, place.height);

        EngineLoop.Initialize(new EngineOptions { ScreenWidth = dw, ScreenHeight = dh });
        var device = new RaylibDevice(dw, dh);
        var fonts = new RaylibFontService(fontFiles.GetAwaiter().GetResult());
        var audio = new RaylibAudioBackend();
        Graphics.device = device;
        Clipboard.device = new RaylibClipboard();
        Fonts.service = fonts;
        AudioSystem.backend = audio;

        int code = 0;
        try
        {
            options.boot?.Invoke();
            code = Loop(options, device);
            if (signals.Received is { } signal)
                Debug.Log($"Quit on {signal}: saving and closing");
        }
        finally
        {
            EngineLoop.Shutdown();
            RenderTexture.ResetPool();
            // GL and audio objects go before the window and its context.
            audio.Dispose();
            fonts.Dispose();
            device.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
        return code;
    }

    /// <summary>
    /// The first window size for a monitor: the design size, shrunk to leave room for the desktop's bars
    /// in both directions, centred. An unknown monitor (size 0) gets half the design size and x = -1 (keep the position).
    /// </summary>
    public static (int width, int height, int x, int y) FitWindow(int monitorWidth, int monitorHeight, int designWidth, int designHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (designWidth / 2, designHeight / 2, -1, -1);
        float scale = Math.Min(1f, Math.Min((monitorHeight - 80) / (float)designHeight, (monitorWidth - 40) / (float)designWidth));
        scale = Math.Max(scale, 0.125f);
        int w = (int)(designWidth * scale), h = (int)(designHeight * scale);
        return (w, h, Math.Max(0, (monitorWidth - w) / 2), Math.Max(0, (monitorHeight - h) / 2));
    }

    /// <summary>
    /// The window system applies a new size a few events later; until then the drawing surface keeps
    /// the first size, and the first frame would fill only a corner of it. Blank frames are shown
    /// until the new size is in (half a second at most).
    /// </summary>
    static void SettleWindow(int width, int height)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; clock.ElapsedMilliseconds < 500; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib_cs.Raylib.EndDrawing();
            bool sized = Raylib_cs.Raylib.GetScreenWidth() == width && Raylib_cs.Raylib.GetScreenHeight() == height
                && Raylib_cs.Raylib.GetRenderWidth() == width && Raylib_cs.Raylib.GetRenderHeight() == height;
            // One more frame once the size is in, so the surface and the viewport follow it.
            if (sized && i > 0) break;
        }
    }

    static int Loop(HostOptions options, RaylibDevice device)
    {
        using var input = new RaylibInput();
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        int appliedRate = int.MinValue;
        var frameRect = RaylibDevice.Letterbox(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), device.frameWidth, device.frameHeight);
        int frame = 0;
        // Figures over the frames after the first second (loading and the first uploads left out).
        const int statsFrom = 60;
        long draws = 0, batches = 0, quads = 0;
        // The level's resident memory, read before the draw list is written (its pictures are encoded then).
        long resident = 0;
        TimeSpan cpuFrom = default;
        var wallFrom = System.Diagnostics.Stopwatch.StartNew();
        while (!Raylib_cs.Raylib.WindowShouldClose() && !Application.isQuitRequested)
        {
            if (options.stats && frame == statsFrom)
            {
                cpuFrom = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                wallFrom.Restart();
            }
            device.ResetStats();
            int rate = Application.targetFrameRate;
            if (rate != appliedRate)
            {
                Raylib_cs.Raylib.SetTargetFPS(rate > 0 ? rate : 60);
                appliedRate = rate;
            }
            bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                EngineLoop.SetFocus(focused);
            }
            input.Poll(frameRect, device.frameWidth, device.frameHeight);
            ApplyWindowRequest();

            float dt = frame == 0 ? 1f / 60f : Raylib_cs.Raylib.GetFrameTime();
            Raylib_cs.Raylib.BeginDrawing();
            EngineLoop.Step(dt);
            bool lastFrame = options.frames > 0 && frame + 1 >= options.frames;
            var drawList = lastFrame && options.drawList != null ? new DrawListWriter(device.frameHeight) : null;
            Graphics.recorder = drawList;
            RenderPipeline.Render();
            Graphics.recorder = null;
            if (lastFrame) resident = Environment.WorkingSet;
            if (drawList != null) SaveDrawList(drawList, options.drawList!);
            device.Present(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), out frameRect);
            if (frame >= statsFrom)
            {
                draws += device.drawCallCount;
                batches += device.batchCount;
                quads += device.quadCount;
            }
            frame++;
            bool last = options.frames > 0 && frame >= options.frames;
            ScreenCapture.ProcessPending();
            if (last && options.screenshot != null && !device.CaptureScreen(options.screenshot))
            {
                Raylib_cs.Raylib.EndDrawing();
                return 2;
            }
            Raylib_cs.Raylib.EndDrawing();
            if (last) break;
        }
        if (options.stats && frame > 0 && frame <= statsFrom)
            Console.WriteLine($"stats: none: only {frame} frames ran, and the figures count the frames after the first {statsFrom} (give --frames {statsFrom + 1} or more)");
        if (options.stats && frame > statsFrom)
        {
            int n = frame - statsFrom;
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuFrom;
            Console.WriteLine($"stats: {n} frames, {draws / (double)n:F1} draw calls, {batches / (double)n:F1} batches, "
                + $"{quads / (double)n:F0} quads per frame; {cpu.TotalMilliseconds / n:F2} ms processor time per frame "
                + $"({cpu.TotalMilliseconds / Math.Max(1, wallFrom.Elapsed.TotalMilliseconds):F2} cores); "
                + $"{(resident > 0 ? resident : Environment.WorkingSet) / 1048576.0:F0} MiB resident");
        }
        return 0;
    }

    static void SaveDrawList(DrawListWriter list, string path)
    {
        try { list.Save(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"The draw list could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>Applies a size or full-screen request of the game and reports the window back.</summary>
    static void ApplyWindowRequest()
    {
        if (Screen.TakeWindowRequest(out int w, out int h, out bool full, out _))
        {
            if (full != Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
            if (!full) Raylib_cs.Raylib.SetWindowSize(w, h);
        }
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        Screen.SetWindowState(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), Raylib_cs.Raylib.IsWindowFullscreen(),
            Raylib_cs.Raylib.GetMonitorRefreshRate(monitor));
    }
}

/// <summary>The window system's clipboard.</summary>
internal sealed class RaylibClipboard : Clipboard.IDevice
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}
