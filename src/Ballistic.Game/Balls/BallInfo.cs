using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Health and reward settings of a special ball (remote JSON "SpecialBall"). The look properties are set by
/// the ball that uses the record and are not saved.
/// </summary>
public sealed class BallInfo
{
    public float maxHealth = 20;
    public float currentHealth = 20;
    public float incomePerDmg;

    /// <summary>The kill reward, in units of two gun prices.</summary>
    public int giveMinutesIncome = 3;

    /// <summary>The ball's normal look.</summary>
    public BallMaterial? Material { get; set; }

    public BallMesh? Mesh { get; set; }

    public Collider2D? Collider { get; set; }

    public void OnInitialize() => currentHealth = maxHealth;

    /// <summary>Takes <paramref name="dmg"/> off the health (not below 0); the income for the damage actually taken.</summary>
    public float ReduceHealth(float dmg)
    {
        float old = currentHealth;
        float now = MathF.Max(currentHealth - dmg, 0f);
        currentHealth = now;
        return (old - now) * incomePerDmg;
    }

    /// <summary>Health left as a fraction of the full health (0 when the full health is not positive).</summary>
    public float HealthPercantage() => maxHealth > 0 ? currentHealth / maxHealth : 0f;
}
