namespace Ballistic.Engine;

/// <summary>Something a routine can yield to wait on; asked once per frame whether to keep waiting.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    protected internal virtual void Begin() { }

    /// <summary>Called once per frame (from the frame after the yield); true to keep waiting.</summary>
    protected internal abstract bool KeepWaiting(TimeState time);
}

/// <summary>Waits for game (scaled) seconds: nothing passes while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float _elapsed;
    public float Seconds { get; } = seconds;
    protected internal override void Begin() => _elapsed = 0;
    protected internal override bool KeepWaiting(TimeState time)
    {
        _elapsed += time.frameDeltaTime;
        return _elapsed < Seconds;
    }
}

/// <summary>Waits for unscaled seconds (real time; the time scale has no effect).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private float _elapsed;
    public float Seconds { get; } = seconds;
    protected internal override void Begin() => _elapsed = 0;
    protected internal override bool KeepWaiting(TimeState time)
    {
        _elapsed += time.unscaledDeltaTime;
        return _elapsed < Seconds;
    }
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    protected internal override bool KeepWaiting(TimeState time) => !condition();
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    protected internal override bool KeepWaiting(TimeState time) => condition();
}
