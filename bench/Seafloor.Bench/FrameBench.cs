/*
 * Fills an empty scene with three kinds of small components, runs it until starts and list growth
 * are over, then times a further run. Ticker loads the per-frame callbacks, Waiter the routines
 * and Caller the scheduler. The result doubles as a check: Run returns 1 if the timed frames
 * allocated even one byte on this thread.
 */
using System.Diagnostics;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;

namespace Seafloor.Bench;

/// <summary>A headless frame with many components, routines and scheduled calls: time and bytes per frame.</summary>
public static class FrameBench
{
    private sealed class Ticker : Component
    {
        public int ticks;
        protected override void OnFrame() => ticks++;
    }

    private sealed class Waiter : Component
    {
        public int resumes;
        public bool timed;

        protected override void OnStart() => StartRoutine(Loop());

        private IEnumerator<Wait?> Loop()
        {
            while (true)
            {
                resumes++;
                // Timed waiters come back about every 0.1 s, the others on each frame, so both
                // kinds of wait are exercised.
                if (timed) yield return Wait.Seconds(0.1f);
                else yield return null;
            }
        }
    }

    private sealed class Caller : Component
    {
        public int calls;
        public bool repeating;
        private ScheduledCall? _once;
        private Action? _onOnce;

        protected override void OnStart()
        {
            // The name length varies the interval: caller0 to caller9 have 7 characters and get
            // 0.05 s, caller10 to caller99 have 8 and get 0.051 s.
            if (repeating) { Repeat(0.05f, 0.05f + 0.001f * (sceneObject.name.Length % 7), () => calls++); return; }
            // a one-shot that arms itself again: a cooldown the game would use
            _onOnce = () => { calls++; _once!.Restart(0.07f); };
            // The callback uses _once, so it may only run after this assignment. Restarting the
            // same call with the same delegate avoids creating new ones each time.
            _once = Schedule(0.07f, _onOnce);
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20_000;
        using var h = new HeadlessHost(seed: 1);
        var scene = h.Scene;
        for (int i = 0; i < 1000; i++) scene.Create($"ticker{i}").AddComponent<Ticker>();
        for (int i = 0; i < 200; i++) scene.Create($"waiter{i}").AddComponent<Waiter>().timed = i % 2 == 0;
        // Setting repeating after AddComponent works because OnStart, which reads it, runs later,
        // in the warm-up frames. Half the callers repeat and half re-arm.
        for (int i = 0; i < 100; i++) scene.Create($"caller{i}").AddComponent<Caller>().repeating = i % 2 == 0;

        h.RunFrames(2000); // warm-up: starts, JIT, list growth

        Console.WriteLine($"frame bench: 1000 components with OnFrame, {h.Host.Routines.Count} routines, {h.Host.Scheduler.Count} scheduled calls");
        // Taken after the line above is printed, because building that string allocates.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp(); // not a Stopwatch object: it would count as allocated
        h.RunFrames(frames);
        var elapsed = Stopwatch.GetElapsedTime(t0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;

        double nsPerFrame = elapsed.TotalNanoseconds / frames;
        Console.WriteLine($"frames:            {frames}");
        Console.WriteLine($"ns per frame:      {nsPerFrame:F0}");
        Console.WriteLine($"frames per second: {1e9 / nsPerFrame:F0}");
        Console.WriteLine($"bytes per frame:   {(double)bytes / frames:F2} ({bytes} bytes in all, {gcs} gen-0 collections)");
        if (bytes != 0) { Console.WriteLine("steady-state frames allocated"); return 1; }
        return 0;
    }
}
