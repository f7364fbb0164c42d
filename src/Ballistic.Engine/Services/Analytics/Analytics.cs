namespace Ballistic.Engine;

/// <summary>
/// The five analytics services of the current world, as typed sends into one <see cref="IAnalyticsSink"/>.
/// Unless a host or test sets its own sink, the first send creates the JSON-lines file sink under the data folder.
/// </summary>
public static class Analytics
{
    public const string AchievedLevelEvent = "achieved_level";
    public const string LevelParameter = "level";

    private static readonly AnalyticsParameter[] s_none = [];

    public static IAnalyticsSink Sink =>
        World.Current.GetOrAddService<IAnalyticsSink>(static () => new JsonLinesAnalyticsSink(Application.PersistentDataPath));

    private static void Send(AnalyticsServiceKind service, string type, string name, int? level = null, double? value = null,
        AnalyticsParameter[]? parameters = null)
    {
        if (!World.HasCurrent) return;
        Sink.Send(new AnalyticsEvent(service, type, name, level, value, parameters ?? s_none, WallClock.UnixSeconds));
    }

    /// <summary>Publisher: a named event with a level and optional parameters.</summary>
    public static void PublisherEvent(string name, int level, AnalyticsParameter[]? parameters = null) =>
        Send(AnalyticsServiceKind.Publisher, "event", name, level, null, parameters);

    public static void PublisherLevelStarted(int level, AnalyticsParameter[]? parameters = null) =>
        Send(AnalyticsServiceKind.Publisher, "level_started", "level_started", level, null, parameters);

    public static void PublisherLevelCompleted(int level, AnalyticsParameter[]? parameters = null) =>
        Send(AnalyticsServiceKind.Publisher, "level_completed", "level_completed", level, null, parameters);

    /// <summary>Publisher: a money transaction of <paramref name="amount"/> leaving the balance at <paramref name="total"/>.</summary>
    public static void PublisherTransaction(string currency, int level, long amount, long total, string source)
    {
        if (!World.HasCurrent) return;
        // One of these goes out for every ball collected: the file sink sends it without allocating.
        var sink = Sink;
        if (sink is DiscardingAnalyticsSink) return;
        if (sink is JsonLinesAnalyticsSink file)
        {
            file.SendTransaction(currency, level, amount, total, source, WallClock.UnixSeconds);
            return;
        }
        Send(AnalyticsServiceKind.Publisher, "transaction", source, level, amount,
            [new("type", currency), new("amount", amount), new("total", total), new("source", source)]);
    }

    /// <summary>App events: a named event with an optional value to sum.</summary>
    public static void AppEvent(string name, double? valueToSum = null, AnalyticsParameter[]? parameters = null) =>
        Send(AnalyticsServiceKind.AppEvents, "app_event", name, null, valueToSum, parameters);

    /// <summary>App events: the standard achieved-level event with no value to sum.</summary>
    public static void AppAchievedLevel(int level) =>
        Send(AnalyticsServiceKind.AppEvents, "achieved_level", AchievedLevelEvent, level, null, [new(LevelParameter, level)]);

    /// <summary>Level analytics: a named event with one integer parameter.</summary>
    public static void LevelEvent(string name, string parameter, int value) =>
        Send(AnalyticsServiceKind.LevelAnalytics, "event", name, null, null, [new(parameter, value)]);

    public static void LevelStart(int level) =>
        Send(AnalyticsServiceKind.LevelAnalytics, "level_start", "level_start", level, null, [new(LevelParameter, level)]);

    public static void LevelEnd(int level) =>
        Send(AnalyticsServiceKind.LevelAnalytics, "level_end", "level_end", level, null, [new(LevelParameter, level)]);

    /// <summary>Attribution: an event identified by its token.</summary>
    public static void AttributionEvent(string token) =>
        Send(AnalyticsServiceKind.Attribution, "attribution", token);

    public static void GameAnalyticsInitialize() =>
        Send(AnalyticsServiceKind.GameAnalytics, "initialize", "initialize");

    public static void GameAnalyticsProgression(ProgressionStatus status, string progression) =>
        Send(AnalyticsServiceKind.GameAnalytics, "progression", progression, null, null, [new("status", status.ToString().ToLowerInvariant())]);
}
