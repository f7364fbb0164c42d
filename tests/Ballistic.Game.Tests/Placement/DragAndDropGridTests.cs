/*
 * Plays the carry of a gun on the cell map, from press through hover to release, and checks the
 * merge row, the cells and their saved files. Press lifts the gun and records its origin, MoveTo
 * sets the mover's turretTarget, and Release acts on that target or sends the gun back. Further
 * tests interrupt this path with a popup, a right click, a mystery box or a restart. Others tap
 * locked cells and boxes, which must answer the tap without lifting a gun. The tests rely on cell
 * 0 being locked and cells 1 and 4 being free.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Placement;

/// <summary>Drag and drop on the first map (a grid): a new player's two level-0 guns wait in the merge row.</summary>
public sealed class DragAndDropGridTests : IDisposable
{
    private readonly PlacementWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static Vector2 At(MergePlace p) => PlacementWorld.ScreenOf(p);
    private static Vector2 At(Cell c) => PlacementWorld.ScreenOf(c);

    /// <summary>A point of the field with no cell under it.</summary>
    private static readonly Vector2 Nowhere = PlacementWorld.ScreenOf(new Vector3(-4.3f, -3f, 0));

    [Fact]
    public void ANewPlayerStartsWithTwoLevelZeroGunsInTheMergeRow()
    {
        Assert.Equal([0, 0, -1, -1, -1], _w.PlaceLevels());
        Assert.Empty(_w.Guns());
        // The starting guns count as created too, which is why the mystery box test later arrives
        // at 3.
        Assert.Equal(2, _w.Roster.turretGoWrapped.createdTurretCount);
    }

    [Fact]
    public void DraggingAGunOntoAnEqualMergePlaceMergesItThere()
    {
        _w.Press(At(_w.Place(0)));
        Assert.True(TurretMover.isMoving);
        Assert.Equal(TurretOrigin.UI, _w.Mover.turretOrigin);
        // In memory the place is empty from the press on, unlike its file, which is checked next.
        Assert.Equal(-1, _w.Place(0).level);
        Assert.Equal(0, SaveSystem.LoadData<MergePlaceData>("MergePlace0")!.level); // on disk the gun stays until the release
        // A gun lifted from the row becomes an object in the field, so Guns() finds it although
        // the row's own guns are not counted there. Its disc shows only while it is carried.
        var carried = Assert.Single(_w.Guns());
        Assert.True(carried.disc!.enabled);

        _w.MoveTo(At(_w.Place(1)));
        // Hovering only announces the merge; levels stay as they are until the release.
        Assert.Equal(TurretTarget.UIMerge, _w.Mover.turretTarget);
        Assert.Equal(MergeTextController.MERGE_TEXT, _w.Mover.mergeTextController!.indicatorText!.text);
        Assert.True(_w.Mover.mergeTextController.mergeIndicatorActive);

        _w.Release();
        // Two level-0 guns give one level-1 gun in the place dropped on. Both files are written at
        // the release, so the save shows neither the old pair nor a copy.
        Assert.Equal([-1, 1, -1, -1, -1], _w.PlaceLevels());
        Assert.Equal(1, SaveSystem.LoadData<MergePlaceData>("MergePlace1")!.level);
        Assert.Equal(-1, SaveSystem.LoadData<MergePlaceData>("MergePlace0")!.level);
        Assert.Empty(_w.Guns());
        Assert.False(TurretMover.isMoving);
        Assert.False(_w.Mover.mergeTextController.mergeIndicatorActive);
        Assert.Equal(1, _w.Roster.turretGoWrapped.maxTurretLevel); // the merge row counts for the highest level
        Assert.Equal(0, _w.Roster.GetHighest()); // while the field holds no gun, offers stay at level 0
    }

    public enum Drop { OwnPlace, EmptyPlace, FreeCell, LockedCell, NoCell }

    /// <summary>
    /// Each row gives the drop, the target shown while hovering, the row's levels afterwards and
    /// the occupied cell, or -1 for none. The lifted gun's own place counts as an empty one, hence
    /// UI and not Invalid. In the Invalid rows the levels equal the starting ones, because the gun
    /// went back to place 0.
    /// </summary>
    [Theory]
    [InlineData(Drop.OwnPlace, TurretTarget.UI, new[] { 0, 0, -1, -1, -1 }, -1)]
    [InlineData(Drop.EmptyPlace, TurretTarget.UI, new[] { -1, 0, -1, 0, -1 }, -1)]
    [InlineData(Drop.FreeCell, TurretTarget.InGame, new[] { -1, 0, -1, -1, -1 }, 1)]
    [InlineData(Drop.LockedCell, TurretTarget.Invalid, new[] { 0, 0, -1, -1, -1 }, -1)]
    [InlineData(Drop.NoCell, TurretTarget.Invalid, new[] { 0, 0, -1, -1, -1 }, -1)]
    public void AGunFromTheMergeRowLandsWhereItMayOrGoesBack(Drop drop, TurretTarget target, int[] places, int occupiedCell)
    {
        var to = drop switch
        {
            Drop.OwnPlace => At(_w.Place(0)),
            Drop.EmptyPlace => At(_w.Place(3)),
            Drop.FreeCell => At(_w.Cell(1)),
            Drop.LockedCell => At(_w.Cell(0)),
            _ => Nowhere,
        };
        _w.Press(At(_w.Place(0)));
        _w.MoveTo(to);
        Assert.Equal(target, _w.Mover.turretTarget);
        Assert.False(_w.Mover.mergeTextController!.mergeIndicatorActive);
        _w.Release();
        _w.Host.Step();

        Assert.Equal(places, _w.PlaceLevels());
        // FindIndex returns -1 when no cell is occupied, which matches the -1 used in the rows
        // above.
        var occupied = _w.Grid.cells.FindIndex(c => c.data.isOccupied);
        Assert.Equal(occupiedCell, occupied);
        Assert.Equal(occupiedCell >= 0 ? 1 : 0, _w.Guns().Count);
        if (occupiedCell >= 0)
        {
            var gun = _w.Guns()[0];
            // The gun must stand exactly at the cell's position, not where the pointer let go of
            // it.
            Assert.Equal(_w.Cell(occupiedCell).Position, gun.transform.position);
            Assert.True(gun.canShoot);
            Assert.Equal(Layer.Index(Layer.TURRET), gun.gameObject.layer);
            Assert.True(SaveSystem.LoadDataJson<CellData>(_w.Cell(occupiedCell).data.name)!.isOccupied);
            Assert.False(gun.disc!.enabled);
        }
    }

    /// <summary>
    /// The place must hold a gun and the cell must be unlocked. If the cell already holds an equal
    /// gun the two merge, and the receiver is returned.
    /// </summary>
    private Turret PlaceOnCell(int place, int cell)
    {
        _w.Drag(At(_w.Place(place)), At(_w.Cell(cell)));
        return _w.Cell(cell).occupyingTurret!;
    }

    [Fact]
    public void AGunLiftedOffACellMovesToAnotherCellOrBackOntoItsOwn()
    {
        var gun = PlaceOnCell(0, 1);
        // Lifting frees the cell, so dropping the gun on the same cell is an ordinary placement
        // and not a clash with itself.
        _w.Drag(At(_w.Cell(1)), At(_w.Cell(1)));
        Assert.Same(gun, _w.Cell(1).occupyingTurret);

        _w.Drag(At(_w.Cell(1)), At(_w.Cell(4)));
        Assert.Same(gun, _w.Cell(4).occupyingTurret);
        Assert.False(_w.Cell(1).data.isOccupied);
        // The old cell's file must be cleared as well, or the gun would load twice after a
        // restart.
        Assert.False(SaveSystem.LoadDataJson<CellData>(_w.Cell(1).data.name)!.isOccupied);
        Assert.Equal(_w.Cell(4).Position, gun.transform.position);

        _w.Drag(At(_w.Cell(4)), At(_w.Cell(0))); // a locked cell
        // The refused gun returns to cell 4, where this carry began, and not to cell 1, where it
        // stood earlier.
        Assert.Same(gun, _w.Cell(4).occupyingTurret);
        Assert.Single(_w.Guns());
    }

    [Fact]
    public void EqualGunsOnCellsMergeIntoTheCellDroppedOn()
    {
        PlaceOnCell(0, 1);
        var receiver = PlaceOnCell(1, 4);
        _w.Press(At(_w.Cell(1)));
        _w.MoveTo(At(_w.Cell(4)));
        Assert.Equal(TurretTarget.InGameMerge, _w.Mover.turretTarget);
        Assert.Same(receiver, _w.Mover.targetTurret);
        _w.Release();

        Assert.Equal(1, receiver.Level);
        // The cell stores its gun's level separately from the gun, so a merge has to update the
        // cell's data and its file too.
        Assert.Equal(1, _w.Cell(4).data.occupiedTurretLevel);
        Assert.Equal(1, SaveSystem.LoadDataJson<CellData>(_w.Cell(4).data.name)!.occupiedTurretLevel);
        Assert.False(_w.Cell(1).data.isOccupied);
        Assert.Single(_w.Roster.turretGoWrapped.turretGOs); // the gun merging away is not saved beside it
        // The gun merging away stays in the scene for a short shrink, so the count of one holds
        // only after this wait.
        _w.Host.RunSeconds(0.6f);
        Assert.Same(receiver, Assert.Single(_w.Guns()));
    }

    [Fact]
    public void AGunOffACellGoesBackIntoTheMergeRowOrMergesIntoAPlace()
    {
        PlaceOnCell(0, 1);
        // Place 1 still holds its starting level-0 gun, so this drop merges to level 1. The drop
        // on place 3 below finds it empty and only moves the gun.
        _w.Drag(At(_w.Cell(1)), At(_w.Place(1)));
        Assert.Equal([-1, 1, -1, -1, -1], _w.PlaceLevels());
        Assert.Empty(_w.Guns());

        PlaceOnCell(1, 4);
        _w.Drag(At(_w.Cell(4)), At(_w.Place(3)));
        Assert.Equal([-1, -1, -1, 1, -1], _w.PlaceLevels());
        Assert.False(_w.Cell(4).data.isOccupied);
    }

    [Fact]
    public void GunsAtTheTopLevelShowMaxAndAreNotMerged()
    {
        // The highest level is the last index of the table; equal guns there would need a level
        // that doesn't exist.
        int max = TurretTable.Current.Count - 1;
        _w.Place(0).OnCreateTurret(max);
        _w.Place(1).OnCreateTurret(max);
        _w.Press(At(_w.Place(0)));
        _w.MoveTo(At(_w.Place(1)));
        Assert.Equal(TurretTarget.MaxLvlMerge, _w.Mover.turretTarget);
        Assert.Equal(MergeTextController.MAX_TEXT, _w.Mover.mergeTextController!.indicatorText!.text);
        _w.Release();
        Assert.Equal([max, max, -1, -1, -1], _w.PlaceLevels());

        // The same refusal is now tried from the row onto a cell, where both guns must also keep
        // their level.
        var onCell = PlaceOnCell(1, 1);
        _w.Press(At(_w.Place(0)));
        _w.MoveTo(At(_w.Cell(1)));
        Assert.Equal(TurretTarget.MaxLvlMerge, _w.Mover.turretTarget);
        _w.Release();
        Assert.Equal(max, onCell.Level);
        Assert.Equal(max, _w.Place(0).level);
    }

    [Fact]
    public void UnequalLevelsNeitherMergeNorShowTheIndicator()
    {
        // Place 1 is used twice: its level-3 gun goes to cell 4, then a level-2 gun is created
        // there. With the starting gun in place 0, the levels are 0, 2 and 3, and no two can
        // merge.
        _w.Place(1).OnCreateTurret(3);
        PlaceOnCell(1, 4);
        _w.Place(1).OnCreateTurret(2);
        _w.Press(At(_w.Place(1)));
        // An occupied cell with another level is as invalid as a locked one.
        _w.MoveTo(At(_w.Cell(4)));
        Assert.Equal(TurretTarget.Invalid, _w.Mover.turretTarget);
        _w.MoveTo(At(_w.Place(0)));
        Assert.Equal(TurretTarget.Invalid, _w.Mover.turretTarget); // a place holding another level
        Assert.False(_w.Mover.mergeTextController!.mergeIndicatorActive);
        _w.Release();
        Assert.Equal([0, 2, -1, -1, -1], _w.PlaceLevels());
        Assert.Equal(3, _w.Cell(4).occupyingTurret!.Level);
    }

    [Fact]
    public void MovingFromAMergeTargetOntoAnEmptyPlaceHidesTheIndicator()
    {
        _w.Press(At(_w.Place(0)));
        _w.MoveTo(At(_w.Place(1)));
        Assert.True(_w.Mover.mergeTextController!.mergeIndicatorActive);
        // Place 4 is a valid target but not a merge, so the mover must change the target and also
        // switch the indicator off.
        _w.MoveTo(At(_w.Place(4)));
        Assert.Equal(TurretTarget.UI, _w.Mover.turretTarget);
        Assert.False(_w.Mover.mergeTextController.mergeIndicatorActive);
        _w.Release();
    }

    [Fact]
    public void AReleaseMissedUnderAPopupSendsTheGunBackInTheNextHandledFrame()
    {
        var gun = PlaceOnCell(0, 1);
        _w.Press(At(_w.Cell(1)));
        _w.MoveTo(At(_w.Cell(4)));
        UIManager.Instance!.isPopUpOpen = true;
        // The button goes up while the popup blocks input, so the mover can't see the release when
        // it happens.
        _w.Release();
        _w.Host.Step(3);
        Assert.Same(gun, _w.Mover.turret); // still carried while the popup holds the input
        UIManager.Instance.isPopUpOpen = false;
        _w.Host.Step();
        // On the first handled frame the pointer is already up. The gun goes back to cell 1
        // although cell 4 was a valid target, so a late release is never taken for a drop.
        Assert.Null(_w.Mover.turret);
        Assert.False(TurretMover.isMoving);
        Assert.Same(gun, _w.Cell(1).occupyingTurret);
        Assert.Equal(_w.Cell(1).Position, gun.transform.position);
        Assert.False(_w.Cell(4).data.isOccupied);
    }

    [Fact]
    public void ACarryGoesOnAfterAPopupWhenThePointerIsStillDown()
    {
        _w.Press(At(_w.Place(0)));
        UIManager.Instance!.isPopUpOpen = true;
        _w.MoveTo(At(_w.Place(3)));
        UIManager.Instance.isPopUpOpen = false;
        // The same position is sent again after the popup has closed, so that a handled frame can
        // set the target there.
        _w.MoveTo(At(_w.Place(3)), 1);
        Assert.Equal(TurretTarget.UI, _w.Mover.turretTarget);
        _w.Release();
        Assert.Equal([-1, 0, -1, 0, -1], _w.PlaceLevels());
    }

    [Fact]
    public void TapsOnLockedCellsUnlockThemByMoneyOrByAdWithoutLiftingAGun()
    {
        var paid = _w.Cell(0);
        // One coin short must leave the cell locked; the exact price below unlocks it and brings
        // the coins to 0.
        _w.Game.Coins = paid.price - 1;
        _w.Tap(At(paid));
        Assert.False(paid.data.isUnlocked);

        _w.Game.Coins = paid.price;
        _w.Tap(At(paid));
        Assert.True(paid.data.isUnlocked);
        Assert.Equal(0, _w.Game.Coins);
        Assert.True(SaveSystem.LoadDataJson<CellData>(paid.data.name)!.isUnlocked);
        Assert.Null(_w.Mover.turret);

        // isFree marks a cell that is opened by an ad instead of coins. The tap only starts the
        // ad, and the cell unlocks after it has finished.
        var ad = _w.Grid.cells.First(c => c.data.isFree);
        _w.Tap(At(ad));
        Assert.True(AdManager.Instance!.IsFullScreenAdShowing);
        Assert.False(ad.data.isUnlocked);
        _w.Ads.FinishCurrentAd();
        _w.Host.Step(2);
        Assert.True(ad.data.isUnlocked);
        Assert.True(ad.CanBeOccupied());
        Assert.Empty(_w.Guns());
    }

    [Fact]
    public void AMysteryBoxTappedGivesItsGunAfterTheAd()
    {
        _w.Area.CreateMysteryBox();
        // The starting guns fill places 0 and 1, so the box appears in place 2, the first free
        // one.
        var box = _w.Place(2);
        Assert.True(box.isMysteryBox);
        _w.Host.RunSeconds(0.6f); // a box that just appeared takes no tap for half a second
        _w.Tap(At(box));
        Assert.Equal(TurretOrigin.Invalid, _w.Mover.turretOrigin); // reset after the tap
        Assert.Empty(_w.Guns());
        _w.Ads.FinishCurrentAd();
        _w.Host.Step(2);
        Assert.False(box.isMysteryBox);
        Assert.Equal(0, box.mysteryBoxTimer); // the next box here gets its full ten seconds
        // The box gives a level-0 gun in its own place, and the gun raises the created count from
        // 2 to 3.
        Assert.Equal([0, 0, 0, -1, -1], _w.PlaceLevels());
        Assert.Equal(3, _w.Roster.turretGoWrapped.createdTurretCount);
    }

    [Fact]
    public void AMysteryBoxTakingTheEmptiedPlaceDuringACarryDoesNotKeepTheGunOut()
    {
        // Places 2 to 4 are filled so that lifting the gun from place 0 leaves just that one free
        // for the box.
        for (int i = 2; i < 5; i++) _w.Place(i).OnCreateTurret(1);
        _w.Press(At(_w.Place(0)));
        _w.Area.CreateMysteryBox(); // the only free place is the one just emptied
        Assert.True(_w.Place(0).isMysteryBox);
        _w.MoveTo(Nowhere);
        _w.Release();
        // The returning gun wins over the box: it takes place 0 back and the box is gone.
        Assert.Equal([0, 0, 1, 1, 1], _w.PlaceLevels());
        Assert.False(_w.Place(0).isMysteryBox);
        Assert.Empty(_w.Guns());
    }

    [Fact]
    public void QuittingMidCarryKeepsTheGun()
    {
        PlaceOnCell(0, 1);
        _w.Press(At(_w.Cell(1)));
        // Moved off the cells first, so that the gun can come back to cell 1 only from the save
        // and not from a drop at the pointer.
        _w.MoveTo(Nowhere);
        _w.Restart();
        Assert.Equal(0, _w.Cell(1).occupyingTurret!.Level);
        Assert.Single(_w.Guns());
        Assert.Equal([-1, 0, -1, -1, -1], _w.PlaceLevels());
    }

    /// <summary>The right button cancels a carry: the gun goes back where it came from, and the left button's later release drops nothing.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARightClickPutsTheCarriedGunBack(bool fromCell)
    {
        // The setup drag moves the starting gun from place 0 to cell 1, so place 0 is expected to
        // stay empty in this case.
        if (fromCell) _w.Drag(At(_w.Place(0)), At(_w.Cell(1)));
        var start = fromCell ? At(_w.Cell(1)) : At(_w.Place(0));
        _w.Press(start);
        // The pointer rests on a valid target, so the cancel has to override a drop that would
        // have been accepted.
        _w.MoveTo(fromCell ? At(_w.Place(3)) : At(_w.Cell(1)));
        Assert.True(TurretMover.isMoving);

        _w.Host.Pointer.PressSecondary();
        _w.Host.Step();
        Assert.False(TurretMover.isMoving);
        Assert.Null(_w.Mover.turret);
        // The left button is still down. It is released over another valid target, and with no gun
        // carried that must change nothing.
        _w.MoveTo(fromCell ? At(_w.Place(4)) : At(_w.Place(3)));
        _w.Release();
        _w.Host.Step();

        Assert.Equal(fromCell ? [-1, 0, -1, -1, -1] : [0, 0, -1, -1, -1], _w.PlaceLevels());
        Assert.Equal(fromCell, _w.Cell(1).data.isOccupied);
        Assert.Equal(fromCell ? 1 : 0, _w.Guns().Count);
        // The file of place 0 must agree: -1 after the setup drag to the cell, or 0 when the gun
        // was lifted from there and put back.
        Assert.Equal(fromCell ? -1 : 0, SaveSystem.LoadData<MergePlaceData>("MergePlace0")!.level);
    }
}
