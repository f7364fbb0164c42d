using System.Numerics;
using Ballistic.Engine;
using Ballistic.Engine.Raylib;
using Ballistic.Game;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Desktop.Tests;

/// <summary>
/// Stamps put down from their kept pictures look like their own calls drawn in the window: the same colours inside,
/// differences only along edges (the picture's edge is filtered, the calls' edge is hard).
/// </summary>
[Trait("Category", "Window")]
public sealed class StampWindowTests(ITestOutputHelper output)
{
    private const int Width = 540, Height = 960;

    [Fact]
    public void BallsBillsAndDiscsFromPicturesMatchTheirCallsAtEverySizeAndTurn()
    {
        if (NoDisplay()) return;
        using var host = new RaylibHost(Width, Height, audio: false, msaa: false);
        var renderer = host.Renderer;
        renderer.CachesStatic = false;
        var material = new BallMaterial("Test", new Color(1f, 0.87f, 0.28f), new Color(0.65f, 0.56f, 0.18f), Color.black);
        var round = BallStamp.For(material, BallMesh.Sphere, 0.14f, round: true);
        var hexagon = BallStamp.For(material, new BallMesh("Hex", 6), 0.14f, round: false);
        var bill = BillStamp.For(new Vector2(0.46f, 0.23f));
        var glow = new DiscStamp(new Color(1f, 1f, 1f, 0.32f));
        float edges = 0;
        void Scene(IRenderer r)
        {
            edges = 0;
            int i = 0;
            foreach (float scale in new[] { 6.3f, 13.7f, 22.4f, 41.9f })
            {
                float y = 60.5f + i * 230.25f;
                Put(r, round, new Vector2(70.3f, y), scale, 0f);
                Put(r, hexagon, new Vector2(190.6f, y), scale, 0f);
                Put(r, hexagon, new Vector2(310.2f, y), scale, 37f);
                Put(r, glow, new Vector2(430.7f, y), scale, 0f);
                Put(r, bill, new Vector2(150.4f, y + 110.6f), scale * 4f, 25f);
                Put(r, bill, new Vector2(380.8f, y + 110.6f), scale * 4f, 0f);
                i++;
            }
        }
        void Put(IRenderer r, IStamp stamp, Vector2 at, float scale, float degrees)
        {
            r.DrawStamp(stamp, at, scale, degrees);
            // Twice the stamp's bounding box around: its outline and the edges inside it (rim, shine, seal).
            edges += 8f * (stamp.Extent.X + stamp.Extent.Y) * scale;
        }

        var calls = Frame(renderer, stamps: false, Scene);
        var pictures = Frame(renderer, stamps: true, Scene);
        // Four looks at four sizes (a turned ball or bill is its unturned picture turned).
        Assert.Equal(16, renderer.StampBakes);
        var (inside, edgePixels) = Compare(calls, pictures);
        output.WriteLine($"{renderer.StampPictures} pictures; inside differing {inside}; edge pixels differing {edgePixels} of about {edges:F0} edge pixels");
        Assert.Equal(0, inside);
        Assert.True(edgePixels <= edges, $"{edgePixels} pixels differ, more than the stamps' edges ({edges:F0})");
    }

    [Fact]
    public void MoreLooksThanTheAtlasHoldsAreDrawnByTheirCalls()
    {
        if (NoDisplay()) return;
        using var host = new RaylibHost(Width, Height, audio: false, msaa: false);
        var renderer = host.Renderer;
        renderer.CachesStatic = false;
        // 300 looks of a size that fills the atlas about three times over.
        var looks = Enumerable.Range(0, 300).Select(k => new DiscStamp(new Color(k / 300f, 1f - k / 300f, 0.5f))).ToArray();
        void Scene(IRenderer r)
        {
            for (int k = 0; k < looks.Length; k++)
                r.DrawStamp(looks[k], new Vector2(40.5f + k % 10 * 51f, 40.5f + k / 10 * 30f), 60f, 0f);
        }
        var calls = Frame(renderer, stamps: false, Scene);
        var pictures = Frame(renderer, stamps: true, Scene);
        var again = Frame(renderer, stamps: true, Scene);
        Assert.InRange(renderer.StampPictures, 1, looks.Length - 1);
        Assert.Equal(0, Compare(calls, pictures).inside);
        Assert.Equal(0, Compare(calls, again).inside);
    }

    [Fact]
    public void TheAtlasGrowsWithTheLooksItHoldsAndKeepsItsPicturesWhereTheyWere()
    {
        if (NoDisplay()) return;
        using var host = new RaylibHost(Width, Height, audio: false, msaa: false);
        var renderer = host.Renderer;
        renderer.CachesStatic = false;
        var first = Enumerable.Range(0, 4).Select(k => new DiscStamp(new Color(0.9f, k / 4f, 0.2f))).ToArray();
        var more = Enumerable.Range(0, 40).Select(k => new DiscStamp(new Color(k / 40f, 0.3f, 0.8f))).ToArray();
        void Few(IRenderer r)
        {
            for (int k = 0; k < first.Length; k++) r.DrawStamp(first[k], new Vector2(60.5f + k * 60f, 60.5f), 20f, 0f);
        }
        void Many(IRenderer r)
        {
            Few(r);
            for (int k = 0; k < more.Length; k++)
                r.DrawStamp(more[k], new Vector2(40.5f + k % 8 * 64f, 160.5f + k / 8 * 64f), 28f, 0f);
        }

        var fewCalls = Frame(renderer, stamps: false, Few);
        var fewPictures = Frame(renderer, stamps: true, Few);
        Assert.Equal(StampAtlas.FirstSize, renderer.StampAtlasSize);
        Assert.Equal(first.Length, renderer.StampBakes);
        Assert.Equal(0, Compare(fewCalls, fewPictures).inside);

        // About 150,000 pixels of pictures: more than the first texture holds, within the largest.
        var manyCalls = Frame(renderer, stamps: false, Many);
        var manyPictures = Frame(renderer, stamps: true, Many);
        output.WriteLine($"{renderer.StampPictures} pictures in a {renderer.StampAtlasSize}-pixel atlas, {renderer.StampBakes} drawn");
        Assert.InRange(renderer.StampAtlasSize, 2 * StampAtlas.FirstSize, StampAtlas.MaxSize);
        // The first four were copied into the larger texture, not drawn again, and still show their own looks.
        Assert.Equal(first.Length + more.Length, renderer.StampBakes);
        Assert.Equal(first.Length + more.Length, renderer.StampPictures);
        Assert.Equal(0, Compare(manyCalls, manyPictures).inside);
    }

    [Fact]
    public void TheStampsAndTheRenderCacheKeepTheirPicturesWithoutADepthBuffer()
    {
        if (NoDisplay()) return;
        using var host = new RaylibHost(Width, Height, audio: false, msaa: false);
        var renderer = host.Renderer;
        renderer.CachesStatic = true;
        var disc = new DiscStamp(new Color(0.9f, 0.8f, 0.1f));
        void Scene(IRenderer r)
        {
            for (int k = 0; k < 12; k++) r.DrawRect(new Rect(20 + k * 40, 100, 30, 30), new Color(0.2f, 0.5f + k / 30f, 0.7f));
            r.DrawStamp(disc, new Vector2(270.5f, 300.5f), 24f, 0f);
        }
        for (int frame = 0; frame < 40; frame++) Frame(renderer, stamps: true, Scene);
        Assert.True(renderer.Cache.Redraws > 0 && renderer.Cache.HasTexture, "the render cache never took the still calls in");
        Assert.True(renderer.Stamps.HasTexture, "no stamp picture was made");
        // 2D drawing never tests depth: a depth buffer would only take memory (as much as the colours in software).
        Assert.False(renderer.Cache.HasDepthBuffer, "the render cache's texture has a depth buffer");
        Assert.False(renderer.Stamps.HasDepthBuffer, "the stamp atlas has a depth buffer");
    }

    private bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
        return true;
    }

    /// <summary>Draws one frame of the scene on a grey ground and returns the window's pixels (RGBA, rows top down).</summary>
    private static unsafe byte[] Frame(RaylibRenderer renderer, bool stamps, Action<IRenderer> scene)
    {
        renderer.UsesStampPictures = stamps;
        RL.BeginDrawing();
        try
        {
            renderer.BeginFrame(Width, Height, new Color(0.3f, 0.35f, 0.45f));
            renderer.DrawRect(new Rect(0, Height / 2f, Width, Height / 2f), new Color(0.1f, 0.12f, 0.2f));
            scene(renderer);
            renderer.EndFrame();
            var image = RL.LoadImageFromScreen();
            try
            {
                Assert.Equal(Width, image.Width);
                return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    /// <summary>
    /// Pixels that differ by more than 2 in a channel: those where the calls' picture is one colour over the 5x5
    /// square around them (inside a shape or outside all), and all the others (near an edge).
    /// </summary>
    private static (int inside, int edges) Compare(byte[] calls, byte[] pictures)
    {
        int inside = 0, edges = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                int most = 0;
                for (int k = 0; k < 3; k++) most = Math.Max(most, Math.Abs(calls[i + k] - pictures[i + k]));
                if (most <= 2) continue;
                if (Uniform(calls, x, y)) inside++;
                else edges++;
            }
        return (inside, edges);
    }

    private static bool Uniform(byte[] p, int x, int y)
    {
        int i = (y * Width + x) * 4;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int px = Math.Clamp(x + dx, 0, Width - 1), py = Math.Clamp(y + dy, 0, Height - 1);
                int j = (py * Width + px) * 4;
                if (p[j] != p[i] || p[j + 1] != p[i + 1] || p[j + 2] != p[i + 2]) return false;
            }
        return true;
    }
}
