/*
 * Checks the Prefs key and value store against real files: ints and strings, saving, restarts,
 * damaged files and failed writes. Each test first creates a TempDataFolder, which points the
 * application's data path at a new directory and starts a headless world. Prefs is static, so that
 * has to come before any Prefs call, or the test would touch another folder's values. Restart
 * replaces the world, after which reads can only be answered from what reached the disk. Tests
 * that count warnings open their LogRecorder before the first Prefs call, because loading the file
 * is what may warn.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

public class PrefsTests
{
    [Fact]
    public void Ints_and_strings_keep_their_kind()
    {
        using var data = new TempDataFolder();
        Prefs.SetInt("SoundOn", 1);
        Prefs.SetString("REPEATING_LEVELS", "2,3,");

        Assert.Equal(1, Prefs.GetInt("SoundOn"));
        Assert.Equal("2,3,", Prefs.GetString("REPEATING_LEVELS"));
        // An entry is not converted between kinds: the int 1 read as a string gives the caller's
        // default, not "1".
        Assert.Equal("fallback", Prefs.GetString("SoundOn", "fallback"));
        Assert.Equal(7, Prefs.GetInt("REPEATING_LEVELS", 7));
        Assert.Equal(0, Prefs.GetInt("Missing"));
        Assert.Equal("", Prefs.GetString("Missing"));

        // Setting a string under an int's key replaces the entry together with its kind, so the
        // int read below falls back to -1.
        Prefs.SetString("SoundOn", "now text");
        Assert.Equal(-1, Prefs.GetInt("SoundOn", -1));
    }

    [Fact]
    public void Has_key_delete_key_and_delete_all()
    {
        using var data = new TempDataFolder();
        // Zero and the empty string are stored values like others. HasKey must look at whether the
        // entry exists, not at what it holds.
        Prefs.SetInt("a", 0);
        Prefs.SetString("b", "");
        Assert.True(Prefs.HasKey("a"));
        Assert.True(Prefs.HasKey("b"));
        Assert.False(Prefs.HasKey("c"));

        Prefs.DeleteKey("a");
        Assert.False(Prefs.HasKey("a"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("b"));
    }

    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_do_not()
    {
        using var data = new TempDataFolder();
        Prefs.SetInt("TutorialOver1.7", 1);
        Prefs.SetString("REPEATING_LEVELS", "4,");
        Assert.True(Prefs.Save());
        // Set after the save, so it lives in memory only. Restart does not write it out, and the
        // key is gone afterwards.
        Prefs.SetInt("Unsaved", 5);

        data.Restart();

        Assert.Equal(1, Prefs.GetInt("TutorialOver1.7"));
        Assert.Equal("4,", Prefs.GetString("REPEATING_LEVELS"));
        Assert.False(Prefs.HasKey("Unsaved"));
        // Pins the exact file text: one flat object, keys in the order they were set, ints bare
        // and strings quoted. A change to this format would affect files players already have.
        Assert.Equal("{\"TutorialOver1.7\":1,\"REPEATING_LEVELS\":\"4,\"}", File.ReadAllText(data.File(Prefs.FileName)));

        // DeleteAll reaches the file through the Save that follows, and the restart proves the
        // deletion lasted.
        Prefs.DeleteAll();
        Prefs.Save();
        data.Restart();
        Assert.False(Prefs.HasKey("TutorialOver1.7"));
    }

    [Fact]
    public void A_value_set_to_what_it_holds_is_no_change_and_saving_it_writes_nothing()
    {
        using var data = new TempDataFolder();
        Prefs.SetInt("MaxBallValue", 5);
        Prefs.SetString("REPEATING_LEVELS", "4,");
        Assert.True(Prefs.Save());
        int writes = 0;
        // Counts the files written on this thread. The finally block clears the hook, since it is
        // static and would otherwise go on counting for later tests on the same thread.
        AtomicFile.WrittenOnThisThread = _ => writes++;
        try
        {
            Prefs.SetInt("MaxBallValue", 5);
            Prefs.SetString("REPEATING_LEVELS", "4,");
            Assert.True(Prefs.Save());
            data.Restart(); // read back from the file: still the same values
            Prefs.SetInt("MaxBallValue", 5);
            Assert.True(Prefs.Save());
            Assert.Equal(0, writes);

            // The value ends as the int 5 that the file already holds, but passing through a
            // string marked the store as changed. The next save therefore writes once, taking the
            // count from 0 to 1.
            Prefs.SetString("MaxBallValue", "5"); // another kind is a change
            Prefs.SetInt("MaxBallValue", 5);
            Assert.True(Prefs.Save());
            Assert.Equal(1, writes);
            Prefs.SetInt("MaxBallValue", 6);
            Assert.True(Prefs.Save());
            Assert.Equal(2, writes);
        }
        finally
        {
            AtomicFile.WrittenOnThisThread = null;
        }
        data.Restart();
        Assert.Equal(6, Prefs.GetInt("MaxBallValue"));
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    public void Unsaved_values_are_saved_when_the_game_quits_or_pauses(string how)
    {
        using var data = new TempDataFolder();
        // Save is not called here. Only the quit or pause message can put the value on disk before
        // the restart.
        Prefs.SetString("REPEATING_LEVELS", "2,");
        if (how == "quit") data.Host.World.SendApplicationQuit();
        else data.Host.World.SendApplicationPause(true);

        data.Restart();
        Assert.Equal("2,", Prefs.GetString("REPEATING_LEVELS"));
    }

    [Fact]
    public void Quitting_without_changes_writes_no_file()
    {
        using var data = new TempDataFolder();
        // A read loads the store without changing it, so quitting has nothing to write and must
        // not create a file.
        Assert.Equal(0, Prefs.GetInt("x"));
        data.Host.World.SendApplicationQuit();
        Assert.False(File.Exists(data.File(Prefs.FileName)));
    }

    [Fact]
    public void Each_data_folder_has_its_own_store()
    {
        using var first = new TempDataFolder();
        Prefs.SetInt("k", 1);
        // Saved before the path changes, so the read after switching back does not rely on unsaved
        // values outliving the switch.
        Prefs.Save();
        var other = Path.Combine(first.Path, "other");
        Application.SetPersistentDataPath(other);
        Assert.False(Prefs.HasKey("k"));

        Application.SetPersistentDataPath(first.Path);
        Assert.Equal(1, Prefs.GetInt("k"));
    }

    /// <summary>
    /// The cases are broken JSON, an array instead of an object, an empty file, plain garbage, and
    /// an unpaired surrogate in a key and in a value. In the last two SoundOn itself is well
    /// formed, yet the whole file is rejected and the default 3 comes back.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\u00ff\u00fe garbage")]
    [InlineData("{\"SoundOn\":1,\"\\udfff\":1}")]
    [InlineData("{\"SoundOn\":1,\"REPEATING_LEVELS\":\"\\ud800\"}")]
    public void An_unreadable_file_starts_empty_with_one_warning_and_keeps_a_copy(string content)
    {
        using var data = new TempDataFolder();
        var path = data.File(Prefs.FileName);
        File.WriteAllText(path, content);
        using var log = new LogRecorder();

        Assert.Equal(3, Prefs.GetInt("SoundOn", 3));
        Assert.False(Prefs.HasKey("SoundOn"));

        Assert.Single(log.Warnings);
        Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(path + Prefs.BadCopySuffix));
        // Loading copies the bad file aside but leaves the original as it was; it is replaced only
        // by the save below.
        Assert.Equal(content, File.ReadAllText(path));

        // Stores 0 while the later read passes 3 as default, so a lost value cannot pass for a
        // saved one.
        Prefs.SetInt("SoundOn", 0);
        Assert.True(Prefs.Save());
        data.Restart();
        Assert.Equal(0, Prefs.GetInt("SoundOn", 3));
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData(DamagedFile.NoReadPermission)]
    [InlineData(DamagedFile.NamedPipe)]
    [InlineData(DamagedFile.Folder)]
    public void A_file_that_is_there_but_cannot_be_read_is_never_saved_over(string damage)
    {
        using var data = new TempDataFolder();
        var path = data.File(Prefs.FileName);
        const string players = "{\"IsSecondPipeUnlockedKey\":1,\"SoundOn\":0}";
        File.WriteAllText(path, players);
        DamagedFile.Apply(damage, path, path);
        // Root reads whatever the permission says: the refusal comes through the reader's seam.
        RecordFile.OpenFault = p => damage == DamagedFile.NoReadPermission && p == path ? new UnauthorizedAccessException("denied") : null;
        using var log = new LogRecorder();

        // Opening a pipe that has no writer can wait forever, so the work runs under a ten second
        // limit and a hang becomes a failed assertion.
        bool ended = DamagedFile.EndsWithin(TimeSpan.FromSeconds(10), data.Path, () =>
        {
            Assert.Equal(0, Prefs.GetInt("IsSecondPipeUnlockedKey", 0));
            Prefs.SetInt("SoundOn", 1);
            Prefs.Save();
        });
        Assert.True(ended, "reading the preferences blocked");

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains("starting empty", warning);
        if (damage == DamagedFile.NoReadPermission)
        {
            // The player's file went aside whole before the save wrote a new one.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path + Prefs.BadCopySuffix, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(players, File.ReadAllText(path + Prefs.BadCopySuffix));
            Assert.Equal(1, Prefs.GetInt("SoundOn"));
        }
        else if (damage == DamagedFile.Folder)
        {
            // A folder in the file's place is not moved aside, so it must still be there after the
            // save attempt.
            Assert.True(Directory.Exists(path));
        }
        else
        {
            // The pipe itself was moved to the side name. A regular file there would mean that
            // something had read through it.
            Assert.Equal(FileEntryKind.Special, RecordFile.KindOf(path + Prefs.BadCopySuffix));
        }
    }

    [Fact]
    public void Entries_of_an_unknown_kind_are_dropped_and_the_rest_kept()
    {
        using var data = new TempDataFolder();
        // Dropped are b, which is not a whole number, d, which is an array, and e, which is above
        // the int maximum of 2147483647. The three together cause one warning.
        File.WriteAllText(data.File(Prefs.FileName), "{\"a\":1,\"b\":2.5,\"c\":\"x\",\"d\":[1],\"e\":99999999999}");
        using var log = new LogRecorder();

        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Equal("x", Prefs.GetString("c"));
        Assert.False(Prefs.HasKey("b"));
        Assert.False(Prefs.HasKey("d"));
        Assert.False(Prefs.HasKey("e"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_value_of_the_other_kind_reads_as_the_callers_default_with_one_warning()
    {
        using var data = new TempDataFolder();
        File.WriteAllText(data.File(Prefs.FileName), "{\"SoundOn\":\"x\",\"REPEATING_LEVELS\":3}");
        using var log = new LogRecorder();

        // Six mismatched reads give two warnings, one for each key, so code that polls a value
        // each frame does not flood the log.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, Prefs.GetInt("SoundOn", 1));
            Assert.Equal("none", Prefs.GetString("REPEATING_LEVELS", "none"));
        }
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void A_failed_save_reports_false_and_keeps_the_values_in_memory()
    {
        using var data = new TempDataFolder();
        // A folder where the file belongs makes the write fail whatever the user's permissions
        // are.
        Directory.CreateDirectory(data.File(Prefs.FileName));
        using var log = new LogRecorder();
        Prefs.SetInt("k", 2);

        Assert.False(Prefs.Save());
        Assert.Equal(2, Prefs.GetInt("k"));
        Assert.Single(log.Warnings);
    }
}
