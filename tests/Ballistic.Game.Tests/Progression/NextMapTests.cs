/*
 * Follows the purchase of the next map from the button's two states to the emptied field and the
 * save that a restart reads. Each test builds a PlacementWorld, sets the coins against
 * Loader.Price and either calls GoToNextLevel directly or taps the button. The reset has an order:
 * coins, guns, merge row and cells must be done before OnMapChanged is raised, since listeners
 * read them.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Tests.Placement;

namespace Ballistic.Game.Tests.Progression;

/// <summary>The next-map button and the reset of the field for the new map.</summary>
public sealed class NextMapTests
{
    /// <summary>
    /// The player is saved in the world's setup callback, so the game finds that map when it loads
    /// its save.
    /// </summary>
    private static PlacementWorld OnMap(int map, double coins = 100) =>
        new(w => SaveSystem.SavePlayer(new PlayerData { coins = coins, map = map, currentLevel = 1 }));

    /// <summary>
    /// Both values are false when there is no next map to offer, so the pair tells three cases
    /// apart.
    /// </summary>
    private static (bool payable, bool unaffordable) ButtonStates(PlacementWorld w) =>
        (w.Loader.secondLevelCanBeOpened!.activeSelf, w.Loader.secondLevelCantBeOpened!.activeSelf);

    [Fact]
    public void TheButtonIsPayableFromExactlyThePrice()
    {
        using var w = new PlacementWorld();
        double price = w.Loader.Price;
        Assert.Equal(w.Loader.levels.levels[0].nextMapPrice, price);
        Assert.Equal("<size=75%>$<size=100%>" + Utility.FormatBigNumbers(price, false), w.Loader.price1!.text);
        // One coin below and then the exact price pin the limit. No step runs in between, so the
        // button has to follow the coins at once.
        w.Game.Coins = price - 1;
        Assert.Equal((false, true), ButtonStates(w));
        w.Game.Coins = price;
        Assert.Equal((true, false), ButtonStates(w));
    }

    [Fact]
    public void TheLastMapOffersNoNextMapAndASavedMapPastTheTablePlaysThere()
    {
        // Maps count from 0, so 14 is the last of the 15. With 1e18 coins, only the lack of a next
        // map can stop the purchase.
        using var last = OnMap(14, 1e18);
        Assert.Equal((false, false), ButtonStates(last));
        last.Loader.GoToNextLevel();
        Assert.Equal(14, last.Game.map);
        Assert.Empty(last.Log.Warnings);
        // This world has to be gone before the next one starts, as they share static managers and
        // the data path. The using disposes it again at the end, so Dispose must bear a second
        // call.
        last.Dispose();

        // A remote table shorter than the map the player reached: the last map of that table.
        var table = JsonUtility.FromJson<Levels>(Resources.LoadText("Levels"))!;
        table.levels = table.levels[..5];
        // Serialised twice: first the table to JSON, then that text to a quoted string, because
        // the Levels member holds a string.
        string remote = System.Text.Json.JsonSerializer.Serialize(JsonUtility.ToJson(table));
        using var past = new PlacementWorld(w =>
        {
            w.WriteRemoteMembers("\"Levels\":" + remote);
            SaveSystem.SavePlayer(new PlayerData { coins = 1e18, map = 10, currentLevel = 1 });
        });
        // Five maps have the indexes 0 to 4, so the saved 10 is brought down to 4 with one
        // warning.
        Assert.Equal(4, past.Game.map);
        Assert.Equal((false, false), ButtonStates(past));
        Assert.Single(past.Log.Warnings, m => m.Contains("Saved map 10"));
        Assert.Equal(table.levels[4].cells.Length == 0, past.Loader.levelHasNoCells);
    }

    [Fact]
    public void BuyingTheNextMapResetsTheFieldInOrderAndKeepsTheRest()
    {
        using var w = new PlacementWorld();
        // A gun on a cell, a mystery box in the row and balls in flight give the reset something
        // of each kind to clear.
        w.Drag(PlacementWorld.ScreenOf(w.Place(0)), PlacementWorld.ScreenOf(w.Cell(1)));
        w.Area.CreateMysteryBox();
        w.Host.RunSeconds(6); // balls in play
        var balls = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Tag.BALL, balls);
        Assert.NotEmpty(balls);
        Prefs.SetInt("SpecialBallKilled", 3);
        double price = w.Loader.Price;
        w.Game.Coins = price + 500;

        // The state is recorded inside the event, because a check after GoToNextLevel returns
        // could not tell whether the reset came before or after the listeners ran. Coins of price
        // + 500 must already read 500 there.
        string? atEvent = null;
        MapChangedEvent probe = map => atEvent =
            $"map={map} guns={w.Guns().Count} row={string.Join(",", w.PlaceLevels())} coins={w.Game.Coins} cells={w.Grid.cells.Count} count={w.Roster.turretGoWrapped.createdTurretCount}";
        EventManager.Instance!.OnMapChanged += probe;
        w.Loader.GoToNextLevel();
        EventManager.Instance.OnMapChanged -= probe;

        Assert.Equal($"map=1 guns=0 row=-1,-1,-1,-1,-1 coins=500 cells=12 count=0", atEvent);
        balls.Clear();
        GameObject.FindGameObjectsWithTag(Tag.BALL, balls);
        Assert.Empty(balls);
        // The saved cells of the old map are deleted too, while the unrelated counter in Prefs
        // below must survive.
        Assert.DoesNotContain(Directory.GetFiles(w.Dir), f => Path.GetFileName(f).StartsWith("map0_cell", StringComparison.Ordinal));
        Assert.Equal("<size=75%>$<size=100%>" + Utility.FormatBigNumbers(w.Loader.levels.levels[1].nextMapPrice, false), w.Loader.price2!.text);
        Assert.Equal(3, Prefs.GetInt("SpecialBallKilled"));
        Assert.Same(PlacementLayoutSkies(1), w.Loader.sky!.material);

        w.Host.Step(2);
        Assert.False(w.Place(3).isMysteryBox);
        w.Restart();
        Assert.Equal(1, w.Game.map);
        Assert.Equal(12, w.Grid.cells.Count);
        Assert.Empty(w.Guns());
        Assert.Equal([-1, -1, -1, -1, -1], w.PlaceLevels()); // no starting guns after the first map
    }

    /// <summary>
    /// The skies repeat when there are more maps than skies, so the index wraps.
    /// </summary>
    private static SkyMaterial PlacementLayoutSkies(int map) => Ballistic.Game.Scenes.PlacementLayout.Skies[map % Ballistic.Game.Scenes.PlacementLayout.Skies.Length];

    [Fact]
    public void TheNextMapMidDragLosesNothingAndLeavesNoStrayGun()
    {
        using var w = new PlacementWorld();
        w.Game.Coins = w.Loader.Price;
        w.Press(PlacementWorld.ScreenOf(w.Place(0)));
        w.MoveTo(PlacementWorld.ScreenOf(new Vector3(0, 0.6f, 0)));
        // The map changes while the pointer is still down with a gun in hand. The move and release
        // that follow must find nothing to carry or drop, or the old gun would land on the new
        // grid.
        w.Loader.GoToNextLevel();
        w.MoveTo(PlacementWorld.ScreenOf(new Vector3(1, 1, 0)));
        w.Release();
        w.Host.Step(2);
        Assert.Null(w.Mover.turret);
        Assert.Empty(w.Guns());
        Assert.All(w.Grid.cells, c => Assert.False(c.data.isOccupied));
        Assert.Equal([-1, -1, -1, -1, -1], w.PlaceLevels());
        Assert.Empty(w.Log.Errors);

        w.Place(0).OnCreateTurret(2); // the controller takes the next carry as usual
        w.Drag(PlacementWorld.ScreenOf(w.Place(0)), PlacementWorld.ScreenOf(w.Cell(1)));
        Assert.Equal(2, w.Cell(1).occupyingTurret!.Level);
    }

    [Fact]
    public void TheButtonBuysTheNextMap()
    {
        using var w = new PlacementWorld();
        w.Game.Coins = w.Loader.Price * 2;
        var button = (RectTransform)w.Loader.secondLevelCanBeOpened!.transform;
        w.Host.RunSeconds(0.6f); // a button that just appeared takes no tap for half a second
        // The tap alone doesn't change the map; the purchase has to be confirmed. The other tests
        // call GoToNextLevel and so pass by both the button and the confirmation.
        w.Tap(button.GetWorldRect().center);
        w.ConfirmNextMap();
        Assert.Equal(1, w.Game.map);
    }
}
