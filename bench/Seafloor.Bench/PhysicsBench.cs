/*
 * Builds a small planet with a fixed random layout and measures two things in turn: frames that
 * each run one physics step, then rounds of 1,000 ray casts. Walker supplies its own gravity and
 * movement, so the bodies keep moving and touching things while the steps are timed. Each
 * measurement comes after untimed runs and a pause, which keep start-up costs and most JIT work
 * out of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;

namespace Seafloor.Bench;

/// <summary>
/// One physics step on a planet with 500 static colliders, 50 trigger volumes and 20 walking bodies,
/// and 1,000 ray casts: time and bytes allocated, in steady state.
/// </summary>
public static class PhysicsBench
{
    private const float Radius = 40f;

    private sealed class Walker : Component
    {
        public Vector3 heading;
        public Rigidbody rb = null!;
        public int triggerCalls;

        protected override void OnCreate() => rb = GetComponent<Rigidbody>()!;

        protected override void OnPhysicsStep()
        {
            // The planet's centre is the origin, so the normalized position is the local up
            // direction.
            var n = MathX.SafeNormalize(rb.position);
            rb.AddForce(n * -9.8f);
            // Turns the body just enough to bring its up axis onto n, and keeps its facing
            // otherwise.
            rb.rotation = MathX.FromToRotation(transform.up, n) * rb.rotation;
            var dir = MathX.SafeNormalize(MathX.ProjectOnPlane(heading, n));
            // When heading points straight along n its projection is zero and gives no direction,
            // so the X axis stands in.
            if (dir == Vector3.Zero) dir = MathX.SafeNormalize(MathX.ProjectOnPlane(Vector3.UnitX, n));
            // At 5 units a second and 0.02 s a step, a walker moves 0.1 units each step.
            rb.MovePosition(rb.position + dir * 5f * Time.deltaTime);
        }

        protected override void OnTriggerStaying(Collider other) => triggerCalls++;
    }

    private static Vector3 OnSurface(Random r, float lift)
    {
        var d = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
        // A vector shorter than 0.01 is too small to normalize reliably, so straight up is used
        // instead.
        if (d.LengthSquared() < 1e-4f) d = Vector3.UnitY;
        return Vector3.Normalize(d) * (Radius + lift);
    }

    private static HeadlessHost Build()
    {
        var h = new HeadlessHost(throwOnError: false) { FrameTime = 0.02f };
        // Equal to FrameTime, which gives one physics step per frame; Run divides by frames and
        // relies on this.
        h.Time.fixedDeltaTime = 0.02f;
        var s = h.Scene;
        // The fixed seed repeats the same world on each run. Adding or reordering a draw shifts
        // everything placed after it, and results stop being comparable.
        var r = new Random(42);
        s.Create("Planet").AddComponent<SphereCollider>().radius = Radius;
        // Starts at 1 because the planet itself is the first of the 500 static colliders.
        for (int i = 1; i < 500; i++)
        {
            var o = s.Create("Static" + i);
            var p = OnSurface(r, 0.5f);
            o.transform.SetPositionAndRotation(p, MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(p)));
            switch (i % 3)
            {
                case 0: o.AddComponent<SphereCollider>().radius = 0.4f + (float)r.NextDouble(); break;
                case 1: o.AddComponent<BoxCollider>().size = new Vector3(1f + (float)r.NextDouble(), 1.5f, 1f); break;
                default: { var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.4f; c.height = 2.5f; break; }
            }
        }
        for (int i = 0; i < 50; i++)
        {
            var o = s.Create("Trigger" + i);
            o.transform.position = OnSurface(r, 0f);
            var c = o.AddComponent<SphereCollider>();
            // Radii run from 2 to 4 with centres on the surface, so the volumes reach up into the
            // walkers' path.
            c.radius = 2f + 2f * (float)r.NextDouble();
            c.isTrigger = true;
        }
        for (int i = 0; i < 20; i++)
        {
            var o = s.Create("Walker" + i);
            o.transform.position = OnSurface(r, 0.2f);
            var rb = o.AddComponent<Rigidbody>();
            // Walker pulls towards the planet's centre instead, and it sets the rotation itself,
            // hence the freeze below.
            rb.useGravity = false;
            rb.freezeRotation = true;
            var cap = o.AddComponent<CapsuleCollider>();
            // The centre is half the height, 0.9 of 1.8, which puts the capsule's lower end at the
            // object's position.
            cap.radius = 0.5f; cap.height = 1.8f; cap.center = new Vector3(0, 0.9f, 0);
            o.AddComponent<Walker>().heading = OnSurface(r, 0f);
        }
        return h;
    }

    public static void Run()
    {
        using var h = Build();
        var physics = h.Host.Physics;
        // settle, let the grid grow every cell the walkers reach, and give the JIT time to finish its tiers
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2.0) h.RunFrames(100);
        // Gives background compilation time to finish, so the next 1,000 frames already run the
        // final code.
        Thread.Sleep(300);
        h.RunFrames(1000);
        Console.WriteLine($"physics: {physics.ColliderCount} colliders, {physics.BodyCount} bodies");

        // The steady state: every frame of the headless host runs exactly one physics step here.
        const int steps = 3000;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        h.RunFrames(steps);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"physics step (frame with one step): {sw.Elapsed.TotalMilliseconds * 1e6 / steps:F0} ns, {(double)bytes / steps:F1} bytes");

        // Rays from above the surface towards it and across it, as camera picks and line-of-sight checks do.
        var r = new Random(7);
        var origins = new Vector3[1000];
        var dirs = new Vector3[1000];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = OnSurface(r, 3f + 10f * (float)r.NextDouble());
            // The random part has length 0.3 * 40 = 12 and the pull to the centre 2.15 to 2.65, so
            // rays go in widely varied directions and some can miss.
            dirs[i] = Vector3.Normalize(OnSurface(r, 0f) * 0.3f - origins[i] * 0.05f);
        }
        int hits = 0;
        // Hits are counted in this separate pass, which leaves the timed loop nothing but casts.
        // The mask ~0 has all layer bits set.
        for (int i = 0; i < origins.Length; i++) if (physics.Raycast(origins[i], dirs[i], 200f, ~0, out _)) hits++;
        for (int k = 0; k < 200; k++)
            for (int i = 0; i < origins.Length; i++) physics.Raycast(origins[i], dirs[i], 200f, ~0, out _);
        Thread.Sleep(300);
        const int rounds = 50;
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int k = 0; k < rounds; k++)
            for (int i = 0; i < origins.Length; i++) physics.Raycast(origins[i], dirs[i], 200f, ~0, out _);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Both figures are per round of 1,000 rays: 5 ms over 50 rounds prints as 100,000 ns, or
        // 100 ns a ray.
        Console.WriteLine($"1,000 ray casts ({hits} hit): {sw.Elapsed.TotalMilliseconds * 1e6 / rounds:F0} ns, {(double)bytes / rounds:F1} bytes");
    }
}
