using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class TurretMover
{
    private void Release(bool free)
    {
        var gun = turret!;
        int level = gun.Level;
        switch (turretTarget)
        {
            case TurretTarget.UI when targetMergePlace is not null && targetMergePlace.IsFree:
                targetMergePlace.OnCreateTurret(level);
                DestroyCarried(gun);
                break;
            case TurretTarget.InGame when free:
                turretTr!.position = new Vector3(minMaxValues.HorizontalClamp(targetPosition.X), minMaxValues.VerticalClamp(targetPosition.Y), 0);
                gun.OnReleased();
                TutorialManager.OnTurretPlaced();
                break;
            case TurretTarget.InGame when targetCell is not null && Exists(targetCell) && targetCell.CanBeOccupied():
                targetCell.Occupy(gun);
                gun.OnReleased();
                break;
            case TurretTarget.UIMerge when targetMergePlace is not null && targetMergePlace.level == level:
                targetMergePlace.OnMergeTurret();
                DestroyCarried(gun);
                Roster?.OnMerge(level);
                break;
            case TurretTarget.InGameMerge when free && targetTurret is not null && Exists(targetTurret) && targetTurret.CheckMerge(gun):
                MergeAway(gun);
                gun.MergeIntoTurret(targetTurret);
                TutorialManager.OnTurretsMerged();
                break;
            case TurretTarget.InGameMerge when !free && targetCell is not null && Exists(targetCell) && targetCell.CanBeMergedInto(level):
                MergeAway(gun);
                targetCell.Merge(gun);
                TutorialManager.OnTurretsMerged();
                break;
            default:
                ReturnToOrigin(free);
                break;
        }
        EndCarry();
    }

    /// <summary>
    /// The gun that merges away shrinks for a moment before it is destroyed; it stops counting as a field gun at
    /// once, so the save made after this release does not hold it next to the gun it merged into.
    /// </summary>
    private static void MergeAway(Turret gun) => gun.gameObject.tag = GameObject.UntaggedTag;

    /// <summary>A carried gun put back into the merge row: it leaves the field at once (destroying waits for the end of the frame).</summary>
    private static void DestroyCarried(Turret gun)
    {
        gun.gameObject.SetActive(false);
        Destroy(gun.gameObject);
    }

    /// <summary>
    /// Back where the gun came from. When that place is gone or taken meanwhile (a mystery box took the emptied
    /// merge place, a late reward filled it) the gun goes to the next sensible saved place: another free merge
    /// place, a free cell, or the merge place it came from with its box closed; on a field without cells, the
    /// field. With none of them free it waits for one (<see cref="Wait"/>) rather than stand where nothing saves it.
    /// </summary>
    private void ReturnToOrigin(bool free)
    {
        var gun = turret;
        if (gun is null || !Exists(gun)) return;
        int level = gun.Level;
        if (turretOrigin == TurretOrigin.UI)
        {
            var place = originMergePlace is not null && Exists(originMergePlace) && originMergePlace.IsFree ? originMergePlace : Area?.GetMergePlace();
            if (place is null && originMergePlace is not null && Exists(originMergePlace) && originMergePlace.isMysteryBox)
            {
                originMergePlace.CloseMysteryBox();
                place = originMergePlace;
            }
            if (place is not null)
            {
                place.OnCreateTurret(level);
                DestroyCarried(gun);
                return;
            }
            if (!free && gridHelper?.FirstFreeCell() is { } freeCell)
            {
                freeCell.Occupy(gun);
                gun.OnReleased();
                return;
            }
            if (!free)
            {
                Wait(gun);
                return;
            }
            turretTr!.position = new Vector3(minMaxValues.HorizontalClamp(targetPosition.X), minMaxValues.VerticalClamp(targetPosition.Y), 0);
            gun.OnReleased();
            return;
        }

        if (free)
        {
            gun.transform.position = originalTurretPosition;
            gun.OnReleased();
            return;
        }
        var cell = currentCell is not null && Exists(currentCell) && currentCell.CanBeOccupied() ? currentCell : gridHelper?.FirstFreeCell();
        if (cell is not null)
        {
            cell.Occupy(gun);
            gun.OnReleased();
            return;
        }
        if (Area?.GetMergePlace() is { } spare)
        {
            spare.OnCreateTurret(level);
            DestroyCarried(gun);
            return;
        }
        Wait(gun);
    }

    private MergeArea? Area => mergeArea ?? Roster?.mergeArea;
}
