/*
 * Compares two ways of reading a command line: CommandLine.TryQuick, which returns null for a line
 * it leaves alone, and CommandLine.TryParseFull, which settles such lines. Each case goes through
 * both and then through TryParse, whose success, error text and values must match the full
 * parser's. Parsed lines are compared as text built by reflection, so a new public property joins
 * the comparison by itself. A second test walks the full parser's option names, so that an option
 * added there cannot stay unknown to the quick reading.
 */
using System.Collections;
using System.Reflection;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Hosts;

/// <summary>The quick reading of common command lines against System.CommandLine's, which decides every other line.</summary>
public sealed class CommandLineQuickReadingTests
{
    /// <summary>
    /// The leading bool says only whether TryQuick must answer, not whether the line is valid: both
    /// "--help" and "stray" are marked false.
    /// </summary>
    [Theory]
    // Read quickly: the same result as the full parser.
    [InlineData(true)]
    [InlineData(true, "--data-dir", "d", "--screenshot", "d/shot.png", "--frames", "2")]
    [InlineData(true, "--data-dir=d", "--remote-config", "rc.json")]
    [InlineData(true, "--headless", "--seconds", "2.5", "--data-dir", "saves")]
    [InlineData(true, "--window-size", "720x960", "--fps", "0", "--msaa", "off", "--render-cache", "check")]
    [InlineData(true, "--msaa=on", "--no-pause-in-background", "--tune")]
    [InlineData(true, "--sim-device", "pixel", "--ads", "fail", "--ad-service=fail2")]
    [InlineData(true, "--Data-Dir", "x", "--h", "y", "--under_score", "z")]
    [InlineData(true, "--simulate", "30", "--bot", "saver", "--seed", "7", "--report", "r")]
    [InlineData(true, "--simulate", "10", "--seeds", "1-4", "--jobs", "2", "--plot", "off", "--sweep", "a=1,2")]
    [InlineData(true, "--record", "run.rec", "--headless")]
    [InlineData(true, "--replay", "run.rec", "--window", "--speed", "2")]
    [InlineData(true, "--write-icons", "icons")]
    // Left to the full parser: what it reads well...
    [InlineData(false, "--help")]
    [InlineData(false, "-h")]
    [InlineData(false, "-?")]
    [InlineData(false, "--version")]
    [InlineData(false, "--data-dir", "d", "--help")]
    [InlineData(false, "--compare", "a.json", "b.json", "--simulate", "5")]
    [InlineData(false, "--merge", "a", "b", "--report", "out")]
    [InlineData(false, "--simulate", "3", "--seed", "-5")]
    [InlineData(false, "--sim-device", "-x")]
    [InlineData(false, "--data-dir:d")]
    // ...and what it refuses.
    [InlineData(false, "stray")]
    [InlineData(false, "--")]
    [InlineData(false, "--data-dir", "d", "--")]
    [InlineData(false, "@options.rsp")]
    [InlineData(false, "--seconds")]
    [InlineData(false, "--seconds", "3")]
    [InlineData(false, "--headless", "--seconds", "abc")]
    [InlineData(false, "--headless", "--fps", "30")]
    [InlineData(false, "--headless", "true")]
    [InlineData(false, "--headless", "--headless")]
    [InlineData(false, "--headless=yes")]
    [InlineData(false, "--data-dir", "a", "--data-dir", "b")]
    [InlineData(false, "--data-dir", "a", "--data-dir=b")]
    [InlineData(false, "--data-dir", "--headless")]
    [InlineData(false, "--data-dir", "")]
    [InlineData(false, "--foo")]
    [InlineData(false, "--foo", "--headless")]
    [InlineData(false, "--foo=")]
    [InlineData(false, "--foo", "1", "--foo", "2")]
    [InlineData(false, "--bad name", "x")]
    [InlineData(false, "--fps", "9999")]
    [InlineData(false, "--window-size", "10x960")]
    [InlineData(false, "--frames", "3")]
    [InlineData(false, "--window")]
    [InlineData(false, "--tune", "--headless")]
    [InlineData(false, "--screenshot", "a.bmp")]
    public void A_line_read_quickly_reads_as_the_full_parser_reads_it_and_any_other_is_the_full_parsers(bool quick, params string[] args)
    {
        var quickly = CommandLine.TryQuick(args);
        bool fullOk = CommandLine.TryParseFull(args, out var full, out var fullError);
        // This works in both directions: a quick answer to a line marked false fails too, even if
        // its values happen to be right.
        Assert.Equal(quick, quickly is not null);
        if (quickly is not null)
        {
            // A quick answer to a line the full parser refuses would hide the error from the user.
            Assert.True(fullOk, fullError);
            Assert.Equal(Describe(full), Describe(quickly));
        }

        Assert.Equal(fullOk, CommandLine.TryParse(args, out var chosen, out var error));
        Assert.Equal(fullError, error);
        // On a refused line only the result and the error text are compared, not the parsed value.
        if (fullOk) Assert.Equal(Describe(full), Describe(chosen));
    }

    [Fact]
    public void Every_option_of_the_full_parser_is_known_to_the_quick_reading()
    {
        foreach (var name in CommandLine.FullParserNames())
        {
            // Single-dash aliases (-h, -?) are never read quickly.
            if (!name.StartsWith("--", StringComparison.Ordinal)) continue;
            // KindOf takes the name without its two dashes, so "--data-dir" is looked up as
            // "data-dir".
            Assert.NotEqual(CommandLine.OptionKind.Other, CommandLine.KindOf(name[2..]));
        }
        // The loop above would also pass on an empty list; this shows that there were names to
        // check.
        Assert.Contains("--data-dir", CommandLine.FullParserNames());
    }

    /// <summary>Every public property of a parsed line, as text.</summary>
    private static string Describe(CommandLine cl) => string.Join("\n",
        typeof(CommandLine).GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.Name)
            .Select(p => p.Name + ": " + Text(p.GetValue(cl))));

    /// <summary>
    /// The order of the arms matters: a string is also an IEnumerable and would be listed character
    /// by character, and a dictionary would come out in its own enumeration order. Sorting by key
    /// makes two maps with equal entries read alike.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "null",
        IReadOnlyDictionary<string, string> map => string.Join(", ", map.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value)),
        string s => s,
        IEnumerable list => string.Join(", ", list.Cast<object>()),
        _ => value.ToString() ?? "",
    };
}
