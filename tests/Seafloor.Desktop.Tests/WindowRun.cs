using System.Diagnostics;

namespace Seafloor.Desktop.Tests;

// two virtual displays started at once by xvfb-run -a can pick the same number and trip over each other: the window
// tests take turns
[CollectionDefinition("Virtual display")]
public sealed class VirtualDisplayCollection { }

/// <summary>The program (or a script around it) run under a virtual display, as the window tests start it.</summary>
public static class WindowRun
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Seafloor.dll");

    /// <summary>Runs the command on a 1280 × 720 virtual screen with a settings folder of the test's own (the window's
    /// size is a setting: never the developer's); returns the exit code and all it printed.</summary>
    public static (int code, string output) Run(string configDir, IEnumerable<string> command, Action<ProcessStartInfo>? setup = null, int seconds = 180)
    {
        var psi = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", .. command])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["XDG_CONFIG_HOME"] = configDir;
        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{string.Join(' ', command)} did not end in {seconds} s");
        }
        // a display server left behind by a clash of two virtual displays can hold the pipes open: never wait on them for ever
        string output = (stdout.Wait(10_000) ? stdout.Result : "") + (stderr.Wait(10_000) ? stderr.Result : "");
        return (p.ExitCode, output);
    }
}
