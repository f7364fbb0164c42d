/*
 * Covers sweeps from their text input up to merged reports. The first tests pin the parsers, the
 * percentile arithmetic and the division of jobs into shards. The later ones run small sweeps in
 * this process through Request and Run, then check that parts merge into the same files as an
 * undivided sweep, that a sweep run equals the single simulation of its seed, and that unsuitable
 * parts are refused.
 */
namespace Ballistic.Simulation.Tests;

/// <summary>Sweeps: their input, the percentiles, and a sweep split into parts and joined again.</summary>
public sealed class SweepTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5, 5)]
    [InlineData(new double[] { 1, 3 }, 1.2, 2, 2.8)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 1.9, 5.5, 9.1)]
    [InlineData(new double[] { 10, 20, 30, 40, 1000 }, 14, 30, 616)]
    public void PercentilesInterpolateBetweenTheClosestRanks(double[] sorted, double p10, double median, double p90)
    {
        // The rank is p / 100 * (count - 1), with a linear step between neighbours. For 10, 20,
        // 30, 40, 1000 the 90th percentile has rank 3.6, so it is 40 + 0.6 * 960 = 616. The input
        // must already be sorted.
        Assert.Equal(p10, Percentiles.Of(sorted, 10), 9);
        Assert.Equal(median, Percentiles.Of(sorted, 50), 9);
        Assert.Equal(p90, Percentiles.Of(sorted, 90), 9);
        Assert.Equal(sorted[0], Percentiles.Of(sorted, 0));
        Assert.Equal(sorted[^1], Percentiles.Of(sorted, 100));
    }

    [Fact]
    public void AFigureCountsTheRunsThatReachedItAndTakesPercentilesOverThem()
    {
        // The times arrive unsorted and only three of five runs reached the figure. Percentiles
        // use those three: the 10th has rank 0.2 between 100 and 200, which is 120. With no times
        // at all the median is NaN, not 0, which would read as reached at once.
        var f = SweepFigure.Of(0, "map_2", [300, 100, 200], runs: 5);
        Assert.Equal((3, 5, 120.0, 200.0, 280.0), (f.Reached, f.Runs, f.P10, f.Median, f.P90));
        var none = SweepFigure.Of(0, "map_3", [], runs: 5);
        Assert.Equal(0, none.Reached);
        Assert.True(double.IsNaN(none.Median));
    }

    [Theory]
    [InlineData("1-4", new[] { 1, 2, 3, 4 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("3,1-2,10", new[] { 3, 1, 2, 10 })]
    [InlineData("-2-1", new[] { -2, -1, 0, 1 })]
    public void SeedsReadAsListsAndRanges(string text, int[] seeds)
    {
        Assert.True(SeedList.TryParse(text, out var got, out var error), error);
        // The order typed is kept, so 3,1-2,10 gives 3, 1, 2, 10. A leading minus belongs to the
        // number, so -2-1 runs from -2 up to 1.
        Assert.Equal(seeds, got);
    }

    [Theory]
    [InlineData("5-1")]
    [InlineData("1,1")]
    [InlineData("1-3,2")]
    [InlineData("a")]
    [InlineData("")]
    [InlineData("1-100001")]
    public void BadSeedsAreRefused(string text) => Assert.False(SeedList.TryParse(text, out _, out _));

    [Theory]
    [InlineData("ClonerGunRange=1:3:5", new[] { 1, 1.5, 2, 2.5, 3 })]
    [InlineData("ClonerGunRange=4,2,8", new[] { 4.0, 2, 8 })]
    [InlineData("SpecialBallDropFrequency=0:20:3", new[] { 0.0, 10, 20 })]
    public void SweepValuesAreListsOrEvenSteps(string text, double[] values)
    {
        Assert.True(SweepAxis.TryParse(text, out var axis, out var error), error);
        // The colon form is first:last:count with both ends included, so 1:3:5 steps by (3 - 1) /
        // (5 - 1) = 0.5. The comma form keeps its order.
        Assert.Equal(values, axis!.Values);
    }

    [Theory]
    [InlineData("NoSuchKey=1,2", "no remote number named 'NoSuchKey'")]
    [InlineData("TurretData=1,2", "only numbers")]
    [InlineData("ClonerGunRange=0,4", "outside its range")]
    [InlineData("SpecialBallDropFrequency=1:2:3", "whole number")]
    [InlineData("ClonerGunRange=2,x", "not a number")]
    [InlineData("ClonerGunRange=1:2:1", "steps")]
    [InlineData("ClonerGunRange=2,2", "twice")]
    [InlineData("ClonerGunRange", "KEY=")]
    public void BadSweepsSayWhy(string text, string why)
    {
        Assert.False(SweepAxis.TryParse(text, out _, out var error));
        // The reason matters as much as the refusal: 1:2:3 is well formed, for example, but its
        // middle value of 1.5 is no whole number and the key needs one.
        Assert.Contains(why, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("3/2")]
    [InlineData("0/2")]
    [InlineData("1/0")]
    [InlineData("2")]
    [InlineData("a/b")]
    public void BadShardsAreRefused(string text) => Assert.False(Shard.TryParse(text, out _, out _));

    [Theory]
    [InlineData(10, 3)]
    [InlineData(7, 7)]
    [InlineData(1000, 17)]
    public void ShardsCoverEveryJobOnceInNearlyEqualParts(int total, int parts)
    {
        var seen = new List<int>();
        var sizes = new List<int>();
        for (int k = 1; k <= parts; k++)
        {
            // Shards are numbered from 1 and Range gives a half-open interval, so a part ends
            // where the next one starts.
            var (start, end) = new Shard(k, parts).Range(total);
            sizes.Add(end - start);
            for (int i = start; i < end; i++) seen.Add(i);
        }
        // Comparing with 0 to total - 1 in order catches gaps, overlaps and reordering together.
        // Sizes may differ by one: ten jobs in three parts must be two of 3 and one of 4.
        Assert.Equal(Enumerable.Range(0, total), seen);
        Assert.True(sizes.Max() - sizes.Min() <= 1);
    }

    /// <summary>
    /// Two values times two seeds make four jobs, enough to split into three uneven parts while
    /// staying quick. Without a shard the request covers the whole sweep.
    /// </summary>
    private static SweepRequest Request(string report, string? shard = null) => new()
    {
        Minutes = 0.5,
        Seeds = "1-2",
        Sweep = "ClonerGunRange=2,4",
        Shard = shard,
        Jobs = "1",
        ReportDir = report,
    };

    /// <summary>
    /// Runs the jobs in this process and discards the normal output, keeping the errors for
    /// assertion messages.
    /// </summary>
    private static int Run(SweepRequest request, out string errors)
    {
        var e = new StringWriter();
        int code = SweepCommand.Execute(request, new StringWriter(), e, new InProcessSweepRunner(), new NoProgress());
        errors = e.ToString();
        return code;
    }

    [Fact]
    public void APartedSweepMergesIntoTheReportOfTheWholeSweep()
    {
        using var dir = new ReportFolder();
        var whole = dir["whole"];
        Assert.True(Run(Request(whole), out var errors) == 0, errors);
        var parts = new List<string>();
        for (int k = 1; k <= 3; k++)
        {
            parts.Add(dir["part" + k]);
            Assert.True(Run(Request(parts[^1], k + "/3"), out errors) == 0, errors);
        }
        // A part holds only some of the runs, so it must not write the combined runs table; that
        // appears when the parts are merged.
        Assert.False(File.Exists(Path.Combine(parts[0], SweepReport.RunsFile)));

        var merged = dir["merged"];
        var output = new StringWriter();
        var mergeErrors = new StringWriter();
        Assert.True(SweepCommand.Merge(parts, merged, output, mergeErrors) == 0, mergeErrors.ToString());

        var expected = Files(whole);
        // Equal file names are required first, then equal bytes, so the merge may neither add nor
        // lose a file and the plot must come out identical too.
        Assert.Equal(expected.Keys, Files(merged).Keys);
        foreach (var (name, bytes) in Files(merged)) Assert.True(expected[name].SequenceEqual(bytes), name + " differs");
        Assert.Contains(SweepReport.RunsFile, expected.Keys);
        Assert.Contains(SweepPlot.FileName, expected.Keys);

        var rows = File.ReadAllLines(Path.Combine(whole, SweepReport.RunsFile));
        Assert.Equal(5, rows.Length); // the header, two values times two seeds
        Assert.StartsWith("key,value,seed,first_gun_bought", rows[0], StringComparison.Ordinal);
        // The seed varies fastest, so the fourth data row is the last value, 4, with the last
        // seed, 2.
        Assert.StartsWith("ClonerGunRange,4,2,", rows[4], StringComparison.Ordinal);
        var lines = File.ReadAllLines(Path.Combine(whole, SweepReport.PercentilesFile));
        // For the value 2, both runs are counted and both reached their first gun.
        Assert.Contains(lines, l => l.StartsWith("ClonerGunRange,2,first_gun_bought,2,2,", StringComparison.Ordinal));
    }

    /// <summary>Every file under a report folder by its relative path.</summary>
    private static SortedDictionary<string, byte[]> Files(string dir) =>
        new(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes), StringComparer.Ordinal);

    [Fact]
    public void EachRunOfASweepIsTheSimulationOfItsSeed()
    {
        using var dir = new ReportFolder();
        // With no sweep axis and one seed, the plan comes down to a single job.
        var request = Request(dir["sweep"]) with { Sweep = null, Seeds = "3" };
        Assert.True(Run(request, out var errors) == 0, errors);
        Assert.Equal(0, SimulationCommand.Execute(new SimulationRequest { Minutes = 0.5, Seed = 3, ReportDir = dir["single"] },
            new StringWriter(), new StringWriter(), new NoProgress()));
        // The job with seed 3 names its own folder, and its timeline and milestones there must
        // equal those of the direct command.
        var run = Path.Combine(dir["sweep"], SweepPlan.RunsFolder, new SweepJob(0, 0, 3).Folder);
        foreach (var file in new[] { TimelineCsv.FileName, Milestones.FileName })
            Assert.Equal(File.ReadAllText(Path.Combine(dir["single"], file)), File.ReadAllText(Path.Combine(run, file)));
    }

    [Fact]
    public void MergingRefusesMissingDoubledOrForeignParts()
    {
        using var dir = new ReportFolder();
        var one = dir["one"];
        var two = dir["two"];
        var other = dir["other"];
        Assert.Equal(0, Run(Request(one, "1/2"), out _));
        Assert.Equal(0, Run(Request(two, "2/2"), out _));
        // This part has the same shard and settings as the second one and differs only in its
        // seeds, so a check of shard numbers alone would accept it.
        Assert.Equal(0, Run(Request(other, "2/2") with { Seeds = "5-6" }, out _));

        foreach (var (parts, why) in new (string[], string)[]
                 {
                     ([one], "part 2/2 is missing"),
                     ([one, one], "given twice"),
                     ([one, other], "another sweep"),
                     ([one, dir.Path], "holds no sweep part"),
                 })
        {
            var errors = new StringWriter();
            Assert.Equal(2, SweepCommand.Merge(parts, dir["merged"], new StringWriter(), errors));
            Assert.Contains(why, errors.ToString(), StringComparison.Ordinal);
            // A refusal gives code 2 and a single line of explanation, and leaves no output
            // folder, so the parts must be checked before anything is written.
            Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.False(Directory.Exists(dir["merged"]));
        }
    }
}
