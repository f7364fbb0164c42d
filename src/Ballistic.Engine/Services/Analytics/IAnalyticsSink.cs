namespace Ballistic.Engine;

/// <summary>Receives analytics sends. Fire-and-forget: a sink never blocks or fails its caller.</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsEvent analyticsEvent);
}
