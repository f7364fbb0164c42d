/*
 * Checks the analytics sink that writes events as JSON lines into one file per destination under
 * an "analytics" folder. Events go in through the static Analytics methods, pass through a queue
 * to a writer thread, or are written directly on the caller if so configured, and are then read
 * back from disk. A test therefore disposes the sink, or waits for the writer, before it looks at
 * the files. The remaining tests cover moving full files aside, allocation, and targets that
 * cannot be written, where events are dropped and one warning is logged.
 */
using System.Text.Json;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Services;

public sealed class JsonLinesAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test writes into a folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-an-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void WritesOneJsonLinePerEventIntoTheServiceFile()
    {
        var sink = new JsonLinesAnalyticsSink(_dir);
        _host.World.SetService<IAnalyticsSink>(sink);
        Analytics.PublisherEvent("upgrade", 2, [new("upgrade_name", "drop_speed"), new("value", 3), new("balance", 12.5)]);
        Analytics.PublisherTransaction("money", 2, -40, 60, "upgrade");
        Analytics.AttributionEvent("k2w9tb");
        // Disposing finishes the queued writes and closes the files; reading earlier could miss
        // lines.
        sink.Dispose();

        var publisher = File.ReadAllLines(Path.Combine(_dir, "analytics", "publisher.jsonl"));
        Assert.Equal(2, publisher.Length);
        using var first = JsonDocument.Parse(publisher[0]);
        Assert.Equal("upgrade", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(2, first.RootElement.GetProperty("level").GetInt32());
        var p = first.RootElement.GetProperty("params");
        Assert.Equal("drop_speed", p.GetProperty("upgrade_name").GetString());
        Assert.Equal(3, p.GetProperty("value").GetInt32());
        Assert.Equal(12.5, p.GetProperty("balance").GetDouble());
        using var second = JsonDocument.Parse(publisher[1]);
        // The transaction's -40 is stored under "amount" with its sign, so money spent stays
        // negative.
        Assert.Equal(-40, second.RootElement.GetProperty("params").GetProperty("amount").GetInt64());
        Assert.Single(File.ReadAllLines(Path.Combine(_dir, "analytics", "attribution.jsonl")));
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Written on the caller (recordings and replays): a burst far past the writer thread's queue loses nothing,
    /// and every line is in its file, in order, once the sink is disposed.
    /// </summary>
    [Fact]
    public void WrittenOnTheCallerABurstPastTheQueueKeepsEveryLineInOrder()
    {
        // The size limit is set to the maximum so that no file is moved aside and the whole burst
        // can be counted in one file.
        var sink = new JsonLinesAnalyticsSink(_dir, long.MaxValue, writeOnCaller: true);
        _host.World.SetService<IAnalyticsSink>(sink);
        int burst = JsonLinesAnalyticsSink.QueueCapacity * 3;
        for (int i = 0; i < burst; i++) Analytics.PublisherTransaction("money", 1, i, i, "ball_to_money");
        sink.Dispose();

        Assert.Equal(0, sink.Dropped);
        var lines = File.ReadAllLines(Path.Combine(_dir, "analytics", "publisher.jsonl"));
        Assert.Equal(burst, lines.Length);
        // Parses a sample of the lines to save time. Line i must carry the value i, so a line out
        // of place at a sampled position shows up as a different number.
        for (int i = 0; i < burst; i += 997)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            Assert.Equal(i, doc.RootElement.GetProperty("value").GetInt64());
        }
    }

    [Fact]
    public void TransactionsSentOverAndOverWriteEveryLineAsBuiltAndAllocateNothingOnceTheirEventsAreReused()
    {
        var sink = new JsonLinesAnalyticsSink(_dir);
        _host.World.SetService<IAnalyticsSink>(sink);
        var path = Path.Combine(_dir, "analytics", "publisher.jsonl");
        const int Burst = 50;
        // Counts across all the bursts that the measuring helper runs, because the number of runs
        // is the helper's choice.
        int sent = 0;
        // Between bursts the writer writes what was sent and hands the events back (not measured).
        long allocated = SteadyAllocation.Bytes(() =>
        {
            // The values and the source change from one event to the next, so a reused event that
            // kept old content would show up in the checks below.
            for (int i = 0; i < Burst; i++) Analytics.PublisherTransaction("money", 4, -i, 2000 - i, i % 2 == 0 ? "ball_to_money" : "upgrade");
            sent += Burst;
        }, settle: () => WaitForLines(path, sent));
        sink.Dispose();

        Assert.Equal(0, allocated);
        var lines = File.ReadAllLines(path);
        Assert.Equal(sent, lines.Length);
        for (int i = 0; i < Burst; i++)
        {
            using var doc = JsonDocument.Parse(lines[sent - Burst + i]);
            var root = doc.RootElement;
            Assert.Equal("transaction", root.GetProperty("type").GetString());
            Assert.Equal(i % 2 == 0 ? "ball_to_money" : "upgrade", root.GetProperty("name").GetString());
            Assert.Equal(4, root.GetProperty("level").GetInt32());
            Assert.Equal(-i, root.GetProperty("value").GetDouble());
            var p = root.GetProperty("params");
            // Compares the names as a sequence, so the order of the parameters in the line counts
            // too.
            Assert.Equal(["type", "amount", "total", "source"], p.EnumerateObject().Select(x => x.Name).ToArray());
            Assert.Equal("money", p.GetProperty("type").GetString());
            Assert.Equal(-i, p.GetProperty("amount").GetInt64());
            Assert.Equal(2000 - i, p.GetProperty("total").GetInt64());
            Assert.Equal(root.GetProperty("name").GetString(), p.GetProperty("source").GetString());
        }
    }

    [Fact]
    public void AFullFileMovesAsideAndOnlyTheLastFewAreKeptWithTheNewestLines()
    {
        // Three files of at most 4096 bytes hold 12,288 bytes. The 800 lines sent are far longer
        // than 15 bytes each, so they cannot all fit and the oldest must go.
        const long Cap = 4096;
        const int Runs = 2, PerRun = 400;
        for (int run = 0; run < Runs; run++)
        {
            // A second run appends to the file the first left, and moves it aside when it is full.
            var sink = new JsonLinesAnalyticsSink(_dir, Cap);
            _host.World.SetService<IAnalyticsSink>(sink);
            // The amount keeps counting across runs, 0 to 399 and then 400 to 799, which lets the
            // checks below find gaps over the restart.
            for (int i = 0; i < PerRun; i++) Analytics.PublisherTransaction("money", 1, run * PerRun + i, 0, "ball_to_money");
            Assert.True(sink.WaitUntilWritten(TimeSpan.FromSeconds(30)));
            sink.Dispose();
            Assert.Equal(0, sink.Dropped);
        }

        var folder = Path.Combine(_dir, "analytics");
        var kept = Directory.GetFiles(folder, "publisher*").Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["publisher-1.jsonl", "publisher-2.jsonl", "publisher.jsonl"], kept);
        Assert.All(kept, f => Assert.InRange(new FileInfo(Path.Combine(folder, f)).Length, 1, Cap));
        // Oldest first, the kept lines are the last ones sent, whole and in order.
        var amounts = new[] { 2, 1, 0 }.SelectMany(age => File.ReadAllLines(RotatedFiles.PathOf(Path.Combine(folder, "publisher.jsonl"), age)))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("value").GetInt64()).ToArray();
        // The last line kept must be the last one sent, amount 799.
        Assert.Equal(Runs * PerRun - 1, amounts[^1]);
        // Builds the unbroken run that starts at the first kept amount: if that is 740, the list
        // must be exactly 740 to 799.
        Assert.Equal(Enumerable.Range((int)amounts[0], amounts.Length).Select(i => (long)i), amounts);
        Assert.True(amounts.Length < Runs * PerRun);
    }

    /// <summary>
    /// Polls the file until it holds the given number of line ends. Counting line ends rather than
    /// lines leaves out a last line that is only half written.
    /// </summary>
    private static void WaitForLines(string path, int count)
    {
        // Before the first burst nothing has been sent, so there may be no file to wait for.
        if (count == 0) return;
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(60)) // generous: the writer thread may wait its turn on a busy machine
        {
            try
            {
                // Sharing for both reading and writing is needed because the writer still has the
                // file open. A file that is missing or locked raises an IOException, which only
                // leads to another try.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream);
                if (reader.ReadToEnd().Count(c => c == '\n') >= count) return;
            }
            catch (IOException) { }
            Thread.Sleep(10);
        }
        throw new TimeoutException("the writer did not write " + count + " lines");
    }

    [Fact]
    public void AFolderThatCannotBeCreatedDropsEventsWithOneWarning()
    {
        // A plain file with the folder's name makes creating the folder fail.
        File.WriteAllText(Path.Combine(_dir, "analytics"), "a file in the way");
        var sink = new JsonLinesAnalyticsSink(_dir);
        _host.World.SetService<IAnalyticsSink>(sink);
        for (int i = 0; i < 5; i++) Analytics.LevelStart(i);
        sink.Dispose();
        Assert.Single(_log.Warnings);
        // Every event counts as dropped, although the warning comes only once.
        Assert.Equal(5, sink.Dropped);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")] // opening one for writing would wait for a reader for ever
    public void AnUnwritableFileDropsLaterEventsWithOneWarning(string inTheWay)
    {
        var path = Path.Combine(_dir, "analytics", "publisher.jsonl");
        // Either obstacle takes the exact path of the log file, so the folder can be used and only
        // opening the file fails.
        if (inTheWay == "folder") Directory.CreateDirectory(path);
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DamagedFile.MakeFifo(path);
        }
        var sink = new JsonLinesAnalyticsSink(_dir);
        _host.World.SetService<IAnalyticsSink>(sink);
        Analytics.PublisherEvent("a", 1);
        // The failure appears on the writer thread some time after the first event, so events are
        // sent until the warning is seen, for at most 5 seconds.
        Assert.True(SpinWait.SpinUntil(() => { Analytics.PublisherEvent("b", 1); return _log.Warnings.Any(); }, 5000));
        // These come after the failure is known and must be dropped without a second warning.
        for (int i = 0; i < 10; i++) Analytics.PublisherEvent("c", 1);
        sink.Dispose();
        Assert.Single(_log.Warnings);
    }
}
