using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Where new guns go: every gun, bought or free, lands as a level in the first free place of the merge row.
/// At start a map without cells gets its saved field guns back; a new player (no gun anywhere, none added yet,
/// the first map of either kind) gets the two starting guns in the merge row.
/// </summary>
public sealed partial class TurretManager
{
    /// <summary>The merge row (found in the scene when not set).</summary>
    public MergeArea? mergeArea;

    private int _areaSearchFrame = -1;

    /// <summary>The merge row; searched for at most twice a second while there is none (money changes ask many times a frame).</summary>
    private MergeArea? Area
    {
        get
        {
            if ((mergeArea is null || !Exists(mergeArea)) && (_areaSearchFrame < 0 || Time.frameCount - _areaSearchFrame >= 30))
            {
                _areaSearchFrame = Time.frameCount;
                mergeArea = GameObject.FindObjectOfType<MergeArea>();
            }
            return Exists(mergeArea) ? mergeArea : null;
        }
    }

    /// <summary>True while the map has no cells (free placement).</summary>
    public bool LevelHasNoCells => LevelLoader.Instance?.levelHasNoCells ?? true;

    /// <summary>Room for one more gun: a free place in the merge row.</summary>
    public bool IsMergeAreaFree() => Area?.CanAddTurret() == true;

    /// <summary>The highest level held in the merge row (0 when none).</summary>
    private int MergeAreaHighestLevel()
    {
        var area = Area;
        if (area is null) return 0;
        int highest = 0;
        var held = area.GetTurretGOs();
        for (int i = 0; i < held.Count; i++) highest = Math.Max(highest, held[i].level);
        return highest;
    }

    private void HandOverNewTurret(int lvl) => Area?.GetMergePlace()?.OnCreateTurret(lvl);

    private void PlaceStartingGuns()
    {
        var gm = GameManager.Instance;
        if (LevelHasNoCells)
        {
            var saved = turretGoWrapped.turretGOs;
            for (int i = 0; i < saved.Count; i++)
            {
                var t = CreateTurret(saved[i].level, saved[i].pos.GetVector3());
                t?.GetComponent<Turret>()?.OnReleased();
            }
        }
        // A roster file that was there but could not be read is a player's, not a first start.
        bool firstStart = turretGoWrapped.createdTurretCount == 0 && (gm?.map ?? 0) == 0 && !HoldsAnyGun() &&
            !SaveSystem.DataExists(ROSTER_FILE);
        if (!firstStart) return;
        CreateTurret(0);
        CreateTurret(0);
    }

    /// <summary>
    /// Whether the player has a gun anywhere: on the field or a cell (the saved list, and the cells built for
    /// this map) or in the merge row. The starting guns go only to a player without one.
    /// </summary>
    private bool HoldsAnyGun()
    {
        if (turretGoWrapped.turretGOs.Count > 0) return true;
        if (Area is { } area && area.GetTurretGOs().Count > 0) return true;
        var cells = LevelLoader.Instance?.gridHelper?.cells;
        if (cells is null) return false;
        foreach (var cell in cells)
            if (cell.data is { isOccupied: true }) return true;
        return false;
    }
}
