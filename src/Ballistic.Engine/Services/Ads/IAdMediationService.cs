namespace Ballistic.Engine;

/// <summary>
/// The ad network as the game sees it. Every event and result is delivered on the main thread, from the
/// world's frame; an implementation that hears from its network on another thread queues the news first.
/// </summary>
public interface IAdMediationService
{
    /// <summary>Starts the service; <see cref="SdkInitialized"/> follows once it is ready.</summary>
    void Init(string appKey);

    event Action? SdkInitialized;

    event Action? InterstitialDismissed;

    event Action? InterstitialClicked;

    /// <summary>An interstitial could not be shown; the argument describes why.</summary>
    event Action<AdError>? InterstitialFailed;

    /// <summary>Any click on an ad the service reports as such (the banner).</summary>
    event Action? AdClicked;

    /// <summary>Receives the outcome of every rewarded video shown.</summary>
    Action<RewardedVideoResult>? RewardedResultCallback { get; set; }

    /// <summary>
    /// The request number (as returned by <see cref="ShowInterstitial"/> or <see cref="ShowRewardedVideo"/>)
    /// that the event or result being delivered answers; 0 outside a delivery or for events tied to no request.
    /// </summary>
    int AnsweringRequest { get; }

    void LoadBanner();

    void ShowBanner();

    void HideBanner();

    bool IsRewardedVideoAvailable();

    bool IsInterstitialReady();

    /// <summary>Shows an interstitial; returns the number of this request (never 0).</summary>
    int ShowInterstitial();

    /// <summary>Shows a rewarded video; returns the number of this request (never 0).</summary>
    int ShowRewardedVideo();
}
