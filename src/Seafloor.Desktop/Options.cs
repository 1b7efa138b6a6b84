using System.Globalization;

namespace Seafloor.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public string? SavePath { get; init; }
    public bool ResetSave { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Smooth { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public float Seconds { get; init; } = 60f;
    public bool Autoplay { get; init; }
    /// <summary>Write the economy report (PATH.csv and PATH.png) of a headless autoplay run of --seconds.</summary>
    public string? ReportPath { get; init; }
    public string? TourPath { get; init; }
    public bool Bench { get; init; }
    public bool Help { get; init; }
}

/// <summary>A parse result: options, or a message for the user and the exit code 2.</summary>
public readonly record struct ParseResult(Options? Options, string? Error)
{
    public bool Ok => Options != null;
}

public static class OptionsParser
{
    public const int BadUsageExitCode = 2;
    public const int BenchDefaultFrames = 600;

    public const string Usage =
        """
        Usage: Seafloor [options]

          --save PATH        use this save file (default: the user data folder)
          --reset-save       move the old save aside (with a time stamp) and start fresh
          --size WxH         window size in pixels (default 1280x720)
          --fullscreen       start in fullscreen
          --smooth           smooth edges (4x multisampling; costly on software GL)
          --frames N         quit after N frames
          --screenshot PATH  write a PNG of the last frame
          --seed N           seed the random numbers (default: from the clock)
          --headless         no window: run --seconds S of game time as fast as possible
          --seconds S        game time for --headless (default 60)
          --autoplay         the game plays itself (a key press or a drag takes over)
          --report PATH      headless autoplay from a fresh save for --seconds; writes PATH.csv and PATH.png
          --tour DIR         play a fresh game by itself and write screenshots of its moments into DIR (needs a display)
          --bench            print frame-time figures (simulation and drawing)
          --help             show this text

        Keys: W A S D or arrows walk, Esc closes a panel or opens the settings,
              F11 toggles fullscreen, F12 saves a screenshot beside the save.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inlineValue = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }

            string? error = null;
            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{a} needs a value";
                    return "";
                }
                return args[++i];
            }

            bool takesValue = a is "--report" or "--tour" or "--save" or "--size" or "--frames" or "--screenshot" or "--seed" or "--seconds";
            if (!takesValue && inlineValue != null) return Fail($"{a} takes no value");

            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--reset-save": o = o with { ResetSave = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--smooth": o = o with { Smooth = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--save":
                {
                    var v = Value();
                    if (error == null && string.IsNullOrWhiteSpace(v)) error = "--save needs a file path";
                    o = o with { SavePath = v };
                    break;
                }
                case "--report":
                {
                    var v = Value();
                    if (error == null && string.IsNullOrWhiteSpace(v)) error = "--report needs a file path";
                    o = o with { ReportPath = v };
                    break;
                }
                case "--tour":
                {
                    var v = Value();
                    if (error == null && string.IsNullOrWhiteSpace(v)) error = "--tour needs a folder";
                    o = o with { TourPath = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (error == null && string.IsNullOrWhiteSpace(v)) error = "--screenshot needs a file path";
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (error == null)
                    {
                        if (TryParseSize(v, out int w, out int h)) o = o with { Width = w, Height = h };
                        else error = $"--size wants WIDTHxHEIGHT between 320x240 and 7680x4320, not '{v}'";
                    }
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (error == null)
                    {
                        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) o = o with { Frames = n };
                        else error = $"--frames wants a whole number above 0, not '{v}'";
                    }
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (error == null)
                    {
                        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) o = o with { Seed = n };
                        else error = $"--seed wants a whole number, not '{v}'";
                    }
                    break;
                }
                case "--seconds":
                {
                    var v = Value();
                    if (error == null)
                    {
                        if (float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) && s > 0 && float.IsFinite(s) && s <= 1_000_000)
                            o = o with { Seconds = s };
                        else error = $"--seconds wants a number of seconds above 0, not '{v}'";
                    }
                    break;
                }
                default:
                    return Fail($"unknown option '{args[i]}'");
            }
            if (error != null) return Fail(error);
        }
        if (o.Headless && o.ScreenshotPath != null) return Fail("--screenshot needs a window; it cannot go with --headless");
        return new ParseResult(o, null);
    }

    private static ParseResult Fail(string message) => new(null, message + " (see --help)");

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
