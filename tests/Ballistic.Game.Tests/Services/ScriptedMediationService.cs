/*
 * Stands in for the ad mediation service and does nothing by itself: it records requests, and the
 * test decides when they are answered. Show calls return a request number, which the test passes
 * back to Dismiss, Click, FailInterstitial or AnswerRewarded. The handlers run inside that call,
 * so their effects can be checked without stepping a frame. Readiness and initialization are
 * independent, which lets a test combine them freely.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Services;

/// <summary>A mediation service whose answers the test writes: when, how often and to which request.</summary>
internal sealed class ScriptedMediationService : IAdMediationService
{
    /// <summary>
    /// Shared by both kinds of ad, so a number names one request only. Counting starts at 1, which
    /// leaves 0 to mean that no answer is being delivered.
    /// </summary>
    private int _lastRequest;

    public event Action? SdkInitialized;
    public event Action? InterstitialDismissed;
    public event Action? InterstitialClicked;
    public event Action<AdError>? InterstitialFailed;
    public event Action? AdClicked;

    public Action<RewardedVideoResult>? RewardedResultCallback { get; set; }
    public int AnsweringRequest { get; private set; }

    public List<string> InitKeys { get; } = new();
    public List<int> RewardedShows { get; } = new();
    public List<int> InterstitialShows { get; } = new();
    public int BannerLoads { get; private set; }
    public int BannerShows { get; private set; }
    public bool RewardedReady { get; set; } = true;
    public bool InterstitialReady { get; set; } = true;

    /// <summary>
    /// Only notes the key; the service counts as ready for the manager once the test calls
    /// RaiseInitialized().
    /// </summary>
    public void Init(string appKey) => InitKeys.Add(appKey);
    public void LoadBanner() => BannerLoads++;
    public void ShowBanner() => BannerShows++;
    public void HideBanner() { }
    public bool IsRewardedVideoAvailable() => RewardedReady;
    public bool IsInterstitialReady() => InterstitialReady;

    public int ShowInterstitial()
    {
        InterstitialShows.Add(++_lastRequest);
        return _lastRequest;
    }

    public int ShowRewardedVideo()
    {
        RewardedShows.Add(++_lastRequest);
        return _lastRequest;
    }

    public void RaiseInitialized() => SdkInitialized?.Invoke();

    public void RaiseAdClicked() => AdClicked?.Invoke();

    public void AnswerRewarded(int request, RewardedVideoResult result) => As(request, () => RewardedResultCallback?.Invoke(result));

    public void Dismiss(int request) => As(request, () => InterstitialDismissed?.Invoke());

    public void Click(int request) => As(request, () => InterstitialClicked?.Invoke());

    public void FailInterstitial(int request) => As(request, () => InterstitialFailed?.Invoke(new AdError(AdError.Internal, "test")));

    /// <summary>
    /// Sets AnsweringRequest just for the duration of the handlers, which can read there which
    /// request the answer belongs to. It returns to 0 even if a handler throws. The number is not
    /// compared with the recorded shows, so a test may also send a late or repeated answer.
    /// </summary>
    private void As(int request, Action deliver)
    {
        AnsweringRequest = request;
        try { deliver(); }
        finally { AnsweringRequest = 0; }
    }

    /// <summary>
    /// An event without handlers is null and counts as 0. The result callback is a plain property
    /// and adds at most 1.
    /// </summary>
    public int Subscribers =>
        (SdkInitialized?.GetInvocationList().Length ?? 0) + (InterstitialDismissed?.GetInvocationList().Length ?? 0)
        + (InterstitialClicked?.GetInvocationList().Length ?? 0) + (InterstitialFailed?.GetInvocationList().Length ?? 0)
        + (AdClicked?.GetInvocationList().Length ?? 0) + (RewardedResultCallback is null ? 0 : 1);
}
