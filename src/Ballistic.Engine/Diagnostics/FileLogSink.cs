using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ballistic.Engine;

/// <summary>
/// Writes the log to <see cref="FileName"/> in a folder too, so a player reporting a fault has one file to
/// send. Each run starts a fresh file; the runs before it move to "log-1.txt" up to "log-{KeptRuns-1}.txt"
/// and older ones are deleted. A run's file stops at a size limit with a last line saying so. Lines carry
/// the seconds since the run started.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const int KeptRuns = 3;
    public const long DefaultMaxBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly long _maxBytes;
    private long _written;
    private bool _closed;

    private FileLogSink(StreamWriter writer, long maxBytes)
    {
        _writer = writer;
        _maxBytes = maxBytes;
    }

    /// <summary>The path of the previous run's file <paramref name="age"/> runs back (0 is this run's).</summary>
    public static string PathOf(string folder, int age) => RotatedFiles.PathOf(Path.Combine(folder, FileName), age);

    /// <summary>True for "log.txt" and the kept "log-N.txt" of earlier runs.</summary>
    public static bool IsLogFile(string fileName) => RotatedFiles.IsGeneration(fileName, FileName, KeptRuns);

    /// <summary>
    /// Moves the older files along, opens a new one and adds the sink to <see cref="Debug"/>. Null, with the
    /// reason in <paramref name="problem"/>, when the folder cannot take it; the game then logs to standard
    /// error only.
    /// </summary>
    public static FileLogSink? Open(string folder, long startUnixSeconds, out string problem, long maxBytes = DefaultMaxBytes)
    {
        problem = "";
        try
        {
            RotatedFiles.Shift(PathOf(folder, 0), KeptRuns);
            var stream = new FileStream(PathOf(folder, 0), FileMode.Create, FileAccess.Write, FileShare.Read);
            var sink = new FileLogSink(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, maxBytes);
            var started = DateTimeOffset.FromUnixTimeSeconds(startUnixSeconds).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
            sink.WriteLine($"Ballistic {Application.version} log, started {started}");
            Debug.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{_clock.Elapsed.TotalSeconds,9:0.000}] {prefix}{message}"));
    }

    private void WriteLine(string line)
    {
        lock (_gate)
        {
            if (_closed) return;
            try
            {
                long bytes = Encoding.UTF8.GetByteCount(line) + 1;
                if (_written + bytes > _maxBytes)
                {
                    _writer.WriteLine("(the log stops here: it reached its size limit)");
                    _closed = true;
                    return;
                }
                _writer.WriteLine(line);
                _written += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk: standard error keeps the rest.
                _closed = true;
            }
        }
    }

    public void Dispose()
    {
        Debug.RemoveSink(this);
        lock (_gate)
        {
            _closed = true;
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
