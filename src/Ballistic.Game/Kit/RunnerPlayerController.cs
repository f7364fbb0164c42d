using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Moves a runner forward (+z) at <see cref="m_PlayerSpeed"/>, steers it sideways from the swipe (a per-frame
/// step, not scaled by time), tilts it into the turn, and reports the first new object its sphere and its box
/// touch. Its x stays inside [<see cref="m_LeftLimit"/>, <see cref="m_RightLimit"/>] after every frame.
/// </summary>
public sealed class RunnerPlayerController : Component
{
    public TouchControlHelper? m_TouchControlHelper;
    public bool m_VisualRotatable = true;
    public float m_PlayerSpeed = 5f;
    public float m_LeftLimit = -2f;
    public float m_RightLimit = 2f;
    public float m_RotateMax = 30f;
    public float m_RaycastRadius = 0.5f;
    public Vector3 m_RaycastBoxSize = new(0.5f, 0.5f, 0.5f);
    public Vector3 m_RaycastBoxCenterOffset;
    public LayerMask m_RaycastLayer;
    public LayerMask m_BoundingBoxCheckLayer;

    public float ref_RotateVelocity;
    public readonly float m_RotateSmoothTime = 0.125f;
    public readonly float m_RotateMaxSpeed = 360f;
    public readonly float m_HorizontalMovementConstant = 1f;

    public GameObject? RadiusHitObject;
    public GameObject? BoundingBoxHitObject;
    public bool Active = true;
    public bool canMoveHorizontally = true;

    public SceneEvent RadiusHitEvent = new();
    public SceneEvent BoxHitEvent = new();

    private readonly Collider?[] _hit = new Collider?[1];

    /// <summary>The yaw the runner turns toward for a swipe value.</summary>
    public float YawTarget(float swipe) => swipe < -0.1f ? m_RotateMax : swipe > 0.1f ? -m_RotateMax : 0f;

    protected override void Update()
    {
        if (!Active) return;
        float swipe = m_TouchControlHelper?.horizontalSwipeConstant ?? 0f;

        var sideways = canMoveHorizontally ? Vector3.UnitX * -swipe * m_HorizontalMovementConstant : Vector3.Zero;
        transform.position += Mathf.ClampMagnitude(sideways, 1f) + Vector3.UnitZ * m_PlayerSpeed * Time.deltaTime;

        if (m_VisualRotatable)
        {
            var euler = Rotations.ToEuler(transform.rotation);
            float yaw = Mathf.SmoothDampAngle(euler.Y, YawTarget(swipe), ref ref_RotateVelocity, m_RotateSmoothTime, m_RotateMaxSpeed, Time.deltaTime);
            transform.rotation = Rotations.Euler(euler.X, yaw, euler.Z);
        }

        var pos = transform.position;
        if (Physics3D.OverlapSphere(pos, m_RaycastRadius, _hit, m_RaycastLayer) > 0)
            Report(ref RadiusHitObject, RadiusHitEvent);
        if (Physics3D.OverlapBox(pos + m_RaycastBoxCenterOffset, m_RaycastBoxSize, _hit, m_BoundingBoxCheckLayer) > 0)
            Report(ref BoundingBoxHitObject, BoxHitEvent);
        _hit[0] = null;
    }

    private void Report(ref GameObject? last, SceneEvent onNew)
    {
        var found = _hit[0]!.gameObject;
        if (ReferenceEquals(found, last)) return;
        last = found;
        onNew.Invoke();
    }

    protected override void LateUpdate()
    {
        var p = transform.position;
        float x = Math.Clamp(p.X, MathF.Min(m_LeftLimit, m_RightLimit), MathF.Max(m_LeftLimit, m_RightLimit));
        if (x != p.X) transform.position = p with { X = x };
    }
}
