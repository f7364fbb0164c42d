using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A single barrel that recoils: back by <see cref="RECOIL"/> along its own axis in 0.1 s, then forward again
/// with an out-back ease. The sequence is built once and replayed, so a shot allocates nothing.
/// </summary>
public sealed class TurretAnimationSingle : ITurretAnimation
{
    public const float RECOIL = 0.2f;
    public const float RECOIL_TIME = 0.1f;

    public override void Animate()
    {
        if (barrel is null) return;
        if (sequence is { } running && running.IsActive())
        {
            if (running.IsPlaying()) running.Complete();
            running.Restart();
            return;
        }
        // The barrel points along its local up axis on the field; it kicks back along it.
        var back = -Vector3.UnitY * RECOIL;
        sequence = Tweens.Sequence()
            .Append(barrel.DoLocalMoveBy(back, RECOIL_TIME).SetEase(Ease.Linear))
            .Append(barrel.DoLocalMoveBy(-back, RECOIL_TIME).SetEase(Ease.OutBack))
            .SetAutoKill(false)
            .SetTarget(barrel);
    }

    protected override void OnDestroy()
    {
        sequence?.Kill();
        sequence = null;
    }
}
