/*
 * Carries a simulation request from its check to an exit code. Execute rejects bad input, prepares
 * the report folder, then plays the runs one after another, writing timeline rows while a run is
 * being played and its milestones once it returns. Only after that come the plot, the summaries
 * and the speed line. The remaining methods name, create, test and clean up folders, or turn a
 * drawing failure into a message.
 */
using System.Globalization;
using Ballistic.Engine;

namespace Ballistic.Simulation;

/// <summary>
/// The --simulate command: checks the request, makes the report folder, plays one run (or two for --compare),
/// writes timeline.csv, milestones.json and economy.png, and prints the summary whose last line gives the speed.
/// </summary>
public static class SimulationCommand
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadInput = 2;
    public const int Interrupted = 130;

    public const string ReportsFolder = "simulations";

    public static int Execute(SimulationRequest request, TextWriter output, TextWriter errors, ISimulationProgress progress,
        CancellationToken cancel = default)
    {
        if (request.Check() is { } problem)
        {
            errors.WriteLine(problem);
            return BadInput;
        }
        // This comes after the request check, so a rejected request leaves no folder behind.
        if (!TryPrepareFolder(request.ReportDir, out var dir, out bool created, out var folderProblem))
        {
            errors.WriteLine(folderProblem);
            return BadInput;
        }

        // A single run writes straight into the report folder, while compared runs each get a
        // subfolder. The plot goes into the report folder in both cases.
        var runs = request.Compare is { } pair
            ? Pair(Label(pair.a, "a"), pair.a, Label(pair.b, "b"), pair.b, dir)
            : [("run", request.RemoteConfigPath, dir)];

        var results = new List<(string label, SimulationResult result)>();
        try
        {
            foreach (var (label, config, folder) in runs)
            {
                Directory.CreateDirectory(folder);
                var settings = request.Settings(config);
                var csvPath = Path.Combine(folder, TimelineCsv.FileName);
                // Declared outside the try so that the finally block can close it. It stays null,
                // and no file is made, if the run ends before its first row.
                TimelineCsv? csv = null;
                SimulationResult result;
                try
                {
                    // The table of gun levels is known once the game runs: the file opens with the first row.
                    result = progress.Show(label, request.Minutes, report => Simulator.Run(settings, row =>
                    {
                        csv ??= new TimelineCsv(csvPath, row.GunsByLevel.Length);
                        csv.Write(row);
                    }, report, cancel));
                }
                finally
                {
                    csv?.Dispose();
                }
                // The milestones are known only once the run has returned, so a run that throws
                // leaves no such file.
                WriteAtomically(Path.Combine(folder, Milestones.FileName), result.Milestones.ToJson());
                results.Add((label, result));
                // An interrupted run still counts as a result, but the second run of a comparison
                // is not started.
                if (result.Interrupted) break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            errors.WriteLine("The simulation stopped: " + e.Message);
            // The folder is removed only if this call made it and no run was completed. A folder
            // that was there before is kept, and so is the report of a first run when the second
            // one fails.
            if (created && results.Count == 0) TryDelete(dir);
            return Failed;
        }

        // A plot that was not asked for counts as drawn, so leaving it out does not turn the exit
        // code into a failure.
        bool drawn = !request.Plot || TryPlot(Path.Combine(dir, EconomyPlot.FileName), results, errors);
        foreach (var (label, result) in results) output.Write(SimulationSummary.Block(label, result));
        output.WriteLine("report: " + dir);
        bool interrupted = results.Exists(r => r.result.Interrupted);
        if (interrupted)
        {
            int rows = results.Sum(r => r.result.Rows.Count);
            output.WriteLine("interrupted: the " + rows.ToString(CultureInfo.InvariantCulture) +
                             " timeline rows played so far are kept in the report");
        }
        // For a comparison, game time and real time are both summed over the runs, so the ratio
        // covers them together.
        double played = results.Sum(r => r.result.GameSeconds);
        var real = TimeSpan.FromTicks(results.Sum(r => r.result.RealTime.Ticks));
        output.WriteLine(SimulationSummary.SpeedLine(played, real));
        // Interruption is decided first and hides a stalled run or a failed plot in the exit code.
        if (interrupted) return Interrupted;
        return drawn && !results.Exists(r => r.result.Stalled is not null) ? Ok : Failed;
    }

    /// <summary>Draws the plot; a machine that cannot draw (no native drawing library) still keeps the tables.</summary>
    private static bool TryPlot(string path, List<(string label, SimulationResult result)> results, TextWriter errors)
    {
        // A native library that cannot be loaded may surface directly or wrapped in a
        // TypeInitializationException, when a static initializer triggers the load, so both are
        // caught.
        try
        {
            EconomyPlot.Save(path, results);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            errors.WriteLine("economy.png could not be drawn: " + e.Message);
            return false;
        }
    }

    /// <summary>Each compared run writes into a folder named after its configuration ("a" and "b" when the names match).</summary>
    private static List<(string label, string? config, string folder)> Pair(string labelA, string a, string labelB, string b, string dir)
    {
        // Labels become folder names, and on a file system that ignores case "Base" and "base"
        // would be the same folder. Comparing x/base.json with y/base.json gives "base" twice, so
        // the folders become "a" and "b".
        if (string.Equals(labelA, labelB, StringComparison.OrdinalIgnoreCase)) (labelA, labelB) = ("a", "b");
        return [(labelA, a, Path.Combine(dir, labelA)), (labelB, b, Path.Combine(dir, labelB))];
    }

    private static string Label(string path, string fallback)
    {
        // A path such as ".json" has nothing before its extension, and the fallback then supplies
        // a usable folder name.
        var name = Path.GetFileNameWithoutExtension(path);
        return string.IsNullOrWhiteSpace(name) ? fallback : name;
    }

    /// <summary>
    /// The report folder: the one asked for, or the next free "simulations/run-NNN" in the data folder. It is
    /// made and tried with a small file; on failure nothing is left behind.
    /// </summary>
    public static bool TryPrepareFolder(string? requested, out string dir, out bool created, out string problem)
    {
        problem = "";
        created = false;
        dir = requested ?? NextDefaultFolder();
        try
        {
            // Resolved inside the try because a malformed path throws here and should be reported
            // as a problem with the option.
            dir = Path.GetFullPath(dir);
            if (File.Exists(dir))
            {
                problem = "--report: '" + dir + "' is a file, not a folder.";
                return false;
            }
            // Must be read before the folder is made, since afterwards it would always exist and a
            // failed attempt could not be cleaned up.
            created = !Directory.Exists(dir);
            Directory.CreateDirectory(dir);
            // CreateDirectory succeeds on an existing folder even when it is read-only for this
            // user, so only writing a file shows that the report can be stored.
            var probe = Path.Combine(dir, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "--report: cannot write the report into '" + dir + "': " + e.Message;
            if (created) TryDelete(dir);
            created = false;
            return false;
        }
    }

    private static string NextDefaultFolder()
    {
        var root = Path.Combine(Application.PersistentDataPath, ReportsFolder);
        // Takes the first free number, so gaps are filled: with run-001 and run-003 present it
        // gives run-002. Past 999 the number simply grows to four digits. The folder is only named
        // here; TryPrepareFolder creates it.
        for (int i = 1; ; i++)
        {
            var dir = Path.Combine(root, "run-" + i.ToString("000", CultureInfo.InvariantCulture));
            if (!Directory.Exists(dir) && !File.Exists(dir)) return dir;
        }
    }

    private static void WriteAtomically(string path, string text)
    {
        // The temporary file sits beside its target, so the move is a rename within one folder and
        // a failed write does not leave a half-written file under the final name.
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    private static void TryDelete(string dir)
    {
        // Deletes the folder with its contents. Failures are swallowed so that the caller's own
        // error message remains the one reported.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
