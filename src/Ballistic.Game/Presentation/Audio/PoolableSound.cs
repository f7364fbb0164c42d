using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A pooled one-shot sound: lives for its clip's length while it is out, then hands itself back under
/// <see cref="pooleableObjectType"/>. Whoever spawns it calls <see cref="OnSpawn"/> to restart the sound.
/// </summary>
public sealed class PoolableSound : Component
{
    public AudioSource? audioSource;
    public PooleableObject pooleableObjectType;
    public float lifeTime = float.MaxValue;
    public float timer;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource?.clip is { } clip) lifeTime = clip.length;
    }

    /// <summary>Restarts the sound from its beginning.</summary>
    public void OnSpawn()
    {
        if (audioSource is null) return;
        audioSource.time = 0;
        audioSource.Play();
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (lifeTime <= timer)
        {
            timer = 0;
            ObjectPooler.Instance?.DeSpawnObject(pooleableObjectType, gameObject);
        }
    }
}
