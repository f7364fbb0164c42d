namespace Ballistic.Engine;

/// <summary>Something a routine can yield to wait on; asked once per frame whether to keep waiting.</summary>
public abstract class YieldInstruction
{
    /// <summary>
    /// Called once per frame (from the frame after the yield); true to keep waiting. <paramref name="elapsed"/>
    /// belongs to the waiting routine and starts at 0 on each yield, so one wait object can serve many routines.
    /// </summary>
    protected internal abstract bool KeepWaiting(TimeState time, ref float elapsed);
}

/// <summary>Waits for game (scaled) seconds: nothing passes while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    protected internal override bool KeepWaiting(TimeState time, ref float elapsed)
    {
        elapsed += time.frameDeltaTime;
        return elapsed < Seconds;
    }
}

/// <summary>Waits for unscaled seconds (real time; the time scale has no effect).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    protected internal override bool KeepWaiting(TimeState time, ref float elapsed)
    {
        elapsed += time.unscaledDeltaTime;
        return elapsed < Seconds;
    }
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    protected internal override bool KeepWaiting(TimeState time, ref float elapsed) => !condition();
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    protected internal override bool KeepWaiting(TimeState time, ref float elapsed) => condition();
}
