/*
 * Checks that work the engine saves on motionless scenes never hides a real change, for
 * transforms, colliders, triggers, the pointer, particle effects, camera shots, component starts
 * and tag lookups. The tests follow one path: build a small scene in a headless host, run frames
 * or read values so that whatever is kept for a still scene has settled, make a change, then
 * compare the engine's answer with a fixed number or with one worked out afresh. The theories take
 * an enum value that names the change and switch on it. A test makes its own host and disposes it
 * at the end, so cases do not share a scene.
 */
using System.Numerics;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Tests.Physics;
using Seafloor.Engine.UI;
using static Seafloor.Engine.Tests.UI.UiFixture;

namespace Seafloor.Engine.Tests.Stillness;

/// <summary>Work skipped while nothing moves must never skip a real change.</summary>
public sealed class StillSceneTests
{
    /// <summary>
    /// A member added here needs a case in Apply as well. Without one the switch writes nothing,
    /// and the test fails at its first NotEqual.
    /// </summary>
    public enum Write { LocalPosition, LocalRotation, LocalScale, Position, Rotation, Pose, LocalPose }

    /// <summary>
    /// Reads the present pose and writes it back with a step of d. When changed is false the setter
    /// is still called, only with the value the transform has, so the test covers a redundant write
    /// and not a missing one.
    /// </summary>
    private static void Apply(Transform t, Write w, bool changed)
    {
        // 0.25 serves both as a distance and, times 100 in the rotation cases, as a turn of 25
        // degrees.
        var d = changed ? 0.25f : 0f;
        switch (w)
        {
            case Write.LocalPosition: t.localPosition += new Vector3(d, 0, 0); break;
            case Write.LocalRotation: t.localRotation *= MathX.Euler(0, d * 100f, 0); break;
            case Write.LocalScale: t.localScale += new Vector3(0, d, 0); break;
            case Write.Position: t.position = t.position + new Vector3(0, 0, d); break;
            case Write.Rotation: t.rotation = t.rotation * MathX.Euler(d * 100f, 0, 0); break;
            case Write.Pose: t.SetPositionAndRotation(t.position + new Vector3(d, 0, 0), t.rotation); break;
            case Write.LocalPose: t.SetLocalPositionAndRotation(t.localPosition, t.localRotation * MathX.Euler(0, 0, d * 100f)); break;
        }
    }

    [Theory]
    [InlineData(Write.LocalPosition)]
    [InlineData(Write.LocalRotation)]
    [InlineData(Write.LocalScale)]
    [InlineData(Write.Position)]
    [InlineData(Write.Rotation)]
    [InlineData(Write.Pose)]
    [InlineData(Write.LocalPose)]
    public void Writing_the_pose_a_transform_has_changes_nothing_and_a_new_one_reaches_its_children(Write w)
    {
        using var h = TestHost.Make();
        var root = h.Scene.Create("root");
        var parent = h.Scene.Create("parent", root.transform);
        parent.transform.localPosition = new Vector3(1, 2, 3);
        parent.transform.localRotation = MathX.Euler(10, 20, 30);
        var child = h.Scene.Create("child", parent.transform);
        child.transform.localPosition = new Vector3(0, 1, 0);
        var before = child.transform.position;
        // AnyChange is read from the type and belongs to no single transform, so the test only
        // asks that it differs after the real change and claims nothing about it after the
        // redundant write.
        int v = parent.transform.version, cv = child.transform.version, any = Transform.AnyChange;

        Apply(parent.transform, w, changed: false);
        Assert.Equal(v, parent.transform.version);
        Assert.Equal(cv, child.transform.version);
        Assert.Equal(before, child.transform.position);

        Apply(parent.transform, w, changed: true);
        Assert.NotEqual(v, parent.transform.version);
        Assert.NotEqual(cv, child.transform.version);
        Assert.NotEqual(any, Transform.AnyChange);
        // The child sits at local (0, 1, 0), so the parent must map that same point onto the
        // child's world position. This proves that the new pose arrived, where the version checks
        // alone would only prove that a counter moved.
        Assert.True(Vector3.Distance(parent.transform.TransformPoint(new Vector3(0, 1, 0)), child.transform.position) < 1e-5f);
    }

    /// <summary>
    /// Ways to change where a collider is or how far it reaches. Two of them, ParentMove and
    /// GrandparentTurn, never write to the box or its own transform.
    /// </summary>
    public enum ShapeChange { OwnMove, ParentMove, GrandparentTurn, SizeEdit, MovedWhileOff, Reparented }

    [Theory]
    [InlineData(ShapeChange.OwnMove)]
    [InlineData(ShapeChange.ParentMove)]
    [InlineData(ShapeChange.GrandparentTurn)]
    [InlineData(ShapeChange.SizeEdit)]
    [InlineData(ShapeChange.MovedWhileOff)]
    [InlineData(ShapeChange.Reparented)]
    public void A_ray_finds_a_still_collider_where_it_is_after_any_change_of_its_pose_or_size(ShapeChange change)
    {
        using var h = PhysicsScene.Make(out _);
        var top = h.Scene.Create("Top");
        var mid = h.Scene.Create("Mid", top.transform);
        var box = h.Box("Box", new Vector3(0, 0, 10), new Vector3(1f));
        // Passing true keeps the box at z = 10 in the world. Its depth is 1, so the near face is
        // at 10 - 0.5 = 9.5, which the first ray confirms.
        box.transform.SetParent(mid.transform, true);
        var other = h.Scene.Create("Other");
        other.transform.position = new Vector3(0, 0, 40);
        // Lets the collider stand still for a while, so that the change below comes after the
        // settled state and not during set-up.
        h.RunFrames(20);
        Assert.True(h.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.distance, 3);

        switch (change)
        {
            case ShapeChange.OwnMove: box.transform.position = new Vector3(0, 0, 20); break;
            // The box keeps its local z of 10 under mid, so it ends at 10 + 10 = 20 with its near
            // face at 19.5.
            case ShapeChange.ParentMove: mid.transform.position = new Vector3(0, 0, 10); break;
            // Half a turn about the origin carries the box from z = 10 to z = -10, behind the ray,
            // so this is the one case that expects a miss.
            case ShapeChange.GrandparentTurn: top.transform.rotation = MathX.Euler(0, 180, 0); break;
            case ShapeChange.SizeEdit: box.size = new Vector3(1, 1, 5); break;
            // The frames in between make the move happen while the collider is really out of use.
            // Once enabled again it must be found at the new place, not at the one it had when it
            // was switched off.
            case ShapeChange.MovedWhileOff:
                box.enabled = false;
                h.RunFrames(1);
                box.transform.position = new Vector3(0, 0, 20);
                h.RunFrames(1);
                box.enabled = true;
                break;
            case ShapeChange.Reparented:
                // With false the box does not hold its world position. The local position set next
                // puts its centre at 40 - 20.5 = 19.5 and its near face at 19, a distance no other
                // case gives.
                box.transform.SetParent(other.transform, false);
                box.transform.localPosition = new Vector3(0, 0, -20.5f);
                break;
        }
        h.RunFrames(1);
        bool found = h.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        if (change == ShapeChange.GrandparentTurn) { Assert.False(found); return; }
        Assert.True(found);
        // SizeEdit leaves the centre at 10 and makes the depth 5, so the near face comes forward
        // to 10 - 2.5 = 7.5. The remaining cases have the centre at 20 and hit at 19.5.
        Assert.Equal(change switch { ShapeChange.SizeEdit => 7.5f, ShapeChange.Reparented => 19f, _ => 19.5f }, hit.distance, 3);
    }

    [Fact]
    public void A_trigger_still_hears_a_body_that_moves_in_after_many_still_steps_and_one_that_grows_into_it()
    {
        using var h = PhysicsScene.Make(out var log);
        h.Box("Trigger", Vector3.Zero, new Vector3(2f), trigger: true);
        var body = h.Body("Body", new Vector3(-5f, 0, 0), Vector3.Zero);
        // Without gravity the body stays where it is put, so the first 30 frames are truly still
        // and later contacts come only from the writes below.
        body.useGravity = false;
        h.RunFrames(30);
        Assert.Empty(log);

        // teleported in after the world saw nothing move for a while
        body.transform.position = new Vector3(-0.5f, 0, 0);
        h.RunFrames(3);
        Assert.Contains("Body: enter Trigger", log);

        // out again, then a still trigger grows until it reaches the body: only its size changed
        body.transform.position = new Vector3(-3f, 0, 0);
        h.RunFrames(3);
        Assert.Contains("Body: left Trigger", log);
        // The log already holds an enter line from the teleport. Clearing it makes the last
        // assertion depend on the growth alone.
        log.Clear();
        // The trigger reached from -1 to 1 and now reaches from -3 to 3, so its face comes up to
        // the body's centre at x = -3 while neither object moves.
        h.Scene.Find("Trigger")!.GetComponent<BoxCollider>()!.size = new Vector3(6f);
        h.RunFrames(3);
        Assert.Contains("Body: enter Trigger", log);
    }

    [Fact]
    public void A_still_pointer_still_presses_what_appears_under_it_and_its_hover_follows_within_a_few_frames()
    {
        using var h = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = MakeCanvas(h);
        var at = new Vector2(150, 150);
        // The only pointer move in the test. Hover and press must later be worked out for a
        // pointer that sends no new position.
        h.PointerMove(at);
        h.RunFrames(20);
        Assert.Null(EventSystem.Of(h.Host).hovered);

        var b = Button(h, "late", canvas.transform, 100, 100, 100, 100, clicks);
        // Hover may lag behind a newly shown button, so it gets ten frames here. Hiding the button
        // gets a single frame, and the press further down gets none.
        h.RunFrames(10);
        Assert.Same(b.sceneObject, EventSystem.Of(h.Host).hovered);
        Assert.True(b.isHovered);

        // hidden while hovered: the hover lets go at once
        b.sceneObject.SetActive(false);
        h.Frame();
        Assert.Null(EventSystem.Of(h.Host).hovered);

        // shown again and pressed at once, without the pointer moving
        b.sceneObject.SetActive(true);
        h.PointerDown(at);
        h.RunFrames(30); // held still
        h.PointerUp();
        // Comparing the whole list also shows that holding the button for 30 frames did not add a
        // second click.
        Assert.Equal(["late"], clicks);
    }

    [Fact]
    public void A_finished_spawned_effect_is_parked_and_the_next_burst_reuses_it_and_its_buffer()
    {
        using var h = TestHost.Make();
        int built = 0;
        // The factory counts its own runs, so built staying at 1 proves that the second spawn did
        // not construct a new object.
        var tpl = new Template("burst", () =>
        {
            built++;
            var o = new SceneObject("burst");
            var fx = o.AddComponent<ParticleEffect>();
            fx.removeWhenFinished = true;
            fx.burstCount = 5;
            // The short lifetime and duration let the burst end well within the 60 frames run
            // below, and removeWhenFinished then takes the object out of the scene.
            fx.startLifetime = 0.1f;
            fx.duration = 0.05f;
            return o;
        });
        var first = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        first.GetComponent<ParticleEffect>()!.Play();
        h.RunFrames(60);
        // Removed and parked hold together: the object has left the scene, yet the scene keeps it
        // under its template for the next spawn.
        Assert.True(first.IsRemoved);
        Assert.Equal(1, h.Scene.ParkedCount(tpl));

        var second = h.Scene.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        var fx2 = second.GetComponent<ParticleEffect>()!;
        // This frame runs before the first reading, so whatever it allocates is not charged to
        // Play.
        h.Frame();
        // The counter covers the current thread only, and Play must be the sole call between the
        // two readings. The second reading is taken while the arguments of Assert.Equal are
        // evaluated, before the assertion itself can allocate.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        fx2.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.True(fx2.isPlaying);
        Assert.Equal(1, built);
    }

    public enum ShotChange { TargetMoves, TargetParentTurns, OwnMoves, LookSwapped, FollowSet, OffsetEdited, FollowMoves }

    [Theory]
    [InlineData(ShotChange.TargetMoves)]
    [InlineData(ShotChange.TargetParentTurns)]
    [InlineData(ShotChange.OwnMoves)]
    [InlineData(ShotChange.LookSwapped)]
    [InlineData(ShotChange.FollowSet)]
    [InlineData(ShotChange.OffsetEdited)]
    [InlineData(ShotChange.FollowMoves)]
    public void A_shot_left_still_for_many_frames_takes_up_any_change_of_what_it_looks_at_or_follows(ShotChange change)
    {
        using var h = TestHost.Make();
        var holder = h.Scene.Create("holder");
        var target = h.Scene.Create("target", holder.transform);
        target.transform.position = new Vector3(0, 0, 10);
        var other = h.Scene.Create("other");
        other.transform.position = new Vector3(10, 0, 0);
        var guide = h.Scene.Create("guide");
        guide.transform.position = new Vector3(0, 5, 0);
        var camObj = h.Scene.Create("cam");
        var cam = camObj.AddComponent<VirtualCamera>();
        cam.LookAt = target.transform;
        // These two changes need a followed object that was already there during the still frames.
        // With followInTargetFrame off, the offset is added along the world axes, which is how the
        // expected position is computed below.
        if (change is ShotChange.OffsetEdited or ShotChange.FollowMoves) { cam.Follow = guide.transform; cam.followInTargetFrame = false; }
        h.RunFrames(30);

        switch (change)
        {
            case ShotChange.TargetMoves: target.transform.position = new Vector3(0, 4, 10); break;
            // Swings the target round the y axis through its parent, without a write to the
            // target's own transform.
            case ShotChange.TargetParentTurns: holder.transform.rotation = MathX.Euler(0, 90, 0); break;
            case ShotChange.OwnMoves: camObj.transform.position = new Vector3(0, -3, 0); break;
            case ShotChange.LookSwapped: cam.LookAt = other.transform; break;
            case ShotChange.FollowSet: cam.Follow = guide.transform; cam.followInTargetFrame = false; break;
            case ShotChange.OffsetEdited: cam.offset = new Vector3(2, 0, 0); break;
            case ShotChange.FollowMoves: guide.transform.position = new Vector3(0, 5, 3); break;
        }
        h.RunFrames(1);

        // The expected shot is rebuilt from the scene as it now stands. For OffsetEdited it starts
        // at (0, 5, 0) + (2, 0, 0) = (2, 5, 0) and looks from there to the target.
        var from = cam.Follow != null ? cam.Follow.position + cam.offset : camObj.transform.position;
        var wanted = MathX.LookRotation(cam.LookAt!.position - from, MathX.Up);
        Assert.Equal(from, cam.shotPosition);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, cam.shotRotation)) > 0.99999f, $"{wanted} against {cam.shotRotation}");
        // In the cases with a Follow the test never places the camera object itself, so this shows
        // that the component moves its own object to the shot's position.
        Assert.Equal(from, camObj.transform.position);
    }

    /// <summary>
    /// Records its object's name when it starts. The log must be assigned before the first frame,
    /// since OnStart uses it without a null check.
    /// </summary>
    private sealed class Starter : Component
    {
        public List<string>? log;
        protected internal override void OnStart() => log!.Add(name);
    }

    [Fact]
    public void A_component_waiting_to_start_starts_in_the_frame_it_is_switched_on_after_many_still_frames_and_only_once()
    {
        using var h = TestHost.Make();
        var log = new List<string>();
        var off = h.Scene.Create("off");
        // Three reasons to wait are set up: a disabled component, an enabled one under an inactive
        // parent, and one on an inactive object that is later removed.
        var waitingOff = off.AddComponent<Starter>();
        waitingOff.log = log;
        waitingOff.enabled = false;
        var parent = h.Scene.Create("parent");
        var child = h.Scene.Create("child", parent.transform);
        child.AddComponent<Starter>().log = log;
        parent.SetActive(false);
        var gone = h.Scene.Create("gone");
        gone.AddComponent<Starter>().log = log;
        gone.SetActive(false);
        h.RunFrames(40);
        Assert.Empty(log);

        waitingOff.enabled = true;
        h.Frame();
        Assert.Equal(["off"], log);

        // Removed while still waiting, so its name must never reach the log.
        h.Scene.Remove(gone);
        h.RunFrames(20);
        parent.SetActive(true);
        h.Frame();
        // Extra frames give a second start the chance to show. The exact list comparison would
        // then fail.
        h.RunFrames(5);
        Assert.Equal(["off", "child"], log);
    }

    public enum TagChange { Retagged, Untagged, Reparented, Deactivated, Added, Removed, ChildAddedFirst }

    [Theory]
    [InlineData(TagChange.Retagged)]
    [InlineData(TagChange.Untagged)]
    [InlineData(TagChange.Reparented)]
    [InlineData(TagChange.Deactivated)]
    [InlineData(TagChange.Added)]
    [InlineData(TagChange.Removed)]
    [InlineData(TagChange.ChildAddedFirst)]
    public void Objects_found_by_tag_follow_every_change_of_tag_order_and_activity(TagChange change)
    {
        using var h = TestHost.Make();
        var a = h.Scene.Create("a"); a.tag = "Boat";
        var b = h.Scene.Create("b"); b.tag = "Plant";
        var c = h.Scene.Create("c"); c.tag = "Boat";
        var holder = h.Scene.Create("holder");
        var found = new List<SceneObject>();
        h.Scene.FindAllWithTag("Boat", found);
        // This first lookup comes before the change, so a result kept from it would be out of date
        // afterwards.
        Assert.Equal([a, c], found);
        h.RunFrames(3);

        switch (change)
        {
            case TagChange.Retagged: b.tag = "Boat"; break;
            case TagChange.Untagged: a.tag = "Untagged"; break;
            case TagChange.Reparented: a.transform.SetParent(holder.transform); break;
            case TagChange.Deactivated: c.SetActive(false); break;
            case TagChange.Added: h.Scene.Create("d").tag = "Boat"; break;
            case TagChange.Removed: h.Scene.Remove(a); break;
            // Creates the new object last but under the first one, so creation order and hierarchy
            // order can differ.
            case TagChange.ChildAddedFirst: h.Scene.Create("e", a.transform).tag = "Boat"; break;
        }
        h.Frame();

        // The expected list is a plain filter over AllObjects, so it fixes the order as well as
        // the members. Both overloads of FindAllWithTag are held to it.
        var expected = h.Scene.AllObjects.Where(o => o.ActiveInHierarchy && o.tag == "Boat").ToList();
        found.Clear();
        h.Scene.FindAllWithTag("Boat", found);
        Assert.Equal(expected, found);
        Assert.Equal(expected, h.Scene.FindAllWithTag("Boat"));
    }

    public enum AfterTurn { Nothing, ParentMoves, OwnMove, TurnedAgain, ParentTurns, Reparented, Rescaled }

    [Theory]
    [InlineData(AfterTurn.Nothing)]
    [InlineData(AfterTurn.ParentMoves)]
    [InlineData(AfterTurn.OwnMove)]
    [InlineData(AfterTurn.TurnedAgain)]
    [InlineData(AfterTurn.ParentTurns)]
    [InlineData(AfterTurn.Reparented)]
    [InlineData(AfterTurn.Rescaled)]
    public void A_turned_transform_reads_the_world_pose_its_parents_give_whatever_changed_after_the_turn(AfterTurn then)
    {
        using var h = TestHost.Make();
        var parent = h.Scene.Create("parent");
        parent.transform.localPosition = new Vector3(1, 2, 3);
        parent.transform.localRotation = MathX.Euler(0, 40, 0);
        parent.transform.localScale = new Vector3(2f);
        var other = h.Scene.Create("other");
        other.transform.localPosition = new Vector3(-4, 0, 0);
        var label = h.Scene.Create("label", parent.transform);
        label.transform.localPosition = new Vector3(0, 1, 1);
        // Has the world pose worked out once before the turn, so that there is an earlier result
        // which could go stale.
        _ = label.transform.position;

        // Written in world space under a parent that is turned and scaled, so the local rotation
        // has to absorb the parent's turn.
        label.transform.rotation = MathX.Euler(10, 20, 0);
        switch (then)
        {
            case AfterTurn.ParentMoves: parent.transform.localPosition += new Vector3(0, 0, 5); break;
            case AfterTurn.OwnMove: label.transform.localPosition = new Vector3(1, 0, 0); break;
            case AfterTurn.TurnedAgain: label.transform.localRotation = MathX.Euler(0, 0, 30); break;
            case AfterTurn.ParentTurns: parent.transform.localRotation = MathX.Euler(0, -70, 0); break;
            case AfterTurn.Reparented: label.transform.SetParent(other.transform, false); break;
            case AfterTurn.Rescaled: parent.transform.localScale = new Vector3(3f); break;
        }

        // Read after the switch, so for Reparented this is the new parent. The expected pose is
        // then composed from that parent and the label's local values.
        var p = label.transform.parent!;
        var wantPos = p.TransformPoint(label.transform.localPosition);
        var wantRot = p.rotation * label.transform.localRotation;
        Assert.True(Vector3.Distance(wantPos, label.transform.position) < 1e-4f, $"{wantPos} against {label.transform.position}");
        Assert.True(MathF.Abs(Quaternion.Dot(wantRot, label.transform.rotation)) > 0.99999f);
        // Holds because the label's own scale is never written, so its world scale must equal its
        // parent's: 3 on each axis after Rescaled.
        Assert.True(Vector3.Distance(p.lossyScale, label.transform.lossyScale) < 1e-5f);
    }
}
