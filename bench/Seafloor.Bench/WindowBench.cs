/*
 * Times the real window in two phases on one host and one app, then prints the figures. The first
 * phase loads the start-up scene and runs wall-clock frames until the start-up clock is done. The
 * second loads the game scene, starts play and runs fixed-step frames, with the hook timing the
 * drawing inside each frame, after which the app's plain loop gives the figure to compare against.
 * The exit code is 2 for a bad size, 1 when the window won't open, Play is never reached or the
 * host counted errors, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Seafloor.Desktop;
using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;

namespace Seafloor.Bench;

/// <summary>
/// The real window (run it under a virtual display): start-up to the first frame of the home screen,
/// then the standard world played for a while, frame times beside the plain loop that draws the same meshes.
/// </summary>
public static class WindowBench
{
    private const int Warmup = 120;

    // the window's own input first, then the stick the driver holds
    private sealed class Hook(DesktopApp app) : IFrameHook
    {
        /// <summary>
        /// Null during start-up, and for the whole run under autoplay, so only the window's own
        /// input reaches the host then.
        /// </summary>
        public ScriptedDriver? driver;
        /// <summary>
        /// Holds the latest draw only, as each draw restarts it; the measuring loop must read it
        /// before the next frame.
        /// </summary>
        public readonly Stopwatch drawWatch = new();

        public void PollInput(GameHost host)
        {
            app.PollInput(host);
            driver?.Steer(host.Input);
        }

        public void Draw(GameHost host)
        {
            drawWatch.Restart();
            app.Draw(host);
            drawWatch.Stop();
        }
    }

    public static int Run(string[] args)
    {
        args = PlayWorld.Options(args);
        // --size WxH opens the window at that size (the goals are set at 1280 × 720 and 1920 × 1080)
        int width = OptionsParser.DefaultWidth, height = OptionsParser.DefaultHeight;
        int at = Array.IndexOf(args, "--size");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !OptionsParser.TryParseSize(args[at + 1], out width, out height))
            {
                Console.WriteLine("window: --size wants WIDTHxHEIGHT, e.g. 1920x1080");
                return 2;
            }
            // Both the flag and its value are cut out, so that a frame count is found at index 0
            // wherever the option stood: "--size 1920x1080 600" leaves "600".
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        // --smooth measures with the edges smoothed (multisampling), to set beside a run without
        bool smooth = Array.IndexOf(args, "--smooth") >= 0;
        args = Array.FindAll(args, a => a != "--smooth");
        // NumberStyles.None accepts digits only, so "-5", "1e3" or a missing count falls back to
        // 1200, as does 0.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1200;
        var processStart = Process.GetCurrentProcess().StartTime;
        string shots = Path.Combine(Path.GetTempPath(), "seafloor-window-bench");
        using var save = SaveStore.InMemory();
        using var host = new GameHost(save, seed: 1);
        host.SetService(new Device());
        var app = new DesktopApp(new Options { Bench = true, Width = width, Height = height, SizeGiven = at >= 0, Smooth = smooth }, host, Path.GetTempPath());
        try { app.Open(); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.WriteLine($"window: {e.Message}; run it under a display, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        // Both times are local, so their difference is valid; it counts from process start and so
        // takes in the runtime's own loading too.
        double windowOpen = (DateTime.Now - processStart).TotalMilliseconds;
        using (app)
        {
            var hook = new Hook(app);
            host.FrameHook = hook;
            // start-up as the game runs it: game time from the wall clock; frames uncapped, so a stamp is the swap,
            // not the cap's wait after it
            Raylib_cs.Raylib.SetTargetFPS(0);
            var clock = app.StartClock(processStart, shots);
            var sceneWatch = Stopwatch.StartNew();
            GameScenes.Register(host);
            host.Scenes.LoadNow(GameScenes.StartupIndex);
            // The clock decides when start-up is over; the 30 second limit inside ends the run if
            // it never does.
            for (int f = 0; !clock.Done; f++)
            {
                host.Frame(DesktopApp.FrameDelta(f == 0));
                if (sceneWatch.Elapsed.TotalSeconds > 30) { Console.WriteLine("window: Play never became pressable"); return 1; }
            }
            var written = app.WriteKept();
            // From here each frame advances the game by the same step however long it took, so a
            // slow machine plays the same amount of game time per frame as a fast one.
            const float dt = 1f / 60f;

            // the standard world, played
            var sceneBuild = Stopwatch.StartNew();
            // Only the load is timed; the first frame after it, Play and the frame that follows
            // stay out of the build figure.
            host.Scenes.LoadNow(GameScenes.GameIndex);
            double buildMs = sceneBuild.Elapsed.TotalMilliseconds;
            host.Frame(dt);
            UiManager.Instance!.Play();
            host.Frame(dt);
            if (PlayWorld.UseAutoplay) Seafloor.Game.Autoplay.AutoplayDriver.Attach(host); // in front of our hook
            else hook.driver = new ScriptedDriver(host);
            // Sized up front so that the lists don't grow, and allocate, between measured frames.
            var total = new List<double>(frames);
            var draw = new List<double>(frames);
            var frameWatch = new Stopwatch();
            for (int f = 0; f < frames + Warmup; f++)
            {
                frameWatch.Restart();
                host.Frame(dt);
                frameWatch.Stop();
                // Warm-up frames are played in full but not recorded: 1200 frames asked for means
                // 1320 run.
                if (f < Warmup) continue;
                total.Add(frameWatch.Elapsed.TotalMilliseconds);
                draw.Add(hook.drawWatch.Elapsed.TotalMilliseconds);
            }
            var sim = new List<double>(frames);
            // Simulation is whatever the frame spent outside Draw, input polling included: a 5.0
            // ms frame with 3.5 ms of drawing gives 1.5 ms. Subtracting frame by frame relies on
            // both lists being filled in step.
            for (int i = 0; i < total.Count; i++) sim.Add(total[i] - draw[i]);
            // Read before the plain loop runs, so that the figures describe the last frame of the
            // played world.
            int drawCalls = app.LastDrawCalls, instances = app.LastInstances, vertices = app.LastVertices, leftOut = app.LastLeftOut;
            var spend = app.LastVertexSpend();
            var plain = app.RunPlainLoop(frames, Warmup);

            Console.WriteLine(Inv($"window: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}"));
            foreach (var line in clock.Lines(windowOpen)) Console.WriteLine(line);
            Console.WriteLine("    pictures written: " + string.Join(", ", written));
            Console.WriteLine(Inv($"  game scene built in {buildMs:F1} ms (with the window's renderer attached)"));
            Console.WriteLine(Inv($"  the standard world played by {PlayWorld.Player}, {frames} frames after {Warmup} of warm-up; {drawCalls} draw calls for {instances} meshes ({vertices:N0} vertices) in the last frame, {leftOut} left out (out of the view, past the fog or behind the planet)"));
            Console.WriteLine("  most vertices: " + string.Join(", ", spend.Take(6).Select(s => Inv($"{s.mesh} {s.vertices:N0} ({s.instances}×)"))));
            Line("frame", total);
            Line("  simulation", sim);
            Line("  drawing", draw);
            Line("plain loop, the same meshes", plain);
            // The floor of 1e-9 ms keeps a zero median from dividing by zero. A 3 ms frame beside
            // a 2 ms plain loop prints 1.50x.
            double ratio = Stats.Median(total) / Math.Max(1e-9, Stats.Median(plain));
            double ratio99 = Stats.Percentile(total, 99) / Math.Max(1e-9, Stats.Percentile(plain, 99));
            Console.WriteLine(Inv($"  frame cost: {ratio:F2}x the plain loop at the median, {ratio99:F2}x at p99; errors {host.ErrorCount}"));
            return host.ErrorCount == 0 ? 0 : 1;
        }
    }

    /// <summary>
    /// Frame rates are 1000 divided by the time in milliseconds, so 4 ms shows as 250 fps, and the
    /// p99 rate is the lower of the two.
    /// </summary>
    private static void Line(string name, List<double> ms)
    {
        double med = Stats.Median(ms), p99 = Stats.Percentile(ms, 99);
        Console.WriteLine(Inv($"  {name,-30} median {med,7:F3} ms  p99 {p99,7:F3} ms  ({1000 / Math.Max(med, 1e-9),6:F0} fps at the median, {1000 / Math.Max(p99, 1e-9),6:F0} at p99)"));
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given; a string parameter
    /// would arrive already formatted in the current culture, with a decimal comma on some
    /// machines.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
