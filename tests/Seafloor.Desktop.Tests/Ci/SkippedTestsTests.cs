/*
 * Tests the CI script .ci/skipped by running it in bash on small result files written for each
 * case. Result builds one test entry, Run wraps the entries in a file, starts the script with the
 * window smoke test as required, and returns its exit code and output. The tests then check the
 * listing of skipped tests and the failure when the required one is missing or skipped.
 */
using System.Diagnostics;

namespace Seafloor.Desktop.Tests.Ci;

/// <summary>CI's list of what did not run: every skipped test with its reason, and a failure when it is one CI needs.</summary>
public sealed class SkippedTestsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own directory and the fixed file
    /// name in Run cannot clash.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("seafloor-trx-");

    public void Dispose() => _dir.Delete(true);

    private static string Root()
    {
        // Climbs from the test binaries to the folder holding Seafloor.sln, since the script is
        // found relative to it.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Seafloor.sln"))) return d.FullName;
        throw new InvalidOperationException("no checkout above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The reason goes into the XML as it is, so callers must escape it themselves, as the
    /// &amp;apos; below does.
    /// </summary>
    private static string Result(string name, string outcome, string? reason) =>
        $"    <UnitTestResult executionId=\"1\" testId=\"2\" testName=\"{name}\" computerName=\"vm\" outcome=\"{outcome}\"" +
        (reason == null ? " />\n" : $">\n      <Output>\n        <ErrorInfo>\n          <Message>{reason}</Message>\n        </ErrorInfo>\n      </Output>\n    </UnitTestResult>\n");

    private (int code, string output) Run(params string[] results)
    {
        var trx = Path.Combine(_dir.FullName, "r.trx");
        File.WriteAllText(trx, "<TestRun>\n  <Results>\n" + string.Concat(results) + "  </Results>\n</TestRun>\n");
        var psi = new ProcessStartInfo("bash", [Path.Combine(Root(), ".ci", "skipped"), "--require", "SmokeTests.The_window_draws_a_lit_fogged_scene_with_its_UI", trx])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Standard output comes first in the joined text, whatever order the script wrote in.
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    [Fact]
    public void Each_skipped_test_is_listed_with_its_reason_and_passes_and_fails_are_not()
    {
        var (code, output) = Run(
            Result("A.Passes", "Passed", null),
            Result("A.Fails", "Failed", "Assert.Equal() Failure"),
            Result("A.Permission", "NotExecuted", "root reads every file"),
            Result("A.Linux", "NotExecuted", "the XDG rules are Linux&apos;s"),
            Result(Smoke, "Passed", null));
        // A failed test does not make this script fail; only the required test decides, and here
        // it passed.
        Assert.Equal(0, code);
        // The whole output is compared, so an extra line for a passed or failed test would break
        // this, as would an escape left undecoded.
        Assert.Equal(new[] { "skipped: A.Permission: root reads every file", "skipped: A.Linux: the XDG rules are Linux's" },
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private const string Smoke = "Seafloor.Desktop.Tests.SmokeTests.The_window_draws_a_lit_fogged_scene_with_its_UI";

    [Fact]
    public void A_window_smoke_test_missing_from_the_results_fails_the_run()
    {
        // renamed, or its project left out of the run: nothing says it was skipped, so the check must ask for it
        var (code, output) = Run(
            Result("Seafloor.Desktop.Tests.SmokeTests.The_window_draws_an_old_name", "Passed", null),
            Result("A.Passes", "Passed", null));
        Assert.Equal(1, code);
        Assert.Contains("no test named *SmokeTests.The_window_draws_a_lit_fogged_scene_with_its_UI is among the results", output);
    }

    [Fact]
    public void A_skipped_window_smoke_test_fails_the_run()
    {
        // Here the required test is in the results but did not run, so the message must carry its
        // reason.
        var (code, output) = Run(
            Result("Seafloor.Desktop.Tests.SmokeTests.The_window_draws_a_lit_fogged_scene_with_its_UI", "NotExecuted", "no display server: xvfb-run is not installed"),
            Result("A.Passes", "Passed", null));
        Assert.Equal(1, code);
        Assert.Contains("SmokeTests.The_window_draws_a_lit_fogged_scene_with_its_UI did not run, and CI needs it: no display server", output);
    }
}
