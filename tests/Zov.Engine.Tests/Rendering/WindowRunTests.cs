using System.Diagnostics;
using Xunit.Abstractions;
using Zov.Engine.Rendering;

namespace Zov.Engine.Tests.Rendering;

/// <summary>Runs only where xvfb-run and the built program exist; skipped with the reason otherwise.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowRunTests.FindOnPath("xvfb-run") == null) Skip = "xvfb-run not found (Debian package xvfb): window run skipped";
        else if (WindowRunTests.ProgramPath() == null) Skip = "the program is not built (src/Zov.App): window run skipped";
    }
}

public class WindowRunTests(ITestOutputHelper output)
{
    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    internal static string? ProgramPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zov.sln"))) dir = dir.Parent;
        if (dir == null) return null;
        var dll = Path.Combine(dir.FullName, "src", "Zov.App", "bin", config, "net10.0", "Zov.dll");
        return File.Exists(dll) ? dll : null;
    }

    /// <summary>Runs the program in a virtual display with a save folder of its own; its exit code (null when it hung) and output.</summary>
    (int? exitCode, string stdout, string stderr) RunProgram(int timeoutMs, params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 800x1400x24", "dotnet", ProgramPath()! }.Concat(args))
            psi.ArgumentList.Add(a);
        // The run's save goes to a temporary folder, not the player's data folder.
        var data = Path.Combine(Path.GetTempPath(), $"zov-window-data-{Guid.NewGuid():N}");
        psi.Environment[StoragePaths.EnvironmentVariable] = data;
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool exited = p.WaitForExit(timeoutMs);
            if (!exited) p.Kill(entireProcessTree: true);
            output.WriteLine(stdout.Result);
            output.WriteLine(stderr.Result);
            return (exited ? p.ExitCode : null, stdout.Result, stderr.Result);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [XvfbFact]
    public void Default_scene_runs_in_a_window_and_its_screenshot_is_not_blank()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"zov-window-{Guid.NewGuid():N}.png");
        try
        {
            var (code, stdout, stderr) = RunProgram(120_000, "--frames", "30", "--screenshot", shot);
            Assert.True(code != null, "the program did not finish within two minutes");
            Assert.Equal(0, code);
            // The terminal stays quiet: warnings and errors only (the full log is in the log file).
            var terminal = (stdout + "\n" + stderr).Split('\n')
                .Where(l => l.Trim().Length > 0 && !l.StartsWith("screenshot ", StringComparison.Ordinal)).ToList();
            Assert.DoesNotContain(terminal, l => l.StartsWith("ALSA lib ", StringComparison.Ordinal));
            Assert.True(terminal.Count <= 3, "the terminal got " + terminal.Count + " lines:\n" + string.Join('\n', terminal.Take(10)));
            var px = PngCodec.Decode(File.ReadAllBytes(shot), out int w, out int h);
            Assert.True(w >= 360 && h >= 640, $"screenshot is {w}x{h}");
            Assert.True(px.Select(c => (c.r, c.g, c.b)).Distinct().Count() >= 8, "the screenshot is blank");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [XvfbFact]
    public void An_unknown_scene_name_is_refused_with_the_list_of_scenes()
    {
        var (code, _, stderr) = RunProgram(60_000, "--scene", "no-such-scene");
        Assert.Equal(65, code);
        var line = stderr.Split('\n').Single(l => l.StartsWith("No scene named", StringComparison.Ordinal));
        Assert.StartsWith("No scene named \"no-such-scene\". Scenes: ", line);
        foreach (var name in new[] { "Demo", "gallery", "kitchen", "panels" })
            Assert.Contains(name, line.Split(": ", 2)[1].Split(", "));
    }
    // The window is resized after it opens; the first frame used to fill only a corner of the
    // surface (the rest black) because it was drawn before the new size was in.
    [XvfbFact]
    public void The_first_frame_fills_the_window()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"zov-first-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, _) = RunProgram(120_000, "--scene", "gallery", "--frames", "1", "--screenshot", shot);
            Assert.Equal(0, code);
            var px = PngCodec.Decode(File.ReadAllBytes(shot), out int w, out int h);
            foreach (var (x, y) in new[] { (w / 10, h / 10), (w * 9 / 10, h / 10), (w / 10, h * 9 / 10), (w * 9 / 10, h * 9 / 10), (w / 2, h / 2) })
            {
                var c = px[y * w + x];
                Assert.True(c.r + c.g + c.b > 60, $"the first frame is black at {x},{y} of {w}x{h}");
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    // Glyph pages keep alpha alone on the device: text must still draw as white letters over the
    // panel, not as boxes, with the Chinese characters from the fallback font read on first use.
    [XvfbFact]
    public void Text_draws_as_white_letters_over_the_panel_with_the_fallback_read_when_needed()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"zov-text-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, _) = RunProgram(120_000, "--scene", "Demo", "--frames", "30", "--screenshot", shot);
            Assert.Equal(0, code);
            var px = PngCodec.Decode(File.ReadAllBytes(shot), out int w, out int h);
            // PNG rows run top down here; the bands are fractions of the frame.
            (int white, int orange, int all) Count(float x0, float x1, float y0, float y1)
            {
                int white = 0, orange = 0, all = 0;
                for (int y = (int)(y0 * h); y < (int)(y1 * h); y++)
                    for (int x = (int)(x0 * w); x < (int)(x1 * w); x++)
                    {
                        var c = px[(h - 1 - y) * w + x];
                        all++;
                        if (c.r >= 235 && c.g >= 235 && c.b >= 235) white++;
                        else if (c.r > 200 && c.g is > 100 and < 170 && c.b < 100) orange++;
                    }
                return (white, orange, all);
            }
            // About a fifth of each box is letter and the rest panel; boxes for letters would be mostly white.
            foreach (var (name, x0, x1, y0, y1) in new[] { ("Zov Kitchen", 0.31f, 0.69f, 0.29f, 0.315f), ("你好", 0.64f, 0.74f, 0.365f, 0.397f) })
            {
                var (white, orange, all) = Count(x0, x1, y0, y1);
                Assert.True(white > all / 12 && orange > all / 2, $"\"{name}\": {white} white and {orange} panel pixels of {all}");
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [XvfbFact]
    public void Output_files_in_a_missing_folder_are_refused_with_one_line()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"zov-missing-{Guid.NewGuid():N}", "shot.png");
        foreach (var option in new[] { "--screenshot", "--draw-list" })
        {
            var (code, _, stderr) = RunProgram(60_000, "--frames", "1", option, missing);
            Assert.Equal(64, code);
            Assert.Contains($"{option}: the folder {Path.GetDirectoryName(missing)} does not exist", stderr);
            Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));
        }
    }
}
