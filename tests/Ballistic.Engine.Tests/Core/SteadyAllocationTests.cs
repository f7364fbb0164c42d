namespace Ballistic.Engine.Tests.Core;

/// <summary>The allocation meter the no-allocation tests use catches code that allocates on every run.</summary>
public sealed class SteadyAllocationTests
{
    [Fact]
    public void Code_that_allocates_on_every_run_is_measured_and_warm_code_reads_zero()
    {
        var kept = new List<object>();
        Assert.True(SteadyAllocation.Bytes(() => kept.Add(new byte[100])) >= 100);
        int calls = 0;
        var once = new Lazy<int[]>(() => new int[64]);
        Assert.Equal(0, SteadyAllocation.Bytes(() => calls += once.Value.Length));
        Assert.True(calls > 0);
    }
}
