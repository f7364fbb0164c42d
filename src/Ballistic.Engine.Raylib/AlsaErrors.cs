using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// ALSA writes its own errors straight to standard error (dozens of lines when there is no sound card).
/// Installing a handler that drops them leaves the game's one warning. Where ALSA is not installed nothing
/// happens.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool s_done;

    public static void Silence()
    {
        if (s_done) return;
        s_done = true;
        // The library stays loaded (the handle is never freed), so the handler stays in place when the audio
        // backend loads and unloads it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA calls this as a variadic function; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
