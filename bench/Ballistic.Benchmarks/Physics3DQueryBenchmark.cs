/*
 * Measures ray and overlap queries against a still 3D scene that is built once and then left
 * unmoved. Setup places three groups of colliders and stores the camera and two layer masks, so it
 * has to run before the benchmark methods, which only read them. Both pointer rays take their
 * screen points from one shared counter, while the two overlaps ask about fixed places and write
 * into one shared buffer.
 */
using System.Numerics;
using Ballistic.Engine;
using BenchmarkDotNet.Attributes;

namespace Ballistic.Benchmarks;

/// <summary>
/// The 3D queries over a late field's worth of colliders: 40 guns and 30 cells as boxes, 60 spheres: the
/// pointer ray from the camera (what the drag and drop asks every frame), a sphere and a turned box overlap.
/// </summary>
[MemoryDiagnoser]
public class Physics3DQueryBenchmark
{
    private HeadlessHost? _host;
    private Camera? _camera;
    private int _guns, _cells;
    /// <summary>
    /// Allocated once and reused, so the result array does not count towards the bytes reported per
    /// query; there is room for eight colliders.
    /// </summary>
    private readonly Collider?[] _buffer = new Collider?[8];
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        PhysicsLayers.Define(10, "Turret");
        PhysicsLayers.Define(11, "Cell");
        _guns = LayerMask.GetMask("Turret");
        _cells = LayerMask.GetMask("Cell");
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 0f, -10f);
        _camera = cam.AddComponent<Camera>();
        _camera.orthographicSize = 9.6f;
        // Five rows of eight, from (-4, -6) to (3.7, -0.4); i = 10 is column 2, row 1, at (-1.8,
        // -4.6).
        for (int i = 0; i < 40; i++) Box(10, new Vector3(-4f + (i % 8) * 1.1f, -6f + (i / 8) * 1.4f, 0f), new Vector3(0.9f, 0.9f, 0.5f));
        for (int i = 0; i < 30; i++) Box(11, new Vector3(-4f + (i % 6) * 1.5f, -6f + (i / 6) * 1.8f, 0.5f), new Vector3(1.3f, 1.3f, 0.2f));
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("ball");
            go.transform.position = new Vector3(-4f + (i % 10) * 0.9f, 2f + (i / 10) * 0.8f, 0f);
            go.AddComponent<SphereCollider>().radius = 0.3f;
        }
    }

    private static void Box(int layer, Vector3 at, Vector3 size)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private Vector3 NextScreenPoint()
    {
        // 37 and 960 share no factor, so the counter visits all 960 values before it repeats: 37,
        // 74, up to 925, then 962 wraps to 2. x wraps separately at 540, so 577 gives the point
        // (37, 577).
        _i = (_i + 37) % 960;
        return new Vector3(_i % 540, _i, 0f);
    }

    [Benchmark]
    public bool PointerRayForGuns() => Physics3D.Raycast(_camera!.ScreenPointToRay(NextScreenPoint()), out _, float.PositiveInfinity, _guns);

    [Benchmark]
    public int PointerRayAllCells() => Physics3D.RaycastAll(_camera!.ScreenPointToRay(NextScreenPoint()), _hits, float.PositiveInfinity, _cells);

    [Benchmark]
    public int OverlapSphere() => Physics3D.OverlapSphere(new Vector3(0f, 3f, 0f), 1.5f, _buffer);

    [Benchmark]
    public int OverlapTurnedBox() => Physics3D.OverlapBox(new Vector3(0f, -3f, 0f), new Vector3(1f, 0.5f, 0.5f), _buffer, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
}
