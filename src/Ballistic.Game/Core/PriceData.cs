using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A price table of whole base dollars ({"prices":[...]}).</summary>
public sealed class PriceData
{
    public List<int> prices = new();

    /// <summary>
    /// The entry at <paramref name="index"/> clamped to the table, taken to single precision and multiplied by
    /// <paramref name="inflation"/> in single precision; 0 for an empty table.
    /// </summary>
    public double GetPrice(int index, float inflation)
    {
        if (prices is null || prices.Count == 0) return 0;
        int i = Math.Clamp(index, 0, prices.Count - 1);
        float price = prices[i];
        float scaled = price * inflation;
        return scaled;
    }

    /// <summary>Replaces <see cref="prices"/> with the remote (or packaged) table of that name; keeps the current one when it gives nothing.</summary>
    public void GetRemoteData(string name)
    {
        var remote = RemoteConfigManager.GetJson<PriceData>(name);
        if (remote?.prices is not null) prices = remote.prices;
    }
}
