namespace Ballistic.Engine;

/// <summary>One haptic that played: a preset, or an emphasis pulse (<see cref="HapticPreset.None"/>) with its amplitude and frequency.</summary>
public readonly record struct HapticPlay(HapticPreset Preset, float Amplitude, float Frequency)
{
    public bool IsEmphasis => Preset == HapticPreset.None;
}
