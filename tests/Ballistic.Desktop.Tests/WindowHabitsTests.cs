/*
 * Checks window-related decisions by calling them directly, so no display or separate game process
 * is needed. Clamping, the pause state and the multisampling choice are worked out from values
 * passed in and compared with fixed expectations. The preferences test instead goes through the
 * process-wide data path and preferences, so it points them at a temporary folder and has to put
 * them back afterwards. The last two tests run the command line parser and the launcher inside the
 * test process.
 */
using Ballistic.Engine;
using Ballistic.Engine.Raylib;

namespace Ballistic.Desktop.Tests;

/// <summary>The window's desktop habits that need no window: where it reopens, when it pauses, whether it multisamples.</summary>
public sealed class WindowHabitsTests
{
    /// <summary>
    /// Areas are x, y, width and height; the second monitor starts at x=1920, where the first ends.
    /// </summary>
    private static readonly MonitorArea Laptop = new(0, 0, 1920, 1080);
    private static readonly MonitorArea RightOfIt = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Each row holds a label, the saved placement, the monitors and the expected result. Pulling
    /// in keeps the size: 1920 - 540 puts the left edge at 1380. A window that touches no monitor
    /// is centred, at (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. From x=1800, 120 of the 540
    /// pixels lie on the first monitor and 420 on the second, so the second one is chosen.
    /// </summary>
    public static TheoryData<string, WindowPlacement, MonitorArea[], WindowPlacement> Placements => new()
    {
        { "inside: kept", new(100, 50, 540, 960, false), [Laptop], new(100, 50, 540, 960, false) },
        { "full screen kept", new(100, 50, 540, 960, true), [Laptop], new(100, 50, 540, 960, true) },
        { "hanging off the right edge: pulled in", new(1700, 50, 540, 960, false), [Laptop], new(1380, 50, 540, 960, false) },
        { "above the top: pulled down", new(100, -300, 540, 960, false), [Laptop], new(100, 0, 540, 960, false) },
        { "taller than the monitor: shortened", new(100, 50, 600, 1400, false), [Laptop], new(100, 0, 600, 1080, false) },
        { "below the minimum: raised to it", new(100, 50, 100, 100, false), [Laptop], new(100, 50, 288, 512, false) },
        { "on the second monitor: stays there", new(2500, 100, 540, 960, false), [Laptop, RightOfIt], new(2500, 100, 540, 960, false) },
        { "that monitor unplugged: centred on the first", new(2500, 100, 540, 960, false), [Laptop], new(690, 60, 540, 960, false) },
        { "mostly on the second: moved wholly onto it", new(1800, 100, 540, 960, false), [Laptop, RightOfIt], new(1920, 100, 540, 960, false) },
        { "no monitors known: unchanged", new(-5000, 9000, 540, 960, false), [], new(-5000, 9000, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ASavedPlacementIsClampedToTheMonitorsThereAreNow(string why, WindowPlacement saved, MonitorArea[] monitors, WindowPlacement expected)
    {
        // The row's label doubles as the failure message, so a failing row says which rule broke.
        Assert.True(expected == saved.Clamp(monitors, Letterbox.MinWindowWidth, Letterbox.MinWindowHeight), why);
    }

    [Fact]
    public void ThePlacementRoundTripsThroughThePreferencesAndABadSizeIsIgnored()
    {
        using var data = new TempFolder();
        Application.SetPersistentDataPath(data.Path);
        try
        {
            // Drops values already in memory, so the load below looks in the empty temporary
            // folder and finds no placement.
            Prefs.Reload();
            Assert.Null(WindowPlacement.Load());
            new WindowPlacement(-40, 70, 600, 1000, true).Save();
            // Without this reload the comparison could pass on values still in memory instead of
            // stored ones.
            Prefs.Reload();
            Assert.Equal(new WindowPlacement(-40, 70, 600, 1000, true), WindowPlacement.Load());
            // The other four values stay valid: one zero dimension is enough for the whole
            // placement to be rejected.
            Prefs.SetInt(WindowPlacement.WIDTH_KEY, 0);
            Assert.Null(WindowPlacement.Load());
        }
        finally
        {
            // The path has to be reset before the reload, or the reload would read the temporary
            // folder again and leave its values to later tests.
            Application.SetPersistentDataPath(null);
            Prefs.Reload();
        }
    }

    [Fact]
    public void TheWindowGoesToTheBackgroundWhenMinimisedOrWhenItLosesTheFocusItHad()
    {
        var pause = new BackgroundPause();
        // Never focused (no window manager): not away.
        Assert.False(pause.Update(focused: false, minimised: false));
        Assert.False(pause.Away);
        Assert.False(pause.Update(focused: true, minimised: false));
        // Update returns whether the away state changed, not the state itself: losing the focus
        // gives true here, and minimising a window that is already away gives false below.
        Assert.True(pause.Update(focused: false, minimised: false));
        Assert.True(pause.Away && pause.Paused);
        Assert.False(pause.Update(focused: false, minimised: true));
        Assert.True(pause.Update(focused: true, minimised: false));
        Assert.False(pause.Away || pause.Paused);
        // Minimising counts as going away even while the focus is still reported.
        Assert.True(pause.Update(focused: true, minimised: true));
        Assert.True(pause.Paused);

        // KeepPlaying leaves Away and the change result as they were and holds back just Paused.
        var keepPlaying = new BackgroundPause { KeepPlaying = true };
        keepPlaying.Update(focused: true, minimised: false);
        Assert.True(keepPlaying.Update(focused: false, minimised: false));
        Assert.True(keepPlaying.Away);
        Assert.False(keepPlaying.Paused);
    }

    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", "multisampling off: software renderer llvmpipe")]
    [InlineData(null, "softpipe", "multisampling off: software renderer softpipe")]
    [InlineData(null, "Mesa swrast", "multisampling off: software renderer swrast")]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", "multisampling on: renderer NVIDIA GeForce RTX 3060/PCIe/SSE2")]
    [InlineData(null, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "multisampling on: renderer Mesa Intel(R) UHD Graphics 620 (KBL GT2)")]
    [InlineData(null, null, "multisampling on: the renderer did not say its name")]
    [InlineData(true, "llvmpipe (LLVM 15.0.6, 256 bits)", "multisampling on: --msaa on")]
    [InlineData(false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", "multisampling off: --msaa off")]
    public void MultisamplingIsOnForAGraphicsCardAndOffForSoftwareUnlessTheCommandLineSays(bool? forced, string? renderer, string line)
    {
        // A forced value wins over the renderer's name; without one, a known software renderer
        // turns multisampling off, and a missing name leaves it on.
        var choice = MsaaChoice.Decide(forced, renderer);
        Assert.Equal(line, choice.Reason);
        // The expected flag is read from the start of the expected line, so the reason and the
        // choice cannot disagree.
        Assert.Equal(line.StartsWith("multisampling on: ", StringComparison.Ordinal), choice.On);
    }

    [Fact]
    public void TheCommandLineKnowsTheVersionTheBackgroundSwitchAndTheSmallestWindow()
    {
        Assert.True(CommandLine.TryParse(["--version"], out var version, out _));
        Assert.True(version.Version);
        Assert.True(CommandLine.TryParse(["--no-pause-in-background"], out var keep, out _));
        Assert.True(keep.KeepPlayingInBackground);
        Assert.False(version.KeepPlayingInBackground);
        // Headless together with the background switch is refused, and the error has to name the
        // switch.
        Assert.False(CommandLine.TryParse(["--headless", "--no-pause-in-background"], out _, out var error));
        Assert.Contains("--no-pause-in-background", error);
        Assert.True(CommandLine.TryParse(["--window-size", "288x512"], out _, out _));
        // One pixel under the minimum width of 288 is refused, while exactly 288x512 passes above.
        Assert.False(CommandLine.TryParse(["--window-size", "287x512"], out _, out error));
        Assert.Contains("288x512", error);
        Assert.Contains("--version", CommandLine.Usage);
        Assert.Contains("--no-pause-in-background", CommandLine.Usage);
    }

    [Fact]
    public void VersionPrintsTheVersionFileAndExits()
    {
        // The launcher writes to the writer it is given, so its output can be compared without
        // starting a process.
        using var output = new StringWriter();
        Assert.Equal(Launcher.Ok, Launcher.Run(["--version"], output, TextWriter.Null));
        Assert.Equal("Ballistic " + RepoPaths.Version, output.ToString().Trim());
        Assert.Equal(RepoPaths.Version, Application.version);
    }
}
