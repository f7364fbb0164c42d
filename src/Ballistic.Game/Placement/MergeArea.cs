using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The merge row: its places in order (the first free one takes every new gun), the mystery box clock, and the
/// random gun button kept in step with the free room.
/// </summary>
public sealed class MergeArea : Component
{
    public MergePlace[] mergePlaces = [];
    public RandomTurretButton? randomTurretButton;
    public TurretManager? turretManager;
    public float mysteryBoxTimer;
    public float mysteryBoxTime = 60f;

    private readonly List<TurretGO> _turretGOs = new();

    protected override void Awake()
    {
        mysteryBoxTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY, RemoteConfigDefaults.MYSTERY_BOX_SPAWN_FREQUENCY);
        foreach (var place in mergePlaces)
        {
            place.mergeArea = this;
            place.Initialize();
        }
    }

    protected override void Update()
    {
        mysteryBoxTimer += Time.deltaTime;
        // A due box waits for the gesture in progress: it never takes the place a carried gun just left.
        if (mysteryBoxTimer > mysteryBoxTime && !TurretMover.isMoving) CreateMysteryBox();
    }

    public bool CanAddTurret()
    {
        foreach (var place in mergePlaces)
            if (place.IsFree) return true;
        return false;
    }

    /// <summary>The first free place, or null when the row is full.</summary>
    public MergePlace? GetMergePlace()
    {
        foreach (var place in mergePlaces)
            if (place.IsFree) return place;
        return null;
    }

    public void CreateMysteryBox()
    {
        var place = GetMergePlace();
        if (place is null) return;
        place.InitializeAsMysteryBox();
        mysteryBoxTimer = -15f;
    }

    public void OnAreaChange()
    {
        randomTurretButton?.UpdateInteractable(CanAddTurret());
        (turretManager ?? TurretManager.Instance)?.OnMoneyChange();
    }

    public void ResetArea()
    {
        foreach (var place in mergePlaces) place.OnTurretPickedUp();
    }

    /// <summary>One entry per place holding a gun, in row order (the list is reused).</summary>
    public List<TurretGO> GetTurretGOs()
    {
        _turretGOs.Clear();
        foreach (var place in mergePlaces)
            if (place.level >= 0) _turretGOs.Add(new TurretGO(place.level, System.Numerics.Vector3.Zero, "a"));
        return _turretGOs;
    }
}
