namespace Ballistic.Game;

/// <summary>A gun's level and the level table it reads; the properties read the level's row (clamped to the table).</summary>
public sealed class TurretData
{
    public int level;
    public TurretDataInfoWrapper turretDataInfoWrapper = new();

    /// <summary>The gun's level. Setting it first reports the level to the game manager's progress table.</summary>
    public int Level
    {
        get => level;
        set
        {
            GameManager.Instance?.SetLevelByTurretLevel(value);
            level = value;
        }
    }

    /// <summary>Seconds between shots; halved while the double-fire-rate boost runs (read at every use).</summary>
    public float ShootTime => Row.shootTime * (PromptsManager.doubleFireRatePowerActive ? 0.5f : 1f);

    public float Range => Row.range;

    public float Damage => Row.dmg;

    public float Multiplier => Row.multiplier;

    private TurretDataInfo Row => turretDataInfoWrapper.GetData(level);
}
