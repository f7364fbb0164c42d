/*
 * Gives the physics tests a headless host whose frame equals one physics step, so Step(n) advances
 * n steps of Dt, and static helpers that build bodies in the current world.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>A headless host stepping one physics step per frame, with helpers to build bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;

    public PhysicsScene() => Host = new HeadlessHost(frameDelta: Dt);

    public HeadlessHost Host { get; }

    public static Rigidbody2D Ball(string name, Vector2 at, float radius = 0.25f, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>().radius = radius;
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Adds no Rigidbody2D, so the box is a static collider; size is its full width and height.
    /// </summary>
    public static BoxCollider2D Wall(string name, Vector2 at, Vector2 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    public void Dispose() => Host.Dispose();
}
