/*
 * Checks that remote numbers and tables are used only when they fit the rules of
 * RemoteConfigRanges, and that the default or the packaged table replaces them otherwise. Two
 * tests hold the rows against the default constants and the packaged tables. The others write a
 * remote file into _dir, read it through RemoteConfigManager or OfflineManager, and count the
 * warnings. Reads are repeated where a refusal must be logged once and not on each call.
 */
using System.Reflection;
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class RemoteConfigRangesTests() : ScratchWorldTests("ballistic-ranges-")
{
    private string RemotePath => Path.Combine(_dir, LocalRemoteConfigService.DefaultFileName);

    private void WriteRemote(string json) => File.WriteAllText(RemotePath, json);

    [Fact]
    public void EveryNumberDefaultHasARowHoldingItsDefaultInRange()
    {
        // Keys and defaults are paired by field name: START_MONEY in one class gives the text
        // "StartMoney", in the other its number. A default with no key of the same name is passed
        // over below, so both names must change together.
        var keys = typeof(RemoteConfigKeys).GetFields().ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        foreach (var constant in typeof(RemoteConfigDefaults).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Only float and int defaults are expected to have a number row; others, such as bool,
            // are skipped.
            if (constant.FieldType != typeof(float) && constant.FieldType != typeof(int)) continue;
            if (!keys.TryGetValue(constant.Name, out var key)) continue;
            Assert.True(RemoteConfigRanges.TryGetNumber(key, out var row), key + " has no row");
            // Compared to five decimal places because a float constant changes slightly when
            // widened: 0.1f becomes about 0.1000000015 as a double.
            Assert.Equal(Convert.ToDouble(constant.GetRawConstantValue()), row.Default, 5);
            Assert.True(row.Accepts(row.Default), key + " default outside its range");
        }
    }

    [Fact]
    public void EveryPackagedTableReadsAndPassesItsRow()
    {
        RemoteConfigManager.isDev = true;
        // The record type is known only at run time, from each row, so the generic method is
        // closed by reflection. Looking it up by name alone throws if GetJson ever gains an
        // overload.
        var getJson = typeof(RemoteConfigManager).GetMethod(nameof(RemoteConfigManager.GetJson))!;
        foreach (var (key, row) in RemoteConfigRanges.JsonTables)
            Assert.NotNull(getJson.MakeGenericMethod(row.RecordType).Invoke(null, [key]));
        Assert.Empty(_log.Warnings);
    }

    public static TheoryData<string, string, float> UnusableNumbers => new()
    {
        { """{"StartMoney":-1000}""", RemoteConfigKeys.START_MONEY, 30f },
        { """{"StartMoney":0}""", RemoteConfigKeys.START_MONEY, 30f },
        { """{"StartMoney":"NaN"}""", RemoteConfigKeys.START_MONEY, 30f },
        { """{"StartMoney":1e300}""", RemoteConfigKeys.START_MONEY, 30f },
        { """{"StartMoney":"lots"}""", RemoteConfigKeys.START_MONEY, 30f },
        { """{"NextLevelInflation":0}""", RemoteConfigKeys.NEXT_LEVEL_INFLATION, 5 },
        { """{"NextLevelInflation":-5}""", RemoteConfigKeys.NEXT_LEVEL_INFLATION, 5 },
        { """{"NextLevelInflation":2.5}""", RemoteConfigKeys.NEXT_LEVEL_INFLATION, 5 },
        { """{"NextLevelInflation":-2147483648}""", RemoteConfigKeys.NEXT_LEVEL_INFLATION, 5 },
        { """{"NextLevelInflation":"\ud800"}""", RemoteConfigKeys.NEXT_LEVEL_INFLATION, 5 },
        { """{"StartMoney":30,"\udfff":1}""", RemoteConfigKeys.START_MONEY, 30f },
        { """{"Interstitial_Frequency":"Infinity"}""", RemoteConfigKeys.INTERSTITIAL_FREQUENCY, 60f },
    };

    [Theory]
    [MemberData(nameof(UnusableNumbers))]
    public void AnUnusableNumberGivesTheDefaultWithOneWarning(string remote, string key, float expected)
    {
        WriteRemote(remote);
        var row = RemoteConfigRanges.Numbers[key];
        // Decides which getter to call: the key text leads to its constant's name, and the default
        // of that name tells whether the value is an int. NextLevelInflation leads to
        // NEXT_LEVEL_INFLATION and so to GetInt. Single throws if two keys share a text.
        bool whole = typeof(RemoteConfigDefaults).GetFields().Any(f => f.FieldType == typeof(int) && f.Name ==
            typeof(RemoteConfigKeys).GetFields().Single(k => (string)k.GetRawConstantValue()! == key).Name);
        // Three reads against one expected warning show that a refused value is reported once, not
        // per call.
        for (int i = 0; i < 3; i++)
        {
            if (whole) Assert.Equal((int)expected, RemoteConfigManager.GetInt(key, (int)row.Default));
            else Assert.Equal(expected, RemoteConfigManager.GetFloat(key, (float)row.Default));
        }
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void UsableNumbersPassWithoutWarning()
    {
        // StartMoney passes at 1 though 0 is refused above, and a number in quotes such as "45" is
        // accepted where "lots" is not.
        WriteRemote("""{"StartMoney":1,"NextLevelInflation":1000,"RateUsSeconds":"45"}""");
        Assert.Equal(1f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, 30f));
        Assert.Equal(1000, RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, 5));
        Assert.Equal(45, RemoteConfigManager.GetInt(RemoteConfigKeys.RATE_US_SECONDS, 90));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void AFileWithAnUnreadableStringIsIgnoredWithOneWarningAndABadCopy()
    {
        // In a raw literal the escape is written to the file as six plain characters, and the JSON
        // reader meets it as a lone surrogate, which is not valid text. That one key spoils the
        // whole file, including the two good entries before it.
        const string text = """{"StartMoney":45,"CellPrices":{"prices":[1,2]},"\udfff":1}""";
        WriteRemote(text);
        Assert.Equal(30f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, 30f));
        Assert.Equal(Resources.LoadText(RemoteConfigKeys.CELL_PRICES), RemoteConfigManager.GetJsonString(RemoteConfigKeys.CELL_PRICES));
        // Here the literal is not raw, so the key is the surrogate character itself.
        Assert.Null(RemoteConfigManager.GetString("\udfff"));
        Assert.Single(_log.Warnings);
        Assert.Equal(text, File.ReadAllText(RemotePath + ".bad"));
    }

    /// <summary>
    /// Each row breaks one rule: a minimum below 1, a huge one, a quoted or fractional number, a
    /// minimum above the maximum, NaN, an array in place of an object, cut-off inner JSON, and a
    /// lone surrogate inside the inner text. Tables are stricter than single numbers: "2" in quotes
    /// is refused here.
    /// </summary>
    public static TheoryData<string> UnusableOfflineTables => new()
    {
        """{"OfflineData":{"minimumHoursSpent":0,"maximumHoursSpent":8,"minuteIncomePerMinutesSpentOff":60}}""",
        """{"OfflineData":{"minimumHoursSpent":-3,"maximumHoursSpent":8,"minuteIncomePerMinutesSpentOff":60}}""",
        """{"OfflineData":{"minimumHoursSpent":40000000,"maximumHoursSpent":40000000,"minuteIncomePerMinutesSpentOff":60}}""",
        """{"OfflineData":{"minimumHoursSpent":"2","maximumHoursSpent":8,"minuteIncomePerMinutesSpentOff":60}}""",
        """{"OfflineData":{"minimumHoursSpent":1.5,"maximumHoursSpent":8,"minuteIncomePerMinutesSpentOff":60}}""",
        """{"OfflineData":{"minimumHoursSpent":2,"maximumHoursSpent":1,"minuteIncomePerMinutesSpentOff":60}}""",
        """{"OfflineData":{"minimumHoursSpent":2,"maximumHoursSpent":8,"rewardedMultiplier":"NaN","minuteIncomePerMinutesSpentOff":60}}""",
        """{"OfflineData":[1,2]}""",
        """{"OfflineData":"{\"minimumHoursSpent\":"}""",
        """{"OfflineData":"{\"minimumHoursSpent\":2,\"maximumHoursSpent\":8,\"x\":\"\\ud800\"}"}""",
    };

    [Theory]
    [MemberData(nameof(UnusableOfflineTables))]
    public void AnUnusableTableGivesThePackagedTableWithOneWarning(string remote)
    {
        WriteRemote(remote);
        // The expected values are read from the packaged resource, so retuning that table does not
        // break the test.
        var packaged = JsonUtility.FromJson<OfflineData>(Resources.LoadText(RemoteConfigKeys.OFFLINE_DATA))!;
        for (int i = 0; i < 2; i++)
        {
            var read = RemoteConfigManager.GetJson<OfflineData>(RemoteConfigKeys.OFFLINE_DATA)!;
            Assert.Equal(packaged.minimumHoursSpent, read.minimumHoursSpent);
            Assert.Equal(packaged.maximumHoursSpent, read.maximumHoursSpent);
        }
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void AUsableTableIsReadAsItIs()
    {
        // Zero is a valid price, so [0,5] passes, while the next test shows that -1 does not.
        WriteRemote("""{"OfflineData":{"minimumHoursSpent":3,"maximumHoursSpent":12,"minuteIncomePerMinutesSpentOff":30},"CellPrices":{"prices":[0,5]}}""");
        Assert.Equal(3, RemoteConfigManager.GetJson<OfflineData>(RemoteConfigKeys.OFFLINE_DATA)!.minimumHoursSpent);
        Assert.Equal([0, 5], RemoteConfigManager.GetJson<PriceData>(RemoteConfigKeys.CELL_PRICES)!.prices);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void ATableUnderANameWithoutARowIsCheckedByItsType()
    {
        // None of these names has a row, so PriceData itself sets the rules: -1 is out of range,
        // "6" is text and not a number, and only GoodUpgrade passes.
        WriteRemote("""{"MyUpgrade":{"prices":[5,-1]},"OtherUpgrade":{"prices":[5,"6"]},"GoodUpgrade":{"prices":[5,6]}}""");
        Assert.Null(RemoteConfigManager.GetJson<PriceData>("MyUpgrade"));
        Assert.Null(RemoteConfigManager.GetJson<PriceData>("OtherUpgrade"));
        Assert.Equal([5, 6], RemoteConfigManager.GetJson<PriceData>("GoodUpgrade")!.prices);
        // Each unusable remote table warns, then finds no packaged text.
        Assert.Equal(4, _log.Warnings.Count());
    }

    [Fact]
    public void AnOfflineTableThatCouldNeverEndIsNotUsedByTheOfflineManager()
    {
        // The zero minimum makes the remote table unusable, so the manager has to end up with a
        // minimum of at least 1, and the check below queues no offer.
        WriteRemote("""{"OfflineData":{"minimumHoursSpent":0,"maximumHoursSpent":8,"minuteIncomePerMinutesSpentOff":60}}""");
        var offline = new GameObject("OfflineManager").AddComponent<OfflineManager>();
        offline.OfflinePopupCheck(1);
        Assert.Equal(0, offline.PendingOffers);
        Assert.True(offline.offlineData!.minimumHoursSpent >= 1);
    }
}
