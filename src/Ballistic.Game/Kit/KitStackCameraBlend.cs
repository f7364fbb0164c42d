using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A camera rig extension: as the frontal stack grows, the camera eases back to show it. At the body stage it
/// adds <see cref="farOffset"/> scaled by the stack's smoothed camera blend and widens the view.
/// </summary>
public sealed class KitStackCameraBlend : CameraRigExtension
{
    public FrontalStackManager? stack;
    public Vector3 farOffset = new(0f, 2f, 2f);
    public float nearSize = 5.5f;
    public float farSize = 7.5f;
    public float smoothTime = 0.4f;

    private float _blend, _velocity;

    public float Blend => _blend;

    protected override void PostPipelineStageCallback(CameraRig rig, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body) return;
        float target = stack?.cameraLerp ?? 0f;
        _blend = Mathf.SmoothDamp(_blend, target, ref _velocity, smoothTime, deltaTime);
        state.RawPosition += farOffset * _blend;
        if (rig.GetComponent<Camera>() is { } cam) cam.orthographicSize = nearSize + (farSize - nearSize) * _blend;
    }
}
