namespace Ballistic.Engine;

/// <summary>
/// One send to an analytics service: its <see cref="Type"/> ("event", "level_started", "level_completed",
/// "transaction", "app_event", "achieved_level", "level_start", "level_end", "attribution", "initialize",
/// "progression"), a name, an optional level and value, and the parameters in the order given.
/// </summary>
public sealed record AnalyticsEvent(
    AnalyticsServiceKind Service,
    string Type,
    string Name,
    int? Level,
    double? Value,
    AnalyticsParameter[] Parameters,
    long UnixSeconds)
{
    /// <summary>The value of the named parameter, or null.</summary>
    public object? Get(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name) return p.Value;
        return null;
    }
}
