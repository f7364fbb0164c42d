using System.Collections.Concurrent;
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A local ad network: ads load after a short delay of unscaled time, can run out, play full screen with a
/// countdown and a close control, and end finished, skipped (closed early) or failed; a banner strip sits at
/// the bottom once shown. A world service: every outcome is queued and delivered from <see cref="Tick"/>, on
/// the main thread. Tests end ads through <see cref="FinishCurrentAd"/>, <see cref="SkipCurrentAd"/> and
/// <see cref="FailCurrentAd"/>, or let the countdown run out (finished).
/// </summary>
public sealed class SimulatedMediationService : IAdMediationService, IFrameSystem, IPointerCapture
{
    public const int BannerSortingOrder = 30000;
    public const int AdScreenSortingOrder = 32000;

    private enum DeliveryKind
    {
        SdkInitialized,
        InterstitialDismissed,
        InterstitialClicked,
        InterstitialFailed,
        AdClicked,
        RewardedResult,
    }

    private readonly record struct Delivery(DeliveryKind Kind, int Request, RewardedVideoResult Result, AdError Error);

    private readonly ConcurrentQueue<Delivery> _queue = new();
    private readonly bool[] _loaded = new bool[2];
    private readonly bool[] _failNext = new bool[2];
    private readonly bool[] _loading = new bool[2];
    private readonly float[] _loadTimer = new float[2];
    private readonly int[] _stock = new int[2];

    private bool _initRequested;
    private float _initTimer;
    private int _lastRequest;

    private AdKind? _showingKind;
    private int _showingRequest;
    private float _showingElapsed;
    private float _savedTimeScale = 1f;
    private bool _holdsTimeScale;

    private bool _bannerRequested;
    private bool _bannerLoaded;
    private float _bannerTimer;
    private bool _bannerWanted;

    private GameObject? _overlay;

    /// <summary>
    /// Unscaled seconds the pointer stays taken after an ad closed itself at the end of its countdown: a tap
    /// meant for its close control that lands just after must not reach the button under it.
    /// </summary>
    public const float CloseGuardSeconds = 0.5f;

    private float _closeGuard;
    private bool _inTick;

    /// <summary>
    /// An ad was ended or clicked by a call from outside the service's frame (a bot, a test): what a recording
    /// notes so that a replay answers the same way at the same moment.
    /// </summary>
    public event Action<RecordedHappening>? AnsweredFromOutside;

    /// <summary>Each event or result as it is delivered to the game: the kind in the high byte, the rewarded result in the low one.</summary>
    public event Action<ushort>? Delivering;

    public SimulatedMediationService(AdServiceBehaviour behaviour = AdServiceBehaviour.Normal, SimulatedAdSettings? settings = null)
    {
        Behaviour = behaviour;
        Settings = settings ?? new SimulatedAdSettings();
        _stock[(int)AdKind.Interstitial] = Settings.InterstitialStock;
        _stock[(int)AdKind.Rewarded] = Settings.RewardedStock;
        if (World.HasCurrent) World.Current.Input.AddCapture(this);
    }

    public AdServiceBehaviour Behaviour { get; }

    public SimulatedAdSettings Settings { get; }

    public event Action? SdkInitialized;
    public event Action? InterstitialDismissed;
    public event Action? InterstitialClicked;
    public event Action<AdError>? InterstitialFailed;
    public event Action? AdClicked;

    public Action<RewardedVideoResult>? RewardedResultCallback { get; set; }

    public int AnsweringRequest { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Whether <see cref="Init"/> received a well-formed key (the key itself is never kept or shown).</summary>
    public bool HasValidAppKey { get; private set; }

    public bool IsShowingAd => _showingKind.HasValue;

    /// <summary>A full-screen ad takes every press for itself, and for a moment after it closed itself.</summary>
    public bool CapturesPointer => _showingKind.HasValue || _closeGuard > 0;

    public AdKind? ShowingKind => _showingKind;

    public int ShowingRequest => _showingRequest;

    /// <summary>Seconds left on the countdown of the ad on screen (0 when none).</summary>
    public float ShowingRemainingSeconds => _showingKind.HasValue ? MathF.Max(0, Settings.AdSeconds - _showingElapsed) : 0;

    /// <summary>Countdown progress of the ad on screen, 0 at the start and 1 when done.</summary>
    public float ShowingProgress => _showingKind.HasValue && Settings.AdSeconds > 0 ? Math.Clamp(_showingElapsed / Settings.AdSeconds, 0, 1) : 1;

    public bool IsBannerLoaded => _bannerLoaded;

    /// <summary>The banner strip is on screen.</summary>
    public bool IsBannerVisible => _bannerLoaded && _bannerWanted;

    /// <summary>Interstitials and rewarded videos the network has left (negative: unlimited).</summary>
    public int StockLeft(AdKind kind) => _stock[(int)kind];

    public void Init(string appKey)
    {
        if (_initRequested) return;
        if (!AdMediation.IsWellFormedAppKey(appKey))
        {
            Debug.LogWarning("Ad mediation: the application key is not well formed; ads stay off");
            return;
        }
        HasValidAppKey = true;
        _initRequested = true;
        _initTimer = 0;
        if (Settings.InitSeconds <= 0) CompleteInit();
    }

    public void LoadBanner()
    {
        if (!IsInitialized || _bannerRequested) return;
        _bannerRequested = true;
        _bannerTimer = 0;
    }

    public void ShowBanner()
    {
        _bannerWanted = true;
        EnsureOverlay();
    }

    public void HideBanner() => _bannerWanted = false;

    /// <summary>The next ad of the kind is loaded at once (a tester's shortcut).</summary>
    public void MakeAvailableNow(AdKind kind)
    {
        if (IsInitialized) _loaded[(int)kind] = true;
    }

    /// <summary>The next ad of the kind that is asked to show fails to play (a tester's shortcut).</summary>
    public void FailNext(AdKind kind) => _failNext[(int)kind] = true;

    public bool IsRewardedVideoAvailable() => IsInitialized && _loaded[(int)AdKind.Rewarded];

    public bool IsInterstitialReady() => IsInitialized && _loaded[(int)AdKind.Interstitial];

    public int ShowInterstitial() => Show(AdKind.Interstitial);

    public int ShowRewardedVideo() => Show(AdKind.Rewarded);

    private int Show(AdKind kind)
    {
        int request = ++_lastRequest;
        if (Behaviour == AdServiceBehaviour.AlwaysFailed)
        {
            Fail(kind, request, new AdError(AdError.Internal, "Simulated failure"));
            return request;
        }
        if (_failNext[(int)kind] && IsInitialized && !_showingKind.HasValue)
        {
            _failNext[(int)kind] = false;
            Fail(kind, request, new AdError(AdError.Internal, "Simulated failure"));
            return request;
        }
        if (!IsInitialized || _showingKind.HasValue || !_loaded[(int)kind])
        {
            Fail(kind, request, new AdError(AdError.NotReady, "Ad not ready"));
            return request;
        }

        Consume(kind);
        if (Settings.FailChance > 0 && World.Current.Random.NextFloat() < Settings.FailChance)
        {
            Fail(kind, request, new AdError(AdError.Internal, "Simulated playback error"));
            return request;
        }

        _showingKind = kind;
        _showingRequest = request;
        _showingElapsed = 0;
        if (Settings.PauseGameWhileShowing)
        {
            _savedTimeScale = Time.timeScale;
            Time.timeScale = 0;
            _holdsTimeScale = true;
        }
        AudioSystem.Current.Interrupted = true; // the ad has the sound now
        EnsureOverlay();
        return request;
    }

    /// <summary>Ends the ad on screen as watched to the end.</summary>
    public void FinishCurrentAd()
    {
        NoteOutside(RecordedHappening.AdFinished);
        EndCurrentAd(RewardedVideoResult.Finished);
    }

    /// <summary>Ends the ad on screen as closed early.</summary>
    public void SkipCurrentAd()
    {
        NoteOutside(RecordedHappening.AdSkipped);
        EndCurrentAd(RewardedVideoResult.Skipped);
    }

    /// <summary>Ends the ad on screen with a playback error.</summary>
    public void FailCurrentAd()
    {
        NoteOutside(RecordedHappening.AdFailed);
        EndCurrentAd(RewardedVideoResult.Failed);
    }

    /// <summary>A tap on the interstitial on screen (not its close control).</summary>
    public void ClickCurrentAd()
    {
        NoteOutside(RecordedHappening.AdClicked);
        if (_showingKind == AdKind.Interstitial) Post(new Delivery(DeliveryKind.InterstitialClicked, _showingRequest, default, default));
    }

    /// <summary>A tap on the banner strip.</summary>
    public void ClickBanner()
    {
        NoteOutside(RecordedHappening.BannerClicked);
        if (IsBannerVisible) Post(new Delivery(DeliveryKind.AdClicked, 0, default, default));
    }

    private void NoteOutside(RecordedHappening answer)
    {
        if (!_inTick) AnsweredFromOutside?.Invoke(answer);
    }

    private void EndCurrentAd(RewardedVideoResult outcome)
    {
        if (_showingKind is not { } kind) return;
        int request = _showingRequest;
        _showingKind = null;
        _showingRequest = 0;
        _showingElapsed = 0;
        AudioSystem.Current.Interrupted = false;
        if (_holdsTimeScale)
        {
            _holdsTimeScale = false;
            if (Time.timeScale == 0) Time.timeScale = _savedTimeScale;
        }

        if (kind == AdKind.Interstitial)
        {
            if (outcome == RewardedVideoResult.Failed) Fail(kind, request, new AdError(AdError.Internal, "Simulated playback error"));
            else Answer(new Delivery(DeliveryKind.InterstitialDismissed, request, default, default));
            return;
        }
        if (Behaviour == AdServiceBehaviour.AlwaysSkipped && outcome == RewardedVideoResult.Finished) outcome = RewardedVideoResult.Skipped;
        Answer(new Delivery(DeliveryKind.RewardedResult, request, outcome, default));
    }

    private void Fail(AdKind kind, int request, AdError error)
    {
        Answer(kind == AdKind.Interstitial
            ? new Delivery(DeliveryKind.InterstitialFailed, request, default, error)
            : new Delivery(DeliveryKind.RewardedResult, request, RewardedVideoResult.Failed, default));
    }

    /// <summary>The outcome of a show request, subject to the behaviour's answering faults.</summary>
    private void Answer(Delivery d)
    {
        if (Behaviour == AdServiceBehaviour.NeverAnswers) return;
        Post(d);
        if (Behaviour == AdServiceBehaviour.AnswersTwice) Post(d);
    }

    private void Post(Delivery d) => _queue.Enqueue(d);

    private void Consume(AdKind kind)
    {
        int k = (int)kind;
        _loaded[k] = false;
        if (Behaviour != AdServiceBehaviour.AlwaysAvailable && _stock[k] > 0) _stock[k]--;
        StartLoad(kind);
    }

    private void StartLoad(AdKind kind)
    {
        int k = (int)kind;
        if (Behaviour == AdServiceBehaviour.NeverAvailable) return;
        if (Behaviour != AdServiceBehaviour.AlwaysAvailable && _stock[k] == 0) return;
        if (Behaviour == AdServiceBehaviour.AlwaysAvailable || Settings.LoadSeconds <= 0)
        {
            _loaded[k] = true;
            _loading[k] = false;
            return;
        }
        _loading[k] = true;
        _loadTimer[k] = 0;
    }

    private void CompleteInit()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        StartLoad(AdKind.Interstitial);
        StartLoad(AdKind.Rewarded);
        Post(new Delivery(DeliveryKind.SdkInitialized, 0, default, default));
    }

    /// <summary>Advances loads and the ad on screen, reads the pointer, then delivers queued outcomes.</summary>
    public void Tick()
    {
        _inTick = true;
        try { TickInside(); }
        finally { _inTick = false; }
    }

    private void TickInside()
    {
        var time = World.Current.Time;
        float dt = time.unscaledDeltaTime;

        if (_initRequested && !IsInitialized)
        {
            _initTimer += dt;
            if (_initTimer >= Settings.InitSeconds) CompleteInit();
        }

        if (IsInitialized)
        {
            for (int k = 0; k < 2; k++)
            {
                if (!_loading[k]) continue;
                _loadTimer[k] += dt;
                if (_loadTimer[k] >= Settings.LoadSeconds)
                {
                    _loading[k] = false;
                    _loaded[k] = true;
                }
            }
            if (_bannerRequested && !_bannerLoaded && Behaviour != AdServiceBehaviour.NeverAvailable)
            {
                _bannerTimer += dt;
                if (_bannerTimer >= Settings.BannerLoadSeconds) _bannerLoaded = true;
            }
        }

        HandlePointer();

        if (_closeGuard > 0 && dt < 1f) _closeGuard -= dt;
        if (_showingKind.HasValue)
        {
            // A stall (the window in the background) does not run the countdown.
            if (dt < 1f) _showingElapsed += dt;
            if (_showingElapsed >= Settings.AdSeconds)
            {
                FinishCurrentAd();
                _closeGuard = CloseGuardSeconds;
            }
        }

        Dispatch();
    }

    private void HandlePointer()
    {
        var world = World.Current;
        var input = world.Input;
        if (!input.pressedThisFrame) return;
        int w = world.Screen.width, h = world.Screen.height;
        var p = new Vector2(input.position.X, h - input.position.Y);
        if (_showingKind.HasValue)
        {
            if (CloseButtonRect(w, h).Contains(p))
            {
                if (_showingElapsed >= Settings.AdSeconds) FinishCurrentAd();
                else SkipCurrentAd();
            }
            else ClickCurrentAd();
            return;
        }
        if (IsBannerVisible && BannerRect(world.Screen).Contains(p)) ClickBanner();
    }

    private void Dispatch()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var d); i++)
        {
            AnsweringRequest = d.Request;
            try
            {
                Delivering?.Invoke((ushort)((int)d.Kind << 8 | (int)d.Result));
                switch (d.Kind)
                {
                    case DeliveryKind.SdkInitialized: SdkInitialized?.Invoke(); break;
                    case DeliveryKind.InterstitialDismissed: InterstitialDismissed?.Invoke(); break;
                    case DeliveryKind.InterstitialClicked: InterstitialClicked?.Invoke(); break;
                    case DeliveryKind.InterstitialFailed: InterstitialFailed?.Invoke(d.Error); break;
                    case DeliveryKind.AdClicked: AdClicked?.Invoke(); break;
                    case DeliveryKind.RewardedResult: RewardedResultCallback?.Invoke(d.Result); break;
                }
            }
            finally
            {
                AnsweringRequest = 0;
            }
        }
    }

    private void EnsureOverlay()
    {
        if (_overlay is not null && !_overlay.IsDestroyed) return;
        _overlay = new GameObject("SimulatedAds");
        EngineObject.DontDestroyOnLoad(_overlay);
        _overlay.AddComponent<SimulatedBannerStrip>().Service = this;
        _overlay.AddComponent<SimulatedAdScreen>().Service = this;
    }

    /// <summary>The close control of the full-screen ad, in top-left pixel coordinates.</summary>
    public static Rect CloseButtonRect(int width, int height)
    {
        float s = UiScale(width, height);
        float size = 64 * s;
        float margin = 16 * s;
        return new Rect(width - margin - size, margin, size, size);
    }

    /// <summary>The banner strip at the bottom of the screen, in top-left pixel coordinates (62 dp high).</summary>
    public static Rect BannerRect(int width, int height, float dpi) => BannerRect(width, height, dpi, 0f);

    /// <summary>The banner strip standing on the lower edge of the safe area, <paramref name="bottomInset"/> pixels up from the bottom.</summary>
    public static Rect BannerRect(int width, int height, float dpi, float bottomInset)
    {
        float bannerHeight = MathF.Round(dpi / 160f * 62f, MidpointRounding.ToEven);
        float inset = Math.Clamp(bottomInset, 0f, Math.Max(0f, height - bannerHeight));
        return new Rect(0, height - inset - bannerHeight, width, bannerHeight);
    }

    /// <summary>The banner strip of a screen, over its safe area's lower edge (a phone's home indicator stays clear).</summary>
    public static Rect BannerRect(ScreenState screen) => BannerRect(screen.width, screen.height, screen.dpi, screen.SafeArea.y);

    internal static float UiScale(int width, int height) => MathF.Max(0.25f, MathF.Min(width / 540f, height / 960f));
}
