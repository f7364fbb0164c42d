/*
 * Checks the log sink against real files: how many runs are kept, where a file stops growing, and
 * what a failed open returns. An open sink receives what the static Debug class logs, so the tests
 * write through Debug and read the files back. xUnit builds a new instance for each test, so each
 * gets its own folder, removed in Dispose.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ballistic-log-" + Guid.NewGuid().ToString("N"));

    public FileLogSinkTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Run(string line, long maxBytes = FileLogSink.DefaultMaxBytes)
    {
        // Disposing at the end of the call closes the file, so each call is one whole run. Read as
        // Unix seconds, the start time lies in the year the header check expects.
        using var sink = FileLogSink.Open(_folder, 1_798_000_000, out var problem, maxBytes);
        Assert.True(sink is not null, problem);
        Debug.LogWarning(line);
    }

    [Fact]
    public void EachRunStartsAFileAndOnlyTheLastFewAreKept()
    {
        for (int run = 1; run <= FileLogSink.KeptRuns + 2; run++) Run("run " + run);
        var files = Directory.GetFiles(_folder).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.All(files, f => Assert.True(FileLogSink.IsLogFile(f)));
        Assert.Equal(new[] { "log-1.txt", "log-2.txt", "log.txt" }, files);
        for (int age = 0; age < FileLogSink.KeptRuns; age++)
        {
            var lines = File.ReadAllLines(FileLogSink.PathOf(_folder, age));
            Assert.StartsWith($"Ballistic {Application.version} log, started 2026-", lines[0]);
            var line = Assert.Single(lines[1..]);
            // With three runs kept, runs 1 to 5 are made: age 0 must hold run 5 and age 2 run 3.
            Assert.EndsWith("[warn] run " + (FileLogSink.KeptRuns + 2 - age), line);
        }
    }

    [Fact]
    public void AFileStopsAtItsSizeLimitAndLaterLinesAreDropped()
    {
        using (var sink = FileLogSink.Open(_folder, 0, out _, maxBytes: 400))
        {
            for (int i = 0; i < 50; i++) Debug.Log("line " + i);
        }
        var text = File.ReadAllText(FileLogSink.PathOf(_folder, 0));
        // The closing notice counts in this length too, so the file may end somewhat to either
        // side of the 400 limit.
        Assert.InRange(text.Length, 300, 500);
        Assert.EndsWith("(the log stops here: it reached its size limit)\n", text);
        Assert.DoesNotContain("line 49", text);
        // a closed sink is off the facade
        Debug.Log("after");
        Assert.DoesNotContain("after", File.ReadAllText(FileLogSink.PathOf(_folder, 0)));
    }

    [Fact]
    public void AFolderThatCannotTakeTheLogGivesAReasonInsteadOfASink()
    {
        var file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, "");
        Assert.Null(FileLogSink.Open(file, 0, out var problem));
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }
}
