using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Ballistic.Engine;

/// <summary>
/// Appends every send as one JSON line to "analytics/&lt;service&gt;.jsonl" under a data folder. Lines are written by
/// one background thread from a bounded queue (it only sees the immutable events, never game state), so a
/// send never waits: a full queue drops the event. The writer wakes every <see cref="WriteIntervalMilliseconds"/>
/// or when many events wait, not per event: waking a thread is a system call, and a busy field sends several
/// events a frame. A folder that cannot be written drops every event, with one warning logged on the main thread.
/// Each file stops at <see cref="MaxFileBytes"/>: it then becomes "&lt;service&gt;-1.jsonl" (the older ones move along,
/// <see cref="KeptFiles"/> in all) and a new one starts, so a long session keeps its recent events in bounded room.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string FolderName = "analytics";
    public const int QueueCapacity = 4096;
    public const int WriteIntervalMilliseconds = 100;
    private const int WakeAt = 512;

    /// <summary>The size at which a service's file is moved aside and a new one begun.</summary>
    public const long MaxFileBytes = 512 * 1024;

    /// <summary>Files kept per service: the one written and the ones before it.</summary>
    public const int KeptFiles = 3;

    private readonly ConcurrentQueue<AnalyticsEvent> _queue = new();
    private readonly AutoResetEvent _wake = new(false);
    private int _queued;
    // Events taken into the queue, and events the writer has finished with (written or dropped).
    private long _accepted;
    private long _handled;
    private readonly Stack<AnalyticsEvent> _transactions = new();
    private readonly Thread? _writer;
    private readonly ArrayBufferWriterStream? _callerBuffer;
    private readonly string _folder;
    private readonly StreamWriter?[] _files = new StreamWriter?[5];
    private readonly long[] _sizes = new long[5];
    private readonly long _maxFileBytes;
    private volatile bool _failed;
    private bool _warned;
    private volatile bool _disposed;

    /// <param name="writeOnCaller">
    /// Write each line at once on the sending thread instead (recordings and replays: no event is dropped and
    /// the files are complete when the sink is disposed, whatever the threads did).
    /// </param>
    public JsonLinesAnalyticsSink(string dataFolder, long maxFileBytes = MaxFileBytes, bool writeOnCaller = false)
    {
        _maxFileBytes = Math.Max(1, maxFileBytes);
        _folder = Path.Combine(dataFolder, FolderName);
        try
        {
            Directory.CreateDirectory(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _failed = true;
            WarnOnce();
            return;
        }
        if (writeOnCaller)
        {
            _callerBuffer = new ArrayBufferWriterStream();
            return;
        }
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
        _writer.Start();
    }

    public string Folder => _folder;

    /// <summary>Events dropped because the queue was full or the folder could not be written.</summary>
    public int Dropped => _dropped;

    private int _dropped;

    public static string FileName(AnalyticsServiceKind service) => service switch
    {
        AnalyticsServiceKind.Publisher => "publisher.jsonl",
        AnalyticsServiceKind.AppEvents => "app_events.jsonl",
        AnalyticsServiceKind.LevelAnalytics => "level_analytics.jsonl",
        AnalyticsServiceKind.Attribution => "attribution.jsonl",
        _ => "game_analytics.jsonl",
    };

    public void Send(AnalyticsEvent analyticsEvent)
    {
        if (_failed)
        {
            WarnOnce();
            Interlocked.Increment(ref _dropped);
            return;
        }
        if (!TryQueue(analyticsEvent)) Interlocked.Increment(ref _dropped);
    }

    private bool TryQueue(AnalyticsEvent e)
    {
        if (_disposed) return false;
        int queued = Interlocked.Increment(ref _queued);
        if (queued > QueueCapacity)
        {
            Interlocked.Decrement(ref _queued);
            return false;
        }
        Interlocked.Increment(ref _accepted);
        _queue.Enqueue(e);
        if (_callerBuffer is not null)
        {
            Drain(_callerBuffer, out long handled);
            Interlocked.Add(ref _handled, handled);
        }
        else if (queued == WakeAt) _wake.Set();
        return true;
    }

    /// <summary>
    /// Waits until every event accepted before the call has been written (or dropped by a failing folder); false
    /// when <paramref name="timeout"/> passes first. For a caller that must know the lines are in the files.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        if (_callerBuffer is not null)
        {
            Flush();
            return true;
        }
        long target = Interlocked.Read(ref _accepted);
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (Interlocked.Read(ref _handled) < target)
        {
            if (_writer is null || !_writer.IsAlive || System.Diagnostics.Stopwatch.GetTimestamp() > until) return false;
            _wake.Set();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Sends the same event as <see cref="Analytics.PublisherTransaction"/> builds, taken from a pool of transaction
    /// events: each owns its parameters and the boxes of its two amounts, filled here and read only by the writer
    /// thread, which hands the event back once its line is written.
    /// </summary>
    internal void SendTransaction(string currency, int level, long amount, long total, string source, long unixSeconds)
    {
        AnalyticsEvent? e = null;
        lock (_transactions)
            if (_transactions.Count > 0) e = _transactions.Pop();
        if (e is null)
        {
            e = new AnalyticsEvent(AnalyticsServiceKind.Publisher, "transaction", source, level, amount,
                [new("type", currency), new("amount", amount), new("total", total), new("source", source)], unixSeconds) { Pooled = true };
        }
        else
        {
            e.Name = source;
            e.Level = level;
            e.Value = amount;
            e.UnixSeconds = unixSeconds;
            var p = e.Parameters;
            p[0] = new("type", currency);
            Unsafe.Unbox<long>(p[1].Value) = amount;
            Unsafe.Unbox<long>(p[2].Value) = total;
            p[3] = new("source", source);
        }
        if (_failed)
        {
            WarnOnce();
            Interlocked.Increment(ref _dropped);
            GiveBack(e);
            return;
        }
        if (!TryQueue(e))
        {
            Interlocked.Increment(ref _dropped);
            GiveBack(e);
        }
    }

    private void GiveBack(AnalyticsEvent e)
    {
        if (!e.Pooled) return;
        lock (_transactions) _transactions.Push(e);
    }

    private void WarnOnce()
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning("Analytics folder cannot be written, events are dropped: " + _folder);
    }

    private void WriteLoop()
    {
        var buffer = new ArrayBufferWriterStream();
        while (true)
        {
            // Read before draining: events queued before the stop are all written.
            bool stopping = _disposed;
            bool wrote = Drain(buffer, out long handled);
            if (wrote) Flush();
            if (handled > 0) Interlocked.Add(ref _handled, handled);
            if (stopping) break;
            _wake.WaitOne(WriteIntervalMilliseconds);
        }
        CloseFiles();
    }

    /// <summary>Writes every queued event; true when a line was written.</summary>
    private bool Drain(ArrayBufferWriterStream buffer, out long handled)
    {
        bool wrote = false;
        handled = 0;
        while (_queue.TryDequeue(out var e))
        {
            handled++;
            Interlocked.Decrement(ref _queued);
            if (!_failed)
            {
                try
                {
                    int service = (int)e.Service;
                    var line = ToJson(e, buffer);
                    long bytes = buffer.Length + 1;
                    var file = _files[service];
                    if (file is null || (_sizes[service] > 0 && _sizes[service] + bytes > _maxFileBytes))
                        file = _files[service] = OpenFile(e.Service, bytes);
                    file.WriteLine(line);
                    _sizes[service] += bytes;
                    wrote = true;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    _failed = true;
                }
            }
            GiveBack(e);
        }
        return wrote;
    }

    private void CloseFiles()
    {
        foreach (var f in _files)
        {
            try { f?.Dispose(); }
            catch (IOException) { }
        }
    }

    private void Flush()
    {
        try
        {
            foreach (var f in _files) f?.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failed = true;
        }
    }

    /// <summary>
    /// The service's file, ready for a line of <paramref name="nextLine"/> bytes: the open one or the one an earlier
    /// run left is moved aside first when the line would take it past the size limit.
    /// </summary>
    private StreamWriter OpenFile(AnalyticsServiceKind service, long nextLine)
    {
        int i = (int)service;
        var path = Path.Combine(_folder, FileName(service));
        if (_files[i] is { } open)
        {
            _files[i] = null;
            open.Dispose();
        }
        var existing = new FileInfo(path);
        long size = existing.Exists ? existing.Length : 0;
        if (size > 0 && size + nextLine > _maxFileBytes)
        {
            RotatedFiles.Shift(path, KeptFiles);
            size = 0;
        }
        // Opening a named pipe for writing waits for a reader for ever; a device or a folder is no log either.
        if (FileStat.KindOf(path) is not (FileEntryKind.Missing or FileEntryKind.Regular))
            throw new IOException(path + " is not a regular file");
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _sizes[i] = size;
        return new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
    }

    private static string ToJson(AnalyticsEvent e, ArrayBufferWriterStream buffer)
    {
        buffer.Reset();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", e.UnixSeconds);
            w.WriteString("type", e.Type);
            w.WriteString("name", e.Name);
            if (e.Level is { } level) w.WriteNumber("level", level);
            if (e.Value is { } value && double.IsFinite(value)) w.WriteNumber("value", value);
            if (e.Parameters.Length > 0)
            {
                w.WriteStartObject("params");
                foreach (var p in e.Parameters)
                {
                    switch (p.Value)
                    {
                        case int i: w.WriteNumber(p.Name, i); break;
                        case long l: w.WriteNumber(p.Name, l); break;
                        case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                        case float f when float.IsFinite(f): w.WriteNumber(p.Name, f); break;
                        case bool b: w.WriteBoolean(p.Name, b); break;
                        case string s: w.WriteString(p.Name, s); break;
                        default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Stops accepting events, writes what is queued and closes the files.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_callerBuffer is not null)
        {
            Drain(_callerBuffer, out long handled);
            Interlocked.Add(ref _handled, handled);
            CloseFiles();
        }
        _wake.Set();
        _writer?.Join(TimeSpan.FromSeconds(2));
        if (_writer is null || !_writer.IsAlive) _wake.Dispose();
    }

    private sealed class ArrayBufferWriterStream : MemoryStream
    {
        public void Reset() => SetLength(0);
    }
}
