using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class TurretMover
{
    /// <summary>
    /// A full-screen ad is about to take the screen and the pointer: a gun still carried goes back where it came
    /// from now, so the ad never leaves it hanging under a finger the game no longer sees.
    /// </summary>
    public static void PutBackBeforeFullScreenAd()
    {
        if (!isMoving) return;
        var mover = GameObject.FindObjectOfType<TurretMover>();
        if (mover is null) return;
        mover.PutBackCarried();
        mover.EndCarry();
    }
}
