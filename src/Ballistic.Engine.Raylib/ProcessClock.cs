using System.Globalization;

namespace Ballistic.Engine.Raylib;

/// <summary>How long the process has run, from the kernel's record of its start (Linux; 10 ms steps).</summary>
internal static class ProcessClock
{
    public const string FirstFrame = "First frame shown";

    /// <summary>Seconds since the process started, or null where /proc cannot tell.</summary>
    public static double? SecondsSinceStart()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The command name may hold spaces and parentheses: the fields after it start past the last ')'.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double started = long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0; // field 22: start, in clock ticks
            double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            return Math.Max(0, uptime - started);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>"First frame shown 0.52 s after the start", or without the time where it is not known.</summary>
    public static string FirstFrameLine() => SecondsSinceStart() is { } s
        ? string.Create(CultureInfo.InvariantCulture, $"{FirstFrame} {s:0.00} s after the start")
        : FirstFrame;
}
