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
        using var game = GameProcess.Start("--data-dir", data.Path, "--msaa", "off", "--screenshot", shot, "--frames", "1500");
        var id = XDoTool("search", "--sync", "--name", "^Ballistic$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        FieldReady.Wait(data.Path, game);
        // Tap to play, then carry the two starting guns from the merge row onto the two free cells of the first map.
        XDoTool("mousemove", "--window", id, "270", "400", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.5");
        Drag(id, 114, 745, 270, 335);
        Drag(id, 192, 745, 270, 450);

        int code = game.WaitForExit(TimeSpan.FromSeconds(90));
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
