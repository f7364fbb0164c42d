using System.Diagnostics;
using System.Globalization;
using Ballistic.Simulation;

namespace Ballistic.Benchmarks;

/// <summary>
/// How much faster than real time the balance simulator plays mid-game: the greedy bot plays map 0 for the
/// warm-up minutes (not timed), then the timed minutes follow with guns, bullets, balls and bills in play,
/// every rule of the game running, nothing drawn. One core: the game runs on its one thread.
/// </summary>
public static class SimulationSpeedRun
{
    public static void Run(double warmupMinutes, double timedMinutes, string bot)
    {
        var clock = new Stopwatch();
        double timedFrom = double.NaN;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        TimeSpan paused = TimeSpan.Zero, cpu = TimeSpan.Zero;
        var settings = new SimulationSettings { Minutes = warmupMinutes + timedMinutes, Bot = bot };
        var result = Simulator.Run(settings, progress: minutes =>
        {
            if (!double.IsNaN(timedFrom) || minutes < warmupMinutes) return;
            timedFrom = minutes;
            (gen0, gen1, gen2, paused) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
            cpu = Process.GetCurrentProcess().TotalProcessorTime;
            clock.Start();
            Ballistic.Engine.FrameProfile.Clear();
            Ballistic.Engine.FrameProfile.On = true;
        });
        clock.Stop();
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        Ballistic.Engine.FrameProfile.On = false;
        (gen0, gen1, gen2, paused) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, GC.GetTotalPauseDuration() - paused);
        double gameSeconds = (result.GameSeconds / 60.0 - timedFrom) * 60.0;
        var rows = result.Rows;
        var atStart = rows.FirstOrDefault(r => r.Minute >= warmupMinutes) ?? rows[^1];
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c,
            $"simulation speed ({bot}): {gameSeconds / 60:0.#} game min after {timedFrom:0.#} min of warm-up in {clock.Elapsed.TotalSeconds:0.00} s real: {gameSeconds / clock.Elapsed.TotalSeconds:0} times real time"));
        Console.WriteLine(string.Create(c,
            $"  at the start of the timed part: map {atStart.Map + 1}, {atStart.GunsByLevel.Sum()} guns, {atStart.CellsUnlocked} cells, income ${atStart.IncomePerSecond:0}/s; frames {result.Frames}"));
        Console.WriteLine("  per frame (us): " + string.Join(", ", Enumerable.Range(0, (int)Ballistic.Engine.FramePart.Count).Select(i =>
                FormattableString.Invariant($"{(Ballistic.Engine.FramePart)i} {Ballistic.Engine.FrameProfile.Ticks[i] * 1e6 / System.Diagnostics.Stopwatch.Frequency / (gameSeconds / 0.02):0.0}"))));
        // On a shared machine the wall clock counts the time others held the core; the process's CPU time does not.
        Console.WriteLine(string.Create(c,
            $"  process CPU while timed: {cpu.TotalSeconds:0.00} s (all threads), {gameSeconds / cpu.TotalSeconds:0} game seconds per CPU second"));
        bool tiered = AppContext.GetData("System.Runtime.TieredCompilation") is not false and not "false";
        Console.WriteLine(string.Create(c,
            $"  runtime: tiered compilation {(tiered ? "on" : "off")}, {Environment.ProcessorCount} processor(s) available"));
        Console.WriteLine(string.Create(c,
            $"  collections while timed: gen0 {gen0}, gen1 {gen1}, gen2 {gen2}; paused {paused.TotalMilliseconds:0} ms"));
    }
}
