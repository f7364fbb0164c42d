using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The runner's animation, played on its skeleton from its animator: "Running" and "Speed" swing legs and
/// arms, layer 1's weight raises the arms to carry the stack, and the "Cheer" trigger plays a hop whose top
/// calls the animation event.
/// </summary>
public sealed class KitRunnerPose : Component
{
    public const float HopTime = 0.55f;

    public Animator? animator;
    public AnimationEventCaller? events;
    public Transform? hips, chest, head;
    public Transform? hipL, kneeL, footL, hipR, kneeR, footR;
    public Transform? shoulderL, handL, shoulderR, handR;

    public float hipHeight = 0.85f;
    public float thigh = 0.42f, shin = 0.42f, arm = 0.5f;

    private float _phase, _run, _hop = -1f;
    private bool _hopEventSent;

    protected override void Update()
    {
        if (animator is null) return;
        float dt = Time.deltaTime;
        bool running = animator.GetBool(nameof(AnimationParameters.Running));
        float speed = animator.GetFloat(nameof(AnimationParameters.Speed));
        _run = Mathf.Lerp(_run, running ? 1f : 0f, dt * 6f);
        _phase = (_phase + dt * (3f + speed * 1.4f)) % MathF.Tau;
        if (animator.ConsumeTrigger(nameof(AnimationParameters.Cheer)))
        {
            _hop = 0f;
            _hopEventSent = false;
        }

        float hopLift = 0f, cheer = 0f;
        if (_hop >= 0f)
        {
            _hop += dt;
            float u = _hop / HopTime;
            if (u >= 1f) _hop = -1f;
            else
            {
                hopLift = 0.45f * MathF.Sin(MathF.PI * u);
                cheer = MathF.Sin(MathF.PI * u);
                if (u >= 0.5f && !_hopEventSent)
                {
                    _hopEventSent = true;
                    events?.CallEvent();
                }
            }
        }

        float swing = MathF.Sin(_phase) * 0.7f * _run;
        float bob = MathF.Abs(MathF.Sin(_phase)) * 0.06f * _run;
        Set(hips, new Vector3(0f, hipHeight + bob + hopLift, 0f));
        Leg(kneeL, footL, swing, MathF.Max(0f, -MathF.Sin(_phase)) * 0.9f * _run);
        Leg(kneeR, footR, -swing, MathF.Max(0f, MathF.Sin(_phase)) * 0.9f * _run);

        // Arms swing against the legs; carrying pulls them forward, cheering throws them up.
        float carry = animator.GetLayerWeight(AnimationController.FADE_LAYER);
        float armL = Mathf.Lerp(Mathf.Lerp(-swing * 0.8f, 1.35f, carry), 2.8f, cheer);
        float armR = Mathf.Lerp(Mathf.Lerp(swing * 0.8f, 1.35f, carry), 2.8f, cheer);
        Set(handL, Limb(arm, armL) + new Vector3(-0.05f * cheer, 0f, 0f));
        Set(handR, Limb(arm, armR) + new Vector3(0.05f * cheer, 0f, 0f));
        if (chest is not null) chest.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f * _run);
    }

    // A limb hanging down, swung forward (+z) by angle a.
    private static Vector3 Limb(float length, float a) => new(0f, -length * MathF.Cos(a), length * MathF.Sin(a));

    private void Leg(Transform? knee, Transform? foot, float swing, float bend)
    {
        Set(knee, Limb(thigh, swing));
        Set(foot, Limb(shin, swing - bend));
    }

    private static void Set(Transform? t, Vector3 local)
    {
        if (t is not null) t.localPosition = local;
    }
}
