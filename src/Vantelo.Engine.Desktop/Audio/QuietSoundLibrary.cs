using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantelo.Engine.Desktop.Audio;

/// <summary>Keeps the Linux sound library from printing its own complaints to the terminal.</summary>
/// <remarks>
/// On a machine without a sound card, opening the audio device makes the library print some thirty lines while it
/// probes for one; the game already says once, in its log, that sounds are silent. The library takes a handler for
/// those messages: one that ignores them keeps the terminal quiet. Elsewhere, or without the library, this does nothing.
/// </remarks>
internal static unsafe class QuietSoundLibrary
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        // The library keeps its own reference once loaded, and this handler for the rest of the process.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The library's handler is variadic; ignoring every argument is safe with the C calling convention, where the
    // caller cleans up.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
