/*
 * Checks how a skill reads its level table, paces its actions and reacts to a faulty set-up. The
 * tables are built in code with one row per level, and a counting skill records when the base
 * class calls its hooks. Frames last 0.5 s, so a cooldown of 2 s is exactly four frames and the
 * expected frame numbers have no rounding in them. Tests that only read the table need no frames
 * at all.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Kit;

/// <summary>Level look-ups, the passive skill's upgrade text, cooldown pacing and the set-up faults.</summary>
public sealed class SkillTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.5f);
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private static SkillDataScriptable Table(params (float cooldown, float percent, int damage, float speed)[] rows) => new()
    {
        baseSkillData = rows.Select(r => new BaseSkillData { coolDown = r.cooldown, percantageIncrease = r.percent, damage = r.damage, speed = r.speed }).ToArray(),
    };

    /// <summary>
    /// Records the frame number of each cooldown action and counts the other calls, which shows
    /// both how often and when the base class acts.
    /// </summary>
    private sealed class CountingSkill : SkillBase
    {
        public readonly List<int> ActedOnFrames = new();
        public int Continuous, Updates;

        public override void CooldownAction() => ActedOnFrames.Add(Time.frameCount);
        public override void ContiniousAction() => Continuous++;
        public override void SkillUpdateChange() => Updates++;
        public override void SkillReset() { }
        public override string SkillChange() => "";
    }

    /// <summary>
    /// The skill's data is assigned while the object is inactive, so it is there when the component
    /// wakes.
    /// </summary>
    private T Skill<T>(SkillInfo info) where T : SkillBase, new()
    {
        var go = GameObject.CreateInactive("Skill");
        var s = go.AddComponent<T>();
        s.skillInfo = info;
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// The level is clamped first and the neighbour taken from the clamped index. Level 7 in a
    /// table of three becomes index 2, so the previous speed is row 1's 2 and the next damage stays
    /// at row 2's 30.
    /// </summary>
    [Theory]
    [InlineData(-1, 10, 20, 1f)]  // not acquired reads level 0; the previous speed stays at level 0
    [InlineData(0, 10, 20, 1f)]
    [InlineData(1, 20, 30, 1f)]
    [InlineData(2, 30, 30, 2f)]   // the last level: the next values read the last entry again
    [InlineData(7, 30, 30, 2f)]
    public void Look_ups_clamp_the_level_into_the_table(int level, int damage, int nextDamage, float previousSpeed)
    {
        var info = new SkillInfo { level = level, skillDataScriptable = Table((1, 0, 10, 1f), (1, 0, 20, 2f), (1, 0, 30, 3f)) };
        Assert.Equal(damage, info.GetDamage());
        Assert.Equal(nextDamage, info.GetNextDamage());
        Assert.Equal(previousSpeed, info.GetPreviousSpeed());
        // Reset goes to -1, meaning not acquired, so the first upgrade lands on level 0, the
        // table's first row.
        info.ResetSkill();
        Assert.Equal(-1, info.level);
        info.UpgradeLevel();
        Assert.Equal(0, info.level);
    }

    /// <summary>
    /// The gain is worked out before rounding: 0.375 - 0.125 is 25%, while subtracting the rounded
    /// 38 and 12 would give 26. Halves round to the even number. No gain gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0.15f, "Haste:<br>10% + <color=\"green\">5% </color><br>")]
    [InlineData(0.125f, 0.375f, "Haste:<br>12% + <color=\"green\">25% </color><br>")] // 12.5 goes to the even 12
    [InlineData(0.375f, 0.5f, "Haste:<br>38% + <color=\"green\">12% </color><br>")]  // 37.5 to 38, 12.5 to 12
    [InlineData(0f, 1.5f, "Haste:<br>0% + <color=\"green\">150% </color><br>")]
    [InlineData(0.2f, 0.2f, "")]
    public void The_passive_skill_describes_its_next_upgrade(float current, float next, string expected)
    {
        var skill = Skill<Skill_PassiveBase>(new SkillInfo
        {
            skillName = "Haste",
            level = 0,
            isPassive = true,
            skillDataScriptable = Table((0, current, 0, 0), (0, next, 0, 0)),
        });
        Assert.Equal(expected, skill.SkillChange());
    }

    [Fact]
    public void A_cooldown_of_2_seconds_at_half_second_frames_acts_on_every_fourth_frame()
    {
        var skill = Skill<CountingSkill>(new SkillInfo { level = 0, hasCooldown = true, hasContinousAction = true, skillDataScriptable = Table((2f, 0, 0, 0)) });
        _host.Step(1);
        int first = Time.frameCount;
        // One frame of 0.5 s out of a cooldown of 2 s is a quarter.
        Assert.Equal(0.25f, skill.GetCooldownLerp());
        _host.Step(11);
        // The first counted frame is the first of four, so the actions fall on the 4th, 8th and
        // 12th frames.
        Assert.Equal([first + 3, first + 7, first + 11], skill.ActedOnFrames);
        Assert.Equal(12, skill.Continuous);
        Assert.Equal(0f, skill.GetCooldownLerp()); // right after an action

        // A long frame acts once; the rest over the cooldown is dropped.
        _host.StepDelta(5f);
        // Five seconds would cover the cooldown twice over, yet only one action is added to the
        // three before, and the timer restarts at 0 and not at the remainder.
        Assert.Equal(4, skill.ActedOnFrames.Count);
        Assert.Equal(0f, skill.timer);

        skill.OnSkillUpdate();
        Assert.Equal((1, 1), (skill.skillInfo.level, skill.Updates));
        skill.skillInfo.hasCooldown = false;
        // A skill without a cooldown reads as fully charged.
        Assert.Equal(1f, skill.GetCooldownLerp());
    }

    /// <summary>
    /// NaN has its own row because a comparison such as cooldown &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_cooldown_of_zero_or_less_never_acts_with_one_warning(float cooldown)
    {
        var skill = Skill<CountingSkill>(new SkillInfo { skillName = "Broken", level = 0, hasCooldown = true, skillDataScriptable = Table((cooldown, 0, 0, 0)) });
        _host.Step(20);
        Assert.Empty(skill.ActedOnFrames);
        // Reads as full here as well; dividing by such a cooldown would give no usable share.
        Assert.Equal(1f, skill.GetCooldownLerp());
        Assert.Single(_log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void An_empty_table_reads_zeros_with_one_warning()
    {
        // No table is assigned, and the level of 3 must not lead to an index outside an empty one.
        var info = new SkillInfo { skillName = "Empty", level = 3 };
        Assert.Equal(0, info.GetDamage());
        Assert.Equal(0f, info.GetNextCooldown());
        Assert.Single(_log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_passive_skill_has_no_actions_and_one_set_up_with_them_stops_after_one_error()
    {
        var passive = Skill<Skill_PassiveBase>(new SkillInfo { level = 2, skillDataScriptable = Table((1f, 0.1f, 0, 0)) });
        // The passive skill's action hooks throw when called, so its flags must keep the base
        // class from reaching them.
        Assert.Throws<NotImplementedException>(passive.CooldownAction);
        Assert.Throws<NotImplementedException>(passive.ContiniousAction);
        passive.timer = 3f;
        passive.SkillReset();
        // Reset clears the running timer as well as the level, so a skill acquired again starts a
        // full cooldown.
        Assert.Equal((0f, -1), (passive.timer, passive.skillInfo.level));

        // With the flag on, the next frame calls the hook that throws. The component is then
        // disabled, which is why ten frames log one error and not ten.
        passive.skillInfo.hasContinousAction = true;
        _host.Step(10);
        Assert.Single(_log.Texts(LogLevel.Error));
        Assert.False(passive.enabled);
    }
}
