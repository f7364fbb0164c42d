using System.Globalization;
using System.Text.Json;
using Ballistic.Engine;

namespace Ballistic.Simulation;

/// <summary>
/// A simulation asked for on the command line: minutes, bot, seed, one remote configuration or two to compare,
/// the report folder and the data folder whose saves it starts from. <see cref="Check"/> finds bad input
/// before anything is written.
/// </summary>
public sealed record SimulationRequest
{
    public required double Minutes { get; init; }

    public string Bot { get; init; } = BotCatalog.Default;

    public int Seed { get; init; } = 12345;

    public string? RemoteConfigPath { get; init; }

    /// <summary>Two remote configurations to play side by side, or null.</summary>
    public (string a, string b)? Compare { get; init; }

    public string? ReportDir { get; init; }

    /// <summary>The data folder given on the command line: the run starts from its saves.</summary>
    public string? DataDir { get; init; }

    /// <summary>False to leave out economy.png (the runs of a sweep).</summary>
    public bool Plot { get; init; } = true;

    /// <summary>Where to write the bot's run as a recording (--record), or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The first thing wrong with the request, as one line, or null when it can run.</summary>
    public string? Check()
    {
        if (!double.IsFinite(Minutes) || Minutes <= 0 || Minutes > SimulationSettings.MaxMinutes)
            return "--simulate: the minutes must be a number above 0 and at most " +
                   SimulationSettings.MaxMinutes.ToString(CultureInfo.InvariantCulture) + ".";
        if (BotCatalog.Create(Bot) is null)
            return "--bot: there is no bot named '" + Bot + "'; the bots are " + string.Join(", ", BotCatalog.Names) + ".";
        if (Compare is not null && RemoteConfigPath is not null)
            return "--compare plays its own two remote configurations; leave out --remote-config.";
        foreach (var path in ConfigPaths())
            if (ConfigProblem(path) is { } problem) return problem;
        if (DataDir is { } data && File.Exists(data)) return "--data-dir: '" + data + "' is a file, not a folder.";
        if (RecordPath is not null && Compare is not null) return "--record writes one run; it cannot be used with --compare.";
        if (RecordPath is { } record && Directory.Exists(record)) return "--record: '" + record + "' is a folder, not a file.";
        return null;
    }

    private IEnumerable<string> ConfigPaths()
    {
        if (RemoteConfigPath is { } rc) yield return rc;
        if (Compare is { } c)
        {
            yield return c.a;
            yield return c.b;
        }
    }

    /// <summary>Why a remote configuration file cannot be played with, or null.</summary>
    public static string? ConfigProblem(string path)
    {
        // Only a regular file, and only as much as the game would read: never a pipe or a device.
        var bytes = RecordFile.TryRead(path, LocalRemoteConfigService.MaxFileBytes, out var problem);
        if (bytes is null)
            return "Cannot read the remote configuration '" + path + "': " + (problem ?? "there is no such file");
        var text = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return "The remote configuration '" + path + "' is not a JSON object of keys and values.";
            if (!JsonReadability.IsReadable(doc.RootElement))
                return "The remote configuration '" + path + "' holds text that cannot be read.";
        }
        catch (JsonException e)
        {
            return "The remote configuration '" + path + "' is not readable JSON: " + e.Message;
        }
        return null;
    }

    public SimulationSettings Settings(string? remoteConfig) => new()
    {
        Minutes = Minutes,
        Bot = Bot.ToLowerInvariant(),
        Seed = Seed,
        RemoteConfigPath = remoteConfig,
        StartFrom = DataDir,
        RecordPath = RecordPath,
    };
}
