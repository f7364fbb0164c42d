namespace Ballistic.Simulation.Tests;

/// <summary>The simulator keeps its saves in memory: what it writes is what the disk would have held.</summary>
public sealed class SimulationSavesTests
{
    [Fact]
    public void SavesKeptInMemoryAreTheFilesTheDiskWouldHold()
    {
        var settings = new SimulationSettings { Minutes = 1.5, Seed = 11, KeepSaves = true };
        var disk = Simulator.Run(settings with { DiskSaves = true });
        var memory = Simulator.Run(settings);

        Assert.NotNull(disk.Saves);
        Assert.NotNull(memory.Saves);
        // The game saved its records: the player, prefs, the bills, the roster among them.
        Assert.Contains("save2.dat", disk.Saves!.Keys);
        Assert.Contains("prefs.json", disk.Saves.Keys);
        Assert.True(disk.Saves.Count >= 5, string.Join(", ", disk.Saves.Keys));
        Assert.Equal(disk.Saves.Keys.Order(), memory.Saves!.Keys.Order());
        foreach (var (name, bytes) in disk.Saves)
            Assert.True(bytes.AsSpan().SequenceEqual(memory.Saves[name]), name + " differs");
        Assert.Equal(disk.Milestones.ToJson(), memory.Milestones.ToJson());
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(21, 4)]
    [InlineData(12345, 15)] // the benchmark's seed, with a full pile trimmed by every ball
    public void BillsWithBodiesOrOnlyCountedPlayTheSameEconomyByteForByte(int seed, double minutes)
    {
        using var dir = new ReportFolder();
        Directory.CreateDirectory(dir.Path);
        var settings = new SimulationSettings { Minutes = minutes, Seed = seed };
        var shown = Play(settings with { ShowLooks = true }, dir["shown.csv"]);
        var counted = Play(settings, dir["counted.csv"]);

        Assert.Equal(File.ReadAllText(dir["shown.csv"]), File.ReadAllText(dir["counted.csv"]));
        Assert.Equal(shown.Milestones.ToJson(), counted.Milestones.ToJson());
        // The run got far enough for bills to pile up and be spent.
        Assert.True(counted.Rows[^1].TotalSpent > 0 && counted.Rows[^1].TotalEarned > 1000, TimelineCsvText(dir["counted.csv"]));
    }

    private static SimulationResult Play(SimulationSettings settings, string csvPath)
    {
        TimelineCsv? csv = null;
        try
        {
            return Simulator.Run(settings, row =>
            {
                csv ??= new TimelineCsv(csvPath, row.GunsByLevel.Length);
                csv.Write(row);
            });
        }
        finally
        {
            csv?.Dispose();
        }
    }

    private static string TimelineCsvText(string path) => File.ReadAllText(path);
}
