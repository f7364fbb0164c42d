namespace Ballistic.Game;

/// <summary>The names of the cells last built ("GridCells"), so a gun saved on a cell that left the map table is found again.</summary>
public sealed class GridCellNames
{
    public List<string> names = new();
}
