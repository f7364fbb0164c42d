/*
 * Checks what the command line makes of a simulation request, at two depths. One test calls the
 * parser alone and looks at the values it hands back or its plain refusal. The other runs the
 * whole launcher inside the test process, once for each row of bad input, with its output and
 * errors caught in writers. Each row runs in its own temporary folder, which holds the damaged
 * files the rows name and would also receive anything written by mistake.
 */
namespace Ballistic.Desktop.Tests;

/// <summary>--simulate from the command line: its options and the one-line refusals of bad input.</summary>
public sealed class SimulateCommandLineTests
{
    [Fact]
    public void SimulationOptionsAreReadAndNeedSimulate()
    {
        // The seed "-4" begins with a dash and must still be read as the value of --seed, not as
        // another option. The report and compare paths come back as full paths.
        Assert.True(Ballistic.Engine.CommandLine.TryParse(
            ["--simulate", "30", "--bot", "saver", "--seed", "-4", "--report", "out", "--compare", "a.json", "b.json"], out var cl, out var error), error);
        Assert.Equal("30", cl.Simulate);
        Assert.Equal("saver", cl.Get("bot"));
        Assert.Equal(Path.GetFullPath("out"), cl.Get("report"));
        Assert.Equal((Path.GetFullPath("a.json"), Path.GetFullPath("b.json")), cl.Compare);

        // The first three lists lack --simulate; the others have it but add --headless, a seed
        // that is no number, or one file where --compare takes two. The element written with new[]
        // gives the array its type, which the bare bracketed lists could not do alone.
        foreach (var args in new[] { ["--bot", "greedy"], ["--report", "x"], new[] { "--compare", "a", "b" }, ["--simulate", "1", "--headless"],
                     ["--simulate", "1", "--seed", "x"], ["--simulate", "1", "--compare", "a.json"] })
            Assert.False(Ballistic.Engine.CommandLine.TryParse(args, out _, out _), string.Join(" ", args));
    }

    /// <summary>
    /// The first column only labels a failure. {dir} is replaced inside the test, because the
    /// temporary folder does not exist yet when the rows are built. In the --compare row both files
    /// are bad, and still one line is expected. Seeds 1-2 make two runs, too few for the three
    /// parts of "1/3".
    /// </summary>
    public static TheoryData<string, string[]> BadInput => new()
    {
        { "negative minutes", ["--simulate", "-5"] },
        { "huge minutes", ["--simulate", "1e9"] },
        { "minutes not a number", ["--simulate", "soon"] },
        { "unknown bot", ["--simulate", "1", "--bot", "lucky"] },
        { "missing config", ["--simulate", "1", "--remote-config", "{dir}/missing.json"] },
        { "config not JSON", ["--simulate", "1", "--remote-config", "{dir}/broken.json"] },
        { "config not an object", ["--simulate", "1", "--remote-config", "{dir}/list.json"] },
        { "config a device", ["--simulate", "1", "--remote-config", "/dev/zero"] },
        { "config a named pipe", ["--simulate", "1", "--remote-config", "{dir}/pipe.json"] },
        { "compared config missing", ["--simulate", "1", "--compare", "{dir}/list.json", "{dir}/missing.json"] },
        { "report under a file", ["--simulate", "1", "--report", "{dir}/broken.json/report"] },
        { "unknown sweep key", ["--simulate", "1", "--sweep", "NoSuchKey=1,2"] },
        { "sweep value outside its range", ["--simulate", "1", "--sweep", "ClonerGunRange=0,4"] },
        { "sweep of a table", ["--simulate", "1", "--sweep", "TurretData=1,2"] },
        { "shard past its count", ["--simulate", "1", "--seeds", "1-4", "--shard", "3/2"] },
        { "more parts than runs", ["--simulate", "1", "--seeds", "1-2", "--shard", "1/3"] },
        { "seeds backwards", ["--simulate", "1", "--seeds", "5-1"] },
        { "no jobs", ["--simulate", "1", "--seeds", "1-2", "--jobs", "0"] },
        { "merge of a folder that is no part", ["--merge", "{dir}"] },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputGivesOneLineAndExitTwoAndWritesNothing(string why, string[] args)
    {
        using var dir = new TempFolder();
        // The text stops after the colon, so it cannot be parsed; list.json below is valid JSON
        // whose root is an array.
        File.WriteAllText(dir.File("broken.json"), "{\"StartMoney\": ");
        File.WriteAllText(dir.File("list.json"), "[1, 2]");
        DamagedFile.MakeFifo(dir.File("pipe.json"));
        var report = dir.File("report");
        var full = args.Select(a => a.Replace("{dir}", dir.Path, StringComparison.Ordinal)).ToList();
        // The row that brings its own --report keeps it; the rest get a folder that must not exist
        // afterwards.
        if (!full.Contains("--report")) full.AddRange(["--report", report]);
        full.AddRange(["--data-dir", dir.File("data")]);

        var output = new StringWriter();
        var errors = new StringWriter();
        // Starts at a value other than 2, so a run that never returned a code cannot pass.
        int code = -1;
        // Opening a pipe that has no writer blocks the reader. The launcher runs in this process,
        // so without the limit such a row would hang the test run.
        Assert.True(DamagedFile.EndsWithin(TimeSpan.FromSeconds(30), dir.Path, () => code = Launcher.Run(full.ToArray(), output, errors)), why + ": it blocked");
        Assert.Equal(2, code);

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, why + ": " + errors);
        Assert.False(Directory.Exists(report), why + ": a report folder was left behind");
        Assert.False(Directory.Exists(dir.File("data")), why + ": the data folder was written");
    }
}
