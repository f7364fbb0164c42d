/*
 * Drives SimulationCommand as a user would, with a request in and an exit code, console text and
 * report files out. Execute captures the two text streams, and the tests then read the CSV, JSON
 * and PNG from a scratch folder. Runs are short and seeded, so the assertions can rely on exact
 * row counts and on byte equality.
 */
namespace Ballistic.Simulation.Tests;

/// <summary>The simulator played end to end through its command: pacing, repeatability, configurations, interruption.</summary>
public sealed class SimulatorTests
{
    /// <summary>
    /// onMinutes receives the progress the run reports, through NoProgress, which lets a test act
    /// in the middle of a run. The captured texts are assigned only after the command returns.
    /// </summary>
    private static int Execute(SimulationRequest request, out string output, out string errors, CancellationToken cancel = default,
        Action<double>? onMinutes = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SimulationCommand.Execute(request, o, e, new NoProgress(onMinutes), cancel);
        output = o.ToString();
        errors = e.ToString();
        return code;
    }

    [Fact]
    public void GreedyBuysItsFirstGunAndMergesEarlyInTheFirstFiveMinutes()
    {
        using var dir = new ReportFolder();
        int code = Execute(new SimulationRequest { Minutes = 5, ReportDir = dir.Path }, out var output, out var errors);
        // The error text is passed as the assertion message, so a failing run shows its reason and
        // not just a wrong code.
        Assert.True(code == 0, errors);

        var lines = File.ReadAllLines(dir["timeline.csv"]);
        Assert.Equal(7, lines.Length); // the header and minutes 0 to 5
        var json = File.ReadAllText(dir["milestones.json"]);
        var m = System.Text.Json.JsonDocument.Parse(json).RootElement;
        // Milestone times are in seconds: the first gun within 15 and the first merge within a
        // minute. Map 1 counts as reached at 0.
        Assert.True(m.GetProperty("first_gun_bought").GetDouble() < 15, json);
        Assert.True(m.GetProperty("first_merge").GetDouble() < 60, json);
        Assert.Equal(0, m.GetProperty("map_reached").GetProperty("1").GetDouble());
        // Only the shape of the speed line is matched, since the elapsed time depends on the
        // machine.
        Assert.Matches(@"simulated 5 min in [0-9.]+ s: [0-9]+ times real time\n?$", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void SavesThatAreNotFilesAreLeftOutOfTheCopyTheRunStartsFrom()
    {
        using var dir = new ReportFolder();
        var saves = Path.Combine(dir.Path, "saves");
        Directory.CreateDirectory(saves);
        // Opening a named pipe for reading blocks until something writes to it, so a plain copy of
        // this folder would hang. The ordinary prefs file beside it is still there to be copied.
        DamagedFile.MakeFifo(Path.Combine(saves, "save2.dat"));
        File.WriteAllText(Path.Combine(saves, "prefs.json"), "{\"SoundOn\":0}");
        var report = Path.Combine(dir.Path, "report");
        // Starting at -1 keeps a run that never finished from looking like success.
        int code = -1;
        string errors = "";
        // The time limit turns a hang into a failed assertion.
        Assert.True(DamagedFile.EndsWithin(TimeSpan.FromSeconds(60), dir.Path, () =>
            code = Execute(new SimulationRequest { Minutes = 0.5, ReportDir = report, DataDir = saves }, out _, out errors)), "the run blocked");
        Assert.True(code == 0, errors);
        Assert.True(File.Exists(Path.Combine(report, "timeline.csv")));
    }

    [Fact]
    public void TheSameSeedConfigAndBotGiveTheSameReportByteForByte()
    {
        using var a = new ReportFolder();
        using var b = new ReportFolder();
        using var c = new ReportFolder();
        Assert.Equal(0, Execute(new SimulationRequest { Minutes = 1.5, Seed = 7, ReportDir = a.Path }, out _, out _));
        Assert.Equal(0, Execute(new SimulationRequest { Minutes = 1.5, Seed = 7, ReportDir = b.Path }, out _, out _));
        Assert.Equal(0, Execute(new SimulationRequest { Minutes = 1.5, Seed = 8, ReportDir = c.Path }, out _, out _));
        foreach (var file in new[] { "timeline.csv", "milestones.json", "economy.png" })
            Assert.Equal(File.ReadAllBytes(a[file]), File.ReadAllBytes(b[file]));
        // The run with seed 8 shows that the seed matters; without it, the equality above would
        // also hold if the seed were ignored.
        Assert.NotEqual(File.ReadAllText(a["timeline.csv"]), File.ReadAllText(c["timeline.csv"]));
    }

    [Fact]
    public void CompareWritesATimelinePerConfigurationAndOnePlot()
    {
        using var dir = new ReportFolder();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(dir["poor.json"], """{"StartMoney": 30}""");
        File.WriteAllText(dir["rich.json"], """{"StartMoney": 5000}""");
        var report = dir["report"];
        int code = Execute(new SimulationRequest { Minutes = 0.5, Compare = (dir["poor.json"], dir["rich.json"]), ReportDir = report }, out var output, out var errors);
        Assert.True(code == 0, errors);

        var poor = File.ReadAllLines(Path.Combine(report, "poor", "timeline.csv"));
        var rich = File.ReadAllLines(Path.Combine(report, "rich", "timeline.csv"));
        // The row for minute 0 is written before anything is earned or spent, so its third column
        // is the StartMoney of that configuration. The subfolders are named after the config
        // files.
        Assert.StartsWith("0,0,30,", poor[1]);
        Assert.StartsWith("0,0,5000,", rich[1]);
        Assert.True(File.Exists(Path.Combine(report, "rich", "milestones.json")));
        Assert.True(new FileInfo(Path.Combine(report, "economy.png")).Length > 1000);
        Assert.Contains("poor:", output);
        Assert.Contains("rich:", output);
    }

    [Fact]
    public void AnInterruptedRunKeepsTheRowsPlayedAndSaysSo()
    {
        using var dir = new ReportFolder();
        using var cancel = new CancellationTokenSource();
        // Cancelling once 1.5 minutes are reported falls between two rows: minute 1 is already
        // recorded and minute 2 isn't reached, well short of the 30 requested.
        int code = Execute(new SimulationRequest { Minutes = 30, ReportDir = dir.Path }, out var output, out _, cancel.Token,
            minutes => { if (minutes >= 1.5) cancel.Cancel(); });

        Assert.Equal(SimulationCommand.Interrupted, code);
        var lines = File.ReadAllLines(dir["timeline.csv"]);
        Assert.Equal(3, lines.Length); // the header, minutes 0 and 1
        Assert.Contains("interrupted", output);
        // An interrupted run still writes its milestones, so the report stays usable.
        Assert.True(File.Exists(dir["milestones.json"]));
    }

    [Theory]
    [InlineData("saver", false)]
    [InlineData("greedy", true)]
    public void OnlyTheBotThatTakesAdsWatchesThem(string bot, bool watches)
    {
        using var dir = new ReportFolder();
        int code = Execute(new SimulationRequest { Minutes = 2, Bot = bot, ReportDir = dir.Path }, out _, out var errors);
        Assert.True(code == 0, errors);
        var header = File.ReadAllLines(dir["timeline.csv"])[0].Split(',');
        var last = File.ReadAllLines(dir["timeline.csv"])[^1].Split(',');
        // Columns are found by header name, so reordering the CSV doesn't break the test, and
        // numbers are parsed independently of the machine's culture.
        double spent = double.Parse(last[Array.IndexOf(header, "total_spent")], System.Globalization.CultureInfo.InvariantCulture);
        int ads = int.Parse(last[Array.IndexOf(header, "rewarded_ads")], System.Globalization.CultureInfo.InvariantCulture);
        // Spending proves that the bot really played; otherwise zero ads from the saver would mean
        // nothing.
        Assert.True(spent > 0, bot + " spent nothing");
        Assert.Equal(watches, ads > 0);
    }
}
