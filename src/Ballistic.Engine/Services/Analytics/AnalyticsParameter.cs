namespace Ballistic.Engine;

/// <summary>One named value of an analytics event; the value keeps its type (text, int, long, double).</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);
