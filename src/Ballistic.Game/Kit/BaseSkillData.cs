namespace Ballistic.Game;

/// <summary>One level of a skill's numbers.</summary>
[Serializable]
public sealed class BaseSkillData
{
    public int damage;
    public int projectileCount;
    public int bounceCount;
    public float coolDown;
    public float radius;
    /// <summary>A fraction: 0.25 is 25 %.</summary>
    public float percantageIncrease;
    public float speed;
}
