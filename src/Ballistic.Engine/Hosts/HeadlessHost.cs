using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Runs a world without a window: fixed frame delta, a null renderer, a manual wall clock that moves with
/// simulated time, a seeded random source and a scripted pointer. Tests, benchmarks and --headless use it.
/// Creating a host resets every static marked <see cref="ResetOnNewWorldAttribute"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameDelta = 1f / 60f, int seed = 12345, long startUnixSeconds = 1_767_225_600,
        int screenWidth = 540, int screenHeight = 960)
    {
        FrameDelta = frameDelta;
        Clock = new ManualWallClock(startUnixSeconds);
        World = new World(Clock, new SeededRandom(seed));
        World.Screen.width = screenWidth;
        World.Screen.height = screenHeight;
        Pointer = new ScriptedPointer(World.Input);
    }

    public World World { get; }

    public ManualWallClock Clock { get; }

    public ScriptedPointer Pointer { get; }

    public NullRenderer Renderer { get; } = new();

    public RenderSystem RenderPass { get; } = new();

    /// <summary>Presses a key: the next frame sees it go down.</summary>
    public void PressKey(KeyCode key) => World.Input.QueueKeyPress(key);

    /// <summary>Unscaled seconds per frame.</summary>
    public float FrameDelta { get; set; }

    /// <summary>
    /// When set, every frame also runs the render pass into the null renderer. That renderer draws nothing, so
    /// the pass skips its drawables unless <see cref="NullRenderer.DrawsNothing"/> is cleared (tests that run
    /// every drawable to see what drawing allocates).
    /// </summary>
    public bool RenderFrames { get; set; }

    /// <summary>Runs frames of <see cref="FrameDelta"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepDelta(FrameDelta);
    }

    /// <summary>Runs one frame of the given length (a 1.5 s stall, for example).</summary>
    public void StepDelta(float seconds) => RunFrame(seconds, advanceClock: true);

    private void RunFrame(float seconds, bool advanceClock)
    {
        Pointer.ApplyFrame();
        if (advanceClock) Clock.Advance(seconds);
        World.RunFrame(seconds);
        if (RenderFrames) RenderPass.Render(World, Renderer);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Simulates being away: the wall clock jumps, the next frame is one long stall.</summary>
    public void Background(float seconds)
    {
        World.SendApplicationFocus(false);
        World.SendApplicationPause(true);
        Clock.Advance(seconds);
        World.SendApplicationPause(false);
        World.SendApplicationFocus(true);
        // The clock already jumped while away: the stall frame must not move it a second time.
        RunFrame(MathF.Max(seconds, 1f), advanceClock: false);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Scripts the pointer of a headless world: move, press, release, click, drag.</summary>
public sealed class ScriptedPointer(InputState state)
{
    private Vector2 _position;
    private bool _down;
    private bool _secondary;

    public Vector2 Position => _position;

    public void MoveTo(Vector2 screen) => _position = screen;

    public void Press() => _down = true;

    public void Release() => _down = false;

    /// <summary>A press of the secondary (right) button, seen by the next frame.</summary>
    public void PressSecondary() => _secondary = true;

    public void Press(Vector2 screen)
    {
        _position = screen;
        _down = true;
    }

    internal void ApplyFrame()
    {
        state.SetPointer(_position, _down, secondaryPressed: _secondary);
        _secondary = false;
    }
}
