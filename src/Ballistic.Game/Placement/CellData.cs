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
    /// Takes the gun, the occupation and the position from the saved file; unlocked when the save says so or the
    /// table forces it. <see cref="isFree"/> and <see cref="isForceUnlocked"/> keep the table's values.
    /// </summary>
    public void Load()
    {
        var saved = SaveSystem.LoadDataJson<CellData>(name);
        if (saved is null) return;
        occupiedTurretLevel = saved.occupiedTurretLevel;
        isOccupied = saved.isOccupied;
        posX = saved.posX;
        posY = saved.posY;
        isUnlocked = saved.isUnlocked || isForceUnlocked;
    }

    public void Save() => SaveSystem.SaveDataJson(this, name);

    public void Delete() => SaveSystem.Delete(name);
}
