using System.Diagnostics;
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;

namespace Ballistic.Benchmarks;

/// <summary>
/// A late-game field run headless: 40 guns of mixed levels, 300 balls in play, 130 bills and the bullets the
/// guns fire. It reports the game frame's cost, one raw Aether step of the same bodies and fixtures, and the
/// bytes allocated per steady frame. Balls the collector takes are topped up between timed batches.
/// </summary>
public static class LateFieldRun
{
    public const int Guns = 40;
    public const int Balls = 300;
    public const int Bills = 130;
    private const int Batch = 10;

    public static void Run(int frames)
    {
        using var fixture = new DevSceneFixture();
        var host = fixture.Host;
        var random = new SeededRandom(11);
        var roster = TurretManager.Instance ?? throw new InvalidOperationException("no gun roster in the field");
        var pooler = ObjectPooler.Instance ?? throw new InvalidOperationException("no object pooler in the field");
        var killer = GameObject.FindObjectOfType<BallKiller>();
        PlaceGuns(roster);
        var balls = pooler.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects;
        TopUpBalls(pooler, balls, random);
        if (killer is not null) FillBills(killer, random);

        // Warm-up: code compiled at its final tier, pools grown to their working size.
        for (int i = 0; i < 2000 / Batch; i++)
        {
            host.Step(Batch);
            TopUpBalls(pooler, balls, random);
        }

        var times = new List<double>();
        var rawTimes = new List<double>();
        long bytes = 0, rawBytes = 0;
        int rawSteps = 0;
        int measured = 0, bulletsSeen = 0;
        var sw = new Stopwatch();
        int batches = Math.Max(1, frames / Batch);
        RawSteps(balls, killer, new List<double>(), out _); // compiles the raw path
        for (int b = 0; b < batches; b++)
        {
            if (b % 10 == 0)
            {
                rawSteps += RawSteps(balls, killer, rawTimes, out long rb);
                rawBytes += rb;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step(Batch);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            measured += Batch;
            bulletsSeen += BulletsInFlight(pooler);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000 / Batch);
            TopUpBalls(pooler, balls, random);
        }
        times.Sort();
        double game = times[times.Count / 2];
        double bullets = (double)bulletsSeen / batches;
        int inPlay = balls.Count;
        int billsOut = killer?.createdDollars.Count ?? 0;

        rawTimes.Sort();
        double raw = rawTimes[rawTimes.Count / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"field: {Guns} guns, {inPlay} balls, {billsOut} bills, {bullets:F1} bullets in flight on average; {measured} frames of {host.FrameDelta * 1000:F2} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"raw world: {(double)rawBytes / rawSteps:F0} bytes/step allocated inside Aether; game p99 {times[(int)(times.Count * 0.99)]:F0} us/frame"));
        Console.WriteLine(FormattableString.Invariant(
            $"late-field: game {game:F0} us/frame, raw {raw:F0} us/step, ratio {game / raw:F2}, {(double)bytes / measured:F0} bytes/frame"));
    }

    private static void PlaceGuns(TurretManager roster)
    {
        var area = roster.fieldArea;
        int levels = TurretTable.Current.Count;
        for (int i = 0; i < Guns; i++)
        {
            int col = i % 8, row = i / 8;
            float x = area.horizontalMin + (area.horizontalMax - area.horizontalMin) * (col + 0.5f) / 8f;
            float y = area.verticalMin + (area.verticalMax - area.verticalMin) * (row + 0.5f) / 5f;
            var t = roster.CreateTurret(i % levels, new Vector3(x, y, 0));
            t?.GetComponent<Turret>()?.OnReleased();
        }
    }

    private static void TopUpBalls(ObjectPooler pooler, List<GameObject> balls, SeededRandom random)
    {
        while (balls.Count < Balls)
        {
            var at = new Vector3(-4.2f + random.NextFloat() * 8.4f, -2f + random.NextFloat() * 7f, 0);
            var go = pooler.SpawnObject(PooleableObject.Ball, at, Quaternion.Identity);
            var ball = go.GetComponent<BallNew>();
            if (ball is null) return;
            ball.Initialize(1 + random.NextFloat() * 500);
            ball.InitialPipeHit();
            var rb = go.GetComponent<Rigidbody2D>();
            if (rb is not null) rb.velocity = new Vector2(random.NextFloat() * 4f - 2f, random.NextFloat() * 4f - 2f);
        }
    }

    private static void FillBills(BallKiller killer, SeededRandom random)
    {
        for (int i = 0; i < 400 && killer.createdDollars.Count < Bills; i++)
            killer.HandleDollarCreation(new Vector3(-4f + random.NextFloat() * 8f, -3f, 0), 1e6, Vector2.Zero, 0);
    }

    private static int BulletsInFlight(ObjectPooler pooler)
    {
        int n = 0;
        foreach (var entry in pooler.m_PoolableObjectDictionary)
            if (entry.Key.ToString().StartsWith("Bullet", StringComparison.Ordinal) || entry.Key == PooleableObject.CloneBullet)
                n += entry.Value.m_LockedObjects.Count;
        return n;
    }

    /// <summary>
    /// Steps a bare Aether world holding copies of the field's bodies and fixtures as they are now, adding each
    /// step's time to <paramref name="times"/>; a few steps only, so the copy moves as the field does.
    /// </summary>
    private static int RawSteps(List<GameObject> balls, BallKiller? killer, List<double> times, out long bytes)
    {
        var world = new AWorld(new AVector2(Physics2D.gravity.X, Physics2D.gravity.Y));
        var colliders = new List<Collider2D>();
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) root.GetComponentsInChildren(colliders);
        foreach (var ball in balls) ball.GetComponentsInChildren(colliders);
        if (killer is not null) foreach (var bill in killer.createdDollars) bill.GetComponentsInChildren(colliders);

        var scaled = new List<(Body body, float extra)>();
        var byRigidbody = new Dictionary<Rigidbody2D, Body>();
        foreach (var c in colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            var rb = c.attachedRigidbody;
            Body body;
            if (rb is null)
            {
                var p = c.transform.position;
                body = world.CreateBody(new AVector2(p.X, p.Y), c.transform.zAngle * MathF.PI / 180f, BodyType.Static);
            }
            else if (!byRigidbody.TryGetValue(rb, out body!))
            {
                var p = rb.position;
                var type = rb.bodyType switch { RigidbodyType2D.Static => BodyType.Static, RigidbodyType2D.Kinematic => BodyType.Kinematic, _ => BodyType.Dynamic };
                body = world.CreateBody(new AVector2(p.X, p.Y), rb.rotation * MathF.PI / 180f, type);
                body.LinearVelocity = new AVector2(rb.velocity.X, rb.velocity.Y);
                body.AngularVelocity = rb.angularVelocity * MathF.PI / 180f;
                body.LinearDamping = rb.drag / (1f + 0.02f * rb.drag);
                body.AngularDamping = rb.angularDrag / (1f + 0.02f * rb.angularDrag);
                body.IgnoreGravity = rb.gravityScale == 0f;
                body.FixedRotation = rb.freezeRotation;
                body.IsBullet = rb.isBullet;
                byRigidbody[rb] = body;
                if (rb.gravityScale != 1f && rb.gravityScale != 0f) scaled.Add((body, rb.gravityScale - 1f));
            }
            var fixture = body.CreateFixture(ShapeOf(c, rb is null ? Vector2.Zero : LocalOffset(c, rb)));
            fixture.IsSensor = c.isTrigger;
            fixture.Friction = c.friction;
            fixture.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
            int layer = c.gameObject.layer;
            fixture.CollisionCategories = (Category)(1 << layer);
            fixture.CollidesWith = (Category)PhysicsLayers.GetCollisionMask(layer);
        }
        foreach (var (rb, body) in byRigidbody)
        {
            if (body.BodyType != BodyType.Dynamic) continue;
            body.ResetMassData();
            float m0 = body.Mass, i0 = body.Inertia;
            body.Mass = rb.mass;
            if (m0 > 0 && i0 > 0) body.Inertia = i0 * (rb.mass / m0);
        }

        var g = world.Gravity;
        void Step()
        {
            foreach (var (body, extra) in scaled)
                if (body.Awake) body.ApplyForce(g * (body.Mass * extra));
            world.Step(0.02f);
        }
        // A fresh world first builds its contacts; a few unmeasured steps let it reach the field's steady state.
        for (int i = 0; i < 15; i++) Step();
        const int steps = 25;
        var sw = new Stopwatch();
        bytes = 0;
        for (int i = 0; i < steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Step();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds * 1000);
        }
        return steps;
    }

    private static Vector2 LocalOffset(Collider2D c, Rigidbody2D rb)
    {
        var d = c.transform.position - rb.transform.position;
        return new Vector2(d.X, d.Y);
    }

    private static Shape ShapeOf(Collider2D c, Vector2 centre)
    {
        var s = c.transform.lossyScale;
        var o = c.offset * new Vector2(s.X, s.Y) + centre;
        switch (c)
        {
            case CircleCollider2D circle:
                return new CircleShape(Math.Max(0.001f, circle.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))), 1f) { Position = new AVector2(o.X, o.Y) };
            case BoxCollider2D box:
            {
                float hx = Math.Max(0.001f, box.size.X * MathF.Abs(s.X)) * 0.5f, hy = Math.Max(0.001f, box.size.Y * MathF.Abs(s.Y)) * 0.5f;
                return new PolygonShape(new Vertices(4)
                {
                    new(o.X - hx, o.Y - hy), new(o.X + hx, o.Y - hy), new(o.X + hx, o.Y + hy), new(o.X - hx, o.Y + hy),
                }, 1f);
            }
            case EdgeCollider2D edge:
            {
                var pts = edge.points;
                var v = new Vertices(pts.Length);
                foreach (var p in pts) v.Add(new AVector2(o.X + p.X * s.X, o.Y + p.Y * s.Y));
                return v.Count == 2 ? new EdgeShape(v[0], v[1]) : new ChainShape(v);
            }
            default:
                return new CircleShape(0.1f, 1f);
        }
    }
}
