/*
 * Checks where shapes really lie, mostly by probing with a tiny OverlapCircle just inside or
 * outside the expected outline. Each test sets up objects in its own PhysicsScene and moves time
 * on with Host.Step. Placement is probed before the first step, while a later change of scale is
 * probed after one.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Shapes as placed: edges, offsets, child colliders of a body, and the object's scale.</summary>
public sealed class ColliderShapeTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_ball_comes_to_rest_on_an_edge_line()
    {
        var ramp = new GameObject("ramp");
        ramp.transform.position = new Vector3(0f, -1f, 0f);
        ramp.AddComponent<EdgeCollider2D>().points = [new(-3f, 0f), new(0f, 0f), new(3f, 0f)];
        var ball = PhysicsScene.Ball("ball", new Vector2(0.5f, 1f));
        _scene.Host.Step(150);
        // The line is at y = -1 and the ball's centre rests one radius above it, near -0.75.
        Assert.InRange(ball.position.Y, -0.76f, -0.73f);
    }

    [Fact]
    public void Offsets_child_colliders_and_scale_shape_the_body()
    {
        var go = new GameObject("body");
        go.transform.position = new Vector3(10f, 0f, 0f);
        go.transform.localScale = new Vector3(2f, 2f, 1f);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.25f;
        circle.offset = new Vector2(1f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        // Without gravity the body moves only by the velocity set below, so the probes can use
        // fixed coordinates.
        rb.gravityScale = 0f;

        var child = new GameObject("arm");
        child.transform.SetParent(go.transform, false);
        child.transform.localPosition = new Vector3(0f, 2f, 0f);
        var box = child.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 0.5f);

        Assert.Same(rb, box.attachedRigidbody);
        // Scaled twice: the circle sits 2 to the right with radius 0.5; the child box 4 up, 1 wide.
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(12.45f, 0f), 0.01f));
        // The right rim is at 10 + 2 * 1 + 2 * 0.25 = 12.5, between the two probes.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(12.55f, 0f), 0.01f));
        // The box is centred at (10, 4) with half width 0.5, so this lands just inside its corner
        // at (10.5, 4.5).
        Assert.Same(box, Physics2D.OverlapCircle(new Vector2(10.45f, 4.45f), 0.01f));

        // Moving the body carries its child's shape along.
        rb.velocity = new Vector2(0f, -1f);
        _scene.Host.Step(50);
        // One second at speed 1 brings the box centre from y = 4 to 3.
        Assert.Same(box, Physics2D.OverlapCircle(new Vector2(10f, 3f), 0.01f));
    }

    [Fact]
    public void A_scale_change_at_run_time_resizes_the_shape_at_the_next_step()
    {
        var ball = PhysicsScene.Ball("ball", Vector2.Zero, radius: 0.5f);
        ball.gravityScale = 0f;
        ball.mass = 2f;
        ball.transform.localScale = new Vector3(3f, 3f, 1f);
        _scene.Host.Step();
        // The radius is now 1.5, so a probe at 1.4 hits only the enlarged circle; the old one
        // ended at 0.5.
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(1.4f, 0f), 0.01f));
        // The mass that was set survives although the area grows ninefold; the inertia follows the
        // new radius as a disc's, m * r * r / 2 = 2.25.
        Assert.Equal(2f, ball.mass);
        Assert.Equal(0.5f * 2f * 1.5f * 1.5f, ball.inertia, 3);
    }
}
