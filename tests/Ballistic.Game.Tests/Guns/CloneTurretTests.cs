/*
 * Covers the cloner gun and the rewarded-ad offer that places it, in a GunWorld with frames of
 * 0.02 s and no gravity. The first tests put a cloner down directly and watch its target and the
 * hits that ShotTarget records. The others go through GridHelper.CreateCloneBall with a simulated
 * ad service, registered before the AdManager is created, and then look for a CloneTurret in the
 * scene.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Guns;

public sealed class CloneTurretTests : IDisposable
{
    private readonly GunWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds the gun as the game does and moves it into place. Its frequency and range are checked
    /// only after a first step, which gives it a frame to take on its configured values.
    /// </summary>
    private CloneTurret Cloner(Vector3 at)
    {
        var go = GunsBuilder.BuildClonerTurret();
        go.transform.position = at;
        return go.GetComponent<CloneTurret>()!;
    }

    [Fact]
    public void ClonerBulletsCarryMinusOneOnTheClonersOwnClock()
    {
        var target = _w.Target(new Vector3(2f, 1f, 0));
        var cloner = Cloner(Vector3.Zero);
        _w.Host.Step();
        Assert.Equal(RemoteConfigDefaults.CLONER_GUN_FREQUENCY, cloner.shootFrequency);
        Assert.Equal(RemoteConfigDefaults.CLONER_GUN_RANGE, cloner.shootRange);
        Assert.True(_w.Host.RunUntil(() => target.Hits.Count > 0, 1));
        Assert.Equal(TevrinBullet.CLONE_DAMAGE, target.Hits[0].dmg);
        // Time runs from the first hit: at 0.2 s short of the interval there is still one hit, at
        // 0.3 s past it there are two. So shootFrequency is the number of seconds between shots.
        _w.Host.RunSeconds(cloner.shootFrequency - 0.2f);
        Assert.Single(target.Hits);
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(2, target.Hits.Count);
    }

    [Fact]
    public void TheClonerIgnoresBallsOutOfRangeAndSwitchesAsSoonAsItsTargetLeaves()
    {
        var far = _w.Target(new Vector3(RemoteConfigDefaults.CLONER_GUN_RANGE + 1f, 0, 0));
        var cloner = Cloner(Vector3.Zero);
        _w.Host.Step(3);
        Assert.Null(cloner.target);
        var a = _w.Target(new Vector3(1f, 0, 0));
        _w.Host.Step();
        Assert.Same(a.gameObject, cloner.target);
        var b = _w.Target(new Vector3(-1f, 0, 0));
        // Ball b is already in range when a leaves, so the switch must come within two frames and
        // must not wait for the next shot.
        a.MoveTo(new Vector3(0, RemoteConfigDefaults.CLONER_GUN_RANGE + 2f, 0));
        _w.Host.Step(2);
        Assert.Same(b.gameObject, cloner.target);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void TheOfferPlacesTheClonerForThirtySecondsAfterAWatchedAd()
    {
        var service = new SimulatedMediationService(AdServiceBehaviour.AlwaysAvailable, new SimulatedAdSettings { InitSeconds = 0, LoadSeconds = 0 });
        _w.Host.World.SetService<IAdMediationService>(service);
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        // Created inactive so that the template and the button are set before the helper is
        // activated.
        var helperGo = GameObject.CreateInactive("GridHelper");
        var helper = helperGo.AddComponent<GridHelper>();
        helper.clonerTurret = new GameObjectTemplate("CloneTurret", GunsBuilder.BuildClonerTurret);
        helper.clonerPermaButton = new GameObject("ClonerOffer");
        helperGo.SetActive(true);
        _w.Host.RunSeconds(3);
        Assert.True(ads.IsRewardedAvailable);

        helper.CreateCloneBall();
        Assert.True(ads.IsFullScreenAdShowing);
        // A skipped ad earns nothing: no cloner appears and the offer stays visible.
        service.SkipCurrentAd();
        _w.Host.RunSeconds(1);
        Assert.Null(GameObject.FindObjectOfType<CloneTurret>());
        Assert.True(helper.clonerPermaButton.activeSelf);

        _w.Host.RunSeconds(3);
        helper.CreateCloneBall();
        service.FinishCurrentAd();
        _w.Host.RunSeconds(1);
        Assert.NotNull(GameObject.FindObjectOfType<CloneTurret>());
        Assert.False(helper.clonerPermaButton.activeSelf);
        // One second of the cloner's life has passed, so this stops 0.5 s before its end; the next
        // second goes 0.5 s beyond it, when the cloner is gone and the offer is back.
        _w.Host.RunSeconds(GridHelper.CLONER_SECONDS - 1.5f);
        Assert.NotNull(GameObject.FindObjectOfType<CloneTurret>());
        _w.Host.RunSeconds(1f);
        Assert.Null(GameObject.FindObjectOfType<CloneTurret>());
        Assert.True(helper.clonerPermaButton.activeSelf);
    }

    [Fact]
    public void WithoutAnAdTheOfferDoesNothing()
    {
        var service = new SimulatedMediationService(AdServiceBehaviour.NeverAvailable, new SimulatedAdSettings { InitSeconds = 0, LoadSeconds = 0 });
        _w.Host.World.SetService<IAdMediationService>(service);
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        var helper = new GameObject("GridHelper").AddComponent<GridHelper>();
        helper.clonerTurret = new GameObjectTemplate("CloneTurret", GunsBuilder.BuildClonerTurret);
        // The same 3 s after which an ad was ready in the test above, so the missing ad is not a
        // matter of waiting.
        _w.Host.RunSeconds(3);
        helper.CreateCloneBall();
        _w.Host.RunSeconds(2);
        Assert.False(ads.IsFullScreenAdShowing);
        Assert.Null(GameObject.FindObjectOfType<CloneTurret>());
    }
}
