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
    // Settable from inside the engine only, so the file sink can reuse its transaction events.
    public string Name { get; internal set; } = Name;
    public int? Level { get; internal set; } = Level;
    public double? Value { get; internal set; } = Value;
    public long UnixSeconds { get; internal set; } = UnixSeconds;

    /// <summary>Set on events owned by a sink's pool: they go back to it once written.</summary>
    internal bool Pooled { get; init; }

    /// <summary>The value of the named parameter, or null.</summary>
    public object? Get(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name) return p.Value;
        return null;
    }
}
