/*
 * Feeds damaged copies of valid records to the game's own readers and checks whatever comes out.
 * Each test prepares its seeds and gives Fuzz a callback that writes one mutated input to the
 * temporary folder, reads it and tells whether a record survived; an exception or failed assertion
 * in the callback ends the test. Fuzz owns the loop, the Mutator and the log check, and its fixed
 * seed numbers repeat the same damage on each run. The data path and Prefs are process-wide, so
 * the constructor points them at the temporary folder before the host exists, and Dispose resets
 * them.
 */
using System.Reflection;
using System.Text.Json;
using Ballistic.Engine;
using Ballistic.Game;
using Xunit.Abstractions;

namespace Ballistic.Game.Tests.Core;

/// <summary>
/// Every reader of outside bytes against thousands of seeded mutations of real files (among them every record a
/// played folder holds): nothing escapes, at most one warning per read, and nothing outside its range comes out.
/// BALLISTIC_FUZZ_COUNT sets the inputs per reader.
/// </summary>
public sealed class ReaderFuzzTests : IDisposable, IClassFixture<Scenes.PlayedFolder>
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-fuzz-").FullName;
    private readonly HeadlessHost _host;
    /// <summary>
    /// Fuzz clears it before each input, so the lines it holds belong to the current input only.
    /// </summary>
    private readonly LogRecorder _log = new();
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// xUnit shares this one instance among the tests of the class, so its files are only read
    /// here; damaged copies go to _dir.
    /// </summary>
    private readonly Scenes.PlayedFolder _played;

    public ReaderFuzzTests(ITestOutputHelper output, Scenes.PlayedFolder played)
    {
        _output = output;
        _played = played;
        // The path comes first, so that the reload looks in the temporary folder and not in the
        // one used before.
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        // The path is reset before the reload, so Prefs does not keep values from the folder that
        // is deleted next.
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        Directory.Delete(_dir, true);
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Runs <paramref name="read"/> once per input (it tells whether a record came out) and checks the warnings
    /// it logged; writes how many inputs gave a record and how many warned.
    /// </summary>
    private void Fuzz(int seed, Func<Mutator, int, bool> read, bool perInputWarnings = true)
    {
        // One generator serves the whole run, so input i depends on the draws of all inputs before
        // it. To reproduce a failure, run from the start with the same seed rather than jumping to
        // i.
        var mutator = new Mutator(seed);
        int count = Mutator.Count();
        int records = 0, warned = 0;
        for (int i = 0; i < count; i++)
        {
            _log.Clear();
            // Each input is a start of its own: its damage is reported afresh.
            RecordFile.Reset();
            if (read(mutator, i)) records++;
            // Everything but Info counts, so errors fall under the same limit as warnings.
            var warnings = _log.Lines.Count(l => l.level != LogLevel.Info);
            if (warnings > 0) warned++;
            // For callbacks that read many values per input, or save as well as read, one warning
            // is no fair limit; the input still counts as warned.
            if (!perInputWarnings) continue;
            Assert.True(warnings <= 1, $"input {i}: {warnings} warnings or errors: {string.Join(" | ", _log.Lines.Select(l => l.message))}");
        }
        _output.WriteLine($"inputs={count} records={records} warned={warned}");
        // Without this a run could pass with each input rejected, and the range checks in the
        // callbacks would never have been reached.
        Assert.True(records > 0, "no input left a readable record: the damage is too blunt to test the reader");
    }

    [Fact]
    public void Player_record()
    {
        // A new player's record and a well-advanced one take turns, so damage starts from small
        // values as well as large ones.
        byte[][] seeds =
        [
            BinaryRecords.ToBytes(new PlayerData { coins = 30, totalCoinsEarned = 30, currentLevel = 1, lastStartEventSentLevel = -1 }),
            BinaryRecords.ToBytes(new PlayerData
            {
                coins = 123456.75, totalFullscreenAdsWatched = 12, totalRewardedAdsWatched = 7, totalCoinsEarned = 9e6,
                totalCoinsSpent = 8.8e6, totalSecondsPlayed = 86400, currentLevel = 60, lastStartEventSentLevel = 3,
                lastUpdateCall = 1_767_225_600, map = 2,
            }),
        ];
        int lastMap = PlayerDataLimits.MapCount() - 1;
        Fuzz(6001, (m, i) =>
        {
            File.WriteAllBytes(At("save2.dat"), m.Bytes(seeds[i % seeds.Length]));
            var p = SaveSystem.LoadPlayer(out _);
            if (p is null) return false;
            // Finiteness is tested separately because positive infinity would pass >= 0; the
            // mutator writes such doubles over eight bytes at a time.
            Assert.True(double.IsFinite(p.coins) && p.coins >= 0, "coins " + p.coins);
            Assert.True(double.IsFinite(p.totalCoinsEarned) && p.totalCoinsEarned >= 0);
            Assert.True(double.IsFinite(p.totalCoinsSpent) && p.totalCoinsSpent >= 0);
            Assert.InRange(p.totalFullscreenAdsWatched, 0, int.MaxValue);
            Assert.InRange(p.totalRewardedAdsWatched, 0, int.MaxValue);
            Assert.InRange(p.totalSecondsPlayed, 0, int.MaxValue);
            Assert.InRange(p.currentLevel, 0, GameManager.MaxProgressLevel);
            Assert.InRange(p.map, 0, lastMap);
            // -1 is a legal value, as the new player's seed shows, and the upper bound lies one
            // past the last map.
            Assert.InRange(p.lastStartEventSentLevel, -1, lastMap + 1);
            Assert.InRange(p.lastUpdateCall, 0, int.MaxValue);
            return true;
        });
    }

    [Fact]
    public void Generic_binary_record()
    {
        var guns = new TurretGoWrapped { createdTurretCount = 9, maxTurretLevel = 4 };
        // Even entries carry FIELD_ID and odd ones a cell name, so the seed covers both kinds of
        // id: 0, 2 and 4 against cell1 and cell3.
        for (int i = 0; i < 5; i++) guns.turretGOs.Add(new TurretGO { level = i, id = i % 2 == 0 ? TurretGO.FIELD_ID : "cell" + i, pos = new Vec2D { x = i, y = -i } });
        var offers = new PopUpShown { isShownList = [1, 2, 3], isAcceptedList = [2] };
        byte[][] seeds = [BinaryRecords.ToBytes(guns), BinaryRecords.ToBytes(offers)];
        // A damaged element count must not produce a list out of proportion to the file. The bound
        // is eight entries per byte of the longer seed, so a 200-byte seed would allow 1600.
        long largest = seeds.Max(s => s.Length) * 8L;
        Fuzz(6002, (m, i) =>
        {
            var bytes = m.Bytes(seeds[i % 2]);
            File.WriteAllBytes(At("record"), bytes);
            // The parity has to match the seed chosen above: even inputs hold turrets, odd ones
            // offers.
            if (i % 2 == 0)
            {
                var read = SaveSystem.LoadData<TurretGoWrapped>("record");
                if (read is null) return false;
                Assert.NotNull(read.turretGOs);
                Assert.InRange(read.turretGOs.Count, 0, largest);
            }
            else
            {
                var read = SaveSystem.LoadData<PopUpShown>("record");
                if (read is null) return false;
                Assert.InRange(read.isShownList.Count + read.isAcceptedList.Count, 0, largest);
            }
            return true;
        });
    }

    [Fact]
    public void Remote_configuration()
    {
        var file = new Dictionary<string, object?>();
        var numbers = new List<(string key, RemoteConfigRanges.NumberRow row, bool whole)>();
        // Maps each key's text back to the name of its constant, because RemoteConfigDefaults is
        // searched by that name. A key in the number table without such a constant throws in the
        // loop below.
        var keyNames = typeof(RemoteConfigKeys).GetFields().ToDictionary(f => (string)f.GetRawConstantValue()!, f => f.Name);
        foreach (var (key, row) in RemoteConfigRanges.Numbers)
        {
            // The type of the default decides which getter is tested; a missing field or any type
            // but int means GetFloat.
            bool whole = typeof(RemoteConfigDefaults).GetField(keyNames[key])?.FieldType == typeof(int);
            numbers.Add((key, row, whole));
            file[key] = row.Default;
        }
        file[RemoteConfigKeys.IS_PIPE_DOWN] = true;
        var tables = new List<(string key, MethodInfo read)>();
        // The record types are known only at run time, so the generic method is closed once per
        // table through reflection.
        var getJson = typeof(RemoteConfigManager).GetMethod(nameof(RemoteConfigManager.GetJson))!;
        foreach (var (key, row) in RemoteConfigRanges.JsonTables)
        {
            tables.Add((key, getJson.MakeGenericMethod(row.RecordType)));
            // Parsed first, so that the table is nested in the file as JSON and not written as one
            // quoted string.
            file[key] = JsonDocument.Parse(Resources.LoadText(key)!).RootElement;
        }
        var seed = JsonSerializer.Serialize(file);
        var path = At(LocalRemoteConfigService.DefaultFileName);

        Fuzz(6003, (m, i) =>
        {
            File.WriteAllText(path, m.Text(seed));
            // Created after the write and registered before the reads, so the manager's answers
            // below come from this input.
            var service = new LocalRemoteConfigService(path);
            _host.World.SetService<IRemoteConfigService>(service);
            // Each reader starts once per run: its warning is the one of this input.
            foreach (var (key, row, whole) in numbers)
            {
                double value = whole ? RemoteConfigManager.GetInt(key, (int)row.Default) : RemoteConfigManager.GetFloat(key, (float)row.Default);
                // A damaged or missing number may turn into a default, but whatever is returned
                // must lie in the range of its row.
                Assert.True(row.Accepts(value), $"{key} = {value}");
            }
            _ = RemoteConfigManager.GetBool(RemoteConfigKeys.IS_PIPE_DOWN, true);
            foreach (var (key, read) in tables)
            {
                var record = read.Invoke(null, [key]);
                Assert.NotNull(record);
                // Check gives null for an acceptable record, so a table that parses but breaks its
                // rules fails here.
                Assert.Null(RemoteConfigRanges.Check(key, record));
            }
            // Counts as a record once a single key has survived; a file cut to nothing gives
            // false, though all reads above must still succeed.
            return service.Count > 0;
        }, perInputWarnings: false);
    }

    [Fact]
    public void Json_record()
    {
        var cell = new CellData { isOccupied = true, isUnlocked = true, occupiedTurretLevel = 3, name = "map0_cell1", posX = -1.5f, posY = 2.5f };
        var progress = new UpgradeButtonProgress { level = 4, current = 2, name = "AddGunProgressData", maxArray = new PriceData { prices = [5, 10, 20] } };
        string[] seeds = [JsonUtility.ToJson(cell), JsonUtility.ToJson(progress)];
        Fuzz(6004, (m, i) =>
        {
            // The reader adds .json to the name it is given, so the file carries the extension and
            // the calls below do not.
            File.WriteAllText(At("record.json"), m.Text(seeds[i % 2]));
            // Whatever reads is what a save writes back.
            return i % 2 == 0
                ? RoundTrips(SaveSystem.LoadDataJson<CellData>("record"))
                : RoundTrips(SaveSystem.LoadDataJson<UpgradeButtonProgress>("record"));
        });
    }

    /// <summary>False when nothing was read; otherwise checks that what was read saves and reads back the same.</summary>
    private static bool RoundTrips<T>(T? read) where T : class
    {
        if (read is null) return false;
        Assert.True(SaveSystem.SaveDataJson(read, "copy"));
        var again = SaveSystem.LoadDataJson<T>("copy");
        Assert.NotNull(again);
        // Comparing the JSON text covers all serialized fields without the record types having to
        // define equality.
        Assert.Equal(JsonUtility.ToJson(read), JsonUtility.ToJson(again));
        return true;
    }

    /// <summary>The game's reader for a record file of a played folder, by its name; true when a record came out.</summary>
    private static Func<bool>? ReaderOf(string name)
    {
        // The JSON reader takes names without the extension. Only .json is cut off: TurretData.tur
        // and TutorialData1.7 keep their endings, which belong to the record name.
        string stem = name.EndsWith(".json", StringComparison.Ordinal) ? name[..^5] : name;
        // Exact names come first, then the families recognised by prefix or suffix, such as
        // map0_cell1.json for a cell. An unknown name gives null, which fails the played-folder
        // test, so a new kind of record needs an arm here.
        return name switch
        {
            "save2.dat" => () => SaveSystem.LoadPlayer(out _) is not null,
            "TurretData.tur" or "OneMoreGun" => () => name == "OneMoreGun" ? SaveSystem.LoadData<PopUpShown>(stem) is not null : SaveSystem.LoadData<TurretGoWrapped>(stem) is not null,
            "balldroppernew" => () => SaveSystem.LoadData<BallDropperNewData>(stem) is not null,
            "BallKillerData" => () => SaveSystem.LoadData<BallKillerData>(stem) is not null,
            "DollarPositions" => () => SaveSystem.LoadData<DollarPositions>(stem) is not null,
            "LockedAreas" => () => SaveSystem.LoadData<LockedAreaWrapper>(stem) is not null,
            "TutorialData1.7" => () => SaveSystem.LoadData<TutorialWrapper>(stem) is not null,
            "recent_ball_incomes.json" => () => SaveSystem.LoadDataJson<BallIncomesWithTime>(stem) is not null,
            "last_turret_price.json" => () => SaveSystem.LoadDataJson<LastTurretPrice>(stem) is not null,
            "GridCells.json" => () => SaveSystem.LoadDataJson<GridCellNames>(stem) is not null,
            "AddGunProgressData.json" => () => SaveSystem.LoadDataJson<UpgradeButtonProgress>(stem) is not null,
            Prefs.FileName => () =>
            {
                Prefs.Reload();
                return Prefs.HasKey(GameManager.SOUND_ON_KEY);
            },
            _ when name.StartsWith("MergePlace", StringComparison.Ordinal) => () => SaveSystem.LoadData<MergePlaceData>(stem) is not null,
            _ when name.StartsWith("map", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal) => () => SaveSystem.LoadDataJson<CellData>(stem) is not null,
            _ when name.EndsWith("Prompt", StringComparison.Ordinal) => () => SaveSystem.LoadData<Prompt>(stem) is not null,
            _ => null,
        };
    }

    [Fact]
    public void Every_record_of_a_played_folder()
    {
        var records = _played.Records();
        // The original bytes are kept in memory, so each input damages an intact record and not
        // the result of an earlier one.
        var readers = records.Select(r => (name: r, read: ReaderOf(r), bytes: File.ReadAllBytes(Path.Combine(_played.Path, r)))).ToList();
        // Lists by name the records that have no reader, before any fuzzing starts.
        Assert.Empty(readers.Where(r => r.read is null).Select(r => r.name));
        var readable = new HashSet<string>(StringComparer.Ordinal);
        Fuzz(6007, (m, i) =>
        {
            // Records take turns: with 20 of them, 2000 inputs would give each one 100.
            var (name, read, seedBytes) = readers[i % readers.Count];
            // JSON goes through the text mutator, which can also insert tokens; the other records
            // get byte damage only.
            var damaged = name.EndsWith(".json", StringComparison.Ordinal)
                ? System.Text.Encoding.UTF8.GetBytes(m.Text(System.Text.Encoding.UTF8.GetString(seedBytes)))
                : m.Bytes(seedBytes);
            File.WriteAllBytes(At(name), damaged);
            bool ok = read!();
            // Removed at once, so the next reader finds no other damaged record in the folder.
            File.Delete(At(name));
            if (ok) readable.Add(name);
            return ok;
        });
        // Reported for information; the requirement in Fuzz is one readable input over the whole
        // run, not one per record.
        _output.WriteLine($"records={readers.Count} read-at-least-once={readable.Count}");
    }

    [Fact]
    public void Preferences()
    {
        Prefs.SetInt(GameManager.SOUND_ON_KEY, 0);
        Prefs.SetInt(GameManager.VIBRATION_ON_KEY, 1);
        Prefs.SetInt("IsSecondPipeUnlockedKey", 1);
        Prefs.SetInt("MaxBallValue", 4000);
        Prefs.SetInt("MinBallValue", 1000);
        Prefs.SetInt("TutorialOver1.7", 1);
        Prefs.SetString("REPEATING_LEVELS", "3,4,5");
        // The seed comes from the real writer, so the mutations start from the format the game
        // itself stores.
        Assert.True(Prefs.Save());
        var seed = File.ReadAllText(At(Prefs.FileName));
        string[] keys = [GameManager.SOUND_ON_KEY, GameManager.VIBRATION_ON_KEY, "IsSecondPipeUnlockedKey", "MaxBallValue", "MinBallValue", "TutorialOver1.7", "REPEATING_LEVELS"];

        Fuzz(6005, (m, i) =>
        {
            File.WriteAllText(At(Prefs.FileName), m.Text(seed));
            Prefs.Reload();
            _ = Prefs.HasKey(keys[0]);
            // Stricter than the check in Fuzz, since Info lines count too. It stands before the
            // save and second reload below, whose messages are not part of this limit.
            Assert.True(_log.Lines.Count <= 1, "input " + i + ": " + string.Join(" | ", _log.Lines.Select(l => l.message)));
            // What loaded is what a save writes back.
            var before = keys.Select(k => (Prefs.HasKey(k), Prefs.GetInt(k, -7), Prefs.GetString(k, "?"))).ToArray();
            bool any = before.Any(b => b.Item1);
            // Only every fourth input goes on to the write, which keeps most of the run on
            // reading.
            if (i % 4 != 0) return any;
            // Adding and removing a key makes a change before the save while leaving the compared
            // values as they were loaded.
            Prefs.SetInt("probe", i);
            Prefs.DeleteKey("probe");
            // A refused save leaves nothing new to compare, so the input ends with the result of
            // its read.
            if (!Prefs.Save()) return any;
            Prefs.Reload();
            // The fallbacks -7 and "?" occur in no seed value, so a key that was lost shows up as
            // different from a stored 0.
            var after = keys.Select(k => (Prefs.HasKey(k), Prefs.GetInt(k, -7), Prefs.GetString(k, "?"))).ToArray();
            Assert.Equal(before, after);
            return any;
        }, perInputWarnings: false);
    }
}
