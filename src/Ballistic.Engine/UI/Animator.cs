namespace Ballistic.Engine;

/// <summary>
/// A small state holder in the manner of an animator: named bool and float parameters, triggers that stay
/// set until a look consumes them, and layers with weights (layer 0 always weighs 1). Looks such as
/// <see cref="AnimatorBoolLook"/> listen to <see cref="BoolChanged"/> or read the state every frame.
/// </summary>
public sealed class Animator : Component
{
    public const int MaxLayers = 8;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly float[] _weights = new float[MaxLayers];
    private int _layerCount = 1;
    private bool _warnedLayer;

    /// <summary>Layers (1 to <see cref="MaxLayers"/>); new layers start at weight 0.</summary>
    public int layerCount
    {
        get => _layerCount;
        set
        {
            int n = Math.Clamp(value, 1, MaxLayers);
            for (int i = n; i < MaxLayers; i++) _weights[i] = 0f;
            _layerCount = n;
        }
    }

    public float GetLayerWeight(int layerIndex) =>
        layerIndex == 0 ? 1f : layerIndex > 0 && layerIndex < _layerCount ? _weights[layerIndex] : 0f;

    /// <summary>Sets a layer's weight (clamped to 0..1). Layer 0 and missing layers are left alone, with one warning per animator.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex <= 0 || layerIndex >= _layerCount || !float.IsFinite(weight))
        {
            if (!_warnedLayer) Debug.LogWarning("Animator on " + name + " has no layer " + layerIndex + " to weigh (layers: " + _layerCount + ").");
            _warnedLayer = true;
            return;
        }
        _weights[layerIndex] = Math.Clamp(weight, 0f, 1f);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Clears a trigger and tells whether it was set: the look that plays it calls this.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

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

    /// <summary>Sets the trigger until it is consumed, and raises <see cref="Triggered"/>.</summary>
    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        Triggered?.Invoke(name);
    }
}
