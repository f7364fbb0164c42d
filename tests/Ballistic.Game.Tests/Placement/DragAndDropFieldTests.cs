/*
 * Drags guns across a map without cells, where a gun's saved position is its only address. The
 * Place helper creates a gun in the merge row and drags it out; tests then drag it again and check
 * its position, its level and the number of guns left. A drop outside the rectangle is clamped to
 * it, equal levels merge at the receiver's spot, and a refused drop returns the gun to where it
 * stood.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Placement;

/// <summary>Drag and drop on a map without cells: guns stand anywhere inside the field rectangle.</summary>
public sealed class DragAndDropFieldTests : IDisposable
{
    public const int FreeMap = 2;

    /// <summary>
    /// The player save is written before the game starts, so it loads this map instead of a new
    /// player's first one.
    /// </summary>
    private readonly PlacementWorld _w = new(static w => SaveSystem.SavePlayer(new PlayerData { coins = 100, map = FreeMap, currentLevel = 1 }));

    public void Dispose() => _w.Dispose();

    private static Vector2 At(MergePlace p) => PlacementWorld.ScreenOf(p);
    private static Vector2 At(Vector3 world) => PlacementWorld.ScreenOf(world);

    /// <summary>
    /// Needs a free merge place and a spot inside the rectangle with no gun nearby. A clamped drop
    /// would end elsewhere, and Single would throw.
    /// </summary>
    private Turret Place(int level, Vector3 at)
    {
        var place = _w.Area.GetMergePlace()!;
        place.OnCreateTurret(level);
        _w.Drag(At(place), At(at));
        return _w.Guns().Single(g => Vector3.Distance(g.transform.position, at) < 0.01f);
    }

    [Fact]
    public void TheMapHasNoCellsAndNoStartingGuns()
    {
        Assert.True(_w.Loader.levelHasNoCells);
        Assert.Empty(_w.Grid.cells);
        Assert.Equal([-1, -1, -1, -1, -1], _w.PlaceLevels());
    }

    [Fact]
    public void ADropOutsideTheRectangleLandsOnItsNearestEdge()
    {
        var area = _w.Mover.minMaxValues;
        _w.Area.GetMergePlace()!.OnCreateTurret(0);
        // The pointer goes 0.6 past the right edge: only X is pulled back, while Y stays 1.
        _w.Drag(At(_w.Place(0)), At(new Vector3(area.horizontalMax + 0.6f, 1f, 0)));
        var gun = Assert.Single(_w.Guns());
        Assert.Equal(new Vector3(area.horizontalMax, 1f, 0), gun.transform.position, new ApproxVector(1e-4f));
        Assert.True(gun.canShoot);
    }

    [Fact]
    public void EqualFieldGunsMergeAndTheSaveHoldsOnlyTheResult()
    {
        var receiver = Place(2, new Vector3(-2, 1, 0));
        var carried = Place(2, new Vector3(2, 1, 0));
        var offset = new Vector3(0.2f, 0.1f, 0); // lifted off-centre: the gun keeps its offset to the pointer
        _w.Press(At(carried.transform.position + offset));
        Assert.Equal(TurretOrigin.Ingame, _w.Mover.turretOrigin);
        // The pointer goes to (-1.8, 1.1), and the kept offset of (0.2, 0.1) puts the gun exactly
        // on the receiver at (-2, 1).
        _w.MoveTo(At(receiver.transform.position + offset));
        Assert.Equal(TurretTarget.InGameMerge, _w.Mover.turretTarget);
        Assert.Equal(receiver.transform.position, carried.transform.position, new ApproxVector(1e-3f));
        _w.Release();
        Assert.Equal(3, receiver.Level);
        // The list to be saved must already hold one gun at the release, since the carried object
        // is still in the scene while it shrinks.
        Assert.Equal(3, Assert.Single(_w.Roster.turretGoWrapped.turretGOs).level);

        _w.Restart(); // at once, while the merged-away gun still shrinks
        var back = Assert.Single(_w.Guns());
        Assert.Equal(3, back.Level);
        Assert.Equal(new Vector3(-2, 1, 0), back.transform.position, new ApproxVector(1e-4f));
    }

    [Fact]
    public void AFieldGunDroppedOnAnotherLevelGoesBackToWhereItStood()
    {
        var other = Place(3, new Vector3(-2, 1, 0));
        var gun = Place(2, new Vector3(2, -1, 0));
        // Levels 2 and 3 can't merge, so the drop is refused and neither gun may change level or
        // position.
        _w.Drag(At(gun.transform.position), At(other.transform.position));
        Assert.Equal(new Vector3(2, -1, 0), gun.transform.position, new ApproxVector(1e-4f));
        Assert.Equal(2, gun.Level);
        Assert.Equal(3, other.Level);
        Assert.Equal(2, _w.Guns().Count);
    }

    [Fact]
    public void TopLevelFieldGunsShowMaxAndStayApart()
    {
        // Levels start at 0, so Count - 1 is the last entry of the table and has no next level to
        // merge into.
        int max = TurretTable.Current.Count - 1;
        var a = Place(max, new Vector3(-2, 1, 0));
        var b = Place(max, new Vector3(2, 1, 0));
        _w.Press(At(b.transform.position));
        _w.MoveTo(At(a.transform.position));
        Assert.Equal(TurretTarget.MaxLvlMerge, _w.Mover.turretTarget);
        _w.Release();
        Assert.Equal(new Vector3(2, 1, 0), b.transform.position, new ApproxVector(1e-4f));
        Assert.Equal(2, _w.Guns().Count);
    }

    [Fact]
    public void FieldGunsComeBackWhereTheyStoodAfterARestart()
    {
        Place(1, new Vector3(-1, 2, 0));
        Place(4, new Vector3(3, -1, 0));
        _w.Restart();
        // Sorted by level so that the checks don't depend on load order; index 1 is then the
        // level-4 gun.
        var guns = _w.Guns().OrderBy(g => g.Level).ToList();
        Assert.Equal([1, 4], guns.Select(g => g.Level));
        Assert.Equal(new Vector3(3, -1, 0), guns[1].transform.position, new ApproxVector(1e-4f));
    }
}
