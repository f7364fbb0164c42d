using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A ball in play: a pooled 2D body carrying a dollar value (base dollars) shown on it. It falls inside its pipe
/// on the "BallBouncePoint" layer until the bounce point releases it into the field ("Ball" layer, speed limit,
/// field gravity). A bullet's hit pushes it away from the gun and raises its value, or, for a damage of -1,
/// splits off a copy of equal value. The collector turns it into money and hands it back to the pool.
/// </summary>
public sealed partial class BallNew : Component, IShootable
{
    private const float hitRoutineTime = 0.05f;
    private const float minFreq = 0.2f;
    private const float maxFreq = 0.6f;
    private const int maxHit = 20;

    public Rigidbody2D? rb2d;

    /// <summary>The ball's circle; its radius follows the look's scale in small steps.</summary>
    public CircleCollider2D? ballCollider;

    public float bulletForceX = 1.2f;
    public float bulletForceY = 1.8f;
    public float maxSpeed = 9f;
    public float drag = 0.8f;
    public float mass = 1f;
    public float gravity = 0.55f;

    /// <summary>Added to every push, so that shot balls stay a little longer in the field.</summary>
    public Vector2 upHelperForce = new(0f, 0.6f);

    private bool canClampSpeed;
    private Vector2 collisionForce;
    private Transform? tr;

    public bool CanClampSpeed => canClampSpeed;

    /// <summary>The push of the last hit (before the helper force).</summary>
    public Vector2 CollisionForce => collisionForce;

    protected override void Start() => tr = transform;

    /// <summary>Prepares a ball just taken from the pool: value, grow-in from nothing, at rest, on the pipe layer.</summary>
    public void Initialize(double value)
    {
        useChangeMesh = RemoteConfigManager.GetBool(RemoteConfigKeys.USE_MESH_CHANGE, RemoteConfigDefaults.USE_MESH_CHANGE);
        _labelAlpha = 1f;
        DollarValue = value;
        StartGrow();
        StopFlash();
        if (rb2d is { } rb)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0f;
        }
        gameObject.layer = Layer.Index(Layer.BALL_BOUNCE_POINT);
    }

    /// <summary>The bounce point released the ball into the field.</summary>
    public void InitialPipeHit()
    {
        canClampSpeed = true;
        var rb = rb2d;
        if (rb is not null)
        {
            rb.gravityScale = gravity;
            GiveRandomSpin();
            rb.drag = drag;
            rb.mass = mass;
        }
        gameObject.layer = Layer.Index(Layer.BALL);
    }

    /// <summary>A ball this far below the field got out of it (pushed through a wall): it goes back to the pool.</summary>
    public const float LOST_BELOW = -30f;

    protected override void FixedUpdate()
    {
        // The body's height when there is one (the same as the transform's after each step, without the walk up
        // the pool's hierarchy).
        float y = rb2d is { } body ? body.position.Y : (tr ??= transform).position.Y;
        if (y < LOST_BELOW)
        {
            ObjectPooler.Instance?.DeSpawnObject(PooleableObject.Ball, gameObject);
            return;
        }
        if (!canClampSpeed || rb2d is not { } rb) return;
        var v = rb.velocity;
        float s2 = v.LengthSquared();
        if (s2 > maxSpeed * maxSpeed) rb.velocity = v * (maxSpeed / MathF.Sqrt(s2));
    }

    /// <summary>An impulse, with a little spin against its horizontal direction.</summary>
    public void AddExternalForce(Vector2 force)
    {
        if (rb2d is not { } rb) return;
        rb.AddForce(force, ForceMode2D.Impulse);
        rb.AddTorque(force.X < 0 ? 0.5f : -0.5f, ForceMode2D.Impulse);
    }

    /// <summary>A random whole number of degrees per second from -360 to 359.</summary>
    public void GiveRandomSpin()
    {
        if (rb2d is { } rb) rb.angularVelocity = RandomSource.Range(-360, 360);
    }

    public void OnShot(Vector3 position, float dmg, float multiplier)
    {
        var self = (tr ??= transform).position;
        collisionForce = PushFrom(new Vector2(position.X - self.X, position.Y - self.Y), rb2d?.velocity ?? Vector2.Zero,
            bulletForceX, bulletForceY, RandomSource.Range(0.9f, 1.1f));

        if (dmg < 0)
        {
            Split();
        }
        else
        {
            DollarValue = RaiseValue(dollarValue, dmg, multiplier);
            rb2d?.AddForce(collisionForce + upHelperForce, ForceMode2D.Impulse);
        }

        BallHitTimer.OnBallHit(minFreq, maxFreq, maxHit);
        StartFlash();
    }

    /// <summary>
    /// The push of a hit: away from the gun (<paramref name="toGun"/> points from the ball to the gun), per axis
    /// halved when it goes the way the ball already moves (or the ball stands still on that axis), times
    /// <paramref name="random"/>. A gun standing exactly on the ball pushes it straight up.
    /// </summary>
    public static Vector2 PushFrom(Vector2 toGun, Vector2 velocity, float forceX, float forceY, float random)
    {
        float len = toGun.Length();
        var d = len > 1e-6f && float.IsFinite(len) ? toGun / len : new Vector2(0f, -1f);
        float fx = forceX * -d.X;
        float fy = forceY * -d.Y;
        if (fx * velocity.X >= 0) fx *= 0.5f;
        if (fy * velocity.Y >= 0) fy *= 0.5f;
        return new Vector2(fx, fy) * random;
    }

    /// <summary>
    /// The value after a hit: multiplied when that beats adding the damage (the multiplier's excess over 1 damped
    /// for big values), otherwise increased by the damage truncated to a whole number.
    /// </summary>
    public static double RaiseValue(double v, float dmg, float multiplier)
    {
        if (v * multiplier > v + dmg)
        {
            float m = multiplier;
            if (v > 100000) m = 1f + (m - 1f) * 0.015625f;
            else if (v > 50000) m = 1f + (m - 1f) * 0.0625f;
            else if (v > 20000) m = 1f + (m - 1f) / 6f;
            else if (v > 5000) m = 1f + (m - 1f) * 0.5f;
            return v * m;
        }
        return v + Math.Truncate(dmg);
    }

    /// <summary>A cloner hit: a copy of equal value from the pool, both at rest, pushed apart left-up and right-up.</summary>
    private void Split()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null || !pooler.m_PoolableObjectDictionary.ContainsKey(PooleableObject.Ball)) return;
        var copyObject = pooler.SpawnObject(PooleableObject.Ball, transform.position, Quaternion.Identity);
        var copy = copyObject.GetComponent<BallNew>();
        Stop();
        if (copy is null) return;
        copy.Stop();
        copy.useChangeMesh = useChangeMesh;
        copy.StopGrow();
        copy.StopFlash();
        copy.DollarValue = dollarValue;
        copy.InitialPipeHit();
        copy.AddExternalForce(new Vector2(0.25f * bulletForceX, bulletForceX));
        AddExternalForce(new Vector2(-0.25f * bulletForceX, bulletForceX));
        GiveRandomSpin();
    }

    private void Stop()
    {
        if (rb2d is not { } rb) return;
        rb.velocity = Vector2.Zero;
        rb.angularVelocity = 0f;
    }
}
