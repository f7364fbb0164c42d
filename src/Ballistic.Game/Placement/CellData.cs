namespace Ballistic.Game;

/// <summary>
/// One grid cell: the map table supplies its starting values and position; its state is saved as the JSON
/// record file named by <see cref="name"/>.
/// </summary>
public sealed class CellData
{
    public bool isOccupied;
    /// <summary>Unlocked by watching a rewarded ad instead of with money.</summary>
    public bool isFree;
    public bool isUnlocked;
    /// <summary>Counts as unlocked whatever the save says.</summary>
    public bool isForceUnlocked;
    /// <summary>Level of the gun on the cell; 0 when empty, −1 when reserved without a gun.</summary>
    public int occupiedTurretLevel;
    public string name = "";
    public float posX;
    public float posY;

    /// <summary>
    /// Takes the gun and the occupation from the saved file; unlocked when the save says so or the table forces
    /// it. <see cref="isFree"/>, <see cref="isForceUnlocked"/> and the position keep the table's values: the table
    /// is the map's layout, and a position saved under an older layout (or missing from the file) would put the
    /// cell on top of another. A gun level outside the gun table (−1 to its last level) is clamped, with one
    /// warning and a copy of the file, and saved so.
    /// </summary>
    public void Load()
    {
        var saved = SaveSystem.LoadDataJson<CellData>(name);
        if (saved is null) return;
        var changed = new List<string>();
        int maxLevel = Math.Max(0, TurretTable.Current.Count - 1);
        occupiedTurretLevel = RecordLimits.Whole(saved.occupiedTurretLevel, -1, maxLevel, nameof(occupiedTurretLevel), changed);
        isOccupied = saved.isOccupied;
        isUnlocked = saved.isUnlocked || isForceUnlocked;
        if (changed.Count == 0) return;
        RecordLimits.Report(name, json: true, changed);
        Save();
    }

    public void Save() => SaveSystem.SaveDataJson(this, name);

    public void Delete() => SaveSystem.Delete(name);
}
