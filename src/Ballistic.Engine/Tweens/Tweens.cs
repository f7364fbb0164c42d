using System.Numerics;

namespace Ballistic.Engine;

/// <summary>Creates and controls the tweens of the current world (see <see cref="TweenManager"/>).</summary>
public static class Tweens
{
    public static TweenManager Manager => TweenManager.For(World.Current);

    /// <summary>A float driven through a getter and a setter.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager.Add(new Tweener(getter, setter, end, duration));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager.Add(new Tweener(getter, setter, end, duration));

    public static Sequence Sequence() => Manager.Add(new Sequence());

    /// <summary>A tween that does nothing for a while and then completes (a timer).</summary>
    public static Tweener Delay(float seconds)
    {
        float dummy = 0;
        return To(() => dummy, v => dummy = v, 1f, seconds).SetEase(Ease.Linear);
    }

    internal static Tweener Create(TweenProperty property, object subject, Vector4 end, float duration) =>
        Manager.Add(new Tweener(property, subject, end, duration));

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/> (at their end with <paramref name="complete"/>).</summary>
    public static int Kill(object targetOrId, bool complete = false) => World.HasCurrent ? Manager.Kill(targetOrId, complete) : 0;

    public static int Complete(object targetOrId) => Manager.Complete(targetOrId);

    public static bool IsTweening(object targetOrId) => Manager.IsTweening(targetOrId);

    public static void KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <summary>Rewinds and replays every scene tween animation registered under <paramref name="id"/>.</summary>
    public static int Restart(string id) => Manager.Restart(id);
}
