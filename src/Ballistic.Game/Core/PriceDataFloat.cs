using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A table of single-precision values ({"prices":[...]}), such as drop intervals.</summary>
public sealed class PriceDataFloat
{
    public List<float> prices = new();

    /// <summary>The entry at <paramref name="index"/> clamped to the table (0 for an empty table).</summary>
    public float GetPrice(int index)
    {
        if (prices is null || prices.Count == 0) return 0f;
        return prices[Math.Clamp(index, 0, prices.Count - 1)];
    }

    /// <summary>
    /// Replaces <see cref="prices"/> with the remote (or packaged) table of that name; keeps the current one when
    /// it gives nothing or an empty table (these tables must never be empty).
    /// </summary>
    public void GetRemoteData(string name)
    {
        var remote = RemoteConfigManager.GetJson<PriceDataFloat>(name);
        if (remote?.prices is { Count: > 0 }) prices = remote.prices;
    }
}
