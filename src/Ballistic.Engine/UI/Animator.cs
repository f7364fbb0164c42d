namespace Ballistic.Engine;

/// <summary>
/// A small state holder in the manner of an animator: named bool parameters and triggers. Looks such as
/// <see cref="AnimatorBoolLook"/> listen to <see cref="BoolChanged"/> and show the state.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Raised when a bool parameter is first set or takes a new value (name, value).</summary>
    public event Action<string, bool>? BoolChanged;

    /// <summary>Raised by <see cref="SetTrigger"/> (name).</summary>
    public event Action<string>? Triggered;

    public void SetBool(string name, bool value)
    {
        bool had = _bools.TryGetValue(name, out var old);
        _bools[name] = value;
        if (!had || old != value) BoolChanged?.Invoke(name, value);
    }

    /// <summary>The parameter's value; false when it was never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public bool HasBool(string name) => _bools.ContainsKey(name);

    public void SetTrigger(string name) => Triggered?.Invoke(name);
}
