/*
 * Runs the whole game headlessly and edits its remote configuration through TuningModel, checking
 * both what the model reports and what the running game does. The constructor points the data
 * folder at a temporary directory, writes a config file there and plays frames until the dev scene
 * is up; Dispose undoes this for the next test. Edits go from pending, to applied in memory, to
 * saved on disk, and Revert returns to the file. The last tests cover the cheats and which
 * assemblies get loaded.
 */
using System.Text.Json;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Tuning;

/// <summary>The tuning panel's model on the running game, without drawing: clamped edits, refused tables, apply, save, revert.</summary>
public sealed class TuningModelTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the directory already exists when the
    /// constructor makes it the data path.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-tuning-").FullName;
    private readonly HeadlessHost _host;

    public TuningModelTests()
    {
        // The data path, the reloaded prefs and the config file come before the host and the Boot
        // scene, so the game starts on this folder and reads 45 as its mystery box time.
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        File.WriteAllText(ConfigPath, """{"MysteryBoxSpawnFrequency": 45, "SomeOtherKey": "kept"}""");
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        // MysteryBoxTime dereferences the turret manager and its merge area without a null check,
        // so the constructor waits for both as well as for the scene name, and fails here if they
        // don't appear within the limit of 10.
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev && TurretManager.Instance?.mergeArea is not null, 10));
        _host.Step(2);
    }

    private string ConfigPath => Path.Combine(_dir, LocalRemoteConfigService.DefaultFileName);

    /// <summary>
    /// Reads the value held by the live merge area, not the model's copy, so a test can tell a
    /// pending edit from one that has reached the game.
    /// </summary>
    private static float MysteryBoxTime => TurretManager.Instance!.mergeArea!.mysteryBoxTime;

    public void Dispose()
    {
        // The host goes first, while its folder still exists. The path and prefs are process-wide
        // state and must be reset, or a later test would keep pointing at a deleted directory. A
        // failed delete is ignored so that it can't fail a passing test.
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(RemoteConfigKeys.START_MONEY, -5, 1)]
    [InlineData(RemoteConfigKeys.START_MONEY, 2e12, 1e12)]
    [InlineData(RemoteConfigKeys.START_MONEY, 250.5, 250.5)]
    [InlineData(RemoteConfigKeys.START_MONEY, double.NaN, 30)]
    [InlineData(RemoteConfigKeys.CLONER_GUN_RANGE, 0.01, 0.1)]
    [InlineData(RemoteConfigKeys.SPECIAL_BALL_DROP_FREQUENCY, 2.6, 3)]
    [InlineData(RemoteConfigKeys.SPECIAL_BALL_DROP_FREQUENCY, -1, 0)]
    [InlineData(RemoteConfigKeys.NEXT_LEVEL_INFLATION, 5000, 1000)]
    public void NumbersAreClampedIntoTheirRangeAndWholeNumbersRounded(string key, double typed, double kept)
    {
        var model = TuningModel.Open();
        // SetNumber returns the value it kept: -5 becomes the minimum 1, 2e12 the maximum 1e12,
        // and 2.6 becomes 3 for a whole-number key, while 250.5 survives for start money. NaN
        // can't be clamped and gives 30.
        Assert.Equal(kept, model.SetNumber(key, typed));
        Assert.Equal(kept, model[key].Number);
        model.Apply();
        Assert.Equal(kept, JsonDocument.Parse(model.Text()).RootElement.GetProperty(key).GetDouble());
    }

    [Fact]
    public void EveryRemoteValueOfTheRangeTableIsListedWithItsKind()
    {
        var model = TuningModel.Open();
        // Looping over the range table itself means a key added there is checked without editing
        // this test; a key the model doesn't list fails at the lookup.
        foreach (var key in RemoteConfigRanges.Numbers.Keys) Assert.Equal(TuningKind.Number, model[key].Kind);
        foreach (var key in RemoteConfigRanges.JsonTables.Keys) Assert.Equal(TuningKind.Table, model[key].Kind);
        Assert.Equal(TuningKind.Switch, model[RemoteConfigKeys.IS_PIPE_DOWN].Kind);
        Assert.Equal(TuningReach.Restart, model[RemoteConfigKeys.START_MONEY].Reach);
        Assert.Equal(TuningReach.Live, model[RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY].Reach);
        // 45 comes from the config file written in the constructor, which shows that Open starts
        // from the configured values.
        Assert.Equal(45, model[RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY].Number);
    }

    /// <summary>
    /// Rows hold a key, the text typed and a fragment of the expected reason. In the last row the
    /// JSON syntax is valid, but the escape is a lone surrogate that can't be decoded into a
    /// string, so parsing succeeds and reading the value fails.
    /// </summary>
    public static TheoryData<string, string, string> BadTables => new()
    {
        { RemoteConfigKeys.CELL_PRICES, "{\"prices\": [10, ", "not readable JSON" },
        { RemoteConfigKeys.CELL_PRICES, "[1, 2]", "not a JSON object" },
        { RemoteConfigKeys.CELL_PRICES, "{\"prices\": [10, \"x\"]}", "prices" },
        { RemoteConfigKeys.CELL_PRICES, "{\"prices\": [10, -4]}", "outside" },
        { RemoteConfigKeys.MYSTERY_BOX_CHANCE_LIST, "{\"data\": [0, 0]}", "no weight is above 0" },
        { RemoteConfigKeys.CELL_PRICES, "{\"prices\": [1], \"note\": \"\\ud800\"}", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void AnInvalidTableIsRefusedWithTheReasonAndTheOldValueStays(string key, string text, string reason)
    {
        var model = TuningModel.Open();
        var before = model.TableText(key);
        Assert.False(model.TrySetTable(key, text, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Equal(problem, model[key].Problem);
        Assert.False(model[key].HasPending);
        Assert.Equal(before, model.TableText(key));

        // A valid table after a refused one must clear the problem and apply. The two keys keep
        // their array under different property names, so the check below takes the first property
        // and compares its first element, 7 or 1.
        var good = key == RemoteConfigKeys.CELL_PRICES ? "{\"prices\": [7, 8]}" : "{\"data\": [1, 2]}";
        Assert.True(model.TrySetTable(key, good, out _));
        Assert.Null(model[key].Problem);
        model.Apply();
        var applied = JsonDocument.Parse(model.Text()).RootElement.GetProperty(key).EnumerateObject().First().Value;
        Assert.Equal(key == RemoteConfigKeys.CELL_PRICES ? 7 : 1, applied[0].GetDouble());
    }

    [Fact]
    public void ApplyIsLiveWhereTheReaderCanTakeItAndNamesWhatAppliesOnRestart()
    {
        var model = TuningModel.Open();
        Assert.Equal(45, MysteryBoxTime);
        model.SetNumber(RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY, 7);
        model.SetNumber(RemoteConfigKeys.START_MONEY, 999);
        Assert.Equal(45, MysteryBoxTime); // nothing changes before Apply

        var restart = model.Apply();
        Assert.Equal(7, MysteryBoxTime);
        Assert.Equal([RemoteConfigKeys.START_MONEY], restart);
        Assert.Contains("applies on restart", model.Status, StringComparison.Ordinal);
        // The manager already returns 999 after Apply, not the fallback 30, even though start
        // money is reported as needing a restart.
        Assert.Equal(999f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, 30));
        Assert.False(model.HasPending);
        // Apply alone writes nothing.
        Assert.Contains("45", File.ReadAllText(ConfigPath), StringComparison.Ordinal);
    }

    [Fact]
    public void SaveWritesTheDataFolderFileKeepingTheOldOneAndRevertGoesBackToTheFile()
    {
        var model = TuningModel.Open();
        var original = File.ReadAllText(ConfigPath);
        model.SetNumber(RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY, 12);
        Assert.True(model.Save(out var problem), problem);

        // The previous file must match the text read before Save, so one save can be undone by
        // hand. The unknown key must survive in the new file, and no temporary file may stay
        // behind.
        Assert.Equal(original, File.ReadAllText(ConfigPath + TuningModel.PreviousSuffix));
        var saved = JsonDocument.Parse(File.ReadAllText(ConfigPath)).RootElement;
        Assert.Equal(12, saved.GetProperty(RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY).GetDouble());
        Assert.Equal("kept", saved.GetProperty("SomeOtherKey").GetString());
        Assert.Equal(12, MysteryBoxTime);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // An applied edit that was not saved is undone by Revert, live.
        model.SetNumber(RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY, 3);
        model.Apply();
        Assert.Equal(3, MysteryBoxTime);
        model.SetNumber(RemoteConfigKeys.START_MONEY, 5);
        // Two edits are dropped at once: the applied 3 returns to the saved 12 in the live game,
        // and the pending start money of 5 returns to 30, since the file holds no value for that
        // key.
        model.Revert();
        Assert.Equal(12, MysteryBoxTime);
        Assert.False(model.HasPending);
        Assert.Equal(12, model[RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY].Number);
        Assert.Equal(30, model[RemoteConfigKeys.START_MONEY].Number);
    }

    [Fact]
    public void CheatsGoThroughTheGamesOwnPaths()
    {
        var gm = GameManager.Instance!;
        double coins = gm.Coins;
        TuningCheats.AddMoney(500);
        Assert.Equal(coins + 500, gm.Coins);

        long before = WallClock.UnixSeconds;
        TuningCheats.MoveWallClock(3600);
        // The clock keeps running between the two reads, so up to ten seconds beyond the hour are
        // accepted.
        Assert.InRange(WallClock.UnixSeconds - before, 3600, 3610);

        TuningCheats.FinishTutorial();
        _host.Step(2);
        Assert.True(TutorialManager.Instance!.IsTutorialOver);

        int map = gm.map;
        Assert.True(TuningCheats.SkipToNextMap());
        // The map number is compared only after 30 more steps, since skipping is carried out by
        // the running game.
        _host.Step(30);
        Assert.Equal(map + 1, gm.map);
    }

    [Fact]
    public void TheDrawingLibraryIsNotLoadedByTheGameOrTheModel()
    {
        var model = TuningModel.Open();
        model.SetNumber(RemoteConfigKeys.START_MONEY, 40);
        model.Apply();
        _host.RunSeconds(5);
        // .NET loads an assembly on first use, so its absence after an edit and five seconds of
        // play shows that none of this code touched it. The check covers the whole test process.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "ImGui.NET");
    }
}
