using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A pooled bullet. Armed by its shooter, it flies straight along its up axis, sweeps the path flown since
/// the previous physics step with a circle cast, and on the first hit explodes and hands the shooter's
/// position, damage and multiplier to the shootable it met. Unhit, it goes back to its pool after
/// <see cref="LIFETIME"/> seconds. Its look is a separate pooled visual that rides along.
/// </summary>
public sealed class TevrinBullet : Component
{
    public const float LIFETIME = 2.0f;
    public const float SWEEP_RADIUS = 0.25f;
    /// <summary>The damage that asks a ball to clone itself.</summary>
    public const float CLONE_DAMAGE = -1f;

    public PooleableObject visual;
    public PooleableObject muzzle;
    public PooleableObject hitFx;
    public PooleableObject poolableType;
    public PooleableObject muzzleSfx;
    public PooleableObject explosionSfx;
    public float speed = 18f;
    public LayerMask layersToCheck;

    public float dmg;
    public float multiplier;
    public Vector3 lastFramePosition;
    public Vector3 currentFramePosition;
    public float distance;
    public float timer;
    private Transform? _shooter;
    public GameObject? visualGO;

    /// <summary>The muzzle that fired this bullet.</summary>
    public Transform? Shooter => _shooter;

    /// <summary>Places the bullet at the shooter's muzzle, arms it with the shooter's damage and starts its flight.</summary>
    public void Shoot(Transform shooter, Transform? target)
    {
        var t = transform;
        t.position = shooter.position;
        t.rotation = shooter.rotation;
        var gun = shooter.gameObject.GetComponentInParent<Turret>();
        if (gun is not null)
        {
            dmg = gun.Damage;
            multiplier = gun.Multiplier;
        }
        else if (shooter.gameObject.GetComponentInParent<CloneTurret>() is not null)
        {
            dmg = CLONE_DAMAGE;
        }
        var position = t.position;
        var rotation = t.rotation;
        PlaySound(muzzleSfx, position);
        visualGO = Spawn(visual, position, rotation);
        Spawn(muzzle, position, rotation);
        visualGO?.transform.SetParent(t, true);
        _shooter = shooter;
        lastFramePosition = position;
        currentFramePosition = position;
        timer = 0;
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer >= LIFETIME)
        {
            timer = 0;
            Expire();
            return;
        }
        var t = transform;
        t.position += t.up * (speed * Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        var t = transform;
        currentFramePosition = t.position;
        distance = Vector3.Distance(currentFramePosition, lastFramePosition);
        var up = t.up;
        var hit = Physics2D.CircleCast(new Vector2(lastFramePosition.X, lastFramePosition.Y), SWEEP_RADIUS,
            new Vector2(up.X, up.Y), distance, layersToCheck);
        if (hit.collider is { } other)
        {
            Explode();
            var from = _shooter is not null && Exists(_shooter) ? _shooter.position : t.position;
            other.gameObject.GetComponentInParent<IShootable>()?.OnShot(from, dmg, multiplier);
        }
        lastFramePosition = currentFramePosition;
    }

    /// <summary>The hit: explosion sound and effect where the bullet is, then the visual and the bullet go back.</summary>
    private void Explode()
    {
        var t = transform;
        PlaySound(explosionSfx, t.position);
        Spawn(hitFx, t.position, t.rotation);
        GiveBack();
    }

    /// <summary>No hit within the lifetime: the visual and the bullet go back, without effect or sound.</summary>
    private void Expire() => GiveBack();

    private void GiveBack()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null) return;
        if (visualGO is not null && pooler.m_PoolableObjectDictionary.ContainsKey(visual)) pooler.DeSpawnObject(visual, visualGO);
        visualGO = null;
        if (pooler.m_PoolableObjectDictionary.ContainsKey(poolableType)) pooler.DeSpawnObject(poolableType, gameObject);
    }

    private static GameObject? Spawn(PooleableObject kind, Vector3 position, Quaternion rotation)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null || !pooler.m_PoolableObjectDictionary.ContainsKey(kind)) return null;
        return pooler.SpawnObject(kind, position, rotation);
    }

    private static void PlaySound(PooleableObject kind, Vector3 position) =>
        Spawn(kind, position, Quaternion.Identity)?.GetComponent<PoolableSound>()?.OnSpawn();
}
