/*
 * Derives a world-space sphere from the transform on every call through ContactSphere, which the
 * queries all start with, so nothing is cached when the object moves or scales. The ray test
 * solves a quadratic, and the overlap tests compare squared distances.
 */
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (local units; the radius scales with the largest axis).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override void ContactSphere(out Vector3 c, out float r)
    {
        var m = transform.localToWorldMatrix;
        c = Vector3.Transform(center, m);
        // The lengths of the first three rows are the axis scales: radius 0.5 under scale (1, 3,
        // 2) becomes 1.5.
        float s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        r = MathF.Abs(radius) * s;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        ContactSphere(out var c, out float r);
        var d = point - c;
        float len = d.Length();
        // A point inside is its own closest point, which also keeps a zero length out of the
        // division.
        return len <= r ? point : c + d * (r / len);
    }

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        ContactSphere(out var c, out float r);
        var oc = origin - c;
        float b = Vector3.Dot(oc, direction);
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0) return false; // starts inside
        float disc = b * b - cc;
        if (disc < 0) return false;
        // Needs a unit direction. From (0, 0, -5) along +z at a unit sphere on the origin, b is
        // -5, cc 24 and disc 1, so the nearer root is 4.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(origin + direction * t - c);
        return true;
    }

    internal override bool OverlapsSphere(Vector3 other, float otherRadius)
    {
        ContactSphere(out var c, out float r);
        float sum = r + otherRadius;
        return Vector3.DistanceSquared(c, other) <= sum * sum;
    }

    internal override bool OverlapsBox(in OrientedBox box)
    {
        ContactSphere(out var c, out float r);
        return Vector3.DistanceSquared(box.ClosestPoint(c), c) <= r * r;
    }
}
