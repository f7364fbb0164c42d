namespace Ballistic.Engine;

/// <summary>Builds the game's short interface and gameplay sounds in code, deterministically.</summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
    }

    /// <summary>A short bright tick for buttons and toggles.</summary>
    public static AudioClip Click() => Tone("Click", 0.045f, 1800f, 1200f, Wave.Sine, noise: 0.25f, decay: 70f, gain: 0.6f);

    /// <summary>A round falling blip: a ball turned into money.</summary>
    public static AudioClip Pop() => Tone("Pop", 0.12f, 900f, 260f, Wave.Sine, noise: 0f, decay: 28f, gain: 0.7f);

    /// <summary>A gun firing: a noise burst over a low thump.</summary>
    public static AudioClip Shot() => Tone("Shot", 0.16f, 190f, 70f, Wave.Triangle, noise: 0.55f, decay: 22f, gain: 0.55f);

    /// <summary>A bullet striking a ball.</summary>
    public static AudioClip Hit() => Tone("Hit", 0.07f, 650f, 420f, Wave.Square, noise: 0.35f, decay: 45f, gain: 0.35f);

    /// <summary>Money earned: two rising notes.</summary>
    public static AudioClip Coin()
    {
        var first = Render(0.07f, 988f, 988f, Wave.Square, 0f, 18f, 0.3f, seed: 1);
        var second = Render(0.16f, 1319f, 1319f, Wave.Square, 0f, 16f, 0.3f, seed: 2);
        var all = new float[first.Length + second.Length];
        first.CopyTo(all, 0);
        second.CopyTo(all, first.Length);
        return AudioClip.Create("Coin", all, SampleRate);
    }

    /// <summary>
    /// A tone of <paramref name="seconds"/> sweeping from <paramref name="fromHz"/> to <paramref name="toHz"/>,
    /// mixed with <paramref name="noise"/> (0 to 1) and fading by exp(-decay * t), with a short attack.
    /// </summary>
    public static AudioClip Tone(string name, float seconds, float fromHz, float toHz, Wave wave, float noise, float decay, float gain) =>
        AudioClip.Create(name, Render(seconds, fromHz, toHz, wave, noise, decay, gain, seed: name.Length + 7), SampleRate);

    private static float[] Render(float seconds, float fromHz, float toHz, Wave wave, float noise, float decay, float gain, int seed)
    {
        int count = Math.Max(1, (int)(Math.Clamp(seconds, 0f, 10f) * SampleRate));
        var data = new float[count];
        double phase = 0;
        uint state = (uint)seed * 2654435761u + 1;
        const float attack = 0.004f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float k = (float)i / count;
            float hz = fromHz + (toHz - fromHz) * k;
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float tone = wave switch
            {
                Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float n = (state / (float)uint.MaxValue) * 2f - 1f;
            float env = MathF.Exp(-decay * t) * MathF.Min(1f, t / attack);
            float tail = MathF.Min(1f, (count - i) / (SampleRate * 0.003f));
            data[i] = gain * env * tail * (tone * (1f - noise) + n * noise);
        }
        return data;
    }
}
