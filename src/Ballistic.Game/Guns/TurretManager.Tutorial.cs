namespace Ballistic.Game;

/// <summary>The tutorial's say in buying and merging.</summary>
public sealed partial class TurretManager
{
    /// <summary>Buying is allowed once the tutorial is over or while it asks for a gun to be bought.</summary>
    private static bool TutorialAllowsBuying() => TutorialManager.AllowsGunBuying();

    /// <summary>A bought gun moves the tutorial on from its buying step (before the gun is made).</summary>
    private static void OnGunBought() => TutorialManager.OnGunBought();

    /// <summary>A merge moves the tutorial on from its merging step.</summary>
    private static void OnTurretMerged() => TutorialManager.OnTurretsMerged();
}
