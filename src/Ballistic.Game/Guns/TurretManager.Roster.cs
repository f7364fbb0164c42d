using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class TurretManager
{
    private readonly List<GameObject> _tagged = new();

    /// <summary>Hands a gun of <paramref name="lvl"/> on (to the merge area); nothing when there is no room, but the haptic plays.</summary>
    public void CreateTurret(int lvl)
    {
        if (IsMergeAreaFree())
        {
            turretGoWrapped.createdTurretCount++;
            upgradeButton?.progress.IncreaseCurrentClick();
            RefreshButtonText();
            HandOverNewTurret(lvl);
            // The count prices every later gun: saved at once (after the gun is in its place), since a gun
            // given by an ad is followed by no pointer release that would save it.
            SaveRoster();
        }
        HapticManager.Instance?.ActivateHaptic(HapticPreset.MediumImpact);
    }

    /// <summary>Builds a gun at <paramref name="pos"/> and initialises it with <paramref name="level"/>.</summary>
    public Transform? CreateTurret(int level, Vector3 pos)
    {
        if (turretTemplate is null) return null;
        var go = Instantiate(turretTemplate, pos, Quaternion.Identity);
        go.GetComponent<Turret>()?.Initialize(level);
        return go.transform;
    }

    /// <summary>As <see cref="CreateTurret(int, Vector3)"/>, for a gun restored from a saved cell; recorded, not saved.</summary>
    public Transform? CreateTurretForStart(int level, Vector3 pos)
    {
        var t = CreateTurret(level, pos);
        turretGoWrapped.turretGOs.Add(new TurretGO(level, pos, TurretGO.CELL_ID));
        return t;
    }

    /// <summary>"NEW GUN": pays the next gun's price and hands a level-0 gun on.</summary>
    public void OnTurretButtonClicked()
    {
        if (!TutorialAllowsBuying() || !CanCreateTurret()) return;
        var gm = GameManager.Instance;
        if (gm is null) return;
        double price = GetPrice();
        gm.Coins -= price;
        Kesmir_Manager.Instance?.IncrementalChanged(ADD_TURRET_EVENT, turretGoWrapped.createdTurretCount, (float)price);
        OnGunBought();
        CreateTurret(0);
    }

    /// <summary>Enough money for the next gun and room to put it.</summary>
    public bool CanCreateTurret() => (GameManager.Instance?.Coins ?? 0) >= GetPrice() && IsMergeAreaFree();

    public bool CanCreateFreeTurret() => IsMergeAreaFree();

    /// <summary>Refreshes whether "NEW GUN" can be paid.</summary>
    public void OnMoneyChange() => upgradeButton?.UpdateClickability(CanCreateTurret(), true);

    /// <summary>After a merge into the merge area: the tutorial step, and on a free-placement map the field is saved.</summary>
    public void OnMerge(int level)
    {
        OnTurretMerged();
        if (LevelHasNoCells) OnIngameTurretChange();
    }

    /// <summary>Re-collects the guns on the field and saves the roster.</summary>
    public void OnIngameTurretChange()
    {
        turretGoWrapped ??= new TurretGoWrapped();
        CollectField();
        SaveRoster();
    }

    /// <summary>Re-collects the field, refreshes the button and the highest level, saves, and checks the one-more-gun offer.</summary>
    public void TurretGOsChange()
    {
        turretGoWrapped.turretGOs.Clear();
        OnMoneyChange();
        CollectField();
        int highest = 0;
        var guns = turretGoWrapped.turretGOs;
        for (int i = 0; i < guns.Count; i++) highest = Math.Max(highest, guns[i].level);
        turretGoWrapped.maxTurretLevel = Math.Max(highest, MergeAreaHighestLevel());
        SaveRoster();
        CheckOneMorePrompt();
    }

    /// <summary>The highest level held, or 0 while the field holds no gun.</summary>
    public int GetHighest() => turretGoWrapped.turretGOs.Count > 0 ? turretGoWrapped.maxTurretLevel : 0;

    /// <summary>
    /// The one-more-gun offer: exactly one field gun at the highest level h, h above "AddTurretPopupFirstLevel",
    /// the offer for h - 1 opened, and room in the merge area. The offer opens even when the last condition fails.
    /// </summary>
    public bool CheckOneMorePrompt()
    {
        int h = GetHighest();
        int atHighest = 0;
        var guns = turretGoWrapped.turretGOs;
        for (int i = 0; i < guns.Count; i++)
            if (guns[i].level == h) atHighest++;
        if (atHighest != 1) return false;
        int firstLevel = RemoteConfigManager.GetInt(RemoteConfigKeys.ADD_TURRET_POPUP_FIRST_LEVEL, RemoteConfigDefaults.ADD_TURRET_POPUP_FIRST_LEVEL);
        if (firstLevel >= h) return false;
        if (oneMoreGunOffer is null || !oneMoreGunOffer(h - 1)) return false;
        return IsMergeAreaFree();
    }

    /// <summary>Next map (after the map number went up): no guns, no samples, count 0 and the new map's first price.</summary>
    public void ResetForNewMap()
    {
        CollectTagged();
        // Off at once: the field is collected and saved again before the end of the frame destroys them.
        for (int i = 0; i < _tagged.Count; i++)
        {
            _tagged[i].SetActive(false);
            Destroy(_tagged[i]);
        }
        _tagged.Clear();
        recentBallIncomes.incomes.Clear();
        _incomesDirty = true;
        turretGoWrapped.createdTurretCount = 0;
        InitializeLastTurretFromConfig();
        turretGoWrapped.turretGOs.Clear();
        turretGoWrapped.maxTurretLevel = 0;
        SaveRoster();
        RefreshButtonText();
    }

    /// <summary>Clears the list and adds every gun tagged "Turret" with its level and position.</summary>
    private void CollectField()
    {
        var guns = turretGoWrapped.turretGOs;
        guns.Clear();
        CollectTagged();
        for (int i = 0; i < _tagged.Count; i++)
        {
            var go = _tagged[i];
            var turret = go.GetComponent<Turret>();
            if (turret is null) continue;
            guns.Add(new TurretGO(turret.Level, go.transform.position, TurretGO.FIELD_ID));
        }
        _tagged.Clear();
    }

    private void CollectTagged()
    {
        _tagged.Clear();
        GameObject.FindGameObjectsWithTag(Turret.TAG, _tagged);
    }
}
