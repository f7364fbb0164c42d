using System.Runtime.InteropServices;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// What ALSA's default playback device is. Its null plugin (the sound-less output of servers and CI) takes any
/// amount of sound at once and never makes a writer wait, so an audio thread writing to it spins a whole core.
/// </summary>
internal static unsafe class AlsaOutput
{
    private const int SND_PCM_STREAM_PLAYBACK = 0;
    private const int SND_PCM_NONBLOCK = 1;

    /// <summary>True when the default playback device is ALSA's null plugin; false for anything else or without ALSA.</summary>
    public static bool DefaultIsNull()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_pcm_open", out var open)
            || !NativeLibrary.TryGetExport(library, "snd_pcm_type", out var type)
            || !NativeLibrary.TryGetExport(library, "snd_pcm_type_name", out var typeName)
            || !NativeLibrary.TryGetExport(library, "snd_pcm_close", out var close))
            return false;
        nint pcm = 0;
        var name = "default"u8;
        int opened;
        fixed (byte* n = name)
        {
            // Not blocking: a device another program holds says so at once instead of waiting for it.
            opened = ((delegate* unmanaged[Cdecl]<nint*, byte*, int, int, int>)open)(&pcm, n, SND_PCM_STREAM_PLAYBACK, SND_PCM_NONBLOCK);
        }
        if (opened < 0 || pcm == 0) return false;
        try
        {
            int kind = ((delegate* unmanaged[Cdecl]<nint, int>)type)(pcm);
            var kindName = Marshal.PtrToStringUTF8((nint)((delegate* unmanaged[Cdecl]<int, byte*>)typeName)(kind));
            return string.Equals(kindName, "NULL", StringComparison.Ordinal);
        }
        finally
        {
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(pcm);
        }
    }
}
