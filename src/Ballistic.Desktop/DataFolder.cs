using Ballistic.Engine;

namespace Ballistic.Desktop;

/// <summary>Makes sure the data folder exists before the game starts, or says in one line why it cannot.</summary>
internal static class DataFolder
{
    /// <summary>Creates the folder; null when it is usable, else the line to print.</summary>
    public static string? Prepare()
    {
        string path = "";
        try
        {
            path = Application.ChosenDataPath();
            _ = Application.PersistentDataPath;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var shown = path.Length > 0 ? path : Environment.GetEnvironmentVariable(Application.DataDirEnvironmentVariable) ?? "";
            return $"Ballistic: the data folder '{shown}' cannot be used: {Reason(shown, e)}. Choose another with --data-dir PATH.";
        }
    }

    private static string Reason(string path, Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        if (path.Length > 0)
        {
            if (File.Exists(path)) return "it is a file, not a folder";
            for (var up = Path.GetDirectoryName(path); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up)) return $"'{up}' is a file, not a folder";
                if (Directory.Exists(up)) break;
            }
        }
        return e.Message.TrimEnd('.');
    }
}
