using System.Diagnostics;
using System.Globalization;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Bench;

/// <summary>The game scene headless while it is played: frames per wall second, bytes per frame, growth and soak.</summary>
public static class PlayBench
{
    private const int Warmup = 3600; // a minute of game time: pools fill, every harvestable has been hit once or more

    private readonly record struct Figures(double FramesPerSecond, double NsPerFrame, double BytesPerFrame, int Gen0, int Objects, int Errors, int Loads, double LoadBytesPerFrame);

    // frames played after the cold minute before the steady figure is taken: the JIT's second tier has settled by then
    private const int Settle = 60_000;

    private static Figures Measure(HeadlessHost h, ScriptedDriver driver, int frames, int warmup = Warmup)
    {
        Run(h, driver, warmup);
        return Timed(h, driver, frames);
    }

    private static Figures Timed(HeadlessHost h, ScriptedDriver driver, int frames)
    {
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        var loads = Run(h, driver, frames, countLoads: true);
        var elapsed = Stopwatch.GetElapsedTime(t0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double ns = elapsed.TotalNanoseconds / frames;
        return new Figures(1e9 / ns, ns, bytes / (double)frames, GC.CollectionCount(0) - gc0, h.Scene.ObjectCount, h.Host.ErrorCount, loads.count, loads.bytes / (double)frames);
    }

    /// <summary>Frames after a scene load counted as part of it: the new scene's starts and first pools (and the won
    /// level's frames before it).</summary>
    public const int LoadFrames = 60;

    /// <summary>A won level loads the scene again; such a frame is told by a new bag.</summary>
    public static bool SceneLoaded(ref InventoryManager? seen)
    {
        var now = InventoryManager.instance;
        if (now == null || ReferenceEquals(now, seen)) return false;
        seen = now;
        return true;
    }

    public static void Run(HeadlessHost h, ScriptedDriver driver, int frames) => Run(h, driver, frames, countLoads: false);

    /// <summary>With countLoads, also the scene loads and the bytes of their frames (the load's and the next LoadFrames).</summary>
    /// <summary>With holdBag above zero, the bag's capacity is held there (what the shop sells is bought in vain).</summary>
    public static (int count, long bytes) Run(HeadlessHost h, ScriptedDriver driver, int frames, bool countLoads, int holdBag = 0)
    {
        if (!countLoads && holdBag == 0)
        {
            for (int i = 0; i < frames; i++)
            {
                driver.Steer(h.Input);
                h.Frame();
            }
            return (0, 0);
        }
        var seen = InventoryManager.instance;
        int count = 0, since = int.MaxValue;
        bool winning = false;
        long bytes = 0;
        // a trace for 'where': what came before the counted frames is not theirs
        bool marks = countLoads && FrameMarks.Log.IsEnabled();
        if (marks) FrameMarks.Log.FrameEnd(2); // neither steady nor a load: what came before the counted frames
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            driver.Steer(h.Input);
            h.Frame();
            if (holdBag > 0) HoldBag(h, holdBag);
            // a level load runs from the won level (its screen, the shop's last sale) to the new scene's first frames
            if (!winning && UiManager.Instance is { StateOfGame: GameState.Win }) winning = true;
            if (SceneLoaded(ref seen)) { count++; since = 0; winning = false; }
            bool inLoad = winning || since <= LoadFrames;
            if (winning) bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            else if (since <= LoadFrames) { bytes += GC.GetAllocatedBytesForCurrentThread() - b0; since++; }
            if (marks) FrameMarks.Log.FrameEnd(inLoad ? 1 : 0);
        }
        return (count, bytes);
    }

    private static void HoldBag(HeadlessHost h, int capacity)
    {
        if (InventoryManager.instance is not { } bag || bag.storageCapacity == capacity) return;
        bag.storageCapacity = capacity;
        h.Host.Save.SetInt("Storage", capacity); // a reloaded scene reads it back
    }

    private static int Frames(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    /// <summary>The standard world: frames of game time per wall second and bytes per frame after warm-up.</summary>
    public static int Play(string[] args)
    {
        args = PlayWorld.Options(args);
        int frames = Frames(args, 0, 100_000);
        var (h, driver) = PlayWorld.Start(copies: 1);
        using (h)
        {
            // cold: the first minute of play from the first frame, the JIT's first tier included
            var cold = Timed(h, driver, Warmup);
            var f = Measure(h, driver, frames, Settle);
            var bag = InventoryManager.instance;
            Console.WriteLine(Inv($"play: the standard world headless, {driver.Harvestables} harvestables, played by {PlayWorld.Player}, frames of 1/60 s"));
            Console.WriteLine(Inv($"  cold, the first {Warmup} frames:         {cold.FramesPerSecond,7:F0} frames/s ({cold.NsPerFrame / 1000:F1} us per frame), {cold.BytesPerFrame:F1} B per frame"));
            Console.WriteLine(Inv($"  steady, {frames} frames after {Settle + Warmup}: {f.FramesPerSecond,7:F0} frames/s ({f.FramesPerSecond / 60:F0}x real time, {f.NsPerFrame / 1000:F2} us per frame)"));
            Console.WriteLine(Inv($"  bytes allocated per steady frame:   {f.BytesPerFrame:F2}  ({f.Gen0} gen-0 collections)"));
            Console.WriteLine(Inv($"    of which in {f.Loads} scene loads (a won level) and their first {LoadFrames} frames: {f.LoadBytesPerFrame:F2}; the rest: {f.BytesPerFrame - f.LoadBytesPerFrame:F2}  ('allocs' names them)"));
            Console.WriteLine(Inv($"  scene objects {f.Objects}, bag {bag?.curStorage}/{bag?.storageCapacity}, coins {UiManager.TotalCoins}, errors {f.Errors}"));
            return f.Errors == 0 ? 0 : 1;
        }
    }

    /// <summary>
    /// Bytes allocated per steady frame: the standard world played with the bag held (so the pools have met the
    /// largest sale), after an hour of game time, over 100,000 frames; the level loads in them as their own figure.
    /// </summary>
    public static int Steady(string[] args)
    {
        args = PlayWorld.Options(args);
        int frames = Frames(args, 0, 100_000);
        const int bag = 100, hour = 216_000;
        var (h, driver) = PlayWorld.Start(copies: 1);
        using (h)
        {
            HoldBag(h, bag);
            Run(h, driver, hour, countLoads: false, bag);
            GC.Collect();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            var loads = Run(h, driver, frames, countLoads: true, bag);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            long steady = bytes - loads.bytes;
            Console.WriteLine(Inv($"steady: the standard world headless, played by {PlayWorld.Player}, the bag held at {bag}; {frames} frames after an hour of game time"));
            Console.WriteLine(Inv($"  outside level loads: {steady} B in all, {steady / (double)frames:F3} B per frame ({GC.CollectionCount(0) - gc0} gen-0 collections in the run)"));
            Console.WriteLine(loads.count > 0
                ? Inv($"  level loads: {loads.count}, {loads.bytes / loads.count / 1024.0:F0} KiB each (from the won level to the new scene's first {LoadFrames} frames)")
                : "  level loads: none in these frames");
            Console.WriteLine(Inv($"  level {Seafloor.Game.Shell.LevelManager.LevelDisplay} at the end, errors {h.Host.ErrorCount}"));
            return h.Host.ErrorCount == 0 ? 0 : 1;
        }
    }

    /// <summary>The standard world beside ten times its harvestables: how the cost per frame grows.</summary>
    public static int Growth(string[] args)
    {
        args = PlayWorld.Options(args);
        int frames = Frames(args, 0, 20_000);
        Console.WriteLine(Inv($"growth: the standard world against ten times its harvestables and five more hired helpers, played by {PlayWorld.Player}; {Warmup} frames of warm-up, then {frames} frames"));
        Figures? baseline = null;
        int baseCount = 0, errors = 0;
        foreach (int copies in new[] { 1, 10 })
        {
            var (h, driver) = PlayWorld.Start(copies, helpers: copies == 1 ? 0 : 5);
            using (h)
            {
                // the better of two runs: the machine's noise only ever adds time
                var a = Measure(h, driver, frames);
                var b = Measure(h, driver, frames);
                var f = a.NsPerFrame <= b.NsPerFrame ? a : b;
                errors += h.Host.ErrorCount;
                baseline ??= f;
                if (copies == 1) baseCount = driver.Harvestables;
                double costRatio = f.NsPerFrame / baseline.Value.NsPerFrame;
                double sizeRatio = driver.Harvestables / (double)baseCount;
                Console.WriteLine(Inv($"  {driver.Harvestables,4} harvestables, {Helpers(h)}, {f.Objects,5} objects: {f.NsPerFrame / 1000,7:F1} us per frame ({f.FramesPerSecond,6:F0} frames/s), {f.BytesPerFrame:F2} B/frame; cost {costRatio:F2}x for {sizeRatio:F0}x the harvestables"));
            }
        }
        return errors == 0 ? 0 : 1;
    }

    /// <summary>Hired helpers, and the planks on all their piles (that they work, not only stand).</summary>
    private static string Helpers(HeadlessHost h)
    {
        int n = 0, piled = 0;
        foreach (var helper in h.Host.Scene.FindComponents<Seafloor.Game.World.HelperMain>()) if (helper.unlocked) n++;
        foreach (var pile in h.Host.Scene.FindComponents<Seafloor.Game.Sites.Storage>()) piled += pile.collection;
        return Inv($"{n} helpers hired ({piled} planks piled)");
    }

    /// <summary>Hours of game time headless while played: scene objects and the managed heap at the start and the end.</summary>
    public static int Soak(string[] args)
    {
        args = PlayWorld.Options(args);
        int holdBag = 0;
        int at = Array.IndexOf(args, "--bag");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out holdBag) || holdBag <= 0)
            {
                Console.WriteLine("soak: --bag wants a capacity above zero, e.g. --bag 100");
                return 2;
            }
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        double hours = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var hh) && hh > 0 ? hh : 10;
        int total = (int)(hours * 3600 * 60);
        int step = Math.Max(1, total / 10);
        var (h, driver) = PlayWorld.Start(copies: 1);
        using (h)
        {
            if (holdBag > 0) HoldBag(h, holdBag);
            Run(h, driver, Warmup, countLoads: false, holdBag);
            Console.WriteLine(Inv($"soak: {hours:0.##} h of game time ({total} frames) of the standard world headless, played by {PlayWorld.Player}, after {Warmup} frames of warm-up; the bag {(holdBag > 0 ? Inv($"held at {holdBag}") : "as bought")}"));
            Console.WriteLine("  game time    objects  managed heap (after a full collection)  B/frame since (scene loads apart)  coins  bag  level  errors  parked trees, tweens running+pooled, save keys in the table+set aside");
            var wall = Stopwatch.StartNew();
            Line(h, driver, 0, 0, 0);
            for (int done = 0; done < total; done += step)
            {
                int n = Math.Min(step, total - done);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                var loads = Run(h, driver, n, countLoads: true, holdBag);
                Line(h, driver, GC.GetAllocatedBytesForCurrentThread() - b0 - loads.bytes, n, loads.count);
            }
            Console.WriteLine(Inv($"  {wall.Elapsed.TotalSeconds:F0} s of wall time"));
            Console.WriteLine("  parked flights at the end: " + Pools(h));
            return h.Host.ErrorCount == 0 ? 0 : 1;
        }
    }

    private static void Line(HeadlessHost h, ScriptedDriver driver, long bytes, int frames, int loads)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        var tweens = Seafloor.Engine.Tweens.TweenRunner.For(h.Host);
        var bag = InventoryManager.instance;
        string perFrame = frames > 0 ? Inv($"{bytes / (double)frames,8:F2} ({loads,2} loads)") : "       -           ";
        Console.WriteLine(Inv($"  {h.Time.time / 3600,6:F2} h  {h.Scene.ObjectCount,9}  {heap / 1024.0,10:F0} KiB {"",26} {perFrame} {"",12} {UiManager.TotalCoins,5} {bag?.storageCapacity,4} {Seafloor.Game.Shell.LevelManager.LevelDisplay,5}  {h.Host.ErrorCount,6}  parked {h.Scene.ParkedTotal} tweens {tweens.ActiveCount}+{tweens.PooledCount} save keys {h.Host.Save.TableCount}+{h.Host.Save.AsideCount} aside"));
    }

    /// <summary>Parked trees of each flight template: which pools grew.</summary>
    private static string Pools(HeadlessHost h)
    {
        var gm = GameManager.instance;
        if (gm == null) return "-";
        var parts = new List<string>();
        for (int k = 0; k < Kinds.Count; k++)
        {
            var kind = (CollectableTypes)k;
            if (gm.WholeTemplate(kind) is { } w && gm.BrokenTemplate(kind) is { } p)
                parts.Add(Inv($"{kind} {h.Scene.ParkedCount(w)}+{h.Scene.ParkedCount(p)}"));
        }
        if (gm.MoneyPrefab != null) parts.Add(Inv($"coins {h.Scene.ParkedCount(gm.MoneyPrefab)}"));
        if (gm.MoneyAnim != null) parts.Add(Inv($"pop-ups {h.Scene.ParkedCount(gm.MoneyAnim)}"));
        return "items+pieces " + string.Join(", ", parts);
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
