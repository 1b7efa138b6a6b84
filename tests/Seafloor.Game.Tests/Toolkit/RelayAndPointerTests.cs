/*
 * Checks how input from physics and from the pointer reaches game objects. RelayTests sends a
 * moving body into or through a tagged relay and compares the logged events, along with small
 * checks of EventTrigger and the data records. PointerControllerTests sets up a camera, a
 * UiManager in the Play state and a RayController, then sends pointer events at screen positions.
 * Its ControlState has to be chosen before the pointer goes down: HitAction knocks spikes loose,
 * DragAction pulls the object in toDrag along.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Toolkit;

namespace Seafloor.Game.Tests.Toolkit;

public class RelayTests : IDisposable
{
    private readonly ToolkitFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The returned list is the one the listeners write to, so it fills while the simulation runs
    /// and shows order as well as number of events. The box reaches from -1 to 1 on each axis.
    /// </summary>
    private (TriggerOrCollisionEvents relay, List<string> log) Relay(AllTags tag, bool trigger)
    {
        var o = f.Obj("Relay", Vector3.Zero);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = trigger;
        var relay = o.AddComponent<TriggerOrCollisionEvents>();
        relay.allTags = tag;
        var log = new List<string>();
        relay.trigEnter.AddListener(c => log.Add("enter " + c.name));
        relay.trigExit.AddListener(c => log.Add("exit " + c.name));
        relay.colEnter.AddListener(c => log.Add("touch " + c.sceneObject.name));
        return (relay, log);
    }

    private Rigidbody Mover(string name, string tag, Vector3 from, Vector3 velocity)
    {
        var o = f.Obj(name, from);
        o.tag = tag;
        o.AddComponent<SphereCollider>().radius = 0.25f;
        var body = o.AddComponent<Rigidbody>();
        // Without gravity the body flies straight along its starting velocity, so its path can be
        // calculated.
        body.useGravity = false;
        body.velocity = velocity;
        return body;
    }

    /// <summary>
    /// The tag must equal the enum name exactly, including case. None is no wildcard: it matches a
    /// tag spelled "None" and not an untagged object.
    /// </summary>
    [Theory]
    [InlineData(AllTags.Player, "Player", new[] { "enter Mover", "exit Mover" })]
    [InlineData(AllTags.Player, "Untagged", new string[0])]
    [InlineData(AllTags.Player, "player", new string[0])]
    [InlineData(AllTags.None, "None", new[] { "enter Mover", "exit Mover" })]
    [InlineData(AllTags.None, "Untagged", new string[0])]
    [InlineData(AllTags.BossWeapon, "BossWeapon", new[] { "enter Mover", "exit Mover" })]
    public void Passing_through_the_trigger_raises_enter_and_exit_once_for_the_chosen_tag(AllTags tag, string moverTag, string[] expected)
    {
        var (_, log) = Relay(tag, trigger: true);
        // With radius 0.25 the sphere overlaps the box from X = -1.25 to 1.25, that is from about
        // 0.76 s to 1.26 s. The 2.5 s run therefore covers both entering and leaving.
        Mover("Mover", moverTag, new Vector3(-5.05f, 0, 0), new Vector3(5, 0, 0));
        f.host.RunSeconds(2.5f);
        Assert.Equal(expected, log);
    }

    [Theory]
    [InlineData("Ramp", new[] { "touch Mover" })]
    [InlineData("Gap", new string[0])]
    public void Touching_a_solid_relay_raises_the_collision_event_for_the_chosen_tag(string moverTag, string[] expected)
    {
        var (_, log) = Relay(AllTags.Ramp, trigger: false);
        // The gap to first contact is 3 - 1.25 = 1.75 units, covered in about 0.44 s at speed 4,
        // well inside the run.
        Mover("Mover", moverTag, new Vector3(-3f, 0, 0), new Vector3(4, 0, 0));
        f.host.RunSeconds(1.5f);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Event_trigger_raises_its_bound_event_and_tolerates_none()
    {
        var t = f.Add<EventTrigger>("Trigger");
        int calls = 0;
        t.onActionPerform!.AddListener(() => calls++);
        t.ActionPerform();
        t.ActionPerform();
        Assert.Equal(2, calls);
        // An unbound event must be tolerated. The call below has no assertion because an exception
        // would fail the test.
        t.onActionPerform = null;
        t.ActionPerform();
    }

    [Fact]
    public void Records_start_with_empty_lists()
    {
        Assert.Empty(new MainTransList().Trans);
        Assert.Empty(new MainObjectList().ObjMain);
        Assert.Empty(new UsedMats().MainMats);
        Assert.Empty(new LocalData().LocalStrings);
        var tp = new TransformProperty(new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One);
        Assert.Equal(new Vector3(0, 90, 0), tp.TransformRot);
    }
}

public class PointerControllerTests : IDisposable
{
    private readonly ToolkitFixture f = new();
    private readonly UiManager ui;
    private readonly RayController ray;
    private readonly Vector2 centre;

    /// <summary>
    /// Targets are placed at X = Y = 0 in front of the camera, so a click at the screen centre hits
    /// them. Two frames run first so that the camera setup is in effect before a test casts a ray.
    /// </summary>
    public PointerControllerTests()
    {
        ui = f.Add<UiManager>("UiManager");
        ui.stGame = GameState.Play;
        var camObj = f.Obj("MainCamera", Vector3.Zero);
        camObj.tag = "MainCamera";
        var brain = camObj.AddComponent<CameraBrain>();
        var shot = f.Add<VirtualCamera>("Shot");
        shot.transform.position = new Vector3(0, 0, -10);
        ray = f.Add<RayController>("Pointer");
        ray.mainCamera = brain;
        centre = new Vector2(f.host.Host.ScreenWidth / 2f, f.host.Host.ScreenHeight / 2f);
        f.Frames(2);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The holder and the frozen constraints exist to make a hit visible: freeing the target clears
    /// both its parent and its constraints.
    /// </summary>
    private (SceneObject obj, Rigidbody body, SceneObject holder) Target(string tag)
    {
        var holder = f.Obj("Holder", new Vector3(0, 0, 5));
        var o = f.Obj("Target", new Vector3(0, 0, 5), holder.transform);
        o.tag = tag;
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
        return (o, body, holder);
    }

    [Fact]
    public void A_click_on_a_spike_frees_it_and_knocks_it_forward_and_left()
    {
        ray.ControlState = StateOfcasting.HitAction;
        var (spike, body, _) = Target("Spike");
        f.Frames(1);
        f.host.PointerDown(centre);
        Assert.Null(spike.transform.parent);
        Assert.Same(spike.transform, ray.toDrag);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        // The knock shows in the velocity only after a physics step, whereas the parent and the
        // constraints have changed by the time the click returns.
        f.host.RunSeconds(0.05f);
        Near.Equal(new Vector3(-12, 0, 12), body.velocity, 1e-3f);
    }

    /// <summary>
    /// Rows one and two have the wrong tag, the second by case alone. The last two have the right
    /// tag but a game state other than Play.
    /// </summary>
    [Theory]
    [InlineData("Untagged", GameState.Play)]
    [InlineData("spike", GameState.Play)]
    [InlineData("Spike", GameState.BeforePlay)]
    [InlineData("Spike", GameState.Win)]
    public void A_click_on_anything_else_or_outside_play_changes_nothing(string tag, GameState state)
    {
        ray.ControlState = StateOfcasting.HitAction;
        var (obj, body, holder) = Target(tag);
        ui.stGame = state;
        f.Frames(1);
        f.host.PointerDown(centre);
        f.host.PointerUp();
        Assert.Same(holder.transform, obj.transform.parent);
        Assert.Null(ray.toDrag);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
    }

    /// <summary>
    /// Prepares a drag without a first click by setting toDrag directly. The floor is alone on
    /// layer 9, and the mask 1 &lt;&lt; 9 selects just that layer, so the pointer ray finds the
    /// floor and not the piece in front of it.
    /// </summary>
    private (SceneObject obj, DragObject marker) Draggable()
    {
        var floorLayer = 9;
        var floor = f.Obj("Floor", new Vector3(0, 0, 20));
        floor.layer = floorLayer;
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 200, 1);
        ray.selectedLayer = 1 << floorLayer;
        var o = f.Obj("Piece", new Vector3(0, 3, 2));
        var marker = o.AddComponent<DragObject>();
        marker._MyObject = o.transform;
        ray.toDrag = o.transform;
        ray.ControlState = StateOfcasting.DragAction;
        // The marker records its start position (0,3,2) in this frame. The piece must be moved
        // away only afterwards, otherwise there would be no distance to ease back over.
        f.Frames(1);
        o.transform.position = new Vector3(0, 5, 8);
        return (o, marker);
    }

    [Fact]
    public void Drag_eases_the_object_to_the_pointer_along_x_and_back_to_its_start_height_and_depth()
    {
        var (o, marker) = Draggable();
        Assert.Equal(new Vector3(0, 3, 2), marker.startPos);
        var right = new Vector2(centre.X + 200, centre.Y);
        f.host.PointerDown(right);
        var first = o.transform.position;
        // A step closes 8 × 1/60 ≈ 0.133 of the remaining distance. Height starts 2 above its
        // goal, so the first step brings it from 5 to about 4.73.
        Assert.Equal(1f / 60f * 8f, (5 - first.Y) / 2f, 3);
        // About 0.867 of the distance remains after each step, so after 120 more of them the rest
        // is far below the tolerance of three decimals.
        for (int i = 0; i < 120; i++) f.host.PointerMove(right);
        var p = o.transform.position;
        Assert.True(p.X > 1f, $"did not follow the pointer: {p}");
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(2f, p.Z, 3);
        f.host.PointerUp();
        f.Frames(10);
        // After release, further frames neither continue the easing nor send the piece back.
        Assert.Equal(p, o.transform.position);
    }

    [Fact]
    public void Dragging_outside_the_screen_leaves_the_object()
    {
        var (o, _) = Draggable();
        // The first point is left of the screen and the second beyond its height. Both are ignored
        // entirely, so even the easing back to the start height and depth doesn't happen.
        f.host.PointerDown(new Vector2(-5, centre.Y));
        f.host.PointerMove(new Vector2(centre.X, f.host.Host.ScreenHeight + 10));
        Assert.Equal(new Vector3(0, 5, 8), o.transform.position);
    }
}
