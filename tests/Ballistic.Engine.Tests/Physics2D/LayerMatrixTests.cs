/*
 * Checks how named layers and the collision matrix steer the 2D physics world. xUnit builds a new
 * instance for each test case, so each case gets its own headless host and three layer names, and
 * Dispose closes the host afterwards. Names, masks and the matrix are static state reached through
 * PhysicsLayers, LayerMask and Physics2D; bodies come from the PhysicsScene helpers and move when
 * the host is stepped. Refused calls are observed through a LogRecorder opened before them.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Named layers, the collision matrix and layer changes at run time.</summary>
public sealed class LayerMatrixTests : IDisposable
{
    private const int BallLayer = 8, BounceLayer = 9, TurretLayer = 10;
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the names are
    /// defined. A new host clears the layer names, so the opposite order would lose them.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public LayerMatrixTests()
    {
        PhysicsLayers.Define(BallLayer, "Ball");
        PhysicsLayers.Define(BounceLayer, "BallBouncePoint");
        PhysicsLayers.Define(TurretLayer, "Turret");
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Names_map_both_ways_and_masks_combine_them()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(BallLayer, LayerMask.NameToLayer("Ball"));
        Assert.Equal("Turret", LayerMask.LayerToName(TurretLayer));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
        // The unknown name must add no bits: 256 + 1024 = 1280. Shifting by the -1 that
        // NameToLayer returns for it would set bit 31, since C# takes the shift count modulo 32.
        Assert.Equal((1 << BallLayer) | (1 << TurretLayer), LayerMask.GetMask("Ball", "Turret", "Nope"));
    }

    [Fact]
    public void A_new_world_starts_with_only_the_default_layer_and_everything_colliding()
    {
        // Changes the outer world's matrix first, so the checks below can tell that a second host
        // resets it.
        Physics2D.IgnoreLayerCollision(BallLayer, 0);
        using (new HeadlessHost())
        {
            Assert.Equal(-1, LayerMask.NameToLayer("Ball"));
            Assert.False(Physics2D.GetIgnoreLayerCollision(BallLayer, 0));
        }
    }

    [Fact]
    public void Ignoring_layers_pass_through_and_collide_again_once_the_matrix_is_restored()
    {
        Physics2D.IgnoreLayerCollision(BallLayer, TurretLayer);
        // Asked with the layers swapped, because an entry belongs to the pair and not to an order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(TurretLayer, BallLayer));
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 1f), layer: BallLayer);
        PhysicsScene.Wall("shelf", new Vector2(0f, 0f), new Vector2(4f, 0.2f), layer: TurretLayer);
        PhysicsScene.Wall("floor", new Vector2(0f, -5f), new Vector2(4f, 0.2f), layer: 0);

        _scene.Host.Step(40);
        // 40 steps of free fall cover about 3.2 units, from 1 to about -2.2, still above the
        // floor.
        Assert.True(ball.position.Y < -1f, "passed the shelf");

        // Back above the shelf with the matrix restored: it now lands on it.
        Physics2D.IgnoreLayerCollision(BallLayer, TurretLayer, false);
        ball.position = new Vector2(0f, 1f);
        ball.velocity = Vector2.Zero;
        _scene.Host.Step(60);
        // Shelf top 0.1 plus radius 0.25 gives a rest height of 0.35.
        Assert.InRange(ball.position.Y, 0.3f, 0.4f);
    }

    [Fact]
    public void Changing_an_objects_layer_at_run_time_takes_effect_at_the_next_step()
    {
        // The pipe's bounce point only meets balls still in the pipe.
        Physics2D.IgnoreLayerCollision(BallLayer, BounceLayer);
        // The wall's top is at 0, so the ball starts 0.01 above it and is held there while both
        // share a layer.
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 0.26f), layer: BounceLayer);
        PhysicsScene.Wall("bounce point", new Vector2(0f, -0.5f), new Vector2(2f, 1f), layer: BounceLayer);
        _scene.Host.Step(20);
        Assert.InRange(ball.position.Y, 0.2f, 0.3f);

        ball.gameObject.layer = BallLayer;
        _scene.Host.Step(30);
        Assert.True(ball.position.Y < -0.5f, "falls through once in play");
    }

    [Fact]
    public void A_sleeping_body_on_a_layer_that_stops_colliding_wakes_and_falls()
    {
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 0.26f), layer: BallLayer);
        PhysicsScene.Wall("floor", new Vector2(0f, -0.5f), new Vector2(2f, 1f), layer: 0);
        _scene.Host.Step(200);
        Assert.True(ball.IsSleeping());
        // Gravity does not move a sleeping body, so the matrix change itself has to wake it.
        Physics2D.IgnoreLayerCollision(BallLayer, 0);
        _scene.Host.Step(30);
        Assert.True(ball.position.Y < -0.5f);
    }

    [Theory]
    [InlineData(TurretLayer, "Cell", "Turret")]   // a named layer keeps its name
    [InlineData(12, "Ball", "")]                   // a name belongs to one layer
    [InlineData(12, "Default", "")]
    public void A_layer_keeps_its_one_name_and_a_clash_is_refused_with_a_warning(int index, string name, string kept)
    {
        using var log = new LogRecorder();
        Assert.False(PhysicsLayers.Define(index, name));
        Assert.Single(log.Warnings);
        Assert.Equal(kept, LayerMask.LayerToName(index));
        Assert.Equal(-1, LayerMask.NameToLayer("Cell"));
        Assert.Equal(BallLayer, LayerMask.NameToLayer("Ball"));
        Assert.Equal(TurretLayer, LayerMask.NameToLayer("Turret"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
    }

    [Fact]
    public void Naming_a_layer_again_with_its_own_name_is_quiet()
    {
        using var log = new LogRecorder();
        Assert.True(PhysicsLayers.Define(TurretLayer, "Turret"));
        Assert.True(PhysicsLayers.Define(12, "Cell"));
        Assert.Empty(log.Warnings);
        Assert.Equal(12, LayerMask.NameToLayer("Cell"));
    }

    [Fact]
    public void Out_of_range_layers_are_refused_with_a_warning()
    {
        using var log = new LogRecorder();
        // 32 is one past the last bit of an int mask, layer 0 already has its name, and 40 is far
        // outside: one warning each.
        Physics2D.IgnoreLayerCollision(32, 0);
        PhysicsLayers.Define(0, "Mine");
        PhysicsLayers.Define(40, "Far");
        Assert.Equal(3, log.Warnings.Count());
        Assert.Equal("Default", LayerMask.LayerToName(0));
    }
}
