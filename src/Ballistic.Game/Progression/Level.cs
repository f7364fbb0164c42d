namespace Ballistic.Game;

/// <summary>One map: its grid cells (none for a map without a grid) and the price of moving on.</summary>
public sealed class Level
{
    public CellData[] cells = [];
    /// <summary>Dollars to leave this map for the next; 0 or less means no next-map offer.</summary>
    public double nextMapPrice;

    public void Save() => SaveSystem.SaveDataJson(this, Levels.TMP_LEVEL_FILE);
}
