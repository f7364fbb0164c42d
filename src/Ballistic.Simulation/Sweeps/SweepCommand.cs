/*
 * Runs a whole sweep, or one part of it, and joins finished parts. Execute checks the request,
 * claims a report folder, writes the configurations and has Play hand the jobs to worker threads;
 * Report then reads the results back from the run folders. A part stops short of the report and
 * leaves a part file instead, which Merge validates before it copies the parts' folders together
 * and calls the same Report. Both entry points return the exit codes of SimulationCommand and
 * write problems to the error writer.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ballistic.Simulation;

/// <summary>
/// --simulate with --seeds, --sweep or --shard: plays every value over every seed (or the runs of one part), each
/// run a simulation of its own in the report's "runs" folder, side by side in up to --jobs processes; then writes
/// the sweep's report, or for a part its "part.json" to be joined by <see cref="Merge"/>.
/// </summary>
public static class SweepCommand
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Execute(SweepRequest request, TextWriter output, TextWriter errors, ISweepRunner runner,
        ISimulationProgress progress, CancellationToken cancel = default)
    {
        if (request.Check(out var plan, out var shard, out int jobs) is { } problem)
        {
            errors.WriteLine(problem);
            return SimulationCommand.BadInput;
        }
        if (!PrepareFolder(request.ReportDir, out var dir, out var folderProblem))
        {
            errors.WriteLine(folderProblem);
            return SimulationCommand.BadInput;
        }
        var all = plan!.Jobs().ToList();
        // Parts are slices of the same job list, so its order must be the same in each process
        // that plays a part. With 10 jobs, part 2/3 takes [3, 6), that is jobs 3, 4 and 5.
        var (start, end) = shard is { } part ? part.Range(all.Count) : (0, all.Count);
        var mine = all.GetRange(start, end - start);

        var clock = Stopwatch.StartNew();
        string? failure;
        bool interrupted;
        try
        {
            WriteConfigs(dir, plan);
            (failure, interrupted) = Play(request, plan, dir, mine, runner, jobs, progress, cancel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("The sweep stopped: " + e.Message);
            return SimulationCommand.Failed;
        }
        clock.Stop();
        if (interrupted)
        {
            output.WriteLine("interrupted: the runs finished so far are kept in " + Path.Combine(dir, SweepPlan.RunsFolder));
            return SimulationCommand.Interrupted;
        }
        if (failure is not null)
        {
            errors.WriteLine("The sweep stopped: " + failure);
            return SimulationCommand.Failed;
        }

        int code = SimulationCommand.Ok;
        if (shard is { } s)
        {
            // Failed and interrupted sweeps have returned by now, so the part file is written only
            // once the part's runs have all finished. Merge relies on it to recognise a part.
            WriteAtomically(Path.Combine(dir, SweepPlan.PartFile), plan.ToJson(s));
            output.WriteLine("part " + s + ": " + mine.Count.ToString(C) + " of " + all.Count.ToString(C) + " runs in " + dir);
            output.WriteLine("join the parts with --merge DIR... --report OUT");
        }
        else
        {
            code = Report(dir, plan, output, errors);
        }
        output.WriteLine(SpeedLine(mine.Count, mine.Count * plan.Minutes * 60, clock.Elapsed));
        return code;
    }

    /// <summary>Joins the parts of one sweep (every part once) into the report the unsharded sweep writes.</summary>
    public static int Merge(IReadOnlyList<string> parts, string? reportDir, TextWriter output, TextWriter errors)
    {
        // The parts are checked in full before the report folder is prepared, so a refused merge
        // creates and copies nothing.
        if (MergeProblem(parts, reportDir, out var plan) is { } problem)
        {
            errors.WriteLine(problem);
            return SimulationCommand.BadInput;
        }
        if (!PrepareFolder(reportDir, out var dir, out var folderProblem))
        {
            errors.WriteLine(folderProblem);
            return SimulationCommand.BadInput;
        }
        try
        {
            // One part's configurations are enough, because WriteConfigs writes those of every
            // value whichever part is being played.
            CopyTree(Path.Combine(parts[0], SweepPlan.ConfigsFolder), Path.Combine(dir, SweepPlan.ConfigsFolder));
            foreach (var part in parts) CopyTree(Path.Combine(part, SweepPlan.RunsFolder), Path.Combine(dir, SweepPlan.RunsFolder));
            int code = Report(dir, plan!, output, errors);
            output.WriteLine("merged " + parts.Count.ToString(C) + " parts");
            return code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("The merge stopped: " + e.Message);
            return SimulationCommand.Failed;
        }
    }

    /// <summary>
    /// Returns null when the parts make up one complete sweep, else the first problem found. The
    /// first part supplies the plan and the part count that the later ones must match.
    /// </summary>
    private static string? MergeProblem(IReadOnlyList<string> parts, string? reportDir, out SweepPlan? plan)
    {
        plan = null;
        if (reportDir is null) return "--merge needs --report OUT, the folder of the joined report.";
        int count = 0;
        var seen = new HashSet<int>();
        foreach (var part in parts)
        {
            if (Path.GetFullPath(part) == Path.GetFullPath(reportDir)) return "--merge: the report folder cannot be one of the parts.";
            string text;
            try
            {
                text = File.ReadAllText(Path.Combine(part, SweepPlan.PartFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return "--merge: '" + part + "' holds no sweep part (" + SweepPlan.PartFile + ").";
            }
            var p = SweepPlan.FromJson(text, out var shard, out var why);
            if (p is null || shard is not { } s) return "--merge: '" + part + "' is not a sweep part: " + (why.Length > 0 ? why : "it names no part");
            if (plan is null)
            {
                plan = p;
                count = s.Count;
            }
            else if (!plan.SameSweep(p) || s.Count != count) return "--merge: '" + part + "' is a part of another sweep.";
            if (!seen.Add(s.Index)) return "--merge: part " + s + " is given twice.";
            // Recomputes the slice that Execute played for this part, so a run folder deleted
            // since then is noticed before anything is copied.
            var (start, end) = s.Range(plan.JobCount);
            foreach (var job in plan.Jobs().Skip(start).Take(end - start))
                if (!Directory.Exists(Path.Combine(part, SweepPlan.RunsFolder, job.Folder)))
                    return "--merge: part " + s + " in '" + part + "' lacks its run " + job.Folder + ".";
        }
        if (plan is null) return "--merge needs the folders of the parts.";
        // Parts count from 1: given only 1/3 and 3/3, this reports that 2/3 is missing.
        for (int k = 1; k <= count; k++)
            if (!seen.Contains(k)) return "--merge: part " + k.ToString(C) + "/" + count.ToString(C) + " is missing.";
        return null;
    }

    /// <summary>
    /// Works only from the files in the run folders, read in plan order, so the order in which runs
    /// finished has no effect. One unreadable run fails the report before anything is written; a
    /// false drawn flag gives the failure code although the summary has been printed.
    /// </summary>
    private static int Report(string dir, SweepPlan plan, TextWriter output, TextWriter errors)
    {
        var runs = new List<SweepRun>();
        foreach (var job in plan.Jobs())
        {
            var run = SweepRun.Read(job, Path.Combine(dir, SweepPlan.RunsFolder, job.Folder), out var problem);
            if (run is null)
            {
                errors.WriteLine("The sweep's report cannot be made: " + problem);
                return SimulationCommand.Failed;
            }
            runs.Add(run);
        }
        var summary = SweepReport.Write(dir, plan, runs, errors, out bool drawn);
        output.Write(summary);
        output.WriteLine("report: " + dir);
        return drawn ? SimulationCommand.Ok : SimulationCommand.Failed;
    }

    /// <summary>Plays the jobs, up to <paramref name="jobs"/> at once; stops launching at the first failure or when cancelled.</summary>
    private static (string? failure, bool interrupted) Play(SweepRequest request, SweepPlan plan, string dir, List<SweepJob> mine,
        ISweepRunner runner, int jobs, ISimulationProgress progress, CancellationToken cancel)
    {
        // Linked so that a failing run can stop the other workers without touching the caller's
        // token, which is how the end of this method tells a failure from a cancellation.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        string? failure = null;
        // Starts at -1 because Interlocked.Increment returns the new value, so the first worker
        // gets job 0.
        int next = -1, finished = 0;
        // No more workers than jobs: 5 jobs with a limit of 8 start 5 threads. An empty part still
        // gets one, which returns at once.
        int workers = runner.RunsInParallel ? Math.Clamp(jobs, 1, Math.Max(mine.Count, 1)) : 1;
        // The tiny minimum keeps the progress total above zero when a part has no jobs.
        progress.Show("sweep", Math.Max(mine.Count * plan.Minutes, 1e-9), report =>
        {
            void Work()
            {
                while (!stop.IsCancellationRequested)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= mine.Count) return;
                    var job = mine[i];
                    var why = runner.Run(RunRequest(request, plan, dir, job), stop.Token);
                    if (why is not null)
                    {
                        // Only the first failure is kept. It must be recorded before the Cancel
                        // below, since runs cut short by that also return a reason, and the token
                        // check keeps theirs out.
                        if (!stop.IsCancellationRequested) Interlocked.CompareExchange(ref failure, "run " + job.Folder + ": " + why, null);
                        stop.Cancel();
                        return;
                    }
                    int done = Interlocked.Increment(ref finished);
                    // The workers share one progress callback, so calls to it are made one at a
                    // time.
                    lock (stop) report(done * plan.Minutes);
                }
            }
            var threads = Enumerable.Range(0, workers).Select(_ => new Thread(Work) { IsBackground = true }).ToList();
            foreach (var t in threads) t.Start();
            // Waiting for every thread means no run is still writing, and the failure is final,
            // when the result is read below.
            foreach (var t in threads) t.Join();
            return 0;
        });
        // A cancellation by the caller outranks any failure recorded.
        return (cancel.IsCancellationRequested ? null : failure, cancel.IsCancellationRequested);
    }

    /// <summary>
    /// Takes over the user's simulation settings and replaces what differs per job. A value without
    /// a configuration name runs with no remote configuration file, and plots of single runs are
    /// turned off.
    /// </summary>
    private static SimulationRequest RunRequest(SweepRequest request, SweepPlan plan, string dir, SweepJob job) => request.Simulation with
    {
        Seed = job.Seed,
        RemoteConfigPath = plan.ConfigName(job.ValueIndex) is { } name ? Path.Combine(dir, SweepPlan.ConfigsFolder, name) : null,
        ReportDir = Path.Combine(dir, SweepPlan.RunsFolder, job.Folder),
        Plot = false,
    };

    private static void WriteConfigs(string dir, SweepPlan plan)
    {
        // Made even if this part has no jobs; PrepareFolder takes it as the sign of a used folder.
        Directory.CreateDirectory(Path.Combine(dir, SweepPlan.RunsFolder));
        for (int v = 0; v < plan.ValueCount; v++)
        {
            if (plan.ConfigName(v) is not { } name) continue;
            Directory.CreateDirectory(Path.Combine(dir, SweepPlan.ConfigsFolder));
            WriteAtomically(Path.Combine(dir, SweepPlan.ConfigsFolder, name), plan.ConfigText(v));
        }
    }

    /// <summary>The report folder (made if need be), which must not hold a sweep already.</summary>
    private static bool PrepareFolder(string? requested, out string dir, out string problem)
    {
        // The runs folder exists from the start of a sweep, so an interrupted one also blocks its
        // folder from reuse, and old runs cannot mix with new ones.
        if (requested is not null && Directory.Exists(requested) &&
            (Directory.Exists(Path.Combine(requested, SweepPlan.RunsFolder)) || File.Exists(Path.Combine(requested, SweepPlan.PartFile))))
        {
            dir = requested;
            problem = "--report: '" + requested + "' already holds a sweep; choose an empty folder.";
            return false;
        }
        return SimulationCommand.TryPrepareFolder(requested, out dir, out _, out problem);
    }

    /// <summary>"swept 16 runs, 320 game-minutes in 20.1 s wall: 955 times real time".</summary>
    public static string SpeedLine(int runs, double gameSeconds, TimeSpan wall)
    {
        // In the example above, 320 game-minutes are 19,200 s, and 19,200 / 20.1 gives 955. A wall
        // time of zero prints 0 rather than dividing by it.
        double secs = wall.TotalSeconds;
        return "swept " + runs.ToString(C) + " runs, " + SimulationSummary.Minutes(gameSeconds) + " game-minutes in " +
               secs.ToString("0.0", C) + " s wall: " + (secs > 0 ? gameSeconds / secs : 0).ToString("0", C) + " times real time";
    }

    private static void CopyTree(string from, string to)
    {
        // A missing source is no error: a sweep whose values need no configuration files has no
        // folder for them.
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var sub in Directory.EnumerateDirectories(from)) CopyTree(sub, Path.Combine(to, Path.GetFileName(sub)));
    }

    /// <summary>
    /// Writes beside the target and then renames, so a write that breaks off leaves a .tmp file and
    /// never a half-written target.
    /// </summary>
    private static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
