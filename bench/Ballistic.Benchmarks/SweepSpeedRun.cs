using System.Diagnostics;
using System.Globalization;

namespace Ballistic.Benchmarks;

/// <summary>
/// The simulator's aggregate speed: the game's own sweep (--simulate M --seeds 1-S --jobs J), every run a child
/// process, timed from start to report. Prints "sweep-speed: G game-minutes in W s wall: X times real time".
/// </summary>
public static class SweepSpeedRun
{
    public static int Run(int seeds, double minutes, int jobs)
    {
        var c = CultureInfo.InvariantCulture;
        var report = Path.Combine(Path.GetTempPath(), "ballistic-sweep-speed-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var errors = new StringWriter();
        var clock = Stopwatch.StartNew();
        int code = Ballistic.Desktop.Launcher.Run(
            ["--simulate", minutes.ToString(c), "--seeds", "1-" + seeds.ToString(c), "--jobs", jobs.ToString(c), "--report", report,
             "--data-dir", Path.Combine(report, "data")], output, errors);
        clock.Stop();
        try { Directory.Delete(report, true); }
        catch (IOException) { }
        if (code != 0)
        {
            Console.Error.WriteLine("sweep-speed: the sweep failed (" + code.ToString(c) + "): " + errors.ToString().Trim());
            return 1;
        }
        double game = seeds * minutes;
        double wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(c, $"  {seeds} seeds of {minutes:0.#} game minutes, {jobs} jobs on {Environment.ProcessorCount} cores"));
        Console.WriteLine(string.Create(c, $"sweep-speed: {game:0.#} game-minutes in {wall:0.0} s wall: {game * 60 / wall:0} times real time"));
        return 0;
    }
}
