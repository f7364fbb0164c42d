/*
 * Ends the game during or just after a carry and checks which guns the next start loads. Lifting a
 * gun empties its origin in memory only, while the disk keeps the old position until a handled
 * release writes the new one. A kill in mid-carry therefore brings the gun back where it was
 * lifted, and a finished move must clear the old record so that the gun does not return twice. The
 * last test covers a gun that has no place to return to and waits outside the save until room
 * appears.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Placement;

/// <summary>What the disk holds while a gun is carried, and where a gun goes that finds its place taken.</summary>
public sealed class CarrySavingTests
{
    private static Vector2 At(MergePlace p) => PlacementWorld.ScreenOf(p);
    private static Vector2 At(Cell c) => PlacementWorld.ScreenOf(c);
    private static Vector2 At(Vector3 world) => PlacementWorld.ScreenOf(world);

    /// <summary>A point of the first map's field with no cell under it.</summary>
    private static readonly Vector2 Nowhere = PlacementWorld.ScreenOf(new Vector3(-4.3f, -3f, 0));

    /// <summary>
    /// Reads the cell's file and not c.data, because the two differ during a carry. The cell must
    /// have been saved before, or the result is null.
    /// </summary>
    private static bool SavedOnCell(Cell c) => SaveSystem.LoadDataJson<CellData>(c.data.name)!.isOccupied;

    public enum Origin { MergePlace, Cell, Field }

    [Theory]
    [InlineData(Origin.MergePlace)]
    [InlineData(Origin.Cell)]
    [InlineData(Origin.Field)]
    public void A_kill_during_a_carry_keeps_the_gun_where_it_was_lifted(Origin origin)
    {
        // Only the Field case needs a map without cells. Its player save is written by the
        // callback so that the world starts on that map.
        using var w = new PlacementWorld(origin == Origin.Field
            ? static w => SaveSystem.SavePlayer(new PlayerData { coins = 100, map = DragAndDropFieldTests.FreeMap, currentLevel = 1 })
            : null);
        // These replace the new player's level-0 guns. Levels 2 and 3 differ, so the two can't
        // merge and are easy to tell apart.
        w.Place(0).OnCreateTurret(2);
        w.Place(1).OnCreateTurret(3);
        var fieldSpot = new Vector3(1, 1, 0);
        Vector2 from = At(w.Place(0));
        if (origin == Origin.Cell)
        {
            w.Drag(At(w.Place(0)), At(w.Cell(1)));
            from = At(w.Cell(1));
        }
        else if (origin == Origin.Field)
        {
            w.Drag(At(w.Place(0)), At(fieldSpot));
            from = At(fieldSpot);
        }

        // The carry under test starts here; the earlier drags were completed moves that only put
        // the gun at its origin.
        w.Press(from);
        Assert.NotNull(w.Mover.turret);
        w.MoveTo(Nowhere);
        w.KillAndRestart();

        // Place 0 returns as 2 only if the gun was lifted from there. In the other cases the
        // finished setup drag had already emptied it on disk.
        Assert.Equal(origin == Origin.MergePlace ? [2, 3, -1, -1, -1] : [-1, 3, -1, -1, -1], w.PlaceLevels());
        var gun = origin == Origin.MergePlace ? null : Assert.Single(w.Guns());
        if (origin == Origin.Cell) Assert.Same(gun, w.Cell(1).occupyingTurret);
        if (origin == Origin.Field) Assert.Equal(fieldSpot, gun!.transform.position, new ApproxVector(1e-4f));
        // With a merge-row origin there is no field gun, so the null falls through to the level
        // stored in place 0.
        Assert.Equal(2, gun?.Level ?? w.Place(0).level);
    }

    [Fact]
    public void The_release_moves_the_gun_on_disk_without_leaving_a_copy_behind()
    {
        using var w = new PlacementWorld();
        w.Place(0).OnCreateTurret(2);
        w.Place(1).OnCreateTurret(3);

        w.Drag(At(w.Place(0)), At(w.Cell(1)));
        w.KillAndRestart();
        Assert.Equal([-1, 3, -1, -1, -1], w.PlaceLevels());
        Assert.Equal(2, w.Cell(1).occupyingTurret!.Level);

        w.Drag(At(w.Cell(1)), At(w.Place(3)));
        w.KillAndRestart();
        Assert.Equal([-1, 3, -1, 2, -1], w.PlaceLevels());
        // Had the cell's file stayed occupied, the gun would come back both here and in place 3.
        Assert.False(SavedOnCell(w.Cell(1)));
        Assert.Empty(w.Guns());

        w.Drag(At(w.Place(3)), At(w.Cell(4)));
        // Two moves without a restart between them: cell 4 is filled and left again, and its file
        // must follow both steps.
        w.Drag(At(w.Cell(4)), At(w.Cell(1)));
        w.KillAndRestart();
        Assert.False(SavedOnCell(w.Cell(4)));
        Assert.Equal(2, Assert.Single(w.Guns()).Level);
        Assert.True(SavedOnCell(w.Cell(1)));
    }

    [Fact]
    public void A_release_a_popup_kept_from_the_carry_leaves_no_copy_of_the_gun_on_disk()
    {
        using var w = new PlacementWorld(static w => SaveSystem.SavePlayer(new PlayerData { coins = 100, map = DragAndDropFieldTests.FreeMap, currentLevel = 1 }));
        w.Place(0).OnCreateTurret(2);
        w.Press(At(w.Place(0)));
        w.MoveTo(At(new Vector3(1, 1, 0)));
        // While this flag is set the mover handles no input, so the release below goes unnoticed.
        UIManager.Instance!.isPopUpOpen = true;
        w.Release();
        w.Host.Step(2);
        Assert.NotNull(w.Mover.turret); // still carried while the popup holds the input

        // The gun hovered over a valid field spot, but that spot was never saved, so only place 0
        // brings it back.
        w.KillAndRestart();
        Assert.Equal([2, -1, -1, -1, -1], w.PlaceLevels());
        Assert.Empty(w.Guns());
    }

    [Fact]
    public void A_gun_whose_place_was_taken_while_row_and_cells_are_full_waits_for_room_and_is_kept()
    {
        using var w = new PlacementWorld();
        // The two starting guns fill the only two free cells, which leaves the merge row as the
        // sole way out.
        w.Drag(At(w.Place(0)), At(w.Cell(1)));
        w.Drag(At(w.Place(1)), At(w.Cell(4)));
        Assert.Null(w.Grid.FirstFreeCell());
        // The equal 2s at places 1 and 2 are there for the merge that later frees a place.
        int[] row = [1, 2, 2, 3, 4];
        for (int i = 0; i < row.Length; i++) w.Place(i).OnCreateTurret(row[i]);

        w.Press(At(w.Place(0)));
        var carried = w.Mover.turret!;
        w.Roster.CreateTurret(0); // a reward answered late takes the emptied place
        Assert.Equal(0, w.Place(0).level);
        w.MoveTo(Nowhere);
        w.Release();
        w.Host.Step(2);

        // Nowhere saved to go: it is not put on the field as if it were placed there.
        Assert.Null(w.Mover.turret);
        // The waiting gun is kept out of play: it doesn't shoot, is off the turret layer and
        // occupies no cell.
        Assert.False(carried.canShoot);
        Assert.NotEqual(Layer.Index(Layer.TURRET), carried.gameObject.layer);
        Assert.DoesNotContain(w.Grid.cells, c => ReferenceEquals(c.occupyingTurret, carried));

        // A merge frees a place: the waiting gun goes there at once.
        w.Drag(At(w.Place(1)), At(w.Place(2)));
        w.Host.Step(2);
        // The row was [0, 2, 2, 3, 4]. Merging place 1 into place 2 gives [0, -1, 3, 3, 4], and
        // the waiting level-1 gun takes place 1.
        Assert.Equal([0, 1, 3, 3, 4], w.PlaceLevels());
        Assert.Equal(2, w.Guns().Count); // the two on cells

        w.KillAndRestart();
        Assert.Equal([0, 1, 3, 3, 4], w.PlaceLevels());
        Assert.Equal(2, w.Guns().Count);
    }
}
