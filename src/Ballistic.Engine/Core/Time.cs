namespace Ballistic.Engine;

/// <summary>
/// Game time (scaled by <see cref="timeScale"/>, stops at 0) and unscaled time of the current world.
/// A frame of one second or longer is reported as it is; code that must ignore stalls checks it.
/// </summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float timeScale { get => S.timeScale; set => S.timeScale = value < 0 ? 0 : value; }
    public static float time => (float)S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedTimeStep;
}
