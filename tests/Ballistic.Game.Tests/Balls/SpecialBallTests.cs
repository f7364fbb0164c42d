/*
 * Drives a spawned special ball through hits in a headless ball world and checks its health,
 * damage visuals, knock-back and reward offer, then checks the health records without a world
 * object. xUnit builds a new instance of the class for each test, so each starts with the world
 * made in the field initialiser and ends with its disposal. Spawn turns the template into a live
 * ball, and the tests call OnShot on it directly rather than firing bullets. The kill counter is
 * static, so a test that expects a certain starting health sets it before calling Spawn.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Balls;

public sealed class SpecialBallTests : IDisposable
{
    /// <summary>
    /// The record is a JSON text held inside a JSON string, hence the escaped quotes. Its health of
    /// 10 is the base: with the kill counter at 6 a ball starts with 16.
    /// </summary>
    private const string TenHealth = """{"SpecialBall": "{\"maxHealth\":10,\"currentHealth\":10,\"incomePerDmg\":0,\"giveMinutesIncome\":5}"}""";

    /// <summary>
    /// Not readonly, because the zero-health test swaps in a world with another remote text.
    /// </summary>
    private BallWorld _w = new(TenHealth);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The step lets the ball's start-up code run before its components are read. Gravity is
    /// switched off so that later movement comes from hits and not from falling.
    /// </summary>
    private SpecialBall Spawn()
    {
        var go = EngineObject.Instantiate(BallTemplates.SpecialBall, new Vector3(0, 3, 0), Quaternion.Identity);
        _w.Host.Step();
        var special = go.GetComponent<SpecialBall>()!;
        special.rb2d!.gravityScale = 0;
        return special;
    }

    /// <summary>
    /// Lies below the spawn point at Y 3, so a push away from it has a positive Y.
    /// </summary>
    private static readonly Vector3 Gun = new(0, -3, 0);

    [Fact]
    public void Kills_make_the_next_ball_tougher_and_the_last_hit_offers_the_reward_for_an_ad()
    {
        var ads = _w.Ads();
        var ui = _w.UI();
        var roster = _w.Roster();
        SpecialBall.SpecialBallKilled = 6; // two kills before
        var special = Spawn();
        Assert.Equal(16, special.ballInfo.maxHealth);
        Assert.Equal(0f, special.ring!.endAngle);

        for (int i = 0; i < 15; i++) special.OnShot(Gun, 1, 1);
        Assert.False(special.IsDead);
        Assert.Equal(1, special.ballInfo.currentHealth);
        special.OnShot(Gun, 1, 1);
        Assert.True(special.IsDead);
        Assert.Equal(360f, special.ring.endAngle);
        // One kill moves the counter by 3, from 6 to 9, which is why 6 stands for two kills.
        Assert.Equal(9, SpecialBall.SpecialBallKilled);
        double reward = TurretManager.RoundPrice(2 * roster.GetPrice() * 5);
        Assert.True(reward > 0);
        Assert.Equal(reward, special.Reward);
        Assert.Equal("GET $" + Utility.FormatBigNumbers(reward, true), special.popUpInfo.extraInfo);
        special.OnShot(Gun, 1, 1); // a bullet still in flight counts nothing more
        Assert.Equal(9, SpecialBall.SpecialBallKilled);

        _w.Host.Step();
        Assert.True(special.IsDestroyed);
        Assert.True(special.vfx!.activeInHierarchy); // the burst outlives the ball
        Assert.True(ui.isPopUpOpen);
        _w.Host.RunSeconds(1.1f); // the offer waits a second
        // Coins are read just before the claim, so the difference after the finished ad is the
        // reward alone.
        double before = _w.Game.Coins;
        ui.popUp!.OnClaimClick();
        Assert.Single(ads.RewardedShows);
        ads.AnswerRewarded(ads.RewardedShows[0], RewardedVideoResult.Finished);
        Assert.Equal(before + reward, _w.Game.Coins);
        Assert.Contains(_w.Analytics.Events, e => e.Name == "special_ball" && Convert.ToInt64(e.Get("amount")) == (long)reward);
    }

    [Theory]
    [InlineData(4, false, false, false)]  // 12 of 16: p = 0.75, no stage
    [InlineData(5, true, false, false)]   // 11 of 16: 0.6875
    [InlineData(8, false, true, false)]   // 8 of 16: 0.5
    [InlineData(11, false, false, true)]  // 5 of 16: 0.3125
    public void Damage_stages_follow_the_health_left(int hits, bool first, bool second, bool third)
    {
        SpecialBall.SpecialBallKilled = 6;
        var special = Spawn();
        for (int i = 0; i < hits; i++) special.OnShot(Gun, 1, 1);
        Assert.Equal(first, special.hitVisuals[0]!.activeSelf);
        Assert.Equal(second, special.hitVisuals[1]!.activeSelf);
        Assert.Equal(third, special.hitVisuals[2]!.activeSelf);
        // The ring grows with the health lost: 4 hits of 16 give 90 degrees.
        Assert.Equal(hits / 16f * 360f, special.ring!.endAngle, 3);
    }

    [Fact]
    public void A_hit_knocks_the_ball_away_and_flashes_it()
    {
        var special = Spawn();
        special.OnShot(Gun, 1, 1);
        Assert.Same(BallPalette.SpecialHit, special.meshRenderer!.material);
        _w.Host.Step();
        Assert.True(special.rb2d!.velocity.Y > 0);
        _w.Host.RunSeconds(0.06f);
        Assert.Same(BallPalette.Special, special.meshRenderer.material);
    }

    [Fact]
    public void A_remote_health_of_zero_is_not_used()
    {
        _w.Dispose();
        _w = new BallWorld("""{"SpecialBall": "{\"maxHealth\":0,\"currentHealth\":0,\"incomePerDmg\":0,\"giveMinutesIncome\":5}"}""");
        var special = Spawn();
        var packaged = JsonUtility.FromJson<BallInfo>(Resources.LoadText("SpecialBall"))!;
        Assert.Equal(packaged.maxHealth, special.ballInfo.maxHealth);
        Assert.Contains(_w.Log.Warnings, m => m.Contains("SpecialBall"));
        // A ball that had taken the remote zero would not outlast a one-point hit.
        special.OnShot(Gun, 1, 1);
        Assert.False(special.IsDead);
    }

    [Theory]
    [InlineData(10, 3, 7, 6)]   // three points taken, two dollars each
    [InlineData(2, 5, 0, 4)]    // only the two points left pay
    [InlineData(0, 1, 0, 0)]
    public void Health_records_pay_only_for_the_damage_they_absorb(float health, float dmg, float left, float income)
    {
        var info = new BallInfo { maxHealth = 10, currentHealth = health, incomePerDmg = 2 };
        Assert.Equal(income, info.ReduceHealth(dmg));
        Assert.Equal(left, info.currentHealth);
        Assert.Equal(left / 10f, info.HealthPercantage());
        var records = new BallInfoWrapper { ballInfo = [new BallInfo { maxHealth = 5, currentHealth = 1 }, info] };
        // An index outside the list is clamped to the nearest end, 9 to the last record and -1 to
        // the first; an empty wrapper gives null.
        Assert.Same(info, records.GetBallInfo(9));
        Assert.Same(records.ballInfo[0], records.GetBallInfo(-1));
        records.ResetBallInfo(0);
        Assert.Equal(5, records.ballInfo[0].currentHealth);
        Assert.Null(new BallInfoWrapper().GetBallInfo(0));
    }
}
