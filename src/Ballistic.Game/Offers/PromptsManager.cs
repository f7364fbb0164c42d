using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The states of the two timed boosts: double income (read by the collector) and double fire rate (read by
/// the guns). The timed boosts that set them arrive with the offers; until then both stay off.
/// </summary>
public sealed class PromptsManager : Component
{
    public static bool doubleIncomePowerActive;
    public static bool doubleFireRatePowerActive;

    [ResetOnNewWorld]
    private static void ResetStatics()
    {
        doubleIncomePowerActive = false;
        doubleFireRatePowerActive = false;
    }
}
