namespace Ballistic.Game;

/// <summary>
/// The one table of what a usable remote value is. Every remote number has a row with its default and its
/// valid range (inclusive); every JSON table can have a row with the record type it reads as and a check of the
/// record. <see cref="RemoteConfigManager"/> consults it in every getter: a value outside its row gives the
/// default (numbers) or the packaged text (JSON tables), with one warning.
/// A reader adds the row for its key here, next to the others.
/// </summary>
public static class RemoteConfigRanges
{
    /// <summary>A remote number's default and its inclusive valid range.</summary>
    public readonly record struct NumberRow(double Default, double Min, double Max)
    {
        public bool Accepts(double value) => double.IsFinite(value) && value >= Min && value <= Max;
    }

    /// <summary>A JSON table's record type and its check (null when the record is usable, else what is wrong).</summary>
    public sealed record JsonRow(Type RecordType, Func<object, string?> Check);

    private const double Day = 24 * 60 * 60;

    private static readonly Dictionary<string, NumberRow> s_numbers = new(StringComparer.Ordinal)
    {
        [RemoteConfigKeys.START_MONEY] = new(RemoteConfigDefaults.START_MONEY, 1, 1e12),
        [RemoteConfigKeys.NEXT_LEVEL_INFLATION] = new(RemoteConfigDefaults.NEXT_LEVEL_INFLATION, 1, 1000),
        [RemoteConfigKeys.RATE_US_SECONDS] = new(RemoteConfigDefaults.RATE_US_SECONDS, 1, 365 * Day),
        // 0 turns special balls off.
        [RemoteConfigKeys.SPECIAL_BALL_DROP_FREQUENCY] = new(RemoteConfigDefaults.SPECIAL_BALL_DROP_FREQUENCY, 0, 1_000_000),
        [RemoteConfigKeys.SECOND_PIPE_PRICE] = new(RemoteConfigDefaults.SECOND_PIPE_PRICE, 1, int.MaxValue),
        [RemoteConfigKeys.CLONER_GUN_FREQUENCY] = new(RemoteConfigDefaults.CLONER_GUN_FREQUENCY, 0.05, 3600),
        [RemoteConfigKeys.CLONER_GUN_RANGE] = new(RemoteConfigDefaults.CLONER_GUN_RANGE, 0.1, 100),
        [RemoteConfigKeys.ADD_TURRET_POPUP_FIRST_LEVEL] = new(RemoteConfigDefaults.ADD_TURRET_POPUP_FIRST_LEVEL, 0, 1000),
        [RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY] = new(RemoteConfigDefaults.MYSTERY_BOX_SPAWN_FREQUENCY, 1, Day),
        [RemoteConfigKeys.RANDOM_TURRET_WAIT_TIME] = new(RemoteConfigDefaults.RANDOM_TURRET_WAIT_TIME, 1, Day),
        [RemoteConfigKeys.TUTORIAL_WAIT] = new(RemoteConfigDefaults.TUTORIAL_WAIT, 0, 3600),
        [RemoteConfigKeys.INCOME_POPUP_SHOW_TIME] = new(RemoteConfigDefaults.INCOME_POPUP_SHOW_TIME, 1, Day),
        [RemoteConfigKeys.FIRE_RATE_POPUP_SHOW_TIME] = new(RemoteConfigDefaults.FIRE_RATE_POPUP_SHOW_TIME, 1, Day),
        [RemoteConfigKeys.INTERSTITIAL_FREQUENCY] = new(RemoteConfigDefaults.INTERSTITIAL_FREQUENCY, 1, Day),
        [RemoteConfigKeys.INITIAL_INTERSTITIAL_TIME] = new(RemoteConfigDefaults.INITIAL_INTERSTITIAL_TIME, 1, Day),
        [RemoteConfigKeys.DROP_DELAY] = new(RemoteConfigDefaults.DROP_DELAY, 0.01, 60),
        [RemoteConfigKeys.ADD_BALL_POPUP_FIRST_LEVEL] = new(RemoteConfigDefaults.ADD_BALL_POPUP_FIRST_LEVEL, 0, 1000),
    };

    private static readonly Dictionary<string, JsonRow> s_json = new(StringComparer.Ordinal)
    {
        [RemoteConfigKeys.BALL_DROP_FREQUENCY] = Json<PriceDataFloat>(t => Values(t.prices, BallDropperNew.MIN_DROP_INTERVAL, 60)),
        [RemoteConfigKeys.BALL_DROP_FREQUENCY_PRICES] = Json<PriceData>(CheckPrices),
        [RemoteConfigKeys.START_COUNT_VALUES] = Json<PriceData>(t => Values(t.prices, 1, int.MaxValue)),
        [RemoteConfigKeys.START_COUNT_PRICES] = Json<PriceData>(CheckPrices),
        [RemoteConfigKeys.PRICE_DATA_ADD_GUN] = Json<PriceData>(CheckPrices),
        [RemoteConfigKeys.CELL_PRICES] = Json<PriceData>(CheckPrices),
        [RemoteConfigKeys.ADD_BALL_PROGRESS_DATA] = Json<PriceData>(CheckPrices),
        [RemoteConfigKeys.ADD_GUN_PROGRESS_DATA] = Json<PriceData>(CheckPrices),
        [RemoteConfigKeys.MYSTERY_BOX_CHANCE_LIST] = Json<DoubleWrapper>(t => Weights(t.data)),
        [RemoteConfigKeys.RANDOM_TURRET_CHANCE_LIST] = Json<DoubleWrapper>(t => Weights(t.data)),
        [RemoteConfigKeys.INCOME_RATE_TIMES] = Json<FloatArray>(t => Values(t.data, 1, Day)),
        [RemoteConfigKeys.FIRE_RATE_TIMES] = Json<FloatArray>(t => Values(t.data, 1, Day)),
        [RemoteConfigKeys.SPECIAL_BALL] = Json<BallInfo>(b => First(
            Field(nameof(b.maxHealth), b.maxHealth, 1, 1_000_000),
            Field(nameof(b.giveMinutesIncome), b.giveMinutesIncome, 0, 10_000))),
        [RemoteConfigKeys.GUN_ECONOMY_CONFIG] = Json<GunEconomyConfig>(CheckGunEconomy),
        [RemoteConfigKeys.TURRET_DATA] = Json<TurretDataInfoWrapper>(TurretTable.Check),
        [RemoteConfigKeys.OFFLINE_DATA] = Json<OfflineData>(CheckOffline),
        [RemoteConfigKeys.LOCKED_AREA] = Json<LockedAreaWrapper>(CheckLockedAreas),
        [RemoteConfigKeys.LEVELS] = Json<Levels>(Levels.Check),
    };

    /// <summary>
    /// Checks for tables read under a name that has no row of its own (such as the upgrade-progress records,
    /// whose names are set in the scene), by record type.
    /// </summary>
    private static readonly Dictionary<Type, Func<object, string?>> s_byType = new()
    {
        [typeof(PriceData)] = r => CheckPrices((PriceData)r),
        [typeof(PriceDataFloat)] = r => Values(((PriceDataFloat)r).prices, 0, float.MaxValue),
        [typeof(FloatArray)] = r => Values(((FloatArray)r).data, 0, float.MaxValue),
        [typeof(DoubleWrapper)] = r => Weights(((DoubleWrapper)r).data),
    };

    /// <summary>The row of a remote number, if it has one.</summary>
    public static bool TryGetNumber(string key, out NumberRow row) => s_numbers.TryGetValue(key, out row);

    /// <summary>The row of a JSON table, if it has one.</summary>
    public static bool TryGetJson(string key, out JsonRow row) => s_json.TryGetValue(key, out row!);

    public static IReadOnlyDictionary<string, NumberRow> Numbers => s_numbers;

    public static IReadOnlyDictionary<string, JsonRow> JsonTables => s_json;

    /// <summary>
    /// Null when <paramref name="record"/> is usable as the value of <paramref name="key"/>; otherwise what is
    /// wrong. Uses the key's row, else the check for the record's type; a record of no known kind passes.
    /// </summary>
    public static string? Check(string key, object record)
    {
        if (s_json.TryGetValue(key, out var row))
        {
            if (!row.RecordType.IsInstanceOfType(record))
                return "read as " + record.GetType().Name + " but its row is " + row.RecordType.Name;
            return row.Check(record);
        }
        return s_byType.TryGetValue(record.GetType(), out var check) ? check(record) : null;
    }

    /// <summary>A row for a JSON table read as <typeparamref name="T"/>.</summary>
    public static JsonRow Json<T>(Func<T, string?> check) where T : class => new(typeof(T), r => check((T)r));

    /// <summary>Null when the list has at least one entry and every entry is finite and within [min, max].</summary>
    public static string? Values<T>(IReadOnlyList<T>? list, double min, double max) where T : IConvertible
    {
        if (list is null || list.Count == 0) return "the list is empty";
        for (int i = 0; i < list.Count; i++)
        {
            double v = list[i].ToDouble(System.Globalization.CultureInfo.InvariantCulture);
            if (!double.IsFinite(v) || v < min || v > max)
                return FormattableString.Invariant($"entry {i} is {v}, outside [{min}, {max}]");
        }
        return null;
    }

    /// <summary>Null when a field's value is finite and within [min, max].</summary>
    public static string? Field(string name, double value, double min, double max) =>
        double.IsFinite(value) && value >= min && value <= max
            ? null
            : FormattableString.Invariant($"{name} is {value}, outside [{min}, {max}]");

    /// <summary>The first problem of several checks, or null.</summary>
    public static string? First(params string?[] problems)
    {
        foreach (var p in problems)
            if (p is not null) return p;
        return null;
    }

    private static string? CheckPrices(PriceData t) => Values(t.prices, 0, int.MaxValue);

    /// <summary>Weights: none negative and at least one above zero.</summary>
    private static string? Weights(double[]? data)
    {
        var problem = Values(data, 0, 1e12);
        if (problem is not null) return problem;
        foreach (var w in data!)
            if (w > 0) return null;
        return "no weight is above 0";
    }

    private static string? CheckGunEconomy(GunEconomyConfig c) => First(
        Field(nameof(c.incomeInterval), c.incomeInterval, 1, Day),
        Field(nameof(c.minChangeRatio), c.minChangeRatio, 0.01, 100),
        Field(nameof(c.maxChangeRatio), c.maxChangeRatio, c.minChangeRatio, 100),
        Field(nameof(c.minSecondsToEarnNextGun), c.minSecondsToEarnNextGun, 1, Day),
        Field(nameof(c.maxSecondsToEarnNextGun), c.maxSecondsToEarnNextGun, c.minSecondsToEarnNextGun, Day),
        Field(nameof(c.gunCountUntilMaxSecondsToEarn), c.gunCountUntilMaxSecondsToEarn, 1, 100_000),
        Field(nameof(c.useOldEconomyBeforeGunLevel), c.useOldEconomyBeforeGunLevel, 0, 1000));

    // Rows are matched by position, so a table of another length is usable (the reader applies what matches).
    private static string? CheckLockedAreas(LockedAreaWrapper w)
    {
        if (w.lockedAreas is null) return "there is no list of areas";
        for (int i = 0; i < w.lockedAreas.Length; i++)
        {
            var a = w.lockedAreas[i];
            if (a is null) return FormattableString.Invariant($"entry {i} is empty");
            var problem = Field("price of entry " + i, a.price, 0, int.MaxValue);
            if (problem is not null) return problem;
        }
        return null;
    }

    // Hours are multiplied by 60 into int minutes: at most a year keeps that far from overflow.
    private static string? CheckOffline(OfflineData d) => First(
        Field(nameof(d.rewardedMultiplier), d.rewardedMultiplier, 0, 1000),
        Field(nameof(d.minimumOfflineMoney), d.minimumOfflineMoney, 0, float.MaxValue),
        Field(nameof(d.maximumOfflineMoney), d.maximumOfflineMoney, d.minimumOfflineMoney, float.MaxValue),
        Field(nameof(d.minuteIncomePerMinutesSpentOff), d.minuteIncomePerMinutesSpentOff, 1, 1_000_000),
        Field(nameof(d.minimumHoursSpent), d.minimumHoursSpent, 1, 24 * 365),
        Field(nameof(d.maximumHoursSpent), d.maximumHoursSpent, d.minimumHoursSpent, 24 * 365));
}
