/*
 * Runs one simulation request as a separate process of this same program and reports the outcome
 * as text, with null meaning success. ForThisExecutable decides which command starts the program;
 * Run adds the request's arguments, starts the child, drains its output and blocks until it ends
 * or is cancelled. Every call has its own process and error list, so several calls can overlap.
 */
using System.Diagnostics;
using System.Globalization;
using Ballistic.Simulation;

namespace Ballistic.Desktop;

/// <summary>Plays each run of a sweep as "Ballistic --simulate ..." in a child process, so runs go side by side.</summary>
internal sealed class ChildProcessSweepRunner(string fileName, IReadOnlyList<string> prefix) : ISweepRunner
{
    public bool RunsInParallel => true;

    /// <summary>This game's executable: its native launcher beside the assembly, else the assembly through dotnet.</summary>
    public static ChildProcessSweepRunner ForThisExecutable()
    {
        var dll = typeof(ChildProcessSweepRunner).Assembly.Location;
        // A null extension removes the old one, so Ballistic.dll becomes Ballistic; on Windows it
        // becomes Ballistic.exe.
        var native = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(native)) return new ChildProcessSweepRunner(native, []);
        // Reuses the dotnet that hosts this process when there is one, else relies on the search
        // path to find it.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        return new ChildProcessSweepRunner(host, ["exec", dll]);
    }

    public string? Run(SimulationRequest run, CancellationToken cancel)
    {
        var info = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in prefix) info.ArgumentList.Add(arg);
        foreach (var arg in Arguments(run)) info.ArgumentList.Add(arg);
        OptimisedChildProcess.Apply(info);
        using var child = new Process { StartInfo = info };
        var errors = new List<string>();
        child.ErrorDataReceived += (_, e) =>
        {
            // The handler runs on another thread, hence the lock; Data is null at the end of the
            // stream.
            if (!string.IsNullOrWhiteSpace(e.Data)) lock (errors) errors.Add(e.Data);
        };
        // Standard output is read and dropped, because a child blocks once a redirected pipe fills
        // up unread.
        child.OutputDataReceived += (_, _) => { };
        try
        {
            child.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "the run could not be started (" + fileName + "): " + e.Message;
        }
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        // Registered after the start, so there is a process to kill; a token that is already
        // cancelled runs the callback at once. Kill throws InvalidOperationException if the child
        // has already exited, which needs no action.
        using (cancel.Register(() =>
        {
            try { child.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
        }))
        {
            // Without a timeout, this also waits for both redirected streams to end, so the error
            // list is complete afterwards.
            child.WaitForExit();
        }
        // Checked before the exit code, so a killed child is reported as interrupted and not as a
        // failed run.
        if (cancel.IsCancellationRequested) return "interrupted";
        if (child.ExitCode == 0) return null;
        lock (errors)
            return (errors.Count > 0 ? errors[0] : "no message") + " (exit code " + child.ExitCode.ToString(CultureInfo.InvariantCulture) + ")";
    }

    private static IEnumerable<string> Arguments(SimulationRequest run)
    {
        var c = CultureInfo.InvariantCulture;
        yield return "--simulate";
        // The invariant culture keeps the decimal point, so half a minute is sent as 0.5 on every
        // locale.
        yield return run.Minutes.ToString("R", c);
        yield return "--bot";
        yield return run.Bot;
        yield return "--seed";
        yield return run.Seed.ToString(c);
        yield return "--report";
        // The request must carry a report folder here, unlike the optional settings below, which
        // are left out when null.
        yield return run.ReportDir!;
        if (!run.Plot)
        {
            yield return "--plot";
            yield return "off";
        }
        if (run.RemoteConfigPath is { } config)
        {
            yield return "--remote-config";
            yield return config;
        }
        if (run.DataDir is { } data)
        {
            yield return "--data-dir";
            yield return data;
        }
    }
}
