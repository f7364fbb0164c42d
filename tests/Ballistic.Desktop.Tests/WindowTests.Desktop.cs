/*
 * Starts the real game as a separate process, works its window through xdotool and judges the
 * outcome by window geometry, exit code, preferences file and log. A test gets the window id
 * first, since the xdotool helpers need it, and polls for a size because the window changes some
 * time after the key is sent. The preferences are read once the game has ended by SIGTERM with
 * exit code 0. Without a display the tests return early and so pass.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ballistic.Engine.Raylib;

namespace Ballistic.Desktop.Tests;

/// <summary>The desktop habits of the real window: full screen keys, the placement kept for the next start, the background pause.</summary>
public sealed partial class WindowTests
{
    private (int x, int y, int w, int h) Geometry(string id)
    {
        // The --shell form prints KEY=value lines; lines without an equals sign are dropped and
        // the other values must be whole numbers.
        var values = XDoTool("getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits (up to 10 s) for the window to take the size; the last geometry seen.</summary>
    private (int x, int y, int w, int h) WaitForSize(string id, int w, int h)
    {
        // Running out of time does not throw: the caller gets the wrong geometry back, so its own
        // assertion shows the actual numbers.
        var clock = Stopwatch.StartNew();
        var g = Geometry(id);
        while ((g.w, g.h) != (w, h) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(100);
            g = Geometry(id);
        }
        return g;
    }

    private static void Terminate(GameProcess game)
    {
        // This waits for the kill command, not for the game; callers wait for the game themselves
        // and expect exit code 0, which a process killed outright by the signal would not give.
        using var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    private string StartedWindow(GameProcess game)
    {
        var id = new Xdo(output).Window("Ballistic");
        // The window takes the keyboard when it shows; give it the first frames before pressing keys.
        XDoTool("sleep", "1", "windowfocus", "--sync", id, "sleep", "0.3");
        // Checked after the waits, so a crash during start-up is reported with the game's error
        // output instead of as a puzzling geometry failure later.
        Assert.False(game.HasExited, $"the game exited early:\n{game.Errors}");
        return id;
    }

    private static Dictionary<string, int> WindowPrefs(string folder)
    {
        // Takes the top-level entries whose names start with "Window"; they must be integers, and
        // full screen is kept as 0 or 1.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        return doc.RootElement.EnumerateObject().Where(p => p.Name.StartsWith("Window", StringComparison.Ordinal))
            .ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [Fact]
    public void F11AndAltEnterToggleFullScreenAndTheNextStartReopensWhereTheWindowWas()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        using (var game = GameProcess.Start("--data-dir", data.Path, "--msaa", "off"))
        {
            var id = StartedWindow(game);
            // The data folder is empty, so this is the size of a first start.
            Assert.Equal((540, 960), (Geometry(id).w, Geometry(id).h));
            XDoTool("key", "F11");
            Assert.Equal((0, 0, 1280, 1024), WaitForSize(id, 1280, 1024));
            // Alt goes down on its own first and comes up last, with pauses between, so the game
            // has time to see it held when Return arrives.
            XDoTool("keydown", "Alt_L", "sleep", "0.1", "key", "Return", "sleep", "0.1", "keyup", "Alt_L");
            Assert.Equal((540, 960), (WaitForSize(id, 540, 960).w, WaitForSize(id, 540, 960).h));

            XDoTool("windowsize", id, "600", "1000", "windowmove", id, "100", "12");
            WaitForSize(id, 600, 1000);
            // WaitForSize checks the size alone, so this pause gives the move time to arrive
            // before full screen replaces the geometry.
            XDoTool("sleep", "0.3", "key", "F11");
            WaitForSize(id, 1280, 1024);
            Terminate(game);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        var saved = WindowPrefs(data.Path);
        // The game was ended in full screen, yet the saved rectangle has to be the windowed one,
        // not 0, 0, 1280, 1024; only the flag tells of full screen.
        Assert.Equal((100, 12, 600, 1000, 1), (saved[WindowPlacement.X_KEY], saved[WindowPlacement.Y_KEY], saved[WindowPlacement.WIDTH_KEY],
            saved[WindowPlacement.HEIGHT_KEY], saved[WindowPlacement.FULLSCREEN_KEY]));

        using (var game = GameProcess.Start("--data-dir", data.Path, "--msaa", "off"))
        {
            var id = StartedWindow(game);
            Assert.Equal((0, 0, 1280, 1024), WaitForSize(id, 1280, 1024));
            XDoTool("key", "F11");
            // Leaving full screen has to bring back the rectangle from the previous run, which
            // this process knows from the preferences alone.
            Assert.Equal((100, 12, 600, 1000), WaitForSize(id, 600, 1000));
            Terminate(game);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        }

        // A place on a monitor that is gone and a size larger than the screen: the window opens on the screen there is.
        var prefs = File.ReadAllText(Path.Combine(data.Path, "prefs.json"));
        // The replacements match exact text without spaces; an entry written differently would
        // stay unchanged, and the geometry check below would fail.
        prefs = prefs.Replace("\"WindowX\":100", "\"WindowX\":4000", StringComparison.Ordinal).Replace("\"WindowWidth\":600", "\"WindowWidth\":3000", StringComparison.Ordinal)
            .Replace("\"WindowHeight\":1000", "\"WindowHeight\":700", StringComparison.Ordinal).Replace("\"WindowFullscreen\":1", "\"WindowFullscreen\":0", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), prefs);
        using (var game = GameProcess.Start("--data-dir", data.Path, "--msaa", "off"))
        {
            var id = StartedWindow(game);
            // Width 3000 is cut to the screen's 1280, which leaves x at 0. As x=4000 lies off the
            // screen the window is centred, so y is (1024 - 700) / 2 = 162 and not the saved 12.
            Assert.Equal((0, 162, 1280, 700), WaitForSize(id, 1280, 700));
            Terminate(game);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        }
    }

    /// <summary>
    /// Out of sight (the window unmapped, so it loses the focus it had), the game stands still: a run of 240 frames
    /// does not end while the window is away, and ends once it is back. With --no-pause-in-background it plays on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGamePausesWhileTheWindowIsInTheBackground(bool keepPlaying)
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        string[] args = ["--data-dir", data.Path, "--msaa", "off", "--screenshot", data.File("shot.png"), "--frames", "240"];
        using var game = GameProcess.Start(keepPlaying ? [.. args, "--no-pause-in-background"] : args);
        var id = new Xdo(output).Window("Ballistic");
        // The focus must come first: a window that never had it does not count as away when it
        // lacks it.
        XDoTool("windowfocus", "--sync", id, "windowunmap", id);
        // 240 frames take about 4 s at 60 frames a second, so 15 s lets a playing game finish and
        // shows that a paused one does not.
        var clock = Stopwatch.StartNew();
        while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(100);
        var log = File.ReadAllText(Path.Combine(data.Path, "log.txt"));
        if (keepPlaying)
        {
            Assert.True(game.HasExited, "the game stood still in the background despite --no-pause-in-background");
            Assert.Contains("the game plays on", log);
            return;
        }
        Assert.False(game.HasExited, $"the game played on in the background:\n{game.Errors}");
        Assert.Contains("The window went to the background: the game pauses.", log);
        // Once the window is mapped and focused again, the remaining frames run and the game ends
        // by itself.
        XDoTool("windowmap", id, "windowfocus", "--sync", id);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        // The log is read afresh, because the earlier copy was taken before the window came back.
        Assert.Contains("The window is back.", File.ReadAllText(Path.Combine(data.Path, "log.txt")));
    }
}
