/*
 * Checks that the physics step gives the same answers from what it keeps between steps as from a
 * full scan. The first theory plays one scene twice, with bruteForce off and on, makes the same
 * change halfway and compares the two text logs line by line. Make builds the scene, Apply makes
 * the change, and Probe adds the body's position and a ray result each frame to the log that also
 * holds the contact calls. The other tests cover rays against a moving body, components added
 * late, the pair table and the order of the body lists.
 */
using System.Globalization;
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

/// <summary>
/// What the step keeps between steps (a body's neighbours, its cells, the pairs, the components with calls, the
/// body lists) must answer as if worked out afresh, whatever changes under it.
/// </summary>
public sealed class StepCacheTests
{
    /// <summary>Casts a ray down onto the body each frame and writes what it hits and where the body is.</summary>
    private sealed class Probe : Component
    {
        public Rigidbody body = null!;

        protected internal override void OnFrame()
        {
            // Looked up on the host each frame, so these lines land in the same list as the
            // contact calls and their order relative to each other is compared too.
            var log = Host.TryGetService<List<string>>()!;
            var p = body.position;
            // The mask leaves out layer 3 only. Apply moves the body to that layer in
            // LayerChanged, after which the ray must pass through it and report the ground.
            string hit = Physics.Raycast(p + new Vector3(0, 5f, 0), -Vector3.UnitY, 20f, ~(1 << 3), out var h)
                ? $"{h.collider.name} {h.distance.ToString("R", CultureInfo.InvariantCulture)}"
                : "nothing";
            // The R format writes a float so that it reads back as the same value, so two logs
            // agree only when the positions agree exactly, not just nearly. X relies on the first
            // number following "pos ".
            log.Add(FormattableString.Invariant($"pos {p.X:R} {p.Y:R} {p.Z:R} ray {hit}"));
        }
    }

    public enum Change { MovedIn, Nudged, Grown, Disabled, MadeTrigger, Added, Removed, JoinedBody, LayerChanged, Shrunk }

    private sealed record World(HeadlessHost Host, List<string> Log, Rigidbody Body, Dictionary<string, Collider> Shapes);

    /// <summary>A body walking on the ground at 0.02 a step, pulled down by gravity, among a few shapes.</summary>
    private static World Make(bool bruteForce)
    {
        var h = PhysicsScene.Make(out var log);
        // Set before any shape exists, so the whole run is answered by one method.
        h.Host.Physics.bruteForce = bruteForce;
        // With a body of radius 0.5, the crate's face at x = 1.8 - 0.5 = 1.3 stops the walk at
        // about x = 0.8, which takes some 40 steps of 0.02. The names are the keys Apply uses and
        // the names the log lines carry.
        var shapes = new Dictionary<string, Collider>
        {
            ["Ground"] = h.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40f, 1f, 40f)),
            ["Near"] = h.Sphere("Near", new Vector3(0, 0.5f, 0), 0.8f, trigger: true),
            ["Far"] = h.Sphere("Far", new Vector3(30f, 0.5f, 30f), 0.5f, trigger: true),
            ["Ring"] = h.Sphere("Ring", new Vector3(0.4f, 0.5f, 2.5f), 0.5f, trigger: true),
            ["Crate"] = h.Box("Crate", new Vector3(1.8f, 0.5f, 0), Vector3.One),
            ["Badge"] = h.Sphere("Badge", new Vector3(0, 0.5f, 0.3f), 0.3f, trigger: true),
            // close enough to be kept among the body's neighbours, too far to touch it
            ["Side"] = h.Sphere("Side", new Vector3(0.8f, 0.5f, 1.6f), 0.3f, trigger: true),
        };
        var body = h.Body("Body", new Vector3(0, 0.5f, 0), Vector3.Zero);
        body.useGravity = true;
        body.freezeRotation = true;
        var walker = body.sceneObject.AddComponent<SurfaceWalker>();
        walker.centre = new Vector3(0, -1000f, 0);
        walker.heading = Vector3.UnitX;
        walker.speed = 1f;
        h.Scene.Create("Probe").AddComponent<Probe>().body = body;
        return new World(h, log, body, shapes);
    }

    /// <summary>
    /// Each change must have a visible effect with the body near x = 0.8. Nudged puts Side 0.7
    /// away, inside the 0.3 + 0.5 at which they touch. Grown gives Ring a reach of 2.5 + 0.5 = 3
    /// against a distance of about 2.53.
    /// </summary>
    private static void Apply(World w, Change change)
    {
        var s = w.Shapes;
        switch (change)
        {
            case Change.MovedIn: s["Far"].transform.position = w.Body.position + new Vector3(0.3f, 0, 0); break;
            case Change.Nudged: s["Side"].transform.position = new Vector3(0.8f, 0.5f, 0.7f); break;
            case Change.Grown: ((SphereCollider)s["Ring"]).radius = 2.5f; break;
            case Change.Disabled: s["Near"].enabled = false; break;
            case Change.MadeTrigger: s["Crate"].isTrigger = true; break;
            case Change.Added: w.Host.Sphere("New", w.Body.position, 0.4f, trigger: true); break;
            case Change.Removed: w.Host.Scene.Remove(s["Crate"].sceneObject); break;
            case Change.JoinedBody: s["Badge"].transform.SetParent(w.Body.transform, true); break;
            case Change.LayerChanged: w.Body.sceneObject.layer = 3; break;
            case Change.Shrunk: ((BoxCollider)s["Crate"]).size = new Vector3(0.2f); break;
        }
    }

    /// <summary>
    /// Runs the scene and returns its whole log, with "---" marking the moment of the change. Both
    /// runs must use the same frame counts, or their logs could not be equal.
    /// </summary>
    private static List<string> Play(bool bruteForce, Change change)
    {
        var w = Make(bruteForce);
        using (w.Host)
        {
            // by frame 60 the body leans on the crate
            w.Host.RunFrames(60);
            w.Log.Add("---");
            Apply(w, change);
            w.Host.RunFrames(10);
            // Ten frames with Near off, then on again with the body still inside it, which must
            // give a new enter call after the marker.
            if (change == Change.Disabled)
            {
                w.Log.Add("--- back on");
                w.Shapes["Near"].enabled = true;
            }
            w.Host.RunFrames(60);
            // The log is a plain list, so it can still be read once the host is disposed.
            return w.Log;
        }
    }

    [Theory]
    [InlineData(Change.MovedIn, "Body: enter Far")]
    [InlineData(Change.Nudged, "Body: enter Side")]
    [InlineData(Change.Grown, "Body: enter Ring")]
    [InlineData(Change.Disabled, "Body: enter Near")]
    [InlineData(Change.MadeTrigger, "Body: enter Crate")]
    [InlineData(Change.Added, "Body: enter New")]
    [InlineData(Change.Removed, null)]
    [InlineData(Change.JoinedBody, null)]
    [InlineData(Change.LayerChanged, "ray Ground")]
    [InlineData(Change.Shrunk, null)]
    public void A_change_while_the_step_keeps_its_neighbours_is_seen_as_a_full_scan_sees_it(Change change, string? seenAfter)
    {
        var kept = Play(bruteForce: false, change);
        var scanned = Play(bruteForce: true, change);

        // Compares every line and the order of the lines. The checks below then make sure that the
        // change really did something, since two runs that both missed it would be equal as well.
        Assert.Equal(scanned, kept);
        int at = kept.IndexOf("---");
        var before = kept.Take(at).ToList();
        var after = kept.Skip(at + 1).ToList();
        // The body must have reached the crate before the change, otherwise the Removed and Shrunk
        // cases would compare a walk that was never blocked.
        Assert.Contains("Body: contact Crate", before);
        // Shows that the ray hit the body while it was on its first layer. The space after the
        // name ends it, as the distance follows.
        Assert.Contains(before, l => l.Contains("ray Body "));
        if (seenAfter != null) Assert.Contains(after, l => l.Contains(seenAfter));
        switch (change)
        {
            case Change.Disabled:
                // switched off while inside: no left call, and no stays while off
                Assert.DoesNotContain("Body: left Near", after);
                Assert.DoesNotContain("Body: stay Near", after.TakeWhile(l => l != "--- back on").Skip(1));
                break;
            case Change.Removed:
                // nothing blocks the body any more
                Assert.True(X(after[^1]) > X(before[^1]) + 1f, $"{before[^1]} then {after[^1]}");
                break;
            case Change.JoinedBody:
                // part of the body now: the pair is gone
                Assert.DoesNotContain("Body: stay Badge", after.Skip(1));
                break;
            case Change.Shrunk:
                // the body walks on to the smaller crate's face, 0.4 further
                Assert.True(X(after[^1]) > X(before[^1]) + 0.3f, $"{before[^1]} then {after[^1]}");
                break;
        }
    }

    [Fact]
    public void A_ray_finds_a_body_right_after_the_step_carried_it_into_new_cells()
    {
        using var h = PhysicsScene.Make(out _);
        var physics = h.Host.Physics;
        h.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60f, 1f, 4f));
        // At speed 10 the body moves 0.2 a step, so 200 frames carry it about 40 units, from x =
        // -20 to about 20, and still over the ground, which ends at 30.
        var body = h.Body("Body", new Vector3(-20f, 0.5f, 0), new Vector3(10f, 0, 0));
        for (int frame = 0; frame < 200; frame++)
        {
            h.RunFrames(1);
            var from = body.position + new Vector3(0, 5f, 0);
            // The kept answer is asked for first, straight after the step, so the full scan cannot
            // have prepared anything for it.
            physics.bruteForce = false;
            Assert.True(physics.Raycast(from, -Vector3.UnitY, 20f, ~0, out var kept));
            physics.bruteForce = true;
            Assert.True(physics.Raycast(from, -Vector3.UnitY, 20f, ~0, out var scanned));
            // Switched back so that the next step also runs on the kept data and not by full scan.
            physics.bruteForce = false;
            Assert.Equal("Body", kept.collider.name);
            Assert.Equal(scanned.distance, kept.distance);
        }
        // Guards against a body that never moved, for which every ray above would agree without
        // testing anything.
        Assert.True(body.position.X > 15f);
    }

    private static float X(string line) => float.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);

    /// <summary>Has a staying call; a class deriving from it inherits it.</summary>
    private class StayCounter : Component
    {
        public int stays;
        protected internal override void OnTriggerStaying(Collider other) => stays++;
    }

    /// <summary>
    /// Declares no call of its own, so it is counted only if the search for components with calls
    /// also sees inherited ones.
    /// </summary>
    private sealed class DerivedCounter : StayCounter;

    [Fact]
    public void A_component_added_after_the_first_calls_gets_them_once_started_and_an_inherited_call_counts()
    {
        using var h = PhysicsScene.Make(out var log);
        var trigger = h.Sphere("Trigger", Vector3.Zero, 3f, trigger: true);
        var first = trigger.sceneObject.AddComponent<StayCounter>();
        h.Body("Body", Vector3.Zero, Vector3.Zero);
        h.RunFrames(3);
        // One stay for each of the three frames, the first included. By now the step has already
        // made calls to this object, so the components added next must still be noticed.
        Assert.Equal(3, first.stays);

        var late = trigger.sceneObject.AddComponent<DerivedCounter>();
        trigger.sceneObject.AddComponent<ContactLog>();
        h.RunFrames(3);

        Assert.Equal(6, first.stays);
        // Three stays in three frames: the late component misses none, not even in the first frame
        // after it was added.
        Assert.Equal(3, late.stays);
        Assert.Equal(3, log.Count("Trigger: stay Body"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(40)]
    public void The_pair_table_knows_each_pair_whether_it_reads_or_hashes(int pairs)
    {
        using var h = PhysicsScene.Make(out _);
        var cs = new List<Collider>();
        // One collider more than there are pairs, because cs[0] is one side of every pair. The
        // host never runs a frame, so the table sees only the calls made here.
        for (int i = 0; i <= pairs; i++) cs.Add(h.Sphere($"s{i}", new Vector3(i * 10f, 0, 0), 0.5f));
        var table = new PairTable();
        // pairs (0, i), touched from either side
        for (int i = 1; i <= pairs; i++) Assert.True(table.Touch(i % 2 == 0 ? cs[0] : cs[i], i % 2 == 0 ? cs[i] : cs[0], 1));
        // Always the other collider first, so for even i the order is reversed, and the pair must
        // still be recognised.
        for (int i = 1; i <= pairs; i++) Assert.False(table.Touch(cs[i], cs[0], 2));

        for (int i = 0; i < table.Count; i++)
            if (table[i].b == cs[0] ? IsThird(table[i].a) : IsThird(table[i].b)) table.Kill(i);
        // a killed pair touched again before the table is compacted is new
        Assert.True(table.Touch(cs[0], cs[3], 3));
        table.Compact();

        // Only killed pairs count as new, except (0, 3), which was touched again above. With 16
        // pairs, 3, 6, 9, 12 and 15 were killed, so 6, 9, 12 and 15 return true here.
        for (int i = 1; i <= pairs; i++) Assert.Equal(i % 3 == 0 && i != 3, table.Touch(cs[0], cs[i], 4));
        // Every pair is back exactly once, so neither the kill nor the second touch of (0, 3) left
        // a duplicate behind.
        Assert.Equal(pairs, table.Count);
        for (int i = 0; i < table.Count; i++) Assert.Equal(4, table[i].stamp);

        bool IsThird(Collider c) => cs.IndexOf(c) % 3 == 0;
    }

    [Fact]
    public void The_body_lists_stay_as_a_rebuild_would_order_them_while_colliders_come_and_go()
    {
        using var h = PhysicsScene.Make(out _);
        var physics = h.Host.Physics;
        // A fixed seed gives the same sequence of changes on each run, so a failing round can be
        // repeated.
        var r = new Random(5);
        var bodies = new List<Rigidbody>();
        var colliders = new List<Collider>();
        for (int i = 0; i < 4; i++) bodies.Add(h.Body($"body{i}", new Vector3(i * 5f, 0, 0), Vector3.Zero, colliderOnChild: i % 2 == 1));
        for (int i = 0; i < 12; i++)
        {
            // on a body's object, under a body, or alone
            var parent = i % 3 == 2 ? null : bodies[i % 4].transform;
            var o = h.Scene.Create($"c{i}", parent);
            var c = o.AddComponent<SphereCollider>();
            c.radius = 0.2f;
            colliders.Add(c);
        }
        colliders.AddRange(bodies.Select(b => (Collider)b.sceneObject.GetComponentInChildren<SphereCollider>()!));

        for (int round = 0; round < 200; round++)
        {
            var c = colliders[r.Next(colliders.Count)];
            switch (r.Next(4))
            {
                case 0: c.enabled = !c.enabled; break;
                case 1: c.sceneObject.SetActive(!c.sceneObject.activeSelf); break;
                // Switches a body on three times out of four, so bodies go off and come back
                // during the 200 rounds.
                case 2: bodies[r.Next(bodies.Count)].enabled = r.Next(4) != 0; break;
                default: h.Scene.Create($"extra{round}", bodies[r.Next(bodies.Count)].transform).AddComponent<BoxCollider>(); break;
            }
            h.RunFrames(1);

            // Filtering keeps the order of physics.Colliders, and that order is the reference: the
            // kept lists must match it in sequence, not only in content.
            var expected = physics.Colliders.Where(x => Owner(x) != null).ToList();
            Assert.Equal(expected, physics.BodyColliders);
            foreach (var b in bodies)
                Assert.Equal(b.world == null ? Array.Empty<Collider>() : expected.Where(x => Owner(x) == b).ToArray(), b.colliders);
        }

        // the nearest switched-on body at or above the collider
        static Rigidbody? Owner(Collider c)
        {
            // Walks up from the collider's own object and passes over bodies that have no world,
            // so a switched-off body owns nothing and its colliders drop out of the expected
            // lists.
            for (var t = c.transform; t != null; t = t.parent)
                foreach (var comp in t.sceneObject.Components)
                    if (comp is Rigidbody rb && rb.world != null) return rb;
            return null;
        }
    }
}
