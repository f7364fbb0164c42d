/*
 * Press decides what lies under the pointer, with the merge row ahead of the field or cells, and
 * records it in turretOrigin. A gun is then lifted by LiftFromPlace or LiftFromField, which fill
 * turret, turretTr and targetPosition for Carry and Release. ReturnToOrigin later relies on the
 * recorded origin to put the gun back.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class TurretMover
{
    private void Press(bool free)
    {
        // A press while a gun is still carried means its release was never seen: it goes back first.
        if (turret is not null)
        {
            ReturnToOrigin(free);
            EndCarry();
        }
        isMoving = true;
        originMergePlace = MergePlaceUnderPointer();
        if (originMergePlace is not null)
        {
            if (originMergePlace.isMysteryBox)
            {
                turretOrigin = TurretOrigin.MysteryBox;
                originMergePlace.ClickedAsMysteryBox();
                Reset();
                return;
            }
            if (originMergePlace.level >= 0)
            {
                turretOrigin = TurretOrigin.UI;
                LiftFromPlace(originMergePlace);
                return;
            }
            // An empty place still takes the press, so a gun or cell behind the row is not picked
            // up through it.
            turretOrigin = TurretOrigin.Invalid;
            SetRanges(false);
            Reset();
            return;
        }

        if (free)
        {
            var hit = TurretUnderPointer();
            if (hit is not null)
            {
                turretOrigin = TurretOrigin.Ingame;
                LiftFromField(hit, null);
                return;
            }
            turretOrigin = TurretOrigin.Invalid;
            SetRanges(false);
            Reset();
            return;
        }

        var cell = CellUnderPointer();
        if (cell is null) return;
        currentCell = cell;
        // The cell's data alone is not enough; the gun object must still exist to be lifted.
        if (cell.data.isOccupied && cell.occupyingTurret is not null && Exists(cell.occupyingTurret))
        {
            turretOrigin = TurretOrigin.Ingame;
            LiftFromField(cell.occupyingTurret, cell);
            return;
        }
        if (!cell.data.isUnlocked)
        {
            turretOrigin = TurretOrigin.UnlockCell;
            cell.ClickToUnlock();
            return;
        }
        turretOrigin = TurretOrigin.Invalid;
        SetRanges(false);
        Reset();
    }

    private void LiftFromPlace(MergePlace place)
    {
        var roster = Roster;
        int level = place.level;
        // A merge place holds only a level, so a real gun has to be created for the carry.
        var created = roster?.CreateTurret(level, PointerWorldPoint());
        var gun = created?.GetComponent<Turret>();
        // The place has not been emptied yet, so a failed creation leaves its gun there.
        if (gun is null)
        {
            Reset();
            return;
        }
        turret = gun;
        turretTr = created;
        // Only now is the place emptied, and only in memory; level was read earlier because this
        // sets it to -1.
        place.LiftTurret();
        _liftedPlace = place;
        // The gun was created at the pointer, so there is no distance to keep.
        inputOffset = Vector3.Zero;
        gun.OnPickedUp();
        HapticManager.Instance?.ActivateHaptic(HapticPreset.LightImpact);
        SetRanges(true);
        targetPosition = turretTr!.position;
    }

    private void LiftFromField(Turret gun, Cell? cell)
    {
        turret = gun;
        turretTr = gun.transform;
        originalTurretPosition = turretTr.position;
        var world = PointerWorldPoint();
        // With the gun at (2, 3) and the pointer at (2.5, 2), the offset is (-0.5, 1); Carry adds
        // it back, so the gun does not jump to the pointer.
        inputOffset = new Vector3(originalTurretPosition.X - world.X, originalTurretPosition.Y - world.Y, 0);
        HapticManager.Instance?.ActivateHaptic(HapticPreset.LightImpact);
        gun.OnPickedUp();
        if (cell is not null)
        {
            cell.Lift();
            _liftedCell = cell;
        }
        SetRanges(true);
        // Gives Release a valid position even if the gun is let go before Carry has run.
        targetPosition = originalTurretPosition;
    }
}
