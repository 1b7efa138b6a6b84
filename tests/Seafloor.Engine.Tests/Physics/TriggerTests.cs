/*
 * Runs small scenes through the physics step and checks which enter, stay and left calls a trigger
 * causes, how many and in what order. Each test builds its shapes with PhysicsScene, runs a set
 * number of frames and reads the shared log, to which the ContactLog components write lines such
 * as "Body: enter Trigger". A body built by the helper writes its own lines, while a trigger
 * writes only when the test gives it a ContactLog. The cases go from a plain crossing to colliders
 * switched off, pairs that must stay silent and scene loads.
 */
using System.Numerics;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

public sealed class TriggerTests
{
    // The body moves 0.1 a step from x = -5.05, so it is inside a 2-wide box (overlap while |x| <= 1.5)
    // at x = -1.45 ... 1.45: thirty steps, and never exactly on the edge.
    private const int StepsInside = 30;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_through_a_trigger_enters_once_stays_every_step_and_leaves_once(bool colliderOnChild)
    {
        using var h = PhysicsScene.Make(out var log);
        h.Box("Trigger", Vector3.Zero, new Vector3(2f), trigger: true).sceneObject.AddComponent<ContactLog>();
        h.Body("Body", new Vector3(-5.05f, 0, 0), new Vector3(5f, 0, 0), colliderOnChild);
        string shape = colliderOnChild ? "BodyShape" : "Body";

        // After 100 steps of 0.1 the body is at x = 4.95, well past the box, so the left call
        // falls within the run.
        h.RunFrames(100);

        // the trigger's object hears about the collider; the collider's object and its body's object hear about the trigger
        string[] sides = colliderOnChild ? ["Trigger", "BodyShape", "Body"] : ["Trigger", "Body"];
        foreach (var side in sides)
        {
            // The trigger is told the name of the collider that met it, which is BodyShape when
            // the shape sits on a child, not the name of the body.
            string other = side == "Trigger" ? shape : "Trigger";
            // The colon matters: without it "Body" would also pick up the lines of "BodyShape".
            var mine = log.FindAll(l => l.StartsWith(side + ":"));
            Assert.Equal(1, mine.Count(l => l == $"{side}: enter {other}"));
            // The step that enters also counts as a stay and the step that leaves does not, so the
            // stays equal the steps spent inside.
            Assert.Equal(StepsInside, mine.Count(l => l == $"{side}: stay {other}"));
            Assert.Equal(1, mine.Count(l => l == $"{side}: left {other}"));
            Assert.Equal($"{side}: enter {other}", mine[0]);
            Assert.Equal($"{side}: left {other}", mine[^1]);
        }
    }

    [Fact]
    public void Two_overlapping_trigger_volumes_are_reported_independently()
    {
        using var h = PhysicsScene.Make(out var log);
        h.Box("A", Vector3.Zero, new Vector3(2f), trigger: true);
        // B spans x = 0 to 2, so the body touches it from -0.45 to 2.45, also thirty steps. It
        // enters B ten steps after A and leaves it ten steps after A, which gives the order
        // checked below.
        h.Box("B", new Vector3(1f, 0, 0), new Vector3(2f), trigger: true);
        h.Body("Body", new Vector3(-5.05f, 0, 0), new Vector3(5f, 0, 0));

        h.RunFrames(100);

        var changes = log.FindAll(l => !l.Contains("stay"));
        Assert.Equal(["Body: enter A", "Body: enter B", "Body: left A", "Body: left B"], changes);
        Assert.Equal(StepsInside, log.Count("Body: stay A"));
        Assert.Equal(StepsInside, log.Count("Body: stay B"));
    }

    public enum SwitchOff { TriggerDisabled, BodyColliderDisabled, TriggerHidden, BodyHidden, TriggerRemoved }

    [Theory]
    [InlineData(SwitchOff.TriggerDisabled)]
    [InlineData(SwitchOff.BodyColliderDisabled)]
    [InlineData(SwitchOff.TriggerHidden)]
    [InlineData(SwitchOff.BodyHidden)]
    [InlineData(SwitchOff.TriggerRemoved)]
    public void Switching_a_collider_off_ends_its_contacts_without_a_left_call(SwitchOff how)
    {
        using var h = PhysicsScene.Make(out var log);
        var trigger = h.Sphere("Trigger", Vector3.Zero, 3f, trigger: true);
        trigger.sceneObject.AddComponent<ContactLog>();
        var body = h.Body("Body", Vector3.Zero, Vector3.Zero);
        var bodyCollider = body.GetComponent<SphereCollider>()!;
        h.RunFrames(3);
        Assert.Equal(1, log.Count("Trigger: enter Body"));
        // The body lies still inside the sphere, so each of the three frames has given one stay.
        Assert.Equal(3, log.Count("Body: stay Trigger"));

        switch (how)
        {
            case SwitchOff.TriggerDisabled: trigger.enabled = false; break;
            case SwitchOff.BodyColliderDisabled: bodyCollider.enabled = false; break;
            case SwitchOff.TriggerHidden: trigger.sceneObject.SetActive(false); break;
            case SwitchOff.BodyHidden: body.sceneObject.SetActive(false); break;
            case SwitchOff.TriggerRemoved: h.Scene.Remove(trigger.sceneObject); break;
        }
        // a removal happens at the end of the frame, so that frame may still stay
        h.RunFrames(how == SwitchOff.TriggerRemoved ? 1 : 0);
        // Counted after the switch and, for a removal, after the frame that carries it out, so any
        // later stay is one too many.
        int staysBefore = log.Count(l => l.Contains("stay"));
        h.RunFrames(5);

        Assert.DoesNotContain(log, l => l.Contains("left"));
        Assert.Equal(staysBefore, log.Count(l => l.Contains("stay")));

        // A removed trigger cannot be switched on again, so the second half does not apply to it.
        if (how == SwitchOff.TriggerRemoved) return;
        // switched back on while still inside: a fresh contact
        switch (how)
        {
            case SwitchOff.TriggerDisabled: trigger.enabled = true; break;
            case SwitchOff.BodyColliderDisabled: bodyCollider.enabled = true; break;
            case SwitchOff.TriggerHidden: trigger.sceneObject.SetActive(true); break;
            case SwitchOff.BodyHidden: body.sceneObject.SetActive(true); break;
        }
        h.RunFrames(1);
        // The total over the whole test: one enter from the start and one from switching back on.
        // Without a new contact after the pause the count would remain 1.
        Assert.Equal(2, log.Count("Trigger: enter Body"));
        Assert.Equal(2, log.Count("Body: enter Trigger"));
    }

    /// <summary>Switches a collider off from inside its own entered call.</summary>
    private sealed class OffOnEnter : Component
    {
        public Collider? target;
        /// <summary>
        /// Runs while the step is still handing out calls, so the collider goes off between two
        /// calls for the same pair.
        /// </summary>
        protected internal override void OnTriggerEntered(Collider other) { if (target != null) target.enabled = false; }
    }

    [Fact]
    public void A_collider_switched_off_from_an_entered_call_gets_no_further_calls_that_step()
    {
        using var h = PhysicsScene.Make(out var log);
        var trigger = h.Sphere("Trigger", Vector3.Zero, 3f, trigger: true);
        // Added before the ContactLog on the same object, so that one is still waiting for its
        // enter call when the trigger goes off and must no longer get it.
        trigger.sceneObject.AddComponent<OffOnEnter>().target = trigger;
        trigger.sceneObject.AddComponent<ContactLog>();
        h.Body("Body", Vector3.Zero, Vector3.Zero);

        h.RunFrames(5);

        // the body's side was called before the trigger switched itself off; nothing after
        Assert.Equal(["Body: enter Trigger"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pair_without_a_rigid_body_or_within_one_body_reports_nothing(bool sameBody)
    {
        using var h = PhysicsScene.Make(out var log);
        var mover = h.Sphere("Mover", new Vector3(-5f, 0, 0), 0.5f);
        // Both sides get a ContactLog, so a call to either of them would show up in the log.
        mover.sceneObject.AddComponent<ContactLog>();
        var trigger = h.Box("Trigger", Vector3.Zero, new Vector3(2f), trigger: true);
        trigger.sceneObject.AddComponent<ContactLog>();
        if (sameBody)
        {
            var rb = mover.sceneObject.AddComponent<Rigidbody>();
            // Gravity is off so that only the loop below moves the object.
            rb.useGravity = false;
            trigger.transform.SetParent(mover.transform, true);
        }

        for (int i = 0; i < 100; i++)
        {
            // Moves the transform directly by 0.1 a frame, from x = -5 to 5. Without a rigid body
            // the mover passes right through the box, and even that overlap must report nothing.
            mover.transform.position += new Vector3(0.1f, 0, 0);
            h.Frame();
        }

        Assert.Empty(log);
    }

    [Fact]
    public void A_trigger_on_a_body_meets_another_trigger()
    {
        // the diver's own trigger volume against the domes' volumes
        using var h = PhysicsScene.Make(out var log);
        h.Sphere("Dome", Vector3.Zero, 5f, trigger: true);
        var body = h.Body("Diver", new Vector3(3f, 0, 0), Vector3.Zero);
        // Set before the first frame, so the two colliders are triggers on both sides from their
        // first contact on.
        body.GetComponent<SphereCollider>()!.isTrigger = true;

        h.RunFrames(2);

        // Two frames give one enter and two stays. The dome has no ContactLog, so only the diver's
        // lines appear.
        Assert.Equal(["Diver: enter Dome", "Diver: stay Dome", "Diver: stay Dome"], log);
    }

    [Fact]
    public void A_scene_load_drops_the_old_scene_but_keeps_colliders_kept_across_loads()
    {
        using var h = PhysicsScene.Make(out var log);
        h.Host.Scenes.Register(1, "Next", s => s.Create("Fresh").AddComponent<SphereCollider>().radius = 1f);
        h.Sphere("Old", new Vector3(20f, 0, 0), 1f);
        var body = h.Body("Body", Vector3.Zero, Vector3.Zero);
        // Both objects have to be marked before LoadNow. No frame runs before the load, so the
        // stays counted at the end all come from the new scene.
        h.Scene.KeepAcrossLoads(body.sceneObject);
        var kept = h.Sphere("KeptZone", Vector3.Zero, 3f, trigger: true);
        h.Scene.KeepAcrossLoads(kept.sceneObject);

        h.Host.Scenes.LoadNow(1);
        h.RunFrames(2);

        // The ray covers x = 30 down to 20.5 and would meet the old sphere's surface at 21, a
        // distance of 9. A hit would mean that the old collider outlived its scene.
        Assert.False(h.Host.Physics.Raycast(new Vector3(30f, 0, 0), -Vector3.UnitX, 9.5f, ~0, out _));
        Assert.Equal(3, h.Host.Physics.ColliderCount); // the body, its zone and the new scene's sphere
        Assert.Equal(2, log.Count("Body: stay KeptZone"));
    }
}
