using System.Text;

namespace Ballistic.Engine;

/// <summary>
/// Crash-safe file writes: the bytes go to a temporary file in the target's folder, are flushed to disk and
/// then renamed over the target, so a reader sees either the old file or the new one, never a torn one.
/// Failures (read-only folder, full disk, a bad path) return false and leave the old file in place. A folder
/// that refuses writes is reported once: later failures there stay quiet until a write to it succeeds again.
/// A record reported damaged that could not be kept aside is not written over (see <see cref="RecordFile"/>).
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static readonly HashSet<string> s_failingFolders = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether a write waits for the disk before the rename (on by default). A scratch folder thrown away after
    /// the run (the balance simulator's) turns it off: the writes still happen and still land whole.
    /// </summary>
    public static bool FlushToDisk { get; set; } = true;

    [ThreadStatic] private static Action<string>? t_written;

    /// <summary>
    /// Called with the full path of every write that lands on this thread, once it is in place (what a stretch
    /// of play writes, counted by tests and benchmarks); null by default.
    /// </summary>
    public static Action<string>? WrittenOnThisThread
    {
        get => t_written;
        set => t_written = value;
    }

    [ResetOnNewWorld]
    public static void ResetFailures()
    {
        lock (s_failingFolders) s_failingFolders.Clear();
    }

    /// <summary>
    /// Deletes the temporary files that writes interrupted by a crash or a kill left in <paramref name="folder"/>
    /// (name + ".tmp"); returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var temp in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                try
                {
                    File.Delete(temp);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return removed;
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark).</summary>
    public static bool WriteAllText(string path, string text)
    {
        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int n = Encoding.UTF8.GetBytes(text, rented);
            return WriteAllBytes(path, rented.AsSpan(0, n));
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Writes the bytes straight from the caller's memory (no stream, no copy).</summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes) =>
        Store is { } store ? WriteToStore(store, path, bytes) : WriteToDisk(path, bytes);

    /// <summary>Writes the bytes to the disk whatever the <see cref="Store"/> (the background writer lands its files with it).</summary>
    public static bool WriteToDisk(string path, ReadOnlySpan<byte> bytes) =>
        Commit(path, bytes, static (temp, b) =>
        {
            using var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, b, 0);
            if (FlushToDisk) RandomAccess.FlushToDisk(handle);
        });

    /// <summary>
    /// Lets <paramref name="write"/> fill the temporary file, then moves it into place. An exception thrown by
    /// <paramref name="write"/> is reported like an I/O failure and leaves the old file untouched.
    /// </summary>
    public static bool Write(string path, Action<Stream> write) =>
        Store is { } store ? WriteToStore(store, path, write) : Commit(path, write, static (temp, w) =>
        {
            using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            w(stream);
            stream.Flush(flushToDisk: FlushToDisk);
        });

    /// <summary>Fills the target's temporary file, then renames it over the target; any failure keeps the old file.</summary>
    private static bool Commit<TState>(string path, TState state, Action<string, TState> fill) where TState : allows ref struct
    {
        string? temp = null;
        string? folder = null;
        try
        {
            var paths = PathsOf(path);
            folder = paths.Folder;
            // A record that could be neither read nor kept aside stays as it is for the rest of the run.
            if (!RecordFile.MayWrite(paths.Full)) return false;
            temp = paths.Temp;
            fill(temp, state);
            File.Move(temp, paths.Full, overwrite: true);
            temp = null;
            lock (s_failingFolders) s_failingFolders.Remove(folder);
            t_written?.Invoke(paths.Full);
            return true;
        }
        catch (Exception e)
        {
            bool first;
            lock (s_failingFolders) first = s_failingFolders.Add(folder ?? path);
            if (first) Debug.LogWarning("Could not write " + path + ": " + e.Message + " (the old file is kept; further failures in this folder are not reported)");
            return false;
        }
        finally
        {
            if (temp is not null) TryDeleteQuietly(temp);
        }
    }

    private readonly record struct TargetPaths(string Full, string Folder, string Temp);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, TargetPaths> s_paths = new(StringComparer.Ordinal);

    /// <summary>The full path, its folder and the temporary file of a target; kept for full paths, which saves write again and again.</summary>
    private static TargetPaths PathsOf(string path)
    {
        if (s_paths.TryGetValue(path, out var known)) return known;
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || Path.GetFileName(full).Length == 0)
            throw new IOException("not a file path");
        var paths = new TargetPaths(full, folder, full + TempSuffix);
        if (Path.IsPathFullyQualified(path))
        {
            if (s_paths.Count >= 256) s_paths.Clear();
            s_paths[path] = paths;
        }
        return paths;
    }

    /// <summary>
    /// Deletes the file if it exists; false with one warning when it could not be removed, and false without one
    /// for a record this run may not touch (<see cref="RecordFile.MayWrite"/>).
    /// </summary>
    public static bool Delete(string path)
    {
        if (Store is { } store && TryFullPath(path) is { } full) return RecordFile.MayWrite(full) && store.Delete(full);
        return DeleteFromDisk(path);
    }

    /// <summary>Deletes the file from the disk whatever the <see cref="Store"/>.</summary>
    public static bool DeleteFromDisk(string path)
    {
        try
        {
            if (!RecordFile.MayWrite(path)) return false;
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("Could not delete " + path + ": " + e.Message);
            return false;
        }
    }

    private static void TryDeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
