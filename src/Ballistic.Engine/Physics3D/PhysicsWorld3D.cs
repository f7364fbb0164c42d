/*
 * Keeps flat lists of colliders and bodies, and answers rays and overlaps by testing the colliders
 * one by one in list order. The fixed step takes each active body through one sequence: pick up
 * the transform, integrate, push the sphere out of other colliders, write the pose back. The frame
 * tick then rewrites interpolated bodies with a blend of their last two stepped poses. Both
 * compare the transform's position with the last one written, so a move made from elsewhere is
 * adopted as a teleport rather than overwritten.
 */
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// The 3D physics of a world: the enabled colliders and rigid bodies, the queries over them, and the fixed
/// step that moves the bodies. A world service; <see cref="Physics3D"/> is its facade.
/// </summary>
public sealed class PhysicsWorld3D : IFixedStepSystem, IFrameSystem
{
    private readonly List<Collider> _colliders = new(64);
    private readonly List<Rigidbody> _bodies = new(16);
    private readonly World _world;

    public Vector3 gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld3D(World world) => _world = world;

    public int ColliderCount => _colliders.Count;

    internal void Add(Collider c)
    {
        // World3D doubles as the membership flag: a second Add leaves one entry, and Remove
        // ignores a collider held by another world.
        if (c.World3D == this) return;
        c.World3D = this;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World3D != this) return;
        c.World3D = null;
        _colliders.Remove(c);
    }

    internal void Add(Rigidbody b)
    {
        if (b.World3D == this) return;
        b.World3D = this;
        _bodies.Add(b);
    }

    internal void Remove(Rigidbody b)
    {
        if (b.World3D != this) return;
        b.World3D = null;
        _bodies.Remove(b);
    }

    /// <summary>
    /// The mask has one bit per layer, so layer 3 passes when bit value 8 is set. Triggers also
    /// need the global switch.
    /// </summary>
    private static bool Visible(Collider c, int layerMask) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (!c.isTrigger || Physics3D.queriesHitTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        // The direction is made unit length so that t is a distance in world units, whatever
        // length the caller gave.
        if (!IsFinite(ray.origin) || !TryDirection(ray.direction, out var dir)) return false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Passing best as the limit shrinks the search to the nearest hit so far.
            if (!Visible(c, layerMask) || !c.Raycast(ray.origin, dir, best, out float t, out var n)) continue;
            // The first hit counts even at exactly maxDistance; after that a tie keeps the
            // collider earlier in the list.
            if (hit.collider is not null && t >= best) continue;
            best = t;
            hit = new RaycastHit { collider = c, distance = t, normal = n, point = ray.origin + dir * t };
        }
        return hit.collider is not null;
    }

    /// <summary>Every hit along the ray into <paramref name="results"/>, nearest first; returns how many (at most its length).</summary>
    public int RaycastAll(Ray ray, Span<RaycastHit> results, float maxDistance, int layerMask)
    {
        if (results.Length == 0 || !IsFinite(ray.origin) || !TryDirection(ray.direction, out var dir)) return 0;
        int count = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Visible(c, layerMask) || !c.Raycast(ray.origin, dir, maxDistance, out float t, out var n)) continue;
            var hit = new RaycastHit { collider = c, distance = t, normal = n, point = ray.origin + dir * t };
            // insertion into the sorted buffer; when it is full, the farthest drops out
            int at = count;
            while (at > 0 && results[at - 1].distance > t) at--;
            if (at >= results.Length) continue;
            // The last slot to fill is the first free one, or the farthest hit when full. With
            // three slots holding 1, 2 and 5, a hit at 1.5 gives 1, 1.5, 2, while one at 7 was
            // skipped above.
            int last = Math.Min(count, results.Length - 1);
            for (int k = last; k > at; k--) results[k] = results[k - 1];
            results[at] = hit;
            if (count < results.Length) count++;
        }
        return count;
    }

    public int OverlapSphere(Vector3 center, float radius, Span<Collider?> results, int layerMask)
    {
        // The negated comparison also refuses a NaN radius, which radius < 0 would let through.
        if (!(radius >= 0) || !IsFinite(center)) return 0; // a negative or unreadable probe touches nothing
        int count = 0;
        // Stops once the buffer is full, so the results are the first matches in list order, not
        // the nearest.
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (Visible(c, layerMask) && c.OverlapsSphere(center, radius)) results[count++] = c;
        }
        return count;
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider?> results, int layerMask)
    {
        if (!IsFinite(center) || !IsFinite(halfExtents)) return 0;
        var box = new OrientedBox(center, orientation, halfExtents);
        int count = 0;
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (Visible(c, layerMask) && c.OverlapsBox(box)) results[count++] = c;
        }
        return count;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Refuses a direction too short to normalize, NaN, or so long that its squared length
    /// overflows to infinity.
    /// </summary>
    private static bool TryDirection(Vector3 d, out Vector3 unit)
    {
        float len = d.Length();
        unit = len > 1e-12f && float.IsFinite(len) ? d / len : default;
        return len > 1e-12f && float.IsFinite(len);
    }

    void IFixedStepSystem.FixedStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDestroyed || !b.isActiveAndEnabled) continue;
            var t = b.transform;
            var pos = t.position;
            var rot = t.rotation;
            // An unchanged transform may hold a blend, so the stepped pose is kept. With steps at
            // x 0 and 1 and a tick at alpha 0.5, the transform reads 0.5, but the next step must
            // go on from 1.
            if (!b.HasPose || pos != b.WrittenPosition) b.StepPosition = pos;
            if (!b.HasPose || rot != b.WrittenRotation) b.StepRotation = rot;
            b.HasPose = true;
            // Taken before integrating, as the start of the next blend. After a teleport both
            // poses are the new one, so the jump itself is not smoothed.
            b.PreviousPosition = b.StepPosition;
            b.PreviousRotation = b.StepRotation;
            if (!b.isKinematic)
            {
                b.Integrate(dt, gravity);
                ResolveContacts(b);
            }
            Write(b, b.StepPosition, b.StepRotation);
        }
    }

    private void ResolveContacts(Rigidbody body)
    {
        var own = body.gameObject.GetComponent<Collider>();
        if (own is null || own.isTrigger || !own.isActiveAndEnabled) return;
        int layer = body.gameObject.layer;
        // The collider sits where the body's pose will be written: move the sphere by the step first.
        own.ContactSphere(out var center, out float radius);
        center += body.StepPosition - body.transform.position;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var other = _colliders[i];
            if (ReferenceEquals(other, own) || other.isTrigger || Physics3D.GetIgnoreLayerCollision(layer, other.gameObject.layer)) continue;
            // Colliders belonging to this same body must not push it away from itself.
            if (ReferenceEquals(other.attachedRigidbody, body)) continue;
            if (!other.Depenetrate(center, radius, out var n, out float depth)) continue;
            // The pose and the test sphere move together, so the next collider is tested against
            // the corrected position.
            body.StepPosition += n * depth;
            center += n * depth;
            // Only the speed into the surface is removed, so the body slides: with normal (0, 1,
            // 0), velocity (2, -3, 0) becomes (2, 0, 0).
            float into = Vector3.Dot(body.velocity, n);
            if (into < 0) body.velocity -= n * into;
        }
    }

    private static void Write(Rigidbody b, Vector3 position, Quaternion rotation)
    {
        var t = b.transform;
        t.position = position;
        t.rotation = rotation;
        // Read back rather than copied from the arguments: the teleport checks compare exactly,
        // and any rounding in the transform would look like a move.
        b.WrittenPosition = t.position;
        b.WrittenRotation = t.rotation;
    }

    /// <summary>Interpolated bodies are drawn between their last two steps.</summary>
    void IFrameSystem.Tick()
    {
        float alpha = Math.Clamp(_world.FixedInterpolation, 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.interpolation != RigidbodyInterpolation.Interpolate || b.isKinematic || !b.HasPose || b.IsDestroyed) continue;
            // Clearing HasPose keeps later ticks off this transform until the next fixed step
            // starts from it.
            if (b.transform.position != b.WrittenPosition) { b.HasPose = false; continue; } // moved by a script
            Write(b, Vector3.Lerp(b.PreviousPosition, b.StepPosition, alpha),
                Quaternion.Slerp(b.PreviousRotation, b.StepRotation, alpha));
        }
    }
}
