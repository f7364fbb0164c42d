using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A skill that acts on a cooldown, every frame, or both, with its numbers from <see cref="skillInfo"/>.
/// Each frame: a cooldown skill adds the frame time to <see cref="timer"/> and, once it reaches the current
/// cooldown, sets it to 0 and acts (at most once a frame; the rest over the cooldown is dropped); a continuous
/// skill acts every frame. A cooldown of 0 or less (or not a number) never acts, with one warning. An action a
/// skill does not support (it throws <see cref="NotImplementedException"/>) is a set-up fault: it is logged once
/// and the skill stops.
/// </summary>
public abstract class SkillBase : Component
{
    /// <summary>Shared by every skill for the project to use; the framework neither sets nor reads it.</summary>
    public static float cooldDownReductionPercantage;

    public SkillInfo skillInfo = new();
    public float timer;

    private bool _warnedCooldown;

    [ResetOnNewWorld]
    private static void ResetStatics() => cooldDownReductionPercantage = 0;

    public abstract void CooldownAction();
    public abstract void ContiniousAction();
    public abstract void SkillUpdateChange();
    public abstract void SkillReset();
    public abstract string SkillChange();

    /// <summary>Raises the level by one, then lets the skill apply it.</summary>
    public void OnSkillUpdate()
    {
        skillInfo.UpgradeLevel();
        SkillUpdateChange();
    }

    /// <summary>1 for a skill without a cooldown; else the part of the cooldown gone since the last action (0 to 1).</summary>
    public float GetCooldownLerp()
    {
        if (!skillInfo.hasCooldown) return 1f;
        float cd = skillInfo.GetCooldown();
        return cd > 0 && float.IsFinite(cd) ? Math.Clamp(timer / cd, 0f, 1f) : 1f;
    }

    protected override void Update()
    {
        try
        {
            if (skillInfo.hasCooldown) TickCooldown();
            if (skillInfo.hasContinousAction) ContiniousAction();
        }
        catch (NotImplementedException e)
        {
            Debug.LogError(GetType().Name + " on " + name + " cannot act as set up (" + e.Message + "); the skill stops.");
            enabled = false;
        }
    }

    private void TickCooldown()
    {
        float cd = skillInfo.GetCooldown();
        if (!(cd > 0) || !float.IsFinite(cd))
        {
            if (!_warnedCooldown) Debug.LogWarning("Skill " + skillInfo.skillName + " has a cooldown of " + cd + "; it does not act.");
            _warnedCooldown = true;
            return;
        }
        timer += Time.deltaTime;
        if (timer < cd) return;
        timer = 0;
        CooldownAction();
    }
}
