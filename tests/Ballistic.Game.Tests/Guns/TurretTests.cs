/*
 * Follows a single gun through its working life: choosing a target, leading it, firing on its
 * interval, recoiling, being carried and merging. GunWorld supplies the guns, the targets that
 * record their hits, the object pools and the host that advances time. Tests place a target,
 * create a gun and step the host, then read the gun's target and timer, the recorded hits or the
 * number of pooled objects in use. Levels count from 0 while the pooled kinds count from 1, so a
 * level 3 gun uses Bullet4 and its companions.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Guns;

public sealed class TurretTests : IDisposable
{
    private readonly GunWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gathers the renderers at or below the object and leaves out disabled ones, whose sorting
    /// order has no effect on the picture.
    /// </summary>
    private static List<WorldRenderer> Drawn(GameObject go)
    {
        var list = new List<WorldRenderer>();
        go.GetComponentsInChildren(list);
        list.RemoveAll(r => !r.enabled);
        return list;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void AGunAndItsLevelDrawAboveEveryBallAndItsValue(int level)
    {
        var gun = _w.Gun(Vector3.Zero, level);
        // The shadow lies on the field, under everything that flies over it.
        var gunParts = Drawn(gun.gameObject).Where(r => r.gameObject.name != "Shadow").ToList();
        // Makes sure the level label is part of the comparison, so the lowest gun order below
        // covers the text too.
        Assert.Contains(gunParts, r => r is TextRenderer);
        var ball = GameObject.Instantiate(Ballistic.Game.Scenes.BallTemplates.Ball);
        var special = GameObject.Instantiate(Ballistic.Game.Scenes.BallTemplates.SpecialBall);
        var balls = Drawn(ball).Concat(Drawn(special)).ToList();
        Assert.NotEmpty(balls);
        // Comparing the lowest gun part with the highest ball part covers every pairing at once;
        // an equal order would leave the winner open, so the test demands strictly more.
        int lowestGun = gunParts.Min(r => r.sortingOrder), highestBall = balls.Max(r => r.sortingOrder);
        Assert.True(lowestGun > highestBall, $"a gun part draws at {lowestGun}, a ball part at {highestBall}");
        Assert.True(gun.levelLabel!.sortingOrder >= gunParts.Where(r => r is not TextRenderer).Max(r => r.sortingOrder));
    }

    [Fact]
    public void ANewGunFiresAtOnceAndTheBulletDeliversItsLevelsDamage()
    {
        var target = _w.Target(new Vector3(2f, 0, 0));
        var gun = _w.Gun(Vector3.Zero, level: 3);
        var row = TurretTable.Current.GetData(3);
        // A new gun needs no reload: within one step it has picked its target and taken a bullet,
        // its visual, a muzzle flash and a sound from the pools.
        _w.Host.Step();
        Assert.Same(target.gameObject, gun.target);
        Assert.Equal(1, _w.Out(PooleableObject.Bullet4));
        Assert.Equal(1, _w.Out(PooleableObject.BulletVisual4));
        Assert.Equal(1, _w.Out(PooleableObject.Muzzle4));
        Assert.Equal(1, _w.Out(PooleableObject.MuzzleSound4));
        Assert.True(_w.Host.RunUntil(() => target.Hits.Count > 0, 1));
        var hit = Assert.Single(target.Hits);
        Assert.Equal(row.dmg, hit.dmg);
        Assert.Equal(row.multiplier, hit.multiplier);
        // The hit carries the position of the muzzle it was fired from, not the point of impact.
        Assert.Equal(gun.muzzle!.position, hit.position);
        // On impact the bullet and its visual go back to their pools, and the explosion and its
        // sound are taken out.
        Assert.Equal(0, _w.Out(PooleableObject.Bullet4));
        Assert.Equal(0, _w.Out(PooleableObject.BulletVisual4));
        Assert.Equal(1, _w.Out(PooleableObject.Explosion4));
        Assert.Equal(1, _w.Out(PooleableObject.ExplosionSound4));
    }

    [Fact]
    public void AGunShootsOncePerIntervalAndTwiceAsOftenWithTheBoost()
    {
        var target = _w.Target(new Vector3(0, 2f, 0));
        var gun = _w.Gun(Vector3.Zero);
        float interval = gun.turretData.ShootTime;
        // The first shot comes at once, so four fall at 0, 1, 2 and 3 intervals. Stopping 0.01
        // seconds short of the fourth interval keeps the fifth out.
        _w.Host.RunSeconds(interval * 4 - 0.01f);
        Assert.Equal(4, target.Hits.Count);
        PromptsManager.doubleFireRatePowerActive = true;
        Assert.Equal(interval * 0.5f, gun.turretData.ShootTime);
        // With ShootTime halved, two old intervals hold four more shots, which brings the total to
        // 8.
        _w.Host.RunSeconds(interval * 2);
        Assert.Equal(8, target.Hits.Count);
    }

    [Fact]
    public void WhileReloadingTheTargetIsKeptUntilItLeavesTheRangeAndSwitchesOnlyWhenReady()
    {
        var a = _w.Target(new Vector3(1.5f, 0, 0));
        var gun = _w.Gun(Vector3.Zero);
        _w.Host.Step();
        Assert.Same(a.gameObject, gun.target);
        // The second target appears once the gun has locked on to the first, so any early switch
        // would show.
        var b = _w.Target(new Vector3(-1.5f, 0, 0));

        // Exactly at the range: kept while reloading.
        a.MoveTo(new Vector3(gun.Range, 0, 0));
        _w.Host.Step(3);
        Assert.Same(a.gameObject, gun.target);

        // Beyond it: dropped at the next step, and no new target until the gun is ready.
        a.MoveTo(new Vector3(gun.Range + 1f, 0, 0));
        _w.Host.Step(2);
        Assert.Null(gun.target);
        Assert.True(_w.Host.RunUntil(() => gun.target is not null, 3));
        Assert.Same(b.gameObject, gun.target);
        // The timer counts up from the last shot. When the new target is found it is either past
        // ShootTime, ready to fire, or just reset by the shot fired in that same step.
        Assert.True(gun.timer >= gun.turretData.ShootTime || gun.timer < 0.05f);
    }

    [Fact]
    public void AnInactiveTargetIsNeitherAimedAtNorShotAndIsReplacedWhenReady()
    {
        var a = _w.Target(new Vector3(1.5f, 0, 0));
        var gun = _w.Gun(Vector3.Zero);
        _w.Host.Step();
        int bulletsBefore = _w.Out(PooleableObject.Bullet1);
        var b = _w.Target(new Vector3(0, -1.5f, 0));
        a.gameObject.SetActive(false);
        // The other target is already in range, yet for half an interval the barrel must stay
        // where it is: it follows neither the inactive target nor the new one while reloading.
        var aim = gun.rotator!.rotation;
        _w.Host.RunSeconds(gun.turretData.ShootTime * 0.5f);
        Assert.Equal(aim, gun.rotator.rotation);
        Assert.True(_w.Host.RunUntil(() => b.Hits.Count > 0, 3));
        // A bullet may already have been in the air when the target went inactive; that one must
        // not count as a hit either.
        Assert.Empty(a.Hits);
        Assert.True(bulletsBefore <= 1);
    }

    [Fact]
    public void ACarriedGunNeverFiresAndFiresAtOnceWhenPutDown()
    {
        var target = _w.Target(new Vector3(1.5f, 0, 0));
        var gun = _w.Gun(Vector3.Zero);
        gun.OnPickedUp();
        // While carried, the gun sits on layer 0; putting it down restores the turret layer.
        Assert.Equal(0, gun.gameObject.layer);
        _w.Host.RunSeconds(3);
        Assert.Empty(target.Hits);
        Assert.Null(gun.target);
        gun.OnReleased();
        Assert.Equal(GunWorld.TurretLayer, gun.gameObject.layer);
        // Twelve steps are enough for the shot and its flight but too short for a second hit.
        _w.Host.Step(12);
        Assert.Single(target.Hits);
    }

    [Fact]
    public void TheGunLeadsAMovingBall()
    {
        // Moving at 10 per second, the ball is aimed at 2 units ahead, which is 0.2 seconds of
        // travel: (4, 0) becomes (4, 2) before normalizing.
        var dir = Turret.AimDirection(Vector3.Zero, new Vector3(4, 0, 0), new Vector2(0, 10));
        Assert.Equal(Vector3.Normalize(new Vector3(4, 2, 0)), dir);

        var target = _w.Target(new Vector3(2f, -1f, 0));
        var gun = _w.Gun(Vector3.Zero);
        target.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 3);
        _w.Host.Step(2);
        var up = gun.rotator!.up;
        var p = target.transform.position;
        var v = target.GetComponent<Rigidbody2D>()!.velocity;
        // The expected direction is worked out from the target's position and velocity after the
        // steps, so it matches what the gun last saw only within the small tolerance below.
        var expected = Turret.AimDirection(gun.rotator.position, p, v);
        Assert.True(Vector3.Distance(expected, up) < 1e-3f, $"up {up} expected {expected}");
        // The gun stands at the origin, so the normalized target position is the straight line to
        // the ball; a larger Y means aiming ahead of its upward path.
        Assert.True(up.Y > Vector3.Normalize(p).Y, "aims ahead of the ball");
    }

    [Fact]
    public void ABulletThatMeetsNothingIsBackInItsPoolAfterItsLifetime()
    {
        var gun = _w.Gun(Vector3.Zero);
        var go = _w.Pooler.SpawnObject(PooleableObject.Bullet1, Vector3.Zero, Quaternion.Identity);
        // With null as target the bullet flies on until its lifetime ends. It is still out 0.1
        // seconds before that and back 0.1 seconds after, without an explosion.
        go.GetComponent<TevrinBullet>()!.Shoot(gun.muzzle!, null);
        _w.Host.RunSeconds(TevrinBullet.LIFETIME - 0.1f);
        Assert.Equal(1, _w.Out(PooleableObject.Bullet1));
        _w.Host.RunSeconds(0.2f);
        Assert.Equal(0, _w.Out(PooleableObject.Bullet1));
        Assert.Equal(0, _w.Out(PooleableObject.BulletVisual1));
        Assert.Equal(0, _w.Out(PooleableObject.Explosion1));
    }

    [Fact]
    public void MergingRaisesTheOtherGunByOneAndTheCarriedGunShrinksAway()
    {
        int last = TurretTable.Current.Count - 1;
        var carried = _w.Gun(new Vector3(-2, 0, 0), 2);
        var other = _w.Gun(new Vector3(2, 0, 0), 2);
        Assert.True(carried.CheckMerge(other));
        carried.MergeIntoTurret(other);
        // The level rises and the carried gun stops shooting at once; only the visuals take time.
        // The carried gun still exists after 0.4 seconds and is gone by 0.6.
        Assert.Equal(3, other.Level);
        Assert.False(carried.canShoot);
        _w.Host.RunSeconds(0.4f);
        Assert.True(EngineObject.Exists(carried.gameObject));
        _w.Host.RunSeconds(0.2f);
        Assert.False(EngineObject.Exists(carried.gameObject));
        // By 1.1 seconds the other gun shows the level 3 model, back at its normal scale after the
        // merge animation.
        _w.Host.RunSeconds(0.5f);
        Assert.True(other.turretVisuals[3]!.activeSelf);
        Assert.False(other.turretVisuals[2]!.activeSelf);
        Assert.Equal(Turret.MODEL_SCALE, other.turretVisuals[3]!.transform.localScale.X, 3);

        // Equal levels are not enough to merge: past the last table row there is no level to rise
        // to.
        var top = _w.Gun(new Vector3(0, 3, 0), last);
        var top2 = _w.Gun(new Vector3(0, -3, 0), last);
        Assert.True(top.IsMaxLevel());
        Assert.False(top.CheckMerge(top2));
    }

    /// <summary>
    /// The four tables are rejected for different reasons: a single row, a shoot time of 0, a
    /// negative range and no rows at all.
    /// </summary>
    [Theory]
    [InlineData("""{"wrappedTurretDataInfo":[{"shootTime":1,"range":3,"dmg":1,"multiplier":1}]}""")]
    [InlineData("""{"wrappedTurretDataInfo":[{"shootTime":0,"range":3,"dmg":1,"multiplier":1},{"shootTime":1,"range":3,"dmg":2,"multiplier":1}]}""")]
    [InlineData("""{"wrappedTurretDataInfo":[{"shootTime":1,"range":-2,"dmg":1,"multiplier":1},{"shootTime":1,"range":3,"dmg":2,"multiplier":1}]}""")]
    [InlineData("""{"wrappedTurretDataInfo":[]}""")]
    public void AnUnusableRemoteGunTableGivesThePackagedOneWithOneWarning(string table)
    {
        // The table travels as a string inside the config, so it is serialized once more to escape
        // its quotes.
        _w.WriteRemote("{\"TurretData\":" + System.Text.Json.JsonSerializer.Serialize(table) + "}");
        using var log = new LogRecorder();
        var packaged = JsonUtility.FromJson<TurretDataInfoWrapper>(Resources.LoadText("TurretData"))!;
        var target = _w.Target(new Vector3(1.5f, 0, 0));
        var a = _w.Gun(Vector3.Zero);
        // A second gun reads the same table, which shows that the warning is not repeated per gun.
        var b = _w.Gun(new Vector3(0, 3, 0));
        _w.Host.RunSeconds(1.5f);
        Assert.Equal(packaged.Count, a.turretData.turretDataInfoWrapper.Count);
        Assert.Equal(packaged.GetData(0).shootTime, a.turretData.ShootTime);
        Assert.Single(log.Warnings, w => w.Contains("TurretData", StringComparison.Ordinal));
        Assert.InRange(target.Hits.Count, 1, 3);
        // With the one-row table in use, level 0 would already be the last level.
        Assert.False(a.IsMaxLevel());
    }

    [Fact]
    public void TheRecoilKicksTheBarrelBackAndReturnsIt()
    {
        var gun = _w.Gun(Vector3.Zero);
        // There is no target, so the gun never fires by itself and the kicks below come from
        // Animate() alone. The wait lets the barrel settle before its rest position is taken.
        _w.Host.RunSeconds(0.5f);
        var recoil = (TurretAnimationSingle)gun.turretAnimation!;
        var rest = recoil.barrel!.localPosition;
        // Three kicks in a row would reveal a barrel that ends each one slightly off its rest
        // position.
        for (int shot = 0; shot < 3; shot++)
        {
            recoil.Animate();
            _w.Host.RunSeconds(0.1f);
            Assert.True(recoil.barrel.localPosition.Y < rest.Y - 0.1f, "kicked back");
            _w.Host.RunSeconds(0.3f);
            Assert.True(Vector3.Distance(rest, recoil.barrel.localPosition) < 1e-4f, "back at rest");
        }
    }
}
