using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Raylib's own log lines. Below warnings they are dropped; warnings and errors go to the game's log, except
/// while a capture is open (window and audio start-up), where they are kept for the caller to sum up in one
/// line of its own. A capture holds the lines of its own thread: the window and the sound device open side by side.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int MaxLine = 1024;
    private static readonly object s_gate = new();
    [ThreadStatic] private static List<string>? t_captured;
    private static int s_captures;
    private static bool s_installed;

    public static void Install()
    {
        lock (s_gate)
        {
            if (s_installed) return;
            s_installed = true;
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetTraceLogCallback(&OnLine);
        }
    }

    private static string? s_renderer;

    /// <summary>The OpenGL renderer's name as raylib said it when the window last opened ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null.</summary>
    public static string? Renderer
    {
        get { lock (s_gate) return s_renderer; }
    }

    /// <summary>Holds raylib's lines back until <see cref="EndCapture"/>; meanwhile its information lines are read for the renderer's name.</summary>
    public static void BeginCapture()
    {
        t_captured = new List<string>();
        lock (s_gate)
            if (s_captures++ == 0) RL.SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>The lines this thread held back since <see cref="BeginCapture"/>; later lines go to the log again.</summary>
    public static IReadOnlyList<string> EndCapture()
    {
        var lines = t_captured ?? [];
        if (t_captured is not null)
        {
            t_captured = null;
            lock (s_gate)
                if (--s_captures == 0) RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            if (format is null) return;
            if (level < (int)TraceLogLevel.Warning)
            {
                if (level == (int)TraceLogLevel.Info) NoteInfo(format, args);
                return;
            }
            var text = Format(format, args);
            if (t_captured is { } captured)
            {
                captured.Add(text);
                return;
            }
            if (level >= (int)TraceLogLevel.Error) Debug.LogError("raylib: " + text);
            else Debug.LogWarning("raylib: " + text);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>While a capture runs, keeps the renderer's name from the line "    > Renderer: NAME".</summary>
    private static void NoteInfo(sbyte* format, sbyte* args)
    {
        if (t_captured is null) return;
        var line = Format(format, args).Trim();
        const string key = "> Renderer:";
        if (!line.StartsWith(key, StringComparison.Ordinal)) return;
        var name = line[key.Length..].Trim();
        // Where the line could not be formatted (no C library to do it) the name is unknown.
        if (name.Length == 0 || name.Contains('%', StringComparison.Ordinal)) return;
        lock (s_gate) s_renderer = name;
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        // The argument list is used once, by one vsnprintf into a buffer large enough for any line raylib writes.
        byte* buffer = stackalloc byte[MaxLine];
        int n;
        try
        {
            n = VsnPrintf(buffer, MaxLine, format, args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            n = -1;
        }
        if (n < 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(n, MaxLine - 1)).TrimEnd();
    }

    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
