using System.Diagnostics;
using Ballistic.Engine;
using Ballistic.Game;
using Ballistic.Game.Scenes;
using Xunit.Abstractions;

namespace Ballistic.Desktop.Tests;

/// <summary>A merge in the real window, with the effects full and reduced.</summary>
[Trait("Category", "Window")]
public sealed class MergeFeelWindowTests(ITestOutputHelper output)
{
    // Window pixels of the 540 x 960 view: the first two merge places, an empty cell to start play on, and the
    // second place with the room its burst spreads into (the collector's bills above the row stay out).
    private static readonly (int x, int y) Place1 = (114, 745), Place2 = (192, 745), StartTap = (270, 400);
    private const int X0 = 140, Y0 = 708, X1 = 245, Y1 = 800;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// After the merge, the place and its surroundings differ from their settled look far more with the effects
    /// full (burst, flash, punch) than with them reduced, where only the new icon's own scale-in is left.
    /// </summary>
    [Fact]
    public void A_merge_with_full_effects_moves_its_place_far_more_than_the_plain_scale_in()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
            return;
        }
        int full = MergeMotion(reduced: false);
        int reduced = MergeMotion(reduced: true);
        output.WriteLine($"pixels away from the settled place after a merge: full {full}, reduced {reduced}");
        Assert.True(full > 2 * reduced + 400, $"a merge with full effects changed {full} pixels of its place, with reduced ones {reduced}");
    }

    /// <summary>Merges the two starting guns and returns the most pixels of the place region any frame after it had away from the settled look.</summary>
    private int MergeMotion(bool reduced)
    {
        using var data = new TempFolder();
        // A player past the tutorial with every caption seen and a best gun above the merge's, so no hint, caption
        // or card lands on the row.
        var prefs = new Dictionary<string, int>
        {
            [TutorialManager.TUTORIAL_OVER_KEY] = 1,
            [GameFeel.BEST_LEVEL_KEY] = 5,
            [GameManager.EFFECTS_REDUCED_KEY] = reduced ? 1 : 0,
        };
        foreach (var key in new[] { GameFeel.LOCKED_AREA, GameFeel.PAID_CELL, GameFeel.AD_CELL, GameFeel.CLONE, GameFeel.MYSTERY_BOX, GameFeel.RANDOM_GUN, GameFeel.BOOSTS, GameFeel.SECOND_PIPE })
            prefs[CaptionSource.PREF_PREFIX + key] = 1;
        File.WriteAllText(data.File(Prefs.FileName), System.Text.Json.JsonSerializer.Serialize(prefs));
        File.WriteAllText(data.File("remote-config.json"), """{"IncomePopupShowTime":20000,"FireRatePopupShowTime":20000,"InitialInterstitialTime":20000}""");

        using var game = GameProcess.Start("--data-dir", data.Path, "--ads", "AlwaysAvailable");
        var x = new Xdo(output);
        var id = x.Window("Ballistic");
        string first = data.File("MergePlace0"), second = data.File("MergePlace1");
        FieldReady.Wait(data.Path, game);
        x.Click(id, StartTap.x, StartTap.y);
        Settled(id, data, "before");

        x.Drag(id, Place1, Place2, after: 0);
        var frames = new List<Png>();
        var since = Stopwatch.StartNew();
        for (int i = 0; i < 20 && since.Elapsed < TimeSpan.FromSeconds(0.9); i++)
            frames.Add(Capture(id));
        var rest = Settled(id, data, "after");
        Assert.False(game.HasExited, $"the game exited during the merge:\n{game.Errors}");
        WindowClose.Press(id);
        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.Equal(-1, PlaceLevel(first));
        Assert.Equal(1, PlaceLevel(second));

        // Counted from the first frame that shows the new gun's colour: before it the dragged gun is still drawn.
        var merged = Raylib(GunsPalette.ForLevel(1));
        int most = 0;
        bool shown = false;
        foreach (var f in frames)
        {
            shown |= Count(f, merged) > 30;
            if (shown) most = Math.Max(most, Changed(f, rest));
        }
        Assert.True(shown, "no frame showed the merged gun");
        output.WriteLine($"effects {(reduced ? "reduced" : "full")}: {frames.Count} frames in {since.Elapsed.TotalSeconds:0.00} s, most changed {most}");
        return most;
    }

    /// <summary>The window once two captures in a row show the place region alike.</summary>
    private Png Settled(string id, TempFolder data, string name)
    {
        var last = Capture(id);
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < Limit)
        {
            Thread.Sleep(150);
            var now = Capture(id);
            if (Changed(now, last) == 0) return now;
            last = now;
        }
        Assert.Fail($"the merge row did not settle ({name})");
        return last;
    }

    private static int Changed(Png a, Png b)
    {
        int n = 0;
        for (int y = Y0; y < Y1; y++)
            for (int x = X0; x < X1; x++)
                if (!Png.Near(a[x, y], b[x, y], 24)) n++;
        return n;
    }

    private static int Count(Png png, Raylib_cs.Color colour)
    {
        int n = 0;
        for (int y = Y0; y < Y1; y++)
            for (int x = X0; x < X1; x++)
                if (Png.Near(png[x, y], colour, 40)) n++;
        return n;
    }

    private static Raylib_cs.Color Raylib(Color c) => new((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f), (byte)255);

    private static Png Capture(string window)
    {
        var shot = WindowCapture.Take(window);
        Assert.True(shot is not null, "the window could not be read");
        return shot;
    }

    private static int PlaceLevel(string path) => ((MergePlaceData)BinaryRecords.Read(path, typeof(MergePlaceData))!).level;
}
