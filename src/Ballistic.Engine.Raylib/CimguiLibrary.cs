/*
 * Makes the native ImGui library available once per process and remembers the outcome.
 * EnsureLoaded tries the normal search first; on Linux it then mends the packaged file's bytes,
 * stores the result in the temporary folder, loads that and points the ImGui assembly at it.
 * Failures come back as text rather than exceptions where loading or file access is the cause.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Loads ImGui's native library for ImGui.NET: the packaged one when it loads; on Linux with a glibc older than
/// the one it was built against, a mended copy (<see cref="GlibcCompat"/>) in the temporary folder.
/// </summary>
internal static class CimguiLibrary
{
    private const string Name = "cimgui";
    private static IntPtr s_handle;
    private static string? s_problem;

    /// <summary>Null when ImGui can be used, else why not.</summary>
    public static string? EnsureLoaded(Assembly imgui)
    {
        // Either field being set means an earlier call settled the matter: success returns null
        // again, failure repeats the same text without another try.
        if (s_handle != IntPtr.Zero || s_problem is not null) return s_problem;
        if (NativeLibrary.TryLoad(Name, imgui, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out s_handle)) return null;
        if (!OperatingSystem.IsLinux() || Packaged() is not { } path)
            return s_problem = "the native library " + Name + " cannot be loaded";
        try
        {
            var mended = GlibcCompat.Mend(File.ReadAllBytes(path));
            if (mended is null) return s_problem = path + " cannot be loaded on this system";
            // The name carries the first 16 hex digits of the content's hash, so the same mended
            // bytes reuse one file and different bytes get another.
            var copy = Path.Combine(Path.GetTempPath(), "ballistic-libcimgui-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(mended))[..16] + ".so");
            if (!File.Exists(copy))
            {
                // Writing under a name with the process id and then moving it keeps another
                // starting process from loading a half-written copy.
                var tmp = copy + "." + Environment.ProcessId + ".tmp";
                File.WriteAllBytes(tmp, mended);
                File.Move(tmp, copy, overwrite: true);
            }
            if (!NativeLibrary.TryLoad(copy, out s_handle)) return s_problem = path + " cannot be loaded on this system, even mended";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return s_problem = "the native library " + Name + " cannot be prepared: " + e.Message;
        }
        // The copy's file name differs from the one ImGui.NET imports, so the resolver maps that
        // import to the loaded handle. Zero for other names leaves them to the default search.
        NativeLibrary.SetDllImportResolver(imgui, (name, _, _) => name == Name ? s_handle : IntPtr.Zero);
        Debug.Log("ImGui: using a copy of " + Path.GetFileName(path) + " mended for this system's glibc");
        return null;
    }

    /// <summary>
    /// Tries the exact runtime identifier, then the plain linux one such as linux-x64, then the
    /// program's own folder; null when none holds the file.
    /// </summary>
    private static string? Packaged()
    {
        string[] places =
        [
            Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", "lib" + Name + ".so"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant(), "native", "lib" + Name + ".so"),
            Path.Combine(AppContext.BaseDirectory, "lib" + Name + ".so"),
        ];
        return places.FirstOrDefault(File.Exists);
    }
}
