using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A paper dollar bill of the pile below the collector: a light body that tumbles down and comes to rest on
/// the floor. It carries no value; the balance lives with the game manager.
/// A bill that has lain still for <see cref="SettleSeconds"/> becomes a fixed part of the pile (a static body on
/// <see cref="pileLayer"/>); falling bills meet the floor and the pile but not each other. A pile of loose bodies
/// is one island for the physics engine that every landing bill keeps awake, and with bills popped from its bottom
/// all the time it never comes to rest; this way each bill is a moving body only from its fall until it settles.
/// When bills under a settled one are popped, the collector lets it sink into the gap (<see cref="SinkBy"/>).
/// </summary>
public sealed class DollarBill : WorldRenderer
{
    /// <summary>Slower than this (world units per second) counts as lying still.</summary>
    public const float SettleSpeed = 0.05f;

    /// <summary>Turning slower than this (degrees per second) counts as lying still.</summary>
    public const float SettleSpin = 5f;

    /// <summary>Seconds of lying still before the bill becomes part of the pile.</summary>
    public const float SettleSeconds = 0.4f;

    /// <summary>How fast a settled bill sinks into a gap below it, in world units per second.</summary>
    public const float SinkSpeed = 2.5f;

    /// <summary>A bill at rest steeper than this (degrees from lying flat) is laid down before it joins the pile.</summary>
    public const float MaxRestTilt = 40f;

    /// <summary>Seconds a bill takes to slide (or tip) to its place on the pile.</summary>
    public const float GlideSeconds = 0.3f;

    /// <summary>Degrees from lying flat (either face up) for an angle.</summary>
    public static float Tilt(float degrees)
    {
        float a = ((degrees % 180f) + 180f) % 180f;
        return MathF.Min(a, 180f - a);
    }

    /// <summary>The collector whose pile this bill joins (it says where a bill may rest); none in a bare test.</summary>
    public BallKiller? pile;

    public Vector2 size = new(0.46f, 0.23f);

    /// <summary>The physics layer of a falling bill, and of a settled one.</summary>
    public int fallingLayer, pileLayer;

    private Rigidbody2D? _rb;
    private float _still;
    private float _sink;
    private bool _glided;
    private float _glideTime = -1f;
    private Vector3 _glideFrom, _glideTo;
    private float _angleFrom, _angleTo;

    /// <summary>True while the bill is a fixed part of the pile.</summary>
    public bool settled => _rb is { bodyType: RigidbodyType2D.Static };

    /// <summary>How far the bill reaches up and down from its centre at its present angle.</summary>
    public float HalfHeight => HalfExtent(size.X, size.Y);

    /// <summary>How far the bill reaches to either side of its centre at its present angle.</summary>
    public float HalfWidth => HalfExtent(size.Y, size.X);

    private float HalfExtent(float across, float along)
    {
        float a = transform.zAngle * (MathF.PI / 180f);
        return 0.5f * (MathF.Abs(across * MathF.Sin(a)) + MathF.Abs(along * MathF.Cos(a)));
    }

    protected override void Awake() => _rb = GetComponent<Rigidbody2D>();

    /// <summary>
    /// A bill taken from the pool falls freely again, awake: a pooled body may have gone to sleep before it was put
    /// away, and a bill placed without speed (a saved one) would otherwise count as lying still in mid-air.
    /// </summary>
    protected override void OnEnable()
    {
        _still = 0f;
        _sink = 0f;
        _glided = false;
        _glideTime = -1f;
        gameObject.layer = fallingLayer;
        if (_rb is not { } rb) return;
        if (rb.bodyType != RigidbodyType2D.Dynamic) rb.bodyType = RigidbodyType2D.Dynamic;
        rb.WakeUp();
    }

    protected override void FixedUpdate()
    {
        var rb = _rb;
        if (rb is null) return;
        if (rb.bodyType == RigidbodyType2D.Static)
        {
            if (_sink <= 0f) return;
            float step = MathF.Min(_sink, SinkSpeed * Time.fixedDeltaTime);
            _sink -= step;
            transform.position -= new Vector3(0f, step, 0f);
            return;
        }
        if (_glideTime >= 0f)
        {
            Glide(rb);
            return;
        }
        if (rb.bodyType != RigidbodyType2D.Dynamic) return;
        if (rb.IsAwake() && (rb.velocity.LengthSquared() > SettleSpeed * SettleSpeed || MathF.Abs(rb.angularVelocity) > SettleSpin))
        {
            _still = 0f;
            return;
        }
        _still += Time.fixedDeltaTime;
        if (_still < SettleSeconds && rb.IsAwake()) return;
        // Settled bills do not slump as loose ones would: a bill at rest standing on its edge, or on the top of a
        // steep stack, slides once (moved, not simulated) to a flat place lower down, so the pile grows as a low
        // mound, not as towers.
        if (!_glided && pile is not null && pile.RestingPlace(this, out var to, out float angle))
        {
            _glided = true;
            _glideTime = 0f;
            _glideFrom = transform.position;
            _glideTo = new Vector3(to.X, to.Y, _glideFrom.Z);
            _angleFrom = transform.zAngle;
            _angleTo = angle;
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0f;
            return;
        }
        Settle(rb);
    }

    /// <summary>One step of the slide to the bill's place; at its end the bill joins the pile.</summary>
    private void Glide(Rigidbody2D rb)
    {
        _glideTime += Time.fixedDeltaTime / GlideSeconds;
        float t = MathF.Min(_glideTime, 1f);
        float k = t * t * (3f - 2f * t);
        var at = Vector3.Lerp(_glideFrom, _glideTo, k);
        // A little lift on the way, as a bill tumbling off a stack does.
        at.Y += 0.12f * MathF.Sin(MathF.PI * t);
        transform.position = at;
        transform.zAngle = _angleFrom + Mathf.DeltaAngle(_angleFrom, _angleTo) * k;
        if (t < 1f) return;
        _glideTime = -1f;
        Settle(rb);
    }

    private void Settle(Rigidbody2D rb)
    {
        rb.bodyType = RigidbodyType2D.Static;
        gameObject.layer = pileLayer;
    }

    /// <summary>A settled bill sinks this much further (bills under it were popped); a falling one just falls.</summary>
    public void SinkBy(float distance)
    {
        if (settled && distance > 0f && float.IsFinite(distance)) _sink += distance;
    }

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        var scale = PixelScale(context);
        var px = new Vector2(size.X * scale.X, size.Y * scale.Y);
        if (px.X < 1f) return;
        var c = PixelCenter(context);
        float deg = PixelDegrees();
        // A window puts the bill down as one picture; a bill stretched unevenly is drawn by its calls.
        if (scale.X == scale.Y) renderer.DrawStamp(BillStamp.For(size), c, scale.X, deg);
        else BillStamp.Draw(renderer, c, px, deg);
    }
}
