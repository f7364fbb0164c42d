using System.Diagnostics;
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Engine.Raylib;
using Xunit.Abstractions;
using RColor = Raylib_cs.Color;

namespace Ballistic.Desktop.Tests;

/// <summary>The real window under the current X display (Xvfb in CI). Without a display these pass with a note.</summary>
[Trait("Category", "Window")]
public sealed partial class WindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
        return true;
    }

    [Fact]
    public void ScreenshotOfTheGameIsWrittenAndNotBlank()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        var shot = data.File("shots/game.png");
        // A window wider than 9:16: the game view sits between two black bars.
        using var game = GameProcess.Start("--screenshot", shot, "--frames", "30", "--window-size", "720x960", "--data-dir", data.Path);
        int code = game.WaitForExit(Limit);
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written");
        // the frame summary: frames drawn, then median and 99th percentile of the frame time and of the work
        Assert.Matches(@"(?m)^Ballistic window: frames=30 frame-ms median=\d+\.\d\d p99=\d+\.\d\d work-ms median=\d+\.\d\d p99=\d+\.\d\d cpu-cores=\d+\.\d\d cpu-ms=\d+\.\d\d\s*$", game.Output);
        // Xvfb draws OpenGL in software: no multisampling unless asked for, and one line says so.
        Assert.Matches(@"(?m)^multisampling off: software renderer (llvmpipe|softpipe|swrast)\s*$", game.Output + game.Errors);
        // The log file, opened while the window opened, holds the window's lines as well.
        var log = File.ReadAllText(data.File("log.txt"));
        Assert.Contains("multisampling off: software renderer", log);
        Assert.Contains("First frame shown", log);
        var png = Png.Load(shot);
        Assert.Equal((720, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColors() > 1, "the screenshot has a single colour");
        var black = new RColor(0, 0, 0, 255);
        Assert.True(Png.Near(png[10, 480], black, 2) && Png.Near(png[709, 480], black, 2), "the bars are not black");
        Assert.False(Png.Near(png[360, 10], black, 2), "nothing was drawn in the game view");
    }

    /// <summary>
    /// A sound device that cannot open (ALSA pointed at a card that is not there): the audio libraries' own
    /// complaints stay off standard error, and the game's one warning says it runs silent.
    /// </summary>
    [Fact]
    public void WithoutASoundDeviceOneWarningIsAllThatIsPrinted()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        var alsa = data.File("asound.conf");
        File.WriteAllText(alsa, "pcm.!default {type hw card 7}\n");
        using var game = GameProcess.Start(new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = alsa },
            "--screenshot", data.File("shot.png"), "--frames", "10", "--data-dir", data.Path);
        Assert.Equal(0, game.WaitForExit(Limit));
        var lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("No sound device", StringComparison.Ordinal));
    }

    /// <summary>
    /// ALSA's null device (what servers and CI play to) takes sound without ever making the mixer wait, so a
    /// mixer on it spins a core: the game runs silent there instead, and says so in one line that is no warning.
    /// </summary>
    [Fact]
    public void OnAlsasNullDeviceTheGameRunsSilentWithoutAMixer()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        var alsa = data.File("asound.conf");
        File.WriteAllText(alsa, "pcm.!default {type null}\n");
        using var game = GameProcess.Start(new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = alsa },
            "--screenshot", data.File("shot.png"), "--frames", "10", "--data-dir", data.Path);
        Assert.Equal(0, game.WaitForExit(Limit));
        var said = game.Output + game.Errors;
        // At the start of its line: not a warning.
        Assert.Matches(@"(?m)^Sound goes to ALSA's null device \(nothing is heard\): the game runs silent\.\s*$", said);
        Assert.DoesNotContain("No sound device", said);
    }

    /// <summary>
    /// Plays the real window with the pointer: the options menu opens from the gear, and the gun boost control
    /// opens its reward popup. Each is compared with an untouched start of the game.
    /// </summary>
    [Fact]
    public void OptionsMenuAndRewardPopupOpenWithThePointer()
    {
        if (NoDisplay()) return;
        var untouched = ShotAfterClick(null, null);
        // the gear at the top left (view pixels from the top-left of the 540x960 window)
        ShotAfterClick((50, 50), shot => ChangedPixels(untouched, shot, 20, 110, 100, 420) > 2000, "the options menu did not open under the gear");
        // the star badge on "NEW GUN"
        ShotAfterClick((345, 802), shot => ChangedPixels(untouched, shot, 90, 250, 450, 700) > 40000, "the popup did not open in the middle");
    }

    /// <summary>
    /// A fresh start of the game: once the field shows, one click, then what the window shows as soon as
    /// <paramref name="shows"/> holds for it (without a click, the field as it first shows).
    /// </summary>
    private Png ShotAfterClick((int x, int y)? click, Func<Png, bool>? shows, string failure = "")
    {
        using var data = new TempFolder();
        using var game = GameProcess.Start("--data-dir", data.Path, "--ads", "AlwaysAvailable");
        var id = XDoTool("search", "--sync", "--name", "^Ballistic$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        var field = WindowCapture.WaitForTheField(id, Limit);
        Png? shot = field;
        if (click is var (x, y))
        {
            // Controls that have just appeared ignore presses for half a second.
            XDoTool("sleep", "0.6");
            XDoTool("mousemove", "--window", id, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            shot = WindowCapture.WaitUntil(id, shows!, TimeSpan.FromSeconds(20));
        }
        game.Terminate();
        int code = game.WaitForExit(Limit);
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        Assert.True(shot is not null, failure);
        return shot!;
    }

    private static int ChangedPixels(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        int changed = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (!Png.Near(a[x, y], b[x, y], 24)) changed++;
        return changed;
    }

    /// <summary>
    /// A real merge with the pointer: press on the first starting gun of the merge row, carry it onto the second
    /// and let go. The merge row's save files then hold one gun of the next level.
    /// </summary>
    [Fact]
    public void DraggingOneStartingGunOntoTheOtherMergesThemInTheSaves()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        using var game = GameProcess.Start("--data-dir", data.Path, "--ads", "AlwaysAvailable");
        var id = XDoTool("search", "--sync", "--name", "^Ballistic$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        string first = Path.Combine(data.Path, "MergePlace0"), second = Path.Combine(data.Path, "MergePlace1");
        FieldReady.Wait(data.Path, game);
        Assert.Equal((0, 0), (PlaceLevel(first), PlaceLevel(second)));

        // The first two places of the merge row (view pixels of the 540x960 window), one step apart.
        XDoTool("mousemove", "--window", id, "114", "745", "mousedown", "1", "sleep", "0.2");
        foreach (int x in new[] { 130, 150, 170, 192 })
            XDoTool("mousemove", "--window", id, x.ToString(System.Globalization.CultureInfo.InvariantCulture), "745", "sleep", "0.1");
        XDoTool("sleep", "0.2", "mouseup", "1", "sleep", "0.5");
        Assert.False(game.HasExited, $"the game exited during the drag:\n{game.Errors}");
        WindowClose.Press(id);
        int code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");

        Assert.Equal(-1, PlaceLevel(first));
        Assert.Equal(1, PlaceLevel(second));
    }

    private static int PlaceLevel(string path) => ((Ballistic.Game.MergePlaceData)BinaryRecords.Read(path, typeof(Ballistic.Game.MergePlaceData))!).level;

    [Fact]
    public void WindowTakesAClickAndClosesCleanlyWithItsCloseButton()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        using var game = GameProcess.Start("--data-dir", data.Path);
        var found = XDoTool("search", "--sync", "--name", "^Ballistic$");
        var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        Assert.False(game.HasExited, $"the game exited early:\n{game.Errors}");

        XDoTool("mousemove", "--window", id, "270", "480", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        XDoTool("sleep", "0.3");
        Assert.False(game.HasExited, $"the game exited after the click:\n{game.Errors}");

        // Escape is the back key: it opens the options and leaves the game running; the close button quits.
        XDoTool("windowfocus", "--sync", id, "key", "--window", id, "Escape", "sleep", "0.5");
        Assert.False(game.HasExited, $"the game quit on Escape:\n{game.Errors}");
        WindowClose.Press(id);
        int code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        // quitting saved the player record
        Assert.True(File.Exists(Path.Combine(data.Path, "save2.dat")), "no player record after quitting");
    }

    [Fact]
    public void TestPatternLandsWhereTheWorldPutsIt()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        var shot = data.File("pattern.png");
        var background = new Color(0.1f, 0.2f, 0.4f);
        // A wide window: the 540x960 view sits at x = 130 between black bars.
        using (var host = new RaylibHost(800, 960, audio: false))
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            var camera = cam.AddComponent<Camera>();
            camera.orthographicSize = 5f;
            camera.backgroundColor = background;
            cam.transform.position = new Vector3(0, 0, -10);

            var disc = new GameObject("disc");
            disc.transform.position = new Vector3(0, 2, 0);
            var d = disc.AddComponent<DiscRenderer>();
            d.radius = 1f;
            d.color = Color.red;

            // The same triangle in both windings: both must fill.
            foreach (var (x, flip) in new[] { (-1.5f, false), (1.5f, true) })
            {
                var tri = new GameObject("triangle");
                tri.transform.position = new Vector3(x, -2, 0);
                var poly = tri.AddComponent<PolygonRenderer>();
                Vector2[] pts = [new(-0.8f, -0.6f), new(0.8f, -0.6f), new(0, 0.9f)];
                if (flip) Array.Reverse(pts);
                poly.SetPoints(pts);
                poly.color = Color.green;
            }

            var label = new GameObject("label");
            label.transform.position = new Vector3(0, -4, 0);
            var text = label.AddComponent<TextRenderer>();
            text.text = "$88";
            text.size = 0.8f;
            text.color = Color.white;

            Assert.True(host.Run(maxFrames: 5, screenshotPath: shot));
        }

        var png = Png.Load(shot);
        Assert.Equal((800, 960), (png.Width, png.Height));
        RColor At(float wx, float wy) => png[(int)(400 + wx * 96), (int)(480 - wy * 96)];
        var bg = new RColor(26, 51, 102, 255);
        Assert.True(Png.Near(png[40, 480], new RColor(0, 0, 0, 255)), "left bar is not black");
        Assert.True(Png.Near(png[760, 480], new RColor(0, 0, 0, 255)), "right bar is not black");
        Assert.True(Png.Near(At(0, 4), bg), $"background is {At(0, 4)}");
        Assert.True(Png.Near(At(0, 2), new RColor(255, 0, 0, 255)), $"disc centre is {At(0, 2)}");
        Assert.True(Png.Near(At(0, 2.9f), new RColor(255, 0, 0, 255)), "disc is too small");
        Assert.True(Png.Near(At(0, 3.1f), bg), "disc is too large");
        Assert.True(Png.Near(At(-1.5f, -2), new RColor(0, 255, 0, 255)), $"left triangle is {At(-1.5f, -2)}");
        Assert.True(Png.Near(At(1.5f, -2), new RColor(0, 255, 0, 255)), $"right triangle is {At(1.5f, -2)}");

        int bright = 0;
        for (int y = (int)(480 + 3.5f * 96); y < (int)(480 + 4.5f * 96); y++)
        for (int x = 400 - 96; x < 400 + 96; x++)
            if (png[x, y].R > 200 && png[x, y].G > 200 && png[x, y].B > 200) bright++;
        Assert.True(bright > 200, $"no text drawn ({bright} white pixels)");
    }

    /// <summary>
    /// A held click, and an instant one (press and release in one frame, as a touchpad tap gives): both arrive
    /// as one press and then one release.
    /// </summary>
    [Theory]
    [InlineData("held", "mousedown", "1", "sleep", "0.15", "mouseup", "1")]
    [InlineData("instant", "click", "1")]
    public void ClickInTheWindowReachesThePointerInViewCoordinates(string gesture, params string[] click)
    {
        if (NoDisplay()) return;
        string title = "Ballistic pointer test " + gesture;
        PointerProbe probe;
        int framesRun;
        using (var host = new RaylibHost(800, 960, audio: false, title: title))
        {
            probe = new GameObject("probe").AddComponent<PointerProbe>();
            Exception? clickError = null;
            var clicker = new Thread(() =>
            {
                try
                {
                    var id = XDoTool("search", "--sync", "--name", "^" + title + "$").Split('\n')[0].Trim();
                    XDoTool(["mousemove", "--window", id, "400", "240", "sleep", "0.2", .. click]);
                }
                catch (Exception e)
                {
                    clickError = e;
                }
            });
            clicker.Start();
            // Quit comes from the probe once the click is through; the frame cap only guards a lost click.
            host.Run(maxFrames: 60 * 60);
            framesRun = host.FramesRun;
            Assert.True(clicker.Join(TimeSpan.FromSeconds(30)), "xdotool did not finish");
            Assert.Null(clickError);
        }
        Assert.True(probe.released, $"no click arrived in {framesRun} frames (an instant click is read from XInput 2.2 raw events: is libXi installed?)");
        Assert.Equal((1, 1), (probe.presses, probe.releases));
        Assert.Equal(framesRun, probe.frames);
        Assert.True(framesRun < 3600, "Application.Quit did not end the loop");
        Assert.Equal(1, probe.quitCalls);
        Assert.True(probe.IsDestroyed, "the world was not disposed");
        // Window (400, 240) is view (270, 240) from the top: 720 from the bottom of the 960-pixel view.
        Assert.Equal(new Vector2(270, 720), probe.pressedAt);
    }

    private string XDoTool(params string[] args) => new Xdo(output).Run(args);
}
