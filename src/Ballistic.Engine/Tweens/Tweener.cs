/*
 * Interpolates one value between two four-float vectors and writes the result to an object
 * property or a setter. The base class drives it: SetTime calls CaptureStart once, when the delay
 * has passed, then ApplyPosition on later updates, and RewindValues puts the start back.
 * CaptureStart settles the start and, for a relative tween, the end; ApplyPosition only blends
 * between them. Read and Write are the two places that map a TweenProperty to a real member, so
 * both must pack its components in the same order.
 */
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A tween of one value: a transform's position, scale or angle, a UI rectangle's anchored position or size,
/// a graphic's colour, alpha or fill, or any float or vector through a getter and setter. Values are held as
/// four floats; the start is read when the tween begins, unless given with <see cref="From(float)"/>.
/// A relative tween ends at start + the given change.
/// </summary>
public sealed class Tweener : Tween
{
    private readonly TweenProperty _property;
    /// <summary>
    /// Fixed at construction and null for getter/setter tweens. SetTarget changes only the base
    /// target used for lookup and lifetime, not what is written here.
    /// </summary>
    private readonly object? _subject;
    private readonly Func<float>? _getFloat;
    private readonly Action<float>? _setFloat;
    private readonly Func<Vector3>? _getVector;
    private readonly Action<Vector3>? _setVector;
    /// <summary>
    /// _change keeps the end as it was given, because _to is overwritten with an absolute value
    /// once a relative tween begins.
    /// </summary>
    private Vector4 _from, _to, _change;
    private bool _hasFrom, _relative;

    internal Tweener(TweenProperty property, object subject, Vector4 end, float duration) : base(duration)
    {
        _property = property;
        _subject = subject;
        _to = end;
        // Lets Tweens.Kill find the tween by its subject, and lets the manager stop it when that
        // object is destroyed.
        target = subject;
    }

    internal Tweener(Func<float> getter, Action<float> setter, float end, float duration) : base(duration)
    {
        _property = TweenProperty.Float;
        _getFloat = getter;
        _setFloat = setter;
        _to = new Vector4(end, 0, 0, 0);
    }

    internal Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : base(duration)
    {
        _property = TweenProperty.Vector3;
        _getVector = getter;
        _setVector = setter;
        _to = new Vector4(end, 0);
    }

    public TweenProperty property => _property;

    /// <summary>Makes the end value a change from the start value.</summary>
    public Tweener SetRelative(bool relative = true)
    {
        // Copies only when the flag flips, so a repeated call cannot take an already resolved end
        // for the change. With start 3 and change 2, _to becomes 5; switching back restores 2.
        if (relative && !_relative) _change = _to;
        else if (!relative && _relative) _to = _change;
        _relative = relative;
        return this;
    }

    /// <summary>Starts from this value instead of the current one (applied at once).</summary>
    public Tweener From(float value) => From(new Vector4(value, 0, 0, 0));

    public Tweener From(Vector2 value) => From(new Vector4(value, 0, 0));

    public Tweener From(Vector3 value) => From(new Vector4(value, 0));

    public Tweener From(Color value) => From(new Vector4(value.r, value.g, value.b, value.a));

    /// <summary>
    /// Writes immediately, so the value already shows during the delay. The overload should fit the
    /// property: From(5f) on a Position tween writes (5, 0, 0).
    /// </summary>
    private Tweener From(Vector4 value)
    {
        _from = value;
        _hasFrom = true;
        Write(value);
        return this;
    }

    protected override void CaptureStart()
    {
        // Runs once per tween, since rewinding leaves Started set; a restart therefore replays the
        // same range instead of reading a new start.
        if (!_hasFrom) _from = Read();
        if (_relative) _to = _from + _change;
    }

    protected override void ApplyPosition(float position, bool atEnd)
    {
        // A zero duration counts as finished, which avoids dividing by zero.
        float t = duration > 0 ? position / duration : 1f;
        // The last step skips the curve and lands exactly on an endpoint: a two-loop Yoyo finishes
        // at position 0, giving e = 0 and the start value.
        float e = atEnd ? (position >= duration ? 1f : 0f) : EaseCurves.Evaluate(ease, t, overshoot);
        Write(_from + (_to - _from) * e);
    }

    protected override void RewindValues() => Write(_from);

    private Vector4 Read()
    {
        switch (_property)
        {
            case TweenProperty.Position: return new Vector4(((Transform)_subject!).position, 0);
            case TweenProperty.LocalPosition: return new Vector4(((Transform)_subject!).localPosition, 0);
            case TweenProperty.AnchoredPosition: return new Vector4(((RectTransform)_subject!).anchoredPosition, 0, 0);
            case TweenProperty.LocalScale: return new Vector4(((Transform)_subject!).localScale, 0);
            case TweenProperty.ZAngle: return new Vector4(((Transform)_subject!).zAngle, 0, 0, 0);
            case TweenProperty.LocalZAngle: return new Vector4(((Transform)_subject!).localZAngle, 0, 0, 0);
            case TweenProperty.SizeDelta: return new Vector4(((RectTransform)_subject!).sizeDelta, 0, 0);
            case TweenProperty.GraphicColor:
            {
                var c = ((Graphic)_subject!).color;
                return new Vector4(c.r, c.g, c.b, c.a);
            }
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)_subject!).color.a, 0, 0, 0);
            case TweenProperty.FillAmount: return new Vector4(((Image)_subject!).fillAmount, 0, 0, 0);
            case TweenProperty.Float: return new Vector4(_getFloat!(), 0, 0, 0);
            default: return new Vector4(_getVector!(), 0);
        }
    }

    private void Write(Vector4 v)
    {
        // Still needed although the manager checks targets: a sequence rewinds its children
        // without that check, and target may differ from the subject.
        if (_subject is EngineObject { IsDestroyed: true }) return;
        switch (_property)
        {
            case TweenProperty.Position: ((Transform)_subject!).position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalPosition: ((Transform)_subject!).localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.AnchoredPosition: ((RectTransform)_subject!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.LocalScale: ((Transform)_subject!).localScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.ZAngle: ((Transform)_subject!).zAngle = v.X; break;
            case TweenProperty.LocalZAngle: ((Transform)_subject!).localZAngle = v.X; break;
            case TweenProperty.SizeDelta: ((RectTransform)_subject!).sizeDelta = new Vector2(v.X, v.Y); break;
            case TweenProperty.GraphicColor:
                ((Graphic)_subject!).color = new Color(Clamp01(v.X), Clamp01(v.Y), Clamp01(v.Z), Clamp01(v.W));
                break;
            case TweenProperty.GraphicAlpha:
            {
                var g = (Graphic)_subject!;
                // Takes the current colour at each write, so red, green and blue changes made
                // elsewhere during the fade survive.
                g.color = g.color with { a = Clamp01(v.X) };
                break;
            }
            case TweenProperty.FillAmount: ((Image)_subject!).fillAmount = v.X; break;
            case TweenProperty.Float: _setFloat!(v.X); break;
            default: _setVector!(new Vector3(v.X, v.Y, v.Z)); break;
        }
    }

    /// <summary>
    /// Keeps colour channels in range when easing passes an endpoint: from 0.2 to 1 at e = 1.1
    /// gives 1.08, written as 1.
    /// </summary>
    private static float Clamp01(float x) => x < 0 ? 0 : x > 1 ? 1 : x;
}
