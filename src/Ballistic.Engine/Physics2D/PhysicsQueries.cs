/*
 * Answers overlap, ray and circle-cast questions against the bodies of one PhysicsWorld2D. The two
 * circle queries gather fixtures by bounding box through a callback, drop those that Accept
 * refuses, then measure the rest exactly; the ray query lets the engine report hits and applies
 * the same filter inside its callback. Inputs and results are in world units, with PhysicsUnits
 * converting at the edges. Poses are the ones the engine holds, so a moved transform counts only
 * once SyncTransforms or a fixed step has pushed it. Candidates, mask and ray hit live in shared
 * fields, so one instance must run one query at a time.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Ballistic.Engine;

/// <summary>Overlap, ray and circle casts against one physics world; reuses its buffers, so queries allocate nothing.</summary>
internal sealed class PhysicsQueries
{
    /// <summary>The engine's time of impact stops this far short of contact; the probe is inflated by it.</summary>
    private static readonly float s_castSkin = 3f * Settings.LinearSlop;
    /// <summary>
    /// Longer casts, infinite ones included, are cut to this length so that the end point stays
    /// finite.
    /// </summary>
    private const float MaxCastDistance = 10_000f;

    private readonly PhysicsWorld2D _world;
    /// <summary>
    /// Filled by Collect and emptied before and after each use, so no fixture is kept referenced
    /// between queries.
    /// </summary>
    private readonly List<Fixture> _candidates = new(32);
    /// <summary>
    /// Delegates are made once in the constructor, because passing a method group on each query
    /// would create a new one.
    /// </summary>
    private readonly QueryReportFixtureDelegate _collect;
    private readonly RayCastReportFixtureDelegate _rayReport;
    private readonly CircleShape _point = new(0f, 0f);
    /// <summary>
    /// A point of zero radius: distances measured from it are distances from a circle's centre, and
    /// the caller compares them with the radius itself.
    /// </summary>
    private readonly DistanceProxy _pointProxy;
    private TOIInput _toi = new();
    private DistanceProxy _probeProxy;
    private DistanceProxy _probeProxyPoly;
    /// <summary>
    /// No valid radius is negative, so the first circle cast is sure to build its probes.
    /// </summary>
    private float _probeRadius = -1f;
    private int _mask;
    private RaycastHit2D _rayHit;
    private AVector2 _rayFrom, _rayTo;

    public PhysicsQueries(PhysicsWorld2D world)
    {
        _world = world;
        _collect = Collect;
        _rayReport = RayReport;
        _pointProxy = new DistanceProxy(_point, 0);
    }

    /// <summary>
    /// Returning true tells the tree query to go on; filtering waits until the walk is over.
    /// </summary>
    private bool Collect(Fixture f)
    {
        _candidates.Add(f);
        return true;
    }

    /// <summary>
    /// The filter shared by all three queries. On false the collider is null and must not be used.
    /// </summary>
    private static bool Accept(Fixture f, int mask, out Collider2D collider)
    {
        collider = null!;
        if (f.Tag is not Collider2D c || c.IsDestroyed || !c.isActiveAndEnabled) return false;
        if (f.IsSensor && !Physics2D.queriesHitTriggers) return false;
        // The layer index picks one bit of the mask: layer 3 passes only if the mask contains 8.
        if ((mask & (1 << Collider2D.LayerIndex(c.gameObject.layer))) == 0) return false;
        collider = c;
        return true;
    }

    /// <summary>
    /// A lower instance id counts as older. A fixture without a collider ranks as youngest, so it
    /// loses ties.
    /// </summary>
    private static int AgeOf(Fixture f) => f.Tag is Collider2D c ? c.GetInstanceID() : int.MaxValue;

    /// <summary>
    /// Fills results from the oldest collider on and returns how many were written; slots past that
    /// count keep their old contents.
    /// </summary>
    public int OverlapCircle(Vector2 point, float radius, Span<Collider2D?> results, int layerMask)
    {
        // Radius 0 is valid and asks which colliders lie at the point.
        if (results.Length == 0 || !float.IsFinite(radius) || radius < 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return 0;
        var c = PhysicsUnits.ToPhysics(point);
        float r = PhysicsUnits.LengthToPhysics(radius);
        var aabb = new AABB(new AVector2(c.X - r, c.Y - r), new AVector2(c.X + r, c.Y + r));
        _candidates.Clear();
        _world.Aether.QueryAABB(_collect, ref aabb);
        // The oldest colliders in reach, oldest first, not the first ones in the tree's order: that order changes
        // with every body in the world, even bodies on layers the query leaves out, and the first hit found (a
        // gun's target) must not. One younger than all a full buffer holds is not even tested.
        int count = 0;
        var pointXf = new ATransform(c, 0f);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var f = _candidates[i];
            if (!Accept(f, layerMask, out var col)) continue;
            int age = col.GetInstanceID();
            if (count == results.Length && age >= results[count - 1]!.GetInstanceID()) continue;
            bool seen = false;
            // A collider may come up more than once among the candidates but takes only one slot.
            for (int k = 0; k < count; k++) seen |= ReferenceEquals(results[k], col);
            if (seen || !Overlaps(f, col, c, r, ref pointXf)) continue;
            // Insertion sort by id. With ids 5 and 9 in a full buffer of two, id 7 starts at the
            // last slot, stops behind 5 and overwrites 9. With a third slot free, 9 moves up
            // instead and the count becomes 3.
            int at = count < results.Length ? count++ : count - 1;
            while (at > 0 && results[at - 1]!.GetInstanceID() > age)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = col;
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>
    /// Exact test behind the bounding box. Circles compare squared distances, which saves a root;
    /// other shapes measure from the centre to each child proxy, skins included, and the first
    /// child within r settles it.
    /// </summary>
    private bool Overlaps(Fixture f, Collider2D col, AVector2 c, float r, ref ATransform pointXf)
    {
        var body = f.Body;
        if (f.Shape is CircleShape circle)
        {
            var centre = body.GetWorldPoint(circle.Position);
            float reach = r + circle.Radius;
            return (centre - c).LengthSquared() <= reach * reach;
        }
        var input = new DistanceInput
        {
            ProxyA = _pointProxy,
            TransformA = pointXf,
            TransformB = body.GetTransform(),
            UseRadii = true,
        };
        var proxies = col.Proxies;
        for (int child = 0; child < proxies.Length; child++)
        {
            input.ProxyB = proxies[child];
            var cache = new SimplexCache();
            Distance.ComputeDistance(out var output, out cache, input);
            if (output.Distance <= r + 1e-6f) return true;
        }
        return false;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!TryDirection(direction, ref distance, out var dir)) return default;
        // A miss never calls back with an accepted fixture, so the field must start empty or an
        // earlier hit would be returned.
        _rayHit = default;
        _mask = layerMask;
        _rayFrom = PhysicsUnits.ToPhysics(origin);
        _rayTo = PhysicsUnits.ToPhysics(origin + dir * distance);
        _world.Aether.RayCast(_rayReport, _rayFrom, _rayTo);
        var hit = _rayHit;
        if (hit.collider is not null)
        {
            // The distance here is the clamped one, matching the segment actually cast: fraction
            // 0.25 of a cast of 8 gives 2.
            hit.distance = hit.fraction * distance;
            hit.centroid = hit.point;
        }
        _rayHit = default;
        return hit;
    }

    /// <summary>
    /// The return value steers the engine: -1 ignores the fixture and carries on, while a fraction
    /// clips the ray there. Later reports can then only be as near or nearer, so after hits at 0.6
    /// and 0.3 the last one written is the closest.
    /// </summary>
    private float RayReport(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accept(f, _mask, out var col)) return -1f;
        _rayHit = new RaycastHit2D
        {
            collider = col,
            point = PhysicsUnits.ToWorld(point),
            normal = PhysicsUnits.ToWorld(normal),
            fraction = fraction,
        };
        return fraction;
    }

    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask)
    {
        if (!float.IsFinite(radius) || radius < 0 || !TryDirection(direction, ref distance, out var dir)) return default;
        float r = PhysicsUnits.LengthToPhysics(radius);
        // Probes depend only on the radius, so repeated casts of one size reuse them and a new
        // size builds two shapes.
        if (r != _probeRadius)
        {
            _probeRadius = r;
            _probeProxy = new DistanceProxy(new CircleShape(r + s_castSkin, 0f), 0);
            // A polygon's proxy adds its own radius to the total, so that amount is taken off the
            // probe and its centre stops about r from the face.
            _probeProxyPoly = new DistanceProxy(new CircleShape(MathF.Max(0f, r + s_castSkin - Settings.PolygonRadius), 0f), 0);
        }
        var from = PhysicsUnits.ToPhysics(origin);
        var to = PhysicsUnits.ToPhysics(origin + dir * distance);
        // The box covers the whole path, widened on each side by the inflated radius.
        float reach = r + s_castSkin;
        var aabb = new AABB(
            new AVector2(MathF.Min(from.X, to.X) - reach, MathF.Min(from.Y, to.Y) - reach),
            new AVector2(MathF.Max(from.X, to.X) + reach, MathF.Max(from.Y, to.Y) + reach));
        _candidates.Clear();
        _world.Aether.QueryAABB(_collect, ref aabb);

        // The probe slides without turning from time 0 to 1, so a time of impact is also the
        // fraction of the path covered.
        var probeSweep = new Sweep { C0 = from, C = to, LocalCenter = AVector2.Zero, A0 = 0f, A = 0f, Alpha0 = 0f };
        // Hit times are at most 1 and cannot equal this start value, so the tie tests below reach
        // bestFixture only once it is set.
        float best = float.MaxValue;
        Fixture? bestFixture = null;
        int bestChild = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var f = _candidates[i];
            if (!Accept(f, layerMask, out var col)) continue;
            if (f.Shape is CircleShape circle)
            {
                // Circle against circle has a closed form: the first time the centres are the two radii apart
                // (where the engine's time of impact stops, as the probe carries its skin).
                float tc = SweptCircle(from, to, f.Body.GetTransform(), circle, r);
                if (tc >= 0f && (tc < best || (tc == best && AgeOf(f) < AgeOf(bestFixture!))))
                {
                    best = tc;
                    bestFixture = f;
                    bestChild = 0;
                }
                continue;
            }
            var proxies = col.Proxies;
            // Polygons and edges carry a skin of their own; the probe meets their faces, not the skin.
            _toi.ProxyA = f.Shape is CircleShape ? _probeProxy : _probeProxyPoly;
            var body = f.Body;
            var centre = body.WorldCenter;
            // Start and end poses are equal: the target is held still where it is now, whatever
            // its velocity.
            var sweep = new Sweep { C0 = centre, C = centre, LocalCenter = body.LocalCenter, A0 = body.Rotation, A = body.Rotation, Alpha0 = 0f };
            for (int child = 0; child < proxies.Length; child++)
            {
                _toi.ProxyB = proxies[child];
                _toi.SweepA = probeSweep;
                _toi.SweepB = sweep;
                _toi.TMax = 1f;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toi);
                float t;
                // Touching gives the contact time and a starting overlap counts as 0; other
                // outcomes, such as staying separated, are no hit for this child.
                if (output.State == TOIOutputState.Touching) t = output.T;
                else if (output.State == TOIOutputState.Overlapped) t = 0f;
                else continue;
                // Ties go to the older collider, not to the tree's order.
                if (t < best || (t == best && AgeOf(f) < AgeOf(bestFixture!)))
                {
                    best = t;
                    bestFixture = f;
                    bestChild = child;
                }
            }
        }
        _candidates.Clear();
        if (bestFixture is null) return default;

        // The time of impact gives no surface point, so the winning child is measured again from
        // the probe's centre at the moment of contact.
        var at = from + (to - from) * best;
        var input = new DistanceInput
        {
            ProxyA = _pointProxy,
            ProxyB = ((Collider2D)bestFixture.Tag).Proxies[bestChild],
            TransformA = new ATransform(at, 0f),
            TransformB = bestFixture.Body.GetTransform(),
            UseRadii = true,
        };
        Distance.ComputeDistance(out var near, out _, input);
        var surface = near.PointB;
        var n = at - surface;
        // With the centre practically on the surface point there is no direction to normalise, so
        // the normal faces back along the cast.
        var normal = n.LengthSquared() > 1e-12f ? PhysicsUnits.ToWorld(n * (1f / n.Length())) : -dir;
        return new RaycastHit2D
        {
            collider = (Collider2D)bestFixture.Tag,
            point = PhysicsUnits.ToWorld(at) - normal * radius,
            normal = normal,
            fraction = best,
            distance = best * distance,
            centroid = PhysicsUnits.ToWorld(at),
        };
    }

    /// <summary>
    /// When a circle of <paramref name="radius"/> moving from <paramref name="from"/> to <paramref name="to"/> (over
    /// the time 0 to 1) first touches <paramref name="circle"/> placed by <paramref name="xf"/>: 0 when it starts
    /// inside, -1 when it never does.
    /// </summary>
    private static float SweptCircle(AVector2 from, AVector2 to, ATransform xf, CircleShape circle, float radius)
    {
        var local = circle.Position;
        // Rotates the circle's local offset by the body's rotation (R the cosine, i the sine),
        // then adds the body's position.
        float cx = xf.p.X + xf.q.R * local.X - xf.q.i * local.Y;
        float cy = xf.p.Y + xf.q.i * local.X + xf.q.R * local.Y;
        float mx = from.X - cx, my = from.Y - cy;
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float reach = radius + circle.Radius;
        // Solves |m + t·d| = reach for t, with c the squared gap at the start. Starting 10 away,
        // moving 16 straight at it with reach 2: c = 96, a = 256, b = -160, disc = 1024, so t =
        // (160 - 32) / 256 = 0.5, when the centres are 2 apart.
        float c = mx * mx + my * my - reach * reach;
        if (c <= 0f) return 0f;
        float a = dx * dx + dy * dy;
        float b = mx * dx + my * dy;
        // No movement, or movement that does not close in, cannot reach a circle it starts
        // outside; this also keeps the division below from a zero a.
        if (a <= 0f || b >= 0f) return -1f;
        float disc = b * b - a * c;
        if (disc < 0f) return -1f;
        // The smaller root is the entry; the larger one would be the exit on the far side.
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t <= 1f ? MathF.Max(t, 0f) : -1f;
    }

    /// <summary>
    /// Normalises the direction and clamps the distance in place, so callers must scale fractions
    /// by the changed value. On false they return an empty hit.
    /// </summary>
    private static bool TryDirection(Vector2 direction, ref float distance, out Vector2 dir)
    {
        dir = default;
        float len = direction.Length();
        // A NaN or infinite component makes the length non-finite, so this one check covers both
        // axes.
        if (!float.IsFinite(len) || len < 1e-8f || float.IsNaN(distance) || distance <= 0f) return false;
        dir = direction / len;
        if (distance > MaxCastDistance) distance = MaxCastDistance;
        return true;
    }
}
