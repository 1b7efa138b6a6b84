/*
 * Pins down the order in which the engine calls components, routines, scheduled calls and stages
 * within a frame, and the rules for spawning, removal, lookups, services and failing hooks. Most
 * order tests put Recorder components in a headless scene, run frames and compare the shared log,
 * which is a list the host carries as a service; without that list the recorders write nothing.
 * TestHost.Make sets a physics step of 1000 s, so tests that want physics lower it before running
 * a frame. Logs are often cleared after a first frame, which keeps Create, Enable and Start out of
 * the comparison.
 */
using System.Numerics;
using Seafloor.Engine;

namespace Seafloor.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>Starts one routine per wait kind and two scheduled calls, spawns and removes during frames.</summary>
    private sealed class Driver : Recorder
    {
        /// <summary>
        /// Set by the test after the component is added; it has to be there by frame 2, when
        /// OnFrame spawns from it.
        /// </summary>
        public Template? spawnTemplate;
        public SceneObject? removeInLate;

        protected internal override void OnStart()
        {
            // Must come first: StartRoutine runs a routine up to its first yield at once, so
            // "rNext.0" would otherwise be logged before "Start".
            base.OnStart();
            StartRoutine(NextFrame());
            StartRoutine(Seconds());
            StartRoutine(Until());
            StartRoutine(PhysicsWaits());
            StartRoutine(EndOfFrame());
            // started first but due later: start order must win over due order
            Schedule(0.015f, () => Write("delay"));
            // Counted from frame 1, frame 2 adds 0.02 s and passes both first due times, 0.01 and
            // 0.015. Frame 3 brings the total to 0.07, past the repeat's next time at 0.06, and
            // frame 4 to 0.08, short of 0.11.
            Repeat(0.01f, 0.05f, () => Write("repeat"));
        }

        protected internal override void OnFrame()
        {
            base.OnFrame();
            // Spawning in the middle of the frame pass creates and enables C at once, but C gets
            // its Start and first Frame only in frame 3.
            if (Time.frameCount == 2) Scene.Spawn(spawnTemplate!, Vector3.Zero, Quaternion.Identity);
        }

        protected internal override void OnLateFrame()
        {
            base.OnLateFrame();
            // Asked for before B's own late hook has run, yet B.Late is still logged, because
            // removal waits until the frame's end.
            if (Time.frameCount == 3) Scene.Remove(removeInLate!);
        }

        private IEnumerator<Wait?> NextFrame() { Write("rNext.0"); yield return null; Write("rNext"); }
        private IEnumerator<Wait?> Seconds() { yield return Wait.Seconds(0.05f); Write("rSec"); }
        /// <summary>
        /// The condition is false when the routine starts in frame 1 and in frame 2, so the routine
        /// resumes in frame 3.
        /// </summary>
        private IEnumerator<Wait?> Until() { yield return Wait.Until(() => Time.frameCount >= 3); Write("rUntil"); }
        /// <summary>
        /// Each wait uses up one physics step: the first resumes after the single step of frame 2,
        /// the second after the first of the three steps in frame 3.
        /// </summary>
        private IEnumerator<Wait?> PhysicsWaits() { yield return Wait.PhysicsStep; Write("rPhys"); yield return Wait.PhysicsStep; Write("rPhys2"); }
        /// <summary>
        /// A second wait made at the end of a frame is not met by that same frame, so rEof comes in
        /// frame 1 and rEof2 in frame 2.
        /// </summary>
        private IEnumerator<Wait?> EndOfFrame() { yield return Wait.EndOfFrame; Write("rEof"); yield return Wait.EndOfFrame; Write("rEof2"); }
    }

    private sealed class Looper : Recorder
    {
        protected internal override void OnStart()
        {
            base.OnStart();
            StartRoutine(Loop());
        }

        /// <summary>
        /// Never ends by itself; it stops because its owner B is removed, which is why frame 4 has
        /// no "B.rNext".
        /// </summary>
        private IEnumerator<Wait?> Loop()
        {
            while (true) { yield return null; Write("rNext"); }
        }
    }

    [Fact]
    public void Frames_with_zero_one_and_several_physics_steps_call_everything_in_frame_order()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        // Unused time carries over between frames: 0.01 gives no step, 0.01 + 0.02 gives one and
        // leaves 0.01, 0.01 + 0.05 gives three, and the last 0.01 gives none.
        h.Time.fixedDeltaTime = 0.02f;

        log.Add("build");
        var a = h.AddTo<Driver>("A");
        // B is a child of A, so it follows A in every pass, and C, spawned later as a root,
        // follows both.
        var b = h.AddTo<Looper>("B", a.transform);
        a.spawnTemplate = new Template("C", () => { var o = new SceneObject("C"); o.AddComponent<Recorder>(); return o; });
        a.removeInLate = b.sceneObject;

        foreach (var dt in new[] { 0.01f, 0.02f, 0.05f, 0.01f })
        {
            // The label is written before the frame runs, while frameCount still holds the
            // previous frame's number, hence the + 1.
            log.Add($"frame {h.Time.frameCount + 1}");
            h.Host.Frame(dt);
        }

        string[] expected =
        [
            "build",
            "A.Create", "A.Enable",
            "B.Create", "B.Enable",

            "frame 1", // 0.01 s: no physics step
            "A.Start", "A.rNext.0", "B.Start",
            "A.Frame", "B.Frame",
            "A.Late", "B.Late",
            "A.rEof",

            "frame 2", // 0.02 s: one step
            "A.Physics", "B.Physics", "A.rPhys",
            "A.Frame", "C.Create", "C.Enable", "B.Frame",
            "A.rNext", "B.rNext",
            "A.delay", "A.repeat",
            "A.Late", "B.Late",
            "A.rEof2",

            "frame 3", // 0.05 s: three steps
            "C.Start",
            "A.Physics", "B.Physics", "C.Physics", "A.rPhys2",
            "A.Physics", "B.Physics", "C.Physics",
            "A.Physics", "B.Physics", "C.Physics",
            "A.Frame", "B.Frame", "C.Frame",
            "A.rSec", "A.rUntil", "B.rNext",
            "A.repeat",
            "A.Late", "B.Late", "C.Late",
            "B.Disable", "B.Remove",

            "frame 4", // 0.01 s: no step, B is gone with its routine
            "A.Frame", "C.Frame",
            "A.Late", "C.Late",
        ];
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Removal_waits_for_the_end_of_the_frame_and_takes_children_along()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        var parent = h.AddTo<Recorder>("P");
        h.AddTo<Recorder>("K", parent.transform);
        // Gets creation and start over with, so that the cleared log shows just the frame that
        // carries out the removal.
        h.Frame();
        log.Clear();

        // Only asks for removal. Both objects still get their whole next frame, and then the
        // parent is disabled and removed before its child.
        h.Scene.Remove(parent.sceneObject);
        Assert.False(parent.sceneObject.IsRemoved);
        h.Frame();

        Assert.Equal(["P.Frame", "K.Frame", "P.Late", "K.Late", "P.Disable", "P.Remove", "K.Disable", "K.Remove"], log);
        Assert.True(parent.sceneObject.IsRemoved);
        Assert.Empty(h.Scene.RootObjects);
    }

    [Fact]
    public void Delayed_removal_happens_at_the_end_of_the_frame_its_time_is_reached()
    {
        using var h = TestHost.Make(frameTime: 0.1f);
        var c = h.AddTo<Recorder>("R");
        h.WithLog();
        // With frames of 0.1 s, two frames reach 0.2 s and fall short of 0.25; the third reaches
        // 0.3 and removes the object.
        h.Scene.Remove(c.sceneObject, 0.25f);
        h.RunFrames(2);
        Assert.False(c.sceneObject.IsRemoved);
        h.Frame();
        Assert.True(c.sceneObject.IsRemoved);
    }

    [Fact]
    public void Spawning_builds_places_and_parents_before_OnCreate()
    {
        using var h = TestHost.Make();
        var parent = h.Scene.Create("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        Vector3 seenAtCreate = default;
        Transform? parentAtCreate = null;
        var t = new Template("probe", () =>
        {
            var o = new SceneObject("probe");
            // The callback notes position and parent from inside OnCreate, so the asserts below
            // show what a component can rely on at that moment.
            o.AddComponent(new Probe(c => { seenAtCreate = c.transform.position; parentAtCreate = c.transform.parent; }));
            return o;
        });

        var spawned = h.Scene.Spawn(t, new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);

        Assert.Equal(new Vector3(1, 2, 3), seenAtCreate);
        Assert.Same(parent.transform, parentAtCreate);
        // Spawn takes a world position: 1 under a parent standing at 10 becomes a local X of -9.
        Assert.Equal(new Vector3(-9, 2, 3), spawned.transform.localPosition);
        // Every spawn runs the builder again and gives a new object. This also calls the probe a
        // second time and overwrites the noted values, so it has to stay after the asserts on
        // them.
        Assert.NotSame(spawned, h.Scene.Spawn(t, Vector3.Zero, Quaternion.Identity));
    }

    private sealed class Probe(Action<Component> onCreate) : Component
    {
        protected internal override void OnCreate() => onCreate(this);
    }

    [Fact]
    public void A_template_that_builds_nothing_is_a_clear_error()
    {
        using var h = TestHost.Make();
        // The builder returns null. Spawn has to throw, name the template in the message and leave
        // nothing behind in the scene.
        var t = new Template("empty", () => null!);
        var e = Assert.Throws<InvalidOperationException>(() => h.Scene.Spawn(t, Vector3.Zero, Quaternion.Identity));
        Assert.Contains("empty", e.Message);
        Assert.Empty(h.Scene.RootObjects);
    }

    [Fact]
    public void Components_of_an_inactive_object_wait_for_it_to_become_active()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        var o = h.Scene.Create("I");
        // Switched off before the component is added, so that even OnCreate is held back. Once
        // active, the object gets Create, Enable and Start in the usual order, and switching it
        // off again adds only Disable.
        o.SetActive(false);
        o.AddComponent<Recorder>();
        h.Frame();
        Assert.Empty(log);

        o.SetActive(true);
        h.Frame();
        o.SetActive(false);
        h.Frame();
        Assert.Equal(["I.Create", "I.Enable", "I.Start", "I.Frame", "I.Late", "I.Disable"], log);
    }

    [Fact]
    public void Tags_are_found_among_active_objects_in_scene_order()
    {
        using var h = TestHost.Make();
        var a = h.Scene.Create("a");
        var hidden = h.Scene.Create("hidden");
        var child = h.Scene.Create("child", a.transform);
        var b = h.Scene.Create("b");
        foreach (var o in new[] { a, hidden, child, b }) o.tag = "Rock";
        // Hiding the object drops it from the tag search, although it still carries the tag.
        hidden.SetActive(false);

        Assert.Equal([a, child, b], h.Scene.FindAllWithTag("Rock"));
        Assert.Same(a, h.Scene.FindWithTag("Rock"));
        Assert.Null(h.Scene.FindWithTag("Shop"));
    }

    [Fact]
    public void Component_lookups_go_self_first_then_up_or_down()
    {
        using var h = TestHost.Make();
        var top = h.AddTo<Counter>("top");
        var mid = h.Scene.Create("mid", top.transform);
        var leaf = h.AddTo<Counter>("leaf", mid.transform);

        // mid has no Counter of its own, so the search climbs to top; leaf has one and finds
        // itself first.
        Assert.Same(top, mid.GetComponentInParent<Counter>());
        Assert.Same(leaf, leaf.sceneObject.GetComponentInParent<Counter>());
        Assert.Equal([top, leaf], top.sceneObject.GetComponentsInChildren<Counter>());
        // leaf is not switched off itself, but an inactive parent is enough to hide it from the
        // search downwards.
        mid.SetActive(false);
        Assert.Equal([top], top.sceneObject.GetComponentsInChildren<Counter>());
    }

    [Fact]
    public void Bad_layers_are_refused()
    {
        var o = new SceneObject();
        // Valid layers run from 0 to 31, so the values just outside both ends are refused and 31
        // is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.layer = -1);
        o.layer = 31;
        Assert.Equal(31, o.layer);
    }

    private sealed class StepCounter : Component
    {
        public int steps;
        public float seenDelta;
        /// <summary>
        /// Reads deltaTime inside the step, where it is the fixed 0.02 s; after the frame the same
        /// property gives the frame's own length.
        /// </summary>
        protected internal override void OnPhysicsStep() { steps++; seenDelta = Time.deltaTime; }
    }

    /// <summary>
    /// The rows sit around the limits: 0.019 s is just short of one step, 0.16 s is exactly eight,
    /// and 5 s would be 250 steps but is cut to eight.
    /// </summary>
    [Theory]
    [InlineData(0.019f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(0.16f, 8)]
    [InlineData(5f, 8)] // a stall does not become a burst of steps
    public void A_frame_runs_whole_physics_steps_up_to_eight(float frameTime, int expectedSteps)
    {
        using var h = TestHost.Make();
        h.Time.fixedDeltaTime = 0.02f;
        var c = h.AddTo<StepCounter>("c");
        h.Host.Frame(frameTime);
        Assert.Equal(expectedSteps, c.steps);
        if (expectedSteps > 0) Assert.Equal(0.02f, c.seenDelta);
        Assert.Equal(frameTime, h.Time.deltaTime);
    }
}

public class PictureOnlyTests
{
    /// <summary>
    /// The attribute makes the host skip this component's Frame and Late hooks while Drawn is
    /// false. Create, Enable and Start still run.
    /// </summary>
    [PictureOnly]
    private sealed class Billboard : Recorder { }

    [Fact]
    public void Picture_only_hooks_run_in_scene_order_while_drawn_and_not_at_all_while_nothing_draws()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        h.AddTo<Recorder>("A");
        h.AddTo<Billboard>("B");
        h.AddTo<Recorder>("C");
        // Uses up the frame in which the components start, so the logs compared below hold Frame
        // and Late calls only.
        h.RunFrames(1);
        log.Clear();

        h.RunFrames(1);
        Assert.Equal(["A.Frame", "C.Frame", "A.Late", "C.Late"], log);

        // the flag may change between frames: the next frame follows it, both ways
        h.Host.Drawn = true;
        log.Clear();
        h.RunFrames(1);
        Assert.Equal(["A.Frame", "B.Frame", "C.Frame", "A.Late", "B.Late", "C.Late"], log);

        h.Host.Drawn = false;
        log.Clear();
        h.RunFrames(1);
        Assert.Equal(["A.Frame", "C.Frame", "A.Late", "C.Late"], log);
    }

    [Fact]
    public void A_picture_only_component_is_still_created_and_started_headless()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        h.AddTo<Billboard>("B");
        h.RunFrames(2);
        Assert.Equal(["B.Create", "B.Enable", "B.Start"], log);
    }
}

public class FailingHookTests
{
    /// <summary>Throws from its frame hook, first switching off the component given, if any.</summary>
    private sealed class Failing : Recorder
    {
        /// <summary>
        /// Left null during the first frame, so that C has started and is running normally before B
        /// switches it off.
        /// </summary>
        public Component? switchOff;

        protected internal override void OnFrame()
        {
            // Logs before throwing, which is why B.Frame is expected even though the hook fails.
            base.OnFrame();
            if (switchOff != null) switchOff.enabled = false;
            throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData(false, "A.Frame B.Frame C.Frame D.Frame")]
    [InlineData(true, "A.Frame B.Frame D.Frame")]
    public void A_failing_hook_is_reported_and_the_pass_goes_on_with_the_rest(bool switchesOffTheNext, string expected)
    {
        // With throwOnError false, the host counts a hook's exception instead of letting it out of
        // RunFrames.
        using var h = new Hosting.HeadlessHost(throwOnError: false);
        h.Time.fixedDeltaTime = 1000f;
        h.Host.Log = _ => { };
        var log = h.WithLog();
        h.AddTo<Recorder>("A");
        var b = h.AddTo<Failing>("B");
        var c = h.AddTo<Recorder>("C");
        h.AddTo<Recorder>("D");
        h.RunFrames(1);
        // switched off in the middle of the pass
        if (switchesOffTheNext) b.switchOff = c;
        log.Clear();
        // B has already failed once in the first frame, so the check is on the increase and not on
        // the total.
        int errors = h.Host.ErrorCount;

        h.RunFrames(1);

        // Switching C off also logs "C.Disable"; the filter keeps only the frame pass.
        Assert.Equal(expected, string.Join(" ", log.Where(l => l.EndsWith(".Frame"))));
        Assert.Equal(errors + 1, h.Host.ErrorCount);
    }
}

public class ServiceTests
{
    private sealed class First { }
    private sealed class Second { }
    private sealed class NeverSet { }

    [Fact]
    public void Each_host_keeps_its_own_services_by_type_and_a_set_replaces_the_last()
    {
        using var a = TestHost.Make();
        using var b = TestHost.Make();
        var first = new First();
        a.Host.SetService(first);
        // Services are keyed by type, so this one is replaced by the next Second while First stays
        // untouched.
        a.Host.SetService(new Second());
        var second = new Second();
        a.Host.SetService(second);

        Assert.Same(first, a.Host.TryGetService<First>());
        Assert.Same(second, a.Host.GetService<Second>());
        Assert.Null(a.Host.TryGetService<NeverSet>());
        // GetService treats a missing service as an error, whereas TryGetService answers null.
        Assert.Throws<InvalidOperationException>(() => a.Host.GetService<NeverSet>());
        // the other host has none of them
        Assert.Null(b.Host.TryGetService<First>());
        Assert.Null(b.Host.TryGetService<Second>());
    }
}

public class StageLookupTests
{
    private interface IMarked : IFrameStage { }
    private class Early : IMarked { public virtual FramePhase Phase => FramePhase.LateFrame; public void Run(GameHost host) { } }
    /// <summary>
    /// Is both an Early and an IMarked but runs in an earlier phase, so the two stages compete in
    /// lookups by those types.
    /// </summary>
    private sealed class Earlier : Early { public override FramePhase Phase => FramePhase.Input; }

    [Fact]
    public void A_stage_is_found_by_its_type_and_a_later_added_one_that_runs_first_is_found_from_then_on()
    {
        using var h = TestHost.Make();
        Assert.Null(h.Host.GetStage<Early>());
        var early = new Early();
        h.Host.AddStage(early);
        Assert.Same(early, h.Host.GetStage<Early>());
        Assert.Same(early, h.Host.GetStage<IMarked>());
        // A stage of the base type does not answer a lookup for the derived one.
        Assert.Null(h.Host.GetStage<Earlier>());

        // sorted in ahead of the first by its phase: lookups by the shared types find it from then on
        var earlier = new Earlier();
        h.Host.AddStage(earlier);
        Assert.Same(earlier, h.Host.GetStage<Early>());
        Assert.Same(earlier, h.Host.GetStage<IMarked>());
        Assert.Same(earlier, h.Host.GetStage<Earlier>());
    }
}

public class StagePhaseTests
{
    private sealed class Logged(string name, FramePhase phase, List<string> log) : IFrameStage
    {
        public FramePhase Phase => phase;
        /// <summary>
        /// Logs the phase the host reports while the stage runs, so the test sees when it really
        /// ran and not just what it asked for.
        /// </summary>
        public void Run(GameHost host) => log.Add($"{name}@{host.Phase}");
    }

    [Fact]
    public void Stages_run_only_in_their_phase_in_order_and_one_added_between_frames_runs_the_next_frame()
    {
        using var h = TestHost.Make();
        var log = new List<string>();
        // Added in the reverse of their running order, so the expected log shows that phase and
        // not order of adding decides.
        h.Host.AddStage(new Logged("late", FramePhase.Removal, log));
        h.Host.AddStage(new Logged("cam", FramePhase.Cameras, log));
        h.Host.AddStage(new Logged("in", FramePhase.Input, log));
        h.Frame();
        Assert.Equal(["in@Input", "cam@Cameras", "late@Removal"], log);

        log.Clear();
        h.Host.AddStage(new Logged("draw", FramePhase.Draw, log));
        h.Frame();
        Assert.Equal(["in@Input", "cam@Cameras", "draw@Draw", "late@Removal"], log);
    }
}
