using System.Diagnostics;
using Ballistic.Engine;

namespace Ballistic.Benchmarks;

/// <summary>
/// Times the frames of the idle field scene one by one and prints their median and 99th percentile and the
/// bytes allocated per frame. It first runs the scene until the cost is steady: the runtime compiles hot
/// code again, optimised, only after it has run for a while, so a short warm-up times unoptimised code.
/// </summary>
public static class FrameCostRun
{
    /// <summary>Frames per warm-up batch; a batch's median is one step of the steadiness check.</summary>
    public const int BatchFrames = 500;

    /// <summary>The last <see cref="SteadyBatches"/> batch medians must lie within this fraction of their smallest.</summary>
    public const double SteadyTolerance = 0.05;

    public const int SteadyBatches = 4;
    public const double MinWarmUpSeconds = 3;
    public const double MaxWarmUpSeconds = 60;

    public static void Run(int frames)
    {
        using var fixture = new DevSceneFixture();
        var host = fixture.Host;
        var (warmFrames, warmSeconds, steady) = WarmUp(host);

        var times = new FrameTimes(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant(
            $"warm-up: {warmFrames} frames in {warmSeconds:F1} s, {(steady ? "steady" : "NOT steady within the time limit")}"));
        Console.WriteLine(FormattableString.Invariant(
            $"idle Dev frame: {frames} frames, median {times.Median * 1e6:F1} us, p99 {times.P99 * 1e6:F1} us, {(double)bytes / frames:F1} bytes/frame ({bytes} bytes total)"));
    }

    /// <summary>Runs batches of frames until their medians stop moving (or the time limit); returns what it ran.</summary>
    private static (int frames, double seconds, bool steady) WarmUp(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        var batch = new FrameTimes(BatchFrames);
        var medians = new Queue<double>();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < MaxWarmUpSeconds)
        {
            batch.Clear();
            for (int i = 0; i < BatchFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                batch.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            }
            frames += BatchFrames;
            medians.Enqueue(batch.Median);
            if (medians.Count > SteadyBatches) medians.Dequeue();
            if (clock.Elapsed.TotalSeconds >= MinWarmUpSeconds && medians.Count == SteadyBatches &&
                medians.Max() <= medians.Min() * (1 + SteadyTolerance))
                return (frames, clock.Elapsed.TotalSeconds, true);
        }
        return (frames, clock.Elapsed.TotalSeconds, false);
    }
}
