/*
 * Exercises the ad manager against mediation services whose answers are missing, repeated, late or
 * given before the show call returns. Most tests drive a scripted service, answering a chosen
 * request id by hand and reading the reward's recorded calls: "unique" then "after" for a payment,
 * "fail" for a refusal or timeout. The rule they hold the manager to is that each request is
 * settled at most once and only by its own answer, and that a silent service cannot block the game
 * for good.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Services;

/// <summary>Services that never answer, answer twice or answer too late.</summary>
public sealed class AdManagerAnswerFaultTests : IDisposable
{
    private readonly AdWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The service is installed before the manager is created, and initialization is raised only
    /// after that, when the manager exists to hear it.
    /// </summary>
    private (ScriptedMediationService service, AdManager manager) Ready()
    {
        var service = _w.Scripted();
        var manager = _w.Manager();
        service.RaiseInitialized();
        return (service, manager);
    }

    [Fact]
    public void AVideoThatNeverAnswersCountsAsFailedAfterTheTimeoutAndALateAnswerPaysNothing()
    {
        var (service, m) = Ready();
        var first = new CountingReward();
        Assert.True(m.ShowRewardedVideo(first.Reward));
        // Stops one second short of the timeout, where the ad must still be pending; the next 1.5
        // seconds carry it half a second past.
        _w.Host.RunSeconds(m.fullScreenAdTimeout - 1);
        Assert.True(m.IsFullScreenAdShowing);
        Assert.Empty(first.Calls);
        _w.Host.RunSeconds(1.5f);
        Assert.False(m.IsFullScreenAdShowing);
        Assert.Equal(["fail"], first.Calls);
        Assert.Single(_w.Log.Warnings);

        var second = new CountingReward("cell_unlock");
        Assert.True(m.ShowRewardedVideo(second.Reward));
        // This answer carries the first request's id while the second video is on screen. If the
        // manager took any answer as belonging to the current ad, cell_unlock would be paid for a
        // video nobody finished.
        service.AnswerRewarded(service.RewardedShows[0], RewardedVideoResult.Finished); // the first one, too late
        Assert.Equal(["fail"], first.Calls);
        Assert.Empty(second.Calls);
        Assert.True(m.IsFullScreenAdShowing);
        service.AnswerRewarded(service.RewardedShows[1], RewardedVideoResult.Finished);
        Assert.Equal(["unique", "after"], second.Calls);
        Assert.Equal(["fail"], first.Calls);
    }

    [Fact]
    public void ASecondAnswerIsIgnored()
    {
        var (service, m) = Ready();
        var reward = new CountingReward();
        m.ShowRewardedVideo(reward.Reward);
        int request = service.RewardedShows[0];
        service.AnswerRewarded(request, RewardedVideoResult.Finished);
        service.AnswerRewarded(request, RewardedVideoResult.Finished);
        service.AnswerRewarded(request, RewardedVideoResult.Skipped);
        // Calls the manager's callback directly, without going through the service, to show that a
        // result arriving with no request pending is dropped as well.
        m.RewardedAdResultCallback(RewardedVideoResult.Finished);
        Assert.Equal(["unique", "after"], reward.Calls);
    }

    [Fact]
    public void ARequestWhileAnAdIsOnScreenIsDeclinedAndTheAdOnScreenKeepsItsReward()
    {
        var (service, m) = Ready();
        var first = new CountingReward();
        var second = new CountingReward("mystery_box");
        Assert.True(m.ShowRewardedVideo(first.Reward));
        // A declined request returns false and also runs its own fail callback, yet nothing
        // reaches the service, so the single recorded show is still the first one.
        Assert.False(m.ShowRewardedVideo(second.Reward));
        Assert.Equal(["fail"], second.Calls);
        Assert.Single(service.RewardedShows);
        service.AnswerRewarded(service.RewardedShows[0], RewardedVideoResult.Finished);
        Assert.Equal(["unique", "after"], first.Calls);
        Assert.Equal(["fail"], second.Calls);
    }

    [Fact]
    public void AnAnswerAfterTheManagerIsGonePaysNobody()
    {
        var (service, m) = Ready();
        var reward = new CountingReward();
        m.ShowRewardedVideo(reward.Reward);
        EngineObject.Destroy(m.gameObject);
        // The step lets the destruction take effect; the manager must then have removed its
        // handlers, which the subscriber count shows.
        _w.Host.Step();
        Assert.Equal(0, service.Subscribers);
        service.AnswerRewarded(service.RewardedShows[0], RewardedVideoResult.Finished);
        m.RewardedAdResultCallback(RewardedVideoResult.Finished);
        Assert.Empty(reward.Calls);
    }

    [Fact]
    public void AnInterstitialThatNeverAnswersStopsBlockingAfterTheTimeout()
    {
        var (service, m) = Ready();
        // Just past the interval, so a single step shows the first interstitial.
        m.interstitialTimer = 151;
        _w.Host.Step();
        int request = Assert.Single(service.InterstitialShows);
        _w.Host.RunSeconds(m.fullScreenAdTimeout + 1);
        Assert.False(m.IsFullScreenAdShowing);
        // The dismissal comes after the timeout has given the ad up, so it must not record the
        // first interstitial as shown.
        service.Dismiss(request);
        Assert.Equal(0, Prefs.GetInt(AdManager.FIRST_INTERSTITIAL_SHOWN_KEY));
        Assert.Single(service.InterstitialShows);
        // The abandoned ad must not stop the cycle: a second interstitial has to appear after
        // another full wait.
        Assert.True(_w.Host.RunUntil(() => service.InterstitialShows.Count == 2, 152));
    }

    [Fact]
    public void AnAnswerGivenInsideTheShowCallIsHeard()
    {
        // The result arrives while ShowRewardedVideo is still running, before the manager has
        // received a request id, so the reward must already be in place when the service is
        // called.
        var service = new ImmediateService();
        _w.Host.World.SetService<IAdMediationService>(service);
        var m = _w.Manager();
        var reward = new CountingReward();
        Assert.True(m.ShowRewardedVideo(reward.Reward));
        Assert.Equal(["unique", "after"], reward.Calls);
        Assert.False(m.IsFullScreenAdShowing);
    }

    /// <summary>
    /// The arrays are the reward's calls after ten seconds and again after a further full timeout.
    /// For NeverAnswers that is nothing, then one "fail"; for AnswersTwice the payment is there
    /// early and the second answer must not add to it.
    /// </summary>
    [Theory]
    [InlineData(AdServiceBehaviour.NeverAnswers, new string[0], new[] { "fail" })]
    [InlineData(AdServiceBehaviour.AnswersTwice, new[] { "unique", "after" }, new[] { "unique", "after" })]
    public void TheSimulatedFaultModesEndWithTheGameRunningAndAtMostOnePayment(AdServiceBehaviour mode, string[] soon, string[] later)
    {
        _w.Simulated(mode);
        var m = _w.Manager();
        var reward = new CountingReward();
        Assert.True(m.ShowRewardedVideo(reward.Reward));
        _w.Host.RunSeconds(10);
        // Even with a video still unanswered, game time must be running at normal speed by now.
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(soon, reward.Calls);
        _w.Host.RunSeconds(m.fullScreenAdTimeout);
        Assert.Equal(later, reward.Calls);
        Assert.False(m.IsFullScreenAdShowing);
    }

    /// <summary>A service that finishes every rewarded video inside the show call, on the main thread.</summary>
    private sealed class ImmediateService : IAdMediationService
    {
        public event Action? SdkInitialized;
        /// <summary>
        /// Empty accessors satisfy the interface and discard subscribers, since this service does
        /// not raise these events.
        /// </summary>
        public event Action? InterstitialDismissed { add { } remove { } }
        public event Action? InterstitialClicked { add { } remove { } }
        public event Action<AdError>? InterstitialFailed { add { } remove { } }
        public event Action? AdClicked { add { } remove { } }
        public Action<RewardedVideoResult>? RewardedResultCallback { get; set; }
        public int AnsweringRequest => 0;
        public void Init(string appKey) => SdkInitialized?.Invoke();
        public void LoadBanner() { }
        public void ShowBanner() { }
        public void HideBanner() { }
        public bool IsRewardedVideoAvailable() => true;
        public bool IsInterstitialReady() => false;
        public int ShowInterstitial() => 1;
        public int ShowRewardedVideo()
        {
            // Invoked before the return, so the caller sees the result first and the request id 1
            // afterwards.
            RewardedResultCallback?.Invoke(RewardedVideoResult.Finished);
            return 1;
        }
    }
}
