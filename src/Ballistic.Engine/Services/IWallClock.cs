namespace Ballistic.Engine;

/// <summary>The wall clock in Unix seconds (offline income, pacing across runs). Injected so tests control it.</summary>
public interface IWallClock
{
    long UnixSeconds { get; }
}
