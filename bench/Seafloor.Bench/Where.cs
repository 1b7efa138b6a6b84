using System.Diagnostics.Tracing;
using System.Globalization;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Seafloor.Bench;

/// <summary>Marks each frame of a counted run as a steady one (0) or a level load's (1), and what came before the run
/// (2), for a trace read by 'where'.</summary>
[EventSource(Name = "Seafloor-Bench-Frames")]
public sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1)]
    public void FrameEnd(int inLoad) => WriteEvent(1, inLoad);
}

/// <summary>
/// Where the steady frames allocate, from a trace of the runtime's sampled allocations with their stacks: bytes by the
/// code that allocated them, the level loads' frames left out. Record it with
/// dotnet-trace collect -o t.nettrace --providers "Microsoft-Windows-DotNETRuntime:0x2C0009:5,Seafloor-Bench-Frames" -- dotnet Seafloor.Bench.dll steady
/// The runtime samples by type, so a figure is rough; the sum matches the bench's own count. With --loads, the level
/// loads' frames instead (from the won level to the new scene's first frames).
/// </summary>
public static class Where
{
    public static int Run(string[] args)
    {
        if (args.Length < 1 || !File.Exists(args[0]))
        {
            Console.WriteLine("where: give the trace file (see the usage)");
            return 2;
        }
        int counted = args.Contains("--loads") ? 1 : 0;
        using var log = TraceLog.OpenOrConvert(TraceLog.CreateFromEventPipeDataFile(args[0]));
        var byWhere = new Dictionary<string, long>();
        var pending = new List<(string where, long size)>();
        long total = 0;
        foreach (var e in log.Events)
        {
            if (e.ProviderName == "Seafloor-Bench-Frames")
            {
                // the allocations since the last mark belong to this frame
                if ((int)e.PayloadValue(0) == counted)
                    foreach (var (where, size) in pending)
                    {
                        byWhere[where] = byWhere.GetValueOrDefault(where) + size;
                        total += size;
                    }
                pending.Clear();
                continue;
            }
            if (e is not GCSampledObjectAllocationTraceData a) continue;
            var frames = new List<string>();
            for (var c = e.CallStack(); c != null && frames.Count < 40; c = c.Caller) frames.Add(c.CodeAddress.FullMethodName ?? "?");
            if (frames.Count == 0) continue;
            var ours = frames.Skip(1).Where(f => f.StartsWith("Seafloor.", StringComparison.Ordinal));
            string at = string.Join(" < ", frames.Take(1).Concat(ours).Take(5).Select(f => f.Split('(')[0].Replace("Seafloor.", "")));
            pending.Add((at, a.TotalSizeForTypeSample));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sampled allocations in {(counted == 1 ? "level loads' frames" : "steady frames")}: {total} B"));
        foreach (var kv in byWhere.OrderByDescending(k => k.Value).Take(counted == 1 ? 60 : 40))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kv.Value,9} B  {kv.Key}"));
        return 0;
    }
}
