using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A drawn effect that plays for <see cref="duration"/> seconds of game time and then stops, raising
/// <see cref="OnStopped"/> once (pools take the object back on it). Derived effects draw from <see cref="time"/>.
/// </summary>
public abstract class TimedEffectRenderer : WorldRenderer, IStoppable
{
    public float duration = 0.5f;

    public event Action? OnStopped;

    public bool isPlaying { get; private set; }

    /// <summary>Seconds since the effect started.</summary>
    public float time { get; private set; }

    /// <summary>The effect's progress from 0 to 1.</summary>
    protected float Progress => duration > 0 ? Math.Clamp(time / duration, 0f, 1f) : 1f;

    public void Play()
    {
        time = 0;
        isPlaying = true;
    }

    /// <summary>Ends the effect at once and reports the stop.</summary>
    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        OnStopped?.Invoke();
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        time += Time.deltaTime;
        if (time >= duration) Stop();
    }
}
