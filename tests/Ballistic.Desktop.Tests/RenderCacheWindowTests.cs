using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Ballistic.Desktop.Tests;

/// <summary>
/// The still part of a frame kept in a texture: with --render-cache check every frame is drawn from the cache and
/// without it and the two pictures are compared pixel for pixel in the window itself (a level of difference is
/// llvmpipe's rounding; a call drawn in the wrong order differs by far more).
/// </summary>
[Trait("Category", "Window")]
public sealed partial class RenderCacheWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void FramesFromTheCacheMatchFramesDrawnWithoutItAlsoAfterAResize()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
            return;
        }
        using var data = new TempFolder();
        using var game = GameProcess.Start("--data-dir", data.Path, "--msaa", "off", "--render-cache", "check",
            "--screenshot", data.File("shot.png"), "--frames", "420");
        var xdo = new Xdo(output);
        var id = xdo.Window("Ballistic");
        FieldReady.Wait(data.Path, game);
        Assert.False(game.HasExited, game.Errors);
        // A new window size moves every call: the cache must start again from the new picture.
        xdo.Run("windowsize", "--sync", id, "600", "900");
        int code = game.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");

        var line = game.Output.Split('\n').FirstOrDefault(l => l.StartsWith("Ballistic render cache:", StringComparison.Ordinal));
        Assert.True(line is not null, "no render cache line in:\n" + game.Output);
        output.WriteLine(line);
        int Field(string name) => int.Parse(FieldPattern().Matches(line).First(m => m.Groups[1].Value == name).Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(Field("checked") >= 100, "too few frames came from the cache to compare: " + line);
        Assert.True(Field("redraws") >= 2, "the cache was never drawn again: " + line);
        // Held calls drawn apart from the moving ones they skip over are shaded by llvmpipe now and then a level
        // off (it picks its rasterising path per tile by what else the tile holds); nothing the eye can tell.
        Assert.True(Field("by") <= 2, "frames from the cache differ from frames drawn without it: " + line);
    }

    [Fact]
    public void StillCallsAfterAMovingOneAreHeldOnlyWhereItDoesNotReach()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
            return;
        }
        using var host = new Ballistic.Engine.Raylib.RaylibHost(540, 960, audio: false, msaa: false);
        var renderer = host.Renderer;
        renderer.ChecksCache = true;
        var still = new Ballistic.Engine.Color(0.2f, 0.6f, 0.9f);
        for (int frame = 0; frame < 40; frame++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            renderer.BeginFrame(540, 960, new Ballistic.Engine.Color(0.1f, 0.1f, 0.15f));
            for (int i = 0; i < 10; i++) renderer.DrawRect(new Ballistic.Engine.Rect(10 + i * 50, 10, 40, 40), still);
            // A disc that moves every frame across the band below, half translucent.
            renderer.DrawDisc(new System.Numerics.Vector2(40 + frame * 11.3f, 300), 30, new Ballistic.Engine.Color(1f, 0.3f, 0.2f, 0.5f));
            // Drawn after it: a still bar it passes under (must stay live), and still boxes far from it (may be held).
            renderer.DrawRect(new Ballistic.Engine.Rect(0, 290, 540, 20), new Ballistic.Engine.Color(0.9f, 0.9f, 0.2f, 0.6f));
            for (int i = 0; i < 10; i++) renderer.DrawRoundedRect(new Ballistic.Engine.Rect(10 + i * 50, 800, 40, 60), 8, still);
            renderer.DrawText("Still text", new System.Numerics.Vector2(20, 900), 30, Ballistic.Engine.Color.white);
            renderer.EndFrame();
            Raylib_cs.Raylib.EndDrawing();
        }
        var cache = renderer.Cache;
        output.WriteLine($"checked {cache.Checked}, differed {cache.Differed}, held {cache.CachedCalls}, redraws {cache.Redraws}");
        Assert.True(cache.Checked >= 30, $"only {cache.Checked} frames came from the cache");
        Assert.True(cache.LargestDifference <= 2, $"frames from the cache differ by {cache.LargestDifference} in {cache.MostPixelsDiffering} pixels");
        // The start, the top boxes, the boxes and the text at the bottom; neither the disc nor the bar.
        Assert.Equal(1 + 10 + 10 + 1, cache.CachedCalls);
    }

    [Fact]
    public void KindsLeftOutForMeasuringAreNotDrawnAndTheRestIs()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
            return;
        }
        using var host = new Ballistic.Engine.Raylib.RaylibHost(540, 960, audio: false, msaa: false);
        var renderer = host.Renderer;
        Assert.Throws<ArgumentException>(() => renderer.LeaveOut("Disc,Bogus"));
        Assert.Throws<ArgumentException>(() => renderer.LeaveOut("Frame"));
        var background = new Ballistic.Engine.Color(0.1f, 0.1f, 0.15f);
        (Raylib_cs.Color rect, Raylib_cs.Color disc) Draw(string leftOut)
        {
            renderer.LeaveOut(leftOut);
            Raylib_cs.Raylib.BeginDrawing();
            renderer.BeginFrame(540, 960, background);
            renderer.DrawRect(new Ballistic.Engine.Rect(50, 50, 100, 100), Ballistic.Engine.Color.white);
            renderer.DrawDisc(new System.Numerics.Vector2(300, 300), 40, new Ballistic.Engine.Color(1f, 0f, 0f));
            renderer.EndFrame();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try { return (Raylib_cs.Raylib.GetImageColor(image, 100, 100), Raylib_cs.Raylib.GetImageColor(image, 300, 300)); }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
                Raylib_cs.Raylib.EndDrawing();
            }
        }

        var (rect, disc) = Draw(" Disc , RoundedRect");
        Assert.Equal((255, 255, 255), (rect.R, rect.G, rect.B));
        Assert.True(disc.R < 60, $"the disc was drawn: {disc}");
        (rect, disc) = Draw("");
        Assert.Equal((255, 0, 0), (disc.R, disc.G, disc.B));
        Assert.Equal((255, 255, 255), (rect.R, rect.G, rect.B));
    }

    [GeneratedRegex(@"(\w+)=(\d+)")]
    private static partial Regex FieldPattern();
}
