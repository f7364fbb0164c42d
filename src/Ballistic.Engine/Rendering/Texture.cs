using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A picture drawn in code that repeats in both directions: a background colour and convex shapes in texture
/// space, one tile being [0, 1] x [0, 1] (v up). Shapes may reach past the tile; the repeat takes care of it.
/// </summary>
public sealed class Texture(string name, Color background)
{
    /// <summary>At most this many points per shape.</summary>
    public const int MaxPoints = 12;

    private readonly List<(Vector2[] points, Color color)> _shapes = new();

    public string name { get; } = name;

    public Color background { get; set; } = background;

    public int ShapeCount => _shapes.Count;

    public ReadOnlySpan<Vector2> ShapePoints(int index) => _shapes[index].points;

    public Color ShapeColor(int index) => _shapes[index].color;

    /// <summary>Adds a convex shape (3 to <see cref="MaxPoints"/> points, either winding); others are ignored with a warning.</summary>
    public Texture AddShape(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length is < 3 or > MaxPoints)
        {
            Debug.LogWarning("Texture " + name + ": a shape needs 3 to " + MaxPoints + " points, not " + points.Length + ".");
            return this;
        }
        _shapes.Add((points.ToArray(), color));
        return this;
    }

    /// <summary>Adds an upright rectangle from <paramref name="min"/> to <paramref name="max"/> (texture space).</summary>
    public Texture AddRect(Vector2 min, Vector2 max, Color color) =>
        AddShape([min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)], color);
}
