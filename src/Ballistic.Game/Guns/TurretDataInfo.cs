namespace Ballistic.Game;

/// <summary>One row of the gun level table: what a gun of that level does.</summary>
public sealed class TurretDataInfo
{
    /// <summary>Seconds between two shots.</summary>
    public float shootTime = 1f;

    /// <summary>Radius, in world units, in which the gun finds and keeps a target; also the range disc's radius.</summary>
    public float range = 2.5f;

    /// <summary>Damage handed to each bullet.</summary>
    public float dmg = 1f;

    /// <summary>Multiplier handed to each bullet.</summary>
    public float multiplier = 1f;

    public TurretDataInfo() { }

    public TurretDataInfo(float shootTime, float range, float dmg, float multiplier)
    {
        this.shootTime = shootTime;
        this.range = range;
        this.dmg = dmg;
        this.multiplier = multiplier;
    }
}
