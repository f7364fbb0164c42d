/*
 * Checks which analytics events the ad manager's activity produces, and in what order, by swapping
 * a recorder in as the analytics sink and answering each ad by hand through a scripted mediation
 * service. The recorder is registered in the constructor, before the test creates the game manager
 * and the ad manager, so their events reach it from the start.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Services;

public sealed class AdManagerAnalyticsTests : IDisposable
{
    private readonly AdWorld _w = new();
    private readonly AnalyticsRecorder _analytics = new();

    public AdManagerAnalyticsTests()
    {
        _w.Host.World.SetService<IAnalyticsSink>(_analytics);
        new GameObject("Kesmir_Manager").AddComponent<Kesmir_Manager>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// An event that carries a string "name" becomes "event:name", such as "rw_skipped:drop_value";
    /// one without it keeps its bare event name.
    /// </summary>
    private IEnumerable<string> Sent => _analytics.Events.Select(e => e.Get("name") is string n ? e.Name + ":" + n : e.Name);

    [Fact]
    public void ReportsImpressionsOutcomesInterstitialsAndBannerTaps()
    {
        var service = _w.Scripted();
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        var m = _w.Manager();
        m.ShowRewardedVideo(new CountingReward("cell_unlock").Reward); // not ready: impression all the same
        service.RaiseInitialized();
        _w.Host.Step();
        // The totals are compared as differences from here, so the test does not depend on what
        // they start at.
        int rewardedBefore = game.totalRewardedAdsWatched, fullscreenBefore = game.totalFullscreenAdsWatched;

        m.ShowRewardedVideo(new CountingReward("mystery_box").Reward);
        service.AnswerRewarded(service.RewardedShows[^1], RewardedVideoResult.Finished);
        m.ShowRewardedVideo(new CountingReward("drop_value").Reward);
        service.AnswerRewarded(service.RewardedShows[^1], RewardedVideoResult.Skipped);
        m.ShowRewardedVideo(new CountingReward("drop_speed").Reward);
        service.AnswerRewarded(service.RewardedShows[^1], RewardedVideoResult.Failed);
        // Pushes the timer past the interstitial interval, so that the next step shows one without
        // minutes of simulated play.
        m.interstitialTimer = 500;
        _w.Host.Step();
        service.Dismiss(service.InterstitialShows[^1]);
        service.RaiseAdClicked();

        // The comparison is ordered, so each outcome must follow its own impression. The
        // cell_unlock request, made before the service was ready, leaves an impression with no
        // outcome event.
        Assert.Equal(
            ["rw_impression:cell_unlock", "rw_impression:mystery_box", "rw_successful:mystery_box",
             "rw_impression:drop_value", "rw_skipped:drop_value", "rw_impression:drop_speed", "rw_failed:drop_speed",
             "interstitial_progress", "banner_ad_tapped"],
            Sent.Where(n => n.StartsWith("rw_", StringComparison.Ordinal) || n.StartsWith("interstitial_", StringComparison.Ordinal) || n.StartsWith("banner", StringComparison.Ordinal)));
        // Of the three videos shown, only the finished one adds to the rewarded total; the skipped
        // and failed ones do not.
        Assert.Equal(rewardedBefore + 1, game.totalRewardedAdsWatched);
        Assert.Equal(fullscreenBefore + 1, game.totalFullscreenAdsWatched);
    }
}
