using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Ballistic.Engine;

/// <summary>An open polyline collider (walls, ramps) through <see cref="points"/> in the object's local units.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>At least two points; setting fewer keeps the old line (with a warning).</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (value is null || value.Length < 2)
            {
                Debug.LogWarning("An edge collider needs at least two points; the old line is kept.");
                return;
            }
            _points = (Vector2[])value.Clone();
            Rebuild();
        }
    }

    public int pointCount => _points.Length;

    internal override Shape CreateShape(Vector2 center, Vector2 scale)
    {
        var vertices = new Vertices(_points.Length);
        for (int i = 0; i < _points.Length; i++)
        {
            var p = center + _points[i] * scale;
            // Consecutive duplicates would make a degenerate segment.
            var v = PhysicsUnits.ToPhysics(p);
            if (vertices.Count > 0 && (vertices[^1] - v).LengthSquared() < 1e-10f) continue;
            vertices.Add(v);
        }
        if (vertices.Count < 2) vertices.Add(vertices[0] + new nkast.Aether.Physics2D.Common.Vector2(0.001f, 0f));
        if (vertices.Count == 2) return new EdgeShape(vertices[0], vertices[1]);
        return new ChainShape(vertices);
    }
}
