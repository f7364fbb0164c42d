namespace Ballistic.Engine;

/// <summary>Status of a game-analytics progression event.</summary>
public enum ProgressionStatus
{
    Start = 0,
    Fail = 1,
    Complete = 2,
}
