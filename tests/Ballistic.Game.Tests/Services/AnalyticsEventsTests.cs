/*
 * Checks which analytics events the game sends, to which service and with what values. The
 * constructor builds the event hub, the Kesmir_Manager, a GA_Manager and the game manager from
 * GameFixture, runs one frame and clears the recorder. Tests then call Kesmir_Manager directly, or
 * act through the hub, the game manager or the pointer, and read the recorded events in sending
 * order. xUnit creates a new instance of the class for each test case, so nothing recorded carries
 * over.
 */
using Ballistic.Engine;
using Ballistic.Game;
using Ballistic.Game.Tests.Core;

namespace Ballistic.Game.Tests.Services;

public sealed class AnalyticsEventsTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly EventManager _hub;
    private readonly Kesmir_Manager _kesmir;
    private readonly GameManager _gm;

    public AnalyticsEventsTests()
    {
        _hub = _f.Hub();
        _kesmir = _f.Kesmir();
        new GameObject("GA_Manager").AddComponent<GA_Manager>();
        _gm = _f.Game();
        // The frame lets the components start; whatever they send while doing so is cleared, so
        // tests count from an empty list.
        _f.Host.Step();
        _f.Analytics.Clear();
    }

    public void Dispose() => _f.Dispose();

    private IReadOnlyList<AnalyticsEvent> Events => _f.Analytics.Events;

    [Fact]
    public void NextMapUnlockCompletesTheOldMapAndStartsTheNewOne()
    {
        _gm.map = 2;
        _gm.Coins = 500;
        // Leaves out anything sent because of the two assignments above, as the collection check
        // below accepts exactly four events.
        _f.Analytics.Clear();
        _kesmir.NextMapUnlocked(1000);
        // The order matters: map 2 is closed before map 3 opens, and the payment comes last,
        // already counted to level 3. The price goes out as -1000, while the total is the balance
        // of 500 as it stands, without the price taken off.
        Assert.Collection(Events,
            e => { Assert.Equal("level_completed", e.Type); Assert.Equal(2, e.Level); Assert.Equal(500.0, e.Get("balance")); },
            e => { Assert.Equal("level_started", e.Type); Assert.Equal(3, e.Level); Assert.Equal(500.0, e.Get("balance")); },
            e => { Assert.Equal(AnalyticsServiceKind.GameAnalytics, e.Service); Assert.Equal("Level3", e.Name); Assert.Equal("start", e.Get("status")); },
            e =>
            {
                Assert.Equal("transaction", e.Type);
                Assert.Equal("next_map_unlock", e.Get("source"));
                Assert.Equal(-1000L, e.Get("amount"));
                Assert.Equal(500L, e.Get("total"));
                Assert.Equal("money", e.Get("type"));
                Assert.Equal(3, e.Level);
            });
        Assert.Equal(3, _gm.lastStartEventSentLevel);
        // Level 3 has been recorded as sent, so a start arriving through the hub afterwards must
        // not send level_started again. The four events checked above are skipped.
        _hub.OnLevelStart?.Invoke(2);
        Assert.DoesNotContain(Events.Skip(4), e => e.Type == "level_started");
    }

    [Fact]
    public void TheFirstTouchSendsLevelStartedWithTheMapNumberOnce()
    {
        _f.Host.Pointer.Press();
        _f.Host.Step();
        Assert.Single(Events, e => e.Type == "level_started" && e.Level == 1);
        // The two services number the same start differently: level_started carries 1 while this
        // name ends in 0.
        Assert.Single(Events, e => e.Name == "Level0");
        // A forced second start reports its own Level1 progression but does not repeat
        // level_started.
        _gm.ForceStartGame();
        Assert.Single(Events, e => e.Type == "level_started");
        Assert.Single(Events, e => e.Name == "Level1");
    }

    /// <summary>
    /// 3, 5, 7 and 10 are milestones among these totals. The level analytics event goes out for the
    /// others too.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(7, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void FullscreenCountsReachTheAppEventsOnlyOnMilestones(int total, bool appEvent)
    {
        _kesmir.FullscreenAdsWatched(total);
        var level = Assert.Single(Events, e => e.Service == AnalyticsServiceKind.LevelAnalytics);
        Assert.Equal("watched_fullscreen_video", level.Name);
        Assert.Equal(total, level.Get("fullscreen_video_count"));
        Assert.Equal(appEvent, Events.Any(e => e.Service == AnalyticsServiceKind.AppEvents && e.Value == total));
    }

    /// <summary>
    /// The milestones differ from those for fullscreen ads: 1, 2, 3 and 5 count here, 4 and 6 do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void RewardedCountsReachTheAppEventsOnlyOnMilestones(int total, bool appEvent)
    {
        _kesmir.RewardedAdsWatched(total);
        var level = Assert.Single(Events, e => e.Service == AnalyticsServiceKind.LevelAnalytics);
        Assert.Equal("watch_rewarded", level.Name);
        Assert.Equal(total, level.Get("rewarded_ad_count"));
        Assert.Equal(appEvent, Events.Any(e => e.Service == AnalyticsServiceKind.AppEvents && e.Name == "watch_rewarded" && e.Value == total));
    }

    [Fact]
    public void RewardedCountsGoThroughTheGameManager()
    {
        _gm.IncrementTotalRewardedAdsWatched();
        _gm.IncrementTotalRewardedAdsWatched();
        _gm.IncrementTotalRewardedAdsWatched();
        _gm.IncrementTotalRewardedAdsWatched();
        // Four increments give the totals 1 to 4. The first three are milestones, so the app
        // events get three entries and the level analytics four.
        Assert.Equal(3, Events.Count(e => e.Service == AnalyticsServiceKind.AppEvents && e.Name == "watch_rewarded"));
        Assert.Equal([1, 2, 3, 4], Events.Where(e => e.Service == AnalyticsServiceKind.LevelAnalytics).Select(e => (int)e.Get("rewarded_ad_count")!));
    }

    /// <summary>
    /// The number in a constant's name is not always the level that sends it: level 15 sends lvl_20
    /// and level 40 sends lvl_50. Level 25 has no token, but the other services still get their
    /// events.
    /// </summary>
    [Theory]
    [InlineData(10, Kesmir_Manager.lvl_10)]
    [InlineData(15, Kesmir_Manager.lvl_20)]
    [InlineData(20, Kesmir_Manager.lvl_30)]
    [InlineData(30, Kesmir_Manager.lvl_40)]
    [InlineData(40, Kesmir_Manager.lvl_50)]
    [InlineData(25, null)]
    public void TurretLevelStartSendsTheTokenOnlyForItsLevels(int level, string? token)
    {
        _kesmir.TurretLevelStart(level);
        var attribution = Events.Where(e => e.Service == AnalyticsServiceKind.Attribution).Select(e => e.Name).ToList();
        Assert.Equal(token is null ? [] : [token], attribution);
        Assert.Single(Events, e => e.Service == AnalyticsServiceKind.Publisher && e.Name == "turret_unlocked" && e.Level == level);
        Assert.Single(Events, e => e.Type == "achieved_level" && e.Level == level && e.Value is null);
        Assert.Single(Events, e => e.Type == "level_start" && e.Level == level);
    }

    /// <summary>
    /// The fraction is cut towards zero, so -12.9 becomes -12 and not -13. An amount too large for
    /// a long is held at long.MaxValue instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(12.9, 12)]
    [InlineData(-12.9, -12)]
    [InlineData(1e30, long.MaxValue)]
    public void TransactionsDropTheFraction(double amount, long sent)
    {
        _kesmir.CustomTransaction("ball_to_money", amount, 99.99);
        var e = Assert.Single(Events);
        Assert.Equal(sent, e.Get("amount"));
        Assert.Equal(99L, e.Get("total"));
    }

    [Fact]
    public void SpendsAreSentNegativeExceptTheSecondPipe()
    {
        _gm.Coins = 1000;
        _f.Analytics.Clear();
        _kesmir.AreaUnlock("cell_3", 250);
        _kesmir.AreaUnlock("area2");
        _kesmir.IncrementalChanged("drop_speed", 4, 120.5f);
        _kesmir.IncrementalChanged("drop_value", 2);
        _kesmir.OnSecondPipeUnlocked(5000);
        _kesmir.OfflineIncomeEarned(333.3);
        var amounts = Events.Where(e => e.Type == "transaction").Select(e => ((string)e.Get("source")!, (long)e.Get("amount")!));
        // Six calls give four transactions, because the area and the upgrade reported without a
        // price send none. 120.5 is spent as -120, 333.3 is earned as 333, and the second pipe
        // keeps its positive sign.
        Assert.Equal([("pin_unlock", -250L), ("upgrade", -120L), ("unlock_second_pipe", 5000L), ("offline", 333L)], amounts);
        var upgrade = Events.First(e => e.Name == "upgrade");
        // The order of the parameters is part of the check, not just their names.
        Assert.Equal(["upgrade_name", "value", "balance"], upgrade.Parameters.Select(p => p.Name));
        Assert.Equal(4, upgrade.Get("value"));
        Assert.Equal("cell_3", Events.First(e => e.Name == "pin_unlocked").Get("pin_level"));
    }

    [Theory]
    [InlineData(Kesmir_Manager.RewardState.claimTapped, "reward_popup_claim_tapped")]
    [InlineData(Kesmir_Manager.RewardState.offered, "reward_popup_shown")]
    [InlineData(Kesmir_Manager.RewardState.noThanks, "reward_popup_no_thanks")]
    [InlineData(Kesmir_Manager.RewardState.impression, "rw_impression")]
    [InlineData(Kesmir_Manager.RewardState.skipped, "rw_skipped")]
    [InlineData(Kesmir_Manager.RewardState.successful, "rw_successful")]
    [InlineData(Kesmir_Manager.RewardState.failed, "rw_failed")]
    public void RewardedEventsAreNamedByState(Kesmir_Manager.RewardState state, string name)
    {
        _kesmir.RewardedEvent(state, "special_ball");
        var e = Assert.Single(Events);
        Assert.Equal(name, e.Name);
        Assert.Equal("special_ball", e.Get("name"));
    }

    /// <summary>
    /// Play events come every two minutes, so 240 s give two and the second carries minute 4. The
    /// first time_spent comes at 300 s with the value 5, which is why the test stops once before
    /// it.
    /// </summary>
    [Fact]
    public void PlayAndTimeEventsFollowTheSecondsPlayed()
    {
        Assert.True(_f.Host.RunUntil(() => _gm.totalSecondsPlayed >= 240, 400));
        var play = Events.Where(e => e.Name == "play_transaction").ToList();
        Assert.Equal(2, play.Count);
        Assert.Equal(4, play[1].Get("minute"));
        Assert.True((double)play[1].Get("total_spend")! <= 0);
        Assert.DoesNotContain(Events, e => e.Name == "time_spent");
        Assert.True(_f.Host.RunUntil(() => _gm.totalSecondsPlayed >= 300, 100));
        var spent = Assert.Single(Events, e => e.Name == "time_spent");
        Assert.Equal(5.0, spent.Value);
    }

    [Fact]
    public void LevelEndsReachTheGameAnalyticsAndTheTutorialTheHub()
    {
        // The two level ends are named after this map. The forced start between them reports
        // Level1 all the same.
        _gm.map = 4;
        _gm.GameWon("");
        _gm.ForceStartGame();
        _gm.GameLose("x");
        _hub.OnTutorialOver?.Invoke();
        var progression = Events.Where(e => e.Service == AnalyticsServiceKind.GameAnalytics).Select(e => e.Name + ":" + e.Get("status"));
        Assert.Equal(["Level4:complete", "Level1:start", "Level4:fail"], progression);
        Assert.Single(Events, e => e.Name == "tutorial_finished");
    }

    [Fact]
    public void ASecondAnalyticsLayerDestroysItself()
    {
        var second = _f.Kesmir();
        _f.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(_kesmir, Kesmir_Manager.Instance);
        // One event shows that the destroyed copy no longer listens to the hub; two listeners
        // would have sent it twice.
        _hub.OnTutorialOver?.Invoke();
        Assert.Single(Events, e => e.Name == "tutorial_finished");
    }
}
