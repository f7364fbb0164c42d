namespace Ballistic.Engine;

/// <summary>
/// Changes a <see cref="CameraRig"/>'s state after each stage of its pipeline. Sits on the rig's object (or a
/// child) and joins the rig while enabled; extensions run in the order they joined.
/// </summary>
public abstract class CameraRigExtension : Component
{
    private CameraRig? _rig;

    public CameraRig? Rig => _rig;

    protected internal override void OnEnable()
    {
        _rig = gameObject.GetComponentInParent<CameraRig>();
        _rig?.AddExtension(this);
    }

    protected internal override void OnDisable()
    {
        _rig?.RemoveExtension(this);
        _rig = null;
    }

    /// <summary>Called after <paramref name="stage"/> has been computed into <paramref name="state"/>.</summary>
    protected internal abstract void PostPipelineStageCallback(CameraRig rig, CameraStage stage, ref CameraState state, float deltaTime);
}
