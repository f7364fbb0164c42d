/*
 * Covers three storage edge cases: repeated write failures, temporary files left by interrupted
 * writes, and a binary record whose members do not fit the type being read. Each test works in its
 * own TempDataFolder, and those that count warnings record the log from the start.
 */
using System.Text;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

public class WriteFailureAndLeftoverTests
{
    public class Save
    {
        public double coins;
        public int map;
        public string name = "";
    }

    /// <summary>Same full-name length as <see cref="Save"/>'s, so its name can be swapped in the bytes.</summary>
    public class Fake
    {
        /// <summary>
        /// The member names match those of Save but no type does: string for double, bool for int,
        /// a list for string. None of them can be read into a Save.
        /// </summary>
        public string coins = "many";
        public bool map = true;
        public List<int> name = new() { 1 };
    }

    [Fact]
    public void A_folder_that_refuses_writes_warns_once_until_a_write_there_succeeds_again()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        var blocked = data.File("record");
        Directory.CreateDirectory(blocked);

        for (int i = 0; i < 10; i++) Assert.False(AtomicFile.WriteAllText(blocked, "x"));
        Assert.Single(log.Warnings);

        // A success elsewhere in the same folder ends the silence, so the next failure warns
        // again: ten failures, one success and one more failure give two warnings.
        Assert.True(AtomicFile.WriteAllText(data.File("other"), "ok"));
        Assert.False(AtomicFile.WriteAllText(blocked, "x"));
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void Stale_temporary_files_are_removed_and_records_kept()
    {
        using var data = new TempDataFolder();
        File.WriteAllText(data.File("save2.dat"), "record");
        File.WriteAllText(data.File("save2.dat.tmp"), "half");
        File.WriteAllText(data.File("prefs.json.tmp"), "{");

        Assert.Equal(2, AtomicFile.RemoveStaleTemporaryFiles(data.Path));
        Assert.Equal(["save2.dat"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
        // A folder that does not exist counts as nothing to remove and does not throw.
        Assert.Equal(0, AtomicFile.RemoveStaleTemporaryFiles(data.File("missing")));
    }

    [Fact]
    public void A_payload_of_the_right_name_whose_members_all_have_other_types_reads_as_nothing_with_one_warning()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        var fakeName = Encoding.UTF8.GetBytes(typeof(Fake).FullName!);
        var realName = Encoding.UTF8.GetBytes(typeof(Save).FullName!);
        Assert.Equal(fakeName.Length, realName.Length);
        var bytes = BinaryRecords.ToBytes(new Fake());
        // If the name were not in the bytes, IndexOf would give -1 and CopyTo would throw, so a
        // changed encoding fails here instead of leaving the test without its forged payload.
        int at = bytes.AsSpan().IndexOf(fakeName);
        realName.CopyTo(bytes, at);
        File.WriteAllBytes(data.File("save"), bytes);

        Assert.Null(BinaryRecords.Read<Save>(data.File("save")));
        Assert.Single(log.Warnings);

        // One member that reads is enough for a record.
        BinaryRecords.Write(data.File("partial"), new Save { coins = 5 });
        Assert.Equal(5, BinaryRecords.Read<Save>(data.File("partial"))!.coins);
    }
}
