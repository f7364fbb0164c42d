namespace Ballistic.Engine;

/// <summary>Process-wide application facts: the data folder, quitting, the development flag.</summary>
public static class Application
{
    public const string DataDirEnvironmentVariable = "BALLISTIC_DATA_DIR";
    private static string? s_dataPath;
    private static string? s_overridePath;

    /// <summary>
    /// The private data folder, without a trailing separator. Taken, when first used, from the path given to
    /// <see cref="SetPersistentDataPath"/> (the --data-dir option), else BALLISTIC_DATA_DIR, else
    /// $XDG_DATA_HOME/Ballistic or ~/.local/share/Ballistic. The folder is created.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (s_dataPath is not null) return s_dataPath;
            var path = ChosenDataPath();
            Directory.CreateDirectory(path);
            s_dataPath = path;
            return path;
        }
    }

    /// <summary>The folder <see cref="PersistentDataPath"/> uses or will use, without creating it.</summary>
    public static string ChosenDataPath()
    {
        if (s_dataPath is not null) return s_dataPath;
        var path = s_overridePath ?? Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
        if (string.IsNullOrWhiteSpace(path))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            path = Path.Combine(xdg, "Ballistic");
        }
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
    }

    /// <summary>Chooses the data folder (before it is first used, or to switch folders in tests).</summary>
    public static void SetPersistentDataPath(string? path)
    {
        s_overridePath = path;
        s_dataPath = null;
    }

    /// <summary>True while the game runs with development aids (simulated devices); set by the host.</summary>
    public static bool isEditor { get; set; }

    public static bool isFocused { get; internal set; } = true;

    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;
}
