/*
 * Turns the command line into a simulation request and picks one of three routes: merging finished
 * reports, a sweep, or a single run. Merging returns before any minutes are parsed or Ctrl+C is
 * hooked; the other two share one cancellation token.
 */
using System.Globalization;
using Ballistic.Engine;
using Ballistic.Simulation;

namespace Ballistic.Desktop;

/// <summary>--simulate: plays game minutes with a bot and writes the economy report; Ctrl+C stops it keeping what was played.</summary>
internal static class SimulateLauncher
{
    public static int Run(CommandLine cl, TextWriter output, TextWriter errors)
    {
        if (cl.Merge is { } parts) return SweepCommand.Merge(parts, cl.Get("report"), output, errors);
        // Unparsable minutes become NaN and travel on in the request, so nothing is reported here.
        if (!double.TryParse(cl.Simulate, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes)) minutes = double.NaN;
        int seed = cl.Get("seed") is { } s ? int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : 12345;
        var request = new SimulationRequest
        {
            Minutes = minutes,
            Bot = cl.Get("bot") ?? BotCatalog.Default,
            Seed = seed,
            RemoteConfigPath = cl.RemoteConfigPath,
            Compare = cl.Compare,
            ReportDir = cl.Get("report"),
            DataDir = cl.DataDir,
            Plot = cl.Get("plot") != "off",
            RecordPath = cl.Record,
        };
        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Without this the runtime would end the process at once, and the token could not stop
            // the run in an orderly way.
            e.Cancel = true;
            cancel.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            if (cl.Sweeping) return SweepLauncher.Run(cl, minutes, output, errors, cancel.Token);
            return SimulationCommand.Execute(request, output, errors, new ConsoleProgress(output), cancel.Token);
        }
        finally
        {
            // The finally block runs before the token source is disposed, so a late Ctrl+C cannot
            // reach a disposed source through this handler.
            Console.CancelKeyPress -= onCancel;
        }
    }
}
