namespace Ballistic.Engine;

/// <summary>
/// The wall clock a recorded or replayed world reads: one value per frame, taken from the source when the frame
/// starts (<see cref="Latch"/>) or set from a recording, so every read within a frame agrees.
/// </summary>
public sealed class FrameWallClock : IWallClock
{
    private readonly IWallClock? _source;

    public FrameWallClock(IWallClock? source, long startUnixSeconds)
    {
        _source = source;
        UnixSeconds = startUnixSeconds;
    }

    public long UnixSeconds { get; private set; }

    /// <summary>Takes the source's time for the frame about to run.</summary>
    public void Latch()
    {
        if (_source is not null) UnixSeconds = _source.UnixSeconds;
    }

    public void Set(long unixSeconds) => UnixSeconds = unixSeconds;
}
