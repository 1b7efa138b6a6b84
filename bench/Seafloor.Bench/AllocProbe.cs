/*
 * Plays the standard world unmeasured up to a chosen frame, then steps it one frame at a time and
 * charges each frame's allocated bytes to a cause. The cause is the difference between two State
 * snapshots, or a scene load when the bag instance was replaced shortly before. Meanwhile Listener
 * collects type names from runtime events under a lock. Run then prints three views: bytes by
 * cause, the largest frames and the sampled types.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Bench;

/// <summary>Where a played stretch allocates: the exact bytes of every frame that allocated, with what happened in that
/// frame, and the types named by the runtime's allocation ticks (one about every 100 KB, so only a sample).</summary>
public static class AllocProbe
{
    private sealed class Listener : EventListener
    {
        /// <summary>
        /// Must stay a field initializer: the EventListener constructor already reports existing
        /// sources to OnEventSourceCreated, and C# runs initializers before the base constructor.
        /// </summary>
        public readonly Dictionary<string, int> ticks = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The runtime puts a version suffix on the event name, such as _V4, so only the prefix
            // is compared.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            // Events arrive on whichever thread allocated, so the count is updated under the lock
            // that the final listing also takes.
            lock (ticks) ticks[name] = ticks.GetValueOrDefault(name) + 1;
        }
    }

    /// <summary>What a frame changed that usually costs memory the first time.</summary>
    private readonly record struct State(int Capacity, int Level, int Coins, int Parked, int TweensPooled, int Objects)
    {
        /// <summary>
        /// A missing InventoryManager reads as capacity 0, so its first appearance shows up as a
        /// bag capacity change.
        /// </summary>
        public static State Of(HeadlessHost h) => new(
            InventoryManager.instance?.storageCapacity ?? 0, Seafloor.Game.Shell.LevelManager.LevelDisplay, UiManager.TotalCoins,
            h.Scene.ParkedTotal, Seafloor.Engine.Tweens.TweenRunner.For(h.Host).PooledCount, h.Scene.ObjectCount);

        /// <summary>
        /// Called on the earlier snapshot with the later one. Labels are joined in a fixed order,
        /// so equal sets of changes give equal strings and Run can group by them.
        /// </summary>
        public string Changes(State after)
        {
            var parts = new List<string>();
            if (after.Level != Level) parts.Add("level");
            if (after.Capacity != Capacity) parts.Add("bag capacity");
            // Counts are net over the frame: two trees parked and two spawned leave Parked equal,
            // and neither label appears.
            if (after.Parked < Parked) parts.Add("spawned from a pool");
            if (after.Parked > Parked) parts.Add("trees parked");
            if (after.TweensPooled > TweensPooled) parts.Add("tweens parked");
            if (after.Objects > Objects) parts.Add("objects up");
            if (after.Coins != Coins) parts.Add("coins");
            return parts.Count == 0 ? "nothing counted" : string.Join(", ", parts);
        }
    }

    // where the steady window of 'bench play' begins
    private const int SteadyFrom = 63_600;

    public static int Run(string[] args)
    {
        args = PlayWorld.Options(args);
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100_000;
        // The default is Play's 3,600 cold frames plus its 60,000 settling frames, so both
        // commands look at the same stretch.
        int from = args.Length > 1 && int.TryParse(args[1], out var f) ? f : SteadyFrom;
        var (h, driver) = PlayWorld.Start(copies: 1);
        using (h)
        {
            PlayBench.Run(h, driver, from);
            GC.Collect();
            var byChange = new Dictionary<string, (int frames, long bytes)>();
            var top = new List<(long bytes, int frame, string what)>();
            long total = 0;
            int allocating = 0, since = int.MaxValue;
            // Starting from the current bag keeps the one already in the scene from counting as a
            // load.
            var seen = InventoryManager.instance;
            // Created after the warm-up so its ticks leave that out. They do include other threads
            // and this loop's own bookkeeping, so they need not match the byte total.
            using var l = new Listener();
            for (int i = 0; i < frames; i++)
            {
                // the state is only read when the frame allocated: reading it must not count
                var before = State.Of(h);
                // The counter spans just Steer and Frame; both snapshots are taken outside it.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                driver.Steer(h.Input);
                h.Frame();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (PlayBench.SceneLoaded(ref seen)) since = 0;
                // A load at frame 100 sets since to 0, so frames 100 to 160 count as loading, 61
                // in all.
                bool inLoad = since <= PlayBench.LoadFrames;
                // int.MaxValue means no load yet; incrementing it would wrap to a negative number
                // and pass for a load.
                if (since != int.MaxValue) since++;
                if (b <= 0) continue;
                allocating++;
                total += b;
                string what = inLoad ? "a scene load (a won level) and its first frames" : before.Changes(State.Of(h));
                var c = byChange.GetValueOrDefault(what);
                byChange[what] = (c.frames + 1, c.bytes + b);
                top.Add((b, from + i, what));
            }
            Console.WriteLine(Inv($"allocations over {frames} played frames from frame {from}: {total} B, {total / (double)frames:F2} B per frame, {allocating} frames allocated"));
            Console.WriteLine("  by what the frame changed:");
            foreach (var kv in byChange.OrderByDescending(k => k.Value.bytes))
                Console.WriteLine(Inv($"    {kv.Value.bytes,10} B in {kv.Value.frames,6} frames  {kv.Key}"));
            Console.WriteLine("  the largest frames:");
            // At 60 frames a second 3,600 frames make a minute, so frame 63,600 prints as 17.7
            // min.
            foreach (var t in top.OrderByDescending(t => t.bytes).Take(12))
                Console.WriteLine(Inv($"    {t.bytes,10} B  frame {t.frame,8} ({t.frame / 3600.0:F1} min)  {t.what}"));
            Console.WriteLine("  types named by allocation ticks (about one per 100 KB):");
            lock (l.ticks)
                foreach (var kv in l.ticks.OrderByDescending(k => k.Value)) Console.WriteLine($"    {kv.Value,5}  {kv.Key}");
        }
        return 0;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
