using System.Diagnostics;
using Ballistic.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Ballistic.Benchmarks;

/// <summary>
/// A bare Aether world that mirrors the game's physics world: the same bodies with clones of the same
/// fixtures (shape, sensor flag, friction, bounciness, category, mask, group), the same body settings, and
/// before each timed stretch the same poses, velocities and sleep states. It lives for the whole run, so its
/// contact and island pools are as warm as the game's. The only work added per step is what the game's
/// adapter does besides the solver that a bare world would also need: the extra gravity of scaled bodies.
/// </summary>
public sealed class RawFieldMirror
{
    private readonly AWorld _source;
    private readonly AWorld _world;
    private readonly Dictionary<Body, Mirror> _bodies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Body body, float extra)> _scaled = new();
    private readonly List<Body> _gone = new();
    private readonly Stopwatch _sw = new();

    private sealed class Mirror
    {
        public required Body Body;
        public readonly List<Fixture> SourceFixtures = new();
    }

    public RawFieldMirror(PhysicsWorld2D game)
    {
        _source = game.Aether;
        _world = new AWorld(_source.Gravity);
    }

    /// <summary>Fixtures in the mirror's enabled bodies, to compare with the game's.</summary>
    public int EnabledFixtures => Count(_world);

    /// <summary>Fixtures in the game world's enabled bodies.</summary>
    public int SourceEnabledFixtures => Count(_source);

    private static int Count(AWorld w)
    {
        int n = 0;
        foreach (var b in w.BodyList)
            if (b.Enabled) n += b.FixtureList.Count;
        return n;
    }

    /// <summary>Copies the game world's state, steps <paramref name="settle"/> untimed steps, then times <paramref name="steps"/> steps.</summary>
    public void Run(int settle, int steps, float dt, List<double> times, ref long bytes)
    {
        Sync();
        for (int i = 0; i < settle; i++) Step(dt);
        for (int i = 0; i < steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _sw.Restart();
            Step(dt);
            _sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(_sw.Elapsed.TotalMilliseconds * 1000);
        }
    }

    private void Step(float dt)
    {
        var g = _world.Gravity;
        foreach (var (body, extra) in _scaled)
            if (body.Awake) body.ApplyForce(g * (body.Mass * extra));
        _world.Step(dt);
    }

    private void Sync()
    {
        _world.Gravity = _source.Gravity;
        _scaled.Clear();
        foreach (var src in _source.BodyList)
        {
            if (!_bodies.TryGetValue(src, out var m))
            {
                m = new Mirror { Body = _world.CreateBody(src.Position, src.Rotation, src.BodyType) };
                _bodies[src] = m;
            }
            var dst = m.Body;
            if (!SameFixtures(src, m)) CopyFixtures(src, m);
            else CopyFilters(src, m);
            if (dst.BodyType != src.BodyType) dst.BodyType = src.BodyType;
            dst.Enabled = src.Enabled;
            if (!src.Enabled) continue;
            dst.SetTransform(src.Position, src.Rotation);
            dst.IgnoreGravity = src.IgnoreGravity;
            dst.FixedRotation = src.FixedRotation;
            dst.IsBullet = src.IsBullet;
            dst.IgnoreCCD = src.IgnoreCCD;
            dst.SleepingAllowed = src.SleepingAllowed;
            dst.LinearDamping = src.LinearDamping;
            dst.AngularDamping = src.AngularDamping;
            if (src.BodyType == BodyType.Dynamic)
            {
                dst.Mass = src.Mass;
                dst.Inertia = src.Inertia;
            }
            dst.LinearVelocity = src.LinearVelocity;
            dst.AngularVelocity = src.AngularVelocity;
            dst.Awake = src.Awake;
            if (src.Tag is Rigidbody2D rb && src.BodyType == BodyType.Dynamic && rb.gravityScale != 1f && rb.gravityScale != 0f)
                _scaled.Add((dst, rb.gravityScale - 1f));
        }
        _gone.Clear();
        foreach (var src in _bodies.Keys)
            if (src.World != _source) _gone.Add(src);
        foreach (var src in _gone)
        {
            _world.Remove(_bodies[src].Body);
            _bodies.Remove(src);
        }
    }

    private static bool SameFixtures(Body src, Mirror m)
    {
        var list = src.FixtureList;
        if (list.Count != m.SourceFixtures.Count) return false;
        for (int i = 0; i < list.Count; i++)
            if (!ReferenceEquals(list[i], m.SourceFixtures[i])) return false;
        return true;
    }

    /// <summary>Layers change at run time (a settled bill joins the pile): the categories follow.</summary>
    private static void CopyFilters(Body src, Mirror m)
    {
        var dst = m.Body.FixtureList;
        for (int i = 0; i < dst.Count; i++)
        {
            var f = m.SourceFixtures[i];
            if (dst[i].CollisionCategories != f.CollisionCategories) dst[i].CollisionCategories = f.CollisionCategories;
            if (dst[i].CollidesWith != f.CollidesWith) dst[i].CollidesWith = f.CollidesWith;
        }
    }

    private static void CopyFixtures(Body src, Mirror m)
    {
        var dst = m.Body;
        for (int i = dst.FixtureList.Count - 1; i >= 0; i--) dst.Remove(dst.FixtureList[i]);
        m.SourceFixtures.Clear();
        foreach (var f in src.FixtureList)
        {
            var copy = dst.CreateFixture(f.Shape.Clone());
            copy.IsSensor = f.IsSensor;
            copy.Friction = f.Friction;
            copy.Restitution = f.Restitution;
            copy.CollisionGroup = f.CollisionGroup;
            copy.CollisionCategories = f.CollisionCategories;
            copy.CollidesWith = f.CollidesWith;
            m.SourceFixtures.Add(f);
        }
    }
}
