/*
 * Puts a MemoryFileStore behind AtomicFile and checks that writes and deletes stay in memory, that
 * reads through RecordFile and AtomicFile.Exists prefer the store and fall back to the disk for
 * files it does not know, and that the folder is unchanged afterwards. AtomicFile.Store is static,
 * so the finally block must reset it.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

/// <summary>Atomic writes into a store instead of the disk: readers see the store's files over the disk's.</summary>
public sealed class FileStoreTests
{
    [Fact]
    public void A_memory_store_keeps_writes_and_deletes_off_the_disk_and_reads_see_them()
    {
        using var data = new TempDataFolder();
        var kept = data.File("kept");
        var gone = data.File("gone");
        var fresh = data.File("fresh");
        File.WriteAllText(kept, "on disk");
        File.WriteAllText(gone, "on disk too");
        var memory = new MemoryFileStore();
        AtomicFile.Store = memory;
        try
        {
            Assert.Equal("on disk"u8.ToArray(), RecordFile.TryRead(kept, 1 << 20, out _));
            Assert.True(AtomicFile.WriteAllText(fresh, "a longer first content"));
            Assert.True(AtomicFile.WriteAllText(fresh, "second"));
            Assert.True(AtomicFile.Delete(gone));

            Assert.Equal("second"u8.ToArray(), RecordFile.TryRead(fresh, 1 << 20, out _));
            Assert.True(AtomicFile.Exists(fresh));
            Assert.False(AtomicFile.Exists(gone));
            Assert.Null(RecordFile.TryRead(gone, 1 << 20, out _));
            // The content is 6 bytes long and the limit is 3, so the read gives null and no
            // shortened content.
            Assert.Null(RecordFile.TryRead(fresh, 3, out _));
        }
        finally
        {
            AtomicFile.Store = null;
        }
        Assert.False(File.Exists(fresh));
        Assert.Equal("on disk too", File.ReadAllText(gone));
        Assert.Equal(new[] { "gone", "kept" }, Directory.GetFiles(data.Path).Select(Path.GetFileName).Order());
        // Entries are keyed by full path.
        Assert.Equal("second"u8.ToArray(), memory.Files()[Path.GetFullPath(fresh)]);
    }
}
