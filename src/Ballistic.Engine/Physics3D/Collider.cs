using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Base of the 3D colliders. A collider follows its transform's position, rotation and scale; it is seen by
/// <see cref="Physics3D"/> queries while it is active and enabled. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger pushes nothing; queries see it while <see cref="Physics3D.queriesHitTriggers"/> is set.</summary>
    public bool isTrigger;

    internal PhysicsWorld3D? World3D;

    /// <summary>The rigid body on this object or its nearest parent, or null.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    protected internal override void OnEnable() => Physics3D.WorldOf(gameObject).Add(this);

    protected internal override void OnDisable() => World3D?.Remove(this);

    /// <summary>The point on or inside the collider nearest to <paramref name="point"/> (world space).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>
    /// The first entry of a ray of unit <paramref name="direction"/> within <paramref name="maxDistance"/>.
    /// A ray that starts inside the collider does not hit it.
    /// </summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    internal abstract bool OverlapsSphere(Vector3 center, float radius);

    internal abstract bool OverlapsBox(in OrientedBox box);

    /// <summary>The collider as a sphere for the rigid-body contacts (a box body uses its inscribed sphere).</summary>
    internal abstract void ContactSphere(out Vector3 center, out float radius);

    /// <summary>How far, and along which normal, a sphere must move to stop overlapping this collider.</summary>
    internal virtual bool Depenetrate(Vector3 c, float radius, out Vector3 normal, out float depth)
    {
        var d = c - ClosestPoint(c);
        float dist = d.Length();
        normal = Vector3.UnitY;
        depth = 0;
        if (dist >= radius) return false;
        if (dist > 1e-6f) normal = d / dist;
        depth = radius - dist;
        return true;
    }
}
