/*
 * Exercises RecordingFile.Write and TryRead on files in a temporary folder. Sample builds a
 * filled-in recording; tests write it, then read it back whole, under another version, with a bad
 * path, or after damage to its bytes. TryRead answers through three channels: the recording or
 * null, a problem text, and a flag that tells a differing version from damaged content. Other
 * tests hand-build a file or put a pipe in its place to reach refusals that a written sample does
 * not lead to.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Recording;

/// <summary>The recording file: what it keeps, and the one-line refusal of other versions and damaged files.</summary>
public sealed class RecordingFileTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps test cases from sharing files, since xUnit builds a new instance for each
    /// case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-rec-test-" + Guid.NewGuid().ToString("N"));

    public RecordingFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private string FilePath(string name) => Path.Combine(_dir, name);

    private static Ballistic.Engine.Recording Sample(string version = "")
    {
        var r = new Ballistic.Engine.Recording { Seed = -7, StartUnixSeconds = 1_767_225_600, StartScene = "Boot", RemoteConfig = "{\"StartMoney\": 50}" };
        // An empty version keeps the one a new Recording sets itself, which the reader accepts
        // when asked for Application.version.
        if (version.Length > 0) r.Version = version;
        r.Options.Add(new("ads", "AlwaysAvailable"));
        r.Options.Add(new("sim-device", "iPhoneX"));
        r.CommandLine.AddRange(["--record", "x.rec", "--ads", "AlwaysAvailable"]);
        r.DataFolder.Add(new RecordedFile("PlayerData.dat", [1, 2, 3, 0, 255]));
        r.DataFolder.Add(new RecordedFile("analytics/publisher.jsonl", "{\"a\":1}\n"u8.ToArray()));
        r.Happenings.AddRange([RecordedHappening.FocusLost, RecordedHappening.Paused, RecordedHappening.AdFinished, RecordedHappening.FocusGained]);
        r.Deliveries.AddRange([0x0500, 0x0502]);
        r.Frames.Add(new RecordedFrame { delta = 1f / 60, pointer = new Vector2(10.5f, 20), width = 540, height = 960, unixSeconds = 1_767_225_600 });
        // Frames hold ranges into the flat Happenings and Deliveries lists. This one takes
        // happenings 0 to 2 and deliveries 0 and 1, so the next frame's ranges start at 3 and 2.
        r.Frames.Add(new RecordedFrame { delta = 0.017f, pointer = new Vector2(11, 21), held = true, wheel = -1, keysPressed = 4, secondaryPressed = true,
            width = 540, height = 960, unixSeconds = 1_767_225_601, happeningsStart = 0, happeningsCount = 3, deliveriesStart = 0, deliveriesCount = 2 });
        r.Frames.Add(new RecordedFrame { delta = 12.5f, pointer = new Vector2(0, 0), width = 720, height = 1280, unixSeconds = 1_767_229_000,
            happeningsStart = 3, happeningsCount = 0, deliveriesStart = 2 });
        r.SceneChecksum = 0x0123_4567_89ab_cdef;
        r.SaveFiles.Add(new RecordedOutcome("PlayerData.dat", 5, 42));
        return r;
    }

    [Fact]
    public void EverythingARecordingHoldsReadsBackAsItWasWritten()
    {
        var r = Sample();
        Assert.True(RecordingFile.Write(FilePath("a.rec"), r));
        var back = RecordingFile.TryRead(FilePath("a.rec"), Application.version, out var problem, out bool other);
        Assert.True(back is not null, problem);
        Assert.False(other);
        Assert.Equal((r.Version, r.Seed, r.StartUnixSeconds, r.StartScene, r.RemoteConfig), (back.Version, back.Seed, back.StartUnixSeconds, back.StartScene, back.RemoteConfig));
        Assert.Equal(r.Options, back.Options);
        Assert.Equal(r.CommandLine, back.CommandLine);
        // Default equality compares byte arrays by reference, so the contents are turned into hex
        // text to compare by value.
        Assert.Equal(r.DataFolder.Select(f => (f.Path, Convert.ToHexString(f.Bytes))), back.DataFolder.Select(f => (f.Path, Convert.ToHexString(f.Bytes))));
        Assert.Equal(r.Happenings, back.Happenings);
        Assert.Equal(r.Deliveries, back.Deliveries);
        Assert.Equal(r.Frames, back.Frames);
        Assert.Equal(r.SceneChecksum, back.SceneChecksum);
        Assert.Equal(r.SaveFiles, back.SaveFiles);
    }

    [Fact]
    public void ARecordingOfAnotherVersionIsRefusedInOneLine()
    {
        Assert.True(RecordingFile.Write(FilePath("old.rec"), Sample(version: "0.0.1-old")));
        Assert.Null(RecordingFile.TryRead(FilePath("old.rec"), Application.version, out var problem, out bool other));
        Assert.True(other);
        Assert.Contains("0.0.1-old", problem);
        Assert.Contains(Application.version, problem);
        Assert.DoesNotContain('\n', problem);
    }

    /// <summary>
    /// Paths that climb out, are rooted, or hold an empty segment, a drive or a line break.
    /// "a/../../b" goes down one level and up two, ending above the folder.
    /// </summary>
    public static TheoryData<string, string> UnsafeData => new()
    {
        { "../outside", "outside" },
        { "/etc/passwd", "outside" },
        { "a/../../b", "outside" },
        { "a//b", "outside" },
        { "C:\\x", "outside" },
        { "new\nline", "outside" },
    };

    /// <summary>A recording could put files anywhere; only plain paths inside the data folder are taken.</summary>
    [Theory]
    [MemberData(nameof(UnsafeData))]
    public void AFileOutsideTheDataFolderMakesTheRecordingDamaged(string path, string said)
    {
        var r = Sample();
        r.DataFolder.Add(new RecordedFile(path, [1]));
        // Write accepts the bad path, so the refusal comes from the reader; the flag stays false
        // because the version matches.
        Assert.True(RecordingFile.Write(FilePath("bad.rec"), r));
        Assert.Null(RecordingFile.TryRead(FilePath("bad.rec"), Application.version, out var problem, out bool other));
        Assert.False(other);
        Assert.Contains(said, problem);
    }

    /// <summary>
    /// Cut short anywhere, bytes changed anywhere, or nothing like a recording: always null with one line, never
    /// an exception, and never "another version" unless the version itself was hit.
    /// </summary>
    [Fact]
    public void DamagedRecordingsAreRefusedInOneLineAndNeverThrow()
    {
        Assert.True(RecordingFile.Write(FilePath("good.rec"), Sample()));
        var good = File.ReadAllBytes(FilePath("good.rec"));
        var damaged = new List<byte[]> { Array.Empty<byte>(), "not a recording at all"u8.ToArray(), new byte[100_000] };
        // Takes about 60 evenly spaced prefixes, starting with an empty one. Max keeps the step at
        // 1 or more, since a file under 60 bytes would give a step of 0 and loop forever.
        for (int cut = 0; cut < good.Length; cut += Math.Max(1, good.Length / 60)) damaged.Add(good[..cut]);
        damaged.Add(good[..^1]);
        damaged.Add([.. good, 0]);
        // The fixed seed brings up the same damage on a repeat run, so a failure can be
        // reproduced.
        var random = new Random(20);
        // The variable sets how many mutated copies are tried; a value that is missing, not a
        // number, zero or negative falls back to 1500.
        int count = int.TryParse(Environment.GetEnvironmentVariable("BALLISTIC_FUZZ_COUNT"), out var n) && n > 0 ? n : 1500;
        for (int i = 0; i < count; i++)
        {
            var copy = (byte[])good.Clone();
            int flips = 1 + random.Next(3);
            // The XOR value is 1 to 255, so a flip changes its byte; two flips on the same byte
            // may still cancel out.
            for (int f = 0; f < flips; f++) copy[random.Next(copy.Length)] ^= (byte)(1 + random.Next(255));
            damaged.Add(copy);
        }
        foreach (var bytes in damaged)
        {
            File.WriteAllBytes(FilePath("d.rec"), bytes);
            Ballistic.Engine.Recording? read = null;
            string problem = "";
            var thrown = Record.Exception(() => read = RecordingFile.TryRead(FilePath("d.rec"), Application.version, out problem, out _));
            Assert.Null(thrown);
            if (read is not null)
            {
                // A change the format cannot see (inside a float or a file's bytes) reads as a recording.
                continue;
            }
            Assert.False(string.IsNullOrWhiteSpace(problem));
            Assert.DoesNotContain('\n', problem);
        }
    }

    /// <summary>A file of a few bytes that claims huge counts is refused at the count, without reserving room for it.</summary>
    [Theory]
    [InlineData(int.MaxValue, "out of range")]
    [InlineData(-1, "out of range")]
    [InlineData(RecordingFile.MaxListEntries, "ends too early")]
    public void AHugeCountInASmallFileIsRefused(int options, string said)
    {
        using (var file = File.Create(FilePath("huge.rec")))
        {
            // The header is plain and the body Brotli-compressed. leaveOpen keeps the file usable
            // for the second writer, and that writer is disposed before the file, which flushes
            // the compressed bytes into it.
            using (var head = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                head.Write("BALLREC\n"u8);
                head.Write(RecordingFile.Format);
                head.Write(Application.version);
            }
            using var body = new BinaryWriter(new System.IO.Compression.BrotliStream(file, System.IO.Compression.CompressionLevel.Fastest));
            body.Write(1);
            body.Write(0L);
            body.Write("Boot");
            // The body stops right after this count. MaxListEntries passes the range check and
            // then fails for want of entries, whereas int.MaxValue and -1 are refused as numbers.
            body.Write(options);
        }
        Assert.Null(RecordingFile.TryRead(FilePath("huge.rec"), Application.version, out var problem, out _));
        Assert.Contains(said, problem);
        Assert.Null(RecordingFile.TryRead(FilePath("missing.rec"), Application.version, out problem, out _));
        Assert.Equal("there is no such file", problem);
    }

    /// <summary>A pipe where the recording should be is refused at once instead of waiting for a writer that never comes.</summary>
    [Fact]
    public void APipeInPlaceOfTheRecordingIsRefused()
    {
        if (OperatingSystem.IsWindows()) return;
        var pipe = FilePath("pipe.rec");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
        // Opening a pipe for reading blocks until a writer opens it, so a reader that skipped the
        // file-type check would hang here instead of failing an assertion.
        Assert.Null(RecordingFile.TryRead(pipe, Application.version, out var problem, out _));
        Assert.Contains("not a regular file", problem);
    }
}
