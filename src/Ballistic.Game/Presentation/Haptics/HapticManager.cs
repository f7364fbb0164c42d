using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Forwards the game's haptic requests to the device haptics, behind the remote "UseHaptic" switch. The
/// player's vibration setting acts on the haptics' global switch (the game manager), not here.
/// </summary>
public sealed class HapticManager : Component
{
    public const float EMPHASIS_AMPLITUDE = 0.3f;

    public static HapticManager? Instance;

    /// <summary>Remote master switch ("UseHaptic"); false drops every request.</summary>
    public bool remoteUseHaptic = true;

    private EventManager? _subscribedHub;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        Singleton.Register(ref Instance, this);
        remoteUseHaptic = RemoteConfigManager.GetBool(RemoteConfigKeys.USE_HAPTIC, RemoteConfigDefaults.USE_HAPTIC);
    }

    protected override void Start()
    {
        var hub = EventManager.Instance;
        if (hub is null) return;
        hub.OnLevelAdvance += OnLevelAdvanceRetry;
        hub.OnLevelRestart += OnLevelAdvanceRetry;
        _subscribedHub = hub;
    }

    protected override void OnDestroy()
    {
        if (_subscribedHub is { } hub)
        {
            hub.OnLevelAdvance -= OnLevelAdvanceRetry;
            hub.OnLevelRestart -= OnLevelAdvanceRetry;
            _subscribedHub = null;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Plays a preset of the device haptics.</summary>
    public void ActivateHaptic(HapticPreset hapticType)
    {
        if (remoteUseHaptic) Haptics.Service.PlayPreset(hapticType);
    }

    /// <summary>Plays one emphasis pulse of amplitude 0.3 at <paramref name="freq"/> (0 to 1).</summary>
    public void ActivateHapticFrequency(float freq)
    {
        if (remoteUseHaptic) Haptics.Service.PlayEmphasis(EMPHASIS_AMPLITUDE, freq);
    }

    /// <summary>The selection haptic when the level advances or restarts.</summary>
    public void OnLevelAdvanceRetry() => ActivateHaptic(HapticPreset.Selection);
}
