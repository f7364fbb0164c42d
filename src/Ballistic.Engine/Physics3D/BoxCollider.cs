/*
 * Answers ray, overlap and push-out queries for a box by building an OrientedBox from the
 * transform's current matrix and delegating to it. Nothing is cached, so changes to center, size
 * or the transform count from the next call.
 */
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal OrientedBox WorldBox()
    {
        var m = transform.localToWorldMatrix;
        return new OrientedBox(center, size, m);
    }

    public override Vector3 ClosestPoint(Vector3 point) => WorldBox().ClosestPoint(point);

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => WorldBox().Raycast(origin, direction, maxDistance, out distance, out normal);

    internal override bool OverlapsSphere(Vector3 c, float radius)
    {
        var box = WorldBox();
        return Vector3.DistanceSquared(box.ClosestPoint(c), c) <= radius * radius;
    }

    internal override bool OverlapsBox(in OrientedBox box) => WorldBox().Overlaps(box);

    internal override bool Depenetrate(Vector3 c, float radius, out Vector3 normal, out float depth)
    {
        var box = WorldBox();
        // For an inside centre ClosestPoint returns the centre itself, so the base method would
        // push straight up by just the radius.
        if (!box.Contains(c)) return base.Depenetrate(c, radius, out normal, out depth);
        // The centre is inside: leave through the nearest face.
        var rel = c - box.Center;
        normal = Vector3.UnitY;
        depth = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float along = Vector3.Dot(rel, box.Axis(i));
            float gap = box.HalfOf(i) - MathF.Abs(along);
            // Ties keep the earlier axis. Half extents (1, 2, 3) with rel along the axes (0.8, 0,
            // 0) leave gaps 0.2, 2, 3: X wins, and radius 0.5 makes depth 0.7.
            if (gap >= depth) continue;
            depth = gap;
            normal = box.Axis(i) * (along < 0 ? -1f : 1f);
        }
        depth += radius;
        return true;
    }

    internal override void ContactSphere(out Vector3 c, out float radius)
    {
        var box = WorldBox();
        c = box.Center;
        // The smallest half extent keeps the sphere inside the box; longer ends stay uncovered.
        radius = MathF.Min(box.Half.X, MathF.Min(box.Half.Y, box.Half.Z));
    }
}
