using System.Diagnostics;
using System.Globalization;
using Ballistic.Engine;
using Ballistic.Game;
using Xunit.Abstractions;

namespace Ballistic.Desktop.Tests;

/// <summary>The real window played as a newcomer would: balls drop, the placed guns shoot them, they turn into money.</summary>
[Trait("Category", "Window")]
public sealed class BallFlowWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void PlacedGunsShootFallingBallsWhichTurnIntoMoneyAndBills()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
            return;
        }
        using var data = new TempFolder();
        var shot = data.File("field.png");
        // At most a minute of frames: the run is closed as soon as the saves show what the test waits for.
        using var game = GameProcess.Start("--data-dir", data.Path, "--msaa", "off", "--screenshot", shot, "--frames", "3600");
        var id = XDoTool("search", "--sync", "--name", "^Ballistic$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        WindowCapture.WaitForTheField(id, TimeSpan.FromSeconds(30));
        // Tap to play, then carry the two starting guns from the merge row onto the two free cells of the first map.
        XDoTool("mousemove", "--window", id, "270", "400", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.5");
        Drag(id, 114, 745, 270, 335);
        Drag(id, 192, 745, 270, 450);

        var wait = Stopwatch.StartNew();
        while (!(Balance(data) > 40 && SavedBest(data) > 1 && SavedBills(data) > 0) && wait.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            Thread.Sleep(200);
        output.WriteLine($"waited {wait.Elapsed.TotalSeconds:0.0} s for the money, a shot ball and the bills");
        game.Terminate();
        int code = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        var player = (PlayerData)BinaryRecords.Read(Path.Combine(data.Path, "save2.dat"), typeof(PlayerData))!;
        var best = (BallKillerData)BinaryRecords.Read(Path.Combine(data.Path, BallKillerData.FILE_NAME), typeof(BallKillerData))!;
        var bills = (DollarPositions)BinaryRecords.Read(Path.Combine(data.Path, DollarPositions.FILE_NAME), typeof(DollarPositions))!;
        output.WriteLine($"balance {player.coins}, earned {player.totalCoinsEarned}, best ball {best.HighScore}, bills {bills.pos.Count}");
        Assert.True(player.totalCoinsEarned > 40, "balls should have turned into money; stderr:\n" + game.Errors);
        Assert.True(best.HighScore > 1, "no ball was shot on its way down; stderr:\n" + game.Errors);
        Assert.NotEmpty(bills.pos);
        Assert.True(Png.Load(shot).DistinctColors() > 20);
    }

    /// <summary>
    /// The balance after the last collected ball, from the analytics log (each collected ball is a line there within
    /// 100 ms); nothing is bought here, so it is what the player record counts as earned.
    /// </summary>
    private static double Balance(TempFolder data)
    {
        var path = Path.Combine(data.Path, "analytics", "publisher.jsonl");
        if (!File.Exists(path)) return 0;
        double balance = 0;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        while (reader.ReadLine() is { } line)
        {
            if (!line.Contains("\"ball_to_money\"", StringComparison.Ordinal)) continue;
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(line);
                balance = doc.RootElement.GetProperty("params").GetProperty("total").GetDouble();
            }
            catch (System.Text.Json.JsonException) { } // a line still being written
        }
        return balance;
    }

    private static double SavedBest(TempFolder data) =>
        Read<BallKillerData>(data, BallKillerData.FILE_NAME)?.HighScore ?? 0;

    private static int SavedBills(TempFolder data) => Read<DollarPositions>(data, DollarPositions.FILE_NAME)?.pos.Count ?? 0;

    private static T? Read<T>(TempFolder data, string name) where T : class
    {
        var path = Path.Combine(data.Path, name);
        return File.Exists(path) ? BinaryRecords.Read(path, typeof(T)) as T : null;
    }

    private void Drag(string id, int x0, int y0, int x1, int y1)
    {
        XDoTool("mousemove", "--window", id, Num(x0), Num(y0), "mousedown", "1", "sleep", "0.2");
        for (int i = 1; i <= 6; i++)
            XDoTool("mousemove", "--window", id, Num(x0 + (x1 - x0) * i / 6), Num(y0 + (y1 - y0) * i / 6), "sleep", "0.05");
        XDoTool("sleep", "0.2", "mouseup", "1", "sleep", "0.5");
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), $"xdotool {string.Join(' ', args)} did not finish");
        return stdout.Result;
    }
}
