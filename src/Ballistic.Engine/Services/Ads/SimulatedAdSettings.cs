namespace Ballistic.Engine;

/// <summary>Timings and stock of the simulated ad network (unscaled seconds).</summary>
public sealed class SimulatedAdSettings
{
    /// <summary>From <c>Init</c> to the SDK-initialised event.</summary>
    public float InitSeconds { get; set; } = 1f;

    /// <summary>Time to load one interstitial or rewarded video, also after each show.</summary>
    public float LoadSeconds { get; set; } = 3f;

    public float BannerLoadSeconds { get; set; } = 1f;

    /// <summary>How long an ad plays before it counts as finished.</summary>
    public float AdSeconds { get; set; } = 5f;

    /// <summary>Interstitials the network can still serve; negative means unlimited.</summary>
    public int InterstitialStock { get; set; } = -1;

    /// <summary>Rewarded videos the network can still serve; negative means unlimited.</summary>
    public int RewardedStock { get; set; } = -1;

    /// <summary>Chance (0..1) that a shown ad fails instead of playing.</summary>
    public float FailChance { get; set; }

    /// <summary>Whether game time stands still while a full-screen ad covers the game.</summary>
    public bool PauseGameWhileShowing { get; set; } = true;
}
