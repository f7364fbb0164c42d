using System.Globalization;

namespace Ballistic.Game;

/// <summary>A passive skill: each level widens the coin magnet by its percentage.</summary>
public sealed class KitMagnetSkill : Skill_PassiveBase
{
    public KitCoinMagnet? magnet;

    protected override void Start() => SkillUpdateChange();

    public override void SkillUpdateChange()
    {
        if (magnet is not null) magnet.radius = magnet.baseRadius * (1f + skillInfo.GetPercantageIncrease());
    }

    /// <summary>The upgrade text, or the skill at its top level.</summary>
    public string Describe()
    {
        var next = SkillChange();
        if (next.Length > 0) return next;
        return skillInfo.skillName + ":<br>" + Math.Round(skillInfo.GetPercantageIncrease() * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "% MAX";
    }
}
