/*
 * Checks how AdManager runs a rewarded video from request to answer, and how it tracks whether one
 * is available. CountingReward records which of the reward's actions ran and in what order. The
 * simulated service is used where the ad's own timing matters and delivers its answers in a later
 * frame; the scripted one answers inside the test's call, so its effects can be checked without a
 * step.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Services;

public sealed class AdManagerRewardedTests : IDisposable
{
    private readonly AdWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string, string[], bool> Outcomes => new()
    {
        { "finish", ["unique", "after"], true },
        { "skip", ["fail"], false },
        { "fail", ["fail"], false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void TheOutcomeRunsTheRewardOrTheFailActionOnce(string end, string[] calls, bool paid)
    {
        var service = _w.Simulated();
        var m = _w.Manager();
        // A value well away from 0 separates the two results below: a paid video restarts pacing,
        // an unpaid one lets the timer carry on from 100.
        m.interstitialTimer = 100;
        var reward = new CountingReward();
        Assert.True(m.ShowRewardedVideo(reward.Reward));
        Assert.True(m.IsFullScreenAdShowing);
        Assert.Same(reward.Reward, m.currentReward);
        Assert.Equal(0, Time.timeScale);

        switch (end)
        {
            case "finish": service.FinishCurrentAd(); break;
            case "skip": service.SkipCurrentAd(); break;
            default: service.FailCurrentAd(); break;
        }
        Assert.Empty(reward.Calls); // answers arrive in the frame, not inside the service call
        _w.Host.RunSeconds(3);
        Assert.Equal(calls, reward.Calls);
        Assert.False(m.IsFullScreenAdShowing);
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(paid ? 1 : 0, Prefs.GetInt(AdManager.FIRST_INTERSTITIAL_SHOWN_KEY));
        // After a paid video the timer restarts from 0 and gains at most the 3 s just run.
        // Otherwise it goes from 100 to about 103, where the lower bound allows for one 0.1 s
        // frame spent delivering the answer.
        if (paid) Assert.InRange(m.interstitialTimer, 0, 3.01f);
        else Assert.InRange(m.interstitialTimer, 102.9f, 103.01f);
    }

    [Fact]
    public void ATimerRunOutCountsAsFinished()
    {
        _w.Simulated();
        var m = _w.Manager();
        var reward = new CountingReward();
        m.ShowRewardedVideo(reward.Reward);
        // Nothing ends the ad here; 6 s are enough for it to run out, which must give the same
        // calls as the finish case.
        _w.Host.RunSeconds(6);
        Assert.Equal(["unique", "after"], reward.Calls);
    }

    [Fact]
    public void WithoutAVideoTheFailActionRunsInsideTheCallWhichReturnsFalse()
    {
        var service = _w.Scripted();
        var m = _w.Manager();
        var early = new CountingReward();
        // RewardedReady is true by default in the scripted service, so the missing initialization
        // alone causes this refusal.
        Assert.False(m.ShowRewardedVideo(early.Reward)); // service not ready yet
        Assert.Equal(["fail"], early.Calls);

        service.RaiseInitialized();
        service.RewardedReady = false;
        var none = new CountingReward();
        bool shown = m.ShowRewardedVideo(none.Reward);
        Assert.False(shown);
        Assert.Equal(["fail"], none.Calls);
        Assert.False(m.IsFullScreenAdShowing);
        // Neither refusal reached the service: a show request would have been listed here.
        Assert.Empty(service.RewardedShows);

        var silent = new Reward(3, "coins");
        Assert.False(m.ShowRewardedVideo(silent)); // no actions at all is fine
    }

    [Fact]
    public void AvailabilityEventFiresOncePerChange()
    {
        _w.Simulated(AdServiceBehaviour.Normal, loadSeconds: 3);
        var m = _w.Manager();
        int raised = 0;
        m.OnRewardedLoadEvent += () => raised++;
        // The video takes 3 s to load, yet the manager has not noticed it at 3.5 s. It looks at
        // intervals, not in each frame, and the extra second below covers its next look.
        _w.Host.RunSeconds(3.5f);
        Assert.Equal(0, raised);
        Assert.False(m.IsRewardedAvailable);
        _w.Host.RunSeconds(1);
        Assert.Equal(1, raised);
        Assert.True(m.IsRewardedAvailable);
        _w.Host.RunSeconds(10);
        m.CheckRewardedAvailable();
        // Assigning the value it already has raises nothing, and neither does a check that finds
        // no change.
        m.IsRewardedAvailable = true;
        Assert.Equal(1, raised);
        m.IsRewardedAvailable = false;
        Assert.Equal(2, raised);
        // The service still has its video, so the check turns the false set by hand back to true,
        // which is the third change.
        m.CheckRewardedAvailable();
        Assert.Equal(3, raised);
    }

    [Theory]
    [InlineData(RewardedVideoResult.Finished)]
    [InlineData(RewardedVideoResult.Skipped)]
    [InlineData(RewardedVideoResult.Failed)]
    public void EveryResultRefreshesAvailability(RewardedVideoResult result)
    {
        var service = _w.Scripted();
        var m = _w.Manager();
        service.RaiseInitialized();
        _w.Host.RunSeconds(2.1f);
        Assert.True(m.IsRewardedAvailable);
        int raised = 0;
        m.OnRewardedLoadEvent += () => raised++;
        m.ShowRewardedVideo(new CountingReward().Reward);
        // Taken away before the answer, so that the refresh made while handling the result finds
        // no video. No frame runs in between, which rules out the periodic look as the cause.
        service.RewardedReady = false;
        service.AnswerRewarded(service.RewardedShows[0], result);
        Assert.False(m.IsRewardedAvailable);
        Assert.Equal(1, raised);
    }
}
