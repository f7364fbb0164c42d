using System.Numerics;

namespace Ballistic.Engine.Tests.Rendering;

/// <summary>
/// A renderer that draws nothing gets an empty frame from the render pass, while a renderer that shows or
/// records what it gets still receives every draw, the same before and after such a frame.
/// </summary>
public sealed class NullRendererSkipTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RenderSystem _pass = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Counts how often the pass asks it to draw (and so to lay itself out).</summary>
    private sealed class CountingDrawable : Component, IDrawable
    {
        public int draws;
        public RenderLayer Layer => RenderLayer.World;
        public int SortingOrder => 0;
        public void Draw(IRenderer renderer, RenderContext context) => draws++;
    }

    private CountingDrawable BuildScene()
    {
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(1, 2, 0);
        ball.AddComponent<DiscRenderer>().sortingOrder = 2;
        var label = new GameObject("label");
        var text = label.AddComponent<TextRenderer>();
        text.text = "<size=70%>$<size=100%>12.5K";
        text.size = 1f;
        return new GameObject("probe").AddComponent<CountingDrawable>();
    }

    [Fact]
    public void NullRendererGetsAnEmptyFrameAndARecordingRendererEverything()
    {
        var probe = BuildScene();
        var recorder = new RecordingRenderer();
        _pass.Render(_host.World, recorder);
        var before = recorder.Calls.ToList();
        Assert.Contains(before, c => c.Kind == "disc");
        Assert.Contains(before, c => c.Kind == "text");
        Assert.Equal(3, _pass.LastDrawCount);
        Assert.Equal(1, probe.draws);

        var none = new NullRenderer();
        _pass.Render(_host.World, none);
        Assert.Equal(1, probe.draws);
        Assert.Equal(0, _pass.LastDrawCount);
        Assert.Equal(1, none.FramesDrawn);

        _pass.Render(_host.World, recorder);
        Assert.Equal(before, recorder.Calls);
        Assert.Equal(2, probe.draws);
    }

    [Fact]
    public void NullRendererThatRunsItsDrawablesGetsTheWholePass()
    {
        var probe = BuildScene();
        var running = new NullRenderer { DrawsNothing = false };
        _pass.Render(_host.World, running);
        Assert.Equal(1, probe.draws);
        Assert.Equal(3, _pass.LastDrawCount);
    }

    [Fact]
    public void HeadlessFramesSkipDrawingUnlessAsked()
    {
        var probe = BuildScene();
        _host.RenderFrames = true;
        _host.Step(3);
        Assert.Equal(0, probe.draws);
        Assert.Equal(3, _host.Renderer.FramesDrawn);
        _host.Renderer.DrawsNothing = false;
        _host.Step(2);
        Assert.Equal(2, probe.draws);
    }
}
