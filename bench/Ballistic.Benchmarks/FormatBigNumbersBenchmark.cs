using Ballistic.Game;
using BenchmarkDotNet.Attributes;

namespace Ballistic.Benchmarks;

/// <summary>The money text rule over a spread of amounts (whole, K, M, B).</summary>
[MemoryDiagnoser]
public class FormatBigNumbersBenchmark
{
    private static readonly double[] s_amounts = [0.05, 42, 999, 1500, 12345, 999999, 1234567, 2.5e9, 1.5e12, -1500];

    [Params(false, true)]
    public bool ShowUpTo10k { get; set; }

    [Benchmark(OperationsPerInvoke = 10)]
    public int Format()
    {
        int total = 0;
        foreach (var a in s_amounts) total += Utility.FormatBigNumbers(a, ShowUpTo10k).Length;
        return total;
    }
}
