using System.Globalization;

namespace Ballistic.Simulation;

/// <summary>The K-th of N equal parts of a sweep (--shard K/N), counted from 1.</summary>
public readonly record struct Shard(int Index, int Count)
{
    public const int MaxCount = 100_000;

    public override string ToString() => Index.ToString(CultureInfo.InvariantCulture) + "/" + Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>The jobs [start, end) of this part of <paramref name="total"/> jobs: contiguous, sizes differing by at most one.</summary>
    public (int start, int end) Range(int total) =>
        ((int)((long)(Index - 1) * total / Count), (int)((long)Index * total / Count));

    public static bool TryParse(string text, out Shard shard, out string error)
    {
        shard = default;
        error = "--shard must look like K/N with 1 <= K <= N <= " + MaxCount.ToString(CultureInfo.InvariantCulture) + " (got '" + text + "').";
        var parts = text.Split('/');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ||
            k < 1 || n < 1 || k > n || n > MaxCount) return false;
        shard = new Shard(k, n);
        error = "";
        return true;
    }
}
