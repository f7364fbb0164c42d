/*
 * Runs SaveSystem against real files: the player record in save.dat and save2.dat, named binary
 * and JSON records, and records that derive from Saveable. The constructor points the static data
 * path at a new temporary folder and starts a HeadlessHost, and Dispose undoes both. Restart swaps
 * the host while the folder stays, so a test can check what outlives a session. Many tests write
 * their starting files directly, without SaveSystem, then use a LogRecorder to count the warnings
 * that loading gives.
 */
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class SaveSystemTests : IDisposable
{
    private readonly string _dir;
    private HeadlessHost _host;

    public SaveSystemTests()
    {
        // xUnit builds a new instance for each test case, so the Guid gives every case its own
        // empty folder and no files carry over.
        _dir = Path.Combine(Path.GetTempPath(), "ballistic-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // Set before the host is created, so that the host starts on the new folder.
        Application.SetPersistentDataPath(_dir);
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The order matters: the host is ended and the static path cleared before the folder they
        // refer to is deleted.
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        Directory.Delete(_dir, recursive: true);
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Imitates closing and reopening the game: the host is replaced, while _dir and its files stay
    /// as they were.
    /// </summary>
    private void Restart()
    {
        _host.Dispose();
        _host = new HeadlessHost();
    }

    /// <summary>
    /// Builds a valid record whose totals follow from coins: 1234.5 gives 2469 earned and 1234.5
    /// spent. Tests that compare totals or sit at a limit depend on this doubling.
    /// </summary>
    private static PlayerData Player(double coins, int level) => new()
    {
        coins = coins, totalFullscreenAdsWatched = 3, totalRewardedAdsWatched = 4, totalCoinsEarned = coins * 2,
        totalCoinsSpent = coins, totalSecondsPlayed = 600, currentLevel = level, lastStartEventSentLevel = 2,
        lastUpdateCall = 1_767_225_600, map = 1,
    };

    /// <summary>
    /// Serves both the binary and the JSON tests. The order of its fields shows in the JSON text
    /// that one test compares exactly, so reordering them breaks that test.
    /// </summary>
    public class CellRecord
    {
        public int level;
        public bool unlocked;
        public List<int> ids = new();
    }

    /// <summary>
    /// Besides testing Saveable, this gives a well-formed file of the wrong type when it is read as
    /// a CellRecord.
    /// </summary>
    public class OfferRecord : Saveable
    {
        public List<int> isShownList = new();
        public List<int> isAcceptedList = new();
    }

    [Fact]
    public void Player_record_fields_are_in_the_saved_order()
    {
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // their declaration. Renaming, adding or moving a field of PlayerData fails here.
        Assert.Equal(
            new[]
            {
                "coins", "totalFullscreenAdsWatched", "totalRewardedAdsWatched", "totalCoinsEarned", "totalCoinsSpent",
                "totalSecondsPlayed", "currentLevel", "lastStartEventSentLevel", "lastUpdateCall", "map",
            },
            typeof(PlayerData).GetFields().OrderBy(f => f.MetadataToken).Select(f => f.Name));
    }

    [Fact]
    public void The_player_record_round_trips_through_save2_dat()
    {
        // Recording starts before the first load, so a missing player file must also pass without
        // a warning.
        using var log = new LogRecorder();
        Assert.Null(SaveSystem.LoadPlayer());

        Assert.True(SaveSystem.SavePlayer(Player(1234.5, 7)));
        Restart();
        var back = SaveSystem.LoadPlayer()!;

        Assert.True(File.Exists(At("save2.dat")));
        Assert.Equal(1234.5, back.coins);
        Assert.Equal(7, back.currentLevel);
        Assert.Equal(1_767_225_600, back.lastUpdateCall);
        Assert.Equal((3, 4, 2469.0, 1234.5, 600, 2, 1),
            (back.totalFullscreenAdsWatched, back.totalRewardedAdsWatched, back.totalCoinsEarned, back.totalCoinsSpent,
                back.totalSecondsPlayed, back.lastStartEventSentLevel, back.map));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void An_old_save_wins_resets_the_level_clears_preferences_and_is_deleted()
    {
        // The two files hold different coins, 500 and 20, so the loaded amount tells which one was
        // used.
        BinaryRecords.Write(At("save.dat"), Player(500, 9));
        BinaryRecords.Write(At("save2.dat"), Player(20, 3));
        // Taken before the load to show that taking over the old save leaves save2.dat untouched.
        var newBytes = File.ReadAllBytes(At("save2.dat"));
        Prefs.SetInt("SoundOn", 0);
        Prefs.SetString("REPEATING_LEVELS", "1,2,");
        Prefs.Save();

        var player = SaveSystem.LoadPlayer()!;

        Assert.Equal(500, player.coins);
        Assert.Equal(0, player.currentLevel);
        Assert.False(File.Exists(At("save.dat")));
        Assert.Equal(newBytes, File.ReadAllBytes(At("save2.dat")));
        Assert.False(Prefs.HasKey("SoundOn"));
        // The test does not call Prefs.Save after loading, so the cleared preferences must have
        // reached the disk during LoadPlayer itself.
        Restart();
        Assert.False(Prefs.HasKey("REPEATING_LEVELS"));
    }

    [Fact]
    public void A_migration_survives_a_restart_before_the_first_save()
    {
        BinaryRecords.Write(At("save.dat"), Player(500, 9));
        BinaryRecords.Write(At("save2.dat"), Player(20, 3));
        // The result is dropped on purpose: this call does the migration, and nothing is saved
        // before the restart. As save.dat is deleted by then and save2.dat still holds 20 coins,
        // the 500 must have been kept elsewhere on disk.
        SaveSystem.LoadPlayer();
        Restart();

        var again = SaveSystem.LoadPlayer()!;
        Assert.Equal(500, again.coins);
        Assert.Equal(0, again.currentLevel);

        again.coins = 650;
        SaveSystem.SavePlayer(again);
        Restart();
        Assert.Equal(650, SaveSystem.LoadPlayer()!.coins);
        // Once the player is saved, no other file whose name starts with "save" may remain, or a
        // later load could pick up older progress.
        Assert.Equal(new[] { "save2.dat" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Where(n => n!.StartsWith("save", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("save2.dat")]
    [InlineData("save.dat")]
    public void A_damaged_player_file_reads_as_nothing_with_one_warning_and_is_kept(string damaged)
    {
        var bytes = BinaryRecords.ToBytes(Player(99, 1));
        // Keeps only the first half of a valid record, as a write that was cut short would.
        File.WriteAllBytes(At(damaged), bytes.AsSpan(0, bytes.Length / 2).ToArray());
        using var log = new LogRecorder();

        Assert.Null(SaveSystem.LoadPlayer());

        Assert.Single(log.Warnings);
        Assert.True(File.Exists(At(damaged + SaveSystem.BadCopySuffix)));
    }

    /// <summary>
    /// Each row gives a label for the failure message, a change to a valid record and a check of
    /// the result. Negative and non-finite amounts become 0, so infinity gives 0, while a finite
    /// 1e200 drops to MoneyCeiling. Indexes go to the nearest end: map 1,000,000 becomes MapCount()
    /// - 1, and level 151 becomes 150.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>, Func<PlayerData, bool>> UnreachableValues => new()
    {
        { "negative coins", p => p.coins = -30, p => p.coins == 0 },
        { "coins not a number", p => p.coins = double.NaN, p => p.coins == 0 },
        { "infinite earnings", p => p.totalCoinsEarned = double.PositiveInfinity, p => p.totalCoinsEarned == 0 },
        { "negative spending", p => p.totalCoinsSpent = -1, p => p.totalCoinsSpent == 0 },
        { "negative ads", p => p.totalRewardedAdsWatched = -4, p => p.totalRewardedAdsWatched == 0 },
        { "negative seconds", p => p.totalSecondsPlayed = -600, p => p.totalSecondsPlayed == 0 },
        { "seconds about to wrap", p => p.totalSecondsPlayed = int.MaxValue - 71, p => p.totalSecondsPlayed == RecordLimits.SecondsCeiling },
        { "coins with a flipped exponent bit", p => p.coins = 1.26e79, p => p.coins == RecordLimits.MoneyCeiling },
        { "earnings past the ceiling", p => p.totalCoinsEarned = 1e200, p => p.totalCoinsEarned == RecordLimits.MoneyCeiling },
        { "a map past the table", p => p.map = 1_000_000, p => p.map == PlayerDataLimits.MapCount() - 1 },
        { "a negative map", p => p.map = -2, p => p.map == 0 },
        { "a level past its table", p => p.currentLevel = 151, p => p.currentLevel == 150 },
        { "a negative tick time", p => p.lastUpdateCall = -5, p => p.lastUpdateCall == 0 },
    };

    [Theory]
    [MemberData(nameof(UnreachableValues))]
    public void Values_the_game_cannot_reach_are_clamped_with_one_warning_and_a_copy(string damageName, Action<PlayerData> damage, Func<PlayerData, bool> clamped)
    {
        var player = Player(99, 40);
        damage(player);
        // Written directly, so the damaged value reaches the file whatever SavePlayer might do
        // with it.
        BinaryRecords.Write(At("save2.dat"), player);
        using var log = new LogRecorder();

        var loaded = SaveSystem.LoadPlayer()!;

        Assert.True(clamped(loaded), damageName);
        Assert.Single(log.Warnings);
        // Both files being equal shows that clamping changes only the record in memory: save2.dat
        // still holds the damaged bytes after loading.
        Assert.Equal(File.ReadAllBytes(At("save2.dat")), File.ReadAllBytes(At("save2.dat" + SaveSystem.BadCopySuffix)));
    }

    [Fact]
    public void A_record_the_game_can_reach_loads_as_it_is_without_a_warning()
    {
        // Half the ceiling is used because Player doubles coins into totalCoinsEarned, which then
        // lands exactly on MoneyCeiling. With level 150 and the last map, this shows that the
        // limits themselves are allowed.
        var player = Player(RecordLimits.MoneyCeiling / 2, 150);
        player.map = PlayerDataLimits.MapCount() - 1;
        player.lastStartEventSentLevel = player.map + 1;
        BinaryRecords.Write(At("save2.dat"), player);
        using var log = new LogRecorder();

        var loaded = SaveSystem.LoadPlayer()!;

        Assert.Equal(RecordLimits.MoneyCeiling / 2, loaded.coins);
        Assert.Equal(player.map, loaded.map);
        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(At("save2.dat" + SaveSystem.BadCopySuffix)));
    }

    /// <summary>
    /// Sharing a field is not enough to be accepted: the row with level 9 also carries fields that
    /// CellRecord lacks. An object with no fields is refused as well, and the raw literals put the
    /// surrogate escapes into the file as written.
    /// </summary>
    [Theory]
    [InlineData("""{"level":1,"ids":[1],"name":"\ud800"}""")]
    [InlineData("""{"level":1,"\udfff":[1]}""")]
    [InlineData("""{"level":1,"unlocked":"x"}""")] // a field of the wrong type
    [InlineData("""{"level":"3"}""")]
    [InlineData("""{"names":["a","b"]}""")] // another record's file
    [InlineData("""{"level":9,"value":800,"name":"x","prices":[1]}""")]
    [InlineData("{}")]
    public void A_json_record_that_is_not_this_record_reads_as_nothing_with_one_warning_and_a_copy(string text)
    {
        File.WriteAllText(At("cell.json"), text);
        using var log = new LogRecorder();

        Assert.Null(SaveSystem.LoadDataJson<CellRecord>("cell"));

        Assert.Single(log.Warnings);
        Assert.Equal(text, File.ReadAllText(At("cell.json" + SaveSystem.BadCopySuffix)));
    }

    [Fact]
    public void A_damaged_old_file_leaves_the_new_one_in_charge()
    {
        // No migration happens from an unreadable old file, so the preference survives and level 3
        // is not reset. The old file is still removed, so later loads do not meet it again.
        File.WriteAllText(At("save.dat"), "not a record");
        BinaryRecords.Write(At("save2.dat"), Player(20, 3));
        Prefs.SetInt("SoundOn", 1);
        Prefs.Save();

        var player = SaveSystem.LoadPlayer()!;

        Assert.Equal(20, player.coins);
        Assert.Equal(3, player.currentLevel);
        Assert.True(Prefs.HasKey("SoundOn"));
        Assert.False(File.Exists(At("save.dat")));
    }

    [Fact]
    public void Binary_and_json_records_use_their_own_paths_and_the_last_save_wins()
    {
        using var log = new LogRecorder();
        // Each format is saved twice under one name with different values, to show that the second
        // save replaces the first and that the formats do not overwrite each other.
        SaveSystem.SaveData(new CellRecord { level = 1 }, "cell_3");
        SaveSystem.SaveData(new CellRecord { level = 2, ids = [4, 5] }, "cell_3");
        SaveSystem.SaveDataJson(new CellRecord { level = 1 }, "cell_3");
        SaveSystem.SaveDataJson(new CellRecord { level = 6, unlocked = true }, "cell_3");

        Assert.Equal(new[] { "cell_3", "cell_3.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        // Fixes the exact format: declaration order, no spaces, and an empty list written out as
        // [].
        Assert.Equal("{\"level\":6,\"unlocked\":true,\"ids\":[]}", File.ReadAllText(At("cell_3.json")));
        var binary = SaveSystem.LoadData<CellRecord>("cell_3")!;
        Assert.Equal(2, binary.level);
        Assert.Equal(new[] { 4, 5 }, binary.ids);
        Assert.Equal(6, SaveSystem.LoadDataJson<CellRecord>("cell_3")!.level);

        // Delete removes only the JSON file, so the binary file of the same name stays. The
        // repeated call below finds nothing to delete and must neither throw nor warn.
        SaveSystem.Delete("cell_3");
        Assert.False(File.Exists(At("cell_3.json")));
        Assert.True(File.Exists(At("cell_3")));
        SaveSystem.Delete("cell_3");
        Assert.Null(SaveSystem.LoadDataJson<CellRecord>("cell_3"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Missing_files_read_as_nothing_and_damaged_ones_with_one_warning()
    {
        using var log = new LogRecorder();
        Assert.Null(SaveSystem.LoadData<CellRecord>("nothing"));
        Assert.Null(SaveSystem.LoadDataJson<CellRecord>("nothing"));
        Assert.Empty(log.Warnings);

        // Three kinds of damage are prepared: JSON that is cut off, bytes that form no record, and
        // a valid record of another type. Each is read once, which accounts for the three
        // warnings.
        File.WriteAllText(At("broken.json"), "{\"level\":");
        File.WriteAllBytes(At("broken"), [0, 1, 2, 3]);
        SaveSystem.SaveData(new OfferRecord(), "offer");

        Assert.Null(SaveSystem.LoadDataJson<CellRecord>("broken"));
        Assert.Null(SaveSystem.LoadData<CellRecord>("broken"));
        Assert.Null(SaveSystem.LoadData<CellRecord>("offer"));
        Assert.Equal(3, log.Warnings.Count());
        Assert.True(File.Exists(At("broken.json.bad")));
    }

    [Fact]
    public void Saveable_records_save_load_and_delete_their_binary_file()
    {
        var offers = new OfferRecord { isShownList = [1, 4], isAcceptedList = [4] };
        Assert.True(offers.Save(offers, "OneMoreGun"));

        // IsType demands the exact class, so Load without a type argument must still return an
        // OfferRecord.
        var loaded = Assert.IsType<OfferRecord>(new OfferRecord().Load("OneMoreGun"));
        Assert.Equal(new[] { 1, 4 }, loaded.isShownList);
        Assert.Equal(new[] { 4 }, new OfferRecord().Load<OfferRecord>("OneMoreGun")!.isAcceptedList);

        // A JSON file of the same name is added to show that Delete on a Saveable removes the
        // binary file and leaves the JSON one, the reverse of SaveSystem.Delete.
        SaveSystem.SaveDataJson(offers, "OneMoreGun");
        Assert.True(offers.Delete("OneMoreGun"));
        Assert.False(File.Exists(At("OneMoreGun")));
        Assert.True(File.Exists(At("OneMoreGun.json")));
        Assert.Null(offers.Load("OneMoreGun"));
    }

    /// <summary>
    /// The second name starts inside the folder, but its two parent steps end above it, so a check
    /// of the first part alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/../../escape")]
    [InlineData("")]
    public void Names_that_leave_the_data_folder_are_refused(string name)
    {
        using var log = new LogRecorder();
        Assert.False(SaveSystem.SaveData(new CellRecord(), name));
        Assert.False(SaveSystem.SaveDataJson(new CellRecord(), name));
        Assert.Null(SaveSystem.LoadData<CellRecord>(name));
        // Looks beside the data folder, where both escaping names would have landed. The two saves
        // and the load each account for one warning.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir)!, "escape")));
        Assert.Equal(3, log.Warnings.Count());
    }
}
