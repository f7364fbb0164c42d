using System.Globalization;

namespace Ballistic.Game;

/// <summary>
/// A passive skill: it only changes a percentage and describes its next upgrade. It has neither a cooldown nor a
/// continuous action; asking it for one is a set-up fault.
/// </summary>
public class Skill_PassiveBase : SkillBase
{
    public override void SkillReset()
    {
        timer = 0;
        skillInfo.level = -1;
    }

    /// <summary>"Name:&lt;br&gt;10% + &lt;color="green"&gt;5% &lt;/color&gt;&lt;br&gt;", or empty when the next level adds nothing.</summary>
    public override string SkillChange()
    {
        float current = skillInfo.GetPercantageIncrease();
        float next = skillInfo.GetNextPercantageIncrease();
        if (current == next) return "";
        return skillInfo.skillName + ":<br>" + Percent(current) + "% + <color=\"green\">" + Percent(next - current) + "% </color><br>";
    }

    // Nearest integer, halves to the even neighbour; plain digits.
    private static string Percent(float fraction) =>
        ((long)Math.Round(fraction * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    public override void SkillUpdateChange() { }

    public override void CooldownAction() => throw new NotImplementedException("a passive skill has no cooldown action");

    public override void ContiniousAction() => throw new NotImplementedException("a passive skill has no continuous action");
}
