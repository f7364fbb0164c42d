/*
 * Fires a shockwave each time the base class's cooldown runs out: CooldownAction reads the radius
 * for the current level, plays the ring and hands each overlapped object to onKnock. This class
 * moves nothing itself, so the throwing is up to the onKnock callback.
 */
using System.Globalization;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>An active skill: on its cooldown a shockwave around the runner throws the obstacles in its radius aside.</summary>
public sealed class KitShockwaveSkill : SkillBase
{
    public LayerMask obstacleLayer;
    public KitShockwaveRing? ring;
    public Action<GameObject>? onKnock;

    /// <summary>
    /// Reused for every shockwave to avoid an allocation; one shockwave handles at most 16
    /// colliders.
    /// </summary>
    private readonly Collider?[] _hits = new Collider?[16];

    public int Fired { get; private set; }

    public override void CooldownAction()
    {
        Fired++;
        var center = transform.position;
        float radius = skillInfo.GetRadius();
        ring?.Play(center, radius);
        int n = Physics3D.OverlapSphere(center, radius, _hits, obstacleLayer);
        for (int i = 0; i < n; i++)
        {
            var go = _hits[i]!.gameObject;
            // Cleared before the callback so the buffer does not keep a knocked object's collider
            // referenced.
            _hits[i] = null;
            onKnock?.Invoke(go);
        }
    }

    public override void ContiniousAction() { }

    /// <summary>
    /// A level change restarts the wait, so time already gathered is lost.
    /// </summary>
    public override void SkillUpdateChange() => timer = 0;

    public override void SkillReset()
    {
        timer = 0;
        skillInfo.ResetSkill();
    }

    public override string SkillChange()
    {
        float cd = skillInfo.GetCooldown(), next = skillInfo.GetNextCooldown();
        // Equal cooldowns, as at the last level, give an empty text; 2.5 and 2 give "2.5s > 2s"
        // after the name.
        return cd == next ? "" : skillInfo.skillName + ": " + cd.ToString("0.#", CultureInfo.InvariantCulture) + "s > " + next.ToString("0.#", CultureInfo.InvariantCulture) + "s";
    }
}
