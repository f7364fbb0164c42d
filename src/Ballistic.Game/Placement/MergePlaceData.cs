namespace Ballistic.Game;

/// <summary>
/// The saved level of one merge place (−1 when empty), in the binary record file named by <see cref="name"/>.
/// Setting <see cref="Level"/> reports the level to the game manager's progress and saves at once.
/// </summary>
public sealed class MergePlaceData
{
    public int level = -1;
    public string name = "";

    public int Level
    {
        get => level;
        set
        {
            GameManager.Instance?.SetLevelByTurretLevel(value);
            level = value;
            Save();
        }
    }

    public void Save() => SaveSystem.SaveData(this, name);

    /// <summary>The saved level, or −1 when there is no file.</summary>
    public void Load()
    {
        var saved = SaveSystem.LoadData<MergePlaceData>(name);
        level = saved?.level ?? -1;
    }
}
