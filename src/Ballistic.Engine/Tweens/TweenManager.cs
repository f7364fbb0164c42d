namespace Ballistic.Engine;

/// <summary>
/// Plays the tweens of a world once per frame, after routines: scaled ones on game time, unscaled ones on
/// real time. Tweens created during the tick start on the next frame; finished ones drop out of the list in
/// place, so steady play allocates nothing here.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new(64);
    private readonly List<TweenAnimation> _animations = new();
    private bool _ticking;

    public TweenManager(World world) => _world = world;

    public static TweenManager For(World world) => world.GetOrAddService(() => new TweenManager(world));

    /// <summary>Live tweens (playing, paused or kept after completing).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].isActive && _tweens[i].Parent is null) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void EnsureListed(Tween tween)
    {
        if (tween.Parent is not null) return;
        tween.Manager = this;
        if (!_tweens.Contains(tween)) _tweens.Add(tween);
    }

    internal void Unlist(Tween tween)
    {
        if (!_ticking) _tweens.Remove(tween);
    }

    public void Tick()
    {
        var time = _world.Time;
        float scaled = time.frameDeltaTime;
        float unscaled = time.unscaledDeltaTime;
        _ticking = true;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.isActive || t.Parent is not null) continue;
            if (t.TargetDestroyed)
            {
                t.Kill();
                continue;
            }
            try { t.Tick(t.isUnscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                // One failing callback must not stall every tween listed after it.
                World.ReportError(t, nameof(Tween.Tick), e);
                t.Abandon();
            }
        }
        _ticking = false;
        _tweens.RemoveAll(static t => !t.isActive || t.Parent is not null);
    }

    /// <summary>Kills the top-level tweens whose target or id equals <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.isActive || t.Parent is not null || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Complete(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.isActive || t.Parent is not null || !Matches(t, targetOrId)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    public bool IsTweening(object targetOrId)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsPlaying() && t.Parent is null && Matches(t, targetOrId)) return true;
        }
        return false;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Parent is null) _tweens[i].Kill(complete);
    }

    private static bool Matches(Tween t, object key) => Equals(t.target, key) || Equals(t.id, key);

    // ---- scene tween animations ----------------------------------------------------------

    internal void Register(TweenAnimation animation)
    {
        if (!_animations.Contains(animation)) _animations.Add(animation);
    }

    internal void Unregister(TweenAnimation animation) => _animations.Remove(animation);

    /// <summary>Rewinds and replays every live animation whose id is <paramref name="id"/>, delays included; returns how many.</summary>
    public int Restart(string id)
    {
        int n = 0;
        for (int i = 0; i < _animations.Count; i++)
        {
            var a = _animations[i];
            if (a.IsDestroyed || !string.Equals(a.id, id, StringComparison.Ordinal)) continue;
            a.Restart();
            n++;
        }
        return n;
    }
}
