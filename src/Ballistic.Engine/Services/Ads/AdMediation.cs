namespace Ballistic.Engine;

/// <summary>
/// The world's one ad mediation service. Unless a host or test installs its own with
/// <see cref="World.SetService{T}"/>, the first use creates a <see cref="SimulatedMediationService"/> whose
/// behaviour is <see cref="DefaultBehaviour"/> when set, else the <c>--ads</c> (or <c>--ad-service</c>) option.
/// </summary>
public static class AdMediation
{
    public const string BehaviourOption = "ads";
    public const string BehaviourOptionAlias = "ad-service";

    /// <summary>A behaviour that overrides the command line (hosts and tests); null to use the option.</summary>
    public static AdServiceBehaviour? DefaultBehaviour { get; set; }

    public static IAdMediationService Service =>
        World.Current.GetOrAddService<IAdMediationService>(static () => new SimulatedMediationService(ResolveBehaviour()));

    /// <summary>The behaviour a new simulated service gets; an unknown mode name gives Normal and one warning.</summary>
    public static AdServiceBehaviour ResolveBehaviour()
    {
        if (DefaultBehaviour is { } chosen) return chosen;
        var text = LaunchOptions.Get(BehaviourOption) ?? LaunchOptions.Get(BehaviourOptionAlias);
        if (text is null) return AdServiceBehaviour.Normal;
        if (TryParseBehaviour(text, out var behaviour)) return behaviour;
        Debug.LogWarning("Unknown ad service mode \"" + text + "\"; using Normal");
        return AdServiceBehaviour.Normal;
    }

    /// <summary>Reads a behaviour name, case-insensitive, with or without dashes ("always-skipped").</summary>
    public static bool TryParseBehaviour(string? text, out AdServiceBehaviour behaviour)
    {
        behaviour = AdServiceBehaviour.Normal;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var name = text.Trim().Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: true, out behaviour) && Enum.IsDefined(behaviour);
    }

    /// <summary>True for an application key of 9 lower-case hexadecimal characters.</summary>
    public static bool IsWellFormedAppKey(string? key)
    {
        if (key is null || key.Length != 9) return false;
        foreach (char c in key)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
