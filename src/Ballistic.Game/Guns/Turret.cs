using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A gun on the field. Every physics step it finds or keeps one ball within its range; every frame it turns
/// its <see cref="rotator"/> to where that ball will be and fires a bullet of its level's kind when its shot
/// timer is ready. Its level picks the row of the level table (interval, range, damage, multiplier) and the
/// model that is shown.
/// </summary>
public sealed partial class Turret : Component
{
    public const string TAG = "Turret";

    /// <summary>Lead time per unit of distance: a ball d units away is led by d / 20 seconds.</summary>
    public const float LEAD_SPEED = 20f;

    public TurretData turretData = new();
    public Transform? rotator;
    public Transform? muzzle;
    public PooleableObject[] bulletPoolableTypes = [PooleableObject.Bullet1];
    public GameObject?[] turretVisuals = [];
    public DiscRenderer? disc;
    public LayerMask ballLayer;

    /// <summary>Shows the level as players count it (level + 1); optional.</summary>
    public TextRenderer? levelLabel;

    public GameObject? target;
    public Rigidbody2D? targetRb;
    public Vector3 turnTarget;
    public ITurretAnimation? turretAnimation;
    public bool canShoot = true;
    public float timer = float.MaxValue;
    public Collider2D?[] collider2Ds = [];
    public float distanceToTarget;

    private Transform _transform = null!;

    /// <summary>The bullet kind of the current level (the last kind for levels past the list).</summary>
    public PooleableObject bullet => bulletPoolableTypes.Length == 0
        ? PooleableObject.Bullet1
        : bulletPoolableTypes[Math.Clamp(turretData.level, 0, bulletPoolableTypes.Length - 1)];

    /// <summary>The gun's level (zero-based).</summary>
    public int Level => turretData.level;

    /// <summary>Range of the current level in world units.</summary>
    public float Range => turretData.Range;

    public float Damage => turretData.Damage;

    public float Multiplier => turretData.Multiplier;

    protected override void Start()
    {
        _transform = transform;
        turretData.turretDataInfoWrapper = TurretTable.Current;
        collider2Ds = new Collider2D?[1];
    }

    /// <summary>Sets the level (reported to the game manager) and shows its model.</summary>
    public void Initialize(int level)
    {
        turretData.Level = level;
        OnLevelChange(false);
    }

    /// <summary>True when the gun stands at the last row of its table.</summary>
    public bool IsMaxLevel() => turretData.level + 1 == turretData.turretDataInfoWrapper.Count;

    /// <summary>True when <paramref name="other"/> may take this gun in a merge: same level, this one below the maximum.</summary>
    public bool CheckMerge(Turret other) => !IsMaxLevel() && other.turretData.level == turretData.level;

    /// <summary>Carried: stops shooting and leaves the gun layer, so searches for drop targets never find it.</summary>
    public void OnPickedUp()
    {
        canShoot = false;
        SetLayer(Layer.DEFAULT);
    }

    /// <summary>Put down: shoots again and is back on the gun layer.</summary>
    public void OnReleased()
    {
        canShoot = true;
        SetLayer(Layer.TURRET);
    }

    /// <summary>Shows or hides the range disc at the current range.</summary>
    public void SetRangeVisibility(bool isVisible)
    {
        if (disc is null) return;
        disc.radius = Range;
        disc.enabled = isVisible;
    }

    /// <summary>Writes the level table as the JSON record "TurretData" (authoring).</summary>
    public void SaveTurredDataInfo() => SaveSystem.SaveDataJson(turretData.turretDataInfoWrapper, RemoteConfigKeys.TURRET_DATA);

    protected override void FixedUpdate()
    {
        if (!canShoot)
        {
            ClearSlot();
            DropTarget();
            return;
        }
        var here = _transform.position;
        if (target is not null)
        {
            var there = target.transform.position;
            distanceToTarget = Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(there.X, there.Y));
        }
        float range = turretData.Range;
        if (timer >= turretData.ShootTime)
        {
            if (target is not null && target.activeSelf && target.activeInHierarchy && distanceToTarget < range) return;
            int found = Physics2D.OverlapCircle(new Vector2(here.X, here.Y), range, collider2Ds, ballLayer);
            if (found > 0 && collider2Ds[0] is { } hit)
            {
                target = hit.gameObject;
                targetRb = hit.gameObject.GetComponentInParent<Rigidbody2D>();
                return;
            }
            ClearSlot();
            DropTarget();
            return;
        }
        if (distanceToTarget > range)
        {
            ClearSlot();
            DropTarget();
        }
    }

    protected override void Update()
    {
        Aim();
        timer += Time.deltaTime;
        if (timer >= turretData.ShootTime && target is not null && target.activeInHierarchy) Fire();
    }

    /// <summary>Turns the rotator, at once, towards where the target will be after d / 20 seconds.</summary>
    private void Aim()
    {
        if (target is null || !target.activeInHierarchy || rotator is null) return;
        turnTarget = AimDirection(rotator.position, target.transform.position, targetRb?.velocity ?? Vector2.Zero);
        if (turnTarget != Vector3.Zero) rotator.rotation = UpRotation(turnTarget);
    }

    /// <summary>The unit direction from <paramref name="from"/> to the lead point of a target at <paramref name="at"/> moving at <paramref name="velocity"/>.</summary>
    public static Vector3 AimDirection(Vector3 from, Vector3 at, Vector2 velocity)
    {
        float d = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(from.X, from.Y));
        var lead = at + new Vector3(velocity * (d / LEAD_SPEED), 0);
        var dir = lead - from;
        float length = dir.Length();
        return length > 1e-6f ? dir / length : Vector3.Zero;
    }

    /// <summary>The rotation about z whose up axis points along <paramref name="direction"/> (x-y part).</summary>
    public static Quaternion UpRotation(Vector3 direction) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-direction.X, direction.Y));

    private void Fire()
    {
        if (!canShoot) return;
        timer = 0;
        turretAnimation?.Animate();
        var pooler = ObjectPooler.Instance;
        if (pooler is null || muzzle is null) return;
        var go = pooler.SpawnObject(bullet, _transform.position, Quaternion.Identity);
        go.GetComponent<TevrinBullet>()?.Shoot(muzzle, null);
    }

    private void ClearSlot()
    {
        if (collider2Ds.Length > 0) collider2Ds[0] = null;
    }

    private void DropTarget()
    {
        target = null;
        targetRb = null;
    }

    private void SetLayer(string name)
    {
        SetLayerRecursively(gameObject, Layer.Index(name));
    }

    private static void SetLayerRecursively(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetLayerRecursively(t.GetChild(i).gameObject, layer);
    }
}
