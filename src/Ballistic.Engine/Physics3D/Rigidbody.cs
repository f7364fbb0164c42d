using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A 3D rigid body moved by <see cref="PhysicsWorld3D"/> in the fixed step: gravity, drag, forces and instant
/// velocity changes, spin from <see cref="angularVelocity"/> (radians per second, world axes). A kinematic body
/// is left where its transform puts it. A non-trigger collider on the body's object stops it at other colliders
/// as a sphere (a box as its inscribed sphere) unless their layers ignore each other; nothing bounces.
/// The body treats its inertia as its mass on every axis.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;

    /// <summary>Interpolate: the drawn pose moves smoothly between the last two fixed steps.</summary>
    public RigidbodyInterpolation interpolation;

    private Vector3 _acceleration, _angularAcceleration;
    internal PhysicsWorld3D? World3D;

    // Stepped pose, the pose before it, and what was last written to the transform (a differing transform is a teleport).
    internal Vector3 StepPosition, PreviousPosition, WrittenPosition;
    internal Quaternion StepRotation, PreviousRotation, WrittenRotation;
    internal bool HasPose;

    protected internal override void OnEnable()
    {
        HasPose = false;
        Physics3D.WorldOf(gameObject).Add(this);
    }

    protected internal override void OnDisable() => World3D?.Remove(this);

    private float SafeMass => mass > 0 ? mass : 1f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / SafeMass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: velocity += force / SafeMass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _angularAcceleration += torque / SafeMass; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += torque / SafeMass; break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
    }

    /// <summary>Moves the body to a point (kinematic bodies: the way to move them).</summary>
    public void MovePosition(Vector3 position) => transform.position = position;

    internal void Integrate(float dt, Vector3 gravity)
    {
        var a = _acceleration + (useGravity ? gravity : Vector3.Zero);
        velocity = (velocity + a * dt) / (1f + MathF.Max(drag, 0f) * dt);
        angularVelocity = (angularVelocity + _angularAcceleration * dt) / (1f + MathF.Max(angularDrag, 0f) * dt);
        _acceleration = _angularAcceleration = Vector3.Zero;

        StepPosition += velocity * dt;
        float w = angularVelocity.Length();
        if (w > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt);
            StepRotation = Quaternion.Normalize(Quaternion.Concatenate(StepRotation, turn));
        }
    }
}
