using System.Diagnostics;

namespace Ballistic.Benchmarks;

/// <summary>Prints the mean time and the bytes allocated per frame of the idle field scene.</summary>
public static class FrameCostRun
{
    public static void Run(int frames)
    {
        using var fixture = new DevSceneFixture();
        var host = fixture.Host;
        host.Step(600); // warm-up: JIT, pools, first labels
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant(
            $"idle Dev frame: {frames} frames, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame, {(double)bytes / frames:F1} bytes/frame ({bytes} bytes total)"));
    }
}
