namespace Ballistic.Game;

/// <summary>A list of single-precision values ({"data":[...]}), such as boost durations.</summary>
public sealed class FloatArray
{
    public float[] data = [];

    /// <summary>The entry at <paramref name="index"/> clamped to the list (0 for an empty list).</summary>
    public float GetData(int index)
    {
        if (data is null || data.Length == 0) return 0f;
        return data[Math.Clamp(index, 0, data.Length - 1)];
    }
}
