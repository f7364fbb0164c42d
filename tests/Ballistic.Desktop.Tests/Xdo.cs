using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Ballistic.Desktop.Tests;

/// <summary>Drives the real window with xdotool: find it, press, drag and release in window pixels.</summary>
internal sealed class Xdo(ITestOutputHelper output)
{
    public string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"xdotool is needed for the window tests: {e.Message}");
            throw;
        }
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                p.Kill();
                Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
            }
            output.WriteLine($"xdotool {string.Join(' ', args)} -> {p.ExitCode} {stderr.Result.Trim()}");
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
            return stdout.Result;
        }
    }

    /// <summary>The id of the window titled exactly <paramref name="title"/>, once it shows.</summary>
    public string Window(string title) =>
        Run("search", "--sync", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();

    public void Click(string window, int x, int y) =>
        Run("mousemove", "--window", window, S(x), S(y), "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.4");

    /// <summary>
    /// Presses at one point, moves to the other in small steps (a frame or more each), releases there and waits
    /// <paramref name="after"/> seconds.
    /// </summary>
    public void Drag(string window, (int x, int y) from, (int x, int y) to, int steps = 12, double after = 0.5)
    {
        var args = new List<string> { "mousemove", "--window", window, S(from.x), S(from.y), "mousedown", "1", "sleep", "0.25" };
        for (int i = 1; i <= steps; i++)
        {
            int x = from.x + (to.x - from.x) * i / steps, y = from.y + (to.y - from.y) * i / steps;
            args.AddRange(["mousemove", "--window", window, S(x), S(y), "sleep", "0.06"]);
        }
        args.AddRange(["sleep", "0.25", "mouseup", "1"]);
        if (after > 0) args.AddRange(["sleep", after.ToString(CultureInfo.InvariantCulture)]);
        Run([.. args]);
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
