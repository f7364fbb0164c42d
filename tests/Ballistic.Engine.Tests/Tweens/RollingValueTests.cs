/*
 * Checks RollingValue, which moves a shown number towards a target over time, and the
 * EaseCurves.Punch curve. The caller passes the clock in, so no world or frame loop is needed.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Tweening;

public class RollingValueTests
{
    /// <summary>
    /// The second case needs double precision, since a float cannot tell 1e15 from 1e15 + 1. The
    /// third rolls downwards, hence the Min and Max in the range check.
    /// </summary>
    [Theory]
    [InlineData(0d, 1234567.89d)]
    [InlineData(1e15d, 1e15d + 1d)]
    [InlineData(500d, 0.1d)]
    public void A_roll_moves_between_its_ends_and_lands_on_the_exact_target(double from, double to)
    {
        var roll = new RollingValue { duration = 0.4f };
        roll.Snap(from);
        roll.RollTo(to, now: 10f);
        Assert.True(roll.IsRolling(10.2f));
        double mid = roll.Value(10.2f);
        Assert.InRange(mid, Math.Min(from, to), Math.Max(from, to));
        Assert.Equal(to, roll.Value(10.41f));
        Assert.False(roll.IsRolling(10.41f));
        Assert.Equal(to, roll.Value(99f));
    }

    [Fact]
    public void A_new_target_mid_roll_starts_from_what_is_shown()
    {
        var roll = new RollingValue { duration = 1f };
        roll.Snap(0);
        roll.RollTo(100, 0f);
        double shown = roll.Value(0.5f);
        // The second roll starts at 0.5 and takes the full second again, so it lands at 1.5.
        roll.RollTo(50, 0.5f);
        Assert.Equal(shown, roll.Value(0.5f), 6);
        Assert.Equal(50d, roll.Value(1.5f));
        // An infinite target is shown at once, already at the roll's own start time.
        roll.RollTo(double.PositiveInfinity, 2f);
        Assert.Equal(double.PositiveInfinity, roll.Value(2f));
    }

    [Fact]
    public void Punch_is_zero_at_its_ends_and_bounded()
    {
        Assert.Equal(0f, EaseCurves.Punch(0f));
        Assert.Equal(0f, EaseCurves.Punch(1f));
        Assert.True(EaseCurves.Punch(0.2f) > 0.3f);
        for (float t = 0; t <= 1f; t += 0.01f) Assert.InRange(EaseCurves.Punch(t, 6f), -1f, 1f);
    }
}
