using System.Diagnostics;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Finds a bold sans-serif TrueType font: DejaVu Sans Bold where a Linux distribution puts it (the font the game is
/// drawn with, found without starting a program), else what fontconfig names.
/// </summary>
public static class FontLocator
{
    public const string Pattern = "sans-serif:bold:fontformat=TrueType";

    /// <summary>Where Debian and Ubuntu, Fedora, Arch and openSUSE install DejaVu Sans Bold.</summary>
    public static readonly IReadOnlyList<string> KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/DejaVuSans-Bold.ttf",
    ];

    /// <summary>The font file's path, or null when there is none of the known files and fontconfig is missing or names no TrueType/OpenType file.</summary>
    public static string? Find() => Find(KnownFiles, AskFontconfig);

    /// <summary>The first of <paramref name="known"/> that is there, else what <paramref name="fontconfig"/> answers.</summary>
    public static string? Find(IReadOnlyList<string> known, Func<string?> fontconfig)
    {
        foreach (var path in known)
            if (File.Exists(path)) return path;
        return fontconfig();
    }

    /// <summary>fc-match's answer for <see cref="Pattern"/> when it is an outline font file that is there, else null.</summary>
    public static string? AskFontconfig()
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
