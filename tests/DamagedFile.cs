using System.Diagnostics;
using System.Text;

/// <summary>
/// The kinds of damage a player's data folder may hold, and how to make each one at a path: damaged bytes,
/// wrong record, wrong-typed JSON, a huge file, and entries that are not files at all.
/// </summary>
internal static class DamagedFile
{
    public const string Truncated = "truncated";
    public const string Emptied = "emptied";
    public const string BitFlipped = "bit-flipped";
    public const string Swapped = "swapped with another record";
    public const string WrongTypedJson = "wrong-typed JSON";
    public const string Huge = "100 MB";
    public const string Folder = "a directory";
    public const string DanglingLink = "a dangling link";
    public const string DeviceLink = "a link to a device";
    public const string NamedPipe = "a named pipe";
    public const string NoReadPermission = "no read permission";

    public static readonly string[] All =
    [
        Truncated, Emptied, BitFlipped, Swapped, WrongTypedJson, Huge, Folder, DanglingLink, DeviceLink, NamedPipe, NoReadPermission,
    ];

    /// <summary>Whether the damage changes a file's bytes only (the game may keep a copy of them).</summary>
    public static bool IsBytes(string damage) => damage is Truncated or Emptied or BitFlipped or Swapped or WrongTypedJson;

    /// <summary>Root reads files whatever their permission bits say.</summary>
    public static bool RunningAsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    /// <summary>
    /// Damages the record at <paramref name="path"/> (which holds what the game wrote); <paramref name="other"/>
    /// is another record's file, for a swap. False when the damage does not apply (wrong-typed JSON in a binary file).
    /// </summary>
    public static bool Apply(string damage, string path, string other, int seed = 0)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Truncated:
                File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray());
                return true;
            case Emptied:
                File.WriteAllBytes(path, []);
                return true;
            case BitFlipped:
                // One bit in the middle: in the values rather than in the headers.
                var flipped = (byte[])bytes.Clone();
                int at = flipped.Length / 2 + seed % Math.Max(1, flipped.Length / 4);
                flipped[at] ^= (byte)(1 << (seed % 8));
                File.WriteAllBytes(path, flipped);
                return true;
            case Swapped:
                File.WriteAllBytes(path, File.ReadAllBytes(other));
                return true;
            case WrongTypedJson:
                if (bytes.Length == 0 || bytes[0] != (byte)'{') return false;
                var text = Encoding.UTF8.GetString(bytes);
                var wrong = WrongTyped(text);
                if (wrong == text) return false;
                File.WriteAllText(path, wrong);
                return true;
            case Huge:
                using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    stream.Write(bytes);
                    stream.SetLength(100L * 1024 * 1024);
                }
                return true;
            case Folder:
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "a file inside");
                return true;
            case DanglingLink:
                File.Delete(path);
                File.CreateSymbolicLink(path, path + ".gone");
                return true;
            case DeviceLink:
                File.Delete(path);
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case NamedPipe:
                File.Delete(path);
                MakeFifo(path);
                return true;
            case NoReadPermission:
                if (OperatingSystem.IsWindows()) return false;
                File.SetUnixFileMode(path, UnixFileMode.None);
                return true;
        }
        throw new ArgumentException("no such damage: " + damage, nameof(damage));
    }

    /// <summary>The first value of the JSON object given a value of the wrong type: a string for a number or a bool, a number for a string.</summary>
    private static string WrongTyped(string json)
    {
        int colon = json.IndexOf(':');
        if (colon < 0) return json;
        int start = colon + 1;
        int end = start;
        if (json[start] == '"')
        {
            end = json.IndexOf('"', start + 1) + 1;
            return json[..start] + "12" + json[end..];
        }
        while (end < json.Length && json[end] is not (',' or '}' or ']')) end++;
        return json[start] is '{' or '[' ? json : json[..start] + "\"x\"" + json[end..];
    }

    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException("mkfifo failed for " + path);
    }

    /// <summary>A folder the game under test may fill (a copy read from a device without end) is stopped well before the disk is.</summary>
    public const long FolderLimitBytes = 1L << 30;

    /// <summary>
    /// Runs <paramref name="action"/>; when it has not ended within <paramref name="limit"/> (a reader blocked on
    /// a pipe), opens every pipe of <paramref name="folder"/> for writing so it can go on, and returns false. A
    /// folder that grows past <see cref="FolderLimitBytes"/> ends the test process at once: a thread cannot be
    /// stopped, and it would fill the disk.
    /// </summary>
    public static bool EndsWithin(TimeSpan limit, string folder, Action action)
    {
        var task = Task.Run(action);
        var watch = Stopwatch.StartNew();
        while (!task.Wait(100))
        {
            if (Bytes(folder) > FolderLimitBytes)
                Environment.FailFast("the data folder " + folder + " grew past " + FolderLimitBytes + " bytes: something reads a device without end");
            if (watch.Elapsed > limit) break;
        }
        if (task.IsCompleted)
        {
            task.GetAwaiter().GetResult();
            return true;
        }
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            if (!IsFifo(entry)) continue;
            try
            {
                using var writer = new FileStream(entry, FileMode.Open, FileAccess.Write);
            }
            catch (IOException) { }
        }
        task.Wait(limit);
        return false;
    }

    /// <summary>The bytes the files under <paramref name="folder"/> hold (links not followed, unreadable folders left out).</summary>
    public static long Bytes(string folder)
    {
        try
        {
            return new DirectoryInfo(folder).EnumerateFiles("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = true })
                .Where(f => f.LinkTarget is null).Sum(f => f.Length);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static bool IsFifo(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { UseShellExecute = false, RedirectStandardOutput = true })!;
        var kind = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        return kind.Contains("fifo", StringComparison.Ordinal);
    }
}
