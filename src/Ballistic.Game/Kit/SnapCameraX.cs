using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A camera rig extension: at the body stage the camera's x is pinned to <see cref="snapValue"/>; it may still follow in y and z.</summary>
public sealed class SnapCameraX : CameraRigExtension
{
    public float snapValue;

    protected override void PostPipelineStageCallback(CameraRig rig, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Body) state.RawPosition.X = snapValue;
    }
}
