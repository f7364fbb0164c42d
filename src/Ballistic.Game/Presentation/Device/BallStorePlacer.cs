using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Stands the ball store (this world object) on the safe area's lower edge once, before its first frame, and
/// moves its line object along so that the two keep their distance.
/// </summary>
public sealed class BallStorePlacer : Component
{
    /// <summary>Distance in front of the camera at which the screen point is taken.</summary>
    public const float CAMERA_DEPTH = 7f;

    public BannerPlacer? bannerPlacer;

    /// <summary>The object that moves with the store.</summary>
    public GameObject? line;

    /// <summary>This object's position minus the line's, taken when created.</summary>
    public Vector3 offset;

    private bool _hasOffset;

    protected override void Awake()
    {
        TakeOffset();
        bannerPlacer ??= GameObject.FindObjectOfType<BannerPlacer>();
    }

    protected override void Start()
    {
        // References set after creation (scene building) still work.
        TakeOffset();
        bannerPlacer ??= GameObject.FindObjectOfType<BannerPlacer>();
        var cam = Camera.main;
        if (bannerPlacer is null || cam is null) return;

        var world = cam.ScreenToWorldPoint(new Vector3(0f, bannerPlacer.LastSafeArea.y, CAMERA_DEPTH));
        var p = transform.position;
        transform.position = new Vector3(p.X, world.Y, p.Z);
        if (line is not null && Exists(line)) line.transform.position = transform.position - offset;
    }

    private void TakeOffset()
    {
        if (_hasOffset || line is null || !Exists(line)) return;
        offset = transform.position - line.transform.position;
        _hasOffset = true;
    }
}
