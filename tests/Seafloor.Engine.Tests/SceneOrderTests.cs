/*
 * Compares the scene's stored order, frame calls and tag lists with a simple walk of the tree
 * after long runs of changes. FreshWalk follows parent and child links and serves as the
 * reference; ExpectedFrameCalls and the tag test derive their lists from it. The random tests take
 * their choices from a seeded Random, so a failing case can be run again with the same steps.
 * Further tests fix when a rebuild may be avoided, what a switch during a frame pass does, and how
 * components are looked up by type.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;

namespace Seafloor.Engine.Tests;

/// <summary>The scene order and the frame lists are kept up to date in place: they must always equal a fresh walk of the tree.</summary>
public sealed class SceneOrderTests
{
    /// <summary>
    /// Lists a parent before its children and siblings by child index, starting from the roots. It
    /// reads none of the stored lists under test apart from the roots.
    /// </summary>
    private static List<SceneObject> FreshWalk(Scene scene)
    {
        var list = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            list.Add(o);
            for (int i = 0; i < o.transform.childCount; i++) Walk(o.transform.GetChild(i).sceneObject);
        }
        foreach (var r in scene.RootObjects) Walk(r);
        return list;
    }

    /// <summary>
    /// Lists the calls the next frame should make: enabled recorders on objects that are active
    /// with all their parents, in tree order. An object with two recorders would appear twice.
    /// </summary>
    private static List<string> ExpectedFrameCalls(Scene scene)
    {
        var calls = new List<string>();
        foreach (var o in FreshWalk(scene))
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is Recorder && c.enabled) calls.Add($"{o.name}.Frame");
        }
        return calls;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_spawns_moves_parks_and_removals_keep_the_order_and_the_frame_calls_of_a_fresh_walk(int seed)
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        var rng = new Random(seed);
        // Numbers the names, so that a line in the log points to a single object.
        int made = 0;
        // a hooked and a plain flight, both pooled, with a child each
        Template Flight(string name, bool hooked) => new(name, () =>
        {
            var o = new SceneObject($"{name}{made++}");
            if (hooked) o.AddComponent<Recorder>();
            var child = new SceneObject($"{name}{made++}c");
            child.transform.SetParent(o.transform, false);
            return o;
        });
        // A tree with a frame hook has calls to bring into the frame lists and a plain one has
        // none, so the two can take different paths through the scene's bookkeeping.
        var hookedFlight = Flight("h", hooked: true);
        var plainFlight = Flight("p", hooked: false);
        var live = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            // The first three objects are roots and the others go under a random earlier one.
            // Numbers 0, 3, 6 and 9 get a recorder.
            var o = h.Scene.Create($"n{made++}", i > 2 ? live[rng.Next(live.Count)].transform : null);
            if (i % 3 == 0) o.AddComponent<Recorder>();
            live.Add(o);
        }

        for (int frame = 0; frame < 150; frame++)
        {
            // Removing a parent takes its children along, so entries can be gone without having
            // been picked themselves.
            live.RemoveAll(o => o.IsRemoved);
            for (int k = 0; k < 4; k++)
            {
                var pick = live[rng.Next(live.Count)];
                switch (rng.Next(8))
                {
                    case 0:
                        // One new object in three becomes a root.
                        live.Add(h.Scene.Create($"n{made++}", rng.Next(3) == 0 ? null : pick.transform));
                        break;
                    case 1:
                        // Just the root of the spawned tree joins the list of picks; its child is
                        // still covered by the walk.
                        live.Add(h.Scene.Spawn(rng.Next(2) == 0 ? hookedFlight : plainFlight, Vector3.Zero, Quaternion.Identity, rng.Next(2) == 0 ? null : pick.transform));
                        break;
                    case 2:
                    {
                        var to = live[rng.Next(live.Count)];
                        // A target below pick is skipped, since moving pick there would close a
                        // loop in the tree. One move in four makes pick a root instead.
                        if (!to.transform.IsChildOf(pick.transform)) pick.transform.SetParent(rng.Next(4) == 0 ? null : to.transform, rng.Next(2) == 0);
                        break;
                    }
                    case 3:
                        // Removals pause while six or fewer entries are left, because picking from
                        // an empty list would throw.
                        if (live.Count > 6) h.Scene.Remove(pick);
                        break;
                    case 4:
                        // Recycling is tried on roots only, which include pooled flights and
                        // objects that came from no template.
                        if (pick.transform.parent == null && live.Count > 6) h.Scene.Recycle(pick);
                        break;
                    case 5:
                        pick.SetActive(!pick.activeSelf);
                        break;
                    case 6:
                        // The first pick of an object without a recorder adds one; later picks
                        // switch it off and on.
                        if (pick.GetComponent<Recorder>() == null) pick.AddComponent<Recorder>();
                        else pick.GetComponent<Recorder>()!.enabled ^= true;
                        break;
                    default:
                        // a hooked tree that moves under an object of another tree, as flights do on landing
                        if (pick.transform.parent != null && rng.Next(2) == 0) pick.transform.SetParent(null, true);
                        break;
                }
            }
            // Compared before the frame runs, so the order must already be right after the four
            // changes and may not wait for the next frame to catch up.
            Assert.Equal(FreshWalk(h.Scene), h.Scene.AllObjects);
            // Worked out before the frame, because removals at its end change the tree that the
            // calls were based on.
            var expected = ExpectedFrameCalls(h.Scene);
            log.Clear();
            h.Host.Frame(1f / 60f);
            // Start, Enable and the other calls are filtered out; the sequence of Frame calls has
            // to match exactly.
            Assert.Equal(expected, log.Where(l => l.EndsWith(".Frame")).ToList());
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Objects_found_by_tag_are_those_of_a_fresh_walk_whatever_untagged_and_tagged_trees_do(int seed)
    {
        using var h = TestHost.Make();
        var rng = new Random(seed);
        // Untagged is searched for like the other two, so giving an object that tag must move it
        // from one list to another.
        string[] tags = ["Boat", "Plant", SceneObject.Untagged];
        int made = 0;
        // pooled flights: untagged, tagged at the root, or untagged with a tagged child
        Template Flight(string name, string? rootTag, string? childTag) => new(name, () =>
        {
            var o = new SceneObject($"{name}{made++}");
            if (rootTag != null) o.tag = rootTag;
            var child = new SceneObject($"{name}{made++}c");
            if (childTag != null) child.tag = childTag;
            child.transform.SetParent(o.transform, false);
            return o;
        });
        // The three shapes are a tree without tags, one with a tagged root and one where the tag
        // sits on the child, which a check of the root alone would miss.
        Template[] flights = [Flight("u", null, null), Flight("b", "Boat", null), Flight("p", null, "Plant")];
        var live = new List<SceneObject>();
        for (int i = 0; i < 10; i++) live.Add(h.Scene.Create($"n{made++}", i > 2 ? live[rng.Next(live.Count)].transform : null));
        // a list is looked for first, so later changes must keep it right rather than build it
        foreach (var t in tags) h.Scene.FindAllWithTag(t);

        for (int step = 0; step < 600; step++)
        {
            live.RemoveAll(o => o.IsRemoved);
            var pick = live[rng.Next(live.Count)];
            switch (rng.Next(7))
            {
                case 0:
                    live.Add(h.Scene.Spawn(flights[rng.Next(flights.Length)], Vector3.Zero, Quaternion.Identity, rng.Next(2) == 0 ? null : pick.transform));
                    break;
                case 1:
                {
                    var to = live[rng.Next(live.Count)];
                    if (!to.transform.IsChildOf(pick.transform)) pick.transform.SetParent(rng.Next(4) == 0 ? null : to.transform, true);
                    break;
                }
                case 2:
                    if (live.Count > 6) h.Scene.Remove(pick);
                    break;
                case 3:
                    if (pick.transform.parent == null && live.Count > 6) h.Scene.Recycle(pick);
                    break;
                case 4:
                    // Hiding an object must also take its tagged descendants out of the results,
                    // and showing it must bring them back in their places.
                    pick.SetActive(!pick.activeSelf);
                    break;
                case 5:
                    // The new tag may equal the old one, in which case nothing should change.
                    pick.tag = tags[rng.Next(tags.Length)];
                    break;
                default:
                    // removals and parking happen at the end of a frame
                    h.Host.Frame(1f / 60f);
                    break;
            }
            foreach (var t in tags)
            {
                // Objects count while active with all their parents, and the result must come in
                // tree order, not in the order they were tagged.
                var expected = FreshWalk(h.Scene).Where(o => o.ActiveInHierarchy && o.tag == t).ToList();
                Assert.Equal(expected, h.Scene.FindAllWithTag(t));
            }
        }
    }

    [Fact]
    public void A_tree_without_frame_hooks_moves_in_and_out_of_the_order_without_a_rebuild_and_a_hooked_one_brings_its_calls()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        var holder = h.AddTo<Recorder>("Holder");
        var plain = new Template("Plain", () => new SceneObject("Plain"));
        var hooked = new Template("Hooked", () => { var o = new SceneObject("Hooked"); o.AddComponent<Recorder>(); return o; });
        h.Host.Frame(1f / 60f);
        // Read after a first frame, when building the scene has already caused its rebuilds; the
        // checks below look for any increase over these.
        int orders = h.Scene.OrderRebuilds, lists = h.Scene.ListRebuilds;

        var p = h.Scene.Spawn(plain, Vector3.Zero, Quaternion.Identity);
        p.transform.SetParent(holder.transform, true);
        h.Host.Frame(1f / 60f);
        h.Scene.Recycle(p);
        h.Host.Frame(1f / 60f);
        // Spawning, moving and recycling a plain tree changed neither count, so it was fitted in
        // and taken out in place.
        Assert.Equal((orders, lists), (h.Scene.OrderRebuilds, h.Scene.ListRebuilds));
        Assert.Equal(["Holder"], h.Scene.AllObjects.Select(o => o.name));

        var k = h.Scene.Spawn(hooked, holder.transform);
        log.Clear();
        h.Host.Frame(1f / 60f);
        // The order is again updated without a rebuild. The list count is not compared here, since
        // this tree has calls to add.
        Assert.Equal(orders, h.Scene.OrderRebuilds);
        // The new recorder starts before the pass and then gets its call after its parent, in tree
        // order, within the same frame.
        Assert.Equal(["Hooked.Start", "Holder.Frame", "Hooked.Frame"], log.Where(l => l.EndsWith("Frame") || l.EndsWith("Start")));
        Assert.Equal(["Holder", "Hooked"], h.Scene.AllObjects.Select(o => o.name));
        Assert.Same(k, h.Scene.Find("Hooked"));
    }

    /// <summary>
    /// Runs an action once, from inside a frame call. The call is logged first, so the log shows
    /// the switcher even when the action hides it, and the action is cleared afterwards so that the
    /// next frame does not repeat it.
    /// </summary>
    private sealed class Switcher : Recorder
    {
        public Action? onFrame;
        protected internal override void OnFrame() { base.OnFrame(); onFrame?.Invoke(); onFrame = null; }
    }

    [Fact]
    public void A_call_that_switches_later_components_on_or_off_is_heard_in_the_same_pass()
    {
        using var h = TestHost.Make();
        var log = h.WithLog();
        var first = h.AddTo<Switcher>("First");
        var off = h.AddTo<Recorder>("Off");
        var hidden = h.AddTo<Recorder>("Hidden");
        var sleeper = h.AddTo<Recorder>("Sleeper");
        var self = h.AddTo<Switcher>("Self");
        var last = h.AddTo<Recorder>("Last");
        hidden.sceneObject.SetActive(false);
        sleeper.enabled = false;
        // Two frames let the visible components start and settle before the switches are tried.
        h.Host.Frame(1f / 60f);
        h.Host.Frame(1f / 60f);

        // Off and Hidden both come after First in the order. Off must lose its call in the pass
        // that is already running.
        first.onFrame = () => { off.enabled = false; hidden.sceneObject.SetActive(true); };
        // Self hides itself and switches off Last, which has not had its turn yet; Sleeper's place
        // in the pass has already gone by.
        self.onFrame = () => { self.sceneObject.SetActive(false); last.enabled = false; sleeper.enabled = true; };
        log.Clear();
        h.Host.Frame(1f / 60f);
        // Hidden was created by the switch and starts next frame; Sleeper sits before Self and waits a frame too
        Assert.Equal(["First.Frame", "Self.Frame"], log.Where(l => l.EndsWith(".Frame")));
        log.Clear();
        h.Host.Frame(1f / 60f);
        // Off, Self and Last are now silent, and the two that were switched on take their places
        // in tree order.
        Assert.Equal(["First.Frame", "Hidden.Frame", "Sleeper.Frame"], log.Where(l => l.EndsWith(".Frame")));
    }

    /// <summary>
    /// Leaf can be found by its own type or through Base, and Other through an interface, which
    /// gives the lookup three kinds of question to answer.
    /// </summary>
    private class Base : Component { }
    private sealed class Leaf : Base { }
    private sealed class Other : Component, IDisposable { public void Dispose() { } }

    [Fact]
    public void A_component_is_found_by_its_exact_sealed_type_its_base_or_an_interface_and_the_first_match_wins()
    {
        using var h = new HeadlessHost();
        var o = h.Scene.Create("o");
        var other = o.AddComponent<Other>();
        var first = o.AddComponent<Leaf>();
        o.AddComponent<Leaf>();
        Assert.Same(first, o.GetComponent<Leaf>());
        // Two Leaf components fit; the one added first is returned.
        Assert.Same(first, o.GetComponent<Base>());
        Assert.Same(other, o.GetComponent<IDisposable>());
        // All three components fit here, so the earliest, Other, wins.
        Assert.Same(other, o.GetComponent<Component>());
        Assert.Null(h.Scene.Create("empty").GetComponent<Leaf>());
        // A type that was not added gives null, also on an object that has other components.
        Assert.Null(o.GetComponent<Seafloor.Engine.UI.Canvas>());
    }

    /// <summary>
    /// Implements IEnumerable of string, which C# also lets pass as IEnumerable of object. A lookup
    /// that compared listed interfaces by identity would miss that second form.
    /// </summary>
    private sealed class Names : Component, IEnumerable<string>
    {
        public IEnumerator<string> GetEnumerator() { yield break; }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // more component types than an object's type bits, so lookups meet shared bits and must still answer right
    private sealed class K0 : Component { } private sealed class K1 : Component { } private sealed class K2 : Component { }
    private sealed class K3 : Component { } private sealed class K4 : Component { } private sealed class K5 : Component { }
    private sealed class K6 : Component { } private sealed class K7 : Component { }

    [Fact]
    public void Lookups_answer_by_the_components_there_however_many_types_share_a_bit_and_by_variance_too()
    {
        using var h = new HeadlessHost();
        var o = h.Scene.Create("o");
        var names = o.AddComponent<Names>();
        Assert.Same(names, o.GetComponent<IEnumerable<object>>());
        Assert.Same(names, o.GetComponent<System.Collections.IEnumerable>());

        // add them one by one to objects of their own, then look each up on every object
        Func<SceneObject, Component>[] adds = [x => x.AddComponent<K0>(), x => x.AddComponent<K1>(), x => x.AddComponent<K2>(),
            x => x.AddComponent<K3>(), x => x.AddComponent<K4>(), x => x.AddComponent<K5>(), x => x.AddComponent<K6>(), x => x.AddComponent<K7>()];
        Func<SceneObject, Component?>[] finds = [x => x.GetComponent<K0>(), x => x.GetComponent<K1>(), x => x.GetComponent<K2>(),
            x => x.GetComponent<K3>(), x => x.GetComponent<K4>(), x => x.GetComponent<K5>(), x => x.GetComponent<K6>(), x => x.GetComponent<K7>()];
        var objs = new SceneObject[adds.Length];
        var made = new Component[adds.Length];
        // Each object gets one component type of its own, so made[i] is the one right answer for
        // type i.
        for (int i = 0; i < adds.Length; i++) { objs[i] = h.Scene.Create("k" + i); made[i] = adds[i](objs[i]); }
        // That makes 8 by 8, or 64, lookups. The 8 with i equal to j must give the component and
        // the other 56 null, even where two types share a bit.
        for (int i = 0; i < objs.Length; i++)
            for (int j = 0; j < finds.Length; j++)
                Assert.Same(i == j ? made[i] : null, finds[j](objs[i]));
        // The search includes the object itself, so a childless object yields its own component
        // and nothing else.
        var all = new List<Component>();
        objs[3].GetComponentsInChildren(all);
        Assert.Equal([made[3]], all);
    }
}
