/*
 * Writes a framed report about the machine into the verbose log, and separately takes screenshots.
 * VerboseLogMachineInfo draws the frame and pulls its items one at a time from MachineInfoItems,
 * which yields a heading, the basic values, a second heading and one line for each entry of
 * sGraphicsLabels. The report goes out through VerboseLog line by line, so the log switches and
 * the tag filter decide whether it appears. Snapshot shares nothing with the report but the class.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Zov.Engine;

namespace Zov.Game.Core;

public static partial class ZoDbg
{
    private const string kUnknown = "Unknown";

    /// <summary>
    /// Labels in the order the report prints them. An entry holding "{0}" is used as a format with
    /// the value put inside, as in "VideoCard Memory Size (Unknown MB)"; the others get the value
    /// after a colon, as in "Active Tier: Unknown".
    /// </summary>
    private static readonly string[] sGraphicsLabels =
    {
        "VideoCard Device ID", "VideoCard Device Name", "VideoCard Device Vendor ID", "VideoCard Device Vendor",
        "VideoCard Device Type", "VideoCard Device Version", "VideoCard Memory Size ({0} MB)", "VideoCard Multi Threaded",
        "VideoCard  Rendering Threading Mode", "VideoCard HRD Display Support Flags", "Global Maximum LOD",
        "Global Render Pipeline", "Min OpenGLES Version", "Active Tier", "Active Color Gamut", "Preserve Frame Buffer Alpha",
        "NPOT Support", "Max Texture Size", "Supported Render Target Count", "Supported Random Write Target Count",
        "Copy Texture Support", "Uses Reversed ZBuffer", "Max Cubemap Size", "Graphics UV Starts At Top",
        "Constant Buffer Offset Alignment", "Has Hidden Surface Removal On GPU",
        "Has Dynamic Uniform Array Indexing In Fragment Shaders", "Has Mip Max Level", "Uses Load Store Actions",
        "Max Compute Buffer Inputs Compute", "Max Compute Buffer Inputs Domain", "Max Compute Buffer Inputs Fragment",
        "Max Compute Buffer Inputs Geometry", "Max Compute Buffer Inputs Hull", "Max Compute Buffer Inputs Vertex",
        "Max Compute Work Group Size", "Max Compute Work Group Size X", "Max Compute Work Group Size Y",
        "Max Compute Work Group Size Z", "Supports Sparse Textures", "Supports 3D Textures", "Supports Shadows",
        "Supports Raw Shadow Depth Sampling", "Supports Compute Shader", "Supports Instancing", "Supports 2D Array Textures",
        "Supports Motion Vectors", "Supports Cubemap Array Textures", "Supports 3D Render Textures",
        "Supports Texture Wrap Mirror Once", "Supports Graphics Fence", "Supports Async Compute",
        "Supports Multi-sampled Textures", "Supports Async GPU Readback", "Supports 32bits Index Buffer",
        "Supports Hardware Quad Topology", "Supports Mip Streaming", "Supports Multi-sample Auto Resolve",
        "Supports Separated Render Targets Blend", "Supports Set Constant Buffer", "Supports Geometry Shaders",
        "Supports Ray Tracing", "Supports Tessellation Shaders", "Supports Compressed 3D Textures",
        "Supports Conservative Raster", "Supports GPU Recorder", "Supports Multi-sampled 2D Array Textures",
        "Supports Multiview", "Supports Render Target Array Index From Vertex Shader",
    };

    /// <summary>Writes the device and graphics report; what this platform cannot tell reads "Unknown".</summary>
    public static void VerboseLogMachineInfo(string level, string tag)
    {
        var rule = new string('=', 100);
        const string kOpen = "== ┌----------------------------M A C H I N E          I N F O R M A T I O N--------------------==";
        VerboseLog(level, tag, rule);
        VerboseLog(level, tag, kOpen);
        // Items are worked out while the loop runs, and each becomes a log line of its own with
        // its own level, tag and frame stamp.
        foreach (var item in MachineInfoItems())
        {
            VerboseLog(level, tag, "== |" + new string(' ', 9) + item);
        }

        // The bottom edge is the top edge with its corner swapped, so both keep the same width
        // when the title is edited.
        VerboseLog(level, tag, kOpen.Replace('┌', '└'));
        VerboseLog(level, tag, rule);
    }

    /// <summary>Saves a screenshot named after the frame, the unscaled time and the suffix.</summary>
    public static string Snapshot(string suffix)
    {
        // Nothing here waits for the capture or checks it, so a caller should test that the file
        // exists before reading it at the returned path.
        var path = Path.Combine(SnapshotDiskPath, SnapshotFileName(Time.frameCount, Time.unscaledTime, suffix));
        ScreenCapture.CaptureScreenshot(path);
        return path;
    }

    /// <summary>
    /// An iterator: no value is read until a caller enumerates it, and enumerating it again reads
    /// the values afresh.
    /// </summary>
    internal static IEnumerable<string> MachineInfoItems()
    {
        // Puts the value into the label when that holds "{0}", otherwise after a colon: "Processor
        // Frequency ({0}MHz)" with "Unknown" gives "Processor Frequency (UnknownMHz)". A null
        // value becomes empty text in both branches.
        static string Basic(string label, object? value) =>
            label.Contains("{0}", StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, label, value)
                : label + ": " + value;

        yield return "-------      B.A.S.I.C       ---------";
        // No hardware address or host name goes into the log file.
        yield return Basic("Device Unique ID", kUnknown);
        yield return Basic("Product Name", "Zov");
        yield return Basic("Company Name", kUnknown);
        yield return Basic("Device Type", "Desktop");
        yield return Basic("Device Model", kUnknown);
        yield return Basic("Processor Type", RuntimeInformation.ProcessArchitecture);
        yield return Basic("Processor Count", Environment.ProcessorCount);
        yield return Basic("Processor Frequency ({0}MHz)", kUnknown);
        // Bytes to whole megabytes, rounded down: 8589934592 bytes give 8192. The figure is the
        // memory the garbage collector may use, which a container limit can make smaller than the
        // installed memory.
        yield return Basic("System Memory Size ({0} MB)", GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        yield return Basic("Operating System Family", Environment.OSVersion.Platform);
        yield return Basic("Operating System", RuntimeInformation.OSDescription);
        yield return Basic("Game Identifier", "zov");
        yield return Basic("Version", typeof(ZoDbg).Assembly.GetName().Version);
        // Taken from the assembly that holds EngineLoop, so it can differ from the game's version
        // one line up.
        yield return Basic("plimoVersion", typeof(EngineLoop).Assembly.GetName().Version);
        yield return Basic("Platform", RuntimeInformation.RuntimeIdentifier);
        yield return Basic("System Language", CultureInfo.CurrentUICulture.Name);
        // The compiler stamps this id into the module, so it can tell apart two builds that carry
        // the same version number.
        yield return Basic("Build Guid", typeof(ZoDbg).Assembly.ManifestModule.ModuleVersionId);
        yield return Basic("Target Frame Rate", Application.targetFrameRate);
        yield return Basic("Internet Reachability", kUnknown);
        yield return Basic("Background Loading Priority", kUnknown);
        yield return Basic("Run In Background", kUnknown);
        yield return Basic("Sandbox Type", kUnknown);
        yield return "-------     G.R.A.P.H.R.A.S    ---------";
        foreach (var label in sGraphicsLabels)
        {
            yield return Basic(label, kUnknown);
        }
    }
}
