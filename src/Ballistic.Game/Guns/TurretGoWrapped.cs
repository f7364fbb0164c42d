namespace Ballistic.Game;

/// <summary>The saved gun roster ("TurretData.tur"): the guns on the field, the guns added on this map and the highest level held.</summary>
public sealed class TurretGoWrapped : Saveable
{
    public List<TurretGO> turretGOs = new();

    /// <summary>Guns added to the merge area on the current map, bought or free; indexes the gun price.</summary>
    public int createdTurretCount;

    /// <summary>Highest gun level held, on the field or in the merge area.</summary>
    public int maxTurretLevel;
}
