using System.Numerics;

namespace Ballistic.Game.Tests.Balls;

/// <summary>The ball's pure rules: value raise, tiers, scale fraction, push and the value text.</summary>
public sealed class BallRulesTests
{
    [Theory]
    [InlineData(10, 1, 2, 20)]             // doubling beats adding
    [InlineData(5000, 1, 2, 10000)]        // 5000 still takes the full multiplier
    [InlineData(5001, 1, 2, 7501.5)]       // above 5000: half the excess
    [InlineData(6000, 1, 2, 9000)]
    [InlineData(20001, 1, 7, 40002)]       // above 20000: a sixth of the excess
    [InlineData(30000, 1, 1.75, 33750)]
    [InlineData(60000, 1, 3, 67500)]       // above 50000: a sixteenth
    [InlineData(200000, 1, 3, 206250)]     // above 100000: a sixty-fourth
    [InlineData(10, 1, 1.05, 11)]          // adding wins
    [InlineData(10, 2.9, 1, 12)]           // the damage is truncated
    [InlineData(0, 3, 5, 3)]               // nothing to multiply
    public void A_hit_multiplies_when_that_beats_adding_the_damage(double v, float dmg, float multiplier, double expected)
    {
        Assert.Equal(expected, BallNew.RaiseValue(v, dmg, multiplier), 6);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(30, 0)]
    [InlineData(30.01, 1)]
    [InlineData(300, 1)]
    [InlineData(301, 2)]
    [InlineData(3000.5, 4)]
    [InlineData(100000, 6)]
    [InlineData(100000.01, 7)]
    [InlineData(1e12, 7)]
    public void Tiers_count_the_thresholds_the_value_exceeds(double value, int tier)
    {
        Assert.Equal(tier, BallNew.GetTier(value));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0.2, 0f)]
    [InlineData(2500.5, 0.5f)]
    [InlineData(5000, 1f)]
    [InlineData(24000, 1f)]
    [InlineData(1e9, 1f)]
    public void The_scale_fraction_runs_from_one_to_five_thousand_dollars(double value, float fraction)
    {
        Assert.Equal(fraction, BallNew.ScaleFraction(value), 3);
    }

    [Theory]
    // gun to the left of a resting ball: pushed right, half strength (a zero product counts as the same way)
    [InlineData(-1, 0, 0, 0, 0.5f, 0f)]
    // gun to the left, ball moving left: the push goes against the motion, full strength
    [InlineData(-1, 0, -3, 0, 1f, 0f)]
    // gun to the left, ball already moving right: half strength
    [InlineData(-1, 0, 3, 0, 0.5f, 0f)]
    // gun below a falling ball: pushed up against the fall, full strength
    [InlineData(0, -1, 0, -2, 0f, 2f)]
    // a gun standing on the ball pushes it straight up
    [InlineData(0, 0, 0, -2, 0f, 2f)]
    public void The_push_is_away_from_the_gun_and_halved_along_the_motion(float gx, float gy, float vx, float vy, float fx, float fy)
    {
        var f = BallNew.PushFrom(new Vector2(gx, gy), new Vector2(vx, vy), 1f, 2f, 1f);
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(f * 1.1f, BallNew.PushFrom(new Vector2(gx, gy), new Vector2(vx, vy), 1f, 2f, 1.1f));
    }

    [Theory]
    [InlineData(0.05, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1500, "1.5<size=70%>K")]
    [InlineData(2_340_000, "2.3<size=70%>M")]
    [InlineData(7_250_000_000, "7.25<size=70%>B")]
    public void Ball_text_draws_the_unit_letter_smaller(double shown, string text)
    {
        Assert.Equal(text, BallValueText.For(shown));
        Assert.Same(BallValueText.For(shown), BallValueText.For(shown)); // built once
    }

    [Theory]
    [InlineData(7, 1f)]
    [InlineData(999, 1f)]
    [InlineData(1500, 1f)]          // "1.5K": the dot and the small K fit
    [InlineData(150000, 3.2f / 3.8f)] // "150K" is drawn smaller
    [InlineData(1234, 1f)]          // "1.2K"
    public void Long_ball_texts_are_drawn_smaller_to_stay_on_the_ball(double shown, float scale)
    {
        Assert.Equal(scale, BallValueText.FitScale(BallValueText.For(shown)), 4);
    }

    [Fact]
    public void The_buffer_formatting_matches_the_money_text_everywhere()
    {
        double[] values = [-2e12, -1234567, -5000, -0.05, 0, 0.09, 0.1, 0.5, 1, 9.5, 999, 999.4, 999.6, 1000, 9999, 10000,
            12345.678, 999999, 1e6, 1049999, 999999999, 1e9, 1.005e9, 1e15, 1e300, double.MaxValue, double.NaN, double.PositiveInfinity];
        Span<char> buffer = stackalloc char[BallValueText.MaxChars];
        foreach (bool upTo10k in new[] { false, true })
            foreach (var v in values)
            {
                int n = BallValueText.Format(v, upTo10k, buffer);
                Assert.Equal(Utility.FormatBigNumbers(v, upTo10k), buffer[..n].ToString());
            }
    }
}
