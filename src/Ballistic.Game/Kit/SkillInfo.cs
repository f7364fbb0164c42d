using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A skill's description, level and level table. Current values read the entry at the level clamped into the
/// table (level -1, not acquired, reads level 0); next values read one entry further, and at the last level
/// the last entry again. A missing or empty table reads as zeros, with one warning.
/// </summary>
[Serializable]
public sealed class SkillInfo
{
    private static readonly BaseSkillData s_empty = new();

    public string skillName = "";
    public string skillExplanation = "";
    public int level = -1;
    public bool hasCooldown;
    public bool hasContinousAction;
    public bool isPassive;
    public Sprite? skillIcon;
    public SkillDataScriptable? skillDataScriptable;

    [NonSerialized] private bool _warnedEmpty;

    private int Count => skillDataScriptable?.baseSkillData?.Length ?? 0;

    private int Index => Math.Clamp(level, 0, Math.Max(Count - 1, 0));

    private BaseSkillData Entry(int index)
    {
        int n = Count;
        if (n == 0)
        {
            if (!_warnedEmpty) Debug.LogWarning("Skill " + skillName + " has no level table; its values read as 0.");
            _warnedEmpty = true;
            return s_empty;
        }
        return skillDataScriptable!.baseSkillData[Math.Clamp(index, 0, n - 1)] ?? s_empty;
    }

    private BaseSkillData Current => Entry(Index);
    private BaseSkillData Next => Entry(Index + 1);

    public int GetDamage() => Current.damage;
    public int GetProjectileCount() => Current.projectileCount;
    public int GetBounce() => Current.bounceCount;
    public float GetCooldown() => Current.coolDown;
    public float GetRadius() => Current.radius;
    public float GetPercantageIncrease() => Current.percantageIncrease;
    public float GetSpeed() => Current.speed;

    public int GetNextDamage() => Next.damage;
    public int GetNextProjectileCount() => Next.projectileCount;
    public int GetNextBounceCount() => Next.bounceCount;
    public float GetNextCooldown() => Next.coolDown;
    public float GetNextRadius() => Next.radius;
    public float GetNextPercantageIncrease() => Next.percantageIncrease;

    public float GetPreviousSpeed() => Entry(Math.Max(0, Index - 1)).speed;

    public bool IsCooldownBased() => hasCooldown;
    public bool IsContinousBased() => hasContinousAction;
    public Sprite? GetSkillIcon() => skillIcon;

    public void UpgradeLevel() => level++;
    public void ResetSkill() => level = -1;
}
