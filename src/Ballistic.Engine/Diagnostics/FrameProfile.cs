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
/// (stopwatch ticks). Reading the clock a dozen times a frame is a cost of its own next to a frame of about 15 us,
/// so only one frame in <see cref="Every"/> is timed and counted <see cref="Every"/> times: the sums are those of
/// every frame for a run of many frames (seven is prime to the game's periods of two and fifty frames). Off, it
/// costs one test of a flag per part.
/// </summary>
internal static class FrameProfile
{
    public const int Every = 7;

    public static bool On;

    /// <summary>Whether the frame under way is timed.</summary>
    private static bool s_timing;
    private static int s_frame;

    public static readonly long[] Ticks = new long[(int)FramePart.Count];

    /// <summary>A world frame begins: it is timed when it is the next one in <see cref="Every"/>.</summary>
    public static void BeginFrame()
    {
        if (!On)
        {
            s_timing = false;
            return;
        }
        if (++s_frame >= Every) s_frame = 0;
        s_timing = s_frame == 0;
    }

    public static long Now => s_timing ? Stopwatch.GetTimestamp() : 0;

    public static void Add(FramePart part, long since)
    {
        if (s_timing) Ticks[(int)part] += (Stopwatch.GetTimestamp() - since) * Every;
    }

    /// <summary>Adds the time since <paramref name="since"/> to the part and moves <paramref name="since"/> to now: one clock read between two parts that follow each other.</summary>
    public static void Lap(FramePart part, ref long since)
    {
        if (!s_timing) return;
        long now = Stopwatch.GetTimestamp();
        Ticks[(int)part] += (now - since) * Every;
        since = now;
    }

    public static void Clear()
    {
        Array.Clear(Ticks);
        s_frame = 0;
    }
}
