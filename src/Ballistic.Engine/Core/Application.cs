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
        if (string.IsNullOrWhiteSpace(path)) path = Path.Combine(PlatformDataHome(), "Ballistic");
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
    }

    /// <summary>
    /// Where each desktop keeps a program's data: %APPDATA% on Windows, ~/Library/Application Support on macOS,
    /// $XDG_DATA_HOME (else ~/.local/share) elsewhere.
    /// </summary>
    private static string PlatformDataHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
    }

    /// <summary>Chooses the data folder (before it is first used, or to switch folders in tests).</summary>
    public static void SetPersistentDataPath(string? path)
    {
        s_overridePath = path;
        s_dataPath = null;
    }

    /// <summary>
    /// The game's version ("0.1.0"), from the VERSION file at the root of the source through the assemblies'
    /// informational version; printed by --version, shown in the settings menu, written into logs and reports.
    /// </summary>
    public static string version => s_version ??= ReadVersion();

    // Read when first asked for: a start has no need of it before its log opens.
    private static string? s_version;

    private static string ReadVersion()
    {
        var text = typeof(Application).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) return "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }

    /// <summary>True while the game runs with development aids (simulated devices); set by the host.</summary>
    public static bool isEditor { get; set; }

    public static bool isFocused { get; internal set; } = true;

    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;
}
