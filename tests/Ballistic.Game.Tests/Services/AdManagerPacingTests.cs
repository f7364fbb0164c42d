/*
 * Checks when AdManager lets an interstitial onto the screen: the long first wait, the shorter
 * ones after it, and what holds an ad back or restarts the clock. A test registers a simulated or
 * scripted mediation service in AdWorld, creates the manager over it, then moves time by stepping
 * the headless host. Several tests write interstitialTimer directly to skip the wait, and do so
 * after Manager(), which already runs a frame. Results are read from the service, the logged shows
 * and the stored flag that selects the 150 or 60 second wait.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Services;

public sealed class AdManagerPacingTests : IDisposable
{
    private readonly AdWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void FirstInterstitialAfter150SecondsThenEvery60AlsoAfterARestart()
    {
        var service = _w.Simulated();
        var m = _w.Manager();
        // Manager() has already run one 0.1 s frame, so this ends just short of the 150 s mark,
        // which the 2 s window below then covers.
        _w.Host.RunSeconds(149);
        Assert.Equal(0, _w.InterstitialsShown);
        Assert.True(_w.Host.RunUntil(() => service.IsShowingAd, 2));
        Assert.Equal(1, _w.InterstitialsShown);
        Assert.True(m.IsFullScreenAdShowing);
        // The flag is still 0 while the ad is on screen. Its dismissal sets it, and with it the
        // wait drops from 150 to 60 seconds.
        Assert.Equal(0, Prefs.GetInt(AdManager.FIRST_INTERSTITIAL_SHOWN_KEY));

        Assert.True(_w.Host.RunUntil(() => !m.IsFullScreenAdShowing, 10)); // the ad runs out: dismissed
        Assert.Equal(1, Prefs.GetInt(AdManager.FIRST_INTERSTITIAL_SHOWN_KEY));
        _w.Host.RunSeconds(59);
        Assert.Equal(1, _w.InterstitialsShown);
        Assert.True(_w.Host.RunUntil(() => service.IsShowingAd, 2));
        Assert.Equal(2, _w.InterstitialsShown);

        // The preferences outlive the restart, so the new manager begins with the 60 second wait.
        // The world is new, though: a service has to be registered again and the shown count is
        // back at 0.
        _w.Restart();
        service = _w.Simulated();
        _w.Manager();
        _w.Host.RunSeconds(59);
        Assert.Equal(0, _w.InterstitialsShown);
        Assert.True(_w.Host.RunUntil(() => service.IsShowingAd, 2));
    }

    /// <summary>
    /// The time left is 150 minus the timer, raised to 5 when it is lower: 144.5 leaves 5.5 and
    /// stays, 170 gives -20 and becomes 5.
    /// </summary>
    [Theory]
    [InlineData(148f, 5f)]    // due in 2 s: moved to 5 s from now
    [InlineData(120f, 30f)]   // 30 s to go: unchanged
    [InlineData(144.5f, 5.5f)]
    [InlineData(170f, 5f)]    // overdue: 5 s from now as well
    public void ClosingAPopupPostponesADueInterstitialToFiveSeconds(float timer, float remainingAfter)
    {
        _w.Simulated();
        var m = _w.Manager();
        m.interstitialTimer = timer;
        m.PostponeInterstitialIfNecessary();
        Assert.Equal(remainingAfter, m.RemainingInterstitialTime, 3);
    }

    [Fact]
    public void AnOverdueInterstitialWaitsForThePopupThenComesFiveSecondsAfterItCloses()
    {
        var service = _w.Simulated();
        var m = _w.Manager();
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.isPopUpOpen = true;
        // With 2 s to go, the ad falls due during the 10 s run, and the open popup is what holds
        // it back.
        m.interstitialTimer = 148;
        _w.Host.RunSeconds(10);
        Assert.Equal(0, _w.InterstitialsShown);

        ui.isPopUpOpen = false;
        m.PostponeInterstitialIfNecessary();
        _w.Host.RunSeconds(4.8f);
        Assert.Equal(0, _w.InterstitialsShown);
        Assert.True(_w.Host.RunUntil(() => service.IsShowingAd, 0.5f));
    }

    [Fact]
    public void AnOverdueInterstitialWaitsForTheDragAndShowsOnTheFirstFrameAfter()
    {
        _w.Simulated();
        var m = _w.Manager();
        TurretMover.isMoving = true;
        m.interstitialTimer = 200;
        _w.Host.RunSeconds(10);
        Assert.Equal(0, _w.InterstitialsShown);
        TurretMover.isMoving = false;
        // One frame is enough because the timer is already past 150; showing the ad sets it to 0
        // in that same frame.
        _w.Host.Step();
        Assert.Equal(1, _w.InterstitialsShown);
        Assert.Equal(0, m.interstitialTimer);
    }

    [Fact]
    public void LongFramesAndAdsOnScreenAddNothingToThePacingClock()
    {
        var service = _w.Simulated();
        var m = _w.Manager();
        m.interstitialTimer = 10;
        // A 3 s frame is left out of the clock entirely, not cut down to a limit, while the 0.5 s
        // frame below counts in full.
        _w.Host.StepDelta(3f);
        Assert.Equal(10f, m.interstitialTimer);
        _w.Host.StepDelta(0.5f);
        Assert.Equal(10.5f, m.interstitialTimer, 4);

        m.ShowRewardedVideo(new CountingReward().Reward);
        // The ad lasts longer than these 3 s, as the next check confirms, so the whole run is time
        // with an ad on screen.
        _w.Host.RunSeconds(3);
        Assert.True(service.IsShowingAd);
        Assert.Equal(10.5f, m.interstitialTimer, 4);
    }

    [Fact]
    public void NoInterstitialBeforeTheServiceIsReadyOrWhileNoneIsLoaded()
    {
        var service = _w.Scripted();
        var m = _w.Manager();
        m.interstitialTimer = 500;
        _w.Host.Step(3);
        Assert.Empty(service.InterstitialShows);

        service.RaiseInitialized();
        // Must be set before the next frame: the timer is far past due, and a ready ad would show
        // at once.
        service.InterstitialReady = false;
        _w.Host.Step(3);
        Assert.Empty(service.InterstitialShows);
        service.InterstitialReady = true;
        _w.Host.Step();
        Assert.Single(service.InterstitialShows);
    }

    [Fact]
    public void AFailedOrClickedInterstitialRestartsPacingFromZeroWithoutCountingAsSeen()
    {
        var service = _w.Scripted();
        var m = _w.Manager();
        service.RaiseInitialized();
        m.interstitialTimer = 151;
        _w.Host.Step();
        int request = Assert.Single(service.InterstitialShows);
        service.Click(request);
        service.FailInterstitial(request);
        Assert.False(m.IsFullScreenAdShowing);
        Assert.Equal(0, m.interstitialTimer);
        Assert.Equal(0, Prefs.GetInt(AdManager.FIRST_INTERSTITIAL_SHOWN_KEY));
        // 140 s is below the first wait of 150 s but above the later one of 60 s, so a flag set by
        // the click or the failure would show up here as a second request.
        _w.Host.RunSeconds(140);
        Assert.Single(service.InterstitialShows);
    }

    [Theory]
    [InlineData("dismissed", 1)]
    [InlineData("finished", 1)]
    [InlineData("skipped", 0)]
    [InlineData("interstitial failed", 0)]
    public void TheFirstInterstitialFlagIsOnDiskAsSoonAsItIsSet(string outcome, int stored)
    {
        var service = _w.Scripted();
        var m = _w.Manager();
        service.RaiseInitialized();
        if (outcome.StartsWith("interstitial", StringComparison.Ordinal) || outcome == "dismissed")
        {
            m.interstitialTimer = 151;
            _w.Host.Step();
            int request = Assert.Single(service.InterstitialShows);
            if (outcome == "dismissed") service.Dismiss(request);
            else service.FailInterstitial(request);
        }
        else
        {
            // A finished rewarded video sets the same flag as a dismissed interstitial; a skipped
            // one leaves it at 0.
            m.ShowRewardedVideo(new CountingReward().Reward);
            service.AnswerRewarded(service.RewardedShows[0], outcome == "finished" ? RewardedVideoResult.Finished : RewardedVideoResult.Skipped);
        }

        Prefs.Reload(); // drop what is only in memory: the next read comes from the file
        Assert.Equal(stored, Prefs.GetInt(AdManager.FIRST_INTERSTITIAL_SHOWN_KEY));
        // Timer and time left add up to the wait in force wherever the timer stands, so one check
        // fits the outcomes that reset it and the skipped video, which does not.
        Assert.Equal(stored == 1 ? 60f : 150f, m.RemainingInterstitialTime + m.interstitialTimer, 3);
    }

    [Theory]
    [InlineData(null, 60f, 150f, 0)]
    [InlineData("""{"Interstitial_Frequency": 45, "InitialInterstitialTime": 90}""", 45f, 90f, 0)]
    [InlineData("""{"Interstitial_Frequency": -3, "InitialInterstitialTime": 0}""", 60f, 150f, 2)]
    public void PacingComesFromRemoteConfigurationWithSaneFallbacks(string? remote, float frequency, float initial, int warnings)
    {
        // The file has to exist before the manager is created, since its pacing fields are checked
        // straight after. Without a file the defaults 60 and 150 apply silently; -3 and 0 are
        // refused separately, hence two warnings.
        if (remote is not null)
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, LocalRemoteConfigService.DefaultFileName), remote);
        _w.Simulated();
        var m = _w.Manager();
        Assert.Equal(frequency, m.intersititalShowFrequency);
        Assert.Equal(initial, m.initialInterstitialTime);
        Assert.Equal(warnings, _w.Log.Warnings.Count());
    }
}
