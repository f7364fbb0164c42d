/*
 * Boots the whole game headless, from the Boot scene to the Dev scene, and drives its boosts and
 * gun offers through a simulated ad service whose ads the tests finish or skip by hand. StartGame
 * gives each run a new data folder and host and returns the ad service registered in that world;
 * Play builds on it to compare the money paid with the income recorded. The managers are reached
 * through static Instance members, so a game has to be started before they are read.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Offers;

/// <summary>The offers in the whole game started headless: what the boosts do to money and guns, and the one-more-gun claim.</summary>
public sealed class OffersScenarioTests : IDisposable
{
    /// <summary>
    /// One folder is added per StartGame call, so a test that plays twice leaves two to delete.
    /// </summary>
    private readonly List<string> _dirs = new();
    private HeadlessHost? _host;

    /// <summary>
    /// Set before the game boots, because StartGame fails unless a rewarded ad becomes available
    /// within its limit.
    /// </summary>
    public OffersScenarioTests() => AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;

    public void Dispose()
    {
        // The host goes before its folders, so that it no longer works in them when they are
        // deleted. A folder that still can't be removed is left behind rather than failing the
        // test.
        _host?.Dispose();
        AdMediation.DefaultBehaviour = null;
        foreach (var d in _dirs)
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>A new player's game in a fresh data folder, on the field, with a rewarded ad ready.</summary>
    private SimulatedMediationService StartGame()
    {
        // A second start in the same test ends the previous world first; its folder stays until
        // Dispose.
        _host?.Dispose();
        var dir = Directory.CreateTempSubdirectory("ballistic-boost-").FullName;
        _dirs.Add(dir);
        // The path is set before Prefs are reloaded and the host is built, so that nothing kept
        // from an earlier folder reaches the new player's game.
        Application.SetPersistentDataPath(dir);
        Prefs.Reload();
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 3));
        Assert.True(_host.RunUntil(() => AdManager.Instance!.IsRewardedAvailable, 10));
        // IsType demands the exact class, and gives the tests FinishCurrentAd and SkipCurrentAd.
        return Assert.IsType<SimulatedMediationService>(_host.World.GetService<IAdMediationService>());
    }

    /// <summary>Money collected over 20 s after the double-income ad was finished (or skipped), and the income the roster recorded.</summary>
    private (double paid, double recorded) Play(bool finishAd)
    {
        var ads = StartGame();
        PromptsManager.Instance!.ActivateDoubleIncome();
        if (finishAd) ads.FinishCurrentAd();
        else ads.SkipCurrentAd();
        _host!.RunSeconds(1.5f); // the next tick raises the flag
        // Checked for a skipped ad too: the flag has to stay false there, or the plain run would
        // be no baseline.
        Assert.Equal(finishAd, PromptsManager.doubleIncomePowerActive);
        var gm = GameManager.Instance!;
        var roster = TurretManager.Instance!;
        // Both totals are read after the boost is settled and subtracted at the end, so earlier
        // income doesn't count.
        double coins = gm.Coins;
        double recorded = roster.recentBallIncomes.incomes.Sum(i => i.value);
        _host.RunSeconds(20);
        return (gm.Coins - coins, roster.recentBallIncomes.incomes.Sum(i => i.value) - recorded);
    }

    [Fact]
    public void Double_income_doubles_the_money_of_the_same_balls_and_records_the_unboosted_income()
    {
        var plain = Play(finishAd: false);
        var doubled = Play(finishAd: true);
        Assert.True(plain.paid > 0);
        Assert.Equal(plain.paid, plain.recorded, 6);
        // Each ball pays twice while the roster prices guns on what it would have paid.
        Assert.Equal(2 * doubled.recorded, doubled.paid, 6);
        // The two runs are separate games, so their ratio is only near 2: against 100 plain,
        // anything from 160 to 240 passes.
        Assert.InRange(doubled.paid / plain.paid, 1.6, 2.4); // the same drops, give or take a ball at the window's edge
    }

    [Fact]
    public void Double_fire_rate_halves_a_field_guns_time_between_shots_until_its_duration_runs_out()
    {
        var ads = StartGame();
        var gun = TurretManager.Instance!.CreateTurret(0, new Vector3(0, 1, 0))!.GetComponent<Turret>()!;
        // Read before the boost starts; it is the reference for both the halved time and the
        // restored one.
        float normal = gun.turretData.ShootTime;
        var prompts = PromptsManager.Instance!;
        prompts.ActivateDoubleFireRate();
        ads.FinishCurrentAd();
        _host!.RunSeconds(1.5f);
        Assert.Equal(normal * 0.5f, gun.turretData.ShootTime, 5);
        var badge = prompts.fireRunningBadge!;
        Assert.True(badge.activeInHierarchy);
        // Minutes and two-digit seconds, such as 1:05; a label reading 1:5 would fail.
        Assert.Matches(@"^\d+:\d\d$", badge.GetComponent<BoostTimerLabel>()!.label!.text);

        // The wait is taken from the powerup itself, so the test follows a changed duration; the
        // extra 1.5 s leaves time for the tick that ends the boost.
        _host.RunSeconds(prompts.doubleFireRatePowerup.CurrentDuration + 1.5f);
        Assert.Equal(normal, gun.turretData.ShootTime, 5);
        Assert.False(badge.activeInHierarchy);
    }

    [Fact]
    public void One_more_gun_claimed_with_a_finished_ad_arrives_in_the_merge_row()
    {
        var ads = StartGame();
        var oneMore = GameObject.Find("OneMorePromptsManager")!.GetComponent<OneMorePromptsManager>()!;
        var roster = TurretManager.Instance!;
        Assert.NotNull(roster.oneMoreGunOffer);
        // Calls the delegate on the roster, which also shows that a handler was attached during
        // start-up. Levels count from 0, so 2 is the third gun.
        Assert.True(roster.oneMoreGunOffer!(2));
        _host!.RunSeconds(1.5f);
        var ui = UIManager.Instance!;
        Assert.Equal(OneMorePromptsManager.REWARD_ID, ui.popUp!.rewardId);
        // The click only starts the ad. The gun is expected after the ad is finished and two
        // frames have run.
        ui.popUp.OnClaimClick();
        ads.FinishCurrentAd();
        _host.Step(2);
        Assert.Contains(roster.mergeArea!.mergePlaces, p => p.level == 2);
        Assert.False(oneMore.oneMoreGunPermaButton!.gameObject.activeSelf);
        // The level is also recorded as accepted, apart from the gun's arrival and the hidden
        // button.
        Assert.True(oneMore.popUpShownOneMoreGun.IsAccepted(2));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_gun_offer_pictures_the_gun_of_the_level_it_names(int level)
    {
        StartGame();
        var roster = TurretManager.Instance!;
        var ui = UIManager.Instance!;
        // The merge row's picture of a gun of that level is the one the field's guns are drawn after.
        roster.CreateTurret(level);
        _host!.Step();
        // CreateTurret without a position puts the gun in the merge row, where its place is found
        // by level.
        var place = roster.mergeArea!.mergePlaces.First(p => p.level == level);
        var picture = place.turretIcon!.sprite;
        Assert.NotNull(picture);

        Assert.True(roster.oneMoreGunOffer!(level));
        _host.RunSeconds(1.5f);
        Assert.Equal(OneMorePromptsManager.REWARD_ID, ui.popUp!.rewardId);
        // The label counts from 1: level 2 reads "lvl 3" and level 4 reads "lvl 5".
        Assert.Equal("lvl " + (level + 1), ui.popUp.popUpLevel!.text);
        // Sprites are compared by name, so two separate objects of the same picture count as
        // equal.
        Assert.Equal(picture!.name, ui.popUp.icon!.sprite?.name);
        // Declining hands the offer to the permanent button, whose icon has to show the same gun.
        ui.popUp.OnNoThanksClick();
        var oneMore = GameObject.Find("OneMorePromptsManager")!.GetComponent<OneMorePromptsManager>()!;
        Assert.Equal(picture.name, oneMore.oneMoreGunPermaButton!.iconImage!.sprite?.name);

        var random = roster.mergeArea.randomTurretButton!;
        // The icon list of a merge place is indexed by level, so the first place can supply the
        // expected picture for whatever level the random button holds.
        var randomPicture = roster.mergeArea.mergePlaces[0].turretIcons[random.turretLevel];
        Assert.Equal(randomPicture.name, random.turretIcon!.sprite?.name);
    }
}
