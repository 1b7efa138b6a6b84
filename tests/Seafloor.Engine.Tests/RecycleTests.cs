/*
 * Exercises the scene's pools of spawned trees and the reuse of routine handles. Spawn builds a
 * tree or takes a parked one, Recycle marks it, the end of the frame parks it, and the next Spawn
 * from the same pool resets it and hands it out again. Since parking waits for the end of the
 * frame, the tests run a frame between Recycle and any check of the pool. Same and NotSame tell a
 * reused tree from a fresh one. The handle tests start routines that log their steps, so the log
 * shows which run was alive and in what order they resumed.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Tweens;

namespace Seafloor.Engine.Tests;

/// <summary>Trees parked by Recycle and taken again by Spawn; routine handles started again.</summary>
public class RecycleTests
{
    /// <summary>A root with a recorder, a scaled and turned child, spawned hidden when asked.</summary>
    private static Template Item(bool hidden = false, string name = "item") => new(name, () =>
    {
        // The root's scale of 2 and the child's offset of (0, 1, 0) are the values the pose checks
        // below look for in a tree taken from the pool.
        var root = new SceneObject(name);
        root.AddComponent<Recorder>();
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        root.transform.localScale = new Vector3(2f);
        if (hidden) root.SetActive(false);
        return root;
    });

    [Fact]
    public void A_recycled_tree_leaves_the_scene_at_the_end_of_the_frame_and_the_next_spawn_takes_it()
    {
        using var h = TestHost.Make();
        var tpl = Item();
        var parent = h.Scene.Create("parent");
        var a = h.Scene.Spawn(tpl, new Vector3(1, 0, 0), Quaternion.Identity, parent.transform);
        h.Frame();

        // Recycle only marks the tree. Code running later in the same frame still finds it in the
        // scene, and the pool is still empty.
        h.Scene.Recycle(a);
        Assert.False(a.IsRemoved);
        Assert.Equal(0, h.Scene.ParkedCount(tpl));
        h.Frame();

        // A parked tree counts as removed: it has no parent, and neither the object list nor a
        // component search may find it.
        Assert.True(a.IsRemoved);
        Assert.Null(a.transform.parent);
        Assert.DoesNotContain(a, h.Scene.AllObjects);
        Assert.Empty(h.Scene.FindComponents<Recorder>());
        Assert.Equal(1, h.Scene.ParkedCount(tpl));

        // Spawned without a parent this time, so the tree must come back as a root and not under
        // its earlier parent.
        var b = h.Scene.Spawn(tpl, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Same(a, b);
        Assert.False(b.IsRemoved);
        Assert.Equal(0, h.Scene.ParkedCount(tpl));
        Assert.Contains(b, h.Scene.RootObjects);
        // a third spawn with the pool empty builds a fresh tree
        Assert.NotSame(a, h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// Lists the names in sibling order, so the comparisons check the order of the children as well
    /// as which ones are there.
    /// </summary>
    private static string[] ChildNames(SceneObject o) =>
        Enumerable.Range(0, o.transform.childCount).Select(i => o.transform.GetChild(i).name).ToArray();

    [Fact]
    public void A_tree_removed_for_good_gives_its_lists_back_and_a_parked_one_keeps_its_children_and_components()
    {
        using var h = TestHost.Make();
        var tpl = Item();
        var parked = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        h.Scene.Recycle(parked);
        // more children than the smallest array holds, and under one of them a tree of its own
        var gone = h.Scene.Create("gone");
        gone.AddComponent<Recorder>();
        for (int i = 0; i < 9; i++) h.Scene.Create("old" + i, gone.transform);
        // The fourth child gets a child of its own, to check that the lists of deeper levels are
        // given back too.
        var deep = gone.transform.GetChild(3).sceneObject;
        h.Scene.Create("older", deep.transform);
        // Removed for good, unlike the recycled tree above. One frame settles both, and only this
        // one may lose its lists.
        h.Scene.Remove(gone);
        h.Frame();

        Assert.Equal(0, gone.transform.childCount);
        Assert.Equal(0, deep.transform.childCount);
        // the next trees take arrays from the shelf: each holds its own children, in order, none of the old ones
        var next = h.Scene.Create("next");
        var other = h.Scene.Create("other");
        // The two trees are filled in turn. If they had been given the same array, each would
        // overwrite the other's children and the names would mix.
        for (int i = 0; i < 9; i++)
        {
            h.Scene.Create("new" + i, next.transform);
            h.Scene.Create("more" + i, other.transform);
        }
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "new" + i), ChildNames(next));
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "more" + i), ChildNames(other));

        // objects built after it have their own components, from the arrays it gave back
        var later = h.Scene.Create("later");
        var recorder = later.AddComponent<Recorder>();
        Assert.Same(recorder, later.GetComponent<Recorder>());
        Assert.Equal([recorder], later.Components);

        // The parked tree must have come through all this lending untouched: the same object, with
        // its child and its component.
        var back = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        Assert.Same(parked, back);
        Assert.Equal(["child"], ChildNames(back));
        Assert.NotNull(back.GetComponent<Recorder>());
    }

    [Fact]
    public void An_array_back_on_the_shelf_holds_nothing_and_sizes_off_the_shelf_are_not_kept()
    {
        // A request for 5 is rounded up to 8, so the later request for 8 looks in the same place
        // and gets this very array back.
        var kept = ArrayShelf<SceneObject>.Rent(5);
        Assert.Equal(8, kept.Length);
        kept[0] = new SceneObject("held");
        ArrayShelf<SceneObject>.Return(kept);
        var again = ArrayShelf<SceneObject>.Rent(8);
        Assert.Same(kept, again);
        Assert.All(again, Assert.Null); // nothing it held is kept alive by the shelf

        // 6 is not a length the shelf hands out, as 5 already gave 8. An array of that length is
        // not kept when returned, so the next request cannot receive it.
        var odd = new SceneObject[6];
        ArrayShelf<SceneObject>.Return(odd);
        Assert.NotSame(odd, ArrayShelf<SceneObject>.Rent(6));
    }

    [Fact]
    public void Templates_that_share_a_pool_take_each_others_trees_dressed_as_their_own()
    {
        using var h = TestHost.Make();
        var red = Item(name: "red");
        var dressed = new List<string>();
        // Uses red's builder and names red as the template whose pool it shares. The last argument
        // is the dress call, which here logs the tree's name.
        var blue = new Template("blue", red.Build, red, t => dressed.Add(t.name));
        var a = h.Scene.Spawn(red, Vector3.Zero, Quaternion.Identity);
        h.Scene.Recycle(a);
        h.Frame();
        // The tree was recycled as red but counts for blue as well, because both look at one pool.
        Assert.Equal(1, h.Scene.ParkedCount(blue));

        var b = h.Scene.Spawn(blue, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, b);
        Assert.Equal("blue", b.name);
        // The log holds "blue", so the tree already had its new name when the dress call ran.
        Assert.Equal(["blue"], dressed);
        Assert.Same(blue, b.template);
        // back to the first template: the shared pool again, and no dress of the other's
        h.Scene.Recycle(b);
        h.Frame();
        var c = h.Scene.Spawn(red, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, c);
        Assert.Equal("red", c.name);
        Assert.Single(dressed);
        // a limit set through either holds for both
        h.Scene.LimitParked(blue, 3);
        Assert.Equal(3, h.Scene.ParkLimit(red));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_park_limit_lets_go_of_trees_over_it_and_a_lower_limit_gives_back_what_is_parked(int limit)
    {
        using var h = TestHost.Make();
        var tpl = Item();
        var other = Item(name: "other");
        var trees = new List<SceneObject>();
        for (int i = 0; i < 4; i++) trees.Add(h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity));
        var unlimited = h.Scene.Spawn(other, Vector3.Zero, Quaternion.Identity);
        // The limit is set while the trees are still out and takes effect as they are parked. With
        // four trees, limits of 0, 2 and 5 keep none, some and all of them.
        h.Scene.LimitParked(tpl, limit);
        foreach (var t in trees) h.Scene.Recycle(t);
        h.Scene.Recycle(unlimited);
        h.Frame();

        Assert.Equal(Math.Min(4, limit), h.Scene.ParkedCount(tpl));
        Assert.Equal(1, h.Scene.ParkedCount(other));
        // a tree let go is removed for good: the next spawns build fresh ones once the pool is empty
        Assert.All(trees, t => Assert.True(t.IsRemoved));
        // Four spawns empty the pool. With a limit of 2, two of them are old trees and two are
        // newly built.
        var again = new List<SceneObject>();
        for (int i = 0; i < 4; i++) again.Add(h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(Math.Min(4, limit), again.Count(trees.Contains));

        // prewarming stops at the limit; lowering it lets go at once
        h.Scene.Prewarm(tpl, 10);
        // The pool was empty before the prewarming, so asking for 10 fills it exactly to the
        // limit: 0, 2 or 5.
        Assert.Equal(limit, h.Scene.ParkedCount(tpl));
        h.Scene.LimitParked(tpl, 1);
        // No frame is run in between: the surplus goes as soon as the limit drops. With a limit of
        // 0 nothing was parked, hence the smaller of 1 and the limit.
        Assert.Equal(Math.Min(1, limit), h.Scene.ParkedCount(tpl));
        Assert.Equal(1, h.Scene.ParkLimit(tpl));
        // A template that was never given a limit reports int.MaxValue; a negative limit is
        // refused.
        Assert.Equal(int.MaxValue, h.Scene.ParkLimit(other));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Scene.LimitParked(tpl, -1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tree_from_the_pool_goes_through_the_same_calls_and_pose_as_a_fresh_one(bool hidden)
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        var tpl = Item(hidden);
        var parent = h.Scene.Create("parent");
        // A parent scale other than 1 tells a kept world scale from a kept local one: a local
        // scale of 2 under this parent would read as 8.
        parent.transform.localScale = new Vector3(4f);

        (List<string> calls, Vector3 scale, bool active) Use(out SceneObject o)
        {
            // One full life of a tree: spawn, first frame, rough handling, recycle. Both uses run
            // the same steps, so any difference between them comes from the pool.
            log.Clear();
            o = h.Scene.Spawn(tpl, new Vector3(3, 0, 0), Quaternion.Identity, parent.transform);
            // Read before the tree is shown or a frame runs, so it is the state exactly as Spawn
            // hands it over.
            var seen = (o.transform.lossyScale, o.activeSelf);
            // A tree built hidden is shown here, so that both rows can expect the same Create and
            // Start calls.
            if (hidden) o.SetActive(true);
            h.Frame();
            // A copy is needed, as the log is cleared and filled again by the next use.
            var calls = new List<string>(log);
            // what a flight does to it before it lands
            o.transform.localScale = new Vector3(7f);
            o.transform.localRotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f);
            o.SetActive(true);
            h.Scene.Recycle(o);
            h.Frame();
            return (calls, seen.lossyScale, seen.activeSelf);
        }

        var fresh = Use(out var first);
        var again = Use(out var second);

        Assert.Same(first, second);
        Assert.Equal(fresh.calls, again.calls);
        Assert.Contains("item.Create", again.calls);
        Assert.Contains("item.Start", again.calls);
        // the root comes back as built before it is placed: world scale 2 kept under the parent's 4, shown as built
        Assert.Equal(new Vector3(2f), fresh.scale);
        Assert.Equal(fresh.scale, again.scale);
        Assert.Equal(!hidden, again.active);
        // Use does not look at the rotation, so a third spawn checks that the turn left by the
        // last flight is gone.
        var third = h.Scene.Spawn(tpl, new Vector3(3, 0, 0), Quaternion.Identity, parent.transform);
        Assert.Same(first, third);
        Assert.Equal(Quaternion.Identity, third.transform.rotation);
        Assert.Equal(new Vector3(0, 1, 0), third.transform.GetChild(0).localPosition);
    }

    [Fact]
    public void Recycling_ends_routines_scheduled_calls_tweens_and_a_pending_timed_removal()
    {
        using var h = TestHost.Make(frameTime: 0.1f);
        var tpl = new Template("counter", () => { var o = new SceneObject("counter"); o.AddComponent<Counter>(); return o; });
        var o = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        var c = o.GetComponent<Counter>()!;
        // Starts everything that could outlive the tree: a routine, a call due after 0.3 seconds,
        // a tween of 1 second and a removal after 0.5 seconds. Recycle has to end all four.
        c.StartRoutine(c.EveryFrame());
        int calls = 0;
        c.Schedule(0.3f, () => calls++);
        o.transform.DoLocalMove(new Vector3(10, 0, 0), 1f);
        h.Scene.Remove(o, 0.5f);
        h.Scene.Recycle(o);
        h.Frame();
        // Taken once the tree is parked, so a higher count later can only come from a routine that
        // survived.
        int steps = c.steps;

        var again = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        Assert.Same(o, again);
        // Long enough for each of them to come due. A survivor would show as more steps, a call, a
        // moved position or a removed tree.
        h.RunSeconds(1.5f);

        Assert.Equal(steps, c.steps);
        Assert.Equal(0, calls);
        Assert.Equal(Vector3.Zero, again.transform.position);
        Assert.False(again.IsRemoved);
    }

    [Fact]
    public void Only_spawned_roots_are_parked_and_a_scene_clear_drops_the_pool()
    {
        using var h = TestHost.Make();
        var tpl = Item();
        // Made without a template, so there is no pool for it to go to. The child further down is
        // only a part of a spawned tree. Recycle removes both for good.
        var made = h.Scene.Create("made");
        h.Scene.Recycle(made);
        var spawned = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        var child = spawned.transform.GetChild(0).sceneObject;
        h.Scene.Recycle(child);
        h.Frame();
        Assert.True(made.IsRemoved);
        Assert.True(child.IsRemoved);
        Assert.Equal(0, h.Scene.ParkedCount(tpl));

        h.Scene.Recycle(spawned);
        h.Frame();
        Assert.Equal(1, h.Scene.ParkedCount(tpl));
        // Clear empties the pool at once, without a frame, and the next spawn must build a new
        // tree.
        h.Scene.Clear();
        Assert.Equal(0, h.Scene.ParkedCount(tpl));
        Assert.NotSame(spawned, h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity));
    }

    // ---------- routine handles ----------

    private sealed class Steps : Component
    {
        public readonly List<string> log = new();

        /// <summary>
        /// The code up to the first yield runs inside StartRoutine, so entry 0 is logged at the
        /// start and each later frame adds one more.
        /// </summary>
        public IEnumerator<Wait?> Say(string what, int times)
        {
            for (int i = 0; i < times; i++) { log.Add(what + i); yield return null; }
        }
    }

    [Fact]
    public void Starting_a_handle_again_ends_its_earlier_run_and_counts_as_a_new_start()
    {
        using var h = TestHost.Make();
        var s = h.AddTo<Steps>("s");
        var handle = new Routine();
        // The caller's own handle is returned, so one object can be kept and used through many
        // starts.
        Assert.Same(handle, s.StartRoutine(handle, s.Say("a", 10)));
        var other = s.StartRoutine(s.Say("b", 10));
        h.Frame();
        s.log.Clear();

        // "a" still has steps left, so this cuts it short: no further "a" entry may appear.
        Assert.Same(handle, s.StartRoutine(handle, s.Say("c", 3)));
        h.RunFrames(4);

        Assert.True(other.IsRunning);
        Assert.False(handle.IsRunning);
        // c0 ran at the start; afterwards b resumes before the restarted handle
        Assert.Equal(new[] { "c0", "b2", "c1", "b3", "c2", "b4", "b5" }, s.log);
        // Only "b" is left. If the earlier run of the handle had just been forgotten, it would
        // still be counted here.
        Assert.Equal(1, h.Host.Routines.Count);
    }

    [Fact]
    public void A_handle_ended_by_deactivation_runs_again_once_started_on_an_active_object()
    {
        using var h = TestHost.Make();
        var s = h.AddTo<Steps>("s");
        var handle = new Routine();
        s.StartRoutine(handle, s.Say("a", 10));
        // Deactivation ends the run instead of pausing it. A start while the object is inactive
        // does not throw, but leaves the handle not running.
        s.sceneObject.SetActive(false);
        Assert.False(handle.IsRunning);
        s.StartRoutine(handle, s.Say("x", 10));
        Assert.False(handle.IsRunning);

        s.sceneObject.SetActive(true);
        s.log.Clear();
        s.StartRoutine(handle, s.Say("b", 2));
        // b0 is logged at the start and b1 in the first frame; the routine ends in the second, and
        // the third shows that nothing follows.
        h.RunFrames(3);
        Assert.Equal(new[] { "b0", "b1" }, s.log);
        Assert.Equal(0, h.Host.Routines.Count);
    }

    [Fact]
    public void Prewarmed_trees_are_built_ahead_and_spawn_like_fresh_ones()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        int built = 0;
        // The counter sits in the builder, so it counts trees built and not trees spawned.
        var tpl = new Template("item", () => { built++; var o = new SceneObject("item"); o.AddComponent<Recorder>(); return o; });

        h.Scene.Prewarm(tpl, 3);
        Assert.Equal(3, built);
        Assert.Equal(3, h.Scene.ParkedCount(tpl));
        // Prewarming builds trees without running their component calls; Create and Start come
        // only once a tree is spawned.
        Assert.Empty(log);
        // topping up builds only what is missing
        h.Scene.Prewarm(tpl, 3);
        Assert.Equal(3, built);

        var a = h.Scene.Spawn(tpl, new Vector3(1, 2, 3), Quaternion.Identity);
        h.Frame();
        Assert.Equal(3, built);
        Assert.Equal(2, h.Scene.ParkedCount(tpl));
        Assert.False(a.IsRemoved);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        Assert.Contains("item.Create", log);
        Assert.Contains("item.Start", log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_load_keeps_the_parked_trees_only_of_templates_made_to_outlive_it(bool kept)
    {
        using var h = TestHost.Make();
        var tpl = Item();
        tpl.parkedAcrossLoads = kept;
        h.Host.Scenes.Register(0, "level", s => s.Create("floor"));
        h.Host.Scenes.LoadNow(0);
        // Two trees, so that one is still in the scene when it is loaded again and the other is
        // already parked.
        var flying = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        var landed = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        h.Frame();
        h.Scene.Recycle(landed);
        h.Frame();
        Assert.Equal(1, h.Scene.ParkedCount(tpl));

        // Loading the same scene again clears what stood in it. Only the parked tree can come
        // through, and only if its template allows it.
        h.Host.Scenes.LoadNow(0);

        // a tree still out when the scene went is dropped with it either way
        Assert.Equal(kept ? 1 : 0, h.Scene.ParkedCount(tpl));
        var again = h.Scene.Spawn(tpl, new Vector3(0, 3, 0), Quaternion.Identity);
        Assert.NotSame(flying, again);
        Assert.Equal(kept, ReferenceEquals(landed, again));
        // The log is attached after the spawn, so the Start found in it belongs to the frame run
        // below.
        var log = h.WithLog();
        h.Frame();
        // taken from the pool it starts again in the new scene like a fresh tree
        Assert.Contains(again, h.Scene.AllObjects);
        Assert.Contains("item.Start", log);
        Assert.Equal(new Vector3(2f), again.transform.localScale);
    }
}
