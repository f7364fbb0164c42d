/// <summary>
/// What a piece of code allocates once it is warm, on the calling thread only (other threads, such as a writer
/// thread or the runtime's own, never count). The code runs a few times first, so first calls, caches, pools and
/// buffers reach their working size whatever ran before; then it is measured in several rounds, with a pause
/// between them in which the runtime can swap in optimised code, and the least round counts. Code that
/// allocates on every run allocates in every round and is still caught.
/// </summary>
internal static class SteadyAllocation
{
    /// <param name="settle">Runs before every run and is not measured (waiting for another thread, say).</param>
    public static long Bytes(Action run, int warmUps = 3, int rounds = 8, Action? settle = null)
    {
        for (int i = 0; i < warmUps; i++)
        {
            settle?.Invoke();
            run();
        }
        long least = long.MaxValue;
        for (int r = 0; r < rounds && least > 0; r++)
        {
            if (r > 0) Thread.Sleep(20 * r);
            settle?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
