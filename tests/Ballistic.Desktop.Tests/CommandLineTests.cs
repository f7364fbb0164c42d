/*
 * Tests the desktop program's start: how arguments are parsed, what the launcher prints and
 * returns, and how the game view is fitted into a window. The parser tests pass argument arrays
 * straight to CommandLine.TryParse and look at the result or the error text. One of them also
 * hands the parsed options to the static LaunchOptions and must reset it afterwards. The letterbox
 * tests are plain arithmetic and open no window.
 */
using Ballistic.Engine;

namespace Ballistic.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void KnownAndUnknownOptionsAreKept()
    {
        // Mixes the "--name value" and "--name=value" forms. The parser's own error is the
        // assertion message, so a failure tells why.
        Assert.True(CommandLine.TryParse(
            ["--data-dir", "saves", "--remote-config=/tmp/rc.json", "--sim-device", "pixel", "--ad-service", "fail", "--headless", "--seconds", "2.5"],
            out var cl, out var error), error);
        // A relative data folder comes back as a full path, resolved against the current
        // directory.
        Assert.Equal(Path.GetFullPath("saves"), cl.DataDir);
        Assert.Equal("/tmp/rc.json", cl.RemoteConfigPath);
        Assert.True(cl.Headless);
        Assert.Equal(2.5f, cl.Seconds);
        Assert.Null(cl.WindowSize);
        Assert.True(CommandLine.TryParse(["--window-size", "720x960"], out var sized, out _));
        Assert.Equal((720, 960), sized.WindowSize);
        Assert.Null(sized.Msaa);
        Assert.Null(sized.Fps);
        Assert.True(CommandLine.TryParse(["--fps", "0", "--msaa", "off"], out var paced, out _));
        // Zero and off are kept as given values, distinct from the null of an option left out.
        Assert.Equal(((int?)0, (bool?)false), (paced.Fps, paced.Msaa));
        Assert.Equal("pixel", cl.Get("sim-device"));

        LaunchOptions.Apply(cl);
        // LaunchOptions is static, so the reset runs even when an assertion fails; otherwise these
        // values would leak into later tests.
        try
        {
            Assert.Equal("/tmp/rc.json", LaunchOptions.RemoteConfigPath);
            Assert.Equal("pixel", LaunchOptions.SimDevice);
            Assert.Equal("fail", LaunchOptions.AdService);
            Assert.Equal(2.5f, LaunchOptions.GetFloat("seconds", 0));
            Assert.Null(LaunchOptions.Get("missing"));
        }
        finally
        {
            LaunchOptions.Reset();
        }
    }

    [Fact]
    public void DefaultsWithoutArguments()
    {
        Assert.True(CommandLine.TryParse([], out var cl, out _));
        Assert.False(cl.Headless);
        Assert.False(cl.Help);
        Assert.Null(cl.ScreenshotPath);
        Assert.Empty(cl.Values);
    }

    /// <summary>
    /// Rows testing a bad value carry the option's partner, such as --headless beside --seconds
    /// abc, so the refusal comes from the value and not from a missing partner. Other rows test the
    /// pairing itself: --seconds 3 alone is refused, though --seconds passes with --headless above.
    /// </summary>
    [Theory]
    [InlineData("stray")]
    [InlineData("--")]
    [InlineData("--seconds")]
    [InlineData("--headless", "--seconds", "abc")]
    [InlineData("--headless", "--seconds", "-1")]
    [InlineData("--headless", "--seconds", "NaN")]
    [InlineData("--headless", "--seconds", "1e30")]
    [InlineData("--seconds", "3")]
    [InlineData("--screenshot", "a.png", "--frames", "0")]
    [InlineData("--screenshot", "a.png", "--frames", "2.5")]
    [InlineData("--frames", "3")]
    [InlineData("--screenshot", "a.bmp")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--data-dir", "a", "--data-dir", "b")]
    [InlineData("--headless=yes")]
    [InlineData("--bad name", "x")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--window-size", "big")]
    [InlineData("--window-size", "10x960")]
    [InlineData("--window-size", "540x960x2")]
    [InlineData("--window-size", "-540x960")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "60.5")]
    [InlineData("--fps", "100000")]
    [InlineData("--msaa", "maybe")]
    [InlineData("--headless", "--fps", "30")]
    [InlineData("--headless", "--msaa", "off")]
    public void BadArgumentsAreRefused(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Bad arguments give exit code 2 with the usage on the error writer; asked-for help gives 0
    /// and goes to the output writer.
    /// </summary>
    [Fact]
    public void BadArgumentsPrintUsageAndExitTwo()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--seconds", "x"], output, errors));
        Assert.Contains("Usage: Ballistic", errors.ToString());

        Assert.Equal(0, Launcher.Run(["--help"], output, errors));
        Assert.Contains("--screenshot PATH", output.ToString());
    }

    /// <summary>
    /// Columns are window size, offset, then view size. For 1080x960 the view is 960 * 9 / 16 = 540
    /// wide, leaving bars of (1080 - 540) / 2 = 270. For 100x100 the width 56.25 becomes 56 and the
    /// offset 22. An empty window still gives a 1x1 view.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 960, 270, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(100, 100, 22, 0, 56, 100)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void ViewIsLetterboxedAtNineBySixteen(int w, int h, int ox, int oy, int vw, int vh)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(new Letterbox(ox, oy, vw, vh), box);
    }

    /// <summary>
    /// The view spans x from 270 to 810 here. Window y runs down and screen y runs up, so the
    /// view's top left corner, window point (270, 0), becomes (0, 960).
    /// </summary>
    [Fact]
    public void WindowPointsMapIntoTheViewFromTheBottomLeft()
    {
        var box = Letterbox.Fit(1080, 960);
        Assert.Equal(new System.Numerics.Vector2(0, 960), box.WindowToScreen(new(270, 0)));
        Assert.Equal(new System.Numerics.Vector2(270, 480), box.WindowToScreen(new(540, 480)));
        // Contains takes window points: x = 100 lies in the left bar, x = 300 inside the view.
        Assert.False(box.Contains(new(100, 100)));
        Assert.True(box.Contains(new(300, 100)));
    }
}
