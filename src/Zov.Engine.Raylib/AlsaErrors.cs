using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zov.Engine.Raylib;

/// <summary>
/// The ALSA library prints its own error lines on stderr (a few dozen when there is no sound card)
/// before the audio device reports its failure. Its error handler is replaced by one that drops them;
/// the device's failure is still reported, once, by the audio backend.
/// </summary>
internal static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(IntPtr handler);

    // The real handler takes a printf format and its arguments; the fixed ones are all it reads.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing prints those lines.
        }
    }
}
