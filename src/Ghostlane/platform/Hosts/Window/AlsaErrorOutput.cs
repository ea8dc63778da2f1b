using System.Runtime.InteropServices;

namespace Ghostlane.Platform;

/// <summary>Turns off the ALSA library's own error printing: without a sound card it writes dozens of lines to standard error
/// before the audio start fails, and the game already says in one line that it runs silently.</summary>
internal static unsafe class AlsaErrorOutput
{
    // The same soname the audio backend loads, so both share the one library state.
    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    // The library's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
