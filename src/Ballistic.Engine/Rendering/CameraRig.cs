using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Drives the camera on its own object after every other per-frame update (in the late phase): the body
/// stage follows <see cref="follow"/> at <see cref="followOffset"/>, damped over <see cref="damping"/> seconds;
/// the aim stage looks at <see cref="lookAt"/> or keeps <see cref="orientation"/>; the noise and finalize stages
/// only run the extensions. After each stage the <see cref="CameraRigExtension"/>s may change the state.
/// Without a follow target the body stage starts from the object's position.
/// </summary>
public sealed class CameraRig : Component
{
    private static readonly CameraStage[] s_stages = [CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize];

    public Transform? follow;
    public Vector3 followOffset = new(0f, 0f, -10f);
    public float damping;
    public Transform? lookAt;
    public Quaternion orientation = Quaternion.Identity;

    private readonly List<CameraRigExtension> _extensions = new(4);
    private bool _placed;

    public CameraState State { get; private set; }

    public IReadOnlyList<CameraRigExtension> Extensions => _extensions;

    internal void AddExtension(CameraRigExtension e)
    {
        if (!_extensions.Contains(e)) _extensions.Add(e);
    }

    internal void RemoveExtension(CameraRigExtension e) => _extensions.Remove(e);

    protected internal override void OnEnable() => _placed = false;

    protected internal override void LateUpdate() => UpdateCamera(Time.deltaTime);

    /// <summary>Computes this frame's state through every stage and puts the camera there.</summary>
    public void UpdateCamera(float deltaTime)
    {
        var state = new CameraState { RawPosition = transform.position, RawOrientation = transform.rotation, OrientationCorrection = Quaternion.Identity };
        var previous = State.RawPosition;
        for (int s = 0; s < s_stages.Length; s++)
        {
            var stage = s_stages[s];
            switch (stage)
            {
                case CameraStage.Body:
                    if (follow is not null && !follow.IsDestroyed)
                    {
                        var desired = follow.position + followOffset;
                        float k = damping > 0 && _placed ? 1f - MathF.Exp(-MathF.Max(deltaTime, 0f) / damping) : 1f;
                        state.RawPosition = _placed ? Vector3.Lerp(previous, desired, k) : desired;
                    }
                    break;
                case CameraStage.Aim:
                    state.RawOrientation = lookAt is not null && !lookAt.IsDestroyed
                        ? Rotations.LookRotation(lookAt.position - state.RawPosition)
                        : orientation;
                    break;
            }
            for (int i = 0; i < _extensions.Count; i++)
            {
                var e = _extensions[i];
                if (!e.isActiveAndEnabled) continue;
                try { e.PostPipelineStageCallback(this, stage, ref state, deltaTime); }
                catch (Exception ex) { World.ReportError(e, nameof(CameraRigExtension.PostPipelineStageCallback), ex); }
            }
        }
        _placed = true;
        State = state;
        transform.position = state.FinalPosition;
        transform.rotation = state.FinalOrientation;
    }
}
