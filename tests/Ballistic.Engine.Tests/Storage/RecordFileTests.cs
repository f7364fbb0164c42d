using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

/// <summary>
/// Reading a kept file never opens anything but a regular file, never reads past its limit, and a record that
/// cannot be used is warned about once, kept aside, and never written over while it could not be kept.
/// </summary>
public sealed class RecordFileTests : IDisposable
{
    private readonly TempDataFolder _data = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    private const long Limit = 4096;

    /// <summary>Entries that are there but are not a readable file within the limit, and what becomes of them when reported.</summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { DamagedFile.NamedPipe, "moved" },
        { DamagedFile.DeviceLink, "moved" },
        { DamagedFile.DanglingLink, "moved" },
        { DamagedFile.Huge, "moved" },
        { DamagedFile.NoReadPermission, "moved" },
        { DamagedFile.Folder, "left alone" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_entry_that_is_not_a_readable_file_is_never_read_through_and_is_kept_aside(string damage, string fate)
    {
        var path = _data.File("record");
        File.WriteAllText(path, "what the game wrote");
        DamagedFile.Apply(damage, path, path);
        if (damage == DamagedFile.NoReadPermission)
            RecordFile.OpenFault = p => p == path ? new UnauthorizedAccessException("Access to the path '" + p + "' is denied.") : null;

        byte[]? read = [];
        string? problem = null;
        Assert.True(DamagedFile.EndsWithin(TimeSpan.FromSeconds(10), _data.Path, () => read = RecordFile.TryRead(path, Limit, out problem)),
            damage + ": the read blocked");
        Assert.Null(read);
        Assert.NotNull(problem);

        Assert.True(DamagedFile.EndsWithin(TimeSpan.FromSeconds(10), _data.Path, () => RecordFile.ReportDamaged(path, "could not be read (" + problem + ")")),
            damage + ": keeping it aside blocked");
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains(problem!, warning);
        if (fate == "moved")
        {
            // The entry itself went aside: a link still points where it did, nothing was copied out of it.
            Assert.Equal(FileEntryKind.Missing, RecordFile.KindOf(path));
            Assert.True(File.Exists(path + ".bad") || new FileInfo(path + ".bad").LinkTarget is not null);
            if (damage == DamagedFile.DeviceLink) Assert.Equal("/dev/zero", new FileInfo(path + ".bad").LinkTarget);
            Assert.True(RecordFile.MayWrite(path));
            Assert.True(AtomicFile.WriteAllText(path, "a fresh record"));
        }
        else
        {
            Assert.True(Directory.Exists(path));
            Assert.False(RecordFile.MayWrite(path));
            Assert.False(AtomicFile.WriteAllText(path, "a fresh record"));
            Assert.False(AtomicFile.Delete(path));
            Assert.True(Directory.Exists(path));
        }
        // Reported once: a second report of the same record stays quiet.
        RecordFile.ReportDamaged(path, "again");
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_device_reads_as_unreadable_not_as_an_endless_or_empty_file()
    {
        Assert.Equal(FileEntryKind.Special, RecordFile.KindOf("/dev/zero"));
        Assert.Null(RecordFile.TryRead("/dev/zero", Limit, out var problem));
        Assert.NotNull(problem);
        Assert.Equal(FileEntryKind.Missing, RecordFile.KindOf(_data.File("nothing")));
        Assert.Null(RecordFile.TryRead(_data.File("nothing"), Limit, out problem));
        Assert.Null(problem);
    }

    [Fact]
    public void A_regular_file_reads_whole_up_to_its_limit_and_through_a_link()
    {
        var path = _data.File("record");
        var bytes = new byte[Limit];
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        File.CreateSymbolicLink(_data.File("link"), path);

        Assert.Equal(bytes, RecordFile.TryRead(path, Limit, out var problem));
        Assert.Null(problem);
        Assert.Equal(bytes, RecordFile.TryRead(_data.File("link"), Limit, out _));
        Assert.Null(RecordFile.TryRead(path, Limit - 1, out problem));
        Assert.Contains("larger than", problem);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Damaged_bytes_are_copied_aside_and_the_record_may_be_written_again()
    {
        var path = _data.File("record");
        File.WriteAllText(path, "torn");
        // A pipe where the copy goes is replaced, not written through.
        DamagedFile.MakeFifo(path + ".bad");

        Assert.True(DamagedFile.EndsWithin(TimeSpan.FromSeconds(10), _data.Path, () => Assert.True(RecordFile.ReportDamaged(path, "could not be read", "torn"u8))));
        Assert.Equal("torn", File.ReadAllText(path + ".bad"));
        Assert.Equal("torn", File.ReadAllText(path));
        Assert.True(AtomicFile.WriteAllText(path, "fresh"));
        Assert.Contains("kept as record.bad", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void A_record_that_can_be_neither_read_nor_kept_aside_is_left_alone_until_the_next_run()
    {
        var path = _data.File("record");
        File.WriteAllText(path, "torn");
        Directory.CreateDirectory(path + ".bad");
        RecordFile.OpenFault = p => p == path ? new UnauthorizedAccessException("denied") : null;
        // A folder where the copy goes: neither a copy nor a move can land there, even for root.
        Assert.False(RecordFile.ReportDamaged(path, "could not be read (denied)"));
        Assert.Contains("does not write over it", Assert.Single(_log.Warnings));
        Assert.False(AtomicFile.WriteAllText(path, "fresh"));
        Assert.Equal("torn", File.ReadAllText(path));
        Assert.Single(_log.Warnings);

        _data.Restart();
        Assert.True(AtomicFile.WriteAllText(path, "fresh"));
    }
}
