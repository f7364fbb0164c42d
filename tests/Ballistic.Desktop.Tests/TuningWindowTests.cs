using Xunit.Abstractions;
using RColor = Raylib_cs.Color;

namespace Ballistic.Desktop.Tests;

/// <summary>The tuning panel in the real window: F1 opens it over the game; until then ImGui is not even loaded.</summary>
[Trait("Category", "Window")]
public sealed class TuningWindowTests(ITestOutputHelper output)
{
    /// <summary>ImGui's dark title bar, focused and not.</summary>
    private static readonly RColor[] s_titleBar = [new(41, 74, 122, 255), new(10, 10, 10, 255)];

    [Fact]
    public void F1OpensThePanelOverTheGameAndOnlyThenLoadsImGui()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
            return;
        }
        using var data = new TempFolder();
        var after = data.File("after.png");
        using var game = GameProcess.Start("--screenshot", after, "--frames", "900", "--msaa", "off", "--data-dir", data.Path);
        var xdo = new Xdo(output);
        var id = xdo.Window("Ballistic");
        FieldReady.Wait(data.Path, game);
        Assert.False(game.HasExited, game.Errors);
        Assert.False(Loaded(game.Id, "ImGui.NET.dll") || Loaded(game.Id, "cimgui"), "ImGui was loaded before the panel opened");
        var shotBefore = WindowCapture.Take(id);
        Assert.True(shotBefore is not null, "the window could not be read");

        xdo.Run("windowfocus", "--sync", id, "keydown", "--window", id, "F1", "sleep", "0.15", "keyup", "--window", id, "F1");
        // A busy machine may take a while to load and draw the panel: waited for, not timed.
        Assert.True(FieldReady.Within(TimeSpan.FromSeconds(30), () => game.HasExited || Loaded(game.Id, "ImGui.NET.dll")), "F1 did not load ImGui");
        Assert.False(game.HasExited, game.Errors);
        int code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        Assert.Contains("Tuning panel opened", File.ReadAllText(Path.Combine(data.Path, "log.txt")), StringComparison.Ordinal);

        // The panel's title bar runs along the top left of the window, where the game has its top bar.
        int titleBefore = TitlePixels(shotBefore), titleAfter = TitlePixels(Png.Load(after));
        Assert.True(titleBefore < 200, $"the game alone already looks like the panel's title bar ({titleBefore} pixels)");
        Assert.True(titleAfter > 3000, $"the panel's title bar is not drawn ({titleAfter} pixels)");
    }

    private static int TitlePixels(Png png)
    {
        int n = 0;
        for (int y = 10; y < 26; y++)
            for (int x = 30; x < 500; x++)
                foreach (var c in s_titleBar)
                    if (Png.Near(png[x, y], c, 8)) n++;
        return n;
    }

    /// <summary>True when the process has a file whose path holds <paramref name="name"/> mapped (a loaded assembly or library).</summary>
    private static bool Loaded(int pid, string name) =>
        File.ReadAllLines($"/proc/{pid}/maps").Any(l => l.Contains(name, StringComparison.Ordinal));
}
