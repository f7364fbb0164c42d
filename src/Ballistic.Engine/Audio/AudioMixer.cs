namespace Ballistic.Engine;

/// <summary>
/// A mixer group that sources route into (<see cref="AudioSource.outputAudioMixer"/>), with named float
/// parameters. "pitch" multiplies the pitch and "volume" (0 to 1) the volume of every routed source;
/// other names are kept for whoever reads them.
/// </summary>
public sealed class AudioMixer(string name = "Mixer")
{
    public const string PitchParameter = "pitch";
    public const string VolumeParameter = "volume";

    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);

    public string name { get; } = name;

    /// <summary>Current pitch multiplier (1 unless set).</summary>
    public float Pitch { get; private set; } = 1f;

    /// <summary>Current volume multiplier (1 unless set).</summary>
    public float Volume { get; private set; } = 1f;

    /// <summary>Sets a parameter; false (and no change) for a non-finite value or an empty name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (string.IsNullOrEmpty(parameter) || !float.IsFinite(value)) return false;
        _values[parameter] = value;
        if (parameter == PitchParameter) Pitch = Math.Clamp(value, 0f, 10f);
        else if (parameter == VolumeParameter) Volume = Math.Clamp(value, 0f, 1f);
        return true;
    }

    public bool GetFloat(string parameter, out float value) => _values.TryGetValue(parameter, out value);

    /// <summary>Puts a parameter back to its default.</summary>
    public bool ClearFloat(string parameter)
    {
        if (parameter == PitchParameter) Pitch = 1f;
        else if (parameter == VolumeParameter) Volume = 1f;
        return _values.Remove(parameter);
    }

    public override string ToString() => name;
}
