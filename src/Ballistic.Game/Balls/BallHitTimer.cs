using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Paces the hit haptics of all balls: at most one per 0.2 s, and hits that keep coming within 0.4 s of the last
/// haptic raise its frequency step by step. One component in the field drives the shared clocks.
/// </summary>
public sealed class BallHitTimer : Component
{
    public const float hapticTime = 0.2f;
    public const float hapticFrequencyIncreaseTime = 0.4f;

    public static float hapticTimer;
    public static float hapticFreqTimer;
    public static int shotTime;
    public static bool canActivateHaptic;
    public static bool canIncreaseFreq;

    [ResetOnNewWorld]
    private static void ResetStatics()
    {
        hapticTimer = 0f;
        hapticFreqTimer = 0f;
        shotTime = 0;
        canActivateHaptic = false;
        canIncreaseFreq = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        hapticTimer += dt;
        hapticFreqTimer += dt;
        canActivateHaptic = hapticTimer > hapticTime;
        canIncreaseFreq = hapticFreqTimer < hapticFrequencyIncreaseTime;
    }

    /// <summary>A ball was hit: plays the paced haptic, its frequency from <paramref name="minFreq"/> rising to <paramref name="maxFreq"/> over <paramref name="maxHit"/> quick hits.</summary>
    public static void OnBallHit(float minFreq, float maxFreq, int maxHit)
    {
        if (!canIncreaseFreq) shotTime = 0;
        if (!canActivateHaptic) return;
        hapticFreqTimer = 0f;
        if (canIncreaseFreq) shotTime++;
        hapticTimer = 0f;
        // Closed until the clock runs again, so several hits in one frame make one haptic.
        canActivateHaptic = false;
        float t = maxHit > 0 ? Math.Clamp((float)shotTime / maxHit, 0f, 1f) : 1f;
        HapticManager.Instance?.ActivateHapticFrequency(minFreq + (maxFreq - minFreq) * t);
    }
}
