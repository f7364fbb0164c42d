using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game;
using Ballistic.Game.Scenes;
using RColor = Raylib_cs.Color;

namespace Ballistic.Desktop.Tests;

/// <summary>The field in the real window: guns shooting balls, and "NEW GUN" bought with the pointer.</summary>
public sealed partial class WindowTests
{
    /// <summary>A map without cells whose saved field holds one gun of every level.</summary>
    private static void SeedFieldOfGuns(string dataDir, int levels)
    {
        Application.SetPersistentDataPath(dataDir);
        try
        {
            SaveSystem.SavePlayer(new PlayerData { coins = 100, totalCoinsEarned = 100, currentLevel = 1, map = 2 });
            var roster = new TurretGoWrapped { createdTurretCount = levels, maxTurretLevel = levels - 1 };
            var area = GunsBuilder.FieldArea;
            for (int i = 0; i < levels; i++)
            {
                float x = area.horizontalMin + (area.horizontalMax - area.horizontalMin) * (i % 4 + 0.5f) / 4f;
                float y = area.verticalMin + 0.4f + (area.verticalMax - area.verticalMin - 0.4f) * (i / 4 + 0.5f) / 3f;
                roster.turretGOs.Add(new TurretGO(i, new Vector3(x, y, 0), TurretGO.FIELD_ID));
            }
            roster.Save(roster, TurretManager.ROSTER_FILE);
        }
        finally
        {
            Application.SetPersistentDataPath(null);
        }
    }

    private static int CountNear(Png png, RColor colour, int tolerance, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Png.Near(png[x, y], colour, tolerance)) n++;
        return n;
    }

    private static RColor Raylib(Color c) => new((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f), (byte)255);

    [Fact]
    public void TheFieldShowsGunsOfEveryLevelAndBallsInPlay()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        const int levels = 11;
        SeedFieldOfGuns(data.Path, levels);
        using var game = GameProcess.Start("--data-dir", data.Path);
        var id = XDoTool("search", "--sync", "--name", "^Ballistic$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();

        // The play field between the walls and above the collector (view pixels, 50 per world unit).
        const int x0 = 30, y0 = 90, x1 = 510, y1 = 640;
        List<int> Missing(Png png)
        {
            var missing = new List<int>();
            for (int level = 0; level < levels; level++)
                if (CountNear(png, Raylib(GunsPalette.ForLevel(level)), 10, x0, y0, x1, y1) < 40) missing.Add(level + 1);
            return missing;
        }
        int BallPixels(Png png)
        {
            int ballPixels = 0;
            foreach (var tier in BallPalette.Tiers) ballPixels += CountNear(png, Raylib(tier.color), 8, x0, y0, x1, y1);
            return ballPixels;
        }
        // Balls fly over the guns, so a gun or two may hide behind a big one at any moment.
        var png = WindowCapture.WaitUntil(id, p => p.DistinctColors() > 200 && Missing(p).Count <= 2 && BallPixels(p) > 60, Limit)
                  ?? WindowCapture.Take(id);
        game.Terminate();
        int code = game.WaitForExit(Limit);
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        Assert.NotNull(png);
        Assert.True(png!.DistinctColors() > 200, "the field looks blank");
        var missing = Missing(png);
        Assert.True(missing.Count <= 2, "no gun drawn in the colour of level " + string.Join(", ", missing));
        int balls = BallPixels(png);
        Assert.True(balls > 60, $"no ball in play ({balls} pixels in ball colours)");
    }

    [Fact]
    public void ClickingNewGunBuysAGunIntoTheMergeRow()
    {
        if (NoDisplay()) return;
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, LocalRemoteConfigService.DefaultFileName), """{"StartMoney": 100}""");
        // A player past the tutorial, which would otherwise hold buying back until its merge and placement steps.
        Application.SetPersistentDataPath(data.Path);
        Prefs.Reload();
        Prefs.SetInt(TutorialManager.TUTORIAL_OVER_KEY, 1);
        Prefs.Save();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        using var game = GameProcess.Start("--data-dir", data.Path);
        var id = XDoTool("search", "--sync", "--name", "^Ballistic$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        WindowCapture.WaitForTheField(id, Limit);
        // "NEW GUN", in the middle of the button row (view pixels from the top-left of the 540x960 window), once
        // the button takes presses (half a second after it shows); pressed again while the bought gun has not come.
        var progressFile = data.File(RemoteConfigKeys.ADD_GUN_PROGRESS_DATA + ".json");
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!Bought() && wait.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            XDoTool("sleep", "0.6");
            XDoTool("mousemove", "--window", id, "270", "870", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            for (int i = 0; i < 20 && !Bought(); i++) Thread.Sleep(100);
        }
        game.Terminate();
        int code = game.WaitForExit(Limit);
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");

        // Two starting guns, so a third on the button's counter is a bought one.
        bool Bought() => File.Exists(progressFile) && System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(progressFile), "\"current\":([3-9]|[1-9][0-9])[,}]");

        Application.SetPersistentDataPath(data.Path);
        try
        {
            // Two starting guns and at least one bought: the button's counter, the price moved on, money spent.
            var progress = SaveSystem.LoadDataJson<UpgradeButtonProgress>(RemoteConfigKeys.ADD_GUN_PROGRESS_DATA);
            Assert.InRange(progress?.current ?? 0, 3, 4);
            var price = SaveSystem.LoadDataJson<LastTurretPrice>(TurretManager.lastTurretPriceFile);
            Assert.Equal(progress!.current, price?.level);
            var player = SaveSystem.LoadPlayer();
            Assert.NotNull(player);
            Assert.True(player!.totalCoinsSpent >= 30, $"spent {player.totalCoinsSpent}");
        }
        finally
        {
            Application.SetPersistentDataPath(null);
        }
    }
}
