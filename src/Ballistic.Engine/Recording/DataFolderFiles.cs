namespace Ballistic.Engine;

/// <summary>
/// The files of a data folder a recording copies and compares: every file under it, in ordinal order of its
/// path, except the logs, the executable's own files (<see cref="LeaveOut"/>), unfinished writes (".tmp"), the
/// simulator's reports and the recording being written.
/// </summary>
public static class DataFolderFiles
{
    public const string ReportsFolder = "simulations";

    private static readonly HashSet<string> s_hostFiles = new(StringComparer.Ordinal);

    /// <summary>A file the executable keeps at the top of the folder for itself (its lock), never the game's.</summary>
    public static void LeaveOut(string fileName)
    {
        lock (s_hostFiles) s_hostFiles.Add(fileName);
    }

    public static List<string> List(string folder, string? leaveOut = null)
    {
        var list = new List<string>();
        if (!Directory.Exists(folder)) return list;
        var skip = leaveOut is null ? null : Path.GetFullPath(leaveOut);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            var name = Path.GetFileName(file);
            if (!rel.Contains('/') && (FileLogSink.IsLogFile(name) || IsHostFile(name))) continue;
            if (name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            if (rel.StartsWith(ReportsFolder + "/", StringComparison.Ordinal)) continue;
            if (skip is not null && string.Equals(Path.GetFullPath(file), skip, StringComparison.Ordinal)) continue;
            list.Add(rel);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static bool IsHostFile(string name)
    {
        lock (s_hostFiles) return s_hostFiles.Contains(name);
    }

    /// <summary>Copies the folder's files into the recording; null when it is too large to record, with why.</summary>
    public static string? Copy(string folder, Recording into, string? leaveOut)
    {
        long total = 0;
        foreach (var rel in List(folder, leaveOut))
        {
            if (!RecordingFile.IsSafeRelativePath(rel)) return "the data folder holds a file whose name cannot be recorded: " + rel;
            var bytes = RecordFile.TryRead(Path.Combine(folder, rel), RecordingFile.MaxFileBytes, out var problem);
            if (bytes is null) return "a file of the data folder cannot be read (" + (problem ?? "it went away") + "): " + rel;
            total += bytes.Length;
            if (total > RecordingFile.MaxDataFolderBytes || into.DataFolder.Count >= RecordingFile.MaxFiles)
                return "the data folder is too large to record";
            into.DataFolder.Add(new RecordedFile(rel, bytes));
        }
        return null;
    }

    /// <summary>Every file's length and hash, as a run left them.</summary>
    public static List<RecordedOutcome> Outcome(string folder, string? leaveOut = null)
    {
        var list = new List<RecordedOutcome>();
        foreach (var rel in List(folder, leaveOut))
        {
            // What cannot be read as a regular file (a pipe in its place) counts as empty.
            var bytes = RecordFile.TryRead(Path.Combine(folder, rel), long.MaxValue, out _) ?? [];
            list.Add(new RecordedOutcome(rel, bytes.Length, Fnv64.Of(bytes)));
        }
        return list;
    }

    /// <summary>Writes the recorded files into a folder.</summary>
    public static void Restore(Recording from, string folder)
    {
        foreach (var f in from.DataFolder)
        {
            var path = Path.Combine(folder, f.Path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Bytes);
        }
    }
}
