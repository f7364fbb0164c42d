using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Ballistic.Benchmarks;

/// <summary>
/// The game against a bare Raylib-cs window (bench/Ballistic.BareWindow), both published as a release build is
/// (self-contained, ReadyToRun, for this machine) into a scratch folder first, each run from a fresh process:
/// <list type="bullet">
/// <item><c>cold-start [pairs]</c>: the time from starting the process to the line it prints once its first frame is on
/// screen ("First frame shown"), as this process sees it arrive, game and bare started by turns;</item>
/// <item><c>memory [seconds] [pairs]</c>: the game in a fresh data folder (playing itself: the dropper drops balls) and the
/// bare window drawing at 60 frames a second, each for that long; then the peak resident memory (VmHWM) and the
/// resident memory at the end (VmRSS), and SIGTERM.</item>
/// </list>
/// Needs a display.
/// </summary>
public static class ColdStartRun
{
    private const string FirstFrame = "First frame shown";

    public static void Run(int pairs)
    {
        if (Publish() is not { } builds) return;
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            var data = ScratchFolder("data");
            try
            {
                if (Time(builds.Game, ["--data-dir", data, "--screenshot", Path.Combine(data, "shot.png"), "--frames", "2"]) is { } g)
                    game.Add(g);
            }
            finally
            {
                Delete(data);
            }
            if (Time(builds.Bare, []) is { } b) bare.Add(b);
        }
        if (game.Count == 0 || bare.Count == 0)
        {
            Console.WriteLine("cold-start: no first frame was seen (is there a display?)");
            return;
        }
        game.Sort();
        bare.Sort();
        double g50 = game[game.Count / 2], b50 = bare[bare.Count / 2];
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"  game {game[0]:0.000}-{game[^1]:0.000} s, bare {bare[0]:0.000}-{bare[^1]:0.000} s over {pairs} pairs (medians below)"));
        Console.WriteLine(string.Create(c, $"cold-start: game {g50:0.000} s, bare {b50:0.000} s, ratio {g50 / b50:0.00}"));
    }

    public static void Memory(double seconds, int pairs)
    {
        if (Publish() is not { } builds) return;
        var c = CultureInfo.InvariantCulture;
        var game = new List<(double peak, double end)>();
        var bare = new List<(double peak, double end)>();
        for (int i = 0; i < pairs; i++)
        {
            var data = ScratchFolder("data");
            try
            {
                if (Resident(builds.Game, ["--data-dir", data], seconds) is { } g) game.Add(g);
            }
            finally
            {
                Delete(data);
            }
            if (Resident(builds.Bare, ["--seconds", (seconds + 60).ToString(c)], seconds) is { } b) bare.Add(b);
            if (game.Count > 0 && bare.Count > 0)
                Console.WriteLine(string.Create(c, $"  pair {i + 1}: game peak {game[^1].peak:0.0} MB end {game[^1].end:0.0} MB, bare peak {bare[^1].peak:0.0} MB end {bare[^1].end:0.0} MB"));
        }
        if (game.Count == 0 || bare.Count == 0)
        {
            Console.WriteLine("memory: a run ended early or its memory could not be read (is there a display?)");
            return;
        }
        double Median(List<(double peak, double end)> runs, bool peak)
        {
            var v = runs.Select(r => peak ? r.peak : r.end).Order().ToList();
            return v[v.Count / 2];
        }
        double ge = Median(game, false), be = Median(bare, false), gp = Median(game, true), bp = Median(bare, true);
        Console.WriteLine(string.Create(c, $"  at the end of {seconds:0} s (VmRSS): game {ge:0.0} MB, bare {be:0.0} MB, ratio {ge / be:0.00}"));
        Console.WriteLine(string.Create(c, $"memory: game {gp:0.0} MB, bare {bp:0.0} MB, ratio {gp / bp:0.00}"));
    }

    private sealed record Builds(string Game, string Bare);

    /// <summary>Publishes the game and the bare window as build/publish.sh does the game; null (said why) when it fails.</summary>
    private static Builds? Publish()
    {
        var root = RepositoryRoot();
        if (root is null)
        {
            Console.WriteLine("cold-start: the repository (Ballistic.slnx) was not found above " + AppContext.BaseDirectory);
            return null;
        }
        var rid = RuntimeInformation.RuntimeIdentifier;
        // One folder per checkout, so two worktrees' runs do not publish over each other.
        var checkout = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(root)))[..12];
        var outDir = Path.Combine(Path.GetTempPath(), "ballistic-cold-start-builds", checkout, rid);
        var game = Path.Combine(outDir, "game");
        var bare = Path.Combine(outDir, "bare");
        Console.WriteLine($"  publishing the game and the bare window ({rid}, self-contained, ReadyToRun) to {outDir}");
        if (!PublishProject(Path.Combine(root, "src", "Ballistic.Desktop"), rid, game)) return null;
        if (!PublishProject(Path.Combine(root, "bench", "Ballistic.BareWindow"), rid, bare)) return null;
        string exe = OperatingSystem.IsWindows() ? ".exe" : "";
        return new Builds(Path.Combine(game, "Ballistic" + exe), Path.Combine(bare, "Ballistic.BareWindow" + exe));
    }

    private static bool PublishProject(string project, string rid, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "--self-contained", "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var said = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.WriteLine($"cold-start: publishing {project} failed:\n{said.Result}{errors.Result}");
        return false;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ballistic.slnx"))) return dir.FullName;
        return null;
    }

    private static string ScratchFolder(string what) =>
        Path.Combine(Path.GetTempPath(), "ballistic-cold-start-" + what + "-" + Guid.NewGuid().ToString("N"));

    private static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static ProcessStartInfo StartInfo(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Seconds from starting <paramref name="exe"/> to its first-frame line; null when none came.</summary>
    private static double? Time(string exe, string[] args)
    {
        var psi = StartInfo(exe, args);
        var clock = Stopwatch.StartNew();
        double? seen = null;
        using var p = Process.Start(psi)!;
        // The game's log lines go to standard error, the bare window's line to standard output.
        DataReceivedEventHandler look = (_, e) =>
        {
            if (e.Data?.Contains(FirstFrame, StringComparison.Ordinal) != true) return;
            lock (clock) seen ??= clock.Elapsed.TotalSeconds;
        };
        p.OutputDataReceived += look;
        p.ErrorDataReceived += look;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000)) p.Kill(true);
        p.WaitForExit();
        lock (clock) return seen;
    }

    /// <summary>
    /// Runs <paramref name="exe"/> for <paramref name="seconds"/> after its first frame, then reads its peak and
    /// present resident memory (MB) and ends it with SIGTERM; null when it ended before.
    /// </summary>
    private static (double peak, double end)? Resident(string exe, string[] args, double seconds)
    {
        using var p = Process.Start(StartInfo(exe, args))!;
        using var shown = new ManualResetEventSlim();
        DataReceivedEventHandler look = (_, e) =>
        {
            if (e.Data?.Contains(FirstFrame, StringComparison.Ordinal) == true) shown.Set();
        };
        p.OutputDataReceived += look;
        p.ErrorDataReceived += look;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        (double peak, double end)? result = null;
        if (shown.Wait(60_000) && !p.WaitForExit(TimeSpan.FromSeconds(seconds)))
            result = ReadResident(p.Id);
        if (!p.HasExited) Terminate(p.Id);
        if (!p.WaitForExit(30_000)) p.Kill(true);
        p.WaitForExit();
        return result;
    }

    private static (double peak, double end)? ReadResident(int pid)
    {
        double? peak = null, end = null;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) / 1024.0;
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) end = Kilobytes(line) / 1024.0;
            }
        }
        catch (IOException)
        {
            return null;
        }
        return peak is { } a && end is { } b ? (a, b) : null;
    }

    private static double Kilobytes(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    private static void Terminate(int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", pid.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false });
        kill?.WaitForExit();
    }
}
