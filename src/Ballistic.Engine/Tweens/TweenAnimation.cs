namespace Ballistic.Engine;

/// <summary>
/// A tween animation set up in the scene: a factory for its tween, a start delay and an id under which
/// <see cref="Tweens.Restart"/> finds it. The tween is built on the first play and kept (auto-kill off), so a
/// restart rewinds it to its start values and plays it again from the beginning, delay included.
/// </summary>
public sealed class TweenAnimation : Component
{
    public string id = string.Empty;

    /// <summary>Seconds before the animation begins, each time it is played.</summary>
    public float delay;

    /// <summary>Plays once when the object first starts.</summary>
    public bool autoPlay;

    /// <summary>Runs on unscaled time (plays while the game is paused).</summary>
    public bool unscaled;

    /// <summary>Builds the animation's tween (called once).</summary>
    public Func<TweenAnimation, Tween>? factory;

    private Tween? _tween;
    private bool _registered;

    public Tween? tween => _tween;

    protected internal override void Awake() => Register();

    protected internal override void Start()
    {
        if (autoPlay) Restart();
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        TweenManager.For(gameObject.World).Register(this);
    }

    /// <summary>Rewinds and plays from the start (building the tween on first use).</summary>
    public void Restart()
    {
        Register();
        if (_tween is null || !_tween.isActive)
        {
            if (factory is null) return;
            _tween = factory(this);
            _tween.SetAutoKill(false).SetDelay(_tween.delay + delay);
            if (unscaled) _tween.SetUpdate(true);
            if (_tween.target is null) _tween.SetTarget(this);
            return;
        }
        _tween.Restart();
    }

    public void Pause() => _tween?.Pause();

    protected internal override void OnDestroy()
    {
        _tween?.Kill();
        if (_registered) TweenManager.For(gameObject.World).Unregister(this);
    }
}
