/*
 * Pairs a numeric code with readable text for InterstitialFailed; a failed rewarded video reports
 * only RewardedVideoResult.Failed, without this error.
 */
namespace Ballistic.Engine;

/// <summary>Why an ad could not be shown.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public const int NoFill = 509;
    public const int NotReady = 510;
    public const int Internal = 520;

    public override string ToString() => Description + " (" + Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
