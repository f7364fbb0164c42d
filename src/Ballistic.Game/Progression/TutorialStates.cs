namespace Ballistic.Game;

/// <summary>The tutorial's steps, in order.</summary>
public enum TutorialStates
{
    ShowTurretMerge = 0,
    ShowTurretPlacement = 1,
    ShowGunBuy = 2,
    TutorialOver = 3,
}
