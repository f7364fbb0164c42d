namespace Ballistic.Game;

/// <summary>
/// The shape of the tutorial hand's movement over time, 0 (start) to 1 (end): it rests at the start, glides
/// over with an ease in and out, rests at the end and starts again (the curve repeats every
/// <see cref="period"/>).
/// </summary>
public sealed class HandCurve
{
    public float period = 1.6f;
    /// <summary>Share of the period resting at the start and at the end.</summary>
    public float restAtStart = 0.15f;
    public float restAtEnd = 0.25f;

    public float Evaluate(float time)
    {
        if (!(period > 0) || !float.IsFinite(time)) return 0;
        float t = time % period / period;
        if (t < 0) t += 1;
        float glide = 1 - restAtStart - restAtEnd;
        if (t <= restAtStart || glide <= 0) return 0;
        float u = (t - restAtStart) / glide;
        if (u >= 1) return 1;
        return u * u * (3 - 2 * u);
    }
}
