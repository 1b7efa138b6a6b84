/*
 * Starts the built program as its own process and judges it from outside. With a virtual display,
 * WindowRun plays 300 frames, and the test reads the exit code, the log and the colours of a
 * screenshot. With the display variables removed, the program must end with a plain message
 * instead. DisplayFactAttribute decides whether the first test can run by searching PATH for
 * xvfb-run.
 */
using System.Diagnostics;

namespace Seafloor.Desktop.Tests;

/// <summary>Runs only where a virtual X display can be started; elsewhere it reports as skipped with the reason.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// The compiler fills in the place where the attribute is written; handing it to the base class
    /// ties the test to its own source line.
    /// </summary>
    public DisplayFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window smoke test runs on Linux under xvfb-run";
        else if (FindOnPath("xvfb-run") == null) Skip = "no display server: xvfb-run is not installed (apt-get install xvfb xauth)";
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder holds the file or PATH is
    /// unset. The colon is the separator on Linux, which the constructor has checked before
    /// calling.
    /// </summary>
    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>
/// Tests of one collection do not run at the same time, so this one never overlaps the other window
/// tests.
/// </summary>
[Collection("Virtual display")]
public class SmokeTests
{
    [DisplayFact]
    public void The_window_draws_a_lit_fogged_scene_with_its_UI()
    {
        var dir = Directory.CreateTempSubdirectory("seafloor-smoke-");
        try
        {
            var png = Path.Combine(dir.FullName, "out.png");
            var save = Path.Combine(dir.FullName, "save.db");
            var (code, output) = WindowRun.Run(dir.FullName, ["dotnet", WindowRun.Program, "--frames", "300", "--screenshot", png, "--save", save]);
            // The exit code comes first, with the output in the message: after a failed start the
            // later checks would say less about the cause.
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.True(File.Exists(png), "no screenshot written:\n" + output);
            Assert.DoesNotContain("drawing failed", output);
            // what a report about the picture needs is in the log, not on the terminal
            var log = File.ReadAllText(Path.Combine(dir.FullName, "seafloor.log"));
            Assert.Matches(@"window 1280x720 windowed, OpenGL \S+.* on .+, UI 100 % \(text 100 %\), font DejaVuSans\.ttf", log);
            Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, log);
            Assert.DoesNotContain("OpenGL", output);

            var (w, h, rgba) = PngReader.Read(png);
            Assert.Equal((1280, 720), (w, h));
            // Each count stands for one part of the scene, with loose limits because drivers
            // differ in shading. A pixel may count for several parts or for none.
            int fog = 0, accent = 0, white = 0, sand = 0;
            var distinct = new HashSet<int>();
            for (int i = 0; i < rgba.Length; i += 4)
            {
                int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                // the home screen lays a translucent shade over the world, so the fog shows through it
                // the water behind the planet runs from lighter above to deeper below, blue over red
                if (b > r + 25 && b >= g && r < 90) fog++;
                if (Near(r, g, b, 255, 176, 59, 12)) accent++;
                if (r > 235 && g > 235 && b > 235) white++;
                if (r > 110 && r >= b + 15 && g >= b) sand++;
                // Packing the three channels into one int makes equal colours equal keys: (255,
                // 176, 59) becomes 0xFFB03B.
                distinct.Add((r << 16) | (g << 8) | b);
            }
            // At 1280 × 720 there are 921,600 pixels, so the water needs more than 18,432 and the
            // sand more than 92,160.
            int total = w * h;
            Assert.True(distinct.Count > 500, $"the picture looks blank ({distinct.Count} colours)");
            Assert.True(fog > total / 50, $"too little water as background ({fog} pixels)");
            Assert.True(accent > 3000, $"the accent button is missing ({accent} pixels)");
            Assert.True(white > 500, $"no white UI text ({white} pixels)");
            Assert.True(sand > total / 10, $"the lit sand floor is missing ({sand} pixels)");
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// A plain Fact, since this test needs no display server.
    /// </summary>
    [Fact]
    public async Task Without_a_display_the_program_says_so_instead_of_crashing()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "a missing display is told by DISPLAY on Linux");
        var dir = Directory.CreateTempSubdirectory("seafloor-nodisplay-");
        try
        {
            var program = Path.Combine(AppContext.BaseDirectory, "Seafloor.dll");
            var psi = new ProcessStartInfo("dotnet", [program, "--frames", "5", "--save", Path.Combine(dir.FullName, "save.db")])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Both go, because either one could lead the program to a real display on a
            // developer's machine. The change touches the child's environment, not the test's.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            // Both streams are read while the program runs; a pipe left unread can fill up and
            // block it. The text of standard output is not needed.
            var stderrTask = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            _ = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            // A program that hangs cancels the wait after 60 seconds, which throws and fails the
            // test.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            var stderr = await stderrTask;
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("no display", stderr);
            Assert.Contains("--headless", stderr);
        }
        finally { dir.Delete(true); }
    }

    private static bool Near(int r, int g, int b, int er, int eg, int eb, int tol) =>
        Math.Abs(r - er) <= tol && Math.Abs(g - eg) <= tol && Math.Abs(b - eb) <= tol;
}
