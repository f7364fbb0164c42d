/*
 * Times one fixed step of a crowded 2D world and a batch of layer-filtered queries on the same
 * world. Setup builds walls and balls, gives the balls random velocities and runs warm-up steps,
 * so timing starts from a mixed state and not from the starting grid. Step advances that world,
 * while GunQueries moves nothing and sees the balls where the last step left them.
 */
using System.Numerics;
using Ballistic.Engine;
using BenchmarkDotNet.Attributes;

namespace Ballistic.Benchmarks;

/// <summary>
/// One physics step of 300 circles kept awake in a closed box (no gravity, elastic walls and balls),
/// and the gun-style queries against them.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int Balls = 300;
    private HeadlessHost? _host;
    private PhysicsWorld2D? _world;
    private readonly Collider2D?[] _one = new Collider2D?[1];
    private int _mask;
    private int _steps;
    private readonly List<Rigidbody2D> _bodies = new();
    /// <summary>
    /// The fixed seed starts the same sequence of velocities in each run.
    /// </summary>
    private readonly SeededRandom _random = new(7);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameDelta: 0.02f);
        PhysicsLayers.Define(8, "Ball");
        _mask = LayerMask.GetMask("Ball");
        _world = Physics2D.World;
        _world.gravity = Vector2.Zero;
        var bouncy = new PhysicsMaterial2D(0f, 1f);
        // The walls' inner faces lie 5 units from the centre, and their 12-unit lengths overlap at
        // the corners, so the box has no gap.
        Wall(new Vector2(0f, -5.5f), new Vector2(12f, 1f), bouncy);
        Wall(new Vector2(0f, 5.5f), new Vector2(12f, 1f), bouncy);
        Wall(new Vector2(-5.5f, 0f), new Vector2(1f, 12f), bouncy);
        Wall(new Vector2(5.5f, 0f), new Vector2(1f, 12f), bouncy);
        for (int i = 0; i < Balls; i++)
        {
            var go = new GameObject("ball") { layer = 8 };
            // Rows of 20: ball 299 is column 19, row 14, at (4.05, 3.9). The 0.45 spacing exceeds
            // the 0.4 diameter, so no balls overlap at the start.
            go.transform.position = new Vector3(-4.5f + (i % 20) * 0.45f, -4.5f + (i / 20) * 0.6f, 0f);
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = 0.2f;
            c.sharedMaterial = bouncy;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.drag = 0f;
            _bodies.Add(rb);
        }
        Stir();
        for (int i = 0; i < 100; i++) _world.FixedStep(0.02f);
    }

    private static void Wall(Vector2 at, Vector2 size, PhysicsMaterial2D material)
    {
        var go = new GameObject("wall");
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.sharedMaterial = material;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Slow contacts are not elastic in the engine, so the gas calms down; new velocities now and then keep every body awake.</summary>
    private void Stir()
    {
        foreach (var rb in _bodies) rb.velocity = new Vector2(_random.NextFloat() * 6f - 3f, _random.NextFloat() * 6f - 3f);
    }

    [Benchmark]
    public void Step()
    {
        // Fifty steps of 0.02 make one simulated second between stirs; the stir counts in the time
        // of its step.
        if (++_steps % 50 == 0) Stir();
        _world!.FixedStep(0.02f);
    }

    [Benchmark]
    public int GunQueries()
    {
        int found = 0;
        for (int i = 0; i < 30; i++)
        {
            var p = new Vector2(-4f + (i % 6) * 1.6f, -4f + (i / 6) * 2f);
            // The one-slot buffer asks only whether some ball is near. The mask names just the
            // balls' layer, which the walls are not given.
            found += Physics2D.OverlapCircle(p, 1.5f, _one, _mask);
            if (Physics2D.CircleCast(p, 0.25f, Vector2.UnitY, 0.5f, _mask)) found++;
        }
        return found;
    }
}
