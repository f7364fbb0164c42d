using System.Globalization;

namespace Ballistic.Engine;

/// <summary>
/// What the game was started with, for the game to read: set once by the executable from its command line.
/// Every "--name value" pair is kept by name (without the dashes), so new options need no parser change.
/// Not reset by new worlds.
/// </summary>
public static class LaunchOptions
{
    private static IReadOnlyDictionary<string, string> s_values = new Dictionary<string, string>();

    /// <summary>The data folder given with --data-dir, or null.</summary>
    public static string? DataDir => Get("data-dir");

    /// <summary>The remote configuration file given with --remote-config (an absolute path), or null.</summary>
    public static string? RemoteConfigPath => Get("remote-config");

    /// <summary>The simulated device given with --sim-device, or null.</summary>
    public static string? SimDevice => Get("sim-device");

    /// <summary>How the simulated ad service behaves, given with --ads (or its older name --ad-service), or null.</summary>
    public static string? AdService => Get("ads") ?? Get("ad-service");

    public static bool Headless { get; private set; }

    /// <summary>
    /// Set by the game: a short text with what a headless run reports (coins, seconds played), for the
    /// summary line the executable prints at the end.
    /// </summary>
    public static Func<string>? SummaryProvider { get; set; }

    /// <summary>The value of "--name value", or null when it was not given.</summary>
    public static string? Get(string name) => s_values.TryGetValue(name, out var v) ? v : null;

    public static bool Has(string name) => s_values.ContainsKey(name);

    /// <summary>An option read as a number (invariant culture), or the fallback when absent or unreadable.</summary>
    public static float GetFloat(string name, float fallback) =>
        Get(name) is { } v && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : fallback;

    public static IReadOnlyDictionary<string, string> All => s_values;

    public static void Apply(CommandLine commandLine)
    {
        s_values = new Dictionary<string, string>(commandLine.Values, StringComparer.Ordinal);
        Headless = commandLine.Headless;
    }

    /// <summary>Options as a recording kept them, with this run's own (where its files go) added: a replay.</summary>
    public static void Apply(IEnumerable<KeyValuePair<string, string>> values, bool headless)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in values) map[k] = v;
        s_values = map;
        Headless = headless;
    }

    /// <summary>Back to no options (tests).</summary>
    public static void Reset()
    {
        s_values = new Dictionary<string, string>();
        Headless = false;
        SummaryProvider = null;
    }
}
