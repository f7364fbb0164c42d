using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Hands its pooled effect back under <see cref="pooleableType"/> when the effect on its object reports it stopped.</summary>
public sealed class SpawnableParticleSystemHelper : Component
{
    public PooleableObject pooleableType;

    private IStoppable? _effect;

    protected override void Awake()
    {
        _effect = GetComponent<IStoppable>();
        if (_effect is not null) _effect.OnStopped += OnParticleSystemStopped;
    }

    protected override void OnDestroy()
    {
        if (_effect is not null) _effect.OnStopped -= OnParticleSystemStopped;
    }

    private void OnParticleSystemStopped() => ObjectPooler.Instance?.DeSpawnObject(pooleableType, gameObject);
}
