/*
 * Checks that AtomicFile either replaces a target whole or leaves it as it was, returns false with
 * a warning on failure, and cleans up its temporary file. Each test works in its own
 * TempDataFolder and lists the folder afterwards to find leftovers.
 */
using System.Text;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void Write_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var data = new TempDataFolder();
        var path = data.File("record");
        Assert.True(AtomicFile.WriteAllText(path, "first"));
        Assert.True(AtomicFile.WriteAllText(path, "second"));

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(new[] { "record" }, Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_dies_midway_keeps_the_old_file()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        var path = data.File("record");
        File.WriteAllText(path, "old state");

        var ok = AtomicFile.Write(path, stream =>
        {
            // Some bytes are written before the throw, so a writer that opened the target itself
            // would already have damaged it.
            stream.Write(Encoding.UTF8.GetBytes("half of the new"));
            throw new IOException("disk full");
        });

        Assert.False(ok);
        Assert.Equal("old state", File.ReadAllText(path));
        Assert.Single(log.Warnings);
        Assert.Single(Directory.GetFiles(data.Path));
    }

    [Fact]
    public void A_target_that_cannot_be_replaced_reports_false_with_one_warning()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        var path = data.File("taken");
        // A folder of the same name blocks the replacement; the second write fails because its
        // parent folder does not exist. Each adds one warning.
        Directory.CreateDirectory(path);

        Assert.False(AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 }));
        Assert.False(AtomicFile.WriteAllText(Path.Combine(data.Path, "missing-folder", "x"), "x"));

        Assert.Equal(2, log.Warnings.Count());
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFiles(data.Path));
    }
}
