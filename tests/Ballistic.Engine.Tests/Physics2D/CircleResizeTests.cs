using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>A circle collider whose radius changes in play (a ball growing as it is hit) acts as a new circle of that size.</summary>
public sealed class CircleResizeTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 0.25f)]
    [InlineData(0.25f, 0.5f)]
    public void A_resized_ball_rests_weighs_and_is_found_as_a_ball_built_at_that_size(float from, float to)
    {
        PhysicsScene.Wall("floor", new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        var grown = PhysicsScene.Ball("grown", new Vector2(-5f, from), radius: from);
        var fresh = PhysicsScene.Ball("fresh", new Vector2(5f, to), radius: to);
        _scene.Host.Step(100);

        grown.GetComponent<CircleCollider2D>()!.radius = to;
        Assert.Equal(fresh.inertia, grown.inertia, 5);
        _scene.Host.Step(300);

        Assert.InRange(grown.position.Y, to - 0.02f, to + 0.02f);
        Assert.InRange(grown.position.Y - fresh.position.Y, -0.01f, 0.01f);
        // Just inside the new rim and, when it shrank, just outside: the query sees the circle's new size.
        var rim = grown.position + new Vector2(to - 0.05f, 0f);
        Assert.Same(grown.gameObject, Physics2D.OverlapCircle(rim, 0.01f)?.gameObject);
        if (to < from) Assert.Null(Physics2D.OverlapCircle(grown.position + new Vector2(to + 0.1f, 0f), 0.01f));
    }

    [Fact]
    public void A_ball_growing_and_shrinking_between_sizes_it_had_before_allocates_nothing()
    {
        PhysicsScene.Wall("floor", new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        var circle = PhysicsScene.Ball("ball", new Vector2(0f, 0.25f)).GetComponent<CircleCollider2D>()!;
        float[] sizes = [0.25f, 0.3f, 0.35f, 0.4f];
        _scene.Host.Step(5);

        // Every size and every change between two of them is seen before, on this thread, whatever ran before.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 40; i++) circle.radius = sizes[i % sizes.Length];
        }));
        Assert.Equal(0.4f, circle.radius);
    }
}
