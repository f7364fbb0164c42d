/*
 * Checks the easing curves at their ends, at hand-computed points and, for the back eases, at
 * their extremes.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Built from the enum, so a newly added ease is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // The points just inside the ends catch a curve that is right at 0 and 1 only through a
        // special case and jumps beside them.
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f - 1e-7f), 4);
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 1e-7f), 4);
    }

    /// <summary>
    /// For example, InOutQuad at 0.25 is 2 * 0.25² = 0.125, and at 0.75 it mirrors that as 1 - 2 *
    /// 0.25² = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void Polynomial_eases_have_their_shape(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Fact]
    public void Back_eases_overshoot_by_the_standard_amount()
    {
        float peak = 0, dip = 0;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            peak = MathF.Max(peak, EaseCurves.Evaluate(Ease.OutBack, t));
            dip = MathF.Min(dip, EaseCurves.Evaluate(Ease.InBack, t));
        }
        // overshoot 1.70158 gives the classic 10 % swing past the end (and before the start)
        Assert.Equal(1.0998f, peak, 3);
        Assert.Equal(-0.0998f, dip, 3);
        // With overshoot 0 the curve is a plain cubic, 0.875 at the midpoint, while the default
        // has already passed 1 there.
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.5f, overshoot: 0f) < EaseCurves.Evaluate(Ease.OutBack, 0.5f));
    }
}
