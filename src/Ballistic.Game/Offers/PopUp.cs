using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The reward popup window: shows one offer (<see cref="PopUpInfo"/>) with a claim button (watch a rewarded
/// ad) and a "No thanks" button, and reports what the player did. Opened only by the popup host
/// (<see cref="UIManager.OpenPopup"/>) while the game is paused, so every animation here runs on unscaled time.
/// </summary>
public sealed class PopUp : Component
{
    public const string OFFLINE_INCOME_REWARD_ID = OfflineManager.REWARD_ID;
    public const float OPEN_SECONDS = 0.5f;
    public const float NO_THANKS_FADE_SECONDS = 0.5f;

    public Image? icon, background, upperSide, upperSideShadow;

    public Text? offerLabel, claimLabel, extraInfoLabel, popUpLevel, noThanksLabel;

    /// <summary>Ad-ready mark on the claim button.</summary>
    public GameObject? adImage;

    /// <summary>Ad-loading mark on the claim button.</summary>
    public GameObject? loadingImage;

    /// <summary>Tells that the reward is multiplied (offline income only).</summary>
    public GameObject? multiplyReward;

    /// <summary>Actions and id of the offer shown now (kept after closing).</summary>
    public Action? claimCallback, noThanksCallback;
    public string rewardId = "";

    /// <summary>Seconds before the "No thanks" label fades in.</summary>
    public float noThanksDelay = 2f;

    private RectTransform? _window;
    private Tween? _scaleTween;
    private AdManager? _subscribedAds;

    protected override void Awake() => _window = transform as RectTransform;

    protected override void Start() => SubscribeToAds();

    protected override void OnDestroy()
    {
        if (_subscribedAds is { } ads) ads.OnRewardedLoadEvent -= OnRewardAvailabilityChange;
        _subscribedAds = null;
    }

    private void SubscribeToAds()
    {
        if (_subscribedAds is not null && Exists(_subscribedAds)) return;
        var ads = AdManager.Instance;
        if (ads is null) return;
        ads.OnRewardedLoadEvent += OnRewardAvailabilityChange;
        _subscribedAds = ads;
        OnRewardAvailabilityChange();
    }

    /// <summary>Fills the window with the offer, animates it in and reports the offer.</summary>
    public void Open(PopUpInfo popUpInfo, Action? onClaim, Action? onNoThanks, string rewardId, int lvl, string noThanksText)
    {
        if (_subscribedAds is null) SubscribeToAds();
        if (_subscribedAds is null) OnRewardAvailabilityChange();

        if (icon is not null) icon.sprite = popUpInfo.iconSprite;
        if (background is not null) background.color = popUpInfo.bg;
        if (upperSide is not null) upperSide.color = popUpInfo.upperSide;
        if (upperSideShadow is not null) upperSideShadow.color = popUpInfo.upperSideShadow;

        if (offerLabel is not null) offerLabel.text = popUpInfo.offerText;
        if (claimLabel is not null) claimLabel.text = popUpInfo.claimText;
        if (extraInfoLabel is not null) extraInfoLabel.text = popUpInfo.extraInfo;

        this.rewardId = rewardId;
        claimCallback = onClaim;
        noThanksCallback = onNoThanks;

        if (noThanksLabel is not null)
        {
            noThanksLabel.text = noThanksText;
            noThanksLabel.DoKill();
            noThanksLabel.color = noThanksLabel.color with { a = 0 };
            noThanksLabel.DoColor(Color.white, NO_THANKS_FADE_SECONDS).SetDelay(noThanksDelay).SetEase(Ease.Linear).SetUpdate(true);
        }

        multiplyReward?.SetActive(rewardId == OFFLINE_INCOME_REWARD_ID);

        if (popUpLevel is not null)
        {
            bool hasLevel = lvl != -1;
            popUpLevel.gameObject.SetActive(hasLevel);
            if (hasLevel) popUpLevel.text = "lvl " + (lvl + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (_window is not null)
        {
            _scaleTween?.Kill();
            _window.localScale = System.Numerics.Vector3.Zero;
            _scaleTween = _window.DoScale(1f, OPEN_SECONDS).SetEase(Ease.OutBack).SetUpdate(true);
        }

        Kesmir_Manager.Instance?.RewardedEvent(Kesmir_Manager.RewardState.offered, rewardId);
    }

    /// <summary>The claim button: closes only when an ad can be shown now, then runs the offer's claim action.</summary>
    public void OnClaimClick()
    {
        if (AdManager.Instance is { IsRewardedAvailable: true }) UIManager.Instance?.ClosePopup();
        Kesmir_Manager.Instance?.RewardedEvent(Kesmir_Manager.RewardState.claimTapped, rewardId);
        _scaleTween?.Kill();
        claimCallback?.Invoke();
    }

    /// <summary>The "No thanks" button: runs the offer's decline action, then closes.</summary>
    public void OnNoThanksClick()
    {
        Kesmir_Manager.Instance?.RewardedEvent(Kesmir_Manager.RewardState.noThanks, rewardId);
        _scaleTween?.Kill();
        noThanksCallback?.Invoke();
        UIManager.Instance?.ClosePopup();
    }

    /// <summary>Shows the ad-ready mark when a rewarded ad is available, the loading mark when not.</summary>
    public void OnRewardAvailabilityChange()
    {
        bool available = AdManager.Instance is { IsRewardedAvailable: true };
        adImage?.SetActive(available);
        loadingImage?.SetActive(!available);
    }
}
