namespace Ballistic.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start.</summary>
    Restart = 0,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo = 1,
}
