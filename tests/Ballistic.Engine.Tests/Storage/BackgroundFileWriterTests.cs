/*
 * Tests BackgroundFileWriter as the store behind AtomicFile: writes and deletes are queued in the
 * writer, reads through RecordFile and AtomicFile.Exists answer from what was last asked, and
 * Flush or Dispose brings the disk up to date. AtomicFile.Store is static, so each test sets it,
 * disposes the writer in a finally block and then resets it to null; a store left behind would
 * catch the writes of later tests.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

/// <summary>Saves handed to the writer thread: the same files, whole, in order, the newest content winning.</summary>
public sealed class BackgroundFileWriterTests
{
    [Fact]
    public void Writes_land_whole_with_the_newest_content_and_reads_see_them_before_they_land()
    {
        using var data = new TempDataFolder();
        var writer = new BackgroundFileWriter();
        AtomicFile.Store = writer;
        var expected = new Dictionary<string, byte[]>();
        try
        {
            for (int round = 0; round < 200; round++)
            {
                for (int f = 0; f < 5; f++)
                {
                    var path = data.File("record" + f);
                    // Lengths run from 1 to 3000 and shift with each round, so a stale tail or a
                    // mixed version would show. Round 100, file 2: 3700 + 202 = 3902, modulo 3000
                    // is 902, giving 903 bytes.
                    var bytes = new byte[1 + (round * 37 + f * 101) % 3000];
                    Array.Fill(bytes, (byte)(round + f));
                    Assert.True(AtomicFile.WriteAllBytes(path, bytes));
                    expected[path] = bytes;
                    // What a reader sees is the newest content, landed or not.
                    Assert.Equal(bytes, RecordFile.TryRead(path, 1 << 20, out _));
                    Assert.True(AtomicFile.Exists(path));
                }
            }
            Assert.True(AtomicFile.Delete(data.File("record4")));
            Assert.False(AtomicFile.Exists(data.File("record4")));
            Assert.Null(RecordFile.TryRead(data.File("record4"), 1 << 20, out _));
            expected.Remove(data.File("record4"));
            writer.Flush();
            // Only after Flush may the disk be compared directly, since File.ReadAllBytes bypasses
            // the store.
            foreach (var (path, bytes) in expected) Assert.Equal(bytes, File.ReadAllBytes(path));
            Assert.False(File.Exists(data.File("record4")));
            Assert.Empty(Directory.GetFiles(data.Path, "*" + AtomicFile.TempSuffix));
        }
        finally
        {
            writer.Dispose();
            AtomicFile.Store = null;
        }
        // After the writer ends, writes go straight to the disk.
        Assert.True(writer.Write(Path.GetFullPath(data.File("late")), "x"u8));
        Assert.Equal("x", File.ReadAllText(data.File("late")));
    }

    [Fact]
    public void Everything_asked_for_is_on_disk_when_the_writer_is_disposed()
    {
        using var data = new TempDataFolder();
        var writer = new BackgroundFileWriter();
        AtomicFile.Store = writer;
        try
        {
            for (int i = 0; i < 50; i++) Assert.True(AtomicFile.WriteAllText(data.File("file" + i), "content " + i));
        }
        finally
        {
            // No Flush comes first: Dispose itself has to finish the queued writes.
            writer.Dispose();
            AtomicFile.Store = null;
        }
        for (int i = 0; i < 50; i++) Assert.Equal("content " + i, File.ReadAllText(data.File("file" + i)));
    }

    [Fact]
    public void A_delete_after_a_write_that_failed_in_its_folder_is_not_carried_out()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        var kept = data.File("save.dat.migrated");
        File.WriteAllText(kept, "the only copy");
        var blocked = data.File("save2.dat");
        Directory.CreateDirectory(blocked); // the record cannot be written over a folder
        var writer = new BackgroundFileWriter();
        AtomicFile.Store = writer;
        try
        {
            AtomicFile.WriteAllText(blocked, "new record");
            AtomicFile.Delete(kept);
            writer.Flush();
            // The failed write stops the later delete in the same folder. Otherwise a caller that
            // writes a new record and then deletes the old one would lose both. The skipped delete
            // adds no warning of its own.
            Assert.Equal("the only copy", File.ReadAllText(kept));
            Assert.Single(log.Warnings);

            // Once a write there lands again, deletes are carried out.
            Directory.Delete(blocked);
            AtomicFile.WriteAllText(blocked, "new record");
            AtomicFile.Delete(kept);
            writer.Flush();
            Assert.False(File.Exists(kept));
            Assert.Equal("new record", File.ReadAllText(blocked));
        }
        finally
        {
            writer.Dispose();
            AtomicFile.Store = null;
        }
    }
}
