using System.Collections;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Offers money for the time spent away. The game manager calls <see cref="OfflinePopupCheck"/> every minute
/// with the whole minutes since its last tick; an absence of at least <see cref="OfflineData.minimumHoursSpent"/>
/// starts an offer routine. Registered when created (so the game manager's first tick finds it) and kept across
/// scene loads; a later copy destroys itself.
/// </summary>
public sealed class OfflineManager : Component
{
    public const string REWARD_ID = "offline_income";

    public static OfflineManager? Instance;

    public OfflineData? offlineData;

    /// <summary>The gun roster and the ball dropper the amount is priced from; looked up in the scene when both are missing.</summary>
    public Component? turretManager;
    public Component? ballDropper;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (!Singleton.Register(ref Instance, this)) return;
        offlineData = RemoteConfigManager.GetJson<OfflineData>(RemoteConfigKeys.OFFLINE_DATA);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Starts the offer routine for <paramref name="minutesSpentOffline"/> minutes away.</summary>
    public void OfflinePopupCheck(int minutesSpentOffline)
    {
        if (offlineData is null || !ReferenceEquals(Instance, this)) return;
        // The offer's minimum is checked before any routine starts: the minute-by-minute calls of play start nothing.
        if (minutesSpentOffline < offlineData.minimumHoursSpent * 60) return;
        StartRoutine(OfferRoutine(minutesSpentOffline));
    }

    /// <summary>Writes <see cref="offlineData"/> as the JSON record "OfflineData" (authoring).</summary>
    public void SaveDataJson()
    {
        if (offlineData is not null) SaveSystem.SaveDataJson(offlineData, RemoteConfigKeys.OFFLINE_DATA);
    }

    /// <summary>The minutes the offer counts: at least 1, at most <see cref="OfflineData.maximumHoursSpent"/> hours.</summary>
    public int ClampMinutes(int minutes)
    {
        int max = Math.Max(1, offlineData?.maximumHoursSpent * 60 ?? 1);
        return Math.Clamp(minutes, 1, max);
    }

    private IEnumerator OfferRoutine(int minutes)
    {
        // The amount is priced from the gun roster: without a roster or a dropper, look them up and wait a frame
        // until one of them is in the scene.
        if (turretManager is null && ballDropper is null)
        {
            PendingOffers++;
            do
            {
                LookUpReferences();
                yield return null;
            }
            while (turretManager is null && ballDropper is null);
            PendingOffers--;
        }

        minutes = ClampMinutes(minutes);
        // The amount, its texts, the wait for a rewarded ad and the popup follow once the roster's pricing is in place.
    }

    /// <summary>Offer routines that passed the minimum and wait for the roster or the dropper.</summary>
    public int PendingOffers { get; private set; }

    /// <summary>Finds the roster and the dropper in the scene; they register under these object names.</summary>
    private void LookUpReferences()
    {
        turretManager ??= GameObject.Find("TurretManager")?.transform;
        ballDropper ??= GameObject.Find("BallDropperNew")?.transform;
    }
}
