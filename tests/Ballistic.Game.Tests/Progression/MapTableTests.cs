using Ballistic.Engine;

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
        Assert.Contains(maps.Skip(1), m => m.cells.Length == 0);
        foreach (var map in maps.Where(m => m.cells.Length > 0))
        {
            Assert.Contains(map.cells, c => c.isUnlocked);
            Assert.Contains(map.cells, c => !c.isUnlocked && c.isFree);
            Assert.Contains(map.cells, c => !c.isUnlocked && !c.isFree);
            Assert.All(map.cells, c => Assert.InRange(c.posX, -4.2f, 4.2f));
            Assert.All(map.cells, c => Assert.InRange(c.posY, -2.6f, 4.4f));
        }
        Assert.All(maps[..^1], m => Assert.True(m.nextMapPrice > 0));
        Assert.Equal(0, maps[^1].nextMapPrice);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void ARemoteTableWithoutMapsFallsBackToThePackagedOne()
    {
        WriteRemote("""{"Levels":"{\"levels\":[]}"}""");
        Assert.Equal(15, Levels.Read().levels.Length);
        Assert.Single(_log.Warnings, w => w.Contains("Levels"));
    }

    [Fact]
    public void CellsWithoutNamesOrWithRepeatedNamesGetTheirOwnNames()
    {
        WriteRemote("""{"Levels":"{\"levels\":[{\"cells\":[{\"name\":\"a\"},{\"name\":\"a\"},{\"name\":\"\"}],\"nextMapPrice\":5},{\"cells\":[{\"name\":\"a\"}]}]}"}""");
        var maps = Levels.Read().levels;
        var names = maps.SelectMany(m => m.cells).Select(c => c.name).ToList();
        Assert.Equal(4, names.Distinct().Count());
        Assert.Equal("a", names[0]);
        Assert.Equal(3, _log.Warnings.Count());
    }
}
