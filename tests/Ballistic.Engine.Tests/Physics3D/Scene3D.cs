/*
 * Builds named 3D colliders and a tagged main camera for the physics tests, whose classes create a
 * HeadlessHost before calling in here.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Builders for 3D colliders in a headless world.</summary>
internal static class Scene3D
{
    public static BoxCollider Box(string name, Vector3 at, Vector3 size, int layer = 0, Quaternion? rotation = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        // Null stands for no turn; Quaternion.Identity is not a compile-time constant and so
        // cannot be the default argument itself.
        go.transform.rotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 at, float radius, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>
    /// The size is half the view's height in world units: 9.6 shows 19.2 units, or 50 px a unit on
    /// a screen 960 px high.
    /// </summary>
    public static Camera MainCamera(Vector3 at, Quaternion rotation, float size = 9.6f)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = at;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }
}
