using System.Numerics;

namespace Ballistic.Engine;

/// <summary>The result of a 3D ray cast: default (no collider) when nothing was hit.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit, or null.</summary>
    public Collider? collider;

    /// <summary>Where the ray met the collider's surface.</summary>
    public Vector3 point;

    /// <summary>The surface normal there, facing the ray.</summary>
    public Vector3 normal;

    /// <summary>From the ray's origin to <see cref="point"/> (world units).</summary>
    public float distance;

    public readonly Transform? transform => collider?.transform;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit hit) => hit.collider is not null;
}
