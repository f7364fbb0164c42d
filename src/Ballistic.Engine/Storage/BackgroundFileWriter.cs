using System.Buffers;

namespace Ballistic.Engine;

/// <summary>
/// Lands atomic writes on the disk from one thread of its own, so a save never holds a frame: a write takes a copy
/// of the bytes and returns at once. The files land whole (temporary file, flush, rename, as
/// <see cref="AtomicFile.WriteToDisk"/> does), in the order they were asked for; a write to a file whose previous
/// write has not started yet replaces that one's bytes (the newest content wins, in its place in the order).
/// Reads through <see cref="AtomicFile"/> see the waiting content first. A folder where a write failed gets no
/// deletes until a write there succeeds again (a delete after a save, such as of a migrated record, must not run
/// when the save did not land). <see cref="Flush"/> waits for everything asked so far; <see cref="Dispose"/>
/// flushes and ends the thread. The thread only does file I/O: it never touches game state.
/// </summary>
public sealed class BackgroundFileWriter : IFileStore, IDisposable
{
    private sealed class Op
    {
        public required string Path;
        public byte[]? Buffer;
        public int Length;
        public bool Delete;
        public bool Started;
    }

    private readonly object _gate = new();
    private readonly Queue<Op> _queue = new();
    private readonly Dictionary<string, Op> _latest = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failedFolders = new(StringComparer.Ordinal);
    private readonly Thread _thread;
    private bool _busy;
    private bool _stopping;

    public BackgroundFileWriter()
    {
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "Save writer" };
        _thread.Start();
    }

    /// <summary>Files landed so far (writes and deletes).</summary>
    public long Landed { get; private set; }

    public bool Write(string fullPath, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            if (_stopping) return AtomicFile.WriteToDisk(fullPath, bytes);
            if (!_latest.TryGetValue(fullPath, out var op) || op.Started)
            {
                op = new Op { Path = fullPath };
                _latest[fullPath] = op;
                _queue.Enqueue(op);
            }
            if (op.Buffer is null || op.Buffer.Length < bytes.Length)
            {
                if (op.Buffer is not null) ArrayPool<byte>.Shared.Return(op.Buffer);
                op.Buffer = ArrayPool<byte>.Shared.Rent(Math.Max(bytes.Length, 1));
            }
            bytes.CopyTo(op.Buffer);
            op.Length = bytes.Length;
            op.Delete = false;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    public bool Delete(string fullPath)
    {
        lock (_gate)
        {
            if (_stopping) return AtomicFile.DeleteFromDisk(fullPath);
            if (!_latest.TryGetValue(fullPath, out var op) || op.Started)
            {
                op = new Op { Path = fullPath };
                _latest[fullPath] = op;
                _queue.Enqueue(op);
            }
            op.Delete = true;
            op.Length = 0;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    public bool TryRead(string fullPath, bool copy, out byte[]? bytes)
    {
        lock (_gate)
        {
            bytes = null;
            if (!_latest.TryGetValue(fullPath, out var op)) return false;
            if (!op.Delete) bytes = copy ? op.Buffer.AsSpan(0, op.Length).ToArray() : Array.Empty<byte>();
            return true;
        }
    }

    /// <summary>Waits until every write and delete asked for so far has landed (or failed, with its warning).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_queue.Count > 0 || _busy) Monitor.Wait(_gate);
        }
    }

    /// <summary>Flushes, then ends the writer thread; writes asked for later go straight to the disk.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    private void WriteLoop()
    {
        while (true)
        {
            Op op;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0)
                {
                    Monitor.PulseAll(_gate);
                    return;
                }
                op = _queue.Dequeue();
                op.Started = true;
                _busy = true;
            }
            Land(op);
            lock (_gate)
            {
                if (_latest.TryGetValue(op.Path, out var latest) && ReferenceEquals(latest, op)) _latest.Remove(op.Path);
                _busy = false;
                Landed++;
                Monitor.PulseAll(_gate);
            }
            // Started and out of the table: no write or reader reaches its buffer any more.
            if (op.Buffer is { } buffer) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Land(Op op)
    {
        var folder = System.IO.Path.GetDirectoryName(op.Path) ?? "";
        if (op.Delete)
        {
            bool failing;
            lock (_failedFolders) failing = _failedFolders.Contains(folder);
            if (!failing) AtomicFile.DeleteFromDisk(op.Path);
        }
        else
        {
            bool ok = AtomicFile.WriteToDisk(op.Path, op.Buffer.AsSpan(0, op.Length));
            lock (_failedFolders)
            {
                if (ok) _failedFolders.Remove(folder);
                else _failedFolders.Add(folder);
            }
        }
    }
}
