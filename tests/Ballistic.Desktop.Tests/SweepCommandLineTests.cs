/*
 * Covers sweeps at three levels: the parser's rules on which options go together, a real sweep in
 * child processes, and the environment prepared for such a child. The real sweep is compared with
 * a separate simulation of one of its seeds, which shows that playing side by side does not change
 * a result.
 */
namespace Ballistic.Desktop.Tests;

/// <summary>Sweeps from the command line: their options, and runs played side by side in child processes.</summary>
public sealed class SweepCommandLineTests
{
    [Fact]
    public void SweepOptionsNeedTheSimulationAndMergeNeedsItsReport()
    {
        Assert.True(Ballistic.Engine.CommandLine.TryParse(
            ["--simulate", "5", "--seeds", "1-20", "--jobs", "4", "--sweep", "ClonerGunRange=1:4:4", "--shard", "2/5", "--plot", "off"], out var cl, out var error), error);
        Assert.True(cl.Sweeping);
        Assert.Equal(("1-20", "4", "ClonerGunRange=1:4:4", "2/5"), (cl.Get("seeds"), cl.Get("jobs"), cl.Get("sweep"), cl.Get("shard")));
        Assert.True(Ballistic.Engine.CommandLine.TryParse(["--merge", "a", "b", "--report", "out"], out cl, out error), error);
        Assert.Equal([Path.GetFullPath("a"), Path.GetFullPath("b")], cl.Merge);

        // The first four lists use sweep options without --simulate, and the fifth merges without
        // a report. The rest combine options that exclude each other, such as --seeds with --seed
        // or --tune with --headless, or give --plot an unknown value.
        foreach (var args in new[]
                 {
                     ["--seeds", "1-2"], ["--sweep", "StartMoney=1,2"], ["--shard", "1/2"], ["--jobs", "2"], ["--merge", "a"],
                     ["--merge", "a", "--simulate", "1", "--report", "x"], ["--simulate", "1", "--seeds", "1-2", "--seed", "3"],
                     ["--simulate", "1", "--seeds", "1-2", "--compare", "a.json", "b.json"], ["--simulate", "1", "--plot", "maybe"],
                     new[] { "--tune", "--headless" }, ["--tune", "--simulate", "1"],
                 })
            Assert.False(Ballistic.Engine.CommandLine.TryParse(args, out _, out _), string.Join(" ", args));
        Assert.True(Ballistic.Engine.CommandLine.TryParse(["--tune"], out cl, out error), error);
        Assert.True(cl.Tune);
    }

    [Fact]
    public void SeedsPlayInParallelProcessesAndEachRunIsItsSeedsSimulation()
    {
        using var dir = new TempFolder();
        var sweep = dir.File("sweep");
        // Seeds 4-6 are three runs, one for each of the three jobs, and 3 x 0.5 gives the 1.5
        // game-minutes expected below.
        using var game = GameProcess.Start("--simulate", "0.5", "--seeds", "4-6", "--jobs", "3", "--report", sweep, "--data-dir", dir.File("data"));
        int code = game.WaitForExit(TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        // The time and the speed depend on the machine, so only their form is checked. (?m) lets
        // the pattern match one line within the whole output.
        Assert.Matches(@"(?m)^swept 3 runs, 1\.5 game-minutes in [0-9.]+ s wall: [0-9]+ times real time\s*$", game.Output);
        Assert.Contains("first_gun_bought", game.Output, StringComparison.Ordinal);
        // Three runs and the heading line.
        Assert.Equal(4, File.ReadAllLines(Path.Combine(sweep, "sweep.csv")).Length);

        using var single = GameProcess.Start("--simulate", "0.5", "--seed", "5", "--report", dir.File("single"), "--data-dir", dir.File("data"));
        Assert.Equal(0, single.WaitForExit(TimeSpan.FromMinutes(2)));
        // Seed 5 is the second of 4, 5, 6, hence the number 00002.
        var run = Path.Combine(sweep, "runs", "00002-value1-seed5");
        // The files are compared as whole texts, so nothing that varies between processes, such as
        // wall time, may be written into them.
        foreach (var file in new[] { "timeline.csv", "milestones.json" })
            Assert.Equal(File.ReadAllText(Path.Combine(dir.File("single"), file)), File.ReadAllText(Path.Combine(run, file)));
        Assert.False(File.Exists(Path.Combine(run, "economy.png")), "a sweep's runs draw no plot of their own");
        // Both the sweep and the single run were given this folder, so the check covers both.
        Assert.False(Directory.Exists(dir.File("data")), "the sweep wrote into the data folder");
    }

    /// <summary>
    /// With no value set by the caller the variable becomes "0", which turns tiered compilation
    /// off; a caller's "1" stays.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData("1", "1")]
    public void A_sweep_run_is_compiled_optimised_from_the_start_unless_the_caller_chose(string? callers, string expected)
    {
        var info = new System.Diagnostics.ProcessStartInfo("Ballistic");
        // A new ProcessStartInfo begins with this process's own variables, so one set for the test
        // run would otherwise spoil the null case. The process is never started.
        info.Environment.Remove(OptimisedChildProcess.TieredCompilationVariable);
        if (callers is not null) info.Environment[OptimisedChildProcess.TieredCompilationVariable] = callers;
        OptimisedChildProcess.Apply(info);
        Assert.Equal(expected, info.Environment[OptimisedChildProcess.TieredCompilationVariable]);
    }
}
