namespace Ballistic.Game;

/// <summary>Clamping ranges set in the scene (where a carried gun may go).</summary>
public sealed class MinMaxValues
{
    public float horizontalMin;
    public float horizontalMax;
    public float verticalMin;
    public float verticalMax;

    public float HorizontalClamp(float value) => Math.Clamp(value, horizontalMin, Math.Max(horizontalMin, horizontalMax));

    public float VerticalClamp(float value) => Math.Clamp(value, verticalMin, Math.Max(verticalMin, verticalMax));
}
