namespace Ballistic.Engine;

/// <summary>
/// The world's one ad mediation service. Unless a host or test installs its own with
/// <see cref="World.SetService{T}"/>, the first use creates a <see cref="SimulatedMediationService"/>
/// with <see cref="DefaultBehaviour"/>.
/// </summary>
public static class AdMediation
{
    /// <summary>Behaviour of the simulated service a world creates; a host setting (<c>--ads MODE</c>).</summary>
    public static AdServiceBehaviour DefaultBehaviour { get; set; } = AdServiceBehaviour.Normal;

    public static IAdMediationService Service =>
        World.Current.GetOrAddService<IAdMediationService>(static () => new SimulatedMediationService(DefaultBehaviour));

    /// <summary>Reads a behaviour name, case-insensitive, with or without dashes ("always-skipped").</summary>
    public static bool TryParseBehaviour(string? text, out AdServiceBehaviour behaviour)
    {
        behaviour = AdServiceBehaviour.Normal;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var name = text.Trim().Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        if (name.Length == 0 || char.IsDigit(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: true, out behaviour) && Enum.IsDefined(behaviour);
    }
}
