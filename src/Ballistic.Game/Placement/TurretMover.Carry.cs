/*
 * Carry moves the lifted gun with the pointer and works out what letting go now would do. It
 * leaves the answer in turretTarget and the target fields, which Release reads and checks again
 * before acting. The merge row is asked first, then either the open field or the cells, depending
 * on free.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class TurretMover
{
    private void Carry(bool free)
    {
        var gun = turret!;
        int level = gun.Level;
        // Cleared on each call so that a target the pointer has left cannot reach Release.
        targetTurret = null;
        targetCell = null;
        targetMergePlace = MergePlaceUnderPointer(out bool overRow);
        if (targetMergePlace is not null) turretTarget = PlaceTarget(targetMergePlace, gun);
        else if (free) turretTarget = FieldTarget(gun, level);
        else turretTarget = CellTarget(gun, level);

        var world = PointerWorldPoint();
        // inputOffset keeps the gun at the distance from the pointer it had when it was lifted.
        targetPosition = new Vector3(world.X + inputOffset.X, world.Y + inputOffset.Y, 0);
        turretTr!.position = targetPosition;
        if (gun.disc is not null) gun.disc.radius = gun.Range;
        ShowCarryIcon(overRow, level);

        var indicator = mergeTextController;
        if (indicator is null) return;
        switch (turretTarget)
        {
            case TurretTarget.UIMerge:
            case TurretTarget.InGameMerge:
                // Safe to repeat: while the indicator is showing, further calls change its text
                // and colour but do not move it.
                indicator.ActivateIndicator(turretTr.position, false);
                break;
            case TurretTarget.MaxLvlMerge:
                indicator.ActivateIndicator(turretTr.position, true);
                break;
            default:
                indicator.DeactivateIndicator();
                break;
        }
    }

    private static TurretTarget PlaceTarget(MergePlace place, Turret gun)
    {
        // Tested first, because a place with a box also has level -1 and would pass as empty
        // below.
        if (place.isMysteryBox) return TurretTarget.Invalid;
        if (place.level == gun.Level) return gun.IsMaxLevel() ? TurretTarget.MaxLvlMerge : TurretTarget.UIMerge;
        return place.level == -1 ? TurretTarget.UI : TurretTarget.Invalid;
    }

    private TurretTarget FieldTarget(Turret gun, int level)
    {
        var under = TurretUnderPointer();
        // The carried gun can itself be found under the pointer; that counts as open field.
        if (under is null || ReferenceEquals(under, gun)) return TurretTarget.InGame;
        targetTurret = under;
        if (under.CheckMerge(gun)) return TurretTarget.InGameMerge;
        return under.Level == level && gun.IsMaxLevel() ? TurretTarget.MaxLvlMerge : TurretTarget.Invalid;
    }

    private TurretTarget CellTarget(Turret gun, int level)
    {
        var cell = CellUnderPointer();
        if (cell is null) return TurretTarget.Invalid;
        targetCell = cell;
        if (cell.CanBeOccupied()) return TurretTarget.InGame;
        if (cell.CanBeMergedInto(level))
        {
            // Release merges through targetCell on cells; targetTurret is what it uses on the open
            // field.
            targetTurret = cell.occupyingTurret;
            return TurretTarget.InGameMerge;
        }
        return cell.data.isOccupied && cell.data.occupiedTurretLevel == level && gun.IsMaxLevel()
            ? TurretTarget.MaxLvlMerge
            : TurretTarget.Invalid;
    }
}
