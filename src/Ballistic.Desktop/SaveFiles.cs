using Ballistic.Engine;

namespace Ballistic.Desktop;

/// <summary>
/// Counts the files a run wrote into the data folder (new or changed since a snapshot), the log files aside.
/// A folder that cannot be read is left out of the count: it never stops the game (whatever could not be
/// written there has said so).
/// </summary>
internal static class SaveFiles
{
    private static readonly EnumerationOptions s_everyFile = new()
    {
        RecurseSubdirectories = true,
        IgnoreInaccessible = true,
        AttributesToSkip = 0,
        ReturnSpecialDirectories = false,
    };

    public static Dictionary<string, (long length, DateTime written)> Snapshot(string dir)
    {
        var map = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        try
        {
            if (!Directory.Exists(dir)) return map;
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles("*", s_everyFile))
                if (!FileLogSink.IsLogFile(f.Name)) map[f.FullName] = (f.Length, f.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // The folder went away or turned unreadable while it was listed: what was seen is the snapshot.
        }
        return map;
    }

    public static int CountWritten(string dir, Dictionary<string, (long length, DateTime written)> before)
    {
        int n = 0;
        foreach (var (path, now) in Snapshot(dir))
            if (!before.TryGetValue(path, out var old) || old != now) n++;
        return n;
    }
}
