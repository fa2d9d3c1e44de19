using System.Runtime.InteropServices;

namespace Zov.Engine;

/// <summary>
/// The C heap that the native libraries allocate from (GL driver, audio, SQLite). What they free
/// while a scene loads stays with the process until the heap is trimmed.
/// </summary>
public static partial class NativeHeap
{
    static bool unavailable;

    /// <summary>
    /// Hands the heap's free pages back to the system (glibc's malloc_trim). False where there is no
    /// such call (another C library or system), and when nothing could be handed back.
    /// </summary>
    public static bool Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            return malloc_trim(0) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    /// <summary>True where <see cref="Trim"/> can do its work.</summary>
    public static bool canTrim
    {
        get
        {
            if (unavailable || !OperatingSystem.IsLinux()) return false;
            Trim();
            return !unavailable;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
