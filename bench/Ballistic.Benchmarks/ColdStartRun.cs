using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Benchmarks;

/// <summary>
/// How long the game takes to its first frame against a bare Raylib-cs window that draws one frame, started side
/// by side (game, bare, game, bare...) from a fresh process each: the time from the start of the process to the
/// line it prints once its first frame is on screen, as this process sees it arrive. Needs a display.
/// </summary>
public static class ColdStartRun
{
    public const string BareMode = "cold-start-bare";
    private const string FirstFrame = "First frame shown";

    public static void Run(int pairs)
    {
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "ballistic-cold-start-" + Guid.NewGuid().ToString("N"));
            try
            {
                if (Time(Path.Combine(AppContext.BaseDirectory, "Ballistic.dll"), ["--data-dir", data, "--screenshot", Path.Combine(data, "shot.png"), "--frames", "2"]) is { } g)
                    game.Add(g);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            if (Time(typeof(ColdStartRun).Assembly.Location, [BareMode]) is { } b) bare.Add(b);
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
        Console.WriteLine(string.Create(c, $"  game {game[0]:0.00}-{game[^1]:0.00} s, bare {bare[0]:0.00}-{bare[^1]:0.00} s over {pairs} pairs (medians below)"));
        Console.WriteLine(string.Create(c, $"cold-start: game {g50:0.00} s, bare {b50:0.00} s, ratio {g50 / b50:0.00}"));
    }

    /// <summary>Seconds from starting <paramref name="dll"/> to its first-frame line; null when none came.</summary>
    private static double? Time(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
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

    /// <summary>The bare window: open, draw one frame as the game's first (clear and a rectangle), say so, close.</summary>
    public static void Bare()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "Ballistic bare window");
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.DrawRectangle(0, 0, 540, 960, Color.DarkBlue);
        RL.EndDrawing();
        Console.WriteLine(FirstFrame);
        RL.CloseWindow();
    }
}
