using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Turns pointer drags into smoothed swipe values: each frame the pointer's movement in pixels, scaled to the
/// reference resolution and by the axis gain, is approached by a critically damped spring. Lifting the pointer
/// (or dragging it out of the view) drops both values to 0 at once; the first pressed frame gives no movement.
/// </summary>
public sealed class TouchControlHelper : Component
{
    public float horizontalSwipeConstant;
    public float verticalSwipeConstant;

    public float m_HorizontalInputMultiplier = 1f;
    public float m_VerticalInputMultiplier = 1f;
    public float m_ReferenceWidth = 1080f;
    public float m_ReferenceHeight = 1920f;

    public int screenWidth;
    public int screenHeight;

    public Vector3? currentFrameMousePos;
    public Vector3? lastFrameMousePos;

    public readonly float smoothDampTime = 0.075f;
    public readonly float smoothDampMaxVelocity = 360f;

    public float horizontalSmoothDampReference;
    public float verticalSmoothDampReference;

    protected override void Start()
    {
        screenWidth = Screen.width;
        screenHeight = Screen.height;
    }

    protected override void Update()
    {
        bool pressed = Input.GetMouseButton(0) || Input.GetMouseButtonDown(0);
        var pos = Input.mousePosition;
        if (!pressed || !InView(pos))
        {
            Release();
            return;
        }
        currentFrameMousePos = pos;
        if (lastFrameMousePos is { } last && screenWidth > 0 && screenHeight > 0)
        {
            var delta = pos - last;
            float dt = Time.deltaTime;
            horizontalSwipeConstant = Mathf.SmoothDamp(horizontalSwipeConstant,
                m_HorizontalInputMultiplier * delta.X * (m_ReferenceWidth / screenWidth),
                ref horizontalSmoothDampReference, smoothDampTime, smoothDampMaxVelocity, dt);
            verticalSwipeConstant = Mathf.SmoothDamp(verticalSwipeConstant,
                m_VerticalInputMultiplier * delta.Y * (m_ReferenceHeight / screenHeight),
                ref verticalSmoothDampReference, smoothDampTime, smoothDampMaxVelocity, dt);
        }
        lastFrameMousePos = currentFrameMousePos;
    }

    private void Release()
    {
        horizontalSwipeConstant = 0;
        verticalSwipeConstant = 0;
        // The springs start from rest on the next touch too, or a stale speed would jerk its first frames.
        horizontalSmoothDampReference = 0;
        verticalSmoothDampReference = 0;
        currentFrameMousePos = null;
        lastFrameMousePos = null;
    }

    private static bool InView(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && p.X >= 0 && p.Y >= 0 && p.X <= Screen.width && p.Y <= Screen.height;
}
