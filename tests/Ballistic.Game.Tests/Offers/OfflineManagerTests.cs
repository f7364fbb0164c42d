/*
 * Checks what a player is offered after time away: the amount, its limits, the popup and the
 * payout after an ad or a refusal. Game builds the managers over an OffersWorld with known remote
 * rules and a fixed gun price, then Away moves time on and runs to the game manager's next minute
 * tick, where the absence is counted. The offer opens shortly after that tick, so tests run a few
 * more seconds before they look at the popup. The balance starts at zero, so the coins read later
 * are the payout itself.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Offers;

public sealed class OfflineManagerTests : IDisposable
{
    /// <summary>
    /// With these rules the amount is 2 × price × minutes / 60, for 120 to 600 minutes away. The
    /// multiplier of 7 differs from the factor of 3 between the two payouts, so a payout that used
    /// it would show up.
    /// </summary>
    private const string Rules =
        """{"OfflineData":{"rewardedMultiplier":7,"minimumOfflineMoney":100,"maximumOfflineMoney":1000000000,"minuteIncomePerMinutesSpentOff":60,"minimumHoursSpent":2,"maximumHoursSpent":10}}""";

    /// <summary>
    /// Not readonly, because one test replaces the world with one that has other remote rules.
    /// </summary>
    private OffersWorld _w = new(remote: Rules);

    public void Dispose() => _w.Dispose();

    /// <summary>The offline manager, a roster whose next gun costs <paramref name="price"/>, and the game manager (in start-up order).</summary>
    private (OfflineManager offline, GameManager gm) Game(double price)
    {
        var offline = new GameObject("OfflineManager").AddComponent<OfflineManager>();
        // Built inactive and switched on afterwards, so the roster starts at a chosen point, after
        // the offline manager and before the game manager.
        var rosterGo = GameObject.CreateInactive("TurretManager");
        var roster = rosterGo.AddComponent<TurretManager>();
        rosterGo.SetActive(true);
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        _w.Host.Step(2);
        // The price is set after the start-up frames and paired with the current count of created
        // guns.
        roster.lastTurretPrice = new LastTurretPrice(roster.turretGoWrapped.createdTurretCount, price);
        gm.Coins = 0;
        return (offline, gm);
    }

    /// <summary>Away for <paramref name="minutes"/>, back, and the next minute tick of the game manager.</summary>
    private void Away(double minutes)
    {
        // Background takes seconds. The 61 s of play that follow are sure to cross a minute tick,
        // and they add a minute to the absence: 599 becomes 600.
        _w.Host.Background((float)(minutes * 60));
        _w.Host.RunSeconds(61);
    }

    /// <summary>
    /// A price of 1.5 gives 2 × 1.5 × 600 / 60 = 30. Zero and NaN both give 0, so neither turns
    /// into a payout.
    /// </summary>
    [Theory]
    [InlineData(1000, 600, 20000)]   // the worked example: two gun prices per 60 minutes
    [InlineData(1000, 30, 1000)]
    [InlineData(1000, 1, 33)]        // 33.3 rounds to a whole dollar (and is below the 100 an offer needs)
    [InlineData(1.5, 600, 30)]
    [InlineData(0, 600, 0)]
    [InlineData(double.NaN, 600, 0)]
    public void The_full_amount_is_two_gun_prices_per_divisor_minutes_rounded_like_a_price(double price, int minutes, double expected)
    {
        // The roster's price of 1 plays no part here, since FullAmount takes the price as an
        // argument. Its last argument, the map's price factor, is 1.
        var (offline, _) = Game(1);
        Assert.Equal(expected, offline.FullAmount(price, minutes, 1));
    }

    [Fact]
    public void Returning_after_ten_hours_offers_the_full_amount_for_an_ad_or_a_third_of_it_and_the_popup_says_so()
    {
        var (_, gm) = Game(1000);
        Away(599);
        // The tick after the absence counts 600 minutes: A = 20,000 and D = A / 3, unrounded.
        _w.Host.RunSeconds(2.5f);
        Assert.Equal(OfflineManager.REWARD_ID, _w.PopUpRewardId);
        Assert.Equal("GET $20K", _w.UI.popUp!.extraInfoLabel!.text);
        // The label shortens 6,666.67 to $6.7K, while the balance below receives the exact third.
        Assert.Equal("Get only $6.7K", _w.UI.popUp.noThanksLabel!.text);
        Assert.True(_w.UI.popUp.multiplyReward!.activeSelf);

        _w.UI.popUp.OnNoThanksClick();
        Assert.Equal(20000 / 3.0, gm.Coins, 6);
        Assert.Contains(_w.Analytics.Events, e => e.Name.Contains("offline", StringComparison.Ordinal));
    }

    [Fact]
    public void A_claim_pays_the_full_amount_only_after_a_finished_ad_whatever_the_declared_multiplier()
    {
        var (_, gm) = Game(1000);
        Away(599);
        _w.Host.RunSeconds(2.5f);
        _w.UI.popUp!.OnClaimClick();
        // The claim alone pays nothing; the money comes with the finished video.
        Assert.Equal(0, gm.Coins);
        _w.FinishAd();
        Assert.Equal(20000, gm.Coins);
        Assert.False(_w.UI.isPopUpOpen);
    }

    [Theory]
    [InlineData(119, false)]          // below the two-hour minimum
    [InlineData(120, true)]
    [InlineData(-600, false)]         // the clock went back ten hours
    [InlineData(20 * 60, true)]       // counted as the ten-hour maximum
    [InlineData(20.0 * 365 * 24 * 60, true)] // twenty years ahead: still the ten-hour maximum
    public void Absences_give_an_offer_only_from_the_minimum_and_never_more_than_the_maximum(double minutesAway, bool offered)
    {
        var (_, gm) = Game(1000);
        // A clock set back is no absence, so the clock is moved directly. Otherwise a minute is
        // held back for the 61 s of play below: for 120 minutes the game is away 7,140 s, and the
        // tick then counts 120.
        if (minutesAway < 0) _w.Host.Clock.Advance(minutesAway * 60);
        else _w.Host.Background((float)(minutesAway * 60 - 60));
        _w.Host.RunSeconds(61 + 2.5f);
        Assert.Equal(offered, _w.PopUpRewardId == OfflineManager.REWARD_ID);
        if (!offered) return;
        _w.UI.popUp!.OnClaimClick();
        _w.FinishAd();
        // An absence of 1,200 minutes is paid as 600, which gives 20,000; one of 120 minutes gives
        // 2 × 1000 × 120 / 60 = 4,000.
        double minutes = Math.Min(minutesAway, 600);
        Assert.Equal(TurretManager.RoundPrice(2 * 1000 * minutes / 60), gm.Coins, 0);
        // Past this limit the absence is still paid as ten hours, but one warning about the clock
        // is logged as well.
        if (minutesAway > OfflineManager.ABSURD_MINUTES) Assert.Single(_w.Log.Warnings, l => l.Contains("wall clock", StringComparison.Ordinal));
    }

    [Fact]
    public void The_clock_going_back_warns_once_and_the_next_absence_counts_from_the_new_time()
    {
        var (_, gm) = Game(1000);
        _w.Host.Clock.Advance(-5 * 3600);
        // Long enough for the minute tick that notices the change; it warns and pays nothing.
        _w.Host.RunSeconds(61);
        Assert.Single(_w.Log.Warnings, l => l.Contains("went back", StringComparison.Ordinal));
        Assert.False(_w.UI.isPopUpOpen);
        Assert.Equal(0, gm.Coins);
        // Three hours away from the new time. Measured from the old time the clock would still be
        // about two hours behind, so an offer here proves that the starting point moved.
        Away(179);
        // The review request came after 90 s of play; the offer waits for its dialog to close.
        Assert.True(_w.UI.reviewDialog!.isOpen);
        _w.UI.reviewDialog.NotNow();
        _w.Host.RunSeconds(2.5f);
        Assert.Equal(OfflineManager.REWARD_ID, _w.PopUpRewardId);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_offer_waits_and_opens_as_soon_as_one_is_available()
    {
        var (_, _) = Game(1000);
        _w.Ads.RewardedReady = false;
        // The ad manager is told to look again, so that it stops reporting the ad it had found at
        // start-up.
        AdManager.Instance!.CheckRewardedAvailable();
        Away(599);
        _w.Host.RunSeconds(30);
        Assert.False(_w.UI.isPopUpOpen);
        // This time nobody calls CheckRewardedAvailable: within 5 s the game has to find the ad
        // and open the waiting offer by itself.
        _w.Ads.RewardedReady = true;
        _w.Host.RunSeconds(5);
        Assert.Equal(OfflineManager.REWARD_ID, _w.PopUpRewardId);
    }

    [Fact]
    public void An_absurd_divisor_cannot_pay_a_fortune_the_amount_stops_at_the_records_maximum()
    {
        var (offline, _) = Game(1);
        offline.offlineData!.minuteIncomePerMinutesSpentOff = 1;
        offline.offlineData.maximumOfflineMoney = 50_000;
        // Uncapped, the amount would be 2 × 1,000,000 × 600 / 1 = 1.2 billion. With a price factor
        // of 5 the cap becomes 5 × 50,000 = 250,000.
        Assert.Equal(50_000, offline.FullAmount(1_000_000, 600, 1));
        Assert.Equal(250_000, offline.FullAmount(1_000_000, 600, 5)); // the cap follows the map's price factor
        // Both calls above hit the cap, yet one warning is logged.
        Assert.Single(_w.Log.Warnings, l => l.Contains("most an absence pays", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-60)]
    [InlineData(0)]
    public void A_remote_record_with_a_negative_or_zero_divisor_gives_the_packaged_rules_with_one_warning(int divisor)
    {
        // The first world has to go before the second is built: its Dispose clears the shared data
        // path, which would otherwise take the path away from the new world.
        _w.Dispose();
        _w = new OffersWorld(remote: Rules.Replace("\"minuteIncomePerMinutesSpentOff\":60", "\"minuteIncomePerMinutesSpentOff\":" + divisor));
        var (offline, _) = Game(1000);
        Assert.True(offline.offlineData!.minuteIncomePerMinutesSpentOff > 0);
        Assert.Single(_w.Log.Warnings, l => l.Contains("OfflineData", StringComparison.Ordinal));
        // A wide range, so the test doesn't depend on the packaged divisor: the top, 960,000, is
        // what a divisor of 1 would pay for 480 minutes.
        Assert.InRange(offline.FullAmount(1000, 480, 1), 1, 2 * 1000 * 480);
    }
}
