/*
 * Plays the placement game and checks what survives a restart: the created-gun count, the price
 * that follows from it, and whether the two starting guns are handed out again. PlacementWorld
 * supplies the taps, drags, ads and both kinds of restart. PlaceLevels lists the five places with
 * levels counted from 0 and -1 for an empty one.
 */
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Placement;

namespace Ballistic.Game.Tests.Guns;

/// <summary>The gun count behind the prices and the first-start gift, across kills and restarts.</summary>
public sealed class RosterSavingScenarioTests
{
    private static void Tap(PlacementWorld w, Component target) => w.Tap(((RectTransform)target.transform).GetWorldRect().center);

    [Fact]
    public void A_gun_given_by_an_ad_is_counted_on_disk_at_once_so_a_kill_keeps_the_price()
    {
        using var w = new PlacementWorld();
        Assert.Equal(2, w.Roster.turretGoWrapped.createdTurretCount); // the two starting guns
        Tap(w, w.Area.randomTurretButton!);
        Assert.True(AdManager.Instance!.IsFullScreenAdShowing);
        w.Ads.FinishCurrentAd(); // the reward comes with no pointer release after it
        w.Host.Step(2);
        Assert.Equal([0, 0, 0, -1, -1], w.PlaceLevels());
        Assert.Equal(3, w.Roster.turretGoWrapped.createdTurretCount);
        // Price and button label are kept from before the kill, so a count that fell back to 2
        // would show in both.
        double price = w.Roster.GetPrice();
        string label = DevScene.Buttons!.NewGun.upgradePrice!.text;

        w.KillAndRestart();
        Assert.Equal(3, w.Roster.turretGoWrapped.createdTurretCount);
        Assert.Equal(price, w.Roster.GetPrice());
        Assert.Equal(label, DevScene.Buttons!.NewGun.upgradePrice!.text);

        w.Restart();
        Assert.Equal(3, w.Roster.turretGoWrapped.createdTurretCount);
        Assert.Equal(price, w.Roster.GetPrice());
    }

    [Fact]
    public void A_new_player_gets_the_starting_guns_once_even_when_the_count_is_lost()
    {
        using var w = new PlacementWorld();
        Assert.Equal([0, 0, -1, -1, -1], w.PlaceLevels());
        w.Drag(PlacementWorld.ScreenOf(w.Place(0)), PlacementWorld.ScreenOf(w.Cell(1)));
        w.Drag(PlacementWorld.ScreenOf(w.Place(1)), PlacementWorld.ScreenOf(w.Cell(4)));
        Assert.Equal([-1, -1, -1, -1, -1], w.PlaceLevels());
        // A save holding every gun on cells but no count (an earlier version saved the count late).
        var roster = w.Roster.turretGoWrapped;
        // Zeroed in the live object as well as in the file, so a later save of this object would
        // write 0 too.
        roster.createdTurretCount = 0;
        roster.Save(roster, TurretManager.ROSTER_FILE);

        // Two starts, because a gift might also come one start late.
        for (int i = 0; i < 2; i++)
        {
            w.Restart();
            Assert.Equal([-1, -1, -1, -1, -1], w.PlaceLevels());
            Assert.Equal(2, w.Guns().Count);
        }
    }

    [Fact]
    public void A_new_player_on_a_first_map_without_cells_gets_the_starting_guns_too()
    {
        var table = JsonUtility.FromJson<Levels>(Resources.LoadText("Levels"))!;
        int free = Array.FindIndex(table.levels, l => l.cells.Length == 0);
        // Moves the first level without cells to the front and keeps the order of the rest: with
        // free = 3 the table becomes 3, 0, 1, 2, 4 and so on.
        table.levels = [table.levels[free], .. table.levels[..free], .. table.levels[(free + 1)..]];
        // The table goes in as a string holding JSON, so it is serialized twice: once to JSON,
        // once to quote and escape it.
        using var w = new PlacementWorld(w => w.WriteRemoteMembers("\"Levels\":" + System.Text.Json.JsonSerializer.Serialize(JsonUtility.ToJson(table))));
        Assert.True(w.Loader.levelHasNoCells);
        Assert.Equal([0, 0, -1, -1, -1], w.PlaceLevels());
        Assert.Equal(2, w.Roster.turretGoWrapped.createdTurretCount);

        // Merged and placed on the field, they are the player's guns: no gift at the next start.
        w.Drag(PlacementWorld.ScreenOf(w.Place(0)), PlacementWorld.ScreenOf(w.Place(1)));
        w.Drag(PlacementWorld.ScreenOf(w.Place(1)), PlacementWorld.ScreenOf(new System.Numerics.Vector3(0, 1, 0)));
        w.Restart();
        Assert.Equal([-1, -1, -1, -1, -1], w.PlaceLevels());
        // The merged gun alone remains, at level 1; a repeated gift would add guns of level 0.
        Assert.Equal(1, Assert.Single(w.Guns()).Level);
    }
}
