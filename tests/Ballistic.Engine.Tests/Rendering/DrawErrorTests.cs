/*
 * Makes one drawable throw during RenderSystem.Render and checks that the frame carries on.
 * RecordingRenderer collects the draw calls and ended frames and LogRecorder the errors, so the
 * test can see the disc drawn, the frame closed and the exception's message logged.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Rendering;

public sealed class DrawErrorTests : IDisposable
{
    private readonly HeadlessHost _host = new(screenWidth: 540, screenHeight: 960);
    private readonly RecordingRenderer _renderer = new();
    private readonly LogRecorder _log = new();

    /// <summary>
    /// ConsoleEnabled is static and outlives the instance, so Dispose turns it on again.
    /// </summary>
    public DrawErrorTests() => Debug.ConsoleEnabled = false;

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        Debug.ConsoleEnabled = true;
    }

    private sealed class BrokenDrawable : Component, IDrawable
    {
        public RenderLayer Layer => RenderLayer.World;
        public int SortingOrder => -1;
        public void Draw(IRenderer renderer, RenderContext context) => throw new InvalidOperationException("broken draw");
    }

    [Fact]
    public void A_throwing_drawable_is_logged_and_the_rest_of_the_frame_still_draws()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = 5f;
        new GameObject("broken").AddComponent<BrokenDrawable>();
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(1, 0, 0);
        ball.AddComponent<DiscRenderer>();

        var pass = new RenderSystem();
        pass.Render(_host.World, _renderer);

        Assert.Single(_renderer.Calls, c => c.Kind == "disc");
        // The frame has to be ended exactly once even though a draw threw inside it.
        Assert.Equal(1, _renderer.EndedFrames);
        Assert.Single(_log.Errors, e => e.Contains("broken draw"));
    }
}
