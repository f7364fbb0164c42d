/*
 * Supplies the box shape that Collider2D.Attach puts on a body; a changed size replaces it through
 * Detach and Attach.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Ballistic.Engine;

/// <summary>An axis-aligned (in the object's frame) box collider.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    internal override Shape CreateShape(Vector2 center, Vector2 scale)
    {
        // SafeSize turns a zero, negative or non-finite side into 0.001, so the polygon keeps some
        // area. Size 2 at scale 3 reaches 3 units each way from the centre, before conversion to
        // physics units.
        float hx = PhysicsUnits.LengthToPhysics(SafeSize(_size.X * scale.X)) * 0.5f;
        float hy = PhysicsUnits.LengthToPhysics(SafeSize(_size.Y * scale.Y)) * 0.5f;
        var c = PhysicsUnits.ToPhysics(center);
        var vertices = new Vertices(4)
        {
            new(c.X - hx, c.Y - hy),
            new(c.X + hx, c.Y - hy),
            new(c.X + hx, c.Y + hy),
            new(c.X - hx, c.Y + hy),
        };
        return new PolygonShape(vertices, 1f);
    }
}
