/*
 * Checks how RemoteConfigManager picks between a value in the remote JSON file, the packaged text
 * resource and the default passed by the caller. A test that needs a remote file writes it into
 * the persistent data folder before its first getter call, then asserts on the value returned and
 * on the warnings gathered in _log. Broken files are covered too: they must cost one warning in
 * total, however many keys are read afterwards.
 */
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class RemoteConfigManagerTests() : ScratchWorldTests("ballistic-rcm-")
{
    private static void WriteRemote(string json) =>
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, LocalRemoteConfigService.DefaultFileName), json);

    [Fact]
    public void TypedGettersReadTheDataFolderFileOrFallBackToTheDefault()
    {
        // NextLevelInflation is left out on purpose, so the last assertion can only get 5 from the
        // default passed in.
        WriteRemote("""{"StartMoney": 45, "RateUsSeconds": 120, "IsPipeDown": false}""");
        Assert.Equal(45f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, RemoteConfigDefaults.START_MONEY));
        Assert.Equal(120, RemoteConfigManager.GetInt(RemoteConfigKeys.RATE_US_SECONDS, RemoteConfigDefaults.RATE_US_SECONDS));
        Assert.False(RemoteConfigManager.GetBool(RemoteConfigKeys.IS_PIPE_DOWN, RemoteConfigDefaults.IS_PIPE_DOWN));
        Assert.Equal(5, RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, RemoteConfigDefaults.NEXT_LEVEL_INFLATION));
    }

    [Fact]
    public void IsDevIgnoresTheRemoteValues()
    {
        // OfflineData is a string that itself holds JSON. With isDev on, neither its 9 nor the 45
        // may reach the caller.
        WriteRemote("""{"StartMoney": 45, "OfflineData": "{\"minimumHoursSpent\":9}"}""");
        RemoteConfigManager.isDev = true;
        Assert.Equal(30f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, 30f));
        Assert.Equal(Resources.LoadText("OfflineData"), RemoteConfigManager.GetJsonString(RemoteConfigKeys.OFFLINE_DATA));
    }

    [Fact]
    public void JsonStringPrefersANonEmptyRemoteTextThenThePackagedText()
    {
        // The two entries take different routes. CellPrices is a nested object whose raw text
        // comes back with its spacing kept, while the empty string counts as no value and falls
        // through to the packaged text without a warning.
        WriteRemote("""{"CellPrices": {"prices": [1, 2]}, "PriceDataAddGun": ""}""");
        Assert.Equal("""{"prices": [1, 2]}""", RemoteConfigManager.GetJsonString(RemoteConfigKeys.CELL_PRICES));
        var packaged = Resources.LoadText("PriceDataAddGun");
        // Guards the next assertion: if the packaged text were empty too, it would match the empty
        // remote value and prove no fallback.
        Assert.False(string.IsNullOrEmpty(packaged));
        Assert.Equal(packaged, RemoteConfigManager.GetJsonString(RemoteConfigKeys.PRICE_DATA_ADD_GUN));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void AMissingJsonTextWarnsAndGivesEmptyText()
    {
        // BallData has neither a remote entry nor a packaged text, so the result is empty text and
        // not null.
        Assert.Equal("", RemoteConfigManager.GetJsonString(RemoteConfigKeys.BALL_DATA));
        Assert.Equal(["Json string was null for key: BallData"], _log.Warnings);
    }

    [Fact]
    public void AMalformedRemoteFileIsIgnoredWithOneWarning()
    {
        // The text stops after a comma, so the complete StartMoney entry is lost with the rest and
        // 30 is returned instead of 45.
        WriteRemote("{\"StartMoney\": 45,");
        Assert.Equal(30f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, 30f));
        Assert.Equal(90, RemoteConfigManager.GetInt(RemoteConfigKeys.RATE_US_SECONDS, 90));
        Assert.Equal(Resources.LoadText("Levels"), RemoteConfigManager.GetJsonString(RemoteConfigKeys.LEVELS));
        Assert.Single(_log.Warnings);
    }

    [Theory]
    [InlineData(DamagedFile.NamedPipe)]
    [InlineData(DamagedFile.DeviceLink)]
    [InlineData(DamagedFile.Folder)]
    public void ARemoteFileThatIsNotAFileIsNeverReadAndWarnsOnceForEveryKey(string damage)
    {
        var path = Path.Combine(Application.PersistentDataPath, LocalRemoteConfigService.DefaultFileName);
        // A good file comes first, so that a result of 45 would reveal that the damaged path had
        // still been read.
        WriteRemote("""{"StartMoney": 45}""");
        DamagedFile.Apply(damage, path, path);

        // Opening a named pipe that has no writer can block forever, so the getters run under a
        // time limit and a hang becomes a failed assertion.
        bool ended = DamagedFile.EndsWithin(TimeSpan.FromSeconds(10), Application.PersistentDataPath, () =>
        {
            Assert.Equal(30f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, 30f));
            Assert.Equal(5, RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, 5));
            Assert.True(RemoteConfigManager.GetBool(RemoteConfigKeys.IS_PIPE_DOWN, true));
            Assert.NotNull(RemoteConfigManager.GetJson<PriceData>(RemoteConfigKeys.CELL_PRICES));
        });

        Assert.True(ended, "reading the remote configuration blocked");
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(path, warning);
        Assert.False(File.Exists(path + ".bad"));
    }

    [Fact]
    public void KeysTableHoldsAllFortyThreeDistinctKeys()
    {
        // IsLiteral keeps only const fields. Two constants sharing one text would pass the first
        // count and fail the distinct one; adding a key means raising both numbers.
        var keys = typeof(RemoteConfigKeys).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(43, keys.Count);
        Assert.Equal(43, keys.Distinct().Count());
        Assert.Contains("Interstitial_Frequency", keys);
    }

    [Fact]
    public void RemoteDataReplacesTablesOnlyWhenItParses()
    {
        WriteRemote("""{"CellPrices": {"prices": [7, 8]}, "BallDropFrequency": "not json", "StartCountPrices": {"prices": []}}""");
        var cells = new PriceData { prices = [1] };
        cells.GetRemoteData(RemoteConfigKeys.CELL_PRICES);
        Assert.Equal([7, 8], cells.prices);
        // A remote text that does not read gives the packaged table.
        var intervals = new PriceDataFloat { prices = [2f] };
        intervals.GetRemoteData(RemoteConfigKeys.BALL_DROP_FREQUENCY);
        Assert.Equal(JsonUtility.FromJson<PriceDataFloat>(Resources.LoadText(RemoteConfigKeys.BALL_DROP_FREQUENCY))!.prices, intervals.prices);
        // With no remote and no packaged text for BallData, the record keeps the [3] it started
        // with.
        var none = new PriceData { prices = [3] };
        none.GetRemoteData(RemoteConfigKeys.BALL_DATA);
        Assert.Equal([3], none.prices);
        // An empty price table is not usable: the packaged one is read instead.
        var emptied = new PriceData { prices = [4] };
        emptied.GetRemoteData(RemoteConfigKeys.START_COUNT_PRICES);
        Assert.Equal(JsonUtility.FromJson<PriceData>(Resources.LoadText(RemoteConfigKeys.START_COUNT_PRICES))!.prices, emptied.prices);
        Assert.Equal(10, GunEconomyConfig.GetRemoteData()!.useOldEconomyBeforeGunLevel);
    }
}
