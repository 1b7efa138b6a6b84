/*
 * Starts the program without a window, through Run or RunFor, on save paths prepared in a
 * temporary folder, and compares exit code, output and the files left there. OneLineRefusal holds
 * what the refusals have in common. Where a save must be in use or hold known values, the test
 * opens it through SaveStore in its own process. That store has to be closed before a run that
 * should succeed, and kept open for one that should be refused.
 */
using System.Diagnostics;
using Seafloor.Engine.Storage;

namespace Seafloor.Desktop.Tests;

/// <summary>The program started on saves it cannot use: one line a player can act on, exit 1, nothing left behind.</summary>
public sealed class StartupSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory gets an empty folder
    /// of its own, deleted by Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "seafloor-start-" + Guid.NewGuid().ToString("N"));

    public StartupSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SavePath => Path.Combine(_dir, "save.db");

    private static (int Code, string Out, string Err) Run(params string[] args) => RunFor("0.1", args);

    private static (int Code, string Out, string Err) RunFor(string seconds, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Seafloor.dll"));
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--seconds");
        psi.ArgumentList.Add(seconds);
        // ArgumentList passes each argument as it stands, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait; otherwise a program that fills one pipe would block
        // and look stuck.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // a refusal takes well under a second; a stuck start must fail the test, not stall the run
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not exit within two minutes: {string.Join(' ', psi.ArgumentList)}");
        }
        return (p.ExitCode, output.Result, err.Result);
    }

    private static void OneLineRefusal((int Code, string Out, string Err) r, string expected)
    {
        Assert.Equal(1, r.Code);
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line: a second message or a warning beside it fails too, and the whole text
        // is shown.
        Assert.True(lines.Length == 1, r.Err);
        Assert.Contains(expected, lines[0]);
        // Lines of a .NET stack trace begin this way; neither stream may carry one.
        Assert.DoesNotContain("   at ", r.Err + r.Out);
    }

    [Theory]
    [InlineData("ends in a separator", "names a folder")]
    [InlineData("name too long", "255")]
    [InlineData("a directory", "is a directory")]
    [InlineData("a device", "not a plain file")]
    public void A_save_path_that_cannot_be_a_save_is_refused_in_one_line(string how, string expected)
    {
        Assert.SkipWhen(how == "a device" && OperatingSystem.IsWindows(), "no /dev/null on Windows");
        // The long name has 303 characters with its ending, over the limit of 255 that the message
        // must mention.
        var path = how switch
        {
            "ends in a separator" => SavePath + Path.DirectorySeparatorChar,
            "name too long" => Path.Combine(_dir, new string('s', 300) + ".db"),
            "a directory" => _dir,
            _ => "/dev/null",
        };
        OneLineRefusal(Run("--save", path), expected);
        // Looked at before the good run below, which creates files here. A refused start must
        // leave none.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        // and the right path works afterwards
        Assert.Equal(0, Run("--save", SavePath).Code);
    }

    [Fact]
    public void A_headless_run_asks_nothing_over_the_network_even_with_a_check_address_set()
    {
        // a listener on this machine stands where the check would ask; a window run would connect to it at start
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which can be read from LocalEndpoint only
        // once the listener has started.
        listener.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            File.WriteAllText(Path.Combine(_dir, "settings.ini"), $"check_url=http://127.0.0.1:{port}/\n");
            // Asks for 600 seconds of play, yet RunFor allows two minutes, so the headless run has
            // to go faster than real time.
            Assert.Equal(0, RunFor("600", "--save", SavePath).Code);
            // A connection nobody has accepted waits in the listener's queue, so looking after the
            // program has ended still finds it.
            Assert.False(listener.Pending(), "the headless run opened a connection for the check");
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public void A_save_path_whose_bytes_are_not_utf8_is_refused_and_no_other_file_is_opened()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows names files in UTF-16, never in bytes");
        // the byte 0xFF can only be put into the argument by a shell: the runtime would read it as U+FFFD
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        // After -c and the script, bash takes the next two arguments as $0 and $1, so neither path
        // needs escaping inside the script. exec replaces the shell with the program, whose exit
        // code is then the one read below.
        foreach (var a in new[] { "-c", "exec dotnet \"$0\" --headless --seconds 0.1 --save \"$1\"/s$'\\xff've.db", Path.Combine(AppContext.BaseDirectory, "Seafloor.dll"), _dir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd(), output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        OneLineRefusal((p.ExitCode, output, err), "bytes that are not UTF-8");
        // Catches a save created under a name where the bad byte was replaced, as well as one
        // under any other .db name.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_dir), f => f.EndsWith(".db") || f.Contains('\uFFFD'));
    }

    [Theory]
    [InlineData("same path")]
    [InlineData("symbolic link")]
    [InlineData("hard link")]
    public void A_second_instance_on_the_same_file_is_refused_with_the_same_line_by_any_name(string how)
    {
        Assert.SkipWhen(how == "hard link" && OperatingSystem.IsWindows(), "ln makes hard links on POSIX systems");
        // This open store plays the first instance and stays open to the end of the test. It also
        // creates the file, which must exist before ln can link to it.
        using var running = SaveStore.Open(SavePath, _ => { });
        running.SetInt("Coins", 13);
        var other = Path.Combine(_dir, "other.db");
        if (how == "symbolic link") File.CreateSymbolicLink(other, SavePath);
        else if (how == "hard link")
        {
            using var ln = Process.Start("ln", [SavePath, other]);
            ln.WaitForExit();
        }
        else other = SavePath;

        OneLineRefusal(Run("--save", other), "Seafloor is already running with the save");
        // The refused start must leave the running game's store working and its value unchanged.
        Assert.Equal(13, running.GetInt("Coins"));
    }

    [Fact]
    public void Reset_with_no_save_says_so_and_moves_nothing()
    {
        var r = Run("--save", SavePath, "--reset-save");
        Assert.Equal(0, r.Code);
        Assert.Contains("No save at", r.Out);
        Assert.DoesNotContain("Old save moved", r.Out);
        Assert.Empty(Directory.GetFiles(_dir, "*.old"));

        // The block closes the store before the next run, which would otherwise be refused because
        // the save is in use.
        using (var s = SaveStore.Open(SavePath, _ => { })) s.SetInt("Coins", 5);
        r = Run("--save", SavePath, "--reset-save");
        Assert.Equal(0, r.Code);
        Assert.Contains("Old save moved to", r.Out);
        var old = Assert.Single(Directory.GetFiles(_dir, "*.old"));
        // Opening the moved file and reading 5 shows that the reset kept a usable save rather than
        // just a file with the right name.
        using var kept = SaveStore.Open(old, _ => { });
        Assert.Equal(5, kept.GetInt("Coins"));
    }
}
