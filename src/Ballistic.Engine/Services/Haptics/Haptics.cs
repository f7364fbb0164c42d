namespace Ballistic.Engine;

/// <summary>
/// The world's one haptics service. Unless a host or test installs its own with <see cref="World.SetService{T}"/>,
/// the first use creates a <see cref="RecordingHapticsService"/>.
/// </summary>
public static class Haptics
{
    public static IHapticsService Service =>
        World.Current.GetOrAddService<IHapticsService>(static () => new RecordingHapticsService());

    /// <summary>The global switch of the world's haptics.</summary>
    public static bool Enabled
    {
        get => Service.Enabled;
        set => Service.Enabled = value;
    }

    /// <summary>Screen shake of the world's haptics, if its service shakes (zero otherwise).</summary>
    public static System.Numerics.Vector2 CurrentShakeOffset =>
        World.Current.GetService<IHapticsService>() is RecordingHapticsService r ? r.CurrentShakeOffset : default;
}
