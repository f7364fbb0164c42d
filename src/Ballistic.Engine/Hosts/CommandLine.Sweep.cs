/*
 * Reads and checks the sweep, merge and tuning options on behalf of the shared command line
 * reading. The options with one value arrive through the common TryKeep store and are looked up
 * with Get, while --merge and --tune have properties of their own. In a full parse
 * TryReadSweepExtras fills those two first, and ValidateSweep later tests the combinations, called
 * from ValidateSimulation. The quick reading sets Tune itself and leaves a line with --merge to
 * the full parser. Neither method plays or joins anything.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Text;

namespace Ballistic.Engine;

/// <summary>
/// The command line of sweeps and of the tuning panel: --seeds, --jobs, --sweep, --shard and --plot (with
/// --simulate), --merge DIR... (with --report), and the --tune flag of the window.
/// </summary>
public sealed partial class CommandLine
{
    /// <summary>The options (their parser's side is in <see cref="Full"/>).</summary>
    private static class SweepOptions
    {
        /// <summary>
        /// The names of WithValue without dashes, as Get expects them; an option added there but
        /// not here would escape the check that it needs --simulate.
        /// </summary>
        public static readonly string[] Names = ["seeds", "jobs", "sweep", "shard", "plot"];

        /// <summary>
        /// KindOf, the full parser and the help text all read this table, so an entry added here
        /// reaches the three of them.
        /// </summary>
        public static readonly OptionText[] WithValue =
        [
            new("--seeds", "LIST", "with --simulate: play these seeds (1-20, or 1,4,9) and report each milestone's median and 10th and 90th percentile"),
            new("--jobs", "N", "with --seeds or --sweep: runs side by side, each in its own process (default one per core)"),
            new("--sweep", "KEY=VALUES", "with --simulate: play every value (v1,v2,... or from:to:steps) of a remote number over every seed"),
            new("--shard", "K/N", "with --seeds or --sweep: play only the K-th of N equal parts and write it for --merge"),
            new("--plot", "on|off", "with --simulate: draw economy.png (default on)"),
        ];

        public static readonly OptionText Merge = new("--merge", "DIR...", "join the parts of a sharded sweep into one report (with --report OUT)");

        public static readonly OptionText Tune = new("--tune", "", "open the window with the tuning panel (F1 opens and closes it)");
    }

    /// <summary>True with --tune: the window starts with the tuning panel open.</summary>
    public bool Tune { get; private set; }

    /// <summary>The part folders of --merge (absolute paths), or null.</summary>
    public IReadOnlyList<string>? Merge { get; private set; }

    /// <summary>True when --simulate plays a sweep (several seeds, a value axis or a part) rather than one run.</summary>
    public bool Sweeping => Get("seeds") is not null || Get("sweep") is not null || Get("shard") is not null || Get("jobs") is not null;

    private static void SweepUsage(StringBuilder sb)
    {
        foreach (var option in SweepOptions.WithValue) Line(sb, option);
        Line(sb, SweepOptions.Merge);
        Line(sb, SweepOptions.Tune.Name, SweepOptions.Tune.Description);
    }

    /// <summary>
    /// Must run before Validate, which reads Tune and Merge. On a bad path it returns false with
    /// Merge still null.
    /// </summary>
    private bool TryReadSweepExtras(ParseResult parse, out string error)
    {
        error = "";
        Tune = parse.GetValue(Full.Tune);
        // Without a typed --merge the property stays null, which the later checks take as "not
        // merging".
        if (parse.GetResult(Full.Merge) is not OptionResult { Implicit: false }) return true;
        var dirs = new List<string>();
        foreach (var dir in parse.GetValue(Full.Merge) ?? [])
        {
            if (!TryFullPath(dir, out var full))
            {
                error = $"--merge: '{dir}' is not a usable path.";
                return false;
            }
            dirs.Add(full);
        }
        Merge = dirs;
        return true;
    }

    private bool ValidateSweep(out string error)
    {
        error = "";
        // The first name given in table order is reported: --jobs 4 --seeds 1-3 without --simulate
        // complains about --seeds.
        if (Simulate is null)
        {
            foreach (var name in SweepOptions.Names)
            {
                if (Get(name) is null) continue;
                error = $"--{name} needs --simulate.";
                return false;
            }
        }
        if (Get("plot") is { } plot && plot is not ("on" or "off"))
        {
            error = "--plot must be on or off.";
            return false;
        }
        // --plot does not count as Sweeping, so it may accompany --compare.
        if (Sweeping && Compare is not null)
        {
            error = "--compare plays one seed; it cannot be used with --seeds, --sweep, --shard or --jobs.";
            return false;
        }
        if (Get("seeds") is not null && Get("seed") is not null)
        {
            error = "--seed and --seeds cannot be used together.";
            return false;
        }
        if (Merge is not null && (Simulate is not null || Headless || ScreenshotPath is not null || Tune))
        {
            error = "--merge joins finished parts on its own; it takes only --report OUT.";
            return false;
        }
        // This is the one use of --report without --simulate; ValidateSimulation makes the
        // matching exception.
        if (Merge is not null && Get("report") is null)
        {
            error = "--merge needs --report OUT, the folder of the joined report.";
            return false;
        }
        if (Tune && (Headless || Simulate is not null))
        {
            error = "--tune needs the window; it cannot be used with --headless or --simulate.";
            return false;
        }
        return true;
    }
}
