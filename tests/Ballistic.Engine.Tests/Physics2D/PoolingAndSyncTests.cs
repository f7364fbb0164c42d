/*
 * Checks that the physics body and the object's transform stay in agreement, whichever side
 * changes first. Each test builds its objects through PhysicsScene, changes a transform, a body or
 * an active flag, and then either steps the host or reads back at once, depending on when the
 * change is due to arrive. Overlap queries serve as a second witness, since they show where the
 * shape is in the physics world and not just what the transform says. A fresh host per test case
 * keeps the static world from leaking between them.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Pooled bodies switched off and on, teleports, and the transform/body pose sync.</summary>
public sealed class PoolingAndSyncTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_deactivated_body_stops_and_leaves_queries_and_comes_back_where_it_was_put()
    {
        var rb = PhysicsScene.Ball("ball", new Vector2(0f, 5f));
        _scene.Host.Step(10);
        // Kept to prove below that switching the object off and on reuses the same underlying body
        // instead of building another.
        var body = rb.BodyOrNull;
        rb.gameObject.SetActive(false);
        float y = rb.transform.position.Y;
        _scene.Host.Step(10);
        Assert.Equal(y, rb.transform.position.Y);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, y), 1f));

        // Reuse from the pool: move it, reset it, activate.
        rb.transform.position = new Vector3(3f, 2f, 0f);
        rb.gameObject.SetActive(true);
        rb.velocity = Vector2.Zero;
        Assert.Same(body, rb.BodyOrNull);
        // Read before any step: activation alone must already have taken the body to the pose
        // given while it was inactive.
        Assert.Equal(new Vector2(3f, 2f), rb.position);
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(3f, 2f), 0.1f));
        _scene.Host.Step();
        Assert.Equal(3f, rb.position.X, 4);
        // One step from rest falls 9.81 * 0.02 * 0.02, about 0.004, so y is near 1.996. Speed left
        // over from before pooling would show up here as a larger drop.
        Assert.InRange(rb.position.Y, 1.99f, 2f);
    }

    [Fact]
    public void Simulated_false_takes_the_body_out_while_the_object_stays_active()
    {
        var rb = PhysicsScene.Ball("ball", new Vector2(0f, 5f));
        rb.simulated = false;
        _scene.Host.Step(20);
        // Compared exactly, because a body that is not simulated must not move at all.
        Assert.Equal(5f, rb.transform.position.Y);
        rb.simulated = true;
        _scene.Host.Step(20);
        Assert.True(rb.transform.position.Y < 5f);
    }

    [Fact]
    public void Game_code_moving_the_transform_teleports_the_body_at_the_next_step()
    {
        var rb = PhysicsScene.Ball("ball", Vector2.Zero);
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(1f, 0f);
        _scene.Host.Step(5);
        rb.transform.position = new Vector3(10f, 4f, 2f);
        rb.transform.zAngle = 30f;
        _scene.Host.Step();
        // The new pose is taken in before the step integrates, so one step of motion at speed 1 is
        // added on top: 10 + 0.02.
        Assert.Equal(10f + PhysicsScene.Dt, rb.position.X, 4);
        Assert.Equal(4f, rb.position.Y, 4);
        Assert.Equal(30f, rb.rotation, 3);
        // The body has no depth, so writing its pose back must leave the z that game code set, and
        // the teleport must not clear the velocity.
        Assert.Equal(2f, rb.transform.position.Z);
        Assert.Equal(1f, rb.velocity.X, 4);
    }

    [Fact]
    public void Setting_the_body_position_moves_the_transform_at_once()
    {
        var rb = PhysicsScene.Ball("ball", Vector2.Zero);
        rb.position = new Vector2(-2f, 7f);
        rb.rotation = 45f;
        // No step has run: the setters write through to the transform themselves.
        Assert.Equal(new Vector3(-2f, 7f, 0f), rb.transform.position);
        Assert.Equal(45f, rb.transform.zAngle, 3);
    }

    [Fact]
    public void A_body_under_a_moved_parent_follows_its_world_pose()
    {
        var parent = new GameObject("field");
        var rb = PhysicsScene.Ball("ball", new Vector2(1f, 0f));
        rb.gravityScale = 0f;
        rb.transform.SetParent(parent.transform);
        parent.transform.position = new Vector3(5f, 0f, 0f);
        _scene.Host.Step();
        // The ball's local x stays 1, so its world x becomes 5 + 1 = 6 although its own transform
        // was not touched.
        Assert.Equal(6f, rb.position.X, 4);
        Assert.Equal(6f, rb.transform.position.X, 4);
        Assert.Equal(1f, rb.transform.localPosition.X, 4);
    }

    [Fact]
    public void Changes_higher_up_the_hierarchy_reach_the_body_after_it_has_moved_on_its_own()
    {
        // The body syncs by comparing what its transform was made of; a change two levels up, made after the
        // body wrote its own pose, must still move it and rescale its shape.
        var root = new GameObject("root");
        var pool = new GameObject("pool");
        pool.transform.SetParent(root.transform);
        var rb = PhysicsScene.Ball("ball", new Vector2(1f, 0f), radius: 0.25f);
        rb.gravityScale = 0f;
        rb.transform.SetParent(pool.transform);
        rb.velocity = new Vector2(0f, 1f);
        // Five steps at speed 1 let the body write its own pose, raising it by 0.1, before the
        // root changes.
        _scene.Host.Step(5);
        var before = rb.position;

        root.transform.position = new Vector3(10f, 0f, 0f);
        _scene.Host.Step();
        Assert.Equal(before.X + 10f, rb.position.X, 3);

        root.transform.localScale = new Vector3(2f, 2f, 1f);
        _scene.Host.Step();
        var at = rb.position;
        // Scale 2 turns the radius 0.25 into 0.5. The probe at 0.45 would miss an unscaled circle,
        // and the one at 0.6 shows that it has not grown too far. Both are placed from the
        // position read after the step, because scaling the root moves the ball as well.
        Assert.NotNull(Physics2D.OverlapCircle(at + new Vector2(0.45f, 0f), 0.01f));
        Assert.Null(Physics2D.OverlapCircle(at + new Vector2(0.6f, 0f), 0.01f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-4f)]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    [InlineData(1.5707964f)]
    [InlineData(2.5f)]
    [InlineData(-2.5f)]
    [InlineData(3.1415927f)]
    [InlineData(-3.1415927f)]
    [InlineData(4f)]
    [InlineData(123.4f)]
    public void The_rotation_written_back_is_the_bodys_angle(float angle)
    {
        // Cosine and sine are the input, so whole turns are lost: 123.4 arrives as its remainder
        // within one turn. Near plus or minus pi the cosine is -1 and the sine almost 0, where a
        // half-angle found by dividing by 1 + cos would break down.
        var q = Rigidbody2D.ZRotation(MathF.Cos(angle), MathF.Sin(angle));
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // q and -q are the same rotation.
        float dot = Quaternion.Dot(q, expected);
        Assert.InRange(MathF.Abs(dot), 1f - 1e-6f, 1f + 1e-6f);
        Assert.InRange(q.Length(), 1f - 1e-6f, 1f + 1e-6f);
        // Turning the x axis checks the result by its effect, whatever sign the quaternion has.
        var turned = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(MathF.Cos(angle), turned.X, 5);
        Assert.Equal(MathF.Sin(angle), turned.Y, 5);
    }

    [Fact]
    public void A_static_collider_moved_by_game_code_is_found_at_its_new_place()
    {
        var wall = PhysicsScene.Wall("wall", Vector2.Zero, Vector2.One);
        wall.transform.position = new Vector3(4f, 0f, 0f);
        // No step runs here, so the moved transform is pushed to the physics world explicitly
        // before the queries.
        Physics2D.SyncTransforms();
        Assert.Same(wall, Physics2D.OverlapCircle(new Vector2(4f, 0f), 0.1f));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
    }

    /// <summary>
    /// A static collider is only looked at again when its transform is made of something new: a parent moved,
    /// turned or scaled, between steps in which nothing changed, and a collider switched off while moved.
    /// </summary>
    [Fact]
    public void A_static_collider_follows_every_change_of_its_hierarchy_across_steps()
    {
        var root = new GameObject("root");
        var wall = PhysicsScene.Wall("wall", new Vector2(2f, 0f), new Vector2(1f, 0.2f));
        wall.transform.SetParent(root.transform);
        // Steps three times so that the change is followed by steps in which nothing changed, then
        // probes one point inside the wall's expected outline and one outside it.
        void At(Vector2 inside, Vector2 outside)
        {
            _scene.Host.Step(3);
            Assert.Same(wall, Physics2D.OverlapCircle(inside, 0.01f));
            Assert.Null(Physics2D.OverlapCircle(outside, 0.01f));
        }

        // The wall is 1 long and centred on x = 2, so it ends at 2.5, between the two probes.
        At(new Vector2(2.4f, 0f), new Vector2(2.6f, 0f));
        root.transform.position = new Vector3(0f, 5f, 0f);
        At(new Vector2(2.4f, 5f), new Vector2(2.4f, 0f));
        root.transform.zAngle = 90f; // the wall turns about the root, to (0, 7), standing upright
        // Upright, the wall spans y 6.5 to 7.5 and x -0.1 to 0.1. A wall that moved without
        // turning would still cover x = 0.3.
        At(new Vector2(0f, 7.4f), new Vector2(0.3f, 7f));
        root.transform.localScale = new Vector3(2f, 2f, 1f); // to (0, 9), 2 long and 0.4 wide
        At(new Vector2(0f, 9.9f), new Vector2(0.3f, 9f));
        wall.enabled = false;
        root.transform.position = Vector3.Zero;
        _scene.Host.Step(2);
        // The root keeps its turn and scale, so the wall's place is now (0, 4), spanning y 3 to 5.
        // While disabled it must not be found there; once enabled it must appear there and not at
        // its last place, (0, 9).
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, 4f), 0.01f));
        wall.enabled = true;
        At(new Vector2(0f, 4.9f), new Vector2(0f, 9f));
    }

    [Fact]
    public void A_rigidbody_added_after_its_collider_takes_the_collider_over()
    {
        var go = new GameObject("late");
        go.transform.position = new Vector3(0f, 3f, 0f);
        var circle = go.AddComponent<CircleCollider2D>();
        Assert.Null(circle.attachedRigidbody);
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Same(rb, circle.attachedRigidbody);
        _scene.Host.Step(10);
        Assert.True(rb.position.Y < 3f);
        // Probing at the fallen body's position shows that the circle now travels with it.
        Assert.Same(circle, Physics2D.OverlapCircle(rb.position, 0.01f));
    }

    [Fact]
    public void An_inactive_template_built_body_wakes_with_its_settings()
    {
        var go = GameObject.CreateInactive("template");
        go.AddComponent<CircleCollider2D>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.mass = 2f;
        go.transform.position = new Vector3(1f, 1f, 0f);
        go.SetActive(true);
        // Impulse 2 over mass 2 gives speed 1, and 50 steps last one second, so x goes from 1 to
        // 2. Losing the mass set while inactive would change that distance.
        rb.AddForce(new Vector2(2f, 0f), ForceMode2D.Impulse);
        _scene.Host.Step(50);
        Assert.Equal(2f, rb.position.X, 3);
        Assert.Equal(1f, rb.position.Y, 4);
    }

    [Fact]
    public void Destroying_a_body_removes_it_from_the_world()
    {
        var rb = PhysicsScene.Ball("ball", Vector2.Zero);
        var wall = PhysicsScene.Wall("wall", new Vector2(3f, 0f), Vector2.One);
        // One call destroys a whole object and the other just a component; both must take their
        // bodies out of the world by the time a step has run.
        EngineObject.Destroy(rb.gameObject);
        EngineObject.Destroy(wall);
        _scene.Host.Step();
        Assert.Equal(0, Physics2D.World.bodyCount);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 5f));
    }
}
