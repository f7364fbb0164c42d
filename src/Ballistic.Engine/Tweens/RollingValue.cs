namespace Ballistic.Engine;

/// <summary>
/// A number shown rolling from its last shown value to a new target over <see cref="duration"/> seconds (out
/// cubic), on whatever clock the caller passes. At rest, and from the moment the roll ends, it reads the target
/// exactly. A new target during a roll starts the next roll from the value shown then.
/// </summary>
public sealed class RollingValue
{
    public float duration = 0.4f;

    private double _from;
    private double _target;
    private float _start;
    private bool _rolling;

    public double Target => _target;

    /// <summary>Shows <paramref name="value"/> at once, without a roll.</summary>
    public void Snap(double value)
    {
        _from = _target = value;
        _rolling = false;
    }

    /// <summary>Rolls to <paramref name="target"/> from what is shown at <paramref name="now"/>.</summary>
    public void RollTo(double target, float now)
    {
        if (target == _target) return;
        _from = Value(now);
        _target = target;
        _start = now;
        _rolling = duration > 0f && !double.IsInfinity(target) && !double.IsNaN(target);
        if (!_rolling) _from = target;
    }

    public bool IsRolling(float now) => _rolling && now < _start + duration;

    /// <summary>The value shown at <paramref name="now"/>.</summary>
    public double Value(float now)
    {
        if (!_rolling) return _target;
        float t = (now - _start) / duration;
        if (t >= 1f)
        {
            _rolling = false;
            return _target;
        }
        if (t <= 0f) return _from;
        return _from + (_target - _from) * EaseCurves.Evaluate(Ease.OutCubic, t);
    }
}
