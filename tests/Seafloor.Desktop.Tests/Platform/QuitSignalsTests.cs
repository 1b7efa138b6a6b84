using System.Diagnostics;
using Seafloor.Engine.Storage;

namespace Seafloor.Desktop.Tests.Platform;

/// <summary>A headless run ended by a signal, as a terminal's Ctrl-C or a service manager would.</summary>
public sealed class QuitSignalsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "seafloor-signal-" + Guid.NewGuid().ToString("N"));

    public QuitSignalsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("INT", 130, "SIGINT")]
    [InlineData("TERM", 143, "SIGTERM")]
    public async Task A_signal_ends_a_headless_run_as_quit_does_with_the_save_written_and_one_line(string signal, int code, string said)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "POSIX signals only");
        // a child keeps an ignored SIGINT, as programs started in the background must: tests started that way
        // (a script's `cmd &`, nohup) cannot send the game one it will hear
        Assert.SkipWhen(signal == "INT" && IgnoredHere(2), "SIGINT is ignored by whatever started the tests, and the game keeps that");
        var save = Path.Combine(_dir, "save.db");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Seafloor.dll"));
        foreach (var a in new[] { "--headless", "--autoplay", "--seconds", "100000", "--save", save }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var ct = TestContext.Current.CancellationToken;
        var output = p.StandardOutput.ReadToEndAsync(ct);
        var err = p.StandardError.ReadToEndAsync(ct);
        try
        {
            // playing: its log says so once the save is open
            var log = Path.Combine(_dir, "seafloor.log");
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("save ")) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
            Thread.Sleep(1500);
            Assert.False(p.HasExited, "the run ended before the signal");
            using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString()])) kill.WaitForExit();
            Assert.True(p.WaitForExit(20_000), "the run went on after the signal");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        Assert.Equal(code, p.ExitCode);
        string said1 = await output;
        var lines = said1.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, said1);
        Assert.StartsWith("Seafloor: stopped by " + said, lines[0]);
        Assert.Equal("", await err);

        // the save opens as it was left, with the close time of the last frame
        var notes = new List<string>();
        using var store = SaveStore.Open(save, notes.Add);
        Assert.Null(store.MovedAsidePath);
        Assert.True(store.HasKey("AwayClosedAt"));
        Assert.True(store.GetInt("Coins", 0) > 0);
    }

    /// <summary>Whether this process ignores the signal (Linux's status file; false where there is none).</summary>
    private static bool IgnoredHere(int signal)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }
}
