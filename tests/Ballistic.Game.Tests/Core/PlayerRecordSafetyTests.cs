/*
 * Puts a known player record or a damaged one on disk, breaks something around it, starts a game
 * on that folder and checks what the folder holds afterwards. Progress() is the shared yardstick:
 * tests save it first, PlaySession drives the host past an autosave, a focus loss and a quit, and
 * AssertProgressKept compares the result with it. Files, preferences and services have to be in
 * place before _f.Game() is called, because the game has already taken its state from them when
 * that call returns.
 */
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

/// <summary>Whatever goes wrong at start or during play, the player record on disk keeps the player's progress.</summary>
public sealed class PlayerRecordSafetyTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _f.Dispose();
    }

    private string At(string name) => Path.Combine(_f.DataDir, name);

    /// <summary>
    /// Builds a new record on each call, so nothing a test or the game does to one copy can shift
    /// the values compared later. The sums agree: 5000 earned less 4223 spent leaves the 777 coins.
    /// </summary>
    private static PlayerData Progress() => new()
    {
        coins = 777, totalFullscreenAdsWatched = 3, totalRewardedAdsWatched = 4, totalCoinsEarned = 5000,
        totalCoinsSpent = 4223, totalSecondsPlayed = 600, currentLevel = 40, lastStartEventSentLevel = 2,
        lastUpdateCall = 1_767_225_000, map = 2,
    };

    /// <summary>
    /// Throws even from the getters that are handed a default, so the caller cannot get by on
    /// returned fallbacks and has to survive the exception itself.
    /// </summary>
    private sealed class FailingRemoteService : IRemoteConfigService
    {
        public string? GetString(string key) => throw new InvalidOperationException("service down");
        public float GetFloat(string key, float defaultValue) => throw new InvalidOperationException("service down");
        public int GetInt(string key, int defaultValue) => throw new InvalidOperationException("service down");
        public bool GetBool(string key, bool defaultValue) => throw new InvalidOperationException("service down");
    }

    /// <summary>A session that plays past an autosave (which must have written the record), loses focus and quits.</summary>
    private void PlaySession(bool autosaves = true)
    {
        // 35 seconds passes the 30-second autosave. Starting from 600 played seconds, the record
        // must then show at least 620, which leaves some slack around the moment of the save.
        _f.Host.RunSeconds(35);
        if (autosaves) Assert.InRange(SaveSystem.LoadPlayer()!.totalSecondsPlayed, Progress().totalSecondsPlayed + 20, int.MaxValue);
        _f.Host.World.SendApplicationFocus(false);
        _f.Host.World.SendApplicationQuit();
        // The second quit checks that a repeated shutdown leaves the record intact as well.
        _f.Host.World.SendApplicationQuit();
    }

    /// <summary>
    /// Money, map, level and rewarded ads must match exactly, while the played seconds may only
    /// grow, since the session itself adds to them.
    /// </summary>
    private static void AssertProgressKept(PlayerData? saved)
    {
        var p = Progress();
        Assert.NotNull(saved);
        Assert.Equal(p.coins, saved.coins);
        Assert.Equal(p.map, saved.map);
        Assert.Equal(p.currentLevel, saved.currentLevel);
        Assert.Equal(p.totalCoinsEarned, saved.totalCoinsEarned);
        Assert.Equal(p.totalCoinsSpent, saved.totalCoinsSpent);
        Assert.Equal(p.totalRewardedAdsWatched, saved.totalRewardedAdsWatched);
        Assert.True(saved.totalSecondsPlayed >= p.totalSecondsPlayed);
    }

    [Theory]
    [InlineData("the remote service fails")]
    [InlineData("a money listener fails")]
    [InlineData("the remote file holds a lone surrogate")]
    [InlineData("the old file cannot be read or copied aside")]
    public void A_start_that_fails_never_saves_over_the_progress(string fault)
    {
        SaveSystem.SavePlayer(Progress());
        // The hub is needed before the game starts, so that the failing listener is already
        // attached during the start.
        var hub = _f.Hub();
        switch (fault)
        {
            case "the remote service fails":
                _f.Host.World.SetService<IRemoteConfigService>(new FailingRemoteService());
                break;
            case "a money listener fails":
                hub.OnMoneyChange += () => throw new InvalidOperationException("listener");
                break;
            case "the remote file holds a lone surrogate":
                _f.WriteRemote("""{"StartMoney":30,"\udfff":1}""");
                break;
            case "the old file cannot be read or copied aside":
                File.WriteAllText(At("save.dat"), "torn");
                // A directory holding the backup's name makes the copy aside fail, while save2.dat
                // next to it stays readable.
                Directory.CreateDirectory(At("save.dat.bad"));
                break;
        }

        var gm = _f.Game();
        Assert.Equal(777, gm.Coins);
        PlaySession();

        AssertProgressKept(SaveSystem.LoadPlayer());
    }

    [Fact]
    public void A_record_that_can_be_neither_read_nor_copied_aside_is_never_written_over()
    {
        var bytes = BinaryRecords.ToBytes(Progress());
        // Seven bytes short, the record has a plausible beginning but no complete end.
        var torn = bytes.AsSpan(0, bytes.Length - 7).ToArray();
        File.WriteAllBytes(At("save2.dat"), torn);
        Directory.CreateDirectory(At("save2.dat.bad"));
        _f.Hub();

        var gm = _f.Game();
        // 30 is a new player's money: the game runs on fresh state and marks the player as not
        // loaded.
        Assert.Equal(30, gm.Coins);
        Assert.False(gm.IsPlayerLoaded);
        // Changes the state in memory, so a save that did slip through would carry different data.
        gm.Coins = 5000;
        PlaySession(autosaves: false);

        Assert.Equal(torn, File.ReadAllBytes(At("save2.dat")));
    }

    [Fact]
    public void The_record_is_saved_every_thirty_unscaled_seconds_of_play()
    {
        SaveSystem.SavePlayer(Progress());
        var gm = _f.Game();
        gm.Coins = 9000;
        // With scaled time stopped, only unscaled time can bring the autosave about.
        Time.timeScale = 0;
        _f.Host.RunSeconds(29);
        Assert.Equal(777, SaveSystem.LoadPlayer()!.coins);
        // 29 + 1.5 = 30.5 seconds crosses the first save; the 30 seconds further down reach 60.5
        // and cross the second.
        _f.Host.RunSeconds(1.5f);
        Assert.Equal(9000, SaveSystem.LoadPlayer()!.coins);
        gm.Coins = 9100;
        _f.Host.RunSeconds(30);
        Assert.Equal(9100, SaveSystem.LoadPlayer()!.coins);
        Assert.Empty(Directory.GetFiles(_f.DataDir, "*.tmp"));
    }

    [Fact]
    public void Leftover_temporary_files_are_removed_when_the_game_starts()
    {
        SaveSystem.SavePlayer(Progress());
        File.WriteAllText(At("save2.dat.tmp"), "half a record");
        File.WriteAllText(At("balldroppernew.tmp"), "");
        _f.Game();
        Assert.Empty(Directory.GetFiles(_f.DataDir, "*.tmp"));
        Assert.True(File.Exists(At("save2.dat")));
    }

    [Fact]
    public void A_new_player_never_starts_with_an_unusable_remote_start_money()
    {
        _f.WriteRemote("""{"StartMoney":-1000,"NextLevelInflation":0}""");
        var gm = _f.Game();
        gm.map = 2;
        Assert.Equal(30, gm.Coins);
        // Both configured values are refused, with one warning each: money falls back to 30 and
        // inflation on map 2 to 25.
        Assert.Equal(25, gm.inflation);
        Assert.Equal(2, _log.Warnings.Count());
    }

    [Fact]
    public void A_sound_setting_stored_with_the_wrong_type_reads_as_sound_on()
    {
        File.WriteAllText(At(Prefs.FileName), """{"SoundOn":"x","VibrationOn":"off"}""");
        // The file was written behind the back of Prefs, so it has to be read again before the
        // game starts.
        Prefs.Reload();
        var gm = _f.Game();
        _f.Host.Step();
        Assert.True(gm.SoundOn);
        Assert.True(gm.VibrationOn);
        Assert.False(AudioListener.pause);
    }
}
