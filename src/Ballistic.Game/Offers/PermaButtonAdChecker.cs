using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The ad-ready or ad-loading mark of a permanent button that costs an ad.</summary>
public sealed class PermaButtonAdChecker : Component
{
    public GameObject? adImage;
    public GameObject? loadingImage;

    private AdManager? _ads;

    protected override void Start()
    {
        _ads = AdManager.Instance;
        if (_ads is not null) _ads.OnRewardedLoadEvent += Apply;
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void OnDestroy()
    {
        if (_ads is not null) _ads.OnRewardedLoadEvent -= Apply;
        _ads = null;
    }

    /// <summary>The ad mark when a rewarded ad is available, the loading mark when not.</summary>
    public void Apply()
    {
        bool available = AdManager.Instance is { IsRewardedAvailable: true };
        adImage?.SetActive(available);
        loadingImage?.SetActive(!available);
    }
}
