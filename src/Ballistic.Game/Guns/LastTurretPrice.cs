namespace Ballistic.Game;

/// <summary>The frozen price of the next gun (JSON record "last_turret_price") and the gun count it was computed for.</summary>
public sealed class LastTurretPrice
{
    /// <summary>The gun count (<see cref="TurretGoWrapped.createdTurretCount"/>) the price belongs to.</summary>
    public int level;
    public double value;

    public LastTurretPrice() { }

    public LastTurretPrice(int level, double value)
    {
        this.level = level;
        this.value = value;
    }
}
