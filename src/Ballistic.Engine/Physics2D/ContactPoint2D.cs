using System.Numerics;

namespace Ballistic.Engine;

/// <summary>One point of a contact: where it is and the normal pointing from the other collider towards this one.</summary>
public readonly struct ContactPoint2D(Vector2 point, Vector2 normal)
{
    public Vector2 point { get; } = point;

    public Vector2 normal { get; } = normal;
}
