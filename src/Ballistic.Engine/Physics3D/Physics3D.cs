using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// The 3D physics facade over the current world's <see cref="PhysicsWorld3D"/>: ray casts and overlaps into
/// caller buffers, gravity, and the 3D layer collision matrix. Layers share their names with 2D
/// (<see cref="PhysicsLayers"/>, <see cref="LayerMask.GetMask"/>); the 3D matrix is separate from the 2D one.
/// Queries see colliders where their transforms are now.
/// </summary>
public static class Physics3D
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = -1;

    // bit b of s_collides[a] set: layers a and b collide. Kept symmetric.
    private static readonly int[] s_collides = new int[PhysicsLayers.Count];
    private static readonly Collider?[] s_one = new Collider?[1];

    /// <summary>Whether queries report trigger colliders (default true).</summary>
    public static bool queriesHitTriggers = true;

    [ResetOnNewWorld]
    internal static void Reset()
    {
        queriesHitTriggers = true;
        Array.Fill(s_collides, -1);
    }

    static Physics3D() => Reset();

    public static PhysicsWorld3D World => WorldOf(Engine.World.Current);

    internal static PhysicsWorld3D WorldOf(GameObject go) => WorldOf(go.World);

    private static PhysicsWorld3D WorldOf(World w) => w.GetService<PhysicsWorld3D>() ?? Create(w);

    private static PhysicsWorld3D Create(World w) => w.GetOrAddService(() => new PhysicsWorld3D(w)); // the closure only on first use

    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Makes bodies of layer <paramref name="layer1"/> pass through colliders of <paramref name="layer2"/> (and back). Queries are not affected.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= PhysicsLayers.Count || layer2 is < 0 or >= PhysicsLayers.Count)
        {
            Debug.LogWarning("Layer collision " + layer1 + "/" + layer2 + " is out of range (0 to 31).");
            return;
        }
        if (ignore)
        {
            s_collides[layer1] &= ~(1 << layer2);
            s_collides[layer2] &= ~(1 << layer1);
        }
        else
        {
            s_collides[layer1] |= 1 << layer2;
            s_collides[layer2] |= 1 << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < PhysicsLayers.Count && layer2 is >= 0 and < PhysicsLayers.Count && (s_collides[layer1] & (1 << layer2)) == 0;

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>. A ray that starts inside a collider does not see it.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(ray, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every collider along the ray into the caller's buffer, nearest first; returns how many.</summary>
    public static int RaycastAll(Ray ray, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.RaycastAll(ray, results, maxDistance, layerMask);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.RaycastAll(ray, results, maxDistance, layerMask);

    /// <summary>Colliders on <paramref name="layerMask"/> touching the sphere, into the caller's buffer; returns how many.</summary>
    public static int OverlapSphere(Vector3 position, float radius, Span<Collider?> results, int layerMask = AllLayers)
        => World.OverlapSphere(position, radius, results, layerMask);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider?[] results, int layerMask = AllLayers)
        => World.OverlapSphere(position, radius, results, layerMask);

    /// <summary>The first collider on <paramref name="layerMask"/> touching the sphere, or null.</summary>
    public static Collider? OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        int n = World.OverlapSphere(position, radius, s_one, layerMask);
        var found = n > 0 ? s_one[0] : null;
        s_one[0] = null;
        return found;
    }

    /// <summary>Colliders touching the box of <paramref name="halfExtents"/> around <paramref name="center"/>, turned by <paramref name="orientation"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider?> results, Quaternion orientation, int layerMask = AllLayers)
        => World.OverlapBox(center, halfExtents, orientation, results, layerMask);

    /// <summary>Colliders touching the axis-aligned box of <paramref name="halfExtents"/> around <paramref name="center"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider?> results, int layerMask = AllLayers)
        => World.OverlapBox(center, halfExtents, Quaternion.Identity, results, layerMask);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider?[] results, Quaternion orientation, int layerMask = AllLayers)
        => World.OverlapBox(center, halfExtents, orientation, results, layerMask);
}
