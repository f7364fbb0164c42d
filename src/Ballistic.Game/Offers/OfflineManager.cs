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

    /// <summary>Below this full amount no offer is made.</summary>
    public const double MINIMUM_OFFER = 100;

    /// <summary>An absence longer than a year is a clock fault, not a holiday: it is still paid, but noted.</summary>
    public const int ABSURD_MINUTES = 365 * 24 * 60;

    public OfflineData? offlineData;

    /// <summary>The offer as the popup shows it; its extra line is the amount, set before opening.</summary>
    public PopUpInfo popUpInfo = new();

    private readonly WaitForSecondsRealtime _realtimeWait = new(2f);
    private readonly WaitForSeconds _adWait = new(2f);
    private bool _warnedCap;

    /// <summary>The gun roster the amount is priced from; taken from its registered instance when missing.</summary>
    public TurretManager? turretManager;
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
        if (minutesSpentOffline < 0)
        {
            // The wall clock went back (set by hand, or a new time zone on a broken clock): nothing was earned.
            Debug.LogWarning("The wall clock went back " + (-(long)minutesSpentOffline) + " minutes; no offline income");
            return;
        }
        // The offer's minimum is checked before any routine starts: the minute-by-minute calls of play start nothing.
        if (minutesSpentOffline < offlineData.minimumHoursSpent * 60) return;
        if (minutesSpentOffline > ABSURD_MINUTES)
            Debug.LogWarning("The wall clock moved on " + minutesSpentOffline + " minutes; counted as " + ClampMinutes(minutesSpentOffline));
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

    /// <summary>
    /// The full amount for <paramref name="minutes"/> (already clamped) away when the next gun costs
    /// <paramref name="price"/>: two gun prices per <see cref="OfflineData.minuteIncomePerMinutesSpentOff"/>
    /// minutes, rounded like a gun price, and never above <see cref="OfflineData.maximumOfflineMoney"/> times the
    /// map's price factor. 0 when the record or the price cannot give an amount.
    /// </summary>
    public double FullAmount(double price, int minutes, int inflation)
    {
        var data = offlineData;
        if (data is null || data.minuteIncomePerMinutesSpentOff <= 0 || !double.IsFinite(price) || price <= 0) return 0;
        double amount = TurretManager.RoundPrice(2.0 * price * minutes / data.minuteIncomePerMinutesSpentOff);
        double cap = (double)data.maximumOfflineMoney * Math.Max(1, inflation);
        if (cap > 0 && amount > cap)
        {
            if (!_warnedCap) Debug.LogWarning("Offline income of " + amount + " is above the most an absence pays; paying " + cap);
            _warnedCap = true;
            amount = cap;
        }
        return double.IsFinite(amount) ? amount : 0;
    }

    private IEnumerator OfferRoutine(int minutes)
    {
        // The amount is priced from the gun roster: take its registered instance and wait a frame, until it exists.
        if (!Exists(turretManager))
        {
            PendingOffers++;
            ballDropper ??= GameObject.FindObjectOfType<BallDropperNew>();
            do
            {
                turretManager = TurretManager.Instance;
                yield return null;
            }
            while (!Exists(turretManager));
            PendingOffers--;
        }

        minutes = ClampMinutes(minutes);
        var roster = turretManager;
        double full = FullAmount(roster?.GetPrice() ?? 0, minutes, GameManager.Instance?.inflation ?? 1);
        double declined = full / 3;
        if (full < MINIMUM_OFFER) yield break;

        popUpInfo.extraInfo = "GET $" + Utility.FormatBigNumbers(full, true);
        string noThanks = "Get only $" + Utility.FormatBigNumbers(declined, false);

        yield return _realtimeWait;
        while (AdManager.Instance is not { IsRewardedAvailable: true }) yield return _adWait;

        var ui = UIManager.Instance;
        if (ui is null) yield break;
        ui.OpenPopup(popUpInfo, () => ClaimWithAd(full), () => Pay(declined), REWARD_ID, 0, -1, noThanks);
    }

    /// <summary>The claim: a finished rewarded ad pays the full amount; with no ad available nothing happens.</summary>
    private void ClaimWithAd(double full)
    {
        var ads = AdManager.Instance;
        if (ads is null || !ads.IsRewardedAvailable) return;
        ads.ShowRewardedVideo(new Reward(REWARD_ID, () => Pay(full), null, null));
    }

    private static void Pay(double amount)
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        gm.Coins += amount;
        GameFeel.CoinsToCounter();
        Kesmir_Manager.Instance?.OfflineIncomeEarned(amount);
    }

    /// <summary>Offer routines that passed the minimum and wait for the roster.</summary>
    public int PendingOffers { get; private set; }
}
