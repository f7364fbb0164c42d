/*
 * Turns game happenings into calls on Analytics. Level start and tutorial end arrive through the
 * hub subscribed to in Start; the rest are direct calls, such as those AdManager makes for ads.
 * Map number and balance are read from GameManager at the moment of sending, so callers must
 * update the game state first. Money movements go through CustomTransaction, which makes the
 * amounts whole.
 */
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The analytics event layer: each operation is one kind of happening, sent to the publisher, app-events,
/// level-analytics and attribution services. Most events carry the current map number (map index + 1) as
/// their level. Registered when created; the first is kept across scene loads, a later copy destroys itself.
/// </summary>
public sealed class Kesmir_Manager : Component
{
    /// <summary>
    /// This period and the next are used as divisors of the total seconds played, not as timers: an
    /// event goes out only when the total is an exact multiple.
    /// </summary>
    public const int PLAY_TRANSACTION_REPEAT_SECONDS = 120;
    public const int TIME_SPENT_EVENT_REPEAT_SECONDS = 300;

    // Attribution tokens of the build's account. The names do not match the levels they are sent for
    // (see TurretLevelStart).
    public const string lvl_10 = "k2w9tb";
    public const string lvl_20 = "r5hv0e";
    public const string lvl_30 = "n8xj2d";
    public const string lvl_40 = "p3ud7w";
    public const string lvl_50 = "e6ty1z";

    public enum RewardState
    {
        claimTapped = 0,
        offered = 1,
        noThanks = 2,
        impression = 3,
        skipped = 4,
        successful = 5,
        failed = 6,
    }

    public static Kesmir_Manager? Instance;

    private bool _isDuplicate;
    private EventManager? _hub;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake() => _isDuplicate = !Singleton.Register(ref Instance, this);

    protected override void Start()
    {
        if (_isDuplicate) return;
        _hub = EventManager.Instance;
        // Only the two hub events are lost without a hub; the methods called directly still send.
        if (_hub is null) return;
        _hub.OnLevelStart += OnLevelStart;
        _hub.OnTutorialOver += OnTutorialFinished;
    }

    protected override void OnDestroy()
    {
        if (_hub is not null)
        {
            _hub.OnLevelStart -= OnLevelStart;
            _hub.OnTutorialOver -= OnTutorialFinished;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static GameManager? Game => GameManager.Instance;

    /// <summary>
    /// With no GameManager the map counts as index 0, so events carry level 1, and the balance
    /// below reads 0.
    /// </summary>
    private static int MapNumber => (Game?.map ?? 0) + 1;

    private static double Balance => Game?.Coins ?? 0;

    /// <summary>Level started for the current map number, once per map number.</summary>
    public void OnLevelStart(int level)
    {
        // The level argument is ignored in favour of the map number. The last number sent is kept
        // on the GameManager, so at map index 4 the first call sends 5 and stores it, and a second
        // call returns early. Without a GameManager there is no such memory and each call sends.
        var gm = Game;
        int number = MapNumber;
        if (gm is not null && number == gm.lastStartEventSentLevel) return;
        Analytics.PublisherLevelStarted(number, [new("balance", Balance)]);
        if (gm is not null) gm.lastStartEventSentLevel = number;
    }

    public void LevelCompleted(int oldLevel) =>
        Analytics.PublisherLevelCompleted(oldLevel, [new("balance", Balance)]);

    public void AreaUnlock(string gameAreaLevel, double? coinsSpent = null)
    {
        Analytics.PublisherEvent("pin_unlocked", MapNumber, [new("pin_level", gameAreaLevel)]);
        // Spending is recorded as a negative amount: 250 coins become -250. A null cost sends the
        // unlock event alone, while a cost of 0 still sends a transaction.
        if (coinsSpent is { } spent) CustomTransaction("pin_unlock", -spent, Balance);
    }

    public void IncrementalChanged(string incrementalName, int newLevelOfIncremental, float? coinsSpentForIncremental = null)
    {
        Analytics.PublisherEvent("upgrade", MapNumber,
            [new("upgrade_name", incrementalName), new("value", newLevelOfIncremental), new("balance", Balance)]);
        if (coinsSpentForIncremental is { } spent) CustomTransaction("upgrade", -spent, Balance);
    }

    public void OfflineIncomeEarned(double offlineEarning) => CustomTransaction("offline", offlineEarning, Balance);

    public void RewardedEvent(RewardState state, string rewardName) =>
        Analytics.PublisherEvent(RewardedEventName(state), MapNumber, [new("name", rewardName)]);

    /// <summary>
    /// The default arm builds the name from the enum member itself, so successful gives
    /// "rw_successful". Renaming impression, skipped, successful or failed therefore changes the
    /// event names that are sent.
    /// </summary>
    public static string RewardedEventName(RewardState state) => state switch
    {
        RewardState.claimTapped => "reward_popup_claim_tapped",
        RewardState.offered => "reward_popup_shown",
        RewardState.noThanks => "reward_popup_no_thanks",
        _ => "rw_" + state,
    };

    public void InterstitialEvent(string interstitialName) =>
        Analytics.PublisherEvent("interstitial_" + interstitialName, MapNumber);

    public void BannerTappedEvent() => Analytics.PublisherEvent("banner_ad_tapped", MapNumber);

    public void ButtonTapped(string name) =>
        Analytics.PublisherEvent("button_tapped", MapNumber, [new("activity_name", name)]);

    public void FullscreenAdsWatched(int total)
    {
        // The app event goes out only at these exact totals, while the level event goes out on
        // each call. A total that jumps from 2 to 4 misses the milestone at 3.
        if (total is 3 or 5 or 7 or 10) Analytics.AppEvent("watched_fullscreen_video", total);
        Analytics.LevelEvent("watched_fullscreen_video", "fullscreen_video_count", total);
    }

    public void RewardedAdsWatched(int total)
    {
        // Exact totals again: 4 sends no app event, but still reaches the level event below.
        if (total is 1 or 2 or 3 or 5) Analytics.AppEvent("watch_rewarded", total);
        Analytics.LevelEvent("watch_rewarded", "rewarded_ad_count", total);
    }

    public void OnTutorialFinished() => Analytics.PublisherEvent("tutorial_finished", MapNumber);

    public void OnSecondPipeUnlocked(double price)
    {
        Analytics.PublisherEvent("unlock_second_pipe", MapNumber);
        CustomTransaction("unlock_second_pipe", price, Balance);
    }

    /// <summary>A money transaction; amount and total are sent as whole numbers (fraction dropped).</summary>
    public void CustomTransaction(string source, double amount, double total) =>
        Analytics.PublisherTransaction("money", MapNumber, WholeInt64(amount), WholeInt64(total), source);

    public void PlayTransaction()
    {
        var gm = Game;
        if (gm is null) return;
        int seconds = gm.totalSecondsPlayed;
        // Zero is excluded explicitly because 0 % 120 is also 0. A total of 240 passes and reports
        // minute 4; 241 does not. Nothing remembers the last send, so two calls at the same total
        // send twice.
        if (seconds <= 0 || seconds % PLAY_TRANSACTION_REPEAT_SECONDS != 0) return;
        Analytics.PublisherEvent("play_transaction", MapNumber,
        [
            new("minute", (int)Math.Round(seconds / 60.0)),
            new("balance", gm.Coins),
            new("total_earn", gm.totalCoinsEarned),
            new("total_spend", 0 - gm.totalCoinsSpent), // 0 - x: no "-0" while nothing was spent
        ]);
    }

    public void TimeSpentEvent()
    {
        var gm = Game;
        if (gm is null) return;
        int seconds = gm.totalSecondsPlayed;
        // Same test with the longer period: 600 seconds sends 10, and a total that is never seen
        // at an exact multiple sends nothing for it.
        if (seconds <= 0 || seconds % TIME_SPENT_EVENT_REPEAT_SECONDS != 0) return;
        Analytics.AppEvent("time_spent", Math.Round(seconds / 60.0));
    }

    /// <summary>After the map loader advanced the map and took the price.</summary>
    public void NextMapUnlocked(double price)
    {
        // Relies on the map index having already moved. With the new index 3, number is 4: level 3
        // is reported completed, then level 4 started.
        int number = MapNumber;
        LevelCompleted(number - 1);
        // Raised on the hub rather than calling OnLevelStart here, so that other subscribers such
        // as GA_Manager hear it too. This class receives it through its own subscription, where
        // the repeat check applies.
        EventManager.Instance?.OnLevelStart?.Invoke(number);
        CustomTransaction("next_map_unlock", -price, Balance);
    }

    public void TurretLevelStart(int turretLevel)
    {
        // Only these exact turret levels have a token: level 15 sends lvl_20 and level 40 sends
        // lvl_50. Other levels skip the attribution event but still send the three calls below,
        // which carry the turret level instead of the map number.
        var token = turretLevel switch
        {
            10 => lvl_10,
            15 => lvl_20,
            20 => lvl_30,
            30 => lvl_40,
            40 => lvl_50,
            _ => null,
        };
        if (token is not null) Analytics.AttributionEvent(token);
        Analytics.PublisherEvent("turret_unlocked", turretLevel);
        Analytics.AppAchievedLevel(turretLevel);
        Analytics.LevelStart(turretLevel);
    }

    public void TurretLevelCompleted(int oldTurretLevel) => Analytics.LevelEnd(oldTurretLevel);

    /// <summary>
    /// Drops the fraction towards zero, so 12.7 gives 12 and -12.7 gives -12. NaN becomes 0, and
    /// values beyond the range of long, infinities included, become its nearest limit.
    /// </summary>
    private static long WholeInt64(double value)
    {
        if (double.IsNaN(value)) return 0;
        double t = Math.Truncate(value);
        // The constant is 2 to the power 63, one more than long.MaxValue, which a double cannot
        // hold exactly. Using >= catches that value before the cast, which could not represent it.
        if (t >= 9.2233720368547758E18) return long.MaxValue;
        if (t <= -9.2233720368547758E18) return long.MinValue;
        return (long)t;
    }
}
