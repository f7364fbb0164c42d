using System.Numerics;

namespace Ballistic.Engine;

/// <summary>A box in world space: centre, three unit axes and the half extents along them.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    /// <summary>The box of local centre and size under a local-to-world matrix (its rows are the scaled axes).</summary>
    public OrientedBox(Vector3 localCenter, Vector3 localSize, in Matrix4x4 m)
    {
        Center = Vector3.Transform(localCenter, m);
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        AxisX = sx > 0 ? x / sx : Vector3.UnitX;
        AxisY = sy > 0 ? y / sy : Vector3.UnitY;
        AxisZ = sz > 0 ? z / sz : Vector3.UnitZ;
        Half = Vector3.Abs(localSize) * 0.5f * new Vector3(sx, sy, sz);
    }

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>The point of the box (surface or inside) nearest to <paramref name="p"/>.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - Center;
        return Center
               + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X)
               + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y)
               + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
    }

    public bool Contains(Vector3 p)
    {
        var d = p - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y &&
               MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z;
    }

    /// <summary>
    /// Slab test. A ray that starts inside the box does not hit it. <paramref name="t"/> is the distance along
    /// the unit direction, <paramref name="normal"/> the face entered.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var rel = origin - Center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float o = Vector3.Dot(rel, axis), d = Vector3.Dot(direction, axis), h = HalfOf(i);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1f; // entering through the -h face
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (enterAxis < 0 || tMin < 0 || tMin > maxDistance) return false;
        t = tMin;
        normal = Axis(enterAxis) * enterSign;
        return true;
    }

    /// <summary>Separating-axis test between two boxes (face axes of both and their cross products).</summary>
    public bool Overlaps(in OrientedBox other)
    {
        var d = other.Center - Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(Axis(i), other, d)) return false;
            if (Separated(other.Axis(i), other, d)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(Axis(i), other.Axis(j));
            if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
            if (Separated(Vector3.Normalize(axis), other, d)) return false;
        }
        return true;
    }

    private bool Separated(Vector3 axis, in OrientedBox other, Vector3 d) =>
        MathF.Abs(Vector3.Dot(d, axis)) > Radius(axis) + other.Radius(axis) + 1e-6f;

    private float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
        Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));
}
