namespace Ballistic.Engine;

/// <summary>
/// Files kept in memory over a folder on disk that is only read: writes and deletes never reach the disk, reads
/// see them first and fall back to the disk for files never written. For a run that throws its saves away (the
/// balance simulator's): the same bytes under the same names, with no file system call and no flush.
/// </summary>
public sealed class MemoryFileStore : IFileStore
{
    // A deleted file is kept as a null entry; a written one keeps its buffer, reused by the next write of the file.
    private readonly Dictionary<string, Entry?> _files = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    private sealed class Entry(byte[] buffer, int length)
    {
        public byte[] Buffer = buffer;
        public int Length = length;
    }

    public bool Write(string fullPath, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            if (_files.TryGetValue(fullPath, out var entry) && entry is not null && entry.Buffer.Length >= bytes.Length)
            {
                bytes.CopyTo(entry.Buffer);
                entry.Length = bytes.Length;
                return true;
            }
            _files[fullPath] = new Entry(bytes.ToArray(), bytes.Length);
            return true;
        }
    }

    public bool Delete(string fullPath)
    {
        lock (_gate) _files[fullPath] = null;
        return true;
    }

    public bool TryRead(string fullPath, bool copy, out byte[]? bytes)
    {
        lock (_gate)
        {
            bytes = null;
            if (!_files.TryGetValue(fullPath, out var entry)) return false;
            if (entry is not null) bytes = copy ? entry.Buffer.AsSpan(0, entry.Length).ToArray() : Array.Empty<byte>();
            return true;
        }
    }

    /// <summary>The files written and not deleted since, by full path (copies).</summary>
    public IReadOnlyDictionary<string, byte[]> Files()
    {
        lock (_gate)
        {
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var (path, entry) in _files)
                if (entry is not null) files[path] = entry.Buffer.AsSpan(0, entry.Length).ToArray();
            return files;
        }
    }

    /// <summary>The paths deleted and not written since.</summary>
    public IReadOnlyCollection<string> Deleted()
    {
        lock (_gate) return _files.Where(f => f.Value is null).Select(f => f.Key).ToArray();
    }
}
