/*
 * Turns log messages into text and hands each line, on the calling thread, to the registered sinks
 * in order of registration. The sink array is shared static state that is replaced, not altered in
 * place, so writers read it without a lock. LogRecorder registers itself when constructed and
 * gathers lines until disposed, so create it before the code it watches.
 */
namespace Ballistic.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A receiver of log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's one logging facade. Lines go to every registered sink (the console by default).</summary>
public static class Debug
{
    /// <summary>
    /// Serialises changes to s_sinks; without it, two concurrent adds could copy the same array and
    /// lose one sink.
    /// </summary>
    private static readonly object s_gate = new();
    private static ILogSink[] s_sinks = [new ConsoleLogSink()];

    public static void Log(object? message) => Write(LogLevel.Info, message);

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);

    public static void LogError(object? message) => Write(LogLevel.Error, message);

    public static void AddSink(ILogSink sink)
    {
        lock (s_gate) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        // Matches by reference, so a sink added twice loses both entries and an unknown one
        // changes nothing.
        lock (s_gate) s_sinks = s_sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Silences the console (tests and benchmarks) or brings it back.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    private static void Write(LogLevel level, object? message)
    {
        var text = message?.ToString() ?? "Null";
        // The array is read once, so sinks added or removed meanwhile affect only later lines. An
        // exception from a sink reaches the caller and skips the remaining sinks.
        foreach (var sink in s_sinks)
        {
            if (sink is ConsoleLogSink && !ConsoleEnabled) continue;
            sink.Write(level, text);
        }
    }

    private sealed class ConsoleLogSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + message);
        }
    }
}

/// <summary>Keeps log lines in memory; dispose to detach (tests).</summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly List<(LogLevel level, string message)> _lines = new();

    public LogRecorder() => Debug.AddSink(this);

    public IReadOnlyList<(LogLevel level, string message)> Lines
    {
        // Returns a copy, so callers can enumerate it while other threads log.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message);

    public IEnumerable<string> Errors => Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public IEnumerable<string> Infos => Lines.Where(l => l.level == LogLevel.Info).Select(l => l.message);

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose() => Debug.RemoveSink(this);
}
