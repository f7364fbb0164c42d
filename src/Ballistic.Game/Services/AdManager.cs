using System.Collections;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The game's only door to advertising: starts the mediation service, paces interstitials on unscaled time,
/// shows rewarded videos and turns their outcome into the caller's reward or fail action, keeps the rewarded
/// availability flag, shows the banner once the tutorial is over, and reports ad outcomes.
/// <para>
/// Only the first answer to the request on screen counts: a second answer, an answer to an older request, or
/// one that arrives after <see cref="fullScreenAdTimeout"/> seconds without news (the request is then counted
/// as failed) is ignored with a warning, so no reward is paid twice or late and the game never waits forever.
/// </para>
/// </summary>
public sealed class AdManager : Component
{
    public const float POSTPONE_INTER_SECONDS = 5f;
    public const string FIRST_INTERSTITIAL_SHOWN_KEY = "FirstInterstitialShown";

    /// <summary>Command-line option and environment variable that set the mediation application key.</summary>
    public const string APP_KEY_OPTION = "ad-app-key";
    public const string APP_KEY_ENVIRONMENT_VARIABLE = "BALLISTIC_AD_APP_KEY";

    private const string DEFAULT_APP_KEY = "5c3e9f61b";
    private const float BANNER_RETRY_SECONDS = 0.5f;
    private const float REWARDED_CHECK_SECONDS = 2f;
    private const int AWAITING_REQUEST_NUMBER = -1;

    public static AdManager? Instance;

    /// <summary>
    /// Whether the tutorial manager exists and its tutorial is over; the tutorial sets it when it is created
    /// (<c>() => TutorialManager.Instance?.IsTutorialOver == true</c>). While unset, no banner is requested.
    /// </summary>
    public static Func<bool>? TutorialOverProvider;

    private readonly string _appKey = ResolveAppKey();

    public float intersititalShowFrequency = RemoteConfigDefaults.INTERSTITIAL_FREQUENCY;
    public float initialInterstitialTime = RemoteConfigDefaults.INITIAL_INTERSTITIAL_TIME;
    public float interstitialTimer;
    public Reward? currentReward;

    /// <summary>Unscaled seconds a shown ad may stay without an answer before it counts as failed.</summary>
    public float fullScreenAdTimeout = 90f;

    private bool isFullScreenAdShowing;
    private bool isRewardedAvailable;
    private bool? _firstInterstitialShown;

    private IAdMediationService? _service;
    private bool _subscribed;
    private int _pendingRequest;
    private AdKind _pendingKind;
    private float _unansweredSeconds;
    private readonly WaitForSeconds _bannerWait = new(BANNER_RETRY_SECONDS);

    /// <summary>Raised whenever rewarded availability changes.</summary>
    public event RewardedLoaded? OnRewardedLoadEvent;

    public bool IsAdSDKInitialized { get; private set; }

    public bool IsFullScreenAdShowing => isFullScreenAdShowing;

    /// <summary>The last known rewarded availability; assigning raises <see cref="OnRewardedLoadEvent"/> only on a change.</summary>
    public bool IsRewardedAvailable
    {
        get => isRewardedAvailable;
        set
        {
            if (isRewardedAvailable == value) return;
            isRewardedAvailable = value;
            OnRewardedLoadEvent?.Invoke();
        }
    }

    private bool firstInterstitialShown
    {
        get => _firstInterstitialShown ??= Prefs.GetInt(FIRST_INTERSTITIAL_SHOWN_KEY) == 1;
        set
        {
            _firstInterstitialShown = value;
            Prefs.SetInt(FIRST_INTERSTITIAL_SHOWN_KEY, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>Seconds of pacing before the next interstitial: 60 once one was seen, 150 before (defaults).</summary>
    private float Threshold => firstInterstitialShown ? intersititalShowFrequency : initialInterstitialTime;

    /// <summary>Threshold minus the timer; below 0 an interstitial is due.</summary>
    public float RemainingInterstitialTime => Threshold - interstitialTimer;

    [ResetOnNewWorld]
    private static void ResetStatics()
    {
        Instance = null;
        TutorialOverProvider = null;
    }

    /// <summary>The mediation key: the option, else the environment variable, else the default; malformed ones give the default.</summary>
    internal static string ResolveAppKey()
    {
        var configured = LaunchOptions.Get(APP_KEY_OPTION) ?? Environment.GetEnvironmentVariable(APP_KEY_ENVIRONMENT_VARIABLE);
        if (string.IsNullOrEmpty(configured)) return DEFAULT_APP_KEY;
        if (AdMediation.IsWellFormedAppKey(configured)) return configured;
        Debug.LogWarning("The ad application key setting is not 9 lower-case hexadecimal characters; using the default");
        return DEFAULT_APP_KEY;
    }

    protected override void Awake()
    {
        if (!Singleton.Register(ref Instance, this)) return;

        var service = AdMediation.Service;
        _service = service;
        // Subscribed before the service starts, so that a service that reports ready inside Init is heard.
        service.SdkInitialized += VarnexAdsSdkCallback;
        service.InterstitialDismissed += InterstitialDismissedCallback;
        service.InterstitialClicked += InterstitialClickedCallback;
        service.InterstitialFailed += InterstitialFailedCallback;
        service.RewardedResultCallback = RewardedAdResultCallback;
        service.AdClicked += BannerClicked;
        _subscribed = true;
        service.Init(_appKey);

        StartRoutine(BannerRoutine());
    }

    protected override void Start()
    {
        if (!_subscribed) return;
        intersititalShowFrequency = ReadSeconds(RemoteConfigKeys.INTERSTITIAL_FREQUENCY, RemoteConfigDefaults.INTERSTITIAL_FREQUENCY);
        initialInterstitialTime = ReadSeconds(RemoteConfigKeys.INITIAL_INTERSTITIAL_TIME, RemoteConfigDefaults.INITIAL_INTERSTITIAL_TIME);
        StartRoutine(Utility.InvokeRepeatingUnscaled(CheckRewardedAvailable, 0, REWARDED_CHECK_SECONDS));
    }

    private static float ReadSeconds(string key, float def)
    {
        float value = RemoteConfigManager.GetFloat(key, def);
        if (float.IsFinite(value) && value > 0) return value;
        Debug.LogWarning("Remote value " + key + " is not a positive number of seconds; using the default");
        return def;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _service is { } service)
        {
            service.SdkInitialized -= VarnexAdsSdkCallback;
            service.InterstitialDismissed -= InterstitialDismissedCallback;
            service.InterstitialClicked -= InterstitialClickedCallback;
            service.InterstitialFailed -= InterstitialFailedCallback;
            service.AdClicked -= BannerClicked;
            // A result that arrives after this manager is gone pays nobody.
            if (service.RewardedResultCallback == (Action<RewardedVideoResult>)RewardedAdResultCallback) service.RewardedResultCallback = null;
            _subscribed = false;
        }
        _pendingRequest = 0;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        if (!isFullScreenAdShowing && dt < 1f) interstitialTimer += dt;
        if (CanShowInterstitial()) ShowInterstitial();

        if (isFullScreenAdShowing && dt < 1f)
        {
            _unansweredSeconds += dt;
            if (_unansweredSeconds >= fullScreenAdTimeout) GiveUpOnFullScreenAd();
        }
    }

    // ---- interstitials ---------------------------------------------------------------------

    public bool CanShowInterstitial()
    {
        if (!IsAdSDKInitialized || _service is null) return false;
        if (!(RemainingInterstitialTime < 0)) return false;
        if (isFullScreenAdShowing) return false;
        if (!_service.IsInterstitialReady()) return false;
        if (UIManager.Instance is { isPopUpOpen: true }) return false;
        if (TurretMover.isMoving) return false;
        // A finger on the screen is a gesture in progress (a drag, a press on a button): the ad waits for the lift.
        if (Input.GetMouseButton(0) || Input.GetMouseButtonDown(0)) return false;
        return true;
    }

    public void ShowInterstitial()
    {
        if (!CanShowInterstitial()) return;
        Debug.Log("Showing interstitial");
        interstitialTimer = 0;
        ShowFullScreenAd(AdKind.Interstitial, static service => service.ShowInterstitial());
    }

    /// <summary>Called when a popup closes: an interstitial due within 5 seconds (or overdue) moves to 5 seconds from now.</summary>
    public void PostponeInterstitialIfNecessary()
    {
        if (RemainingInterstitialTime < POSTPONE_INTER_SECONDS) interstitialTimer = Threshold - POSTPONE_INTER_SECONDS;
    }

    private void InterstitialDismissedCallback()
    {
        if (!AcceptAnswer(AdKind.Interstitial)) return;
        firstInterstitialShown = true;
        isFullScreenAdShowing = false;
        Kesmir_Manager.Instance?.InterstitialEvent("progress");
        GameManager.Instance?.IncrementTotalFullscreenAdsWatched();
        interstitialTimer = 0;
    }

    private void InterstitialClickedCallback() => interstitialTimer = 0;

    private void InterstitialFailedCallback(AdError error)
    {
        if (!AcceptAnswer(AdKind.Interstitial)) return;
        isFullScreenAdShowing = false;
    }

    // ---- rewarded videos -------------------------------------------------------------------

    public bool CanShowRewarded() => IsAdSDKInitialized && _service is not null && _service.IsRewardedVideoAvailable();

    /// <summary>
    /// Shows a rewarded video for <paramref name="rewardToGive"/>. True when one is on its way; false when none
    /// can be shown, after the reward's fail action ran. A request while another full-screen ad is on screen is
    /// declined the same way, so the ad on screen keeps its own reward.
    /// </summary>
    public bool ShowRewardedVideo(Reward rewardToGive)
    {
        bool busy = isFullScreenAdShowing;
        if (!busy) currentReward = rewardToGive;
        Kesmir_Manager.Instance?.RewardedEvent(Kesmir_Manager.RewardState.impression, rewardToGive.rewardId);
        if (busy || !CanShowRewarded())
        {
            rewardToGive.RewardedFailAction?.Invoke();
            return false;
        }
        ShowFullScreenAd(AdKind.Rewarded, static service => service.ShowRewardedVideo());
        return true;
    }

    /// <summary>The outcome of the rewarded video on screen; answers to no open request are ignored.</summary>
    public void RewardedAdResultCallback(RewardedVideoResult result)
    {
        if (!AcceptAnswer(AdKind.Rewarded)) return;
        CompleteRewarded(result);
    }

    private void CompleteRewarded(RewardedVideoResult result)
    {
        isFullScreenAdShowing = false;
        var reward = currentReward;
        string rewardId = reward?.rewardId ?? "";
        var analytics = Kesmir_Manager.Instance;
        switch (result)
        {
            case RewardedVideoResult.Failed: analytics?.RewardedEvent(Kesmir_Manager.RewardState.failed, rewardId); break;
            case RewardedVideoResult.Skipped: analytics?.RewardedEvent(Kesmir_Manager.RewardState.skipped, rewardId); break;
            case RewardedVideoResult.Finished: analytics?.RewardedEvent(Kesmir_Manager.RewardState.successful, rewardId); break;
        }
        if (result == RewardedVideoResult.Finished)
        {
            firstInterstitialShown = true;
            reward?.ApplyReward();
            interstitialTimer = 0;
            GameManager.Instance?.IncrementTotalRewardedAdsWatched();
        }
        else
        {
            reward?.RewardedFailAction?.Invoke();
        }
        CheckRewardedAvailable();
    }

    /// <summary>Refreshes <see cref="IsRewardedAvailable"/>; the event fires only when the answer changed.</summary>
    public void CheckRewardedAvailable() => IsRewardedAvailable = CanShowRewarded();

    // ---- requests on screen ----------------------------------------------------------------

    /// <summary>Opens the request on screen, then asks the service to show the ad and keeps its request number.</summary>
    private void ShowFullScreenAd(AdKind kind, Func<IAdMediationService, int> show)
    {
        TurretMover.PutBackBeforeFullScreenAd();
        isFullScreenAdShowing = true;
        // Open before asking, so that a service answering inside the call is heard.
        _pendingRequest = AWAITING_REQUEST_NUMBER;
        _pendingKind = kind;
        _unansweredSeconds = 0;
        int request = show(_service!);
        if (_pendingRequest == AWAITING_REQUEST_NUMBER) _pendingRequest = request;
    }

    /// <summary>True for the first answer to the request on screen; that request is then closed.</summary>
    private bool AcceptAnswer(AdKind kind)
    {
        int answering = _service?.AnsweringRequest ?? 0;
        if (IsDestroyed || _pendingRequest == 0 || _pendingKind != kind
            || (answering != 0 && _pendingRequest != AWAITING_REQUEST_NUMBER && answering != _pendingRequest))
        {
            Debug.LogWarning("Ignoring an ad answer that belongs to no open request");
            return false;
        }
        _pendingRequest = 0;
        return true;
    }

    private void GiveUpOnFullScreenAd()
    {
        var kind = _pendingKind;
        Debug.LogWarning("The ad service gave no answer within " + fullScreenAdTimeout.ToString("0", System.Globalization.CultureInfo.InvariantCulture)
            + " s; counting the ad as failed");
        _pendingRequest = 0;
        if (kind == AdKind.Rewarded) CompleteRewarded(RewardedVideoResult.Failed);
        else isFullScreenAdShowing = false;
    }

    // ---- SDK and banner --------------------------------------------------------------------

    private void VarnexAdsSdkCallback() => IsAdSDKInitialized = true;

    private void BannerClicked() => Kesmir_Manager.Instance?.BannerTappedEvent();

    /// <summary>Requests the banner once the service is ready and the tutorial is over, checking every 0.5 s of game time.</summary>
    internal IEnumerator BannerRoutine()
    {
        bool requested = false;
        while (true)
        {
            if (IsAdSDKInitialized && _service is not null && TutorialOverProvider?.Invoke() == true)
            {
                _service.LoadBanner();
                _service.ShowBanner();
                requested = true;
            }
            yield return _bannerWait;
            if (requested) yield break;
        }
    }
}
