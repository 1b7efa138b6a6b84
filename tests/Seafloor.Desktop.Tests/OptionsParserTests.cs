/*
 * Tests the command line from both ends: OptionsParser.Parse for values, defaults and error
 * messages, and Program.Main for exit codes and what it prints. The parser tests split a line at
 * spaces and inspect the returned result. The Main tests run in this process, so they swap
 * Console.Out or Console.Error for a StringWriter and put the old writer back in a finally block.
 */
using Seafloor.Desktop;

namespace Seafloor.Desktop.Tests;

/// <summary>
/// Joins the collection that does not run in parallel, because the console writers belong to the
/// whole process.
/// </summary>
[Collection("Console")]
public class OptionsParserTests
{
    // the program takes the defaults without asking the parser when there are no words: they must be its answer
    [Fact]
    public void No_arguments_gives_the_defaults()
    {
        var r = OptionsParser.Parse([]);
        Assert.True(r.Ok);
        // Compares with a fresh Options by value, so an option whose parsed default drifts from
        // the type's own default fails here.
        Assert.Equal(new Options(), r.Options);
        Assert.Equal((1280, 720), (r.Options!.Width, r.Options.Height));
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed of -5 starts with a dash and must still be read as a value, while a word such
        // as --bench after --save must not.
        var r = OptionsParser.Parse(["--save", "/tmp/a.db", "--reset-save", "--size", "1600x900", "--fullscreen", "--frames", "300",
            "--screenshot", "out.png", "--seed", "-5", "--autoplay", "--bench", "--smooth"]);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/a.db", o.SavePath);
        Assert.True(o.ResetSave && o.Fullscreen && o.Autoplay && o.Bench && o.Smooth);
        Assert.Equal((1600, 900, 300, -5), (o.Width, o.Height, o.Frames, o.Seed!.Value));
        Assert.Equal("out.png", o.ScreenshotPath);
    }

    [Theory]
    [InlineData("--headless --seconds 2.5", 2.5f)]
    [InlineData("--headless --seconds=10", 10f)]
    [InlineData("--headless", 60f)]
    public void Headless_takes_seconds(string line, float seconds)
    {
        // The rows cover the value as a separate word, the value after an equals sign, and the
        // default of 60 seconds.
        var r = OptionsParser.Parse(line.Split(' '));
        Assert.True(r.Ok, r.Error);
        Assert.True(r.Options!.Headless);
        Assert.Equal(seconds, r.Options.Seconds);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--size 1280", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size 0x720", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size 99999x720", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size -1280x720", "--size wants WIDTHxHEIGHT")]
    [InlineData("--frames abc", "--frames wants a whole number above 0")]
    [InlineData("--frames 0", "--frames wants a whole number above 0")]
    [InlineData("--frames -3", "--frames wants a whole number above 0")]
    [InlineData("--seed 1.5", "--seed wants a whole number")]
    [InlineData("--seconds nan", "--seconds wants a number of seconds above 0")]
    [InlineData("--seconds 0", "--seconds wants a number of seconds above 0")]
    [InlineData("--save --bench", "--save needs a value")]
    [InlineData("--bench=yes", "--bench takes no value")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--size --headless", "--size needs a value")]
    [InlineData("--save a.db --save b.db", "--save is given more than once")]
    [InlineData("--seconds=nan", "--seconds wants a number of seconds above 0, not 'nan'")]
    [InlineData("--headless stray", "unknown option 'stray'")]
    [InlineData("--sav a.db", "unknown option '--sav'; did you mean --save?")]
    [InlineData("--headles", "did you mean --headless?")]
    public void BadInputGetsAClearMessage(string line, string expected)
    {
        var r = OptionsParser.Parse(line.Split(' '));
        Assert.False(r.Ok);
        // Contains, not Equal, because several rows give only the start or a part of the message;
        // the fixed ending is checked apart.
        Assert.Contains(expected, r.Error);
        Assert.EndsWith("(see --help)", r.Error);
    }

    [Fact]
    public void Help_names_every_option()
    {
        var usage = OptionsParser.Usage;
        // This list is kept by hand, so a new option must be added here for its help text to be
        // checked.
        foreach (var name in new[] { "--save", "--reset-save", "--size", "--fullscreen", "--smooth", "--frames", "--screenshot", "--seed", "--headless", "--seconds", "--autoplay", "--report", "--bench", "--version", "--help" })
            Assert.Contains(name, usage);
        Assert.Contains("F12", usage);
        Assert.True(OptionsParser.Parse(["-h"]).Options!.Help);
    }

    [Fact]
    public void The_report_runs_on_the_seed_the_help_gives_as_its_default()
    {
        // Takes the default seed out of the help text itself, sign included, so the test follows
        // the documented number instead of repeating it.
        var m = System.Text.RegularExpressions.Regex.Match(OptionsParser.Usage, @"for --report (-?\d+)");
        Assert.True(m.Success, "the help names no default seed for the report");
        var dir = Path.Combine(Path.GetTempPath(), "seafloor-seed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var old = Console.Out;
        Console.SetOut(new StringWriter());
        try
        {
            // Three reports of the same length: one with no seed, one with the seed from the help,
            // one with another seed.
            Assert.Equal(0, Program.Main(["--report", Path.Combine(dir, "plain"), "--seconds", "120"]));
            Assert.Equal(0, Program.Main(["--report", Path.Combine(dir, "named"), "--seconds", "120", "--seed", m.Groups[1].Value]));
            Assert.Equal(0, Program.Main(["--report", Path.Combine(dir, "other"), "--seconds", "120", "--seed", "12345"]));
        }
        finally { Console.SetOut(old); }
        var plain = File.ReadAllText(Path.Combine(dir, "plain.csv"));
        Assert.Equal(plain, File.ReadAllText(Path.Combine(dir, "named.csv")));
        // Without this the equality above would prove little, since a report that ignored its seed
        // would also pass it.
        Assert.NotEqual(plain, File.ReadAllText(Path.Combine(dir, "other.csv")));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("--version", 0)]
    [InlineData("--help", 0)]
    public void Version_and_help_print_and_exit_without_a_save(string line, int code)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        // Restoring in finally matters even when the assertion throws, or later tests would write
        // into this test's buffer.
        try { Assert.Equal(code, Program.Main([line])); }
        finally { Console.SetOut(old); }
        if (line == "--version") Assert.Equal(Seafloor.Engine.GameVersion.Current, output.ToString().Trim());
        else Assert.Contains("Usage:", output.ToString());
    }

    [Fact]
    public void The_version_comes_from_the_build_and_has_no_commit_suffix()
    {
        // Exactly three groups of digits are allowed, so a suffix such as +abc after 1.2.3 fails.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Seafloor.Engine.GameVersion.Current);
        // Reading the version from the program's assembly must give the same answer as the
        // engine's Current.
        Assert.Equal(Seafloor.Engine.GameVersion.Current, Seafloor.Engine.GameVersion.Read(typeof(Program).Assembly));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames x")]
    public void Program_exits_with_two_on_bad_usage(string line)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // Exit code 2 marks bad usage, both for an unknown option and for a known one with a bad
        // value.
        try { Assert.Equal(2, Program.Main(line.Split(' '))); }
        finally { Console.SetError(old); }
        // The message must go to the error stream, the only one captured here, and begin with the
        // program's name.
        Assert.StartsWith("Seafloor: ", err.ToString());
    }
}
