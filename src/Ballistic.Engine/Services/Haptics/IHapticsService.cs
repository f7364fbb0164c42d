namespace Ballistic.Engine;

/// <summary>Vibration feedback: preset patterns and single emphasis pulses, behind a global switch.</summary>
public interface IHapticsService
{
    /// <summary>The global switch; while false every request is dropped.</summary>
    bool Enabled { get; set; }

    void PlayPreset(HapticPreset preset);

    /// <summary>One short pulse; amplitude and frequency run from 0 to 1.</summary>
    void PlayEmphasis(float amplitude, float frequency);
}
