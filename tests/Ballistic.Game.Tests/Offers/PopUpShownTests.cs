/*
 * Checks the saved record of offered and accepted numbers: it is written to a file in the data
 * folder, read back by a new instance, cleared, and read from a damaged file. Each test has its
 * own folder and host.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Offers;

public sealed class PopUpShownTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-popupshown-").FullName;
    private readonly HeadlessHost _host;

    public PopUpShownTests()
    {
        // The path is set before the host starts, and Dispose clears it again, because it is
        // shared by the whole process.
        Application.SetPersistentDataPath(_dir);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Shown_and_accepted_numbers_survive_a_reload_and_clearing_starts_over()
    {
        var record = new PopUpShown();
        // With no file yet, loading returns false and the record stays usable.
        Assert.False(record.LoadFrom("OneMoreGun"));
        record.MarkShown(3, "OneMoreGun");
        // Marking 3 twice stores it once, as the reloaded list [3, 5] shows. There is no separate
        // save call: each mark writes the file.
        record.MarkShown(3, "OneMoreGun");
        record.MarkShown(5, "OneMoreGun");
        record.MarkAccepted(5, "OneMoreGun");

        // A second instance holds nothing in memory, so what it reports comes from the file.
        var again = new PopUpShown();
        Assert.True(again.LoadFrom("OneMoreGun"));
        Assert.Equal([3, 5], again.isShownList);
        Assert.Equal([5], again.isAcceptedList);
        Assert.True(again.IsShown(3) && !again.IsAccepted(3));

        again.Clear("OneMoreGun");
        Assert.False(File.Exists(Path.Combine(_dir, "OneMoreGun")));
        var fresh = new PopUpShown();
        Assert.False(fresh.LoadFrom("OneMoreGun"));
        Assert.Empty(fresh.isShownList);
    }

    [Fact]
    public void A_damaged_file_reads_as_no_offers_shown()
    {
        // Five bytes that don't form a record. Loading returns false instead of throwing, and both
        // lists are empty, not null.
        File.WriteAllBytes(Path.Combine(_dir, "OneMoreGun"), [1, 2, 3, 4, 5]);
        using var log = new LogRecorder();
        var record = new PopUpShown();
        Assert.False(record.LoadFrom("OneMoreGun"));
        Assert.Empty(record.isShownList);
        Assert.Empty(record.isAcceptedList);
    }
}
