/*
 * Builds one scene by hand holding a camera rig, a player controller, an upgrade panel, a steered
 * particle stream, a sign and a moving object, and measures what a frame of them costs. The parts
 * are wired through their public fields before the first frame runs. Then the game state is
 * switched to play, the effect is started, and a warm-up precedes the measured frames.
 */
using System.Diagnostics;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Toolkit;

namespace Seafloor.Bench;

/// <summary>The toolkit's per-frame components running together while playing: time and bytes per frame.</summary>
public static class ToolkitBench
{
    public static void Run()
    {
        using var h = new HeadlessHost(throwOnError: true);
        var s = h.Scene;
        var ui = s.Create("UiManager").AddComponent<UiManager>();

        var target = s.Create("Target").transform;
        var rig = s.Create("Rig").AddComponent<MtCameraSys>();
        rig.willMoveThis = s.Create("Cam").AddComponent<VirtualCamera>();
        rig.cameraProperties.Add(new CameraPropertiesStateWise(new List<Transform> { target, s.Create("Other").transform }, new Vector3(0, 5, -8)));

        var stick = s.Create("Stick").AddComponent<DragController>();
        // The direction has length 1 (0.36 + 0.64), and nothing here changes it later, so the
        // stick stays fully pushed.
        stick.directionTouch = new Vector2(0.6f, 0.8f);
        var walker = s.Create("Walker");
        var anims = walker.AddComponent<AnimationStatesHolder>();
        anims.MainAnimator = walker.AddComponent<AnimationController>();
        var ctl = walker.AddComponent<IdlePlayerController>();
        ctl.DragObject = stick;
        ctl.stateAnimations = anims;
        ctl.rotatingObject = s.Create("Visual", walker.transform).transform;

        var panel = s.Create("Panel").AddComponent<ClickerUpgradeSystem>();
        // Eight buttons with start prices 0, 50 and so on up to 350; each one needs its own Button
        // component.
        panel.allButton = new UpgradeButton[8];
        for (int i = 0; i < panel.allButton.Length; i++)
            panel.allButton[i] = new UpgradeButton { name = "Up" + i, startPrice = 50 * i, button = s.Create("B" + i).AddComponent<Button>() };
        panel.isMergeButton = true;
        panel.merge.mergeButtonGO = s.Create("Merge");
        panel.merge.mergingObjects = new SceneObject?[] { s.Create("M1"), s.Create("M2"), s.Create("M3") };

        var fx = s.Create("Stream").AddComponent<ParticleEffect>();
        fx.loop = true;
        fx.maxParticles = 256;
        // 400 a second living 2 seconds would make 800 particles, so the cap of 256 is what bounds
        // the live count. At that rate it is reached after 0.64 seconds.
        fx.ratePerSecond = 400f;
        fx.startLifetime = 2f;
        // Sits on the same scene object as the effect and gets the effect and its target list by
        // hand, before its search for targets is started below.
        var pm = fx.sceneObject.AddComponent<ParticleManipulator>();
        pm.myParticles = fx;
        pm.Target = new List<Transform> { target };

        var look = s.Create("Sign").AddComponent<LookToCamera>();
        look.myTransform = look.transform;
        look.gameCameraTransform = rig.willMoveThis.transform;

        s.Create("Formations").AddComponent<SpawnRelatedUtility>();
        var mover = s.Create("Mover").AddComponent<MoveOverTime>();
        // The move lasts a million seconds of game time, so it is still under way when the
        // measurement ends.
        mover.StartRoutine(mover.MoveOverSecondsGlobal(s.Create("Moved").transform, new Vector3(100, 0, 0), 1e6f));

        // Two frames pass before the state changes, so the switch to play happens in a scene that
        // has already been running.
        h.RunFrames(2);
        ui.stGame = GameState.Play;
        fx.Play();
        pm.StartFindingNewTargets();

        // Warm-up goes by wall time, in batches of 100 frames, so a slow machine runs fewer frames
        // but at least half a second.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 500) h.RunFrames(100);
        const int frames = 5000;
        // Counts allocations of this thread only; work done on other threads would not show. The
        // matching read below comes before the report is formatted, so the report's own strings
        // stay out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        h.RunFrames(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The cast to double keeps fractions: 1,000 bytes over 5,000 frames prints as 0.2, not 0.
        Console.WriteLine($"toolkit: {elapsed.TotalNanoseconds / frames:0} ns, {allocated / (double)frames:0.##} bytes/frame; {fx.particleCount} particles steered");
    }
}
