using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A contact that began, as seen by one of the two objects. The physics world reuses one instance per
/// delivery: read it inside <c>OnCollisionEnter2D</c>, do not keep it.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D _contact0;
    private ContactPoint2D _contact1;

    internal Collision2D() { }

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; private set; } = null!;

    /// <summary>This object's own collider in the contact.</summary>
    public Collider2D otherCollider { get; private set; } = null!;

    /// <summary>The other object's rigidbody (null for a static collider).</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other body's velocity minus this one's at the moment the contact began.</summary>
    public Vector2 relativeVelocity { get; private set; }

    public int contactCount { get; private set; }

    /// <summary>Contact point <paramref name="index"/> (0 .. contactCount-1); the normal points towards this object.</summary>
    public ContactPoint2D GetContact(int index) => index switch
    {
        0 when contactCount > 0 => _contact0,
        1 when contactCount > 1 => _contact1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    internal void Set(Collider2D other, Collider2D self, Vector2 relVel, int count, Vector2 p0, Vector2 p1, Vector2 normal)
    {
        collider = other;
        otherCollider = self;
        relativeVelocity = relVel;
        contactCount = count;
        _contact0 = new ContactPoint2D(p0, normal);
        _contact1 = new ContactPoint2D(p1, normal);
    }
}
