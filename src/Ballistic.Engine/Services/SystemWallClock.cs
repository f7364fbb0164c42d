/*
 * Reads UTC afresh on each call in whole seconds, so values can repeat or go back.
 */
namespace Ballistic.Engine;

/// <summary>The machine's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one place that reads the real clock
    public long UnixSeconds => new DateTimeOffset(DateTime.UtcNow).ToUnixTimeSeconds();
#pragma warning restore RS0030
}
