namespace Ballistic.Engine;

/// <summary>
/// Takes every analytics event and keeps none: for a run whose files are thrown away (the balance simulator's),
/// where the per-ball transactions would only cost a writer thread and the disk.
/// </summary>
public sealed class DiscardingAnalyticsSink : IAnalyticsSink
{
    public void Send(AnalyticsEvent analyticsEvent)
    {
    }
}
