using System.Globalization;

namespace Ballistic.Engine;

/// <summary>
/// The safe way to read a file the game keeps, and to report one it cannot use. Only regular files are opened
/// (never a named pipe, a device or a socket, never through a link to one), and at most a limit of bytes per
/// kind of record is read. A record that is there but cannot be used is reported with <see cref="ReportDamaged"/>:
/// one warning naming it, its bytes kept aside as name + ".bad", and, when it could not be kept aside, no write
/// or delete replaces it for the rest of the run (<see cref="AtomicFile"/> refuses them).
/// </summary>
public static class RecordFile
{
    public const string BadCopySuffix = ".bad";

    private static readonly object s_gate = new();

    /// <summary>Full paths reported in this run: each is warned about once.</summary>
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Full paths that could not be kept aside: nothing writes over them in this run.</summary>
    private static readonly HashSet<string> s_kept = new(StringComparer.Ordinal);

    private static volatile bool s_anyKept;

    /// <summary>A fault injected by tests before a regular file is opened (a read permission that root never lacks).</summary>
    internal static Func<string, Exception?>? OpenFault;

    [ResetOnNewWorld]
    public static void Reset()
    {
        lock (s_gate)
        {
            s_reported.Clear();
            s_kept.Clear();
            s_anyKept = false;
        }
        OpenFault = null;
    }

    /// <summary>What <paramref name="path"/> names, links followed, without opening it.</summary>
    public static FileEntryKind KindOf(string path) => AtomicFile.StoredKind(path) ?? FileStat.KindOf(path);

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.
    /// Null with a null <paramref name="problem"/> when nothing is there; null with the reason when something is
    /// there that cannot be read (a folder, a link to nothing, a pipe or device, too large, no permission).
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string? problem)
    {
        // Saves still waiting in the store (or kept only there) are read from it.
        if (AtomicFile.TryReadFromStore(path, maxBytes, out var stored, out problem)) return stored;
        try
        {
            switch (FileStat.KindOf(path))
            {
                case FileEntryKind.Missing:
                    return null;
                case FileEntryKind.Directory:
                    problem = "it is a folder, not a file";
                    return null;
                case FileEntryKind.DanglingLink:
                    problem = "it is a link to nothing";
                    return null;
                case FileEntryKind.Special:
                    problem = "it is not a regular file but a pipe, a device or a socket";
                    return null;
                case FileEntryKind.Inaccessible:
                    problem = "its folder cannot be searched";
                    return null;
            }
            if (OpenFault?.Invoke(path) is { } fault) throw fault;
            using var handle = FileStat.OpenRegularForRead(path, out problem);
            if (handle is null) return null;
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return null;
            }
            // Read to the end, but never past the limit: the file may grow while it is read.
            var buffer = new byte[(int)Math.Min(length, maxBytes) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes)
                    {
                        problem = TooLarge(maxBytes);
                        return null;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(1024L, buffer.Length * 2L)));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return null;
            }
            return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the open.
            problem = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OutOfMemoryException)
        {
            problem = e is UnauthorizedAccessException ? "it may not be read (" + e.Message + ")" : e.Message;
            return null;
        }
    }

    private static string TooLarge(long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"it is larger than {maxBytes} bytes");

    /// <summary>
    /// Reads a record file: its bytes, or null. Nothing there is null without a word; something there that cannot
    /// be read is reported with <see cref="ReportDamaged"/> and gives null.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes)
    {
        var bytes = TryRead(path, maxBytes, out var problem);
        if (problem is not null) ReportDamaged(path, "could not be read (" + problem + ")");
        return bytes;
    }

    /// <summary>
    /// Reports the record at <paramref name="path"/> as one the game cannot use as it is: one warning,
    /// "Record PATH PROBLEM; ...", saying where its bytes are kept. The bytes go to path + ".bad": the
    /// <paramref name="bytes"/> given (what was read), else a bounded copy of the regular file, else the entry itself
    /// is moved there (a file too large or without read permission, a link, a pipe: never read, never copied). A folder,
    /// or an entry that could not be kept aside, is never written over or deleted in this run. Later reports of
    /// the same path in this run stay quiet. Returns true when the path may be written again.
    /// </summary>
    /// <param name="problem">What is wrong, as the rest of a sentence after the path ("could not be read (...)", "held values the game cannot reach (...)").</param>
    public static bool ReportDamaged(string path, string problem, ReadOnlySpan<byte> bytes = default, long maxBytes = 16L * 1024 * 1024)
    {
        var full = FullPath(path);
        lock (s_gate)
        {
            if (!s_reported.Add(full)) return !s_kept.Contains(full);
        }
        var name = Path.GetFileName(full);
        string outcome;
        if (bytes.Length > 0 && WriteCopy(full, bytes)) outcome = "it is kept as " + name + BadCopySuffix;
        else outcome = KeepAside(full, name, maxBytes);
        bool kept;
        lock (s_gate) kept = s_kept.Contains(full);
        Debug.LogWarning("Record " + path + " " + problem + "; " + outcome);
        return !kept;
    }

    /// <summary>Whether the path was reported damaged in this run (its bytes may since have been moved aside).</summary>
    public static bool WasReported(string path)
    {
        var full = FullPath(path);
        lock (s_gate) return s_reported.Contains(full);
    }

    private static string FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    /// <summary>False for a path that was reported damaged and could not be kept aside: it is not to be written over in this run.</summary>
    public static bool MayWrite(string path)
    {
        if (!s_anyKept) return true;
        var full = FullPath(path);
        lock (s_gate) return !s_kept.Contains(full);
    }

    private static string KeepAside(string full, string name, long maxBytes)
    {
        var kind = FileStat.KindOf(full);
        if (kind == FileEntryKind.Regular && TryRead(full, maxBytes, out _) is { } copy && WriteCopy(full, copy))
            return "it is kept as " + name + BadCopySuffix;
        if (kind is FileEntryKind.Regular or FileEntryKind.DanglingLink or FileEntryKind.Special)
        {
            try
            {
                // Moves the name itself (the link, the pipe): nothing is read through it.
                File.Move(full, full + BadCopySuffix, overwrite: true);
                return "it was moved aside as " + name + BadCopySuffix;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
            }
        }
        else if (kind == FileEntryKind.Missing)
        {
            return "it is no longer there";
        }
        lock (s_gate)
        {
            s_kept.Add(full);
            s_anyKept = true;
        }
        return "this run does not write over it";
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> (what was read of the file) to path + ".bad", through a fresh temporary file
    /// renamed into place, so a pipe or link named like the copy is replaced, not written through. Quiet; false
    /// when it could not.
    /// </summary>
    public static bool WriteCopy(string full, ReadOnlySpan<byte> bytes)
    {
        var target = full + BadCopySuffix;
        var temp = target + AtomicFile.TempSuffix;
        try
        {
            File.Delete(temp);
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                RandomAccess.Write(handle, bytes, 0);
            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
