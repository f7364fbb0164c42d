/*
 * Keeps one ball as its target and shoots clone bullets at it. FixedUpdate chooses or drops the
 * target, while Update turns the rotator towards it and fires from the object pool when the timer
 * allows. The two share target and targetRb, which are set and cleared together.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The cloner gun: a temporary, level-less gun whose bullets carry damage -1, which makes the ball they hit
/// split off a copy. It re-checks its target every physics step and fires on its own clock.
/// </summary>
public sealed class CloneTurret : Component
{
    public Transform? rotator;
    public Transform? muzzle;
    public PooleableObject bullet = PooleableObject.CloneBullet;
    public LayerMask ballLayer;

    public GameObject? target;
    public Rigidbody2D? targetRb;
    public Vector3 turnTarget;
    public bool canShoot = true;
    /// <summary>
    /// Starts full, so the first target is shot at without waiting.
    /// </summary>
    public float timer = float.MaxValue;
    public float shootFrequency = RemoteConfigDefaults.CLONER_GUN_FREQUENCY;
    public float shootRange = 2f;
    /// <summary>
    /// One reused slot: the search takes a single ball and compares no distances, so it need not be
    /// the nearest.
    /// </summary>
    public Collider2D?[] collider2Ds = new Collider2D?[1];

    protected override void Start()
    {
        shootFrequency = RemoteConfigManager.GetFloat(RemoteConfigKeys.CLONER_GUN_FREQUENCY, RemoteConfigDefaults.CLONER_GUN_FREQUENCY);
        shootRange = RemoteConfigManager.GetFloat(RemoteConfigKeys.CLONER_GUN_RANGE, RemoteConfigDefaults.CLONER_GUN_RANGE);
    }

    protected override void FixedUpdate()
    {
        var here = transform.position;
        if (target is not null && target.activeSelf && target.activeInHierarchy)
        {
            var there = target.transform.position;
            // A target still in range is kept, so the gun does not hop between balls.
            if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(there.X, there.Y)) < shootRange) return;
        }
        int found = Physics2D.OverlapCircle(new Vector2(here.X, here.Y), shootRange, collider2Ds, ballLayer);
        if (found > 0 && collider2Ds[0] is { } hit)
        {
            target = hit.gameObject;
            targetRb = hit.gameObject.GetComponent<Rigidbody2D>();
        }
        else
        {
            target = null;
            targetRb = null;
        }
        collider2Ds[0] = null;
    }

    protected override void Update()
    {
        if (target is not null && target.activeInHierarchy && rotator is not null)
        {
            turnTarget = Turret.AimDirection(rotator.position, target.transform.position, targetRb?.velocity ?? Vector2.Zero);
            // A zero direction gives nothing to turn to, so the last rotation stays.
            if (turnTarget != Vector3.Zero) rotator.rotation = Turret.UpRotation(turnTarget);
        }
        // Time builds up without a target too, so a ball arriving after a long gap is shot at
        // immediately. shootFrequency is the seconds between shots: 0.5 means at most two a
        // second.
        timer += Time.deltaTime;
        if (timer < shootFrequency || target is null || !target.activeInHierarchy) return;
        timer = 0;
        var pooler = ObjectPooler.Instance;
        if (pooler is null || muzzle is null || !pooler.m_PoolableObjectDictionary.ContainsKey(bullet)) return;
        pooler.SpawnObject(bullet, transform.position, Quaternion.Identity).GetComponent<TevrinBullet>()?.Shoot(muzzle, null);
    }
}
