/*
 * Checks the motion of one body against closed formulas. Each test builds a ball through
 * PhysicsScene, switches off the effects it is not about, such as gravity or angular drag, then
 * steps the host and compares position, velocity or angle. Since a step lasts 0.02, 50 steps make
 * one second. Impulses, mass and inertia are read back without stepping, because they have to take
 * effect at once.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Gravity, gravity scale, drag, impulses, mass and inertia of a single body.</summary>
public sealed class RigidbodyMotionTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // Semi-implicit Euler: after n steps y = -g dt^2 n (n + 1) / 2.
    private static float Fallen(float g, int steps) => g * PhysicsScene.Dt * PhysicsScene.Dt * steps * (steps + 1) / 2f;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Falling_body_after_one_second_follows_gravity_times_its_scale(float scale)
    {
        var rb = PhysicsScene.Ball("ball", new Vector2(0f, 50f));
        rb.gravityScale = scale;
        _scene.Host.Step(50);

        // For scale 1 the fall is 9.81 * 0.0004 * 1275, about 5.003. That is 2% more than the
        // continuous 4.905, which is why the band below allows 3%; its extra 1e-3 leaves room when
        // the scale is 0.
        float expected = 50f - Fallen(9.81f * scale, 50);
        Assert.Equal(expected, rb.position.Y, 2);
        Assert.Equal(expected, rb.transform.position.Y, 2);
        Assert.Equal(-9.81f * scale, rb.velocity.Y, 2);
        // Close to the continuous free fall too.
        Assert.InRange(rb.position.Y, 50f - 0.5f * 9.81f * scale * 1.03f, 50f - 0.5f * 9.81f * scale * 0.97f + 1e-3f);
    }

    [Fact]
    public void Scaled_gravity_is_not_applied_to_a_sleeping_body_so_a_resting_body_falls_asleep()
    {
        var rb = PhysicsScene.Ball("ball", new Vector2(0f, 0.3f));
        rb.gravityScale = 3f;
        PhysicsScene.Wall("floor", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        _scene.Host.Step(250);
        Assert.True(rb.IsSleeping());
        // The floor's top is at 0, so the ball rests near its radius, 0.25.
        Assert.InRange(rb.position.Y, 0.23f, 0.27f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Drag_divides_the_velocity_by_one_plus_dt_drag_each_step(float drag)
    {
        var rb = PhysicsScene.Ball("ball", Vector2.Zero);
        rb.gravityScale = 0f;
        rb.drag = drag;
        rb.velocity = new Vector2(10f, 0f);
        _scene.Host.Step(25);
        // For drag 3 the divisor is 1.06 to the 25th power, about 4.29, leaving a speed of 2.33.
        // Dividing cannot reverse the velocity, however large the drag.
        float expected = 10f / MathF.Pow(1f + PhysicsScene.Dt * drag, 25);
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void Impulse_changes_velocity_by_impulse_over_mass_and_torque_impulse_by_impulse_over_inertia()
    {
        var rb = PhysicsScene.Ball("ball", Vector2.Zero, radius: 0.5f);
        rb.gravityScale = 0f;
        rb.angularDrag = 0f;
        rb.mass = 4f;
        rb.AddForce(new Vector2(8f, -2f), ForceMode2D.Impulse);
        Assert.Equal(2f, rb.velocity.X, 4);
        Assert.Equal(-0.5f, rb.velocity.Y, 4);

        // A solid disc has inertia m r² / 2, here 0.5. A torque impulse of 1 therefore gives 2
        // radians per second, read back as about 114.6 degrees.
        float inertia = 0.5f * 4f * 0.5f * 0.5f;
        Assert.Equal(inertia, rb.inertia, 4);
        rb.AddTorque(1f, ForceMode2D.Impulse);
        Assert.Equal(1f / inertia * PhysicsUnits.RadToDeg, rb.angularVelocity, 2);

        _scene.Host.Step(10);
        Assert.Equal(2f * 10 * PhysicsScene.Dt, rb.position.X, 3);
    }

    [Fact]
    public void Mass_and_inertia_survive_a_new_collider_and_a_body_type_round_trip()
    {
        var rb = PhysicsScene.Ball("ball", Vector2.Zero, radius: 0.5f);
        rb.mass = 3f;
        Assert.Equal(0.5f * 3f * 0.25f, rb.inertia, 4);

        // A bigger disc on the same body: the mass stays, the inertia follows the new shape.
        rb.GetComponent<CircleCollider2D>()!.radius = 1f;
        Assert.Equal(3f, rb.mass);
        // Inertia follows the square of the radius: doubling it takes 0.375 to 1.5 at the same
        // mass.
        Assert.Equal(0.5f * 3f * 1f, rb.inertia, 4);

        // Going to Kinematic and back must restore the mass: the impulse of 6 below gives speed 2
        // when the mass is still 3.
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.gravityScale = 0f;
        rb.AddForce(new Vector2(6f, 0f), ForceMode2D.Impulse);
        Assert.Equal(2f, rb.velocity.X, 4);
        Assert.Equal(1.5f, rb.inertia, 4);
    }

    [Fact]
    public void Bad_mass_is_refused_with_a_warning()
    {
        using var log = new LogRecorder();
        var rb = PhysicsScene.Ball("ball", Vector2.Zero);
        rb.mass = 2f;
        rb.mass = 0f;
        // NaN needs its own case because a comparison such as NaN <= 0 is false. Each refused
        // value logs one warning and leaves the mass at 2.
        rb.mass = float.NaN;
        Assert.Equal(2f, rb.mass);
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void Angular_velocity_is_in_degrees_per_second_and_turns_the_transform()
    {
        var rb = PhysicsScene.Ball("ball", Vector2.Zero);
        rb.gravityScale = 0f;
        rb.angularDrag = 0f;
        rb.angularVelocity = 90f;
        _scene.Host.Step(50);
        Assert.Equal(90f, rb.rotation, 1);
        Assert.Equal(90f, rb.transform.zAngle, 1);
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_keeps_its_velocity()
    {
        var rb = PhysicsScene.Ball("mover", Vector2.Zero);
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.MovePosition(new Vector2(0.5f, 1f));
        _scene.Host.Step();
        Assert.Equal(0.5f, rb.position.X, 4);
        Assert.Equal(1f, rb.position.Y, 4);
        // The speed used to arrive must not stay on the body, or the five steps that follow would
        // carry it past the target.
        Assert.Equal(Vector2.Zero, rb.velocity);
        _scene.Host.Step(5);
        Assert.Equal(0.5f, rb.transform.position.X, 4);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Collision_is_discrete_unless_the_body_is_a_bullet(bool bullet, bool passesThrough)
    {
        // One unit per step against a wall a twentieth of a unit thick.
        PhysicsScene.Wall("wall", new Vector2(2f, 0f), new Vector2(0.05f, 4f));
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 0f), radius: 0.05f);
        ball.gravityScale = 0f;
        ball.isBullet = bullet;
        ball.velocity = new Vector2(50f, 0f);
        _scene.Host.Step(6);
        // Unhindered, six steps would carry the ball to x = 6, so the side of the wall it ends on
        // tells whether it was stopped.
        Assert.Equal(passesThrough, ball.position.X > 2f);
    }
}
