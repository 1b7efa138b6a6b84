using System.Diagnostics.Tracing;

namespace Seafloor.Bench;

/// <summary>Names the types a played frame allocates (the runtime's allocation ticks, one about every 100 KB).</summary>
public static class AllocProbe
{
    private sealed class Listener : EventListener
    {
        public readonly Dictionary<string, int> ticks = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (ticks) ticks[name] = ticks.GetValueOrDefault(name) + 1;
        }
    }

    public static int Run(string[] args)
    {
        args = PlayWorld.Options(args);
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 60_000;
        var (h, driver) = PlayWorld.Start(copies: 1);
        using (h)
        {
            PlayBench.Run(h, driver, 3600);
            using var l = new Listener();
            PlayBench.Run(h, driver, frames);
            Console.WriteLine($"allocations: ticks by type over {frames} played frames");
            lock (l.ticks)
                foreach (var kv in l.ticks.OrderByDescending(k => k.Value)) Console.WriteLine($"  {kv.Value,5}  {kv.Key}");
        }
        return 0;
    }
}
