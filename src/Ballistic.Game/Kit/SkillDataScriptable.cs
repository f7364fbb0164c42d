namespace Ballistic.Game;

/// <summary>A skill's level table, one entry per level from level 0.</summary>
public sealed class SkillDataScriptable
{
    public BaseSkillData[] baseSkillData = [];
}
