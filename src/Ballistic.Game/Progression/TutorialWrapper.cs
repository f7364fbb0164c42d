namespace Ballistic.Game;

/// <summary>The saved tutorial step (binary record "TutorialData1.7").</summary>
public sealed class TutorialWrapper
{
    public TutorialStates state = TutorialStates.ShowTurretMerge;
}
