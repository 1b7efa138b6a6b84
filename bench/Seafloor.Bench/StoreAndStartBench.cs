using System.Diagnostics;
using System.Globalization;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;

namespace Seafloor.Bench;

/// <summary>A save-store write on a real file, and the time to build the game scene and reach the home screen headless.</summary>
public static class StoreAndStartBench
{
    public static int SaveWrite(string[] args)
    {
        // NumberStyles.None accepts digits alone, so "-5", "1,000" and "0" all fall back to 20,000
        // writes.
        int n = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 20_000;
        string dir = Path.Combine(Path.GetTempPath(), "seafloor-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the store is disposed before the finally block deletes
            // the directory that holds its file.
            using var store = SaveStore.Open(Path.Combine(dir, "save.db"));
            // a save the size of a played game, so the upsert walks a real index
            for (int i = 0; i < 300; i++) store.SetInt("Key" + i.ToString(CultureInfo.InvariantCulture), i);
            // The warm-up leaves Coins at 1999, so the first timed value, 10,000, already differs
            // from the stored one.
            for (int i = 0; i < 2000; i++) store.SetInt("Coins", i); // warm-up
            var ints = new double[n];
            var floats = new double[n];
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                store.SetInt("Coins", 10_000 + i); // a new value each time: no write is skipped
                ints[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                t0 = Stopwatch.GetTimestamp();
                // At the default count the value climbs from 5 to about 25, where steps of 0.001
                // are far wider than float spacing, so neighbouring writes differ.
                store.SetFloat("Speed", 5f + i * 0.001f);
                floats[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Console.WriteLine($"save: {n} writes of each kind on a file store (WAL, synchronous=NORMAL, 300 other keys)");
            Print("SetInt", ints);
            Print("SetFloat", floats);
            return 0;
        }
        finally
        {
            // A directory that is missing or still held raises an IOException; dropping it keeps
            // clean-up from hiding the result or an earlier exception.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Sorts the caller's array in place, so the order of the samples is lost afterwards.
    /// </summary>
    private static void Print(string name, double[] us)
    {
        Array.Sort(us);
        // Nearest-rank percentile: with 20,000 samples the median is rank 10,000, index 9,999. The
        // clamp keeps the index inside the array for small sample counts.
        double P(double p) => us[Math.Clamp((int)Math.Ceiling(p / 100 * us.Length) - 1, 0, us.Length - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-9} median {P(50),6:F1} us   p99 {P(99),6:F1} us   max {us[^1],8:F1} us"));
    }

    /// <summary>Headless: from a new host to the first frame with the title card and to the first on which Play can be
    /// pressed (the blocker's wait is game time, so frames run at 1/60 s each); the game scene's build, cold and warm.</summary>
    public static int Startup(string[] args)
    {
        long t0 = Stopwatch.GetTimestamp();
        int frames = 0, cardFrame = -1;
        double card = -1, pressable, gameTime;
        using (var h = new HeadlessHost(throwOnError: false))
        {
            GameScenes.Register(h.Host);
            h.Host.Scenes.LoadNow(GameScenes.StartupIndex);
            while (true)
            {
                h.Frame();
                frames++;
                if (card < 0 && StartupMarks.TitleCardShown(h.Host)) { card = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; cardFrame = frames; }
                if (StartupMarks.PlayPressable(h.Host)) break;
                if (frames > 10_000) { Console.WriteLine("startup: Play never became pressable"); return 1; }
            }
            pressable = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            gameTime = h.Time.time;
        }
        var builds = new double[20];
        for (int i = 0; i < builds.Length; i++)
        {
            using var h = new HeadlessHost(throwOnError: false);
            GameScenes.Register(h.Host);
            long b0 = Stopwatch.GetTimestamp();
            h.Host.Scenes.LoadNow(GameScenes.GameIndex);
            builds[i] = Stopwatch.GetElapsedTime(b0).TotalMilliseconds;
        }
        double cold = builds[0];
        Array.Sort(builds, 1, builds.Length - 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup (headless, in this process):"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  new host to the first frame with the title card: {card:F1} ms (frame {cardFrame})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  new host to the first frame on which Play can be pressed: {pressable:F1} ms (frame {frames}, {gameTime:F2} s of game time: the blocker's wait)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game scene build on a new host: {cold:F2} ms the first time after start-up, median {builds[builds.Length / 2]:F2} ms after that"));
        Console.WriteLine("  (the window's figure, from process start, is printed by the 'window' mode)");
        return 0;
    }
}
