using System.Numerics;

namespace Ballistic.Engine;

/// <summary>A 3D ray (origin and unit direction).</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// An orthographic camera looking down +z from its position. <see cref="orthographicSize"/> is half the
/// view's height in world units. Screen points have the origin at the bottom-left, z = distance in front.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.14f);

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
        float ppu = PixelsPerUnit;
        return new Vector3(Screen.width / 2f + (world.X - p.X) * ppu, Screen.height / 2f + (world.Y - p.Y) * ppu, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - Screen.width / 2f) / ppu, p.Y + (screen.Y - Screen.height / 2f) / ppu, p.Z + screen.Z);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen with { Z = 0 });
        return new Ray(origin, Vector3.UnitZ);
    }

    private sealed class MainCameraCache
    {
        public Camera? Camera;
    }
}
