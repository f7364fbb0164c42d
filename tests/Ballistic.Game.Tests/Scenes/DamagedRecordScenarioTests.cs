using System.Formats.Nrbf;
using System.Text.Json;
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Xunit.Abstractions;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>
/// The whole game started over a played data folder in which one record is damaged, for every kind of damage a
/// device may show and every kind of record: the game starts and quits cleanly, the damaged record is named in
/// one warning (and kept as ".bad" where it is a file), and every other record is kept.
/// BALLISTIC_FUZZ_COUNT sets the number of cases (then over every record file and more seeds for the byte damages).
/// </summary>
public sealed class DamagedRecordScenarioTests(PlayedFolder played, ITestOutputHelper output) : IClassFixture<PlayedFolder>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-damaged-record-").FullName;

    /// <summary>One record of each kind the issue of a played folder holds: guns, merge places, cells, drop levels, bills, income samples, locked areas, tutorial, preferences, the player.</summary>
    private static readonly string[] s_kinds =
    [
        "TurretData.tur", "MergePlace0", "map0_cell1.json", "balldroppernew", "DollarPositions", "recent_ball_incomes.json",
        "LockedAreas", "TutorialData1.7", Prefs.FileName, "save2.dat",
    ];

    /// <summary>Records the game rewrites as it plays; the others must come out of a run byte for byte as they went in.</summary>
    private static readonly HashSet<string> s_changing = ["save2.dat", "DollarPositions", "recent_ball_incomes.json", "BallKillerData", "last_turret_price.json"];

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void One_damaged_record_is_named_once_and_every_other_record_is_kept()
    {
        var records = played.Records();
        foreach (var kind in s_kinds) Assert.Contains(kind, records);
        var cases = Cases(records);
        var failures = new List<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int index = 0;
        foreach (var (record, damage, seed) in cases)
        {
            var problem = RunCase(Path.Combine(_dir, (index++).ToString(System.Globalization.CultureInfo.InvariantCulture)), record, damage, seed);
            if (problem is not null) failures.Add($"{record}, {damage} (seed {seed}): {problem}");
        }
        output.WriteLine($"cases={cases.Count} records={cases.Select(c => c.record).Distinct().Count()} failed={failures.Count} bit-flips-that-still-read={_undetectedFlips} seconds={watch.Elapsed.TotalSeconds:0.0}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Every damage on one record of each kind; with BALLISTIC_FUZZ_COUNT, that many cases over every record file.</summary>
    private static List<(string record, string damage, int seed)> Cases(IReadOnlyList<string> records)
    {
        bool longRun = int.TryParse(Environment.GetEnvironmentVariable("BALLISTIC_FUZZ_COUNT"), out var count) && count > 0;
        var pool = longRun ? records : s_kinds;
        var all = (from r in pool from d in DamagedFile.All where Applies(r, d) select (r, d)).ToList();
        if (!longRun) return all.Select(c => (c.r, c.d, 0)).ToList();
        return Enumerable.Range(0, count).Select(i => (all[i % all.Count].r, all[i % all.Count].d, i / all.Count)).ToList();
    }

    private static bool Applies(string record, string damage) => damage != DamagedFile.WrongTypedJson || record.EndsWith(".json", StringComparison.Ordinal);

    /// <summary>Null when the case holds, else what went wrong.</summary>
    private string? RunCase(string dir, string record, string damage, int seed)
    {
        played.CopyTo(dir);
        var path = Path.Combine(dir, record);
        var before = Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        var others = played.Records().Where(r => r != record).ToList();
        // Another kind of record: a cell swapped with a cell is still a readable cell. The preferences are a free
        // store of ints and texts: another object holding only those reads as preferences, so it is left out.
        var strangers = others.Where(o => Kind(o) != Kind(record) && !(record == Prefs.FileName && OnlyIntsAndTexts(before[o]))).ToList();
        var swapWith = Path.Combine(dir, strangers[(seed + record.Length) % strangers.Count]);
        if (!DamagedFile.Apply(damage, path, swapWith, seed)) return null;

        Application.SetPersistentDataPath(dir);
        Prefs.Reload();
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
        using var log = new LogRecorder();
        string? failed = null;
        try
        {
            bool ended = DamagedFile.EndsWithin(TimeSpan.FromSeconds(30), dir, () =>
            {
                using var host = new HeadlessHost(frameDelta: 0.1f, startUnixSeconds: played.EndUnixSeconds + 5);
                if (damage == DamagedFile.NoReadPermission)
                    RecordFile.OpenFault = p => Path.GetFullPath(p) == path ? new UnauthorizedAccessException("Access to the path '" + p + "' is denied.") : null;
                GameScenes.RegisterAll();
                SceneManager.LoadScene(GameScenes.Boot);
                if (!host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev && GameManager.Instance is not null, 10))
                    failed = "the field did not come up";
                host.RunSeconds(6);
                host.World.SendApplicationQuit();
            });
            if (!ended) return "the game did not start and quit within 30 s (it blocked)";
        }
        catch (Exception e)
        {
            return "the run threw: " + e;
        }
        finally
        {
            AdMediation.DefaultBehaviour = null;
            Application.SetPersistentDataPath(null);
            Prefs.Reload();
        }
        if (failed is not null) return failed;
        if (log.Errors.FirstOrDefault() is { } error) return "an error was logged: " + error;

        var naming = log.Warnings.Where(w => w.Contains(path, StringComparison.Ordinal)).ToList();
        // A flipped bit may land in a value and leave a record that reads: nothing to say then.
        if (naming.Count == 0 && damage == DamagedFile.BitFlipped && log.Warnings.All(w => !w.Contains(record, StringComparison.Ordinal)))
        {
            _undetectedFlips++;
            return null;
        }
        if (naming.Count != 1)
            return $"{naming.Count} warnings name it: " + string.Join(" | ", naming.DefaultIfEmpty(string.Join(" | ", log.Warnings)));
        if (damage == DamagedFile.Folder)
        {
            if (!File.Exists(Path.Combine(path, "inside"))) return "the folder in its place was not left alone";
        }
        else if (!File.Exists(path + ".bad") && new FileInfo(path + ".bad").LinkTarget is null)
        {
            return "no .bad copy was kept: " + naming[0];
        }

        // The gun on a damaged cell goes with the cell: the roster lists the guns the cells hold.
        var standsOn = CellPlace(record, before[record]);
        foreach (var other in others)
        {
            var now = Path.Combine(dir, other);
            if (!File.Exists(now)) return other + " is gone";
            var bytes = File.ReadAllBytes(now);
            if (s_changing.Contains(other))
            {
                if (!Reads(other, bytes)) return other + " no longer reads";
            }
            else if (Canonical(other, bytes, standsOn) != Canonical(other, before[other], standsOn))
            {
                return other + " changed";
            }
        }
        if (record != "save2.dat")
        {
            var player = BinaryRecords.Read<PlayerData>(Path.Combine(dir, "save2.dat"))!;
            var was = (PlayerData)BinaryRecords.Decode(before["save2.dat"], typeof(PlayerData), out _)!;
            if (player.totalCoinsEarned < was.totalCoinsEarned || player.map != was.map || player.currentLevel != was.currentLevel)
                return "the player's progress went back";
        }
        return null;
    }

    private int _undetectedFlips;

    /// <summary>Records of one kind share a name but for their number ("map0_cell1.json", "MergePlace0"); the boost prompts share a record.</summary>
    private static string Kind(string name) => name.EndsWith("Prompt", StringComparison.Ordinal) ? "Prompt" : new(name.Where(c => !char.IsAsciiDigit(c)).ToArray());

    /// <summary>
    /// What a record holds, for comparing: the roster's guns in any order (a run writes them back in the order it
    /// built them) and without one standing at <paramref name="except"/>, any other record byte for byte.
    /// </summary>
    private static string Canonical(string name, byte[] bytes, (float x, float y)? except)
    {
        if (name == TurretManager.ROSTER_FILE && BinaryRecords.Decode(bytes, typeof(TurretGoWrapped), out _) is TurretGoWrapped guns)
        {
            var each = guns.turretGOs.Where(g => except is not { } at || Math.Abs(g.pos.x - at.x) > 0.01f || Math.Abs(g.pos.y - at.y) > 0.01f)
                .Select(g => FormattableString.Invariant($"{g.id}:{g.level}@{g.pos.x},{g.pos.y}")).Order(StringComparer.Ordinal);
            return FormattableString.Invariant($"{guns.createdTurretCount}/{guns.maxTurretLevel}/") + string.Join(";", each);
        }
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Where a cell record stands (null for any other record).</summary>
    private static (float x, float y)? CellPlace(string name, byte[] bytes)
    {
        if (Kind(name) != Kind("map0_cell0.json")) return null;
        var cell = JsonUtility.FromJson<CellData>(System.Text.Encoding.UTF8.GetString(bytes));
        return cell is null ? null : (cell.posX, cell.posY);
    }

    private static bool OnlyIntsAndTexts(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.EnumerateObject().All(p => p.Value.ValueKind == JsonValueKind.String || p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool Reads(string name, byte[] bytes)
    {
        try
        {
            if (name.EndsWith(".json", StringComparison.Ordinal))
            {
                using var doc = JsonDocument.Parse(bytes);
                return doc.RootElement.ValueKind == JsonValueKind.Object;
            }
            using var stream = new MemoryStream(bytes);
            return NrbfDecoder.Decode(stream) is ClassRecord;
        }
        catch (Exception e) when (e is JsonException or System.Runtime.Serialization.SerializationException or NotSupportedException)
        {
            return false;
        }
    }
}
