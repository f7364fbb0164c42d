using System.Globalization;

namespace Ballistic.Engine;

/// <summary>Facts about the machine. The memory reader can be replaced (tests); a new world puts it back.</summary>
public static class SystemInfo
{
    /// <summary>Reads the machine's memory in megabytes; null or a value of 0 or below when it cannot tell.</summary>
    public static Func<int?> memoryReader = ReadMachineMemory;

    [ResetOnNewWorld]
    internal static void Reset() => memoryReader = ReadMachineMemory;

    /// <summary>The machine's memory in megabytes, or 0 when it cannot be read.</summary>
    public static int systemMemorySize
    {
        get
        {
            int? mb;
            try { mb = memoryReader(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or InvalidOperationException)
            {
                mb = null;
            }
            return mb is > 0 ? mb.Value : 0;
        }
    }

    /// <summary>MemTotal of /proc/meminfo, else the memory the runtime may use; null when neither is known.</summary>
    public static int? ReadMachineMemory()
    {
        const string meminfo = "/proc/meminfo";
        try
        {
            if (File.Exists(meminfo) && ParseMemInfo(File.ReadLines(meminfo)) is { } fromProc) return fromProc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(bytes / (1024 * 1024), int.MaxValue) : null;
    }

    /// <summary>The "MemTotal: N kB" line in megabytes, or null.</summary>
    public static int? ParseMemInfo(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) || kb <= 0) return null;
            long mb = parts.Length > 1 && parts[1].Equals("kB", StringComparison.OrdinalIgnoreCase) ? kb / 1024 : kb / (1024 * 1024);
            return mb > 0 ? (int)Math.Min(mb, int.MaxValue) : null;
        }
        return null;
    }
}
