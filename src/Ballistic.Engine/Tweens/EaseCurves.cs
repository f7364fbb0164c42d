namespace Ballistic.Engine;

/// <summary>The easing curves: progress 0..1 to eased progress (0 at 0, 1 at 1; back eases overshoot).</summary>
public static class EaseCurves
{
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// A punch: 0 at both ends, swinging <paramref name="swings"/> half-waves in between with a fading size (1 at
    /// most). A scale of 1 + a * Punch(t) gives a short pop; an offset of a * Punch(t, 6) a shake.
    /// </summary>
    public static float Punch(float t, float swings = 2f)
    {
        if (t <= 0f || t >= 1f) return 0f;
        return MathF.Sin(t * swings * MathF.PI) * (1f - t);
    }

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = overshoot;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                float u = t - 1f;
                return u * u * u + 1f;
            }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.InOutBack:
            {
                float s2 = s * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s2 + 1f) * u - s2));
                u -= 2f;
                return 0.5f * (u * u * ((s2 + 1f) * u + s2) + 2f);
            }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default: return t;
        }
    }
}
