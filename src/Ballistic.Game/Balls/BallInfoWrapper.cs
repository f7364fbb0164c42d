namespace Ballistic.Game;

/// <summary>Special-ball records by level.</summary>
public sealed class BallInfoWrapper
{
    public BallInfo[] ballInfo = [];

    /// <summary>The record of <paramref name="level"/>, clamped to the list; null for an empty list.</summary>
    public BallInfo? GetBallInfo(int level) =>
        ballInfo.Length == 0 ? null : ballInfo[Math.Clamp(level, 0, ballInfo.Length - 1)];

    /// <summary>Brings the record of <paramref name="level"/> back to full health.</summary>
    public void ResetBallInfo(int level) => GetBallInfo(level)?.OnInitialize();
}
