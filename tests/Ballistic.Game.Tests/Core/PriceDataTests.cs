/*
 * Pins down how price tables look up an index beyond either end, what an empty table costs, and
 * where single precision enters the calculation.
 */
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class PriceDataTests
{
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 100)]
    [InlineData(2, 100)]
    [InlineData(99, 100)]
    [InlineData(-3, 50)]
    public void PriceIsClampedAndInflated(int index, double expected)
    {
        // Index 99 clamps to the last entry, 20 * 5 = 100, and -3 to the first, 10 * 5 = 50.
        var data = new PriceData { prices = [10, 20] };
        Assert.Equal(expected, data.GetPrice(index, 5));
    }

    [Fact]
    public void EmptyTableCostsNothing()
    {
        Assert.Equal(0, new PriceData().GetPrice(0, 5));
        Assert.Equal(0, new PriceData().GetPrice(-1, 1));
    }

    [Fact]
    public void PriceIsRoundedToSinglePrecisionBeforeTheMultiplication()
    {
        // 16777217 is 2^24 + 1, which a float cannot hold; it becomes 16777216 before it is
        // multiplied.
        var data = new PriceData { prices = [16777217] };
        Assert.Equal(16777216.0, data.GetPrice(0, 1));
        Assert.Equal((double)(16777216f * 3f), data.GetPrice(0, 3));
    }

    [Fact]
    public void FloatTablesClampTheirIndex()
    {
        var intervals = new PriceDataFloat { prices = [1.5f, 1.2f, 0.9f] };
        Assert.Equal(1.5f, intervals.GetPrice(-1));
        Assert.Equal(0.9f, intervals.GetPrice(3));
        var durations = new FloatArray { data = [60, 120] };
        Assert.Equal(60, durations.GetData(0));
        Assert.Equal(120, durations.GetData(7));
    }
}
