/*
 * Checks that the JSON texts packaged with the game have the structure and values its code relies
 * on. The tests read each text through Resources.LoadText, which needs the game assembly
 * registered first; the static constructor does that. Some tests walk the raw JSON to check names,
 * lengths and relations between tables, while the last one parses the texts into the game's record
 * types. No world or host is created, so the tests share nothing but the registered assembly.
 */
using System.Text.Json;
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class ContentTests
{
    /// <summary>
    /// Runs before the first use of the class, so the assembly is registered before a test loads a
    /// text.
    /// </summary>
    static ContentTests() => Resources.AddAssembly(typeof(RemoteConfigManager).Assembly);

    /// <summary>
    /// A row holds the key, the property containing the list, and the fields each list item must
    /// have. A row with an empty list name has its fields checked on the root object. A row with no
    /// fields only asks for a list that is present and not empty.
    /// </summary>
    public static TheoryData<string, string, string[]> JsonKeys => new()
    {
        { RemoteConfigKeys.BALL_DROP_FREQUENCY, "prices", [] },
        { RemoteConfigKeys.BALL_DROP_FREQUENCY_PRICES, "prices", [] },
        { RemoteConfigKeys.START_COUNT_VALUES, "prices", [] },
        { RemoteConfigKeys.START_COUNT_PRICES, "prices", [] },
        { RemoteConfigKeys.SPECIAL_BALL, "", ["maxHealth", "currentHealth", "incomePerDmg", "giveMinutesIncome"] },
        { RemoteConfigKeys.TURRET_DATA, "wrappedTurretDataInfo", ["shootTime", "range", "dmg", "multiplier"] },
        { RemoteConfigKeys.PRICE_DATA_ADD_GUN, "prices", [] },
        { RemoteConfigKeys.GUN_ECONOMY_CONFIG, "", ["incomeInterval", "minChangeRatio", "maxChangeRatio", "minSecondsToEarnNextGun",
            "maxSecondsToEarnNextGun", "gunCountUntilMaxSecondsToEarn", "useOldEconomyBeforeGunLevel"] },
        { RemoteConfigKeys.MYSTERY_BOX_CHANCE_LIST, "data", [] },
        { RemoteConfigKeys.CELL_PRICES, "prices", [] },
        { RemoteConfigKeys.RANDOM_TURRET_CHANCE_LIST, "data", [] },
        { RemoteConfigKeys.LEVELS, "levels", ["cells", "nextMapPrice"] },
        { RemoteConfigKeys.LOCKED_AREA, "lockedAreas", ["id", "price", "isUnlocked", "forceUnlock"] },
        { RemoteConfigKeys.INCOME_RATE_TIMES, "data", [] },
        { RemoteConfigKeys.FIRE_RATE_TIMES, "data", [] },
        { RemoteConfigKeys.OFFLINE_DATA, "", ["rewardedMultiplier", "minimumOfflineMoney", "maximumOfflineMoney",
            "minuteIncomePerMinutesSpentOff", "minimumHoursSpent", "maximumHoursSpent"] },
        { RemoteConfigKeys.ADD_GUN_PROGRESS_DATA, "prices", [] },
        { RemoteConfigKeys.ADD_BALL_PROGRESS_DATA, "prices", [] },
    };

    [Theory]
    [MemberData(nameof(JsonKeys))]
    public void EveryJsonKeyHasAPackagedTextOfItsShape(string key, string listField, string[] fields)
    {
        var text = Resources.LoadText(key);
        Assert.False(string.IsNullOrEmpty(text), key);
        using var doc = JsonDocument.Parse(text!);
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        var items = new List<JsonElement>();
        if (listField.Length == 0) items.Add(root);
        else
        {
            var list = root.GetProperty(listField);
            Assert.Equal(JsonValueKind.Array, list.ValueKind);
            // Without this check an empty list would pass, since the field loop below would have
            // nothing to visit.
            Assert.True(list.GetArrayLength() > 0, key);
            items.AddRange(list.EnumerateArray());
        }
        // Only the presence of a field is checked here, not its type or value. The message joins
        // key and field, so a failure names the missing one.
        foreach (var item in items)
            foreach (var field in fields)
                Assert.True(item.TryGetProperty(field, out _), key + "." + field);
    }

    [Fact]
    public void GunTablesCoverEveryGunLevel()
    {
        using var guns = JsonDocument.Parse(Resources.LoadText("TurretData")!);
        int levels = guns.RootElement.GetProperty("wrappedTurretDataInfo").GetArrayLength();
        Assert.True(levels >= 11);
        foreach (var key in new[] { "MysteryBoxChanceList", "RandomTurretChanceList" })
        {
            // A weight table may be longer than the gun table but not shorter: with 11 guns, 10
            // weights fail and 12 pass.
            using var weights = JsonDocument.Parse(Resources.LoadText(key)!);
            Assert.True(weights.RootElement.GetProperty("data").GetArrayLength() >= levels, key);
        }
    }

    [Fact]
    public void EveryMapButTheLastOffersANextMapAndCellNamesAreUnique()
    {
        using var doc = JsonDocument.Parse(Resources.LoadText("Levels")!);
        var maps = doc.RootElement.GetProperty("levels").EnumerateArray().ToList();
        Assert.True(maps.Count >= 15);
        // The loop stops one short because the last map has no next map to price.
        for (int i = 0; i < maps.Count - 1; i++) Assert.True(maps[i].GetProperty("nextMapPrice").GetDouble() > 0);
        // Names are gathered across the maps before comparing, so a name used in two different
        // maps fails just as a repeat within one map does.
        var names = maps.SelectMany(m => m.GetProperty("cells").EnumerateArray()).Select(c => c.GetProperty("name").GetString()).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void ValueRecordTextsParseIntoTheirRecords()
    {
        // Goes through JsonUtility rather than the raw document, so a list that does not reach the
        // record's own member fails here even when the JSON itself is well formed.
        foreach (var key in new[] { "BallDropFrequencyPrices", "StartCountValues", "StartCountPrices", "PriceDataAddGun",
                     "CellPrices", "AddGunProgressData", "AddBallProgressData" })
            Assert.NotEmpty(JsonUtility.FromJson<PriceData>(Resources.LoadText(key))!.prices);
        Assert.All(JsonUtility.FromJson<PriceDataFloat>(Resources.LoadText("BallDropFrequency"))!.prices, p => Assert.True(p > 0));
        foreach (var key in new[] { "IncomeRateTimes", "FireRateTimes" })
            Assert.All(JsonUtility.FromJson<FloatArray>(Resources.LoadText(key))!.data, d => Assert.True(d > 0));
        foreach (var key in new[] { "MysteryBoxChanceList", "RandomTurretChanceList" })
            Assert.NotEmpty(JsonUtility.FromJson<DoubleWrapper>(Resources.LoadText(key))!.data);
        var economy = JsonUtility.FromJson<GunEconomyConfig>(Resources.LoadText("GunEconomyConfig"))!;
        Assert.True(economy.gunCountUntilMaxSecondsToEarn > 0);
        Assert.True(economy.incomeInterval > 0);
        // Equal bounds are allowed; only a minimum above the maximum fails.
        Assert.True(economy.minSecondsToEarnNextGun <= economy.maxSecondsToEarnNextGun);
    }
}
