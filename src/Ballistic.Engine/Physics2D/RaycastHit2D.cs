using System.Numerics;

namespace Ballistic.Engine;

/// <summary>The result of a 2D cast: default (no collider) when nothing was hit.</summary>
public struct RaycastHit2D
{
    /// <summary>The collider hit, or null.</summary>
    public Collider2D? collider;

    /// <summary>The point of contact on the collider's surface.</summary>
    public Vector2 point;

    /// <summary>The surface normal at the point, facing the cast.</summary>
    public Vector2 normal;

    /// <summary>How far the cast travelled before the hit (world units).</summary>
    public float distance;

    /// <summary>The travelled part of the cast distance, 0..1.</summary>
    public float fraction;

    /// <summary>For a circle cast, where the circle's centre is at the hit.</summary>
    public Vector2 centroid;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
