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
}
