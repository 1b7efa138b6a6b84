using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Seafloor.Engine;

namespace Seafloor.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public string? SavePath { get; init; }
    public bool ResetSave { get; init; }
    public int Width { get; init; } = OptionsParser.DefaultWidth;
    public int Height { get; init; } = OptionsParser.DefaultHeight;
    /// <summary>True when --size was given: it wins over the size remembered from the last run.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Smooth { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Append every save write to this file as the save takes it (the crash test compares a killed run with it).</summary>
    public string? JournalPath { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public float Seconds { get; init; } = 60f;
    public bool Autoplay { get; init; }
    /// <summary>Write the economy report (PATH.csv and PATH.png) of a headless autoplay run of --seconds.</summary>
    public string? ReportPath { get; init; }
    /// <summary>Play a fresh game by itself and write screenshots of its named moments into this folder.</summary>
    public string? TourPath { get; init; }
    /// <summary>Play a fresh game from a script of keys, clicks and checks; its shots go into a folder named after it.</summary>
    public string? ScriptPath { get; init; }
    public bool Bench { get; init; }
    /// <summary>
    /// When Parse sets this, the other properties keep their defaults, whatever else was on the
    /// command line.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Write the packaged icons into this folder and exit (for whoever changes the icon).</summary>
    public string? WriteIconsDir { get; init; }
}

/// <summary>A parse result: options, or a message for the user and the exit code 2.</summary>
public readonly record struct ParseResult(Options? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two values; a default ParseResult has neither and counts as
    /// not Ok.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>The command line, read by System.CommandLine; the messages are the game's own, one line each.</summary>
public static class OptionsParser
{
    public const int BadUsageExitCode = 2;
    /// <summary>
    /// Parse does not apply this number: with --bench alone, Frames stays 0.
    /// </summary>
    public const int BenchDefaultFrames = 600;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public const string Keys =
        """
        Keys: W A S D or arrows walk, Esc closes a panel or pauses, the arrows and Enter
              move and press the ring on a panel, Tab switches the shop's tabs (in play: the
              screen's buttons), E presses the machine button in reach,
              F11 toggles fullscreen, F12 saves a screenshot to the pictures folder.
        """;

    private sealed class Line
    {
        public readonly RootCommand root = new("Seafloor " + GameVersion.Current + ": an idle gathering game on a tiny round sea floor.\n\n" + Keys);
        public readonly Option<string?> save = PathOption("--save", "use this save file (default: the user data folder)");
        public readonly Option<bool> resetSave = Flag("--reset-save", "move the old save aside (with a time stamp) and start fresh");
        public readonly Option<(int w, int h)?> size = new("--size")
        {
            Description = "window size in pixels (default 1280x720, or the size of the last run)",
            HelpName = "WxH",
            CustomParser = r => TryParseSize(Token(r), out int w, out int h) ? (w, h)
                : Error<(int, int)?>(r, $"--size wants WIDTHxHEIGHT between 320x240 and 7680x4320, not '{Token(r)}'"),
        };
        public readonly Option<bool> fullscreen = Flag("--fullscreen", "start in fullscreen");
        public readonly Option<bool> smooth = Flag("--smooth", "smooth edges (4x multisampling; costly on software GL)");
        public readonly Option<int> frames = new("--frames")
        {
            Description = "quit after N frames",
            HelpName = "N",
            CustomParser = r => int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n
                : Error<int>(r, $"--frames wants a whole number above 0, not '{Token(r)}'"),
        };
        public readonly Option<string?> screenshot = PathOption("--screenshot", "write a PNG of the last frame");
        public readonly Option<int?> seed = new("--seed")
        {
            Description = "seed the random numbers (default: from the clock; for --report 1, so two reports compare)",
            HelpName = "N",
            CustomParser = r => int.TryParse(Token(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n
                : Error<int?>(r, $"--seed wants a whole number, not '{Token(r)}'"),
        };
        public readonly Option<bool> headless = Flag("--headless", "no window: run --seconds S of game time as fast as possible");
        public readonly Option<float> seconds = new("--seconds")
        {
            Description = "game time for --headless and --report",
            HelpName = "S",
            DefaultValueFactory = _ => 60f,
            CustomParser = r => float.TryParse(Token(r), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) && s > 0 && float.IsFinite(s) && s <= 1_000_000 ? s
                : Error<float>(r, $"--seconds wants a number of seconds above 0, not '{Token(r)}'"),
        };
        public readonly Option<bool> autoplay = Flag("--autoplay", "the game plays itself (a key press or a drag takes over)");
        public readonly Option<string?> report = PathOption("--report", "headless autoplay from a fresh save for --seconds; writes PATH.csv and PATH.png");
        public readonly Option<string?> journal = PathOption("--journal", "append each save write to PATH once the save file has it (for the crash test)");
        public readonly Option<string?> tour = PathOption("--tour", "play a fresh game by itself and write screenshots of its moments into this folder (needs a display)");
        public readonly Option<string?> script = PathOption("--script", "play a fresh game from a script of keys, clicks and checks; shots go into a folder named after the script (needs a display)");
        public readonly Option<bool> bench = Flag("--bench", "print frame-time figures (simulation and drawing)");
        public readonly Option<bool> version = Flag("--version", "print the version and exit");
        public readonly Option<string?> writeIcons = PathOption("--write-icons", "write the packaged icons into this folder");

        public Line()
        {
            // the library's own version option would print the assembly's full informational text; ours prints the release
            foreach (var o in root.Options.ToArray())
                if (o is VersionOption) root.Options.Remove(o);
            foreach (var o in new Option[] { save, resetSave, size, fullscreen, smooth, frames, screenshot, seed, headless, seconds, autoplay, report, journal, tour, script, bench, version, writeIcons })
                root.Options.Add(o);
            writeIcons.Hidden = true;
            root.Validators.Add(r =>
            {
                if (r.GetValue(headless) && r.GetResult(screenshot) != null) r.AddError("--screenshot needs a window; it cannot go with --headless");
            });
        }

        /// <summary>
        /// Zero arity stops the library from taking a following "true" or "false" as the flag's
        /// value, and it is also what puts the name into Flags.
        /// </summary>
        private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

        /// <summary>
        /// An empty or blank path is refused here; any other text is passed on untrimmed.
        /// </summary>
        private static Option<string?> PathOption(string name, string description) => new(name)
        {
            Description = description,
            HelpName = "PATH",
            CustomParser = r => string.IsNullOrWhiteSpace(Token(r)) ? Error<string?>(r, $"{name} needs a file path") : Token(r),
        };
    }

    /// <summary>
    /// Must stay above Flags and Valued: static fields are initialised in textual order, and both
    /// read Command.root.
    /// </summary>
    private static readonly Line Command = new();
    private static readonly HashSet<string> Flags = new(Command.root.Options.Where(o => o.Arity.MaximumNumberOfValues == 0).Select(o => o.Name), StringComparer.Ordinal);

    private static readonly HashSet<string> Valued = new(Command.root.Options.Where(o => o.Arity.MinimumNumberOfValues > 0).Select(o => o.Name), StringComparer.Ordinal);

    /// <summary>
    /// Gives "" when the option has no token, which the custom parsers then reject like any other
    /// bad value.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    /// <summary>
    /// Records the message and returns a filler value so that it fits in a conditional expression.
    /// The filler does not reach Options, because Parse fails as soon as there is an error.
    /// </summary>
    private static T Error<T>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default!;
    }

    /// <summary>The generated help: the description, the keys and every option with its value's name.</summary>
    public static string Usage
    {
        get
        {
            var output = new StringWriter();
            // Runs the library's own help action with both streams sent to a string, so nothing is
            // printed here.
            Command.root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = output });
            return output.ToString().TrimEnd();
        }
    }

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            int eq = a.IndexOf('=');
            // a flag given a value ("--bench=yes") would otherwise read as a stray word
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2 && Flags.Contains(a[..eq])) return Fail($"{a[..eq]} takes no value");
            // the library would take the next option as the value ("--size --headless")
            if (Valued.Contains(a) && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))) return Fail($"{a} needs a value");
        }

        var c = Command;
        var r = c.root.Parse(args);
        if (r.GetResult(c.root.Options.OfType<HelpOption>().First()) != null) return new ParseResult(new Options { Help = true }, null);
        if (r.Errors.Count > 0) return Fail(Message(r));

        var size = r.GetValue(c.size);
        var o = new Options
        {
            SavePath = r.GetValue(c.save),
            ResetSave = r.GetValue(c.resetSave),
            Width = size?.w ?? DefaultWidth,
            Height = size?.h ?? DefaultHeight,
            SizeGiven = size != null,
            Fullscreen = r.GetValue(c.fullscreen),
            Smooth = r.GetValue(c.smooth),
            Frames = r.GetValue(c.frames),
            ScreenshotPath = r.GetValue(c.screenshot),
            JournalPath = r.GetValue(c.journal),
            Seed = r.GetValue(c.seed),
            Headless = r.GetValue(c.headless),
            Seconds = r.GetValue(c.seconds),
            Autoplay = r.GetValue(c.autoplay),
            ReportPath = r.GetValue(c.report),
            TourPath = r.GetValue(c.tour),
            ScriptPath = r.GetValue(c.script),
            Bench = r.GetValue(c.bench),
            Version = r.GetValue(c.version),
            WriteIconsDir = r.GetValue(c.writeIcons),
        };
        return new ParseResult(o, null);
    }

    // The first fault in the words' order, in the words of the old parser; an unknown option gets the library's guess.
    private static string Message(System.CommandLine.ParseResult r)
    {
        // Unknown words go first, ahead of faults in the values of known options.
        if (r.UnmatchedTokens.Count > 0)
        {
            string word = r.UnmatchedTokens[0];
            var guess = Suggestion(r);
            return guess == null ? $"unknown option '{word}'" : $"unknown option '{word}'; did you mean {guess}?";
        }
        foreach (var e in r.Errors)
        {
            // An option that requires a value but holds no token was left without one; this
            // replaces the library's wording.
            if (e.SymbolResult is OptionResult { Tokens.Count: 0 } missing && missing.Option.Arity.MinimumNumberOfValues > 0)
                return $"{missing.Option.Name} needs a value";
            // No option here takes more than one value, so two tokens mean repetition: "--frames 5
            // --frames 6" gives "--frames is given more than once".
            if (e.SymbolResult is OptionResult { Tokens.Count: > 1 } twice) return $"{twice.Option.Name} is given more than once";
            if (e.SymbolResult is OptionResult or ArgumentResult or CommandResult) return e.Message;
        }
        // Reached when no error matched a case above. Indexing is valid because Parse calls this
        // only when there is at least one error.
        return r.Errors[0].Message;
    }

    // The library's typo correction writes "'--sav' was not matched. Did you mean one of the following?" and the names.
    private static string? Suggestion(System.CommandLine.ParseResult r)
    {
        // The typo guesses are obtained only as printed text, so the error action is run into a
        // string with its help switched off. Without such an action there is no guess.
        if (r.Action is not ParseErrorAction action) return null;
        action.ShowHelp = false;
        action.ShowTypoCorrections = true;
        var output = new StringWriter();
        r.Invoke(new InvocationConfiguration { Output = output, Error = output });
        // Keeps the lines that are a bare option name. The sentence around them starts with a
        // quote or contains spaces and drops out; several names are joined with "or".
        var names = output.ToString().Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal) && !l.Contains(' ')).ToList();
        return names.Count == 0 ? null : string.Join(" or ", names);
    }

    private static ParseResult Fail(string message) => new(null, message + " (see --help)");

    /// <summary>
    /// Splits at the first x of either case: "1280x720" gives 1280 and 720. "x600", "800x" and
    /// "800x600x2" fail, since each side must be digits only. After a false result the out values
    /// may still hold numbers, as "100x100" leaves 100 and 100, so check the result first.
    /// </summary>
    public static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        int x = s.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }
}
