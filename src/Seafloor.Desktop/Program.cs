using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Seafloor.Desktop.Platform;
using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;

namespace Seafloor.Desktop;

public static class Program
{
    /// <summary>
    /// Added to the default bench length, then passed to the game's run and to the plain loop
    /// alike, so both are given the same warm-up.
    /// </summary>
    public const int BenchWarmupFrames = 60;

    public static int Main(string[] args)
    {
        StartupClock.Phase("the runtime started, Main");
        WindowsConsole.JoinParent();
        // started from the desktop's menu there are no words, and the library's answer to none is the defaults (a test
        // holds the two equal): the start skips building the library's command line
        var parsed = args.Length == 0 ? new ParseResult(new Options(), null) : OptionsParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Seafloor: {parsed.Error}");
            return OptionsParser.BadUsageExitCode;
        }
        var o = parsed.Options!;
        StartupClock.Phase("the command line read");
        if (o.Help)
        {
            Console.WriteLine(OptionsParser.Usage);
            return 0;
        }
        if (o.Version)
        {
            Console.WriteLine(GameVersion.Current);
            return 0;
        }
        if (o.WriteIconsDir != null)
        {
            foreach (var f in GameIcon.WriteAll(o.WriteIconsDir)) Console.WriteLine($"wrote {f}");
            return 0;
        }
        if (o.ReportPath != null) return Report.EconomyReport.Run(o.ReportPath, o.Seconds, o.Seed ?? Report.EconomyReport.DefaultSeed);
        if (o.TourPath != null) return Review.Tour.Run(o, o.TourPath, Console.WriteLine);
        if (o.ScriptPath != null)
            return Review.Script.Run(o, o.ScriptPath, Path.ChangeExtension(o.ScriptPath, null) + "-shots", Console.WriteLine);
        if (o.Bench && o.Frames == 0) o = o with { Frames = OptionsParser.BenchDefaultFrames + BenchWarmupFrames };

        // the store checks the path as given (a trailing separator is refused); the log must not create a folder first
        string savePath = o.SavePath ?? SavePaths.Default();
        return Guarded(Path.GetDirectoryName(Path.GetFullPath(savePath))!, savePath, () => Play(o, savePath));
    }

    /// <summary>Runs the game with its log beside the save; an exception that gets this far leaves a crash report.</summary>
    internal static int Guarded(string saveDir, string savePath, Func<int> play, TextWriter? terminal = null)
    {
        // a second start on a save in use is refused; it must not turn the running game's log aside
        using var log = GameLog.Open(saveDir, toFile: !Path.EndsInDirectorySeparator(savePath) && !SaveInUse(savePath), terminal);
        log.Note($"Seafloor {GameVersion.Current} on .NET {Environment.Version}, {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, save {savePath}");
        UnhandledExceptionEventHandler onOtherThread = (_, e) =>
        {
            // another thread's fault ends the process; the lock goes with it, the report must be written first
            if (e.ExceptionObject is Exception ex) Crashed(ex, log, saveDir);
            Environment.Exit(CrashReport.ExitCode);
        };
        AppDomain.CurrentDomain.UnhandledException += onOtherThread;
        try
        {
            return play();
        }
        catch (Exception e)
        {
            // the save was closed (and its lock released) on the way out of Play
            return Crashed(e, log, saveDir);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onOtherThread;
        }
    }

    /// <summary>
    /// Asks for exclusive access and closes the probe again at once, so it holds nothing when Play
    /// opens the store. A missing file counts as free. The missing-file exceptions derive from
    /// IOException, so their catch must stay above the one that reports the save as in use.
    /// </summary>
    private static bool SaveInUse(string savePath)
    {
        try
        {
            // the store locks the save itself (a file beside it on Windows)
            var lockPath = OperatingSystem.IsWindows() ? savePath + ".lock" : savePath;
            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException) { return false; }
        catch (IOException) { return true; }
    }

    private static int Crashed(Exception e, GameLog log, string saveDir)
    {
        var path = CrashReport.Write(saveDir, e, log.Recent(), DateTime.Now);
        Console.Error.WriteLine(CrashReport.Notice(path, e));
        return CrashReport.ExitCode;
    }

    private static int Play(Options o, string savePath)
    {
        // closed after the save, so the save's last writes are heard too
        using var journal = OpenJournal(o.JournalPath, out bool journalFailed);
        if (journalFailed) return 1;
        var settings = SettingsFile.Open(Path.Combine(SettingsFile.DefaultDir(), SettingsFile.FileName));
        // The window opens while the save does (the first load of SQLite's library is slow), hidden until the save is
        // known good: a refused save never flashes a window. A save already in use goes first, as its refusal opens a
        // notice window of its own.
        DesktopApp? app = null;
        string? windowProblem = null;
        SaveStore save;
        try
        {
            if (!o.Headless && !SaveInUse(savePath))
            {
                // the window's settings are read before the save may move older ones into them
                app = new DesktopApp(o, settings);
                var opening = Task.Run(() =>
                {
                    var opened = OpenSave(savePath, o.ResetSave, settings);
                    StartupClock.Phase("the save open");
                    return opened;
                });
                ExceptionDispatchInfo? windowFault = null;
                try { windowProblem = TryOpen(app); }
                catch (Exception e) { windowFault = ExceptionDispatchInfo.Capture(e); }
                // a refused save is said first, as when the save opened before the window
                save = opening.GetAwaiter().GetResult();
                if (windowFault != null)
                {
                    save.Dispose();
                    windowFault.Throw();
                }
                if (windowProblem == null && !app.OpensAs(settings))
                {
                    // settings just moved out of an older save change the window: open it as they say
                    app.Dispose();
                    app = new DesktopApp(o, settings);
                    windowProblem = TryOpen(app);
                }
            }
            else save = OpenSave(savePath, o.ResetSave, settings);
        }
        catch (SaveStoreLockedException e)
        {
            app?.Dispose();
            Console.Error.WriteLine($"Seafloor is already running with the save {e.SavePath}. Close it first, or start with --save OTHER_PATH.");
            // started from the menu no terminal shows that line: the running game's log keeps it, and a window says it
            GameLog.NoteInRunningLog(Path.GetDirectoryName(Path.GetFullPath(e.SavePath))!, $"another start on this save was refused (process {Environment.ProcessId})");
            if (!o.Headless) NoticeWindow.Show("Seafloor", SecondStartNotice, o.Frames, o.ScreenshotPath);
            return 1;
        }
        catch (SaveStoreException e)
        {
            app?.Dispose();
            Console.Error.WriteLine($"Seafloor: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app?.Dispose();
            Console.Error.WriteLine($"Seafloor: cannot use the save {savePath}: {e.Message}");
            return 1;
        }
        catch
        {
            app?.Dispose();
            throw;
        }

        if (journal != null) save.Journal = journal.WriteLine;
        using (save)
        {
            int seed = o.Seed ?? unchecked((int)DateTime.UtcNow.Ticks);
            using var host = new GameHost(save, seed) { Settings = settings };
            host.SetService(new Device { systemMemorySize = SystemMemory.Megabytes() });
            savePath = save.FilePath!;
            var setup = GameSetup.Create();
            if (o.Headless) return RunHeadless(o, host, setup);
            if (app == null)
            {
                app = new DesktopApp(o, settings);
                windowProblem = TryOpen(app);
            }
            using (app)
            {
                if (windowProblem != null)
                {
                    Console.Error.WriteLine($"Seafloor: {windowProblem}. Use --headless to run without a window.");
                    return 1;
                }
                app.Attach(host, Path.GetDirectoryName(savePath)!);
                return RunWindow(o, host, setup, app);
            }
        }
    }

    /// <summary>Opens the window hidden; why it could not, or null.</summary>
    private static string? TryOpen(DesktopApp app)
    {
        try
        {
            app.Open(hidden: true);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            return e.Message;
        }
    }

    internal const string SecondStartNotice = "Seafloor is already running with this save.\nSwitch to its window, or close it and start again.";

    /// <summary>Every setting the desktop keeps apart from the save: the game's and the window's.</summary>
    internal static readonly string[] SettingKeys = [.. PlayerSettings.Keys, WindowPrefs.WidthKey, WindowPrefs.HeightKey, WindowPrefs.FullscreenKey];

    private static StreamWriter? OpenJournal(string? path, out bool failed)
    {
        failed = false;
        if (path == null) return null;
        try
        {
            return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Seafloor: cannot write the journal {path}: {e.Message}");
            failed = true;
            return null;
        }
    }

    internal static SaveStore OpenSave(string path, bool reset, SettingsFile settings)
    {
        if (reset)
        {
            // take the lock first: never move aside a save another instance is writing; an older save's settings
            // are taken out before it goes
            if (SavePaths.HasSave(path))
                using (var old = SaveStore.Open(path, Console.WriteLine)) TakeSettings(old, settings);
            var moved = SavePaths.HasSave(path) ? SavePaths.MoveAside(path, DateTime.Now) : null;
            var store = SaveStore.Open(path, Console.WriteLine);
            Console.WriteLine(moved != null ? $"Old save moved to {moved}; starting fresh." : $"No save at {store.FilePath} to move aside; starting fresh.");
            return store;
        }
        var save = SaveStore.Open(path, Console.WriteLine);
        TakeSettings(save, settings);
        return save;
    }

    private static void TakeSettings(SaveStore save, SettingsFile settings)
    {
        var taken = settings.MoveFrom(save, SettingKeys);
        if (taken.Count > 0) Console.WriteLine($"settings: moved {string.Join(", ", taken)} from the save to {settings.FilePath}");
    }

    private static int RunHeadless(Options o, GameHost host, IGameSetup setup)
    {
        host.SetService<IAudioBackend>(new SilentAudio());
        // nobody sees the connection notice of a run without a window: it asks nothing over the network
        Seafloor.Game.Shell.ShellSettings.For(host).checkUrl = "";
        setup.Register(host);
        host.Scenes.LoadNow(setup.StartIndex);
        if (o.Autoplay) Seafloor.Game.Autoplay.AutoplayDriver.Attach(host);
        const double dt = 1.0 / 60.0;
        long frames = (long)Math.Ceiling(o.Seconds / dt - 1e-4);
        using var signals = new QuitSignals(host);
        var sw = Stopwatch.StartNew();
        long done = 0;
        while (done < frames)
        {
            host.Frame(dt);
            done++;
            // the frame that saw the request has stamped the close time, as a quit from the pause menu does
            if (host.QuitRequested) break;
        }
        sw.Stop();
        if (signals.Received is { } signal)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Seafloor: stopped by {QuitSignals.NameOf(signal)} at {host.Time.timeAsDouble:0.##} s of game time; the save is written."));
            return QuitSignals.ExitCodeFor(signal);
        }
        frames = done;
        double wall = sw.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {frames} frames, {host.Time.timeAsDouble:0.##} s of game time in {wall:0.###} s of wall time ({frames / Math.Max(wall, 1e-9):0} frames/s), scene {host.Scene.sceneName} with {host.Scene.ObjectCount} objects, {host.ErrorCount} errors"));
        return host.ErrorCount == 0 ? 0 : 1;
    }

    private static int RunWindow(Options o, GameHost host, IGameSetup setup, DesktopApp app)
    {
        // start-up as the player sees it, stamped and pictured
        if (o.Bench) app.StartClock(Process.GetCurrentProcess().StartTime, Path.Combine(Path.GetTempPath(), "seafloor-bench"));
        setup.Register(host);
        host.Scenes.LoadNow(setup.StartIndex);
        StartupClock.Phase("the start-up scene built");
        // in front of the window's input: it sees the person's devices first and gives way to them
        if (o.Autoplay) Seafloor.Game.Autoplay.AutoplayDriver.Attach(host);
        using var signals = new QuitSignals(host);
        // shown with its first frame ready to draw
        app.Show();
        double windowShownMs = o.Bench ? (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds : 0;
        var samples = app.Run(o.Bench ? BenchWarmupFrames : 0);
        if (signals.Received is { } signal)
        {
            Console.WriteLine($"Seafloor: stopped by {QuitSignals.NameOf(signal)}; the save is written.");
            return QuitSignals.ExitCodeFor(signal);
        }
        if (o.Bench) PrintBench(app, samples, windowShownMs);
        return 0;
    }

    private static void PrintBench(DesktopApp app, DesktopApp.Samples samples, double windowOpenMs)
    {
        if (app.Clock is { } clock)
        {
            foreach (var line in clock.Lines(windowOpenMs)) Console.WriteLine(line);
            Console.WriteLine("    pictures written: " + string.Join(", ", app.WriteKept()));
        }
        var (sim, draw) = (samples.sim, samples.draw);
        var total = new List<double>(sim.Count);
        for (int i = 0; i < sim.Count; i++) total.Add(sim[i] + draw[i]);
        int drawCalls = app.LastDrawCalls, instances = app.LastInstances;
        var plain = app.RunPlainLoop(sim.Count, BenchWarmupFrames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: {sim.Count} frames at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, {drawCalls} draw calls for {instances} meshes"));
        Line("frame", total);
        Line("simulation", sim);
        Line("drawing", draw);
        Line("plain raylib loop, same meshes", plain);
        double ratio = Stats.Median(total) / Math.Max(1e-9, Stats.Median(plain));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  pipeline cost: {ratio:0.00}x the plain loop (median frame)"));
        Bytes("managed bytes allocated, frame", samples.frameBytes);
        Bytes("managed bytes allocated, drawing", samples.drawBytes);
    }

    /// <summary>
    /// The mean is taken over all frames, while the frame count takes only those that allocated: 0,
    /// 0 and 300 bytes give a mean of 100, at most 300, in 1 of 3 frames.
    /// </summary>
    private static void Bytes(string name, List<long> perFrame)
    {
        long total = 0, most = 0;
        int frames = 0;
        foreach (var b in perFrame) { total += b; most = Math.Max(most, b); if (b > 0) frames++; }
        double mean = perFrame.Count == 0 ? 0 : (double)total / perFrame.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-32} {mean,9:0.#} per frame on average, {most} at most, in {frames} of {perFrame.Count} frames"));
    }

    private static void Line(string name, List<double> ms)
    {
        // Times become rates as 1000 / ms, so a median of 8 ms prints 125 fps; the floor on the
        // divisor covers an empty list, whose median is 0.
        double med = Stats.Median(ms), p99 = Stats.Percentile(ms, 99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-32} median {med,7:0.000} ms  p99 {p99,7:0.000} ms  ({1000 / Math.Max(med, 1e-9),6:0} fps median, {1000 / Math.Max(p99, 1e-9),6:0} fps p99)"));
    }
}

public static class Stats
{
    /// <summary>
    /// With an even count this is the lower of the two middle values, not their mean: 1, 2, 3, 4
    /// gives 2.
    /// </summary>
    public static double Median(IReadOnlyList<double> v) => Percentile(v, 50);

    /// <summary>Nearest-rank percentile; 0 for no values.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        // Sorts a copy, so the caller's list stays in frame order.
        var s = new double[values.Count];
        for (int i = 0; i < s.Length; i++) s[i] = values[i];
        Array.Sort(s);
        // Ranks count from 1: for 10 values, p = 99 gives 9.9, so rank 10 and index 9. For p = 0
        // the rank is 0, and the clamp below turns it into the smallest value.
        int rank = (int)Math.Ceiling(p / 100.0 * s.Length);
        return s[Math.Clamp(rank - 1, 0, s.Length - 1)];
    }
}
