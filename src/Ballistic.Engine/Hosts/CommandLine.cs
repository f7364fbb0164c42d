using System.Globalization;

namespace Ballistic.Engine;

/// <summary>
/// The executable's parsed command line. Flags: --help, --headless. Options with a value ("--name value" or
/// "--name=value"): --data-dir, --remote-config, --seconds (with --headless), --screenshot and --frames, and
/// any other name, kept for <see cref="LaunchOptions.Get"/>. Paths are made absolute.
/// </summary>
public sealed class CommandLine
{
    public const float MaxSeconds = 7 * 24 * 3600f;
    public const int MaxFrames = 100_000;
    public const float DefaultHeadlessSeconds = 10f;
    public const int DefaultScreenshotFrames = 60;
    public const int MinWindowSide = 90;
    public const int MaxWindowSide = 8192;

    private static readonly string[] s_flags = ["help", "headless"];
    private static readonly string[] s_paths = ["data-dir", "remote-config", "screenshot"];

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private CommandLine() { }

    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public float Seconds { get; private set; } = DefaultHeadlessSeconds;
    public string? ScreenshotPath => Get("screenshot");
    public int Frames { get; private set; } = DefaultScreenshotFrames;
    public string? DataDir => Get("data-dir");

    /// <summary>The window's starting size from --window-size WIDTHxHEIGHT, or null for the default.</summary>
    public (int width, int height)? WindowSize { get; private set; }
    public string? RemoteConfigPath => Get("remote-config");

    /// <summary>Every option with a value, by name without the dashes.</summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    public string? Get(string name) => _values.TryGetValue(name, out var v) ? v : null;

    public const string Usage = """
        Usage: Ballistic [options]
          (no options)            open the game window
          --data-dir PATH         keep saves and logs in PATH (default ~/.local/share/Ballistic or $BALLISTIC_DATA_DIR)
          --remote-config PATH    read remote configuration from this JSON file
          --headless              run without a window (with --seconds N, default 10) and print a summary line
          --seconds N             game seconds to run headless
          --screenshot PATH       draw --frames N frames (default 60) in the window, save a PNG to PATH and exit
          --frames N              frames to draw before the screenshot
          --window-size WxH       starting window size in pixels (default 540x960; the view keeps 9:16)
          --NAME VALUE            any other option, for the game to read (for example --sim-device, --ad-service)
          --help                  show this text
        """;

    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? "";
            if (arg is "-h" or "-?") arg = "--help";
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                error = $"Unexpected argument '{arg}'.";
                return false;
            }
            var name = arg[2..];
            string? value = null;
            int eq = name.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            if (name.Length == 0 || !IsName(name))
            {
                error = $"Bad option name '{arg}'.";
                return false;
            }
            if (Array.IndexOf(s_flags, name) >= 0)
            {
                if (value is not null)
                {
                    error = $"--{name} takes no value.";
                    return false;
                }
                if (name == "help") result.Help = true;
                else result.Headless = true;
                continue;
            }
            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"--{name} needs a value.";
                    return false;
                }
                value = args[++i];
            }
            if (result._values.ContainsKey(name))
            {
                error = $"--{name} is given twice.";
                return false;
            }
            if (Array.IndexOf(s_paths, name) >= 0)
            {
                if (!TryFullPath(value, out var full))
                {
                    error = $"--{name}: '{value}' is not a usable path.";
                    return false;
                }
                value = full;
            }
            result._values[name] = value;
        }
        return result.Validate(out error);
    }

    private bool Validate(out string error)
    {
        error = "";
        if (Get("seconds") is { } s)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) ||
                seconds <= 0 || seconds > MaxSeconds)
            {
                error = $"--seconds must be a number above 0 and at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)}.";
                return false;
            }
            if (!Headless)
            {
                error = "--seconds needs --headless.";
                return false;
            }
            Seconds = seconds;
        }
        if (Get("frames") is { } f)
        {
            if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > MaxFrames)
            {
                error = $"--frames must be a whole number from 1 to {MaxFrames.ToString(CultureInfo.InvariantCulture)}.";
                return false;
            }
            if (ScreenshotPath is null)
            {
                error = "--frames needs --screenshot.";
                return false;
            }
            Frames = frames;
        }
        if (Get("window-size") is { } size)
        {
            var parts = size.Split('x', 'X');
            if (parts.Length != 2 ||
                !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
            {
                error = $"--window-size must look like 540x960, each side from {MinWindowSide} to {MaxWindowSide}.";
                return false;
            }
            WindowSize = (w, h);
        }
        if (ScreenshotPath is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "--screenshot must name a .png file.";
            return false;
        }
        if (Headless && ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return false;
        }
        return true;
    }

    private static bool IsName(string name)
    {
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    private static bool TryFullPath(string value, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(value) || value.IndexOf('\0') >= 0) return false;
        try
        {
            full = Path.GetFullPath(value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
