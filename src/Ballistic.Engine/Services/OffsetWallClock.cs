namespace Ballistic.Engine;

/// <summary>Another clock moved by an offset a tester chooses (seconds), to try what time away does.</summary>
public sealed class OffsetWallClock(IWallClock inner) : IWallClock
{
    public IWallClock Inner { get; } = inner;

    public long OffsetSeconds { get; set; }

    public long UnixSeconds => Inner.UnixSeconds + OffsetSeconds;
}
