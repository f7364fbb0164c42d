using System.Diagnostics;

namespace Ballistic.Engine.Raylib;

/// <summary>Finds a bold sans-serif TrueType font through fontconfig.</summary>
public static class FontLocator
{
    public const string Pattern = "sans-serif:bold:fontformat=TrueType";

    /// <summary>The font file's path, or null when fontconfig is missing or names no TrueType/OpenType file.</summary>
    public static string? Find()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(Pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            var path = read.Result.Trim();
            var ext = Path.GetExtension(path);
            bool outline = ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
            return path.Length > 0 && outline && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
