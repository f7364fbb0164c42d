using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The recoil of a gun model: its <see cref="barrel"/> and the running <see cref="sequence"/>.</summary>
public abstract class ITurretAnimation : Component
{
    public Transform? barrel;
    public Sequence? sequence;

    public abstract void Animate();
}
