using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Ballistic.Engine;

/// <summary>
/// The 2D physics world of a <see cref="World"/> (one service per world, reached through <see cref="Physics2D.World"/>).
/// Each fixed step: transforms moved by game code teleport their bodies, extra gravity and drag are applied,
/// the engine steps, poses are written back, then the contacts that began are delivered as
/// <c>OnCollisionEnter2D</c> / <c>OnTriggerEnter2D</c> — never from inside the solver.
/// </summary>
public sealed class PhysicsWorld2D : IFixedStepSystem, IDisposable
{
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _statics = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<ContactEvent> _events = new();
    private readonly Collision2D _collision = new();
    private readonly PhysicsQueries _queries;
    private static readonly object s_settingsLock = new();
    private readonly List<Fixture> _triggerCandidates = new(64);
    private readonly QueryReportFixtureDelegate _collectTriggerCandidate;

    public PhysicsWorld2D()
    {
        Aether = new AWorld(new FilteredBroadPhase()) { Gravity = new AVector2(0f, -9.81f) };
        Aether.ContactManager.BeginContact = OnBeginContact;
        _queries = new PhysicsQueries(this);
        _collectTriggerCandidate = CollectTriggerCandidate;
    }

    internal AWorld Aether { get; }

    internal PhysicsQueries Queries => _queries;

    /// <summary>Gravity in world units per second squared; default (0, -9.81).</summary>
    public Vector2 gravity
    {
        get => PhysicsUnits.ToWorld(Aether.Gravity);
        set => Aether.Gravity = PhysicsUnits.ToPhysics(value);
    }

    /// <summary>Fixed steps taken so far.</summary>
    public int stepCount { get; private set; }

    /// <summary>Rigidbodies in the world (enabled or not).</summary>
    public int bodyCount => _bodies.Count;

    /// <summary>Bodies in the simulation now (pooled ones switched off aside), awake and asleep, on the layers of the mask.</summary>
    public (int awake, int asleep) CountBodies(int layerMask = ~0)
    {
        int awake = 0, asleep = 0;
        foreach (var rb in _bodies)
        {
            if (rb.AetherBody is not { Enabled: true } body || (layerMask & (1 << rb.gameObject.layer)) == 0) continue;
            if (body.Awake) awake++;
            else asleep++;
        }
        return (awake, asleep);
    }

    /// <summary>True while the engine steps; nothing of ours runs then.</summary>
    public bool isStepping { get; private set; }

    public void FixedStep(float dt)
    {
        if (dt <= 0) return;
        long t0 = FrameProfile.Now;
        var g = Aether.Gravity;
        bool continuous = false;
        for (int i = 0; i < _bodies.Count; i++) continuous |= _bodies[i].PreStep(dt, g);
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            SyncStatic(c);
            if (c.IsWatchedTrigger) WatchTrigger(c);
        }
        isStepping = true;
        FrameProfile.Lap(FramePart.PhysicsBeforeStep, ref t0);
        // Collision is discrete unless a body asks for continuous collision (isBullet); the engine's
        // time-of-impact pass then runs for every moving body against static ones, as it always does. The
        // switch is one setting for the whole process: worlds stepping on other threads (tests) take turns.
        lock (s_settingsLock)
        {
            Settings.ContinuousPhysics = continuous;
            try { Aether.Step(dt); }
            finally { isStepping = false; }
        }
        FrameProfile.Lap(FramePart.PhysicsStep, ref t0);
        stepCount++;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        FrameProfile.Lap(FramePart.PhysicsAfterStep, ref t0);
        DeliverContacts();
        FrameProfile.Lap(FramePart.Contacts, ref t0);
    }

    /// <summary>Pushes transforms moved by game code to their bodies now (queries right after a move).</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.BodyOrNull is { Enabled: true }) rb.PushTransformIfMoved();
        }
        for (int i = 0; i < _statics.Count; i++) SyncStatic(_statics[i]);
    }

    /// <summary>
    /// Teleports a static collider's body to its transform and rebuilds its shape for a new scale. A transform
    /// made of what it was at the last sync of the same body (its own values, its parent and the version of the
    /// parent's matrix) has neither moved nor changed scale since: nothing is derived then.
    /// </summary>
    private static void SyncStatic(Collider2D c)
    {
        var body = c.OwnStaticBody;
        if (body is null || !body.Enabled) return;
        var t = c.transform;
        if (ReferenceEquals(c.SyncedBody, body) && t.PoseUnchangedSince(c.SyncedPose)) return;
        var p = t.position;
        float a = t.zAngle * PhysicsUnits.DegToRad;
        var bp = body.Position;
        if (bp.X != p.X * PhysicsUnits.MetresPerUnit || bp.Y != p.Y * PhysicsUnits.MetresPerUnit || body.Rotation != a)
            body.SetTransform(PhysicsUnits.ToPhysics(p), a);
        c.CheckScale();
        // A rebuilt shape has a body of its own: it is synced afresh at the next step.
        c.SyncedBody = body;
        c.SyncedPose = t.Stamp();
    }

    internal static void SetBodyEnabled(Body body, bool on, Transform t)
    {
        if (on && !body.Enabled) body.SetTransform(PhysicsUnits.ToPhysics(t.position), t.zAngle * PhysicsUnits.DegToRad);
        body.Enabled = on;
    }

    // ---- registration ----------------------------------------------------------------------

    internal void AddBody(Rigidbody2D rb)
    {
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
    }

    internal void RemoveBody(Rigidbody2D rb) => SwapRemove(_bodies, rb.WorldIndex, static (x, i) => x.WorldIndex = i, rb);

    internal void AddStatic(Collider2D c)
    {
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
    }

    internal void RemoveStatic(Collider2D c) => SwapRemove(_statics, c.StaticIndex, static (x, i) => x.StaticIndex = i, c);

    internal void AddCollider(Collider2D c)
    {
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider2D c) => SwapRemove(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i, c);

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex, T item) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        setIndex(item, -1);
    }

    /// <summary>The object's layer changed: its colliders take their new category (effective from the next step).</summary>
    internal void OnLayerChanged(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c) c.ApplyFilter();
    }

    /// <summary>The collision matrix changed: every shape takes its new mask.</summary>
    internal void RefilterAll()
    {
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].ApplyFilter();
    }

    // ---- contacts --------------------------------------------------------------------------

    /// <summary>
    /// Finds the moving shapes overlapping a static trigger, as the engine's sensor contacts would at the start
    /// of the step (a dynamic body whose layer meets the trigger's, overlap by distance with the shapes' skins),
    /// and queues an entry for each shape that was not inside at the last step. Allocates nothing once warm.
    /// </summary>
    private void WatchTrigger(Collider2D trigger)
    {
        var fixture = trigger.Fixture;
        var body = trigger.OwnStaticBody;
        var before = trigger.Inside ??= new HashSet<Collider2D>();
        var now = trigger.InsideNow ??= new HashSet<Collider2D>();
        now.Clear();
        if (fixture is not null && body is { Enabled: true } && trigger.isActiveAndEnabled)
        {
            var xf = body.GetTransform();
            var shape = fixture.Shape;
            _triggerCandidates.Clear();
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out var aabb, ref xf, child);
                Aether.QueryAABB(_collectTriggerCandidate, ref aabb);
            }
            for (int i = 0; i < _triggerCandidates.Count; i++)
            {
                var other = _triggerCandidates[i];
                if (other.Body is not { Enabled: true, BodyType: BodyType.Dynamic } otherBody) continue;
                if ((trigger.TriggerMask & other.CollisionCategories) == 0 || (other.CollidesWith & fixture.CollisionCategories) == 0) continue;
                if (other.Tag is not Collider2D col || now.Contains(col) || !Overlaps(trigger, xf, col, otherBody.GetTransform())) continue;
                now.Add(col);
                if (!before.Contains(col)) _events.Add(new ContactEvent { A = trigger, B = col, Trigger = true });
            }
            _triggerCandidates.Clear();
        }
        trigger.Inside = now;
        trigger.InsideNow = before;
    }

    private static bool Overlaps(Collider2D a, nkast.Aether.Physics2D.Common.Transform xfA, Collider2D b, nkast.Aether.Physics2D.Common.Transform xfB)
    {
        var input = new DistanceInput { TransformA = xfA, TransformB = xfB, UseRadii = true };
        var pa = a.Proxies;
        var pb = b.Proxies;
        for (int i = 0; i < pa.Length; i++)
            for (int j = 0; j < pb.Length; j++)
            {
                input.ProxyA = pa[i];
                input.ProxyB = pb[j];
                Distance.ComputeDistance(out var output, out _, input);
                if (output.Distance < 10f * Settings.Epsilon) return true;
            }
        return false;
    }

    private bool CollectTriggerCandidate(Fixture f)
    {
        _triggerCandidates.Add(f);
        return true;
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var ev = new ContactEvent { A = a, B = b, Trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor };
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        if (!ev.Trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            int count = Math.Min(contact.Manifold.PointCount, 2);
            ev.Count = count;
            ev.Normal = PhysicsUnits.ToWorld(normal);
            if (count > 0)
            {
                ev.P0 = PhysicsUnits.ToWorld(points[0]);
                ev.P1 = count > 1 ? PhysicsUnits.ToWorld(points[1]) : ev.P0;
                var at = points[0];
                ev.VelA = PhysicsUnits.ToWorld(bodyA.GetLinearVelocityFromWorldPoint(ref at));
                ev.VelB = PhysicsUnits.ToWorld(bodyB.GetLinearVelocityFromWorldPoint(ref at));
            }
            else
            {
                ev.VelA = PhysicsUnits.ToWorld(bodyA.LinearVelocity);
                ev.VelB = PhysicsUnits.ToWorld(bodyB.LinearVelocity);
            }
        }
        _events.Add(ev);
        return true;
    }

    /// <summary>
    /// Contacts begun in the step, delivered in an order of their own: by the objects' ages (the older object of a
    /// pair first, the pairs by their older object, then their younger), never by the engine's contact list or its
    /// tree of bounds. Those change with every body in the world, even bodies that meet nothing here (the bills
    /// change the order of the balls' entries into the collector), and game code draws random numbers in its
    /// callbacks: one order for the same shapes keeps a run the same whatever else is in the world.
    /// </summary>
    private void DeliverContacts()
    {
        int count = _events.Count;
        if (count > 1)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events);
            bool ordered = true;
            for (int i = 0; i < count; i++)
            {
                span[i].Oriented(i);
                if (i > 0 && ordered) ordered = s_byAge(span[i - 1], span[i]) < 0;
            }
            if (!ordered) span.Sort(s_byAge);
        }
        for (int i = 0; i < count; i++)
        {
            var ev = _events[i];
            if (ev.Trigger)
            {
                if (Live(ev.A) && Live(ev.B)) SendTrigger(ev.A, ev.B);
                if (Live(ev.B) && Live(ev.A)) SendTrigger(ev.B, ev.A);
            }
            else
            {
                if (Live(ev.A) && Live(ev.B))
                {
                    _collision.Set(ev.B, ev.A, ev.VelB - ev.VelA, ev.Count, ev.P0, ev.P1, -ev.Normal);
                    SendCollision(ev.A, _collision);
                }
                if (Live(ev.B) && Live(ev.A))
                {
                    _collision.Set(ev.A, ev.B, ev.VelA - ev.VelB, ev.Count, ev.P0, ev.P1, ev.Normal);
                    SendCollision(ev.B, _collision);
                }
            }
        }
        _events.Clear();
    }

    private static bool Live(Collider2D c) => !c.IsDestroyed && c.IsLive;

    private static readonly Action<Component, Collision2D> s_collisionEnter = static (c, collision) => c.OnCollisionEnter2D(collision);
    private static readonly Action<Component, Collider2D> s_triggerEnter = static (c, other) => c.OnTriggerEnter2D(other);

    private static void SendCollision(Collider2D self, Collision2D collision) =>
        Send(self, collision, s_collisionEnter, ComponentPhases.CollisionEnter2D, nameof(Component.OnCollisionEnter2D));

    private static void SendTrigger(Collider2D self, Collider2D other) =>
        Send(self, other, s_triggerEnter, ComponentPhases.TriggerEnter2D, nameof(Component.OnTriggerEnter2D));

    /// <summary>
    /// Calls every live component of the collider's object that has the callback, then of its rigidbody's object
    /// when that is another one.
    /// </summary>
    private static void Send<T>(Collider2D self, T arg, Action<Component, T> call, ComponentPhases has, string phase)
    {
        var go = self.gameObject;
        SendTo(go, arg, call, has, phase);
        var rb = self.attachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendTo(rb.gameObject, arg, call, has, phase);
    }

    private static void SendTo<T>(GameObject go, T arg, Action<Component, T> call, ComponentPhases has, string phase)
    {
        var comps = go.ComponentList;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Phases & has) == 0 || !c.isActiveAndEnabled) continue;
            try { call(c, arg); }
            catch (Exception e) { Ballistic.Engine.World.ReportError(c, phase, e); }
        }
    }

    public void Dispose()
    {
        _events.Clear();
        Aether.Clear();
    }

    private static readonly Comparison<ContactEvent> s_byAge = static (x, y) =>
    {
        int c = x.A.GetInstanceID().CompareTo(y.A.GetInstanceID());
        if (c == 0) c = x.B.GetInstanceID().CompareTo(y.B.GetInstanceID());
        return c != 0 ? c : x.Seq.CompareTo(y.Seq);
    };

    private struct ContactEvent
    {
        public Collider2D A, B;
        public bool Trigger;
        public int Count;
        public int Seq;
        public Vector2 Normal, P0, P1, VelA, VelB;

        /// <summary>The older collider becomes A (the same contact seen from the other side), numbered for a stable sort.</summary>
        public void Oriented(int seq)
        {
            Seq = seq;
            if (A.GetInstanceID() <= B.GetInstanceID()) return;
            (A, B) = (B, A);
            (VelA, VelB) = (VelB, VelA);
            Normal = -Normal;
        }
    }
}
