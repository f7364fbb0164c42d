using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ballistic.Engine;

/// <summary>
/// A 2D rigid body. Its pose follows the <see cref="Transform"/> both ways: game code that moves the transform
/// between steps teleports the body at the next step, and every step writes the body's pose back.
/// Angles are degrees, angular velocity degrees per second. Deactivating the object takes the body out of the
/// simulation and queries without destroying it (pooling).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Body? _body;

    internal Body? AetherBody => _body;
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _mass = 1f;
    private bool _simulated = true;
    private bool _freezeRotation;
    private bool _isBullet;
    private float _dampingDt = -1f;
    private bool _hasMoveTarget;
    private Vector2 _moveTarget;
    private Vector2 _velocityBeforeMove;

    internal int WorldIndex = -1;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal readonly List<Collider2D> Shapes = new(1);
    // What the transform was made of when the body and it last agreed, and when the shapes' scale was last
    // checked: a step compares local values and the parent's version instead of deriving world values.
    private PoseStamp _pose;
    private PoseStamp _shapesScale;
    private bool _shapesChecked;
    private bool _shapesOnSelf;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (_body is null) return;
            _body.BodyType = ToAether(value);
            ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Multiplier of the world gravity for this body (0 floats, 2 falls twice as fast).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = float.IsFinite(value) ? value : 1f;
            if (_body is not null) _body.IgnoreGravity = _gravityScale == 0f;
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + dt * drag).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) && value > 0 ? value : 0f;
            _dampingDt = -1f;
        }
    }

    /// <summary>Angular drag, by the same rule as <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) && value > 0 ? value : 0f;
            _dampingDt = -1f;
        }
    }

    /// <summary>Mass in kilograms (default 1); the rotational inertia scales with it. Kept when shapes change.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning("Rigidbody2D mass " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " on \"" + name + "\" is not positive; kept " + _mass.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
                return;
            }
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Rotational inertia about the centre of mass (kg m²).</summary>
    public float inertia => _body?.Inertia ?? 0f;

    /// <summary>False takes the body out of the simulation and queries while the object stays active.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            UpdateEnabled();
        }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (_body is not null) _body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>
    /// Continuous collision (fast small bodies). Collision is discrete by default: a body moving more than its own
    /// size in one step can pass through a thin collider. While any enabled body of the world is a bullet, the
    /// engine's time-of-impact pass runs for the whole world (moving bodies against static ones, bullets against
    /// moving ones too).
    /// </summary>
    public bool isBullet
    {
        get => _isBullet;
        set
        {
            _isBullet = value;
            if (_body is not null) _body.IsBullet = value;
        }
    }

    public Vector2 velocity
    {
        get => PhysicsUnits.ToWorld(EnsureBody().LinearVelocity);
        set => EnsureBody().LinearVelocity = PhysicsUnits.ToPhysics(value);
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => EnsureBody().AngularVelocity * PhysicsUnits.RadToDeg;
        set => EnsureBody().AngularVelocity = value * PhysicsUnits.DegToRad;
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector2 position
    {
        get => PhysicsUnits.ToWorld(EnsureBody().Position);
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
            PushTransform();
        }
    }

    /// <summary>The body's angle in degrees; setting it turns the body and its transform.</summary>
    public float rotation
    {
        get => EnsureBody().Rotation * PhysicsUnits.RadToDeg;
        set
        {
            transform.zAngle = value;
            PushTransform();
        }
    }

    public Vector2 worldCenterOfMass => PhysicsUnits.ToWorld(EnsureBody().WorldCenter);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = EnsureBody();
        var f = PhysicsUnits.ToPhysics(force);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f);
        else body.ApplyForce(f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = EnsureBody();
        var f = PhysicsUnits.ToPhysics(force);
        var p = PhysicsUnits.ToPhysics(point);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f, p);
        else body.ApplyForce(f, p);
    }

    /// <summary>Torque (N m) over the next step, or with <see cref="ForceMode2D.Impulse"/> an angular impulse: dw = L / I.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = EnsureBody();
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>A kinematic body moves to the point during the next step (pushing what is in the way); other bodies teleport there.</summary>
    public void MovePosition(Vector2 target)
    {
        if (_bodyType != RigidbodyType2D.Kinematic)
        {
            position = target;
            return;
        }
        if (!_hasMoveTarget) _velocityBeforeMove = velocity;
        _moveTarget = target;
        _hasMoveTarget = true;
    }

    public void Sleep()
    {
        var body = EnsureBody();
        body.Awake = false;
    }

    public void WakeUp() => EnsureBody().Awake = true;

    public bool IsAwake() => EnsureBody().Awake;

    public bool IsSleeping() => !EnsureBody().Awake;

    protected internal override void Awake()
    {
        EnsureBody();
        // Colliders of this object that came first were made static; move them onto this body.
        var comps = gameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D { OwnStaticBody: not null } c)
            {
                c.Detach();
                if (c.isActiveAndEnabled) c.Attach();
            }
    }

    protected internal override void OnEnable()
    {
        PushTransform();
        UpdateEnabled();
    }

    protected internal override void OnDisable() => UpdateEnabled();

    protected internal override void OnDestroy()
    {
        if (_body is null) return;
        for (int i = Shapes.Count - 1; i >= 0; i--) Shapes[i].Detach();
        var world = Physics2D.WorldOf(gameObject);
        world.RemoveBody(this);
        world.Aether.Remove(_body);
        _body = null;
    }

    internal Body? BodyOrNull => _body;

    internal Body EnsureBody()
    {
        if (_body is not null) return _body;
        if (IsDestroyed) throw new InvalidOperationException("The rigidbody of \"" + name + "\" was destroyed.");
        var world = Physics2D.WorldOf(gameObject);
        var p = transform.position;
        var body = world.Aether.CreateBody(PhysicsUnits.ToPhysics(p), transform.zAngle * PhysicsUnits.DegToRad, ToAether(_bodyType));
        body.Tag = this;
        body.IgnoreGravity = _gravityScale == 0f;
        body.FixedRotation = _freezeRotation;
        body.IsBullet = _isBullet;
        _body = body;
        SyncedPosition = p;
        SyncedRotation = transform.rotation;
        _pose = transform.Stamp();
        world.AddBody(this);
        ApplyMass();
        UpdateEnabled();
        return body;
    }

    /// <summary>Called by colliders after they added or removed their shape: mass data was recomputed by the engine.</summary>
    internal void OnShapesChanged()
    {
        Shapes.Clear();
        _shapesChecked = false;
        if (_body is null) return;
        _shapesOnSelf = true;
        foreach (var f in _body.FixtureList)
            if (f.Tag is Collider2D c)
            {
                Shapes.Add(c);
                if (!ReferenceEquals(c.gameObject, gameObject)) _shapesOnSelf = false;
            }
        ApplyMass();
    }

    private void ApplyMass()
    {
        var body = _body;
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        float m0 = body.Mass;
        float i0 = body.Inertia;
        body.Mass = _mass;
        // The shapes have uniform density, so scaling the computed inertia keeps it right for any shape.
        if (!_freezeRotation && m0 > 0 && i0 > 0) body.Inertia = i0 * (_mass / m0);
    }

    private void UpdateEnabled()
    {
        if (_body is null) return;
        bool on = _simulated && isActiveAndEnabled;
        if (_body.Enabled == on) return;
        if (on) PushTransform();
        _body.Enabled = on;
    }

    /// <summary>Teleports the body to the transform's pose now.</summary>
    internal void PushTransform()
    {
        var body = _body;
        if (body is null) return;
        var t = transform;
        var p = t.position;
        var q = t.rotation;
        body.SetTransform(PhysicsUnits.ToPhysics(p), Transform.ZDegrees(q) * PhysicsUnits.DegToRad);
        SyncedPosition = p;
        SyncedRotation = q;
        _pose = t.Stamp();
    }

    /// <summary>Teleports the body when game code moved its transform (or an ancestor's) since the last sync.</summary>
    internal void PushTransformIfMoved()
    {
        var t = transform;
        if (t.PoseUnchangedSince(_pose)) return;
        if (t.position != SyncedPosition || t.rotation != SyncedRotation) PushTransform();
        else _pose = t.Stamp();
    }

    /// <summary>Before a step: transform moves by game code, gravity scale, drag and kinematic moves. True for an enabled bullet.</summary>
    internal bool PreStep(float dt, nkast.Aether.Physics2D.Common.Vector2 gravity)
    {
        var body = _body!;
        if (!body.Enabled) return false;
        var t = transform;
        bool unmoved = t.PoseUnchangedSince(_pose);
        if (!unmoved)
        {
            if (t.position != SyncedPosition || t.rotation != SyncedRotation) PushTransform();
            else _pose = t.Stamp();
        }
        // Shapes on other objects (children) are checked every step; the body's own, when its scale or an
        // ancestor changed. An unmoved transform whose scale and parent are those of the last check has not.
        if (!_shapesOnSelf || !_shapesChecked ||
            !(unmoved && SameScaleAndParent(_pose, _shapesScale)) && !t.ScaleUnchangedSince(_shapesScale))
        {
            for (int i = 0; i < Shapes.Count; i++) Shapes[i].CheckScale();
            _shapesScale = t.Stamp();
            _shapesChecked = true;
        }
        if (_dampingDt != dt)
        {
            _dampingDt = dt;
            body.LinearDamping = _drag / (1f + dt * _drag);
            body.AngularDamping = _angularDrag / (1f + dt * _angularDrag);
        }
        if (body.BodyType == BodyType.Dynamic)
        {
            if (_gravityScale != 1f && _gravityScale != 0f && body.Awake)
                body.ApplyForce(gravity * (body.Mass * (_gravityScale - 1f)));
        }
        else if (_hasMoveTarget && dt > 0)
        {
            body.LinearVelocity = (PhysicsUnits.ToPhysics(_moveTarget) - body.Position) * (1f / dt);
        }
        return _isBullet;
    }

    private static bool SameScaleAndParent(in PoseStamp a, in PoseStamp b) =>
        a.Scale == b.Scale && ReferenceEquals(a.Parent, b.Parent) && a.ParentVersion == b.ParentVersion;

    /// <summary>After a step: writes the body's pose to the transform.</summary>
    internal void PostStep()
    {
        var body = _body!;
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            body.LinearVelocity = PhysicsUnits.ToPhysics(_velocityBeforeMove);
        }
        if (!body.Enabled || (!body.Awake && body.BodyType != BodyType.Kinematic) || body.BodyType == BodyType.Static) return;
        var t = transform;
        var xf = body.GetTransform();
        var p = PhysicsUnits.ToWorld(xf.p);
        var position = new Vector3(p.X, p.Y, SyncedPosition.Z);
        var rotation = ZRotation(xf.q.R, xf.q.i);
        _pose = t.SetWorldPose(position, rotation);
        SyncedPosition = position;
        SyncedRotation = rotation;
    }

    /// <summary>
    /// The rotation about z by the angle whose cosine and sine are given (the body's rotation, which the engine
    /// keeps as both), through the half-angle identities instead of trigonometry.
    /// </summary>
    internal static Quaternion ZRotation(float cos, float sin)
    {
        if (cos >= 0f)
        {
            float w = MathF.Sqrt(0.5f * (1f + cos));
            return new Quaternion(0f, 0f, sin / (2f * w), w);
        }
        float z = MathF.Sqrt(0.5f * (1f - cos));
        if (sin < 0f) z = -z;
        return new Quaternion(0f, 0f, z, sin / (2f * z));
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
