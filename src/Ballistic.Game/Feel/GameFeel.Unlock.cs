using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class GameFeel
{
    public const float UNLOCK_SECONDS = 0.7f;
    public static readonly Color RingColour = new(1f, 0.93f, 0.55f);
    public static readonly Color LockColour = new(0.78f, 0.8f, 0.86f);

    public int Unlocks { get; private set; }

    /// <summary>
    /// Something on the field opened (a cell, a locked area, the second pipe): its lock breaks into pieces, its
    /// cover fades out as a flash of its size, and a ring of particles widens from it.
    /// </summary>
    public static void Unlocked(Vector3 world, float worldSize)
    {
        if (!IsOn) return;
        var feel = Instance!;
        var at = ScreenOf(world);
        float units = feel.UnitsPerWorld();
        float size = worldSize * units;
        feel.Emit(ParticleBurstKind.Flash, at, at, new Color(1f, 1f, 1f, 0.55f), 1, size * 0.55f, 0, 0.35f);
        feel.Emit(ParticleBurstKind.Burst, at, at, LockColour, 6, size * 0.7f, size * 0.09f, 0.5f);
        feel.Emit(ParticleBurstKind.Ring, at, at, RingColour, 24, size * 1.1f, size * 0.05f, UNLOCK_SECONDS);
        feel.Unlocks++;
    }
}
