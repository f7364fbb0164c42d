/*
 * Appends sends to one list that readers see live, not as a snapshot.
 */
namespace Ballistic.Engine;

/// <summary>Keeps every send in memory, in order (tests).</summary>
public sealed class AnalyticsRecorder : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Send(AnalyticsEvent analyticsEvent) => _events.Add(analyticsEvent);

    /// <summary>
    /// Filters lazily at each enumeration; a send or clear midway makes the next step throw.
    /// </summary>
    public IEnumerable<AnalyticsEvent> Of(AnalyticsServiceKind service) => _events.Where(e => e.Service == service);

    public void Clear() => _events.Clear();
}
