using System.Diagnostics;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Tweens;

namespace Seafloor.Bench;

/// <summary>A headless frame with 500 running tweens (jumps, rotations, shakes, floats): time and bytes per frame.</summary>
public static class TweenBench
{
    /// <summary>
    /// Must stay a multiple of 4: a quarter as many objects are made, and each pass of the start
    /// loop adds four tweens, so 125 × 4 = 500.
    /// </summary>
    private const int Tweens = 500;
    private static float _sink;
    /// <summary>
    /// One shared delegate serves all float tweens, and adding to a static field gives the callback
    /// a real effect.
    /// </summary>
    private static readonly Action<float> Sink = static v => _sink += v;

    // the tweens last this long; warm-up and measurement together stay well inside it, however fast the machine
    private const float TweenSeconds = 1000f, WarmupGameSeconds = 600f;

    public static int Run()
    {
        using var h = new HeadlessHost(throwOnError: true);
        var objs = new Transform[Tweens / 4];
        for (int i = 0; i < objs.Length; i++) objs[i] = h.Scene.Create("piece" + i).transform;

        // long tweens, so the measured frames never complete or restart one
        for (int i = 0; i < objs.Length; i++)
        {
            var t = objs[i];
            t.DoLocalJump(new Vector3(i, 0, 3), 6f, 2, TweenSeconds);
            t.DoRotate(new Vector3(0, i, 90), TweenSeconds);
            if ((i & 1) == 0) t.DoShakeScale(TweenSeconds, 1f); else t.DoShakeRotation(TweenSeconds, 90f);
            h.Host.DoFloat(0f, 1f, TweenSeconds, Sink);
        }

        var empty = new HeadlessHost();
        Measure(empty, 2000, out double emptyNs, out double emptyBytes);
        empty.Dispose();

        Measure(h, 2000, out double ns, out double bytes);
        int running = TweenRunner.For(h.Host).ActiveCount;
        if (running != Tweens)
        {
            Console.WriteLine($"tweens: only {running} of {Tweens} still running at the end: the figure would count finished tweens");
            return 1;
        }
        Console.WriteLine($"tweens: frame with 500 tweens {ns:0} ns, {bytes:0.##} bytes/frame (empty frame {emptyNs:0} ns, {emptyBytes:0.##} bytes); {TweenRunner.For(h.Host).ActiveCount} running");
        Console.WriteLine($"tweens: {(ns - emptyNs) / Tweens:0.0} ns per tween per frame; measured from {h.Time.time - 2000 / 60f:0} s to {h.Time.time:0} s of game time");
        return 0;
    }

    private static void Measure(HeadlessHost h, int frames, out double nsPerFrame, out double bytesPerFrame)
    {
        // warm-up long enough for the JIT to finish its tiers, bounded by game time so no tween ends before the measured frames
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 500 && h.Time.time < WarmupGameSeconds) h.RunFrames(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        h.RunFrames(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        nsPerFrame = elapsed.TotalNanoseconds / frames;
        bytesPerFrame = allocated / (double)frames;
    }
}
