using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Ballistic.Engine;

/// <summary>
/// Base of the 2D colliders. A collider joins the <see cref="Rigidbody2D"/> on its object or its nearest parent;
/// without one it is a static collider with a body of its own. Its layer is its object's layer.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _sharedMaterial;
    private float _friction = 0.4f;
    private float _bounciness;

    internal Fixture? Fixture;
    /// <summary>Distance proxies of the shape's children, built once per shape for the queries.</summary>
    internal nkast.Aether.Physics2D.Collision.DistanceProxy[] Proxies = [];
    internal Body? OwnStaticBody;
    /// <summary>The static body as of its last sync with the transform, and what the transform was made of then.</summary>
    internal Body? SyncedBody;
    internal PoseStamp SyncedPose;
    internal Rigidbody2D? Rigidbody;
    internal int WorldIndex = -1;
    internal int StaticIndex = -1;
    private Vector3 _builtScale;

    /// <summary>The object's scale when the shape was built.</summary>
    internal Vector3 BuiltScale => _builtScale;

    /// <summary>A trigger reports entries through <c>OnTriggerEnter2D</c> and does not push anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Fixture is null) return;
            Fixture.IsSensor = value;
            ApplyFilter();
        }
    }

    /// <summary>Offset of the shape from the object's position, in the object's local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            Rebuild();
        }
    }

    /// <summary>When set, its friction and bounciness replace the collider's own values.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            ApplyMaterial();
        }
    }

    public float friction
    {
        get => _sharedMaterial?.friction ?? _friction;
        set
        {
            _friction = value;
            ApplyMaterial();
        }
    }

    public float bounciness
    {
        get => _sharedMaterial?.bounciness ?? _bounciness;
        set
        {
            _bounciness = value;
            ApplyMaterial();
        }
    }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => Rigidbody is { IsDestroyed: false } rb ? rb : null;

    /// <summary>True when the collider is in the simulation (its shape exists and its body is enabled).</summary>
    internal bool IsLive => Fixture is { Body.Enabled: true } && isActiveAndEnabled;

    /// <summary>Builds the shape in body space: <paramref name="center"/> is the shape's centre relative to the body, <paramref name="scale"/> the object's scale.</summary>
    internal abstract Shape CreateShape(Vector2 center, Vector2 scale);

    /// <summary>Re-creates the shape after a change of size, offset or points.</summary>
    protected void Rebuild()
    {
        if (Fixture is null) return;
        Detach();
        Attach();
    }

    protected internal override void OnEnable()
    {
        if (Fixture is not null)
        {
            if (OwnStaticBody is not null) PhysicsWorld2D.SetBodyEnabled(OwnStaticBody, true, transform);
            return;
        }
        Attach();
    }

    protected internal override void OnDisable()
    {
        if (Fixture is null) return;
        if (OwnStaticBody is not null)
        {
            OwnStaticBody.Enabled = false;
            return;
        }
        // The object itself went inactive: its rigidbody disables the whole body and keeps the shape.
        if (Rigidbody is not null && ReferenceEquals(Rigidbody.gameObject, gameObject) && !gameObject.activeInHierarchy) return;
        Detach();
    }

    protected internal override void OnDestroy() => Detach();

    internal void Attach()
    {
        if (Fixture is not null || IsDestroyed) return;
        var world = Physics2D.WorldOf(gameObject);
        var rb = gameObject.GetComponentInParent<Rigidbody2D>();
        Vector2 center;
        Body body;
        var scale3 = transform.lossyScale;
        var scale = new Vector2(MathF.Abs(scale3.X), MathF.Abs(scale3.Y));
        if (rb is not null)
        {
            body = rb.EnsureBody();
            if (ReferenceEquals(rb.gameObject, gameObject)) center = _offset * scale;
            else
            {
                var rel = rb.transform.InverseTransformPoint(transform.position);
                var rbScale = rb.transform.lossyScale;
                center = new Vector2(rel.X * rbScale.X, rel.Y * rbScale.Y) + _offset * scale;
            }
            Rigidbody = rb;
        }
        else
        {
            var p = transform.position;
            body = world.Aether.CreateBody(PhysicsUnits.ToPhysics(p), transform.zAngle * PhysicsUnits.DegToRad, BodyType.Static);
            body.Tag = this;
            OwnStaticBody = body;
            Rigidbody = null;
            center = _offset * scale;
            world.AddStatic(this);
        }
        _builtScale = scale3;
        var shape = CreateShape(center, scale);
        var fixture = body.CreateFixture(shape);
        Proxies = new nkast.Aether.Physics2D.Collision.DistanceProxy[shape.ChildCount];
        for (int i = 0; i < Proxies.Length; i++) Proxies[i] = new nkast.Aether.Physics2D.Collision.DistanceProxy(shape, i);
        fixture.Tag = this;
        fixture.IsSensor = _isTrigger;
        Fixture = fixture;
        ApplyMaterial();
        ApplyFilter();
        world.AddCollider(this);
        if (rb is not null) rb.OnShapesChanged();
        if (OwnStaticBody is not null) OwnStaticBody.Enabled = isActiveAndEnabled;
    }

    internal void Detach()
    {
        var fixture = Fixture;
        if (fixture is null) return;
        Fixture = null;
        var world = Physics2D.WorldOf(gameObject);
        world.RemoveCollider(this);
        if (OwnStaticBody is not null)
        {
            world.RemoveStatic(this);
            world.Aether.Remove(OwnStaticBody);
            OwnStaticBody = null;
        }
        else
        {
            fixture.Body?.Remove(fixture);
            var rb = Rigidbody;
            Rigidbody = null;
            if (rb is { IsDestroyed: false }) rb.OnShapesChanged();
        }
    }

    /// <summary>Re-creates the shape when the object's scale changed since it was built.</summary>
    internal void CheckScale()
    {
        if (transform.lossyScale != _builtScale) Rebuild();
    }

    internal void ApplyFilter()
    {
        if (Fixture is null) return;
        int layer = LayerIndex(gameObject.layer);
        Fixture.CollisionCategories = (Category)(1 << layer);
        TriggerMask = (Category)PhysicsLayers.GetCollisionMask(layer);
        // A static trigger finds what enters it itself (see PhysicsWorld2D.WatchTrigger): the engine's own
        // sensor contacts test every nearby shape every step through a fresh distance proxy each time.
        Fixture.CollidesWith = IsWatchedTrigger ? Category.None : TriggerMask;
    }

    /// <summary>The layers this collider meets; for a watched trigger its fixture itself meets none.</summary>
    internal Category TriggerMask;

    /// <summary>A trigger with a static body of its own: the world tests what overlaps it each step.</summary>
    internal bool IsWatchedTrigger => _isTrigger && OwnStaticBody is not null;

    /// <summary>What overlapped the watched trigger at the last step, and what overlaps it now (swapped each step).</summary>
    internal HashSet<Collider2D>? Inside, InsideNow;

    private void ApplyMaterial()
    {
        if (Fixture is null) return;
        Fixture.Friction = MathF.Max(0f, friction);
        Fixture.Restitution = Math.Clamp(bounciness, 0f, 1f);
    }

    internal static int LayerIndex(int layer) => layer is >= 0 and < PhysicsLayers.Count ? layer : 0;

    internal static float SafeSize(float v) => float.IsFinite(v) && v > 0.001f ? v : 0.001f;
}
