using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Haptics for a desktop: keeps the list of what played (tests read it) and, when <see cref="ShakeScreen"/> is
/// on, turns each haptic into a small screen shake that dies out over <see cref="ShakeSeconds"/> of unscaled
/// time. The window reads <see cref="CurrentShakeOffset"/> when it draws. A world service.
/// </summary>
public sealed class RecordingHapticsService : IHapticsService, IFrameSystem
{
    public const float ShakeSeconds = 0.1f;
    private const float ShakeCyclesPerSecond = 23f;

    private readonly List<HapticPlay> _played = new(64);
    private float _shakeAmplitude;
    private float _shakeElapsed = ShakeSeconds;

    public bool Enabled { get; set; } = true;

    /// <summary>Whether haptics shake the screen a little.</summary>
    public bool ShakeScreen { get; set; }

    /// <summary>The player asked for less motion: haptics still play and are recorded, but never shake the screen.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Largest shake in pixels, for a full-strength haptic.</summary>
    public float MaxShakePixels { get; set; } = 6f;

    /// <summary>Every haptic that played (dropped ones are not listed).</summary>
    public IReadOnlyList<HapticPlay> Played => _played;

    /// <summary>Keeps the list from growing without bound in a long session.</summary>
    public int MaxRecorded { get; set; } = 4096;

    /// <summary>Offset in pixels (x right, y down) to draw the frame with; zero when no shake runs.</summary>
    public Vector2 CurrentShakeOffset { get; private set; }

    public void Clear() => _played.Clear();

    public void PlayPreset(HapticPreset preset)
    {
        if (!Enabled || preset == HapticPreset.None) return;
        Record(new HapticPlay(preset, 0, 0));
        StartShake(Strength(preset));
    }

    public void PlayEmphasis(float amplitude, float frequency)
    {
        if (!Enabled) return;
        amplitude = Clamp01(amplitude);
        frequency = Clamp01(frequency);
        Record(new HapticPlay(HapticPreset.None, amplitude, frequency));
        StartShake(amplitude);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    private void Record(HapticPlay play)
    {
        if (_played.Count >= MaxRecorded) _played.RemoveAt(0);
        _played.Add(play);
    }

    private static float Strength(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => 0.2f,
        HapticPreset.LightImpact => 0.3f,
        HapticPreset.SoftImpact => 0.35f,
        HapticPreset.MediumImpact => 0.55f,
        HapticPreset.RigidImpact => 0.7f,
        HapticPreset.HeavyImpact => 0.85f,
        HapticPreset.Success or HapticPreset.Warning => 0.5f,
        HapticPreset.Failure => 0.8f,
        _ => 0f,
    };

    private void StartShake(float strength)
    {
        if (!ShakeScreen || ReducedMotion || strength <= 0) return;
        // A stronger pulse may take over a running one; a weaker one does not cut it short.
        float current = _shakeElapsed < ShakeSeconds ? _shakeAmplitude * (1f - _shakeElapsed / ShakeSeconds) : 0f;
        float wanted = strength * MaxShakePixels;
        if (wanted < current) return;
        _shakeAmplitude = wanted;
        _shakeElapsed = 0;
        UpdateOffset();
    }

    public void Tick()
    {
        if (_shakeElapsed >= ShakeSeconds) return;
        float dt = World.Current.Time.unscaledDeltaTime;
        _shakeElapsed += MathF.Min(dt, ShakeSeconds);
        UpdateOffset();
    }

    private void UpdateOffset()
    {
        if (!ShakeScreen || ReducedMotion || _shakeElapsed >= ShakeSeconds)
        {
            _shakeElapsed = ShakeSeconds;
            CurrentShakeOffset = Vector2.Zero;
            return;
        }
        float fade = 1f - _shakeElapsed / ShakeSeconds;
        float phase = _shakeElapsed * ShakeCyclesPerSecond * MathF.Tau;
        float a = _shakeAmplitude * fade;
        CurrentShakeOffset = new Vector2(a * MathF.Cos(phase), a * MathF.Sin(phase * 1.3f));
    }
}
