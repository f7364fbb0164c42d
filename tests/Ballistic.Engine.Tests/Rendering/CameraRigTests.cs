/*
 * Drives a CameraRig frame by frame at 0.1 seconds and checks where it puts the camera. StageLog
 * is an extension that records the stage callbacks and can push the position at Noise, which shows
 * both the calling order and how a correction reaches the transform. The second test covers
 * damping and aiming.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Rendering;

/// <summary>The camera rig follows its target through its stages, and extensions change the state after each.</summary>
public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    private sealed class StageLog : CameraRigExtension
    {
        public List<string> Seen = new();
        public string Tag = "";
        public Vector3 PushAtNoise;

        protected internal override void PostPipelineStageCallback(CameraRig rig, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Seen.Add(Tag + stage);
            // The state comes by reference, so this edit carries into the final pose; it goes to
            // the correction and leaves RawPosition untouched.
            if (stage == CameraStage.Noise) state.PositionCorrection += PushAtNoise;
        }
    }

    [Fact]
    public void The_rig_follows_with_its_offset_and_calls_extensions_after_every_stage_in_joining_order()
    {
        var target = new GameObject("runner").transform;
        var cam = new GameObject("cam");
        var rig = cam.AddComponent<CameraRig>();
        rig.follow = target;
        rig.followOffset = new Vector3(0f, 5f, -8f);
        rig.orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var first = cam.AddComponent<StageLog>();
        first.Tag = "a";
        first.PushAtNoise = new Vector3(0f, 0.5f, 0f);
        var second = cam.AddComponent<StageLog>();
        second.Tag = "b";
        // Both extensions write to one list, which makes their relative order visible.
        second.Seen = first.Seen;

        target.position = new Vector3(1f, 0f, 3f);
        _host.Step();
        Assert.Equal(["aBody", "bBody", "aAim", "bAim", "aNoise", "bNoise", "aFinalize", "bFinalize"], first.Seen);
        // Target (1, 0, 3) plus offset (0, 5, -8) gives (1, 5, -5), and the push lifts y to 5.5.
        // The offset is not turned by the orientation.
        Assert.Equal(new Vector3(1f, 5.5f, -5f), cam.transform.position);
        Assert.Equal(new Vector3(1f, 5f, -5f), rig.State.RawPosition);
        Assert.Equal(rig.orientation, cam.transform.rotation);

        second.enabled = false;
        first.Seen.Clear();
        _host.Step();
        Assert.Equal(["aBody", "aAim", "aNoise", "aFinalize"], first.Seen);
    }

    [Fact]
    public void Damping_eases_toward_the_target_and_look_at_aims_the_camera()
    {
        var target = new GameObject("runner").transform;
        var rig = new GameObject("cam").AddComponent<CameraRig>();
        rig.follow = target;
        rig.followOffset = new Vector3(0f, 0f, -10f);
        rig.damping = 0.5f;
        rig.lookAt = target;
        _host.Step();                      // the first frame places the camera at once
        Assert.Equal(new Vector3(0f, 0f, -10f), rig.transform.position);

        target.position = new Vector3(0f, 0f, 10f);
        _host.Step();
        float moved = rig.transform.position.Z + 10f;
        // One 0.1 s frame at damping 0.5 covers 1 - e^-0.2 of the gap, about 1.81 of 10 units.
        Assert.Equal(10f * (1f - MathF.Exp(-0.1f / 0.5f)), moved, 3);
        // Six more seconds are twelve damping times, which shrinks the remaining 8.19 units to
        // well under the tolerance.
        _host.Step(60);
        Assert.Equal(0f, rig.transform.position.Z, 2);
        Assert.Equal(1f, Vector3.Dot(rig.transform.forward, Vector3.UnitZ), 3);
    }
}
