namespace Ballistic.Engine;

/// <summary>The current world's wall clock.</summary>
public static class WallClock
{
    public static long UnixSeconds => World.Current.Clock.UnixSeconds;
}
