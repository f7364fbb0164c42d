namespace Ballistic.Engine;

/// <summary>
/// The world's one haptics service. Unless a host or test installs its own with <see cref="World.SetService{T}"/>,
/// the first use creates a <see cref="RecordingHapticsService"/>, which shakes the screen when the
/// <c>--haptic-shake on</c> option was given.
/// </summary>
public static class Haptics
{
    public const string ShakeOption = "haptic-shake";

    public static IHapticsService Service =>
        World.Current.GetOrAddService<IHapticsService>(static () => new RecordingHapticsService { ShakeScreen = ShakeRequested() });

    private static bool ShakeRequested() =>
        LaunchOptions.Get(ShakeOption) is { } v && (v.Equals("on", StringComparison.OrdinalIgnoreCase)
            || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v == "1");

    /// <summary>The global switch of the world's haptics.</summary>
    public static bool Enabled
    {
        get => Service.Enabled;
        set => Service.Enabled = value;
    }

    /// <summary>Less motion: the world's haptics, if they shake the screen, stop doing so (a shake under way ends).</summary>
    public static bool ReducedMotion
    {
        get => Service is RecordingHapticsService r && r.ReducedMotion;
        set
        {
            if (Service is RecordingHapticsService r) r.ReducedMotion = value;
        }
    }

    /// <summary>Screen shake of the world's haptics, if its service shakes (zero otherwise).</summary>
    public static System.Numerics.Vector2 CurrentShakeOffset =>
        World.Current.GetService<IHapticsService>() is RecordingHapticsService r ? r.CurrentShakeOffset : default;
}
