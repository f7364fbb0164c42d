namespace Ballistic.Engine;

/// <summary>A clock that moves only when told to (headless runs and tests).</summary>
public sealed class ManualWallClock(long startUnixSeconds = 1_767_225_600) : IWallClock
{
    private double _seconds = startUnixSeconds;

    public long UnixSeconds => (long)Math.Floor(_seconds);

    public void Advance(double seconds) => _seconds += seconds;

    public void Set(long unixSeconds) => _seconds = unixSeconds;
}
