/*
 * Checks when reward offers open, how long a bought boost runs and what outlives a restart.
 * Prompts() builds the manager, and time then moves in one of two ways: Seconds steps the host, so
 * offers stop counting while a popup holds Time.timeScale at 0, whereas a direct p.Tick() counts
 * one tick even under a popup. Boosts are started through an Activate call followed by the answer
 * to the rewarded ad, and their static flags are read after a further Tick. After _w.Restart() a
 * test has to call Prompts() again, because the old manager belongs to the ended run.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Offers;

public sealed class PromptsManagerTests : IDisposable
{
    private const int FramesPerSecond = 8; // OffersWorld.Frame is 1/8 s
    private OffersWorld _w = new();

    public void Dispose() => _w.Dispose();

    private PromptsManager Prompts()
    {
        // Created inactive so that the button and badge fields are filled before SetActive(true)
        // starts the component.
        var go = GameObject.CreateInactive("PromptsManager");
        var p = go.AddComponent<PromptsManager>();
        p.permaIncomeButton = new GameObject("PermaIncome");
        p.permaFireButton = new GameObject("PermaFire");
        p.incomeRunningBadge = new GameObject("IncomeRunning");
        go.SetActive(true);
        return p;
    }

    /// <summary>Runs whole seconds of game time, counted from the prompts manager's first frame.</summary>
    private void Seconds(int s) => _w.Host.Step(s * FramesPerSecond);

    [Fact]
    public void Offers_open_on_their_own_tick_once_and_a_second_offer_under_the_first_is_declined_without_closing_it()
    {
        var p = Prompts();
        // 129 s are 1032 frames and stop one tick short: the income offer is due at tick 130,
        // which the next single second reaches.
        Seconds(129);
        Assert.False(_w.UI.isPopUpOpen);
        Assert.False(p.doubleIncomePrompt.isPromptShown);
        Seconds(1);
        Assert.True(p.doubleIncomePrompt.isPromptShown);
        Assert.True(_w.UI.isPopUpOpen);
        _w.Host.Step();
        Assert.Equal(PromptsManager.DOUBLE_INCOME_REWARD_ID, _w.PopUpRewardId);
        Assert.Equal(0f, Time.timeScale);

        // The popup freezes game time: the fire-rate prompt does not count on.
        float frozen = p.fireRatePrompt.timer;
        Seconds(20);
        Assert.Equal(frozen, p.fireRatePrompt.timer);

        // Under the open income offer, the fire-rate offer (tick 230) is declined at once; the income offer stays.
        for (int i = 0; i < 100; i++) p.Tick();
        // The timer froze near 130, so 100 direct ticks carry it to 230. The shown flag and the
        // permanent button prove that the declined offer still counts as made.
        Assert.True(p.fireRatePrompt.isPromptShown);
        Assert.Equal(PromptsManager.DOUBLE_INCOME_REWARD_ID, _w.PopUpRewardId);
        Assert.True(p.permaFireButton!.activeSelf);

        _w.UI.popUp!.OnNoThanksClick();
        Assert.False(_w.UI.isPopUpOpen);
        // Closing the popup lets game time run again, so this second delivers the tick that shows
        // the income button.
        Seconds(1);
        Assert.True(p.permaIncomeButton!.activeSelf);
        // Long enough to pass both 130 and 230 again, so an offer whose timer started over would
        // reopen here.
        Seconds(400);
        Assert.False(_w.UI.isPopUpOpen); // each offer is made once in the life of the save
    }

    [Fact]
    public void A_finger_held_across_the_due_tick_postpones_the_offer_to_the_first_untouched_tick()
    {
        var p = Prompts();
        Seconds(129);
        // The finger goes down at 129 and stays for three seconds, so the due tick 130 falls
        // inside the hold.
        _w.Host.Pointer.Press(new Vector2(540, 1000));
        Seconds(3);
        Assert.False(p.doubleIncomePrompt.isPromptShown);
        _w.Host.Pointer.Release();
        _w.Host.Step();
        Seconds(1);
        Assert.True(p.doubleIncomePrompt.isPromptShown);
        // The timer counts on under the finger: 129 + 3 held + 1 free gives 133, not a timer
        // parked at 130.
        Assert.True(p.doubleIncomePrompt.timer is >= 133 and < 134);
    }

    /// <summary>Ticks with the flag up for each of <paramref name="count"/> activations bought with a finished ad.</summary>
    private List<int> Activations(PromptsManager p, int count)
    {
        var lengths = new List<int>();
        for (int a = 0; a < count; a++)
        {
            p.ActivateDoubleIncome();
            _w.FinishAd();
            Assert.True(p.doubleIncomePowerUp.isActive);
            int ticks = 0;
            // This tick comes before counting starts. With a 60-tick boost the flag is up after
            // calls 1 to 60 and down after call 61, so the loop counts 60.
            p.Tick();
            // The cap ends the loop if the flag never falls, so the caller's comparison fails
            // instead of the run hanging.
            while (PromptsManager.doubleIncomePowerActive && ticks < 10_000)
            {
                ticks++;
                p.Tick();
            }
            lengths.Add(ticks);
        }
        return lengths;
    }

    [Fact]
    public void Each_activation_lasts_the_next_duration_of_the_table_the_last_repeating_and_the_count_survives_a_restart()
    {
        // The world made by the field initializer is closed first, because the remote table has to
        // be given to the constructor. Dispose later closes the replacement.
        _w.Dispose();
        _w = new OffersWorld(remote: """{"IncomeRateTimes":{"data":[60,120]}}""");
        var p = Prompts();
        _w.Host.Step();
        // Index 0 gives 60 and index 1 gives 120; index 2 is past the two entries and repeats 120.
        // The index itself is not capped and ends at 3.
        Assert.Equal([60, 120, 120], Activations(p, 3));
        Assert.Equal(3, p.doubleIncomePowerUp.CurrentTimeIndex);

        _w.Restart();
        p = Prompts();
        _w.Host.Step();
        Assert.Equal(3, p.doubleIncomePowerUp.CurrentTimeIndex);
        Assert.False(p.doubleIncomePowerUp.isActive);
        Assert.Equal([120], Activations(p, 1));
    }

    [Fact]
    public void An_empty_duration_table_gives_thirty_seconds()
    {
        var boost = new PowerUp { timersKey = "TestBoost" };
        boost.Activate();
        int ticks = 0;
        while (boost.isActive) { boost.Tick(); ticks++; }
        Assert.Equal(30, ticks);
        Assert.Equal(1, boost.CurrentTimeIndex);
    }

    [Fact]
    public void Without_a_rewarded_ad_a_claim_does_nothing_and_a_skipped_ad_starts_no_boost()
    {
        // A change of RewardedReady reaches the game only through CheckRewardedAvailable, so the
        // two lines go together, here and below.
        _w.Ads.RewardedReady = false;
        AdManager.Instance!.CheckRewardedAvailable();
        var p = Prompts();
        _w.Host.Step();
        p.ActivateDoubleFireRate();
        Assert.Empty(_w.Ads.RewardedShows);

        _w.Ads.RewardedReady = true;
        AdManager.Instance.CheckRewardedAvailable();
        p.ActivateDoubleFireRate();
        // Index ^1 picks the newest ad request. Its Skipped answer must leave the boost idle even
        // after the following tick.
        _w.Ads.AnswerRewarded(_w.Ads.RewardedShows[^1], RewardedVideoResult.Skipped);
        p.Tick();
        Assert.False(p.doubleFireRatePowerup.isActive);
        Assert.False(PromptsManager.doubleFireRatePowerActive);
    }

    [Fact]
    public void After_the_offer_the_permanent_button_shows_while_the_boost_is_idle_also_after_a_restart()
    {
        var p = Prompts();
        _w.Host.Step();
        Assert.False(p.permaIncomeButton!.activeSelf); // not offered yet
        for (int i = 0; i < 130; i++) p.Tick();
        _w.Host.Step();
        _w.UI.popUp!.OnNoThanksClick();
        p.Tick();
        Assert.True(p.permaIncomeButton.activeSelf);

        p.ActivateDoubleIncome();
        _w.FinishAd();
        // Checked before the next Tick, so the ad's answer alone has to swap the button for the
        // badge.
        Assert.False(p.permaIncomeButton.activeSelf); // the running timer takes its place at once
        Assert.True(p.incomeRunningBadge!.activeSelf);
        p.Tick();
        Assert.True(PromptsManager.doubleIncomePowerActive);

        _w.Restart();
        Assert.False(PromptsManager.doubleIncomePowerActive); // a restart ends a running boost
        p = Prompts();
        _w.Host.Step();
        Assert.True(p.permaIncomeButton!.activeSelf);
        Assert.False(p.doubleIncomePowerUp.isActive);
        Assert.Equal(0f, p.doubleIncomePrompt.timer);
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(45, "0:45")]
    [InlineData(125, "2:05")]
    public void The_running_timer_reads_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, BoostTimerLabel.Format(seconds));
}
