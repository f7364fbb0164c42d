using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Looks half a unit ahead along the path its object travelled in the last physics step (the ray starts where
/// the object was one step earlier) and calls <see cref="OnRaycastSuccess"/> on a hit. An object that did not
/// move casts nothing.
/// </summary>
public abstract class ForwardRaycastBehaviour : Component
{
    public const float distance = 0.5f;

    public LayerMask raycastLayer;
    public Vector3 lastFramePosition;
    public Vector3 currentFramePosition;
    public RaycastHit raycastHit;
    public Ray ray;

    protected abstract void OnRaycastSuccess();

    public Vector3 GetMovementDirection()
    {
        var d = currentFramePosition - lastFramePosition;
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        currentFramePosition = transform.position;
        ray = new Ray(lastFramePosition, GetMovementDirection());
        if (Physics3D.Raycast(ray, out raycastHit, distance, raycastLayer)) OnRaycastSuccess();
        lastFramePosition = currentFramePosition;
    }
}
