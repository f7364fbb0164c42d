namespace Ballistic.Game.Tests.Placement;

public sealed class WeightedRandomTests
{
    /// <summary>A draw for each of <paramref name="n"/> evenly spread uniform values.</summary>
    private static Dictionary<int, int> Sweep(double[] weights, int max, int exclude, int n = 1000)
    {
        int i = 0;
        var w = WeightedRandom.FromWeights(weights, () => (i++ + 0.5) / n);
        var counts = new Dictionary<int, int>();
        for (int k = 0; k < n; k++)
        {
            int v = w.Next(max, exclude);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        return counts;
    }

    [Theory]
    [InlineData(0, -1, new[] { 0 })]
    [InlineData(-3, 2, new[] { 0 })]
    [InlineData(1, 0, new[] { 1 })]       // h = 2 with the current offer 0: always 1
    [InlineData(1, 1, new[] { 0 })]       // and with the current offer 1: always 0
    [InlineData(2, -1, new[] { 0, 1, 2 })]
    public void DrawsOnlyLevelsUpToTheMaximumAndNeverTheExcludedOne(int max, int exclude, int[] expected)
    {
        var counts = Sweep([30, 25, 18, 12, 8], max, exclude);
        Assert.Equal(expected, counts.Keys.Order().ToArray());
    }

    [Fact]
    public void DrawsFollowTheWeights()
    {
        var counts = Sweep([1, 0, 3, 50], 2, 1, 4000);
        Assert.Equal(1000, counts[0]);
        Assert.Equal(3000, counts[2]);
        Assert.Equal(2, counts.Count);
    }

    [Theory]
    [InlineData(new double[] { 0, 0, 0, 0 }, 3, -1, 0)]            // all zero: the first eligible level
    [InlineData(new double[] { 0, 0, 0, 0 }, 3, 0, 1)]
    [InlineData(new double[] { }, 5, -1, 0)]                         // empty: the lowest level
    [InlineData(new double[] { -4, double.NaN, 2 }, 2, -1, 2)]       // unusable weights count as 0
    [InlineData(new double[] { 0, 5 }, 7, -1, 1)]                    // a list shorter than the range is never overrun
    public void BadWeightListsGiveASensibleLevel(double[] weights, int max, int exclude, int expected)
    {
        foreach (double u in new[] { 0.0, 0.5, 0.999999 })
            Assert.Equal(expected, WeightedRandom.FromWeights(weights, () => u).Next(max, exclude));
    }

    [Fact]
    public void RoundingPastTheSumGivesTheLastEligibleLevelOfTheRange()
    {
        var w = WeightedRandom.FromWeights([1, 1, 1, 1, 1, 1], () => 1.0000001);
        Assert.Equal(2, w.Next(3, 3));
    }
}
