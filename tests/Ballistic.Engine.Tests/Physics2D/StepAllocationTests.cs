/*
 * Checks that a settled 2D field costs no managed memory: balls fall onto a floor, sleep is
 * asserted, and then a second batch of steps runs under SteadyAllocation.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Our side of the physics step allocates nothing: a settled field (the engine idle) steps for free.</summary>
public sealed class StepAllocationTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_settled_field_of_bodies_and_static_colliders_steps_without_allocating()
    {
        PhysicsScene.Wall("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 30; i++)
        {
            var rb = PhysicsScene.Ball("ball", new Vector2(-7f + i * 0.5f, 0.3f));
            rb.gravityScale = 2f;
            rb.drag = 0.5f;
            bodies.Add(rb);
        }
        _scene.Host.Step(300);
        // Sleep is a precondition of the measurement; a body still moving would make the byte
        // count describe a busy field.
        Assert.All(bodies, rb => Assert.True(rb.IsSleeping()));

        Assert.Equal(0, SteadyAllocation.Bytes(() => _scene.Host.Step(100)));
    }
}
