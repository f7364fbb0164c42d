/*
 * Registers itself as a log sink on construction and appends every line it is handed to one list,
 * which the queries filter by level; disposal unregisters it, so each capture needs disposing.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Kit;

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    public readonly List<(LogLevel level, string text)> Lines = new();

    public LogCapture() => Debug.AddSink(this);

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public int Count(LogLevel level) => Lines.Count(l => l.level == level);

    public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.text);

    public void Dispose() => Debug.RemoveSink(this);
}
