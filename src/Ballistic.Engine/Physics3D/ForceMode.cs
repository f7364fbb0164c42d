namespace Ballistic.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> apply their vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous, mass-dependent (applied over the next fixed step).</summary>
    Force,
    /// <summary>Continuous, mass-independent.</summary>
    Acceleration,
    /// <summary>Instant, mass-dependent.</summary>
    Impulse,
    /// <summary>Instant, mass-independent: the vector is added to the velocity.</summary>
    VelocityChange,
}
