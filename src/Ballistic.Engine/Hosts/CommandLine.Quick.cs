namespace Ballistic.Engine;

/// <summary>
/// The common command lines read without System.CommandLine, which takes a start tens of milliseconds to load and
/// build before the window can open.
/// </summary>
public sealed partial class CommandLine
{
    internal enum OptionKind
    {
        Other,
        Flag,
        Valued,
        FullParserOnly,
    }

    /// <summary>
    /// Reads a line made only of the flags --headless, --no-pause-in-background, --window and --tune (each at most
    /// once), the options with one value ("--name value" or "--name=value") and other "--name value" pairs, when every
    /// value is a plain word (not empty, not starting with '-' or '@') and the line holds together. Null for anything
    /// else, a line this reading would refuse included: <see cref="TryParseFull"/> then decides it and says what is
    /// wrong, as it does for every line.
    /// </summary>
    internal static CommandLine? TryQuick(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        var flags = new List<string>(4);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is null || arg.Length <= 2 || !arg.StartsWith("--", StringComparison.Ordinal)) return null;
            var name = NameAndValue(arg, out var value);
            var kind = KindOf(name);
            if (kind == OptionKind.FullParserOnly || (kind == OptionKind.Other && !IsName(name))) return null;
            if (kind == OptionKind.Flag)
            {
                if (value is not null || flags.Contains(name)) return null;
                flags.Add(name);
                continue;
            }
            if (value is null)
            {
                if (i + 1 >= args.Count) return null;
                value = args[++i];
            }
            if (string.IsNullOrEmpty(value) || value[0] is '-' or '@' || result._values.ContainsKey(name)) return null;
            if (!result.TryKeep(name, value, out _)) return null;
        }
        result.Headless = flags.Contains(Bare(s_headless));
        result.KeepPlayingInBackground = flags.Contains(Bare(s_keepPlaying));
        result.Window = flags.Contains(Bare(s_window));
        result.Tune = flags.Contains(Bare(SweepOptions.Tune));
        return result.Validate(out _) ? result : null;
    }

    /// <summary>The names the full parser knows, aliases included (tests: the quick reading knows each of them).</summary>
    internal static IEnumerable<string> FullParserNames() => Full.Root.Options.SelectMany(o => o.Aliases.Prepend(o.Name));

    /// <summary>How the quick reading takes "--name": a flag, an option with one value, one for the full parser, or another option.</summary>
    internal static OptionKind KindOf(string name)
    {
        if (Is(s_headless, name) || Is(s_keepPlaying, name) || Is(s_window, name) || Is(SweepOptions.Tune, name)) return OptionKind.Flag;
        if (Is(s_help, name) || Is(s_version, name) || Is(s_compare, name) || Is(SweepOptions.Merge, name)) return OptionKind.FullParserOnly;
        foreach (var option in s_valued)
            if (Is(option, name)) return OptionKind.Valued;
        foreach (var option in SweepOptions.WithValue)
            if (Is(option, name)) return OptionKind.Valued;
        return OptionKind.Other;
    }

    private static bool Is(OptionText option, string name) => option.Name.AsSpan(2).SequenceEqual(name);

    private static string Bare(OptionText option) => option.Name[2..];
}
