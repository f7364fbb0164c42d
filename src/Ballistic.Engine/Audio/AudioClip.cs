namespace Ballistic.Engine;

/// <summary>
/// A sound held in memory as mono PCM samples from -1 to 1 (the game synthesises its clips at start-up,
/// see <see cref="ClipSynth"/>). Devices load it on first play.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        _samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int channels => 1;

    /// <summary>Number of samples.</summary>
    public int samples => _samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => frequency > 0 ? (float)_samples.Length / frequency : 0f;

    public ReadOnlySpan<float> Data => _samples;

    /// <summary>Makes a clip from a copy of <paramref name="data"/>, clamped to [-1, 1] (NaN becomes silence).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        var copy = new float[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            copy[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name ?? "", copy, frequency);
    }

    public override string ToString() => name;
}
