/*
 * Checks the overlap, circle cast and ray cast queries against layouts whose answers can be worked
 * out by hand. The constructor names two layers, builds the mask for the first and turns gravity
 * off, so bodies stay put unless they touch or are given a velocity. Tests then place shapes,
 * query with the mask, and compare the collider found, its distance and its normal. Bodies on the
 * second layer act as decoys that the mask has to leave out.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Circle overlaps, circle casts and ray casts: layer masks, first hits, distances, no allocation.</summary>
public sealed class QueryTests : IDisposable
{
    private const int BallLayer = 8, TurretLayer = 10;
    private readonly PhysicsScene _scene = new();
    private readonly int _balls;

    public QueryTests()
    {
        PhysicsLayers.Define(BallLayer, "Ball");
        PhysicsLayers.Define(TurretLayer, "Turret");
        // Built after the Define calls, because GetMask looks names up and skips the ones it does
        // not know.
        _balls = LayerMask.GetMask("Ball");
        Physics2D.gravity = Vector2.Zero;
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(40)]
    public void The_first_ball_found_is_the_oldest_in_reach_whatever_else_is_in_the_world(int others)
    {
        // Balls in reach, then bodies on a layer the query leaves out crowding the same place (bills under a gun).
        var balls = Enumerable.Range(0, 4).Select(i => PhysicsScene.Ball("ball " + i, new Vector2(0.3f * i, 0.2f * (i % 2)), layer: BallLayer)).ToArray();
        // Puts the balls through a step before the decoys are added, so they are the older bodies.
        _scene.Host.Step();
        for (int i = 0; i < others; i++) PhysicsScene.Ball("bill " + i, new Vector2(0.05f * i - 1f, 0.1f * (i % 3)), 0.1f, TurretLayer);
        for (int i = 0; i < 3; i++) _scene.Host.Step();

        // With a single slot, the result shows which match the query reports first.
        var one = new Collider2D?[1];
        // Rounds 0 and 1 expect the first ball. Round 1 then deactivates it and drops it from the
        // array, so round 2 expects the ball created second.
        for (int round = 0; round < 3; round++)
        {
            Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(0.45f, 0f), 2f, one, _balls));
            Assert.Same(balls[0].GetComponent<Collider2D>(), one[0]);
            // The next oldest comes first once the oldest is gone.
            if (round == 1) balls[0].gameObject.SetActive(false);
            if (round == 1) balls = balls[1..];
            _scene.Host.Step();
        }
    }

    [Fact]
    public void Overlap_circle_finds_only_the_masked_layers_into_the_callers_buffer()
    {
        var near = PhysicsScene.Ball("near ball", new Vector2(1f, 0f), layer: BallLayer);
        PhysicsScene.Ball("far ball", new Vector2(5f, 0f), layer: BallLayer);
        PhysicsScene.Ball("gun", new Vector2(0.5f, 0f), layer: TurretLayer);
        var box = PhysicsScene.Wall("box", new Vector2(0f, 1.6f), new Vector2(1f, 1f), layer: BallLayer);

        var buffer = new Collider2D?[4];
        // The near ball begins at x = 0.75 and the box at y = 1.1, both within 1.2. The far ball
        // begins at 4.75, and the gun is in reach but on another layer.
        int n = Physics2D.OverlapCircle(Vector2.Zero, 1.2f, buffer, _balls);
        Assert.Equal(2, n);
        Assert.Contains(near.GetComponent<Collider2D>(), buffer);
        Assert.Contains(box, buffer);
        Assert.Null(buffer[2]);

        // One slot: one result, the count never exceeds the buffer.
        var one = new Collider2D[1];
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 1.2f, one, _balls));
        // Without a mask the gun counts too, making three.
        Assert.Equal(3, Physics2D.OverlapCircle(Vector2.Zero, 1.2f, buffer));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 1.2f, LayerMask.GetMask("Default")));

        // A box corner just out of reach is not an overlap though its bounds are.
        Assert.Equal(0, Physics2D.OverlapCircle(new Vector2(0.9f, 2.5f), 0.5f, buffer, _balls));
        // The box's corner is at (0.5, 2.1). From (0.9, 2.5) it is 0.57 away, beyond the radius of
        // 0.5; from (0.7, 2.3) it is 0.28 away.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(0.7f, 2.3f), 0.5f, buffer, _balls));
    }

    [Fact]
    public void Overlap_circle_sees_a_layer_change_at_once()
    {
        var gun = PhysicsScene.Ball("gun", Vector2.Zero, layer: TurretLayer);
        int turrets = LayerMask.GetMask("Turret");
        Assert.NotNull(Physics2D.OverlapCircle(Vector2.Zero, 0.1f, turrets));
        gun.gameObject.layer = 0;
        // No step lies between the change and the query, so the filter has to use the current
        // layer.
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f, turrets));
    }

    [Fact]
    public void Queries_allocate_nothing_in_steady_use()
    {
        for (int i = 0; i < 20; i++) PhysicsScene.Ball("ball" + i, new Vector2(i * 0.6f, 0f), layer: BallLayer);
        PhysicsScene.Wall("box", new Vector2(3f, 1f), Vector2.One, layer: BallLayer);
        var edge = new GameObject("edge") { layer = BallLayer }.AddComponent<EdgeCollider2D>();
        edge.points = [new(0f, -1f), new(4f, -1f), new(8f, -2f)];
        var buffer = new Collider2D?[8];
        // Mixes both overlap forms with casts along both axes, over circles, a box and an edge
        // chain, so that each shape kind is in the world being queried.
        void Run()
        {
            Physics2D.OverlapCircle(new Vector2(3f, 0.2f), 1.5f, buffer.AsSpan(), _balls);
            Physics2D.OverlapCircle(new Vector2(2f, -1f), 0.5f, _balls);
            Physics2D.CircleCast(new Vector2(-2f, 0.1f), 0.25f, Vector2.UnitX, 20f, _balls);
            Physics2D.CircleCast(new Vector2(2f, 3f), 0.25f, -Vector2.UnitY, 20f, _balls);
            Physics2D.Raycast(new Vector2(-2f, 0.1f), Vector2.UnitX, 20f, _balls);
        }
        // The delegate is created before Bytes runs, and the buffer is shared by all 100 rounds,
        // so neither belongs to the cost of a query.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++) Run();
        }));
    }

    [Theory]
    [InlineData(0f, 4f, "wall", 3.25f)]   // the wall's face is at x = 3.5: the probe's edge meets it after 3.25
    [InlineData(0.9f, 10f, "far", 5.25f)] // clears the wall's top (0.5) and meets the far ball's left side (5.5)
    public void Circle_cast_reports_the_first_collider_along_its_path_at_the_right_distance(float y, float distance, string expected, float expectedDistance)
    {
        PhysicsScene.Wall("wall", new Vector2(4f, 0f), new Vector2(1f, 1f), layer: BallLayer);
        PhysicsScene.Ball("far", new Vector2(6f, 0.9f), radius: 0.5f, layer: BallLayer);

        // The direction has length 2 on purpose: distance must still come back in world units, so
        // 3.25 of 4 gives the fraction 0.8125 and not half of it.
        var hit = Physics2D.CircleCast(new Vector2(0f, y), 0.25f, new Vector2(2f, 0f), distance, _balls);
        Assert.True(hit);
        Assert.Equal(expected, hit.collider!.gameObject.name);
        Assert.Equal(expectedDistance, hit.distance, 2);
        Assert.Equal(expectedDistance / distance, hit.fraction, 2);
        Assert.Equal(-1f, hit.normal.X, 2);
        // The contact point lies one probe radius ahead of the centroid, which is the probe's
        // centre at the moment of contact. The cast starts at x = 0, so the centroid's x equals
        // the distance.
        Assert.Equal(expectedDistance + 0.25f, hit.point.X, 2);
        Assert.Equal(expectedDistance, hit.centroid.X, 2);
    }

    [Fact]
    public void Circle_cast_meets_a_ball_off_its_axis_where_the_two_circles_touch()
    {
        PhysicsScene.Ball("side", new Vector2(5f, 0.5f), radius: 0.5f, layer: BallLayer);
        var hit = Physics2D.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitX, 10f, _balls);
        Assert.True(hit);
        // The circles touch when their centres are 0.25 + 0.5 = 0.75 apart. With 0.5 of that
        // vertical, the horizontal part is 0.56, so the probe stops at about 4.44.
        float expected = 5f - MathF.Sqrt(0.75f * 0.75f - 0.5f * 0.5f);
        Assert.Equal(expected, hit.distance, 2);
        // The normal points from the ball's centre to the probe's.
        var n = Vector2.Normalize(new Vector2(expected, 0f) - new Vector2(5f, 0.5f));
        Assert.Equal(n.X, hit.normal.X, 2);
        Assert.Equal(n.Y, hit.normal.Y, 2);
    }

    [Fact]
    public void Circle_cast_misses_when_out_of_range_on_other_layers_or_beside_the_path()
    {
        PhysicsScene.Wall("wall", new Vector2(4f, 0f), new Vector2(1f, 1f), layer: BallLayer);
        // Contact would need 3.25, so a range of 3.2 falls just short.
        Assert.False(Physics2D.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitX, 3.2f, _balls));
        Assert.False(Physics2D.CircleCast(Vector2.Zero, 0.25f, Vector2.UnitX, 10f, LayerMask.GetMask("Turret")));
        // The wall's top is at 0.5. A probe at 0.8 reaches down to 0.55 and passes; the one at 0.7
        // below reaches 0.45 and hits.
        Assert.False(Physics2D.CircleCast(new Vector2(0f, 0.8f), 0.25f, Vector2.UnitX, 10f, _balls));
        // A zero direction gives no path to follow, and the result is a miss.
        Assert.False(Physics2D.CircleCast(Vector2.Zero, 0.25f, Vector2.Zero, 10f, _balls));
        Assert.True(Physics2D.CircleCast(new Vector2(0f, 0.7f), 0.25f, Vector2.UnitX, 10f, _balls));
    }

    [Fact]
    public void Circle_cast_starting_inside_a_collider_hits_it_at_distance_zero()
    {
        var ball = PhysicsScene.Ball("ball", Vector2.Zero, radius: 0.5f, layer: BallLayer);
        var hit = Physics2D.CircleCast(new Vector2(0.2f, 0f), 0.25f, Vector2.UnitY, 5f, _balls);
        Assert.Same(ball.GetComponent<Collider2D>(), hit.collider);
        // Compared exactly: the shapes overlap at the start, so no travel is reported.
        Assert.Equal(0f, hit.distance);
    }

    [Fact]
    public void Circle_cast_finds_a_moving_ball_where_the_last_step_left_it()
    {
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 3f), layer: BallLayer);
        ball.velocity = new Vector2(0f, -10f);
        _scene.Host.Step(10);
        // Ten steps at speed 10 bring the ball from y = 3 to y = 1, level with the cast. Contact
        // comes at 3 - 0.25 - 0.25 = 2.5.
        var hit = Physics2D.CircleCast(new Vector2(-3f, 1f), 0.25f, Vector2.UnitX, 6f, _balls);
        Assert.Same(ball.GetComponent<Collider2D>(), hit.collider);
        Assert.Equal(2.5f, hit.distance, 2);
    }

    [Fact]
    public void Raycast_hits_the_nearest_face_and_ignores_other_layers()
    {
        PhysicsScene.Wall("near", new Vector2(2f, 0f), new Vector2(1f, 1f), layer: BallLayer);
        PhysicsScene.Wall("nearer gun", new Vector2(1f, 0f), new Vector2(0.2f, 1f), layer: TurretLayer);
        PhysicsScene.Wall("far", new Vector2(5f, 0f), new Vector2(1f, 1f), layer: BallLayer);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, _balls);
        Assert.Equal("near", hit.collider!.name);
        // The near wall's face is at 2 - 0.5 = 1.5, which is also why a range of 1.4 misses. The
        // decoy's face at 0.9 is reported when no mask is given.
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.Equal(new Vector2(-1f, 0f), hit.normal);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1.4f, _balls));
        Assert.Equal("nearer gun", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider!.name);
    }
}
