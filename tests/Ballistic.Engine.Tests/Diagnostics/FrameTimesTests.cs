/*
 * Pins down the percentile rule of FrameTimes and what its fixed capacity keeps: samples go in
 * through Add in any order, and the summaries pick one of them by rank, without interpolating.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Diagnostics;

public sealed class FrameTimesTests
{
    [Theory]
    // samples (added in this order), percent, expected nearest-rank value
    [InlineData(new double[] { 3, 1, 2 }, 50, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 50, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 100, 4)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0, 1)]
    [InlineData(new double[] { 5 }, 99, 5)]
    [InlineData(new double[] { }, 50, 0)]
    public void PercentilesAreNearestRank(double[] samples, double percent, double expected)
    {
        var times = new FrameTimes(16);
        foreach (var s in samples) times.Add(s);
        Assert.Equal(expected, times.Percentile(percent));
    }

    [Fact]
    public void NinetyNinthPercentileSeesTheSlowestFramesOfAHundred()
    {
        var times = new FrameTimes(200);
        for (int i = 0; i < 98; i++) times.Add(0.016);
        times.Add(0.050);
        times.Add(0.100);
        Assert.Equal(0.016, times.Median);
        // Nearest rank takes sample ceil(0.99 * 100) = 99 of the sorted hundred, which is 0.050.
        Assert.Equal(0.050, times.P99);
        // adding after a summary re-sorts
        times.Add(0.2);
        // With 101 samples the rank is ceil(99.99) = 100, so the answer moves up to 0.100.
        Assert.Equal(0.100, times.P99);
    }

    [Fact]
    public void FullBufferDropsLaterSamplesAndIgnoresNonFinite()
    {
        var times = new FrameTimes(2);
        // NaN must not use up a slot: the capacity is two, and both finite samples after it still
        // fit.
        times.Add(double.NaN);
        times.Add(1);
        times.Add(2);
        times.Add(100);
        Assert.Equal(2, times.Count);
        Assert.Equal(2, times.Percentile(100));
    }
}
