using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Drag and drop of guns. <see cref="isMoving"/> is true while a gun is being carried.</summary>
public sealed class TurretMover : Component
{
    public static bool isMoving;

    [ResetOnNewWorld]
    private static void ResetStatics() => isMoving = false;
}
