using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Ballistic.Engine;

/// <summary>A circle collider; the radius is scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private const int MaxCachedProxies = 1024;

    /// <summary>
    /// Query proxies by (radius, centre): a proxy holds only its radius and one point, so any circle of that size and
    /// place can share it. One cache per thread: worlds on other threads (tests in parallel) never touch this one.
    /// </summary>
    [ThreadStatic] private static Dictionary<(float r, float x, float y), DistanceProxy>? t_proxies;

    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            if (!Resize()) Rebuild();
        }
    }

    internal override Shape CreateShape(Vector2 center, Vector2 scale) =>
        new CircleShape(PhysicsUnits.LengthToPhysics(SafeSize(_radius * MathF.Max(scale.X, scale.Y))), 1f)
        {
            Position = PhysicsUnits.ToPhysics(center),
        };

    /// <summary>
    /// A ball grows by steps as it is hit: the radius changes on the shape it has instead of a new shape and
    /// fixture. False when it cannot (no shape yet, scale changed since it was built, or inside the step).
    /// </summary>
    private bool Resize()
    {
        if (Fixture is not { Shape: CircleShape circle } fixture || fixture.Body is not { World.IsLocked: false } body) return false;
        var scale3 = transform.lossyScale;
        if (scale3 != BuiltScale) return false;
        circle.Radius = PhysicsUnits.LengthToPhysics(SafeSize(_radius * MathF.Max(MathF.Abs(scale3.X), MathF.Abs(scale3.Y))));
        var key = (circle.Radius, circle.Position.X, circle.Position.Y);
        var proxies = t_proxies ??= new Dictionary<(float r, float x, float y), DistanceProxy>();
        if (!proxies.TryGetValue(key, out var proxy))
        {
            if (proxies.Count >= MaxCachedProxies) proxies.Clear();
            proxy = new DistanceProxy(circle, 0);
            proxies[key] = proxy;
        }
        Proxies[0] = proxy;
        // Moving the body onto its own pose refreshes the shape's bounds in the broad phase; a resting body
        // wakes, as it does when it gets a new shape, to settle at its new size.
        body.SetTransform(body.Position, body.Rotation);
        if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && body.Enabled) body.Awake = true;
        if (Rigidbody is { IsDestroyed: false } rb) rb.OnShapesChanged();
        return true;
    }
}
