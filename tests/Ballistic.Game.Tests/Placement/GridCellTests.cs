using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Placement;

/// <summary>The first map's grid: prices, affordability, unlocking and what comes back from the cells' records.</summary>
public sealed class GridCellTests
{
    private static Vector2 At(Cell c) => PlacementWorld.ScreenOf(c);

    [Fact]
    public void EveryLockedPaidCellShowsTheNextPriceWhichRisesAsCellsAreBought()
    {
        using var w = new PlacementWorld();
        var grid = w.Grid;
        var paid = grid.cells.Where(c => !c.data.isUnlocked && !c.data.isFree).ToList();
        Assert.Equal(2, grid.cells.Count(c => c.data.isUnlocked)); // the two open cells count
        double first = grid.GetCellPrice(2);
        Assert.All(paid, c => Assert.Equal(first, c.price));
        Assert.Equal(Utility.FormatBigNumbers(first, false) + "<br><size=120%><sprite=0>", paid[0].priceText!.text);

        w.Game.Coins = first;
        Assert.All(paid, c => Assert.Equal(Cell.AffordableColor, c.priceText!.color));
        w.Tap(At(paid[0]));
        Assert.Equal(0, w.Game.Coins);
        double second = grid.GetCellPrice(3);
        Assert.True(second > first);
        Assert.All(paid.Skip(1), c => Assert.Equal(second, c.price));
        Assert.All(paid.Skip(1), c => Assert.Equal(Cell.UnaffordableColor, c.priceText!.color));
        Assert.False(paid[0].pricedVisuals!.activeSelf);
        Assert.True(paid[0].unlockedVisual!.activeSelf);

        var ad = grid.cells.First(c => c.data.isFree);
        Assert.True(ad.rwWatchable!.activeSelf);
        Assert.False(ad.rwLoading!.activeSelf);
    }

    [Fact]
    public void CellsComeBackFromTheirRecordsWithTheirGuns()
    {
        using var w = new PlacementWorld(static w =>
        {
            w.SaveJson(new CellData { name = "map0_cell4", isOccupied = true, isUnlocked = true, occupiedTurretLevel = 4, posX = 0, posY = 0.6f }, "map0_cell4");
            w.SaveJson(new CellData { name = "map0_cell1", isUnlocked = false }, "map0_cell1"); // forced open by the table
            w.SaveJson(new CellData { name = "map0_cell2", isUnlocked = true }, "map0_cell2");
        });
        var gun = w.Cell(4).occupyingTurret!;
        Assert.Equal(4, gun.Level);
        Assert.Equal(w.Cell(4).Position, gun.transform.position);
        Assert.Contains(w.Roster.turretGoWrapped.turretGOs, g => g.level == 4 && g.id == "0");
        Assert.True(w.Cell(1).data.isUnlocked);
        Assert.True(w.Cell(2).data.isUnlocked);
        // A record saved without a position (or under an older layout) leaves the cell where the table puts it.
        var table = Levels.Read().levels[0].cells[2];
        Assert.Equal(new Vector3(table.posX, table.posY, 0), w.Cell(2).transform.position);
        Assert.Equal(w.Grid.GetCellPrice(3), w.Cell(0).price);
        Assert.Equal([-1, -1, -1, -1, -1], w.PlaceLevels()); // a gun on a cell: no starting guns, though none was added yet
    }

    [Fact]
    public void ABadSaveNeverLosesAGun()
    {
        int max = TurretTable.Current.Count - 1;
        using var w = new PlacementWorld(w =>
        {
            // A cell that left the map table, still holding a gun; a cell and a merge place past the gun table.
            w.SaveJson(new GridCellNames { names = ["map0_cell1", "retired_cell"] }, GridHelper.GRID_INDEX_FILE);
            w.SaveJson(new CellData { name = "retired_cell", isOccupied = true, isUnlocked = true, occupiedTurretLevel = 3 }, "retired_cell");
            w.SaveJson(new CellData { name = "map0_cell4", isOccupied = true, isUnlocked = true, occupiedTurretLevel = max + 5 }, "map0_cell4");
            SaveSystem.SaveData(new MergePlaceData { name = "MergePlace4", level = max + 9 }, "MergePlace4");
        });
        Assert.Equal(max, w.Cell(4).occupyingTurret!.Level);
        Assert.Equal(max, w.Place(4).level);
        Assert.Equal(3, w.Place(0).level); // the retired cell's gun, in the first free place
        Assert.False(File.Exists(Path.Combine(w.Dir, "retired_cell.json")));
        Assert.Single(w.Log.Warnings, m => m.Contains("retired_cell"));
        Assert.Single(w.Log.Warnings, m => m.Contains("map0_cell4"));
        Assert.Single(w.Log.Warnings, m => m.Contains("MergePlace4"));
    }
}
