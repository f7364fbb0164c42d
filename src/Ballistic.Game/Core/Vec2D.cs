using System.Numerics;

namespace Ballistic.Game;

/// <summary>A saved 2D position (x and y of a world position).</summary>
public sealed class Vec2D
{
    public float x;
    public float y;

    public Vec2D() { }

    public Vec2D(Vector3 position)
    {
        x = position.X;
        y = position.Y;
    }

    public Vector3 GetVector3() => new(x, y, 0);
}
