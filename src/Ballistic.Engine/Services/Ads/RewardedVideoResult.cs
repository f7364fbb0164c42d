namespace Ballistic.Engine;

/// <summary>How a rewarded video ended.</summary>
public enum RewardedVideoResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
