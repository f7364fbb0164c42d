using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Gun prices: the price table for the first guns of a map, then a price that follows the recent un-boosted
/// income; each price is frozen (and saved) until the gun count moves on.
/// </summary>
public sealed partial class TurretManager
{
    public static readonly string lastTurretPriceFile = "last_turret_price";
    public const string RECENT_BALL_INCOMES_FILE = "recent_ball_incomes";

    /// <summary>Below this candidate price the price may grow fivefold over the previous one.</summary>
    public const double SMALL_PRICE = 200;
    public const double SMALL_PRICE_RATIO = 5;

    /// <summary>Played seconds between two writes of the income samples while balls keep coming.</summary>
    public const int INCOME_SAVE_SECONDS = 5;

    public PriceData prices = new();
    public GunEconomyConfig gunEconomyConfig = new();
    public LastTurretPrice lastTurretPrice = new();
    public BallIncomesWithTime recentBallIncomes = new();

    // Samples dropped from the window, kept for reuse so steady play allocates none.
    private readonly Stack<BallIncomeWithTime> _spareIncomes = new();
    private bool _incomesDirty;
    private int _incomesSavedAt = -INCOME_SAVE_SECONDS;

    /// <summary>The price of the next gun: frozen for the current gun count, computed once when the count moves on.</summary>
    public double GetPrice()
    {
        int n = turretGoWrapped.createdTurretCount;
        if (lastTurretPrice.level == n) return lastTurretPrice.value;

        double price;
        var config = gunEconomyConfig;
        if (n < config.useOldEconomyBeforeGunLevel)
        {
            price = prices.GetPrice(n, Inflation);
        }
        else
        {
            double rate = IncomePerSecond();
            float t = Math.Clamp(n / (float)config.gunCountUntilMaxSecondsToEarn, 0f, 1f);
            float seconds = config.minSecondsToEarnNextGun + (config.maxSecondsToEarnNextGun - config.minSecondsToEarnNextGun) * t;
            double previous = lastTurretPrice.value;
            double candidate = Math.Max(rate * seconds, RoundedPriceMinIncrement(previous));
            double ratio = candidate > SMALL_PRICE ? config.maxChangeRatio : SMALL_PRICE_RATIO;
            price = RoundPrice(Math.Min(candidate, previous * ratio));
        }
        if (!double.IsFinite(price) || price < 0)
        {
            Debug.LogWarning("Gun price for count " + n + " came out as " + price + "; keeping " + lastTurretPrice.value);
            price = Math.Max(0, double.IsFinite(lastTurretPrice.value) ? lastTurretPrice.value : 0);
        }
        lastTurretPrice = new LastTurretPrice(n, price);
        SaveSystem.SaveDataJson(lastTurretPrice, lastTurretPriceFile);
        return price;
    }

    /// <summary>
    /// A tidy price: <paramref name="num"/> to a whole number (halves to even), then to a multiple of 1000, 100,
    /// 50, 10 or 5 by its size; 100 and below stay whole.
    /// </summary>
    public static double RoundPrice(double num)
    {
        double w = Math.Round(num, MidpointRounding.ToEven);
        if (w > 99999) return Round(w, 1000);
        if (w > 9999) return Round(w, 100);
        if (w > 999) return Round(w, 50);
        if (w > 500) return Round(w, 10);
        if (w > 100) return Round(w, 5);
        return w;
    }

    /// <summary>The smallest next price after <paramref name="num"/>: one percent more above 99999, else a step by size.</summary>
    public static double RoundedPriceMinIncrement(double num)
    {
        double w = Math.Round(num, MidpointRounding.ToEven);
        if (w > 99999) return w * 1.01;
        if (w > 9999) return w + 100;
        if (w > 999) return w + 50;
        if (w > 500) return w + 10;
        if (w > 100) return w + 5;
        return w + 2;
    }

    /// <summary>To a multiple of <paramref name="roundBy"/>: up when the remainder is above half of it, else down.</summary>
    public static double Round(double num, int roundBy)
    {
        if (roundBy == 0) return num;
        double rem = num % roundBy;
        int half = roundBy / 2;
        return rem > half ? num + roundBy - rem : num - rem;
    }

    /// <summary>Records one collected ball's un-boosted income at the current played second.</summary>
    public void AddBallIncome(double income)
    {
        if (!double.IsFinite(income)) return;
        int now = SecondsPlayed;
        var list = recentBallIncomes.incomes;
        PruneIncomes(now);
        // Balls of the same second share one sample: the window's sum and its first second stay the same.
        if (list.Count > 0 && list[^1].incomeAtSecondsPlayed == now)
        {
            list[^1].value += income;
        }
        else
        {
            var sample = _spareIncomes.Count > 0 ? _spareIncomes.Pop() : new BallIncomeWithTime();
            sample.incomeAtSecondsPlayed = now;
            sample.value = income;
            list.Add(sample);
        }
        _incomesDirty = true;
        if (now - _incomesSavedAt >= INCOME_SAVE_SECONDS) SaveIncomes();
    }

    /// <summary>The un-boosted income per second over the window, counted from the first sample in it.</summary>
    public double IncomePerSecond()
    {
        int now = SecondsPlayed;
        PruneIncomes(now);
        var list = recentBallIncomes.incomes;
        int interval = list.Count > 0 ? now - list[0].incomeAtSecondsPlayed + 1 : gunEconomyConfig.incomeInterval;
        if (interval < 1) interval = 1;
        double sum = 0;
        for (int i = 0; i < list.Count; i++) sum += list[i].value;
        return sum / interval;
    }

    /// <summary>Freezes the table price for the current gun count and saves it.</summary>
    public void InitializeLastTurretFromConfig()
    {
        int n = turretGoWrapped.createdTurretCount;
        lastTurretPrice = new LastTurretPrice(n, prices.GetPrice(n, Inflation));
        SaveSystem.SaveDataJson(lastTurretPrice, lastTurretPriceFile);
    }

    /// <summary>Writes the price table as the JSON file "PriceDataAddGun" (authoring).</summary>
    public void SavePrices() => SaveSystem.SaveDataJson(prices, RemoteConfigKeys.PRICE_DATA_ADD_GUN);

    /// <summary>Writes the income samples if they changed since the last write.</summary>
    public void SaveIncomes()
    {
        if (!_incomesDirty) return;
        _incomesDirty = false;
        _incomesSavedAt = SecondsPlayed;
        SaveSystem.SaveDataJson(recentBallIncomes, RECENT_BALL_INCOMES_FILE);
    }

    private void LoadPriceState()
    {
        // Both come checked by their rows of the remote value ranges; the scene-set values stay when neither reads.
        gunEconomyConfig = GunEconomyConfig.GetRemoteData() ?? gunEconomyConfig;
        prices.GetRemoteData(RemoteConfigKeys.PRICE_DATA_ADD_GUN);
        recentBallIncomes = SaveSystem.LoadDataJson<BallIncomesWithTime>(RECENT_BALL_INCOMES_FILE) ?? new BallIncomesWithTime();
        recentBallIncomes.incomes ??= new List<BallIncomeWithTime>();
        int now = SecondsPlayed;
        int window = Math.Clamp(gunEconomyConfig.incomeInterval, 0, MaxPreparedIncomes);
        ClampIncomes(recentBallIncomes.incomes, now, window);
        // A sample per second of the window, made now: play then takes them from the spares and gives them back.
        for (int i = recentBallIncomes.incomes.Count + _spareIncomes.Count; i <= window + 1; i++) _spareIncomes.Push(new BallIncomeWithTime());
        if (recentBallIncomes.incomes.Capacity < window + 2) recentBallIncomes.incomes.Capacity = window + 2;
        var saved = SaveSystem.LoadDataJson<LastTurretPrice>(lastTurretPriceFile);
        if (saved is not null)
        {
            // A price out of range would freeze the next gun at it (free, or never affordable): the table's is taken.
            var changed = new List<string>();
            RecordLimits.Money(saved.value, nameof(saved.value), changed);
            saved.level = RecordLimits.Whole(saved.level, 0, MAX_CREATED_TURRETS, nameof(saved.level), changed);
            RecordLimits.Report(lastTurretPriceFile, json: true, changed);
            if (changed.Count > 0) saved = null;
        }
        if (saved is not null) lastTurretPrice = saved;
        else InitializeLastTurretFromConfig();
    }

    /// <summary>
    /// Saved samples the window can hold: one per played second of the window (the last kept), each with an
    /// income from 0 to the money ceiling and a second from 0 to now; unreadable ones are dropped. One warning
    /// and a copy of the file when any was mended. Samples later than the time played are dropped with a warning
    /// of their own: the samples are saved more often than the player record, so a game that was killed leaves
    /// some, and the file is not damaged.
    /// </summary>
    private static void ClampIncomes(List<BallIncomeWithTime> list, int now, int window)
    {
        int late = list.RemoveAll(s => s is not null && s.incomeAtSecondsPlayed > now);
        if (late > 0) Debug.LogWarning("Dropped " + late + " recent ball incomes later than the time played");
        var changed = new List<string>();
        int dropped = list.RemoveAll(s => s is null || !double.IsFinite(s.value));
        if (dropped > 0) changed.Add("incomes (" + dropped + " unreadable, dropped)");
        RecordLimits.Cap(list, window + 2, "incomes", changed);
        int mended = 0;
        var fields = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            fields.Clear();
            s.value = RecordLimits.Money(s.value, nameof(s.value), fields);
            s.incomeAtSecondsPlayed = RecordLimits.Whole(s.incomeAtSecondsPlayed, 0, now, nameof(s.incomeAtSecondsPlayed), fields);
            if (fields.Count > 0) mended++;
        }
        if (mended > 0) changed.Add("incomes (" + mended + " out of range, clamped)");
        RecordLimits.Report(RECENT_BALL_INCOMES_FILE, json: true, changed);
    }

    /// <summary>Drops the samples older than the income window (they can never count again: time only grows).</summary>
    private void PruneIncomes(int now)
    {
        var list = recentBallIncomes.incomes;
        int window = gunEconomyConfig.incomeInterval;
        int drop = 0;
        while (drop < list.Count && now - list[drop].incomeAtSecondsPlayed > window) drop++;
        if (drop == 0) return;
        for (int i = 0; i < drop; i++) _spareIncomes.Push(list[i]);
        list.RemoveRange(0, drop);
    }

    private const int MaxPreparedIncomes = 3600;

    private static int SecondsPlayed => GameManager.Instance?.totalSecondsPlayed ?? 0;

    private static int Inflation => GameManager.Instance?.inflation ?? 1;
}
