/*
 * Pins the text that Utility.FormatBigNumbers gives for values around each unit threshold, for
 * negatives, halves and NaN.
 */
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class FormatBigNumbersTests
{
    /// <summary>
    /// Thousands and millions keep up to one decimal and billions two, with halves rounded away
    /// from zero: 1050 gives 1.1K and -1050 gives -1.1K. B is the largest unit, so 1.5e12 reads
    /// 1500B. With the flag set, 9999 stays in full and 10000 becomes 10K. Negatives too small for
    /// a unit give 0.
    /// </summary>
    [Theory]
    [InlineData(0.05, false, "0")]
    [InlineData(0.3, false, "0")]
    [InlineData(0.49, false, "0")]
    [InlineData(0.5, false, "1")]
    [InlineData(0, false, "0")]
    [InlineData(999, false, "999")]
    [InlineData(999.4, false, "1K")]
    [InlineData(1000, false, "1K")]
    [InlineData(1500, false, "1.5K")]
    [InlineData(1500, true, "1500")]
    [InlineData(9999, true, "9999")]
    [InlineData(10000, true, "10K")]
    [InlineData(12345, true, "12.3K")]
    [InlineData(999999, false, "1000K")]
    [InlineData(1234567, false, "1.2M")]
    [InlineData(999999999, false, "1000M")]
    [InlineData(2.5e9, false, "2.5B")]
    [InlineData(1.234e9, false, "1.23B")]
    [InlineData(1.5e12, false, "1500B")]
    [InlineData(-1500, false, "-1.5K")]
    [InlineData(-500, false, "0")]
    [InlineData(-999, false, "0")]
    [InlineData(-9999, true, "0")]
    [InlineData(-2.5e6, false, "-2.5M")]
    [InlineData(1050, false, "1.1K")]
    [InlineData(123.5, false, "124")]
    [InlineData(-1050, false, "-1.1K")]
    [InlineData(2.345e9, false, "2.35B")]
    [InlineData(1049.9999999999998, false, "1.1K")]
    [InlineData(1004999999.9999999, false, "1.01B")]
    [InlineData(0.1, false, "0")]
    [InlineData(double.NaN, false, "0")]
    public void FormatsByUnitThresholds(double value, bool showUpTo10k, string expected) =>
        Assert.Equal(expected, Utility.FormatBigNumbers(value, showUpTo10k));
}
