/*
 * Starts the game on its kit scene, captures the window until the expected colours fill enough of
 * it, then closes the game and checks the last capture. Counts turns a picture into three sample
 * totals, used both as the condition to wait for and in the final assertions.
 */
using Xunit.Abstractions;
using RColor = Raylib_cs.Color;

namespace Ballistic.Desktop.Tests;

/// <summary>The template kit's demo scene in the real window (Xvfb in CI). Without a display this passes with a note.</summary>
[Trait("Category", "Window")]
public sealed class KitWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_kit_scene_opens_and_draws_its_track_runner_and_overlay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
            return;
        }
        using var data = new TempFolder();
        using var game = GameProcess.Start("--scene", "kit", "--data-dir", data.Path);
        var id = new Xdo(output).Window("Ballistic");
        // When the wait ends without a match, one more capture is taken so that the assertions
        // below can report the actual counts.
        var png = WindowCapture.WaitUntil(id, p => Counts(p) is { track: > 2000, grass: > 500, runner: > 20 } && p.DistinctColors() > 200, Limit)
                  ?? WindowCapture.Take(id);
        // The game is asked to close before the picture is judged, so a clean exit is checked even
        // when the scene is wrong.
        game.Terminate();
        int code = game.WaitForExit(Limit);
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        Assert.NotNull(png);
        Assert.Equal((540, 960), (png!.Width, png.Height));
        Assert.True(png.DistinctColors() > 200, "a shaded scene has many colours, not " + png.DistinctColors());
        var (track, grass, runner) = Counts(png);
        Assert.True(track > 2000, "track pixels: " + track);
        Assert.True(grass > 500, "grass pixels: " + grass);
        Assert.True(runner > 20, "runner pixels: " + runner);
    }

    /// <summary>The track's pale surface, the grass and the runner's blue on screen.</summary>
    private static (int track, int grass, int runner) Counts(Png png)
    {
        int track = 0, grass = 0, runner = 0;
        // Every fourth pixel both ways is sampled: 135 x 240 = 32400 samples at 540 x 960, so 2000
        // track samples stand for about 32000 pixels.
        for (int y = 0; y < png.Height; y += 4)
        for (int x = 0; x < png.Width; x += 4)
        {
            var c = png[x, y];
            if (Png.Near(c, new RColor(237, 230, 214, 255), 14)) track++;
            // Grass is judged by how far green leads, whatever its shade: (90, 150, 80) counts,
            // while the pale track colour does not.
            if (c.G > c.R + 40 && c.G > c.B + 40) grass++;
            if (Png.Near(c, new RColor(51, 89, 217, 255), 20)) runner++;
        }
        return (track, grass, runner);
    }
}
