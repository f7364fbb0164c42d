using Ballistic.Engine;

namespace Ballistic.Desktop;

/// <summary>Counts the files a run wrote into the data folder (new or changed since a snapshot), the log files aside.</summary>
internal static class SaveFiles
{
    public static Dictionary<string, (long length, DateTime written)> Snapshot(string dir)
    {
        var map = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        if (!Directory.Exists(dir)) return map;
        foreach (var f in new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.AllDirectories))
            if (!FileLogSink.IsLogFile(f.Name)) map[f.FullName] = (f.Length, f.LastWriteTimeUtc);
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
