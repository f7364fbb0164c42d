namespace Ballistic.Engine;

/// <summary>
/// A timed animation run by the world's <see cref="TweenManager"/> after routines: a <see cref="Tweener"/> that
/// moves one value, or a <see cref="Sequence"/> of them. It waits its delay, takes its start values when it
/// begins, and plays on scaled game time (frozen at time scale 0) unless set to unscaled time. When it
/// completes it runs <see cref="OnComplete"/> and is killed, unless auto-kill was turned off (then it can be
/// restarted). A tween whose target object is destroyed stops silently.
/// </summary>
public abstract class Tween
{
    internal Action? _onComplete, _onKill, _onStart, _onUpdate;

    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal float Elapsed;
    internal bool Started;
    private int _appliedLoop;

    protected Tween(float duration) => this.duration = MathF.Max(0f, float.IsNaN(duration) ? 0f : duration);

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float duration { get; protected set; }

    public float delay { get; internal set; }

    public bool isUnscaled { get; internal set; }

    public bool autoKill { get; internal set; } = true;

    public int loops { get; internal set; } = 1;

    public LoopType loopType { get; internal set; }

    public object? id { get; internal set; }

    public object? target { get; internal set; }

    public bool isActive { get; private set; } = true;

    public bool isPlaying { get; private set; } = true;

    public bool isComplete { get; private set; }

    public Ease ease { get; internal set; } = Ease.OutQuad;

    public float overshoot { get; internal set; } = EaseCurves.DefaultOvershoot;

    /// <summary>Delay plus every loop (a single loop when looping forever).</summary>
    public float FullDuration => delay + duration * (loops < 0 ? 1 : loops);

    public bool IsActive() => isActive;

    public bool IsPlaying() => isActive && isPlaying && !isComplete;

    public bool IsComplete() => isComplete;

    public void Pause() => isPlaying = false;

    public void Play()
    {
        if (isActive) isPlaying = true;
    }

    /// <summary>Stops the tween where it is (or at its end, with <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (Parent is not null)
        {
            Parent.Root.Kill(complete);
            return;
        }
        if (complete) Finish(kill: false);
        if (isActive) End(notify: true); // else killed by its own completion callback
    }

    /// <summary>Jumps to the end, runs <see cref="OnComplete"/>, and kills the tween when auto-kill is on.</summary>
    public void Complete()
    {
        if (!isActive || isComplete) return;
        if (Parent is not null)
        {
            Parent.Root.Complete();
            return;
        }
        Finish(kill: autoKill);
    }

    /// <summary>Goes back to the start values and plays again from the start, delay included.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!isActive) return;
        Rewind();
        Elapsed = includeDelay ? 0f : delay;
        isPlaying = true;
        Manager?.EnsureListed(this);
    }

    /// <summary>Goes back to the start values and pauses.</summary>
    public void Rewind()
    {
        if (!isActive) return;
        RewindInternal();
        isPlaying = false;
    }

    internal void RewindInternal()
    {
        if (Started) RewindValues();
        Elapsed = 0f;
        isComplete = false;
        _appliedLoop = 0;
    }

    private void Finish(bool kill)
    {
        SetTime(FullDuration, forceEnd: true);
        if (kill && isActive) End(notify: true);
    }

    /// <summary>Advances a top-level tween by one frame.</summary>
    internal void Tick(float dt)
    {
        if (!isPlaying || isComplete) return;
        Elapsed += dt;
        SetTime(Elapsed, forceEnd: false);
        if (!isComplete || !isActive) return;
        if (autoKill) End(notify: true);
        else isPlaying = false;
    }

    /// <summary>Puts the tween at a time since its start (delay included), firing start and completion once.</summary>
    internal void SetTime(float time, bool forceEnd)
    {
        Elapsed = time;
        if (time < delay && !forceEnd) return;
        if (!Started)
        {
            Started = true;
            CaptureStart();
            _onStart?.Invoke();
        }
        float local = time - delay;
        bool infinite = loops < 0;
        if (forceEnd || (!infinite && local >= duration * loops))
        {
            if (!isComplete)
            {
                int last = infinite ? 0 : loops - 1;
                if (last != _appliedLoop) OnLoopChange(_appliedLoop, last);
                _appliedLoop = last;
                bool backwards = loopType == LoopType.Yoyo && last % 2 == 1;
                ApplyPosition(backwards ? 0f : duration, true);
                isComplete = true;
                _onUpdate?.Invoke();
                if (RootActive) _onComplete?.Invoke();
            }
            return;
        }
        int loop = duration > 0 ? (int)(local / duration) : 0;
        float pos = local - loop * duration;
        if (loop != _appliedLoop)
        {
            OnLoopChange(_appliedLoop, loop);
            _appliedLoop = loop;
        }
        if (loopType == LoopType.Yoyo && loop % 2 == 1) pos = duration - pos;
        ApplyPosition(pos, false);
        _onUpdate?.Invoke();
    }

    /// <summary>Takes the start values when the tween begins (after its delay).</summary>
    protected abstract void CaptureStart();

    /// <summary>Applies the state at a position within one loop (0..duration).</summary>
    protected abstract void ApplyPosition(float position, bool atEnd);

    /// <summary>Puts the start values back.</summary>
    protected abstract void RewindValues();

    /// <summary>A loop boundary was crossed (sequences replay their children).</summary>
    protected virtual void OnLoopChange(int fromLoop, int toLoop) { }

    /// <summary>False once this tween, or the sequence it plays in, has been killed.</summary>
    internal bool RootActive => (Parent is null ? this : Parent.Root).isActive;

    /// <summary>Drops the tween without running its callbacks (one of them failed).</summary>
    internal void Abandon() => End(notify: false);

    private void End(bool notify)
    {
        isActive = false;
        isPlaying = false;
        if (notify) _onKill?.Invoke();
    }

    /// <summary>True when the tween's target is an engine object that has been destroyed.</summary>
    internal bool TargetDestroyed => target is EngineObject eo && eo.IsDestroyed;
}
