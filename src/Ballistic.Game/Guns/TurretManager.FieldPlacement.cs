using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Where new guns go while the game has no merge area and no maps: every map counts as free placement, a new
/// gun (bought or free) stands at once on the first free spot of the field, and the roster is saved so the
/// field comes back at the next start. The merge area replaces the members of this file.
/// </summary>
public sealed partial class TurretManager
{
    /// <summary>Guns closer than this to a spot make it taken.</summary>
    public const float SPOT_SPACING = 1.15f;

    private static readonly Vector3[] s_spots = BuildSpots();
    private readonly List<GameObject> _spotCheck = new();

    /// <summary>True while the map has no cells (free placement).</summary>
    public bool LevelHasNoCells => true;

    /// <summary>Room for one more gun: a free spot on the field.</summary>
    public bool IsMergeAreaFree() => FindFreeSpot(out _);

    /// <summary>The highest level held outside the field.</summary>
    private int MergeAreaHighestLevel() => 0;

    /// <summary>Puts the new gun on the first free spot and saves the roster with its count.</summary>
    private void HandOverNewTurret(int lvl)
    {
        if (!FindFreeSpot(out var spot)) return;
        var t = CreateTurret(lvl, spot);
        t?.GetComponent<Turret>()?.OnReleased();
        OnIngameTurretChange();
    }

    /// <summary>The saved field comes back; a new player's first start gets the two starting guns.</summary>
    private void PlaceStartingGuns()
    {
        var saved = turretGoWrapped.turretGOs;
        for (int i = 0; i < saved.Count; i++)
        {
            var t = CreateTurret(saved[i].level, saved[i].pos.GetVector3());
            t?.GetComponent<Turret>()?.OnReleased();
        }
        bool firstStart = turretGoWrapped.createdTurretCount == 0 && (GameManager.Instance?.map ?? 0) == 0 && saved.Count == 0;
        if (!firstStart) return;
        CreateTurret(0);
        CreateTurret(0);
    }

    /// <summary>The first spot (in <see cref="s_spots"/> order, inside <see cref="fieldArea"/>) with no gun near it.</summary>
    public bool FindFreeSpot(out Vector3 spot)
    {
        _spotCheck.Clear();
        GameObject.FindGameObjectsWithTag(Turret.TAG, _spotCheck);
        for (int s = 0; s < s_spots.Length; s++)
        {
            var candidate = s_spots[s];
            if (candidate.X < fieldArea.horizontalMin || candidate.X > fieldArea.horizontalMax ||
                candidate.Y < fieldArea.verticalMin || candidate.Y > fieldArea.verticalMax) continue;
            bool taken = false;
            for (int i = 0; i < _spotCheck.Count && !taken; i++)
            {
                var p = _spotCheck[i].transform.position;
                taken = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(candidate.X, candidate.Y)) < SPOT_SPACING;
            }
            if (taken) continue;
            _spotCheck.Clear();
            spot = candidate;
            return true;
        }
        _spotCheck.Clear();
        spot = default;
        return false;
    }

    /// <summary>Spots on a grid over the field, the ones near the middle of the ball's fall first.</summary>
    private static Vector3[] BuildSpots()
    {
        var spots = new List<Vector3>();
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 7; col++)
                spots.Add(new Vector3(-3.6f + col * 1.2f + (row % 2 == 0 ? 0f : 0.6f), 3.4f - row * 1.4f, 0));
        var centre = new Vector2(0.3f, 1.6f);
        spots.Sort((a, b) =>
        {
            float da = Score(a, centre), db = Score(b, centre);
            return da != db ? da.CompareTo(db) : a.X.CompareTo(b.X);
        });
        return spots.ToArray();
    }

    private static float Score(Vector3 p, Vector2 centre) => MathF.Abs(p.X - centre.X) + 0.6f * MathF.Abs(p.Y - centre.Y);
}
