using System.Numerics;

namespace Ballistic.Engine.Tests.Rendering;

/// <summary>The textured quad draws its material's repeating texture where the offset and scale put it.</summary>
public sealed class QuadRendererTests : IDisposable
{
    // Orthographic size 5 on 540x960: 96 px per unit; the 4-unit quad spans pixels 78..462 across.
    private readonly HeadlessHost _host = new(screenWidth: 540, screenHeight: 960);
    private readonly RecordingRenderer _renderer = new();
    private readonly RenderSystem _pass = new();
    private readonly Material _material = new("stripes");
    private readonly Color _red = new(1, 0, 0);
    private readonly QuadRenderer _quad;

    public QuadRendererTests()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = 5f;
        cam.transform.position = new Vector3(0, 0, -10);
        // white tiles with a red left half
        _material.mainTexture = new Texture("stripes", Color.white).AddRect(Vector2.Zero, new Vector2(0.5f, 1f), _red);
        var quad = _quad = new GameObject("quad").AddComponent<QuadRenderer>();
        quad.size = new Vector2(4f, 4f);
        quad.material = _material;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The x ranges of the red pieces as parts of the quad's width (0..1), left to right.</summary>
    private List<(float from, float to)> RedSpans()
    {
        _pass.Render(_host.World, _renderer);
        var spans = new List<(float, float)>();
        int p = 0;
        foreach (var call in _renderer.Calls)
        {
            if (call.Kind != "polygon") continue;
            var pts = _renderer.Polygons[p++];
            if (call.Color != _red) continue;
            spans.Add(((pts.Min(v => v.X) - 78f) / 384f, (pts.Max(v => v.X) - 78f) / 384f));
        }
        // a v offset cuts a stripe into pieces one above the other: one span each
        return spans.DistinctBy(s => (MathF.Round(s.Item1, 4), MathF.Round(s.Item2, 4))).OrderBy(s => s.Item1).ToList();
    }

    private static void Spans(List<(float from, float to)> actual, params float[] edges)
    {
        Assert.Equal(edges.Length / 2, actual.Count);
        for (int i = 0; i < actual.Count; i++)
        {
            Assert.Equal(edges[2 * i], actual[i].from, 3);
            Assert.Equal(edges[2 * i + 1], actual[i].to, 3);
        }
    }

    [Theory]
    [InlineData(0f, new[] { 0f, 0.5f })]
    [InlineData(0.25f, new[] { 0f, 0.25f, 0.75f, 1f })]
    [InlineData(1.25f, new[] { 0f, 0.25f, 0.75f, 1f })]     // the texture wraps: a whole tile more looks the same
    [InlineData(-0.25f, new[] { 0.25f, 0.75f })]
    [InlineData(10000.5f, new[] { 0.5f, 1f })]              // an offset grown large still draws
    public void The_offset_slides_the_texture_across_the_quad(float offsetX, float[] edges)
    {
        _material.mainTextureOffset = new Vector2(offsetX, 0.3f); // a v offset does not move vertical stripes
        Spans(RedSpans(), edges);
    }

    [Fact]
    public void A_small_offset_change_shows_and_the_scale_repeats_the_tile()
    {
        _material.mainTextureOffset = new Vector2(0.25f, 0f);
        var at25 = RedSpans();
        _material.mainTextureOffset = new Vector2(0.26f, 0f);
        Assert.NotEqual(at25[1].from, RedSpans()[1].from, 3); // one hundredth of a tile, 3.8 px

        _material.mainTextureOffset = Vector2.Zero;
        _material.mainTextureScale = new Vector2(2f, 1f);
        Spans(RedSpans(), 0f, 0.25f, 0.5f, 0.75f);
        _material.mainTextureScale = new Vector2(0f, 1f); // a broken scale draws the plain surface only
        Assert.Empty(RedSpans());
        Assert.Single(_renderer.Polygons);
    }

    [Fact]
    public void A_quad_that_snaps_moves_its_texture_by_whole_pixels_only()
    {
        _quad.snapsOffsetToPixels = true;
        // A tile is the quad's 384 px: 0.3 px of offset shows nothing, 10.6 px shows 11.
        _material.mainTextureOffset = new Vector2(0.3f / 384f, 0f);
        Spans(RedSpans(), 0f, 0.5f);
        _material.mainTextureOffset = new Vector2(10.6f / 384f, 0f);
        var spans = RedSpans();
        Assert.Equal(0.5f * 384f - 11f, spans[0].to * 384f, 2);
        Assert.Equal(384f - 11f, spans[1].from * 384f, 2);
        _quad.snapsOffsetToPixels = false;
        Assert.Equal(0.5f * 384f - 10.6f, RedSpans()[0].to * 384f, 2);
    }
}
