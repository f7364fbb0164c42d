using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Ballistic.Desktop.Tests;

/// <summary>
/// The still part of a frame kept in a texture: with --render-cache check every frame is drawn from the cache and
/// without it and the two pictures are compared pixel for pixel in the window itself.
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
        Assert.Equal(0, Field("differed"));
    }

    [GeneratedRegex(@"(\w+)=(\d+)")]
    private static partial Regex FieldPattern();
}
