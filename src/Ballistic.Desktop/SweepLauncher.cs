using Ballistic.Engine;
using Ballistic.Simulation;

namespace Ballistic.Desktop;

/// <summary>--simulate with --seeds, --sweep, --shard or --jobs: the runs play in child processes of this executable (one at a time in this one with --jobs 1).</summary>
internal static class SweepLauncher
{
    public static int Run(CommandLine cl, double minutes, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        var request = new SweepRequest
        {
            Minutes = minutes,
            Bot = cl.Get("bot") ?? BotCatalog.Default,
            Seed = cl.Get("seed") is { } s ? int.Parse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture) : 12345,
            Seeds = cl.Get("seeds"),
            Sweep = cl.Get("sweep"),
            Shard = cl.Get("shard"),
            Jobs = cl.Get("jobs"),
            RemoteConfigPath = cl.RemoteConfigPath,
            ReportDir = cl.Get("report"),
            DataDir = cl.DataDir,
        };
        ISweepRunner runner = cl.Get("jobs") == "1" ? new InProcessSweepRunner() : ChildProcessSweepRunner.ForThisExecutable();
        return SweepCommand.Execute(request, output, errors, runner, new ConsoleProgress(output), cancel);
    }
}
