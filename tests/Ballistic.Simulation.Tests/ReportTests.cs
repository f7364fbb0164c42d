/*
 * Checks two report calculations without running a simulation: the JSON of hand-filled milestones,
 * and the longest run of minutes without a new income high, computed over rows built by the Row
 * helper.
 */
namespace Ballistic.Simulation.Tests;

public sealed class ReportTests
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
        // The version has to be the first property, so its position is checked as well as its
        // value.
        Assert.Equal("game_version", root.EnumerateObject().First().Name);
        Assert.Equal(Ballistic.Engine.Application.version, root.GetProperty("game_version").GetString());
        Assert.False(root.TryGetProperty("first_gun_bought", out _));
        Assert.False(root.TryGetProperty("tutorial_over", out _));
        Assert.Equal(12.35, root.GetProperty("first_merge").GetDouble());
        Assert.Equal(12.35, root.GetProperty("gun_level").GetProperty("2").GetDouble());
        Assert.Equal(30.5, root.GetProperty("cells_unlocked")[0].GetDouble());
        Assert.Equal(0, root.GetProperty("areas_unlocked").GetArrayLength());
        Assert.DoesNotContain("\r", json);
    }

    [Theory]
    [InlineData(new double[] { 1, 2, 3, 4 }, new[] { 0, 0, 0, 0 }, 0)]
    [InlineData(new double[] { 5, 4, 4, 6, 6, 6, 6 }, new[] { 0, 0, 0, 0, 0, 0, 0 }, 3)]
    [InlineData(new double[] { 5, 4, 4, 4, 4, 6 }, new[] { 0, 0, 0, 0, 0, 0 }, 4)]
    [InlineData(new double[] { 50, 60, 2, 3, 4, 5 }, new[] { 0, 0, 1, 1, 1, 1 }, 0)] // a new map starts its own highs
    [InlineData(new double[] { 50, 60, 2, 2, 2, 70 }, new[] { 0, 0, 1, 1, 1, 1 }, 1)]
    [InlineData(new double[] { 50, 60, 90, 2, 3, 4 }, new[] { 0, 0, 1, 1, 1, 1 }, 0)] // the map's first minute still earned on the old map
    public void TheLongestFlatStretchCountsMinutesWithoutANewIncomeHighOnTheirMap(double[] income, int[] maps, int expected)
    {
        // The timeline begins with a row for minute 0, so income[i] belongs to minute i + 1.
        var rows = new List<TimelineRow> { Row(0, 0, 0) };
        for (int i = 0; i < income.Length; i++) rows.Add(Row(i + 1, income[i], maps[i]));
        // For 5, 4, 4, 6, 6, 6, 6 the high of 5 lasts two more minutes, then 6 is followed by
        // three that only equal it, giving 3. For 50, 60, 2, 2, 2, 70 the new map's first minute
        // is skipped, the next sets its high at 2, and one equal minute follows, giving 1.
        Assert.Equal(expected, SimulationSummary.LongestFlatStretch(rows).minutes);
    }

    private static TimelineRow Row(int minute, double income, int map) =>
        new(minute, minute * 60, 0, income, 0, 0, [], 0, 0, 0, 0, 0, map);
}
