using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The map table ("Levels"): one entry per map, in map order.</summary>
public sealed class Levels
{
    public const string TMP_LEVEL_FILE = "tmp_level";

    public Level[] levels = [];

    public void Save() => SaveSystem.SaveDataJson(this, TMP_LEVEL_FILE);

    /// <summary>What makes a map table unusable as a whole (null when it can be used): no maps, or a price or position that is not a number.</summary>
    public static string? Check(Levels table)
    {
        if (table.levels is null || table.levels.Length == 0) return "no maps";
        for (int m = 0; m < table.levels.Length; m++)
        {
            var level = table.levels[m];
            if (level is null) return "map " + m + " is missing";
            if (!double.IsFinite(level.nextMapPrice) || level.nextMapPrice < 0) return "map " + m + " has no usable next-map price";
            if (level.cells is null) continue;
            foreach (var cell in level.cells)
                if (cell is not null && (!float.IsFinite(cell.posX) || !float.IsFinite(cell.posY) || Math.Abs(cell.posX) > 100 || Math.Abs(cell.posY) > 100))
                    return "map " + m + " has a cell off the field";
        }
        return null;
    }

    /// <summary>
    /// The table from the remote value "Levels" (the packaged text when there is none). Entries that cannot be
    /// used are mended with one warning each: a missing cell list becomes an empty grid, a cell without a name
    /// or with a repeated name gets a name of its own, a price that is not a number becomes 0. A table with no
    /// maps at all becomes one map without a grid and without a next map, so the game can still be played.
    /// </summary>
    public static Levels Read()
    {
        var table = RemoteConfigManager.GetJson<Levels>(RemoteConfigKeys.LEVELS);
        if (table?.levels is null || table.levels.Length == 0)
        {
            Debug.LogWarning("The map table has no maps; playing one map without a grid.");
            return new Levels { levels = [new Level()] };
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int m = 0; m < table.levels.Length; m++)
        {
            var level = table.levels[m] ??= new Level();
            if (!double.IsFinite(level.nextMapPrice))
            {
                Debug.LogWarning("Map " + m + " has no usable next-map price.");
                level.nextMapPrice = 0;
            }
            if (level.cells is null)
            {
                level.cells = [];
                continue;
            }
            var kept = new List<CellData>(level.cells.Length);
            foreach (var cell in level.cells)
            {
                if (cell is null) continue;
                if (!float.IsFinite(cell.posX) || !float.IsFinite(cell.posY)) { cell.posX = 0; cell.posY = 0; }
                if (string.IsNullOrEmpty(cell.name) || !names.Add(cell.name))
                {
                    string fresh = "map" + m + "_cell" + kept.Count;
                    while (!names.Add(fresh)) fresh += "_";
                    Debug.LogWarning("Map " + m + ": a cell named \"" + cell.name + "\" is renamed " + fresh + ".");
                    cell.name = fresh;
                }
                kept.Add(cell);
            }
            level.cells = kept.ToArray();
        }
        return table;
    }
}
