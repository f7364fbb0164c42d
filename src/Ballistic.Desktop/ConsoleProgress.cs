/*
 * Runs a piece of work and reports how far it has got: Show hands the body a callback taking the
 * game minutes done, which moves a live bar or, through Plain, writes occasional lines, and
 * returns the body's result.
 */
using System.Globalization;
using Ballistic.Simulation;
using Spectre.Console;

namespace Ballistic.Desktop;

/// <summary>
/// The simulation's progress in game minutes: a bar when the output is a terminal, else a plain line at every
/// twentieth of the run.
/// </summary>
internal sealed class ConsoleProgress(TextWriter output) : ISimulationProgress
{
    private const int PlainSteps = 20;

    /// <summary>
    /// The bar is drawn through AnsiConsole, not through the given writer, so the writer, unwrapped
    /// if need be, must be the console's own.
    /// </summary>
    private static bool IsTerminal(TextWriter output) =>
        ReferenceEquals(output is StandardStream standard ? standard.Target : output, Console.Out) && !Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive;

    public T Show<T>(string label, double minutes, Func<Action<double>, T> body)
    {
        if (!IsTerminal(output)) return Plain(label, minutes, body);
        T result = default!;
        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                // Escaped, since square brackets in a label would be read as markup.
                var task = ctx.AddTask(Markup.Escape(label) + " (game minutes)", maxValue: minutes);
                result = body(done => task.Value = Math.Min(done, minutes));
                task.Value = task.MaxValue;
            });
        return result;
    }

    private T Plain<T>(string label, double minutes, Func<Action<double>, T> body)
    {
        int shown = 0;
        return body(done =>
        {
            // With minutes at 60, done = 7 gives step 2; a jump past several steps prints one
            // line.
            int step = (int)Math.Floor(done / minutes * PlainSteps);
            if (step <= shown) return;
            shown = step;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: {done:0.#} of {minutes:0.#} game minutes"));
        });
    }
}
