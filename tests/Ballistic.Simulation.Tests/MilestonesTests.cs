/*
 * Fills a Milestones object by hand and parses its JSON, to pin how unset values, rounding and
 * level keys are written.
 */
namespace Ballistic.Simulation.Tests;

public sealed class MilestonesTests
{
    [Fact]
    public void MilestonesNotReachedAreLeftOutAndLevelsAreKeyedFromOne()
    {
        var m = new Milestones { FirstMerge = 12.3456 };
        m.GunLevel[1] = 0;
        m.GunLevel[2] = 12.3456;
        m.MapReached[1] = 0;
        m.CellsUnlocked.Add(30.5);

        var json = m.ToJson();
        var root = System.Text.Json.JsonDocument.Parse(json).RootElement;
        Assert.False(root.TryGetProperty("first_gun_bought", out _));
        Assert.False(root.TryGetProperty("tutorial_over", out _));
        // 12.3456 is written with two decimals as 12.35, and an empty list stays as an empty array
        // while an unset single milestone loses its property.
        Assert.Equal(12.35, root.GetProperty("first_merge").GetDouble());
        Assert.Equal(12.35, root.GetProperty("gun_level").GetProperty("2").GetDouble());
        Assert.Equal(30.5, root.GetProperty("cells_unlocked")[0].GetDouble());
        Assert.Equal(0, root.GetProperty("areas_unlocked").GetArrayLength());
        Assert.DoesNotContain("\r", json);
    }
}
