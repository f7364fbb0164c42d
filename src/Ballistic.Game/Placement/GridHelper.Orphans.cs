using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class GridHelper
{
    /// <summary>The most cell names the grid's index may hold: a map's cells and those of earlier maps still holding a gun.</summary>
    public const int MAX_GRID_NAMES = 256;

    /// <summary>
    /// A cell record of an earlier run whose cell is no longer in the map table may still hold a gun: that gun
    /// moves to the first free merge place, else onto the first free cell, with one warning. A gun that finds
    /// no room keeps its record until a later start.
    /// </summary>
    private void RehomeOrphanCells(Level level)
    {
        var current = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in level.cells) current.Add(entry.name);
        var index = new GridCellNames();
        foreach (var entry in level.cells) index.names.Add(entry.name);

        var previous = SaveSystem.LoadDataJson<GridCellNames>(GRID_INDEX_FILE);
        if (previous?.names is not null)
        {
            var changed = new List<string>();
            RecordLimits.Cap(previous.names, MAX_GRID_NAMES, nameof(previous.names), changed);
            RecordLimits.Report(GRID_INDEX_FILE, json: true, changed);
            foreach (var name in previous.names)
            {
                if (string.IsNullOrEmpty(name) || current.Contains(name)) continue;
                var orphan = SaveSystem.LoadDataJson<CellData>(name);
                if (orphan is null) continue;
                if (!orphan.isOccupied || orphan.occupiedTurretLevel < 0)
                {
                    SaveSystem.Delete(name);
                    continue;
                }
                if (Rehome(orphan.occupiedTurretLevel))
                {
                    Debug.LogWarning("Cell " + name + " is no longer on this map; its level " + orphan.occupiedTurretLevel + " gun was moved.");
                    SaveSystem.Delete(name);
                }
                else
                {
                    Debug.LogWarning("Cell " + name + " is no longer on this map and its gun finds no room yet; it is kept for later.");
                    index.names.Add(name);
                }
            }
        }
        SaveSystem.SaveDataJson(index, GRID_INDEX_FILE);
    }

    private bool Rehome(int gunLevel)
    {
        int max = Math.Max(0, TurretTable.Current.Count - 1);
        gunLevel = Math.Clamp(gunLevel, 0, max);
        var roster = turretManager ?? TurretManager.Instance;
        var area = roster?.mergeArea ?? GameObject.FindObjectOfType<MergeArea>();
        var place = area?.GetMergePlace();
        if (place is not null)
        {
            place.OnCreateTurret(gunLevel);
            return true;
        }
        var cell = FirstFreeCell();
        if (cell is null || roster is null) return false;
        var gun = roster.CreateTurretForStart(gunLevel, cell.Position)?.GetComponent<Turret>();
        if (gun is null) return false;
        cell.Occupy(gun);
        return true;
    }
}
