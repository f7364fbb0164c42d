/*
 * Turns the argument list into one CommandLine object, or into an error text for the user.
 * TryParse first tries the quick reading and falls back to TryParseFull, which runs
 * System.CommandLine and then handles the unknown options itself. Both readings store single
 * values through TryKeep, set the flags, and finish with Validate, which converts the stored text
 * to typed properties and refuses combinations that do not fit. The flags, Compare and Merge must
 * therefore be set before Validate runs. The OptionText tables feed the parser, the quick reading
 * and the help text alike.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Ballistic.Engine;

/// <summary>
/// The executable's parsed command line, read by System.CommandLine. Flags: --help, --headless. Options with a
/// value ("--name value" or "--name=value"): --data-dir, --remote-config, --seconds (with --headless),
/// --screenshot and --frames, the window's --window-size, --fps and --msaa, the simulation's --simulate, --bot,
/// --seed, --report and --compare (two files), --record, --replay with --window and --speed, and any other name, kept for <see cref="LaunchOptions.Get"/>. Paths are made absolute.
/// </summary>
public sealed partial class CommandLine
{
    /// <summary>
    /// 604800 seconds, one week; a float holds this whole number exactly, so the limit itself is
    /// accepted.
    /// </summary>
    public const float MaxSeconds = 7 * 24 * 3600f;
    public const int MaxFrames = 100_000;
    public const float DefaultHeadlessSeconds = 10f;
    public const int DefaultScreenshotFrames = 60;
    public const int MaxWindowSide = 8192;
    public const int MaxFps = 1000;

    /// <summary>
    /// Options whose value TryKeep turns into an absolute path. --compare and --merge take several
    /// paths and call TryFullPath on their own.
    /// </summary>
    private static readonly string[] s_paths = ["data-dir", "remote-config", "screenshot", "report", "write-icons", "record", "replay"];
    /// <summary>
    /// Refused by ValidateSimulation when --simulate is missing, except that report is also allowed
    /// with --merge.
    /// </summary>
    private static readonly string[] s_needSimulate = ["bot", "seed", "report"];

    private static readonly OptionText s_help = new("--help", "", "show this text");
    /// <summary>
    /// Known only to the full parser: the quick reading gives up on an argument that does not start
    /// with two dashes.
    /// </summary>
    private static readonly string[] s_helpAliases = ["-h", "-?"];
    private static readonly OptionText s_version = new("--version", "", "print the game's version and exit");
    private static readonly OptionText s_keepPlaying = new("--no-pause-in-background", "",
        "keep playing while the window is minimised or in the background (default: the game pauses)");
    private static readonly OptionText s_window = new("--window", "", "with --replay: show the replay in the window at the recorded pace");
    private static readonly OptionText s_headless = new("--headless", "", "run without a window (with --seconds N, default 10) and print a summary line");
    private static readonly OptionText s_compare = new("--compare", "A.json B.json",
        "with --simulate: play the same bot and seed on two remote configurations and plot both");

    /// <summary>The options with one value, in the order the help lists them.</summary>
    private static readonly OptionText[] s_valued =
    [
        new("--data-dir", "PATH", "keep saves and logs in PATH (default ~/.local/share/Ballistic or $BALLISTIC_DATA_DIR)"),
        new("--remote-config", "PATH", "read remote configuration from this JSON file"),
        new("--seconds", "N", "game seconds to run headless"),
        new("--screenshot", "PATH", "draw --frames N frames (default 60) in the window, save a PNG to PATH and exit"),
        new("--frames", "N", "frames to draw before the screenshot"),
        new("--window-size", "WxH", "starting window size in pixels (default 540x960; the view keeps 9:16)"),
        new("--fps", "N", "frames a second in the window (default 60; 0 draws as fast as it can)"),
        new("--msaa", "on|off", "4x multisampling (default: on with a graphics card, off where drawing is done in software)"),
        new("--render-cache", "on|off|check", "keep the still part of a frame in a texture (default on without multisampling; check draws each frame both ways and compares)"),
        new("--simulate", "MINUTES", "play MINUTES of game time with a bot, headless, and write an economy report"),
        new("--bot", "NAME", "with --simulate: the player, greedy (default) or saver"),
        new("--seed", "N", "with --simulate: the seed of the game's randomness (default 12345)"),
        new("--report", "DIR", "with --simulate: the report folder (default a new one under the data folder)"),
        new("--write-icons", "DIR", "write the game's icon as PNG files in the desktop sizes, .ico and .icns into DIR and exit"),
        new("--record", "PATH", "write this run (in the window, --headless or --simulate) as a recording that replays it exactly"),
        new("--replay", "PATH", "play a recording again, headless, into a new data folder (--data-dir D, or a new one) and compare its saves"),
        new("--speed", "N", "with --replay --window: N times the recorded pace (default 1)"),
    ];

    /// <summary>An option's name, the word the help shows for its value (empty for a flag) and its help line.</summary>
    private readonly record struct OptionText(string Name, string HelpName, string Description);

    /// <summary>
    /// System.CommandLine's options and parser, made the first time a command line needs them (a common one does not:
    /// see <see cref="TryQuick"/>).
    /// </summary>
    private static class Full
    {
        public static readonly Option<bool> Help = Flag(s_help, s_helpAliases);
        public static readonly Option<bool> Version = Flag(s_version);
        public static readonly Option<bool> KeepPlaying = Flag(s_keepPlaying);
        public static readonly Option<bool> Window = Flag(s_window);
        public static readonly Option<bool> Headless = Flag(s_headless);
        /// <summary>
        /// Exactly two values, and both may follow a single --compare; without
        /// AllowMultipleArgumentsPerToken the option would have to be repeated for the second path.
        /// </summary>
        public static readonly Option<string[]> Compare = new(s_compare.Name)
        {
            HelpName = s_compare.HelpName,
            Description = s_compare.Description,
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        public static readonly Option<string>[] Valued = Array.ConvertAll(s_valued, Single);
        public static readonly Option<string>[] SweepValued = Array.ConvertAll(SweepOptions.WithValue, Single);
        /// <summary>
        /// Takes one or more folders after a single --merge, so a shell pattern that expands to
        /// many folders works.
        /// </summary>
        public static readonly Option<string[]> Merge = new(SweepOptions.Merge.Name)
        {
            HelpName = SweepOptions.Merge.HelpName,
            Description = SweepOptions.Merge.Description,
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = true,
        };
        public static readonly Option<bool> Tune = Flag(SweepOptions.Tune);
        /// <summary>
        /// Has to stay below the options: static fields are initialised in textual order, and
        /// BuildRoot would otherwise add options that are still null.
        /// </summary>
        public static readonly RootCommand Root = BuildRoot();

        private static RootCommand BuildRoot()
        {
            // Options unknown to the parser must not be errors here; they end up in
            // UnmatchedTokens, from which TryOthers keeps them for the game.
            var root = new RootCommand("Ballistic") { TreatUnmatchedTokensAsErrors = false };
            // A new RootCommand brings its own help and version options. They are removed so that
            // the ones defined here take those names and merely set a flag.
            root.Options.Clear();
            root.Options.Add(Help);
            root.Options.Add(Version);
            root.Options.Add(KeepPlaying);
            root.Options.Add(Headless);
            root.Options.Add(Window);
            foreach (var option in Valued) root.Options.Add(option);
            root.Options.Add(Compare);
            foreach (var option in SweepValued) root.Options.Add(option);
            root.Options.Add(Merge);
            root.Options.Add(Tune);
            return root;
        }

        /// <summary>
        /// Arity zero keeps a flag from taking the next word as its value; the default for a bool
        /// option would accept an optional true or false.
        /// </summary>
        private static Option<bool> Flag(OptionText text, params string[] aliases) =>
            new(text.Name, aliases) { Description = text.Description, Arity = ArgumentArity.Zero };

        /// <summary>
        /// An Option of string expects exactly one value by default, so a missing one becomes a
        /// parse error.
        /// </summary>
        private static Option<string> Single(OptionText text) => new(text.Name) { HelpName = text.HelpName, Description = text.Description };
    }

    /// <summary>
    /// Option text by name without dashes, case-sensitive. TryKeep is the one place that writes it,
    /// which keeps names unique and the listed paths absolute. Compare, Merge and the flags are not
    /// in it.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Instances come from TryQuick and TryParseFull, which fill and validate them before reporting
    /// success.
    /// </summary>
    private CommandLine() { }

    /// <summary>
    /// Set by the full parser, as the quick reading hands --help and --version over. Validation
    /// still applies to the rest of the line.
    /// </summary>
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>--no-pause-in-background: the window keeps playing when minimised or in the background.</summary>
    public bool KeepPlayingInBackground { get; private set; }

    /// <summary>The folder of --write-icons (absolute), or null.</summary>
    public string? WriteIconsDir => Get("write-icons");
    public bool Headless { get; private set; }

    /// <summary>--window, with --replay: the replay is shown in the window.</summary>
    public bool Window { get; private set; }

    /// <summary>The recording to play again (--replay, absolute), or null.</summary>
    public string? Replay => Get("replay");

    /// <summary>Where to write this run as a recording (--record, absolute), or null.</summary>
    public string? Record => Get("record");

    /// <summary>--speed of a replay in the window (recorded seconds per real second).</summary>
    public double Speed { get; private set; } = 1;

    public const double MaxSpeed = 100;
    /// <summary>
    /// Keeps its default unless --seconds is given and valid, so a reader cannot tell from this
    /// value whether the option was typed; Get("seconds") can.
    /// </summary>
    public float Seconds { get; private set; } = DefaultHeadlessSeconds;
    public string? ScreenshotPath => Get("screenshot");
    public int Frames { get; private set; } = DefaultScreenshotFrames;
    public string? DataDir => Get("data-dir");

    /// <summary>The window's starting size from --window-size WIDTHxHEIGHT, or null for the default.</summary>
    public (int width, int height)? WindowSize { get; private set; }
    public string? RemoteConfigPath => Get("remote-config");

    /// <summary>Frames a second from --fps (0 for uncapped), or null for the game's default.</summary>
    public int? Fps { get; private set; }

    /// <summary>--msaa on (true) or off (false); null leaves the choice to the renderer (off where drawing is done in software).</summary>
    public bool? Msaa { get; private set; }

    /// <summary>--render-cache: on (the default; not with multisampling), off, or check (every frame drawn with and without it, compared).</summary>
    public string RenderCache { get; private set; } = "on";

    /// <summary>The game minutes of --simulate as given (checked by the simulation), or null.</summary>
    public string? Simulate => Get("simulate");

    /// <summary>The two remote configurations of --compare (absolute paths), or null.</summary>
    public (string a, string b)? Compare { get; private set; }

    /// <summary>Every option with a value, by name without the dashes.</summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>
    /// Null means the option was not given; an option given as "--name=" yields an empty string
    /// instead.
    /// </summary>
    public string? Get(string name) => _values.TryGetValue(name, out var v) ? v : null;

    /// <summary>The help text, from the options' own descriptions.</summary>
    public static string Usage => s_usage ??= BuildUsage();

    // Made when first asked for: a start that reads its options well never needs it.
    private static string? s_usage;

    /// <summary>
    /// A null from the quick reading is not yet a failure, only a request for the full parser,
    /// which produces the error text. When this returns false, result may be partly filled and
    /// should not be used.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        error = "";
        if (TryQuick(args) is { } quick)
        {
            result = quick;
            return true;
        }
        return TryParseFull(args, out result, out error);
    }

    /// <summary>Reads the command line with System.CommandLine: every line, its errors included.</summary>
    internal static bool TryParseFull(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        // The parser gets a copy in which a null argument has become an empty string.
        var tokens = new string[args.Count];
        for (int i = 0; i < tokens.Length; i++)
        {
            // System.CommandLine reads "--" as the end of the options; this game has no arguments after it.
            if (args[i] == "--")
            {
                error = "Unexpected argument '--'.";
                return false;
            }
            tokens[i] = args[i] ?? "";
        }
        // The first use of Full builds the options and the root command, a cost that lines read by
        // TryQuick avoid.
        var parse = Full.Root.Parse(tokens);
        // Only the first parse error is passed on, so the user sees one message at a time.
        if (parse.Errors.Count > 0)
        {
            error = parse.Errors[0].Message;
            return false;
        }
        result.Help = parse.GetValue(Full.Help);
        result.Version = parse.GetValue(Full.Version);
        result.KeepPlayingInBackground = parse.GetValue(Full.KeepPlaying);
        result.Headless = parse.GetValue(Full.Headless);
        result.Window = parse.GetValue(Full.Window);
        // Options with one value go through TryKeep in table order, not in the order typed; this
        // decides which of several mistakes is reported.
        foreach (var option in Full.Valued.Concat(Full.SweepValued))
        {
            // Skips options that were not typed, so that Get keeps returning null for them.
            if (parse.GetResult(option) is not OptionResult { Implicit: false } given) continue;
            var name = option.Name[2..];
            var value = given.GetValueOrDefault<string>() ?? "";
            if (!result.TryKeep(name, value, out error)) return false;
        }
        // The pattern unpacks the two values that the option's arity already demands; Compare
        // stays null when the option is absent.
        if (parse.GetResult(Full.Compare) is OptionResult { Implicit: false } && parse.GetValue(Full.Compare) is [var a, var b])
        {
            if (!TryFullPath(a, out var fullA) || !TryFullPath(b, out var fullB))
            {
                error = "--compare: both remote configurations must be usable paths.";
                return false;
            }
            result.Compare = (fullA, fullB);
        }
        // The order matters: Tune and Merge are read and the unknown options stored before
        // Validate judges the line as a whole.
        if (!result.TryReadSweepExtras(parse, out error)) return false;
        if (!result.TryOthers(parse.UnmatchedTokens, out error)) return false;
        return result.Validate(out error);
    }

    /// <summary>
    /// Stores one value for both readings. Only a value with two leading dashes is refused, as it
    /// looks like the next option; "-5" passes, which a negative --seed needs.
    /// </summary>
    private bool TryKeep(string name, string value, out string error)
    {
        error = "";
        if (value.StartsWith("--", StringComparison.Ordinal))
        {
            error = $"--{name} needs a value.";
            return false;
        }
        // Also catches a repeated unknown option, for example --ads on --ads off, which the parser
        // does not know and so cannot count.
        if (_values.ContainsKey(name))
        {
            error = $"--{name} is given twice.";
            return false;
        }
        // Resolved at once, against the folder that is current during parsing; a later change of
        // folder does not alter what the path means.
        if (Array.IndexOf(s_paths, name) >= 0)
        {
            if (!TryFullPath(value, out var full))
            {
                error = $"--{name}: '{value}' is not a usable path.";
                return false;
            }
            value = full;
        }
        _values[name] = value;
        return true;
    }

    /// <summary>Options the executable does not know, kept as "--name value" or "--name=value" pairs for the game.</summary>
    /// <summary>"--name=value" as its name and value, "--name" as its name and no value.</summary>
    private static string NameAndValue(string arg, out string? value)
    {
        // Callers make sure the argument starts with two dashes. The split is at the first equals
        // sign, so "--sweep=KEY=1,2" gives the name "sweep" and the value "KEY=1,2".
        var name = arg[2..];
        int eq = name.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            value = null;
            return name;
        }
        // "--name=" gives an empty value rather than null, so callers do not take the following
        // word for it.
        value = name[(eq + 1)..];
        return name[..eq];
    }

    /// <summary>
    /// Walks the words the parser could not place, pairing each option name with its value. A stray
    /// word that belongs to no option ends the parse with an error.
    /// </summary>
    private bool TryOthers(IReadOnlyList<string> tokens, out string error)
    {
        error = "";
        for (int i = 0; i < tokens.Count; i++)
        {
            var arg = tokens[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                error = $"Unexpected argument '{arg}'.";
                return false;
            }
            var name = NameAndValue(arg, out var value);
            // The length test is needed because IsName accepts an empty name, which "--=x" would
            // produce.
            if (name.Length == 0 || !IsName(name))
            {
                error = $"Bad option name '{arg}'.";
                return false;
            }
            if (value is null)
            {
                // A following word with two dashes is taken as another option, so "--ads
                // --sim-device X" reports that --ads lacks a value.
                if (i + 1 >= tokens.Count || tokens[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"--{name} needs a value.";
                    return false;
                }
                // Moves past the value so that the loop does not read it again as an option.
                value = tokens[++i];
            }
            if (!TryKeep(name, value, out error)) return false;
        }
        return true;
    }

    /// <summary>
    /// Stops at the first problem and leaves its text in error. Properties are assigned as their
    /// option passes, so an object that failed may hold some new values beside defaults. TryQuick
    /// discards the text and lets the full parser find the problem again.
    /// </summary>
    private bool Validate(out string error)
    {
        error = "";
        if (Get("seconds") is { } s)
        {
            // IsFinite is needed for "NaN", which parses as a float and fails neither range
            // comparison.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) ||
                seconds <= 0 || seconds > MaxSeconds)
            {
                error = $"--seconds must be a number above 0 and at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)}.";
                return false;
            }
            if (!Headless)
            {
                error = "--seconds needs --headless.";
                return false;
            }
            Seconds = seconds;
        }
        if (Get("frames") is { } f)
        {
            if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > MaxFrames)
            {
                error = $"--frames must be a whole number from 1 to {MaxFrames.ToString(CultureInfo.InvariantCulture)}.";
                return false;
            }
            if (ScreenshotPath is null)
            {
                error = "--frames needs --screenshot.";
                return false;
            }
            Frames = frames;
        }
        if (Get("window-size") is { } size)
        {
            // Either case of x separates the sides. "540x960" gives two parts; "540x" leaves an
            // empty second part that does not parse, and "1x2x3" is refused for its three parts.
            var parts = size.Split('x', 'X');
            if (parts.Length != 2 ||
                !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                w < Letterbox.MinWindowWidth || h < Letterbox.MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide)
            {
                error = $"--window-size must look like 540x960, at least {Letterbox.MinWindowWidth}x{Letterbox.MinWindowHeight} and at most {MaxWindowSide} a side.";
                return false;
            }
            WindowSize = (w, h);
        }
        if (Get("fps") is { } fpsText)
        {
            // NumberStyles.None admits digits only, so a minus sign fails to parse and no test for
            // negative numbers is needed. A number too large for an int fails too.
            if (!int.TryParse(fpsText, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > MaxFps)
            {
                error = $"--fps must be a whole number from 0 (uncapped) to {MaxFps.ToString(CultureInfo.InvariantCulture)}.";
                return false;
            }
            Fps = fps;
        }
        if (Get("msaa") is { } msaa)
        {
            if (msaa is not ("on" or "off"))
            {
                error = "--msaa must be on or off.";
                return false;
            }
            Msaa = msaa == "on";
        }
        if (Get("render-cache") is { } cache)
        {
            if (cache is not ("on" or "off" or "check"))
            {
                error = "--render-cache must be on, off or check.";
                return false;
            }
            RenderCache = cache;
        }
        // Looks at whether the options were given, not at their values: RenderCache is "on" by
        // default and would say nothing, while --fps 0 still counts because Fps is then 0 and not
        // null. WindowSize and Fps must be set above for this to work.
        if (Headless && (Fps is not null || Get("msaa") is not null || Get("render-cache") is not null || WindowSize is not null || KeepPlayingInBackground))
        {
            error = "--fps, --msaa, --render-cache, --window-size and --no-pause-in-background need the window; they cannot be used with --headless.";
            return false;
        }
        if (ScreenshotPath is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "--screenshot must name a .png file.";
            return false;
        }
        if (Headless && ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return false;
        }
        // Each of the two clears error on entry, so the second runs only after the first has
        // passed; otherwise it would wipe the message.
        return ValidateSimulation(out error) && ValidateReplay(out error);
    }

    /// <summary>
    /// Relies on ValidateSimulation having passed, as the test of what --replay excludes shows.
    /// </summary>
    private bool ValidateReplay(out string error)
    {
        error = "";
        if (Record is not null && (Tune || Sweeping || Merge is not null || Compare is not null))
        {
            error = "--record writes one run as it is played; it cannot be used with --tune, --compare, --merge or a sweep.";
            return false;
        }
        // Without a replay the only thing left to check is that --window and --speed, which depend
        // on it, are absent.
        if (Replay is null)
        {
            if (Window) error = "--window needs --replay.";
            else if (Get("speed") is not null) error = "--speed needs --replay --window.";
            return error.Length == 0;
        }
        // Sweeps and --compare need no mention: without --simulate they were already refused by
        // ValidateSimulation, and with it this test refuses them.
        if (Headless || Simulate is not null || ScreenshotPath is not null || Record is not null || Get("seconds") is not null || Tune ||
            Merge is not null)
        {
            error = "--replay plays a recording on its own; it cannot be used with --headless, --simulate, --screenshot, --record, --tune or --merge.";
            return false;
        }
        if (Get("speed") is { } speedText)
        {
            // Fractions are allowed, so 0.5 plays at half pace. As with --seconds, IsFinite keeps
            // out "NaN", which the comparisons would let through.
            if (!double.TryParse(speedText, NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) || !double.IsFinite(speed) ||
                speed <= 0 || speed > MaxSpeed)
            {
                error = $"--speed must be a number above 0 and at most {MaxSpeed.ToString(CultureInfo.InvariantCulture)}.";
                return false;
            }
            if (!Window)
            {
                error = "--speed needs --window (a replay without one runs as fast as it can).";
                return false;
            }
            Speed = speed;
        }
        return true;
    }

    /// <summary>
    /// Sweep rules come first, so their messages win over those below. Whether the minutes of
    /// --simulate are a number is not tested here.
    /// </summary>
    private bool ValidateSimulation(out string error)
    {
        error = "";
        if (!ValidateSweep(out error)) return false;
        if (Simulate is null)
        {
            foreach (var name in s_needSimulate)
            {
                // The report folder also serves --merge, which runs without a simulation.
                if (Get(name) is null || (name == "report" && Merge is not null)) continue;
                error = $"--{name} needs --simulate.";
                return false;
            }
            if (Compare is not null) error = "--compare needs --simulate.";
            return error.Length == 0;
        }
        if (Headless || ScreenshotPath is not null)
        {
            error = "--simulate runs on its own; it cannot be used with --headless or --screenshot.";
            return false;
        }
        // Checks only that the text fits an int, with an optional sign; the number is dropped and
        // the seed stays available as text through Get.
        if (Get("seed") is { } seed && !int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            error = "--seed must be a whole number.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Works from the OptionText tables alone, so building the help text does not need the parser
    /// in Full.
    /// </summary>
    private static string BuildUsage()
    {
        var sb = new StringBuilder("Usage: Ballistic [options]\n");
        Line(sb, "(no options)", "open the game window");
        // The first two entries are printed by position so that --headless comes right before
        // --seconds, the third. Reordering s_valued changes this grouping.
        Line(sb, s_valued[0]);
        Line(sb, s_valued[1]);
        Line(sb, s_headless.Name, s_headless.Description);
        for (int i = 2; i < s_valued.Length; i++) Line(sb, s_valued[i]);
        Line(sb, s_compare);
        SweepUsage(sb);
        Line(sb, s_keepPlaying.Name, s_keepPlaying.Description);
        Line(sb, s_window.Name, s_window.Description);
        Line(sb, "--NAME VALUE", "any other option, for the game to read (for example --sim-device, --ads)");
        Line(sb, s_version.Name, s_version.Description);
        Line(sb, s_help.Name, s_help.Description);
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// For options with a value word. Flags pass their name alone to the other overload, since the
    /// space added here would make the 24 characters of --no-pause-in-background overflow the
    /// column.
    /// </summary>
    private static void Line(StringBuilder sb, OptionText option) => Line(sb, option.Name + " " + option.HelpName, option.Description);

    /// <summary>
    /// Longer text is not cut: "--render-cache on|off|check" has 27 characters, so its description
    /// starts three columns further right.
    /// </summary>
    private static void Line(StringBuilder sb, string left, string description) =>
        sb.Append("  ").Append(left.PadRight(24)).Append(' ').Append(description).Append('\n');

    /// <summary>
    /// True for an empty name as well; callers that can meet one test the length themselves or rely
    /// on a later check.
    /// </summary>
    private static bool IsName(string name)
    {
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// Makes a path absolute without asking whether anything exists there. On failure full is
    /// empty.
    /// </summary>
    private static bool TryFullPath(string value, out string full)
    {
        full = "";
        // Blank text is refused here because GetFullPath may accept spaces as a file name on some
        // systems.
        if (string.IsNullOrWhiteSpace(value) || value.IndexOf('\0') >= 0) return false;
        try
        {
            full = Path.GetFullPath(value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
