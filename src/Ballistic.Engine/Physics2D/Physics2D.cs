using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// The 2D physics facade over the current world's <see cref="PhysicsWorld2D"/>: gravity, the layer collision
/// matrix and queries. Queries see bodies where the last step (or a teleport) left them.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = -1;

    private static readonly Func<PhysicsWorld2D> s_create = static () => new PhysicsWorld2D();
    private static readonly Collider2D?[] s_one = new Collider2D?[1];

    /// <summary>Whether queries report trigger colliders (default true).</summary>
    public static bool queriesHitTriggers = true;

    [ResetOnNewWorld]
    internal static void Reset() => queriesHitTriggers = true;

    /// <summary>The physics world of the current world, created on first use.</summary>
    public static PhysicsWorld2D World => Engine.World.Current.GetOrAddService(s_create);

    internal static PhysicsWorld2D WorldOf(GameObject go) => go.World.GetOrAddService(s_create);

    public static Vector2 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Makes layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again); effective from the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!PhysicsLayers.SetIgnore(layer1, layer2, ignore)) return;
        if (Engine.World.HasCurrent) Engine.World.Current.GetService<PhysicsWorld2D>()?.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsLayers.GetIgnore(layer1, layer2);

    /// <summary>Colliders on <paramref name="layerMask"/> overlapping the circle, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapCircle(Vector2 point, float radius, Span<Collider2D?> results, int layerMask = AllLayers)
        => World.Queries.OverlapCircle(point, radius, results, layerMask);

    public static int OverlapCircle(Vector2 point, float radius, Collider2D?[] results, int layerMask = AllLayers)
        => World.Queries.OverlapCircle(point, radius, results.AsSpan(), layerMask);

    /// <summary>The first collider on <paramref name="layerMask"/> overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var one = s_one;
        int n = World.Queries.OverlapCircle(point, radius, one, layerMask);
        var found = n > 0 ? one[0] : null;
        one[0] = null;
        return found;
    }

    /// <summary>Sweeps a circle from <paramref name="origin"/> along <paramref name="direction"/>; the first collider it touches, or default.</summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.Queries.CircleCast(origin, radius, direction, distance, layerMask);

    /// <summary>The first collider along the ray (a ray starting inside a shape ignores that shape), or default.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.Queries.Raycast(origin, direction, distance, layerMask);

    /// <summary>Pushes transforms moved since the last step to their bodies, for queries right after a move.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
