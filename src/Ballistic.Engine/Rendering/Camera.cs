using System.Numerics;

namespace Ballistic.Engine;

/// <summary>A 3D ray (origin and unit direction).</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// An orthographic camera looking along its forward axis (+z unturned) from its position; its up axis is the
/// screen's up. <see cref="orthographicSize"/> is half the view's height in world units. Screen points have the
/// origin at the bottom-left, z = distance in front. Turning the camera (a view from above, say) turns all three
/// conversions alike; the unturned camera is the plain 2D view.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.14f);

    /// <summary>Whether drop shadows are drawn through this camera (with a quality level that has shadows).</summary>
    public bool renderShadows = true;

    /// <summary>Whether the screen effects (<see cref="VignetteOverlay"/>) are drawn over this camera's view.</summary>
    public bool renderPostProcessing = true;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var cached = World.Current.GetService<MainCameraCache>();
            if (cached?.Camera is { } c && c.isActiveAndEnabled && c.CompareTag(MainCameraTag)) return c;
            var found = GameObject.FindWithTag(MainCameraTag)?.GetComponent<Camera>();
            World.Current.GetOrAddService(() => new MainCameraCache()).Camera = found;
            return found;
        }
    }

    public float PixelsPerUnit => Screen.height / (2f * orthographicSize);

    public float aspect => Screen.height == 0 ? 1 : (float)Screen.width / Screen.height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        var rot = transform.rotation;
        var d = world - p;
        if (!rot.IsIdentity) d = Vector3.Transform(d, Quaternion.Inverse(rot));
        float ppu = PixelsPerUnit;
        return new Vector3(Screen.width / 2f + d.X * ppu, Screen.height / 2f + d.Y * ppu, d.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        var rot = transform.rotation;
        float ppu = PixelsPerUnit;
        var local = new Vector3((screen.X - Screen.width / 2f) / ppu, (screen.Y - Screen.height / 2f) / ppu, screen.Z);
        return p + (rot.IsIdentity ? local : Vector3.Transform(local, rot));
    }

    /// <summary>The ray from the camera's plane through a screen point along the view direction (for <see cref="Physics3D.Raycast(Ray, out RaycastHit, float, int)"/>).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen with { Z = 0 });
        var rot = transform.rotation;
        return new Ray(origin, rot.IsIdentity ? Vector3.UnitZ : Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot)));
    }

    private sealed class MainCameraCache
    {
        public Camera? Camera;
    }
}
