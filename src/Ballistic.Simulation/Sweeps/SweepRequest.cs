using Ballistic.Engine;
using System.Globalization;

namespace Ballistic.Simulation;

/// <summary>
/// A sweep asked for on the command line: the simulation's minutes, bot and configuration, the seeds (--seeds,
/// else the one --seed), the value axis (--sweep), the part (--shard) and the processes (--jobs).
/// <see cref="Check"/> finds bad input before anything is written.
/// </summary>
public sealed record SweepRequest
{
    public const int MaxJobs = 1024;
    public const int MaxRuns = 1_000_000;

    public required double Minutes { get; init; }

    public string Bot { get; init; } = BotCatalog.Default;

    /// <summary>The one seed of --seed, used when <see cref="Seeds"/> is not given.</summary>
    public int Seed { get; init; } = 12345;

    public string? Seeds { get; init; }

    public string? Sweep { get; init; }

    public string? Shard { get; init; }

    /// <summary>Processes side by side; null for one per core.</summary>
    public string? Jobs { get; init; }

    public string? RemoteConfigPath { get; init; }

    public string? ReportDir { get; init; }

    public string? DataDir { get; init; }

    /// <summary>The one simulation request every run shares (its seed and configuration set per run).</summary>
    public SimulationRequest Simulation => new()
    {
        Minutes = Minutes,
        Bot = Bot,
        Seed = Seed,
        RemoteConfigPath = RemoteConfigPath,
        DataDir = DataDir,
        ReportDir = ReportDir,
    };

    /// <summary>The first thing wrong, as one line, or null with the plan, the part and the process count.</summary>
    public string? Check(out SweepPlan? plan, out Shard? shard, out int jobs)
    {
        plan = null;
        shard = null;
        jobs = Environment.ProcessorCount;
        if (Simulation.Check() is { } problem) return problem;
        int[] seeds = [Seed];
        if (Seeds is { } s && !SeedList.TryParse(s, out seeds, out var seedError)) return seedError;
        SweepAxis? axis = null;
        if (Sweep is { } text && !SweepAxis.TryParse(text, out axis, out var axisError)) return axisError;
        if (Shard is { } part)
        {
            if (!global::Ballistic.Simulation.Shard.TryParse(part, out var parsed, out var shardError)) return shardError;
            shard = parsed;
        }
        if (Jobs is { } j)
        {
            if (!int.TryParse(j, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1 || jobs > MaxJobs)
                return "--jobs must be a whole number from 1 to " + MaxJobs.ToString(CultureInfo.InvariantCulture) + ".";
        }
        long runs = (long)seeds.Length * (axis?.Values.Count ?? 1);
        if (runs > MaxRuns) return "a sweep plays at most " + MaxRuns.ToString(CultureInfo.InvariantCulture) + " runs; this one asks for " + runs.ToString(CultureInfo.InvariantCulture) + ".";
        if (shard is { } sh && sh.Count > runs)
            return "--shard " + sh + ": the sweep has only " + runs.ToString(CultureInfo.InvariantCulture) + " runs to split.";
        string? config = null;
        // Checked above: a regular file the game would read; read the same bounded way.
        if (RemoteConfigPath is { } path)
        {
            var bytes = RecordFile.TryRead(path, LocalRemoteConfigService.MaxFileBytes, out var unreadable);
            if (bytes is null) return "Cannot read the remote configuration '" + path + "': " + (unreadable ?? "there is no such file");
            config = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        }
        plan = new SweepPlan(Minutes, Bot.ToLowerInvariant(), seeds, axis, config);
        return null;
    }
}
