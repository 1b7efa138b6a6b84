using System.Diagnostics;
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Input;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Scenes;

namespace Seafloor.Bench;

/// <summary>Headless frame benchmark of the game scene: frames per wall second and bytes allocated per frame.</summary>
public static class GameFrameBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 6000;
        Console.WriteLine($"game scene, headless, {frames} frames of 1/60 s per case");
        Measure("home screen", frames, null);
        Measure("idle at the start", frames, h => { });
        // away from the boat in front of the start, which a walk ahead reaches in a few steps and stops at
        Measure("walking (S held)", frames, h => h.Input.SetKey(KeyCode.S, true));
        Measure("turning walk (S+D)", frames, h => { h.Input.SetKey(KeyCode.S, true); h.Input.SetKey(KeyCode.D, true); });
        Measure("harvesting a boat", frames, h =>
        {
            // stand beside the first boat; pieces keep spawning and flying
            var boat = h.Scene.Find("BoatA1")!;
            var diver = h.Scene.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
            diver.rb!.position = boat.transform.position + boat.transform.forward * 2.9f;
            // a bag that never fills, or the pieces stop flying once it is full
            Seafloor.Game.Trade.InventoryManager.instance!.storageCapacity = int.MaxValue / 2;
        });
    }

    /// <summary>With a setup, Play is pressed first and the setup runs in play; without one the home screen stays.</summary>
    private static void Measure(string name, int frames, Action<HeadlessHost>? setup)
    {
        using var h = new HeadlessHost(throwOnError: false);
        GameScenes.Register(h.Host);
        var sw = Stopwatch.StartNew();
        h.Host.Scenes.LoadNow(GameScenes.GameIndex);
        double buildMs = sw.Elapsed.TotalMilliseconds;
        h.RunFrames(2);
        if (setup != null)
        {
            UiManager.Instance!.Play(); // what the home screen's Play button does
            h.RunFrames(1);
            setup(h);
        }
        var diver = h.Scene.FindWithTag("Player")!.transform;
        // warm up: pools fill, the first pieces land, the JIT settles; the way the diver goes meanwhile says the case plays
        float walked = 0f;
        for (int i = 0; i < 1200; i++)
        {
            var at = diver.position;
            h.Frame();
            walked += Vector3.Distance(at, diver.position);
        }
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        h.RunFrames(frames);
        double wall = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var bag = Seafloor.Game.Trade.InventoryManager.instance;
        // what was measured, so a case that stood still says so
        Console.WriteLine($"  {name,-22} {frames / wall,10:F0} frames/s  {bytes / (double)frames,8:F1} B/frame  " +
                          $"(scene built in {buildMs:F1} ms, errors {h.Host.ErrorCount}, state {UiManager.Instance?.StateOfGame}, bag {bag?.curStorage ?? -1}, " +
                          $"diver walked {walked:F1} m in the warm-up, {Seafloor.Engine.Tweens.TweenRunner.For(h.Host).ActiveCount} tweens running)");
    }
}
