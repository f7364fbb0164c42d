using System.Diagnostics;

namespace Ballistic.Engine;

/// <summary>The parts of a world frame that <see cref="FrameProfile"/> times.</summary>
internal enum FramePart
{
    FixedUpdate,
    PhysicsBeforeStep,
    PhysicsStep,
    PhysicsAfterStep,
    Contacts,
    Update,
    RoutinesAndTweens,
    LateUpdate,
    EndOfFrame,
    Count,
}

/// <summary>
/// Benchmarks: while <see cref="On"/>, the world frame adds the time of each of its parts to <see cref="Ticks"/>
/// (stopwatch ticks). Off, it costs one test of a flag per part.
/// </summary>
internal static class FrameProfile
{
    public static bool On;

    public static readonly long[] Ticks = new long[(int)FramePart.Count];

    public static long Now => On ? Stopwatch.GetTimestamp() : 0;

    public static void Add(FramePart part, long since)
    {
        if (On) Ticks[(int)part] += Stopwatch.GetTimestamp() - since;
    }

    public static void Clear() => Array.Clear(Ticks);
}
