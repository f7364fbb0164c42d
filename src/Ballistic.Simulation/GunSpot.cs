using System.Numerics;

namespace Ballistic.Simulation;

/// <summary>
/// One place a bot can press or drop on: its kind, index (merge place or cell), the level of the gun on it
/// (−1 when empty) and its screen point in pixels, origin bottom-left.
/// </summary>
public readonly record struct GunSpot(GunSpotKind Kind, int Index, int Level, Vector2 Screen)
{
    public bool IsEmpty => Level < 0;
}
