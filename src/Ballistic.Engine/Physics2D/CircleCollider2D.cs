using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Ballistic.Engine;

/// <summary>A circle collider; the radius is scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    internal override Shape CreateShape(Vector2 center, Vector2 scale) =>
        new CircleShape(PhysicsUnits.LengthToPhysics(SafeSize(_radius * MathF.Max(scale.X, scale.Y))), 1f)
        {
            Position = PhysicsUnits.ToPhysics(center),
        };
}
