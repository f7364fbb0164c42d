/*
 * Checks the table of maps that Levels.Read returns, both the packaged one and one replaced
 * through the remote configuration file. The packaged maps are tested for their mix of cells and,
 * as plain rectangles, for clashes with the fixed parts of the field under both pipe layouts. The
 * remote tests call WriteRemote before Levels.Read and then count the warnings collected in _log,
 * because a bad table is repaired or passed over instead of throwing.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Progression;

public sealed class MapTableTests() : ScratchWorldTests("ballistic-maps-")
{
    private void WriteRemote(string json) => File.WriteAllText(Path.Combine(_dir, LocalRemoteConfigService.DefaultFileName), json);

    [Fact]
    public void PackagedMapsStartOnAGridAndMixGridsOfAllCellKindsWithOpenFields()
    {
        var maps = Levels.Read().levels;
        Assert.True(maps.Length >= 4);
        Assert.NotEmpty(maps[0].cells);
        Assert.True(maps[0].cells[1].isUnlocked && maps[0].cells[1].isForceUnlocked, "the first gun goes onto the second cell");
        // A map without cells is an open field; the loop below skips those, as they have no cell
        // kinds to check.
        Assert.Contains(maps.Skip(1), m => m.cells.Length == 0);
        foreach (var map in maps.Where(m => m.cells.Length > 0))
        {
            Assert.Contains(map.cells, c => c.isUnlocked);
            Assert.Contains(map.cells, c => !c.isUnlocked && c.isFree);
            Assert.Contains(map.cells, c => !c.isUnlocked && !c.isFree);
            Assert.All(map.cells, c => Assert.InRange(c.posX, -4.2f, 4.2f));
            Assert.All(map.cells, c => Assert.InRange(c.posY, -2.6f, 4.4f));
        }
        // A price of 0 is allowed only on the last map, where there is nothing further to buy.
        Assert.All(maps[..^1], m => Assert.True(m.nextMapPrice > 0));
        Assert.Equal(0, maps[^1].nextMapPrice);
        Assert.Empty(_log.Warnings);
    }

    private readonly record struct Box(string Name, Vector2 Centre, Vector2 Size)
    {
        /// <summary>
        /// Boxes overlap only if they do so on both axes. The comparison is strict, so touching
        /// edges are fine: two boxes 1 wide with centres 1 apart give 1 &lt; 1, which is false.
        /// </summary>
        public bool Overlaps(Box o) =>
            MathF.Abs(Centre.X - o.Centre.X) < (Size.X + o.Size.X) / 2 && MathF.Abs(Centre.Y - o.Centre.Y) < (Size.Y + o.Size.Y) / 2;
    }

    /// <summary>What a cell must keep clear of under one pipe layout: the locked-area covers, the collector, the merge row and the cloner gun's spot.</summary>
    private static IEnumerable<Box> FixedBoxes(LockedAreasBuilder.Spot[] areas)
    {
        foreach (var a in areas) yield return new Box("area " + a.Id, a.Center, a.Size);
        float fieldWidth = FieldLayout.FieldRight - FieldLayout.FieldLeft;
        yield return new Box("collector", new Vector2(0, (FieldLayout.CollectorTop + FieldLayout.CollectorBottom) / 2),
            new Vector2(fieldWidth, FieldLayout.CollectorTop - FieldLayout.CollectorBottom));
        // The merge row is on the reference canvas, 100 units to a world unit, centred on the camera.
        float rowHeight = (PlacementLayout.MergePlaceSize + 24f) / 100f;
        yield return new Box("merge row", new Vector2(0, PlacementLayout.MergeRowY / 100f), new Vector2(FieldLayout.ViewHalfWidth * 2, rowHeight));
        // The round plate is treated as the square around it: twice the radius plus a margin of
        // 0.2, both scaled with the model.
        float cloner = 2 * (GunsBuilder.PLATE_RADIUS + 0.2f) * Turret.MODEL_SCALE;
        yield return new Box("cloner", new Vector2(GunsBuilder.ClonerPosition.X, GunsBuilder.ClonerPosition.Y), new Vector2(cloner, cloner));
    }

    [Fact]
    public void NoCellOfAnyMapOverlapsAnotherCellACoverTheCollectorTheMergeRowOrTheCloner()
    {
        var size = new Vector2(PlacementLayout.CellSize, PlacementLayout.CellSize);
        // Clashes are collected instead of asserted one by one, so a failure lists all of them.
        // The cells don't depend on the pipe layout, so two clashing cells are listed twice, once
        // per layout.
        var faults = new List<string>();
        var maps = Levels.Read().levels;
        foreach (var (layout, areas) in new[] { ("pipe down", LockedAreasBuilder.PipeDownLayout), ("pipe up", LockedAreasBuilder.PipeUpLayout) })
        {
            var fixedBoxes = FixedBoxes(areas).ToList();
            for (int m = 0; m < maps.Length; m++)
            {
                var cells = maps[m].cells.Select(c => new Box(c.name, new Vector2(c.posX, c.posY), size)).ToList();
                for (int i = 0; i < cells.Count; i++)
                {
                    // Starting at i + 1 compares each pair once and never a cell with itself.
                    for (int j = i + 1; j < cells.Count; j++)
                        if (cells[i].Overlaps(cells[j])) faults.Add($"map {m}: {cells[i].Name} overlaps {cells[j].Name}");
                    foreach (var f in fixedBoxes)
                        if (cells[i].Overlaps(f)) faults.Add($"map {m} ({layout}): {cells[i].Name} overlaps the {f.Name}");
                }
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void ARemoteTableWithoutMapsFallsBackToThePackagedOne()
    {
        // The value of Levels is itself a string of JSON, hence the escaped quotes. It parses
        // well, but an empty list counts as no table, so the 15 packaged maps are used with one
        // warning.
        WriteRemote("""{"Levels":"{\"levels\":[]}"}""");
        Assert.Equal(15, Levels.Read().levels.Length);
        Assert.Single(_log.Warnings, w => w.Contains("Levels"));
    }

    [Fact]
    public void CellsWithoutNamesOrWithRepeatedNamesGetTheirOwnNames()
    {
        // Names must be unique over all maps, not just within one. The second "a", the empty name
        // and the "a" of the next map are each replaced with a warning, which makes three; the
        // first "a" keeps its name.
        WriteRemote("""{"Levels":"{\"levels\":[{\"cells\":[{\"name\":\"a\"},{\"name\":\"a\"},{\"name\":\"\"}],\"nextMapPrice\":5},{\"cells\":[{\"name\":\"a\"}]}]}"}""");
        var maps = Levels.Read().levels;
        var names = maps.SelectMany(m => m.cells).Select(c => c.name).ToList();
        Assert.Equal(4, names.Distinct().Count());
        Assert.Equal("a", names[0]);
        Assert.Equal(3, _log.Warnings.Count());
    }
}
