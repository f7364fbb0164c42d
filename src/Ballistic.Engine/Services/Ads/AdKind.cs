/*
 * Names the ad formats; SimulatedMediationService uses the values as array indexes.
 */
namespace Ballistic.Engine;

public enum AdKind
{
    Interstitial = 0,
    Rewarded = 1,
}
