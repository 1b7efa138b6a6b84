/*
 * Compares the grid-based broad phase with a brute-force scan over the same random worlds.
 * RandomWorld builds a repeatable scene from a seed, and the physics flag bruteForce picks the
 * path that answers. The query test switches that flag within one world and compares hits
 * directly. The stepping test needs two worlds built from the same seed, because stepping changes
 * the scene, and compares their call logs instead.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

/// <summary>The grid must answer exactly as a scan of every collider does.</summary>
public sealed class BroadPhaseTests
{
    /// <summary>
    /// Gives a point in the cube from -s to s. The draws come in x, y, z order, so a given seed
    /// repeats the same points.
    /// </summary>
    private static Vector3 V(Random r, float s) => new((float)(r.NextDouble() * 2 - 1) * s, (float)(r.NextDouble() * 2 - 1) * s, (float)(r.NextDouble() * 2 - 1) * s);
    private static float F(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    private static Quaternion Q(Random r) => Quaternion.Normalize(new Quaternion(F(r, -1, 1), F(r, -1, 1), F(r, -1, 1), F(r, -1, 1)));

    /// <summary>Three hundred random shapes, a few of them too big for the grid, and twenty moving bodies.</summary>
    private static HeadlessHost RandomWorld(int seed, bool bruteForce, out List<string> log)
    {
        var h = PhysicsScene.Make(out log);
        h.Host.Physics.bruteForce = bruteForce;
        // The seed alone decides the sequence of draws, and bruteForce takes no part in it, so two
        // worlds with the same seed are identical. A draw that depended on the flag would break
        // the comparison.
        var r = new Random(seed);
        for (int i = 0; i < 300; i++)
        {
            // Indexes 0, 60, 120, 180 and 240 become the oversized shapes.
            bool big = i % 60 == 0;
            bool trigger = r.NextDouble() < 0.25;
            Collider c = r.Next(3) switch
            {
                0 => h.Sphere($"s{i}", V(r, 20), big ? 15f : F(r, 0.2f, 3f), trigger),
                1 => h.Box($"b{i}", V(r, 20), big ? new Vector3(25f, 2f, 25f) : new Vector3(F(r, 0.2f, 4f), F(r, 0.2f, 4f), F(r, 0.2f, 4f)), trigger, Q(r)),
                _ => h.Capsule($"c{i}", V(r, 20), F(r, 0.2f, 1.5f), big ? 30f : F(r, 0.5f, 6f), r.Next(3), trigger),
            };
            // Boxes got their random rotation when they were created; the spheres and capsules get
            // theirs here.
            c.transform.rotation = c is BoxCollider ? c.transform.rotation : Q(r);
            // Layers 0 to 3 match the single-layer masks that the query test draws.
            c.sceneObject.layer = r.Next(4);
            c.sceneObject.AddComponent<ContactLog>();
        }
        for (int i = 0; i < 20; i++)
        {
            var rb = h.Body($"body{i}", V(r, 20), V(r, 8), radius: F(r, 0.3f, 1.5f));
            // A quarter of the moving bodies carry triggers, so the log gets enter, stay and left
            // calls besides contacts.
            rb.GetComponent<SphereCollider>()!.isTrigger = i % 4 == 0;
        }
        // Brings the colliders up to date with the transforms just set, since the query test asks
        // its questions before a frame has run.
        h.Host.Physics.SyncTransforms();
        return h;
    }

    [Fact]
    public void Ray_casts_and_overlaps_match_a_full_scan()
    {
        using var h = RandomWorld(7, bruteForce: false, out _);
        var physics = h.Host.Physics;
        var r = new Random(11);
        var gridHits = new List<RaycastHit>();
        var scanHits = new List<RaycastHit>();
        var gridFound = new List<Collider>();
        var scanFound = new List<Collider>();
        int hits = 0;
        for (int i = 0; i < 600; i++)
        {
            var o = V(r, 45);
            var d = V(r, 20) - o; // aimed into the crowd
            // A third of the rays have no length limit; the others reach from 1 to 80 units, so
            // some stop short of a shape.
            float max = i % 3 == 0 ? float.PositiveInfinity : F(r, 1f, 80f);
            int mask = i % 5 == 0 ? 1 << r.Next(4) : ~0;
            bool triggers = i % 2 == 0;

            physics.bruteForce = false;
            bool a = physics.Raycast(o, d, max, mask, out var ha, triggers);
            physics.RaycastAll(o, d, max, mask, gridHits, triggers);
            physics.bruteForce = true;
            bool b = physics.Raycast(o, d, max, mask, out var hb, triggers);
            physics.RaycastAll(o, d, max, mask, scanHits, triggers);

            Assert.Equal(b, a);
            if (a)
            {
                hits++;
                Assert.Same(hb.collider, ha.collider);
                // Distance and normal are compared without tolerance: the broad phase may narrow
                // down the candidates but must not change the result.
                Assert.Equal(hb.distance, ha.distance);
                Assert.Equal(hb.normal, ha.normal);
            }
            // The sequences must match in order as well as in content.
            Assert.Equal(scanHits.Select(x => x.collider), gridHits.Select(x => x.collider));
        }
        Assert.True(hits > 100, $"only {hits} rays hit; the test world is too empty");

        for (int i = 0; i < 400; i++)
        {
            var c = V(r, 35);
            float rad = F(r, 0.1f, 8f);
            int mask = i % 4 == 0 ? 1 << r.Next(4) : ~0;
            physics.bruteForce = false;
            physics.OverlapSphere(c, rad, mask, gridFound);
            physics.bruteForce = true;
            physics.OverlapSphere(c, rad, mask, scanFound);
            // The names hold the loop index and are unique, so equal name lists mean the same
            // colliders in the same order.
            Assert.Equal(scanFound.Select(x => x.name), gridFound.Select(x => x.name));
        }
    }

    [Fact]
    public void Steps_raise_the_same_calls_as_a_full_scan()
    {
        using var grid = RandomWorld(3, bruteForce: false, out var gridLog);
        using var scan = RandomWorld(3, bruteForce: true, out var scanLog);

        // 150 frames of 0.02 s are 3 s of movement.
        grid.RunFrames(150);
        scan.RunFrames(150);

        // Two nearly empty logs would agree without proving anything, so a minimum of calls is
        // required.
        Assert.True(gridLog.Count > 200, $"only {gridLog.Count} calls; the bodies met too little");
        Assert.Contains(gridLog, l => l.Contains("contact"));
        Assert.Contains(gridLog, l => l.Contains("left"));
        // Entries are compared before the totals, so a failure shows the first call that differs
        // and not just two counts.
        for (int i = 0; i < Math.Min(gridLog.Count, scanLog.Count); i++) Assert.Equal(scanLog[i], gridLog[i]);
        Assert.Equal(scanLog.Count, gridLog.Count);
    }
}
