namespace Ballistic.Engine;

/// <summary>The clocks of a world; read through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float unscaledDeltaTime;
    public float frameDeltaTime;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public int frameCount;
    public bool inFixedTimeStep;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        frameDeltaTime = unscaledDelta * MathF.Max(0f, timeScale);
        time += frameDeltaTime;
        unscaledTime += unscaledDelta;
    }

    /// <summary>Scaled step: the fixed step inside fixed updates, the frame's scaled time otherwise.</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDeltaTime;
}
