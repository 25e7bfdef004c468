using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>
/// Keeps ALSA's own error reports off standard error while the audio device is opened: on a machine without
/// a sound card it prints a few dozen lines, and the game's one warning says all that matters.
/// </summary>
internal static unsafe partial class QuietAudioDrivers
{
    public static void Open(Action open)
    {
        bool quiet = SetAlsaHandler(&Ignore);
        try
        {
            open();
        }
        finally
        {
            // Null puts ALSA's default reporting back.
            if (quiet) SetAlsaHandler(null);
        }
    }

    static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic; this one ignores every argument, so the fixed ones are enough.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
