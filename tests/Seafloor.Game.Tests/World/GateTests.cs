/*
 * Runs the game scene headless and drives Gate1 by placing the diver, filling the bag and dragging
 * the pointer, then reads the gate, camera, bag and save state. Positions near the gate are given
 * in its local space, where negative Z is the start side and the blocker stands near zero. Time
 * moves only through the headless run calls, so a teleport is followed by frames or seconds before
 * its effect is checked. Each test builds its own fixture.
 */
using System.Numerics;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.World;

/// <summary>Gate1 in the real game scene.</summary>
public class GateTests
{
    [Fact]
    public void Ten_barrels_go_one_every_tenth_of_a_second_with_the_shot_and_the_gate_opens_after()
    {
        using var f = GameFixture.GameScene();
        var gate = Gate(f);
        var mainCam = f.Scene.Find("MainFollowCam")!;
        Assert.Equal(10, gate.curObjects);
        Assert.Equal("10", gate.text!.text);
        // Two more than the gate needs, so the 2 left at the end show that it stops taking at ten.
        f.Bag.AddInventory(CollectableTypes.Barrel, 12);
        // stand in the opening, in front of the blocker on the start side
        Teleport(f, gate.transform.TransformPoint(new Vector3(0, 0, -1.2f)));

        // the door leaves stay shut until the gate opens
        Assert.False(gate.doors!.enabled);
        var taken = new List<float>();
        // Must be read before the run starts, since a barrel counts as taken when the bag differs
        // from this value.
        int last = f.Bag.curBarrel;
        bool shotSeen = false;
        float openedAt = -1f;
        Assert.True(f.headless.RunUntil(() =>
        {
            // Notes the game time of each drop in the bag. Two barrels leaving between checks
            // would give one entry, and the count of ten below would fail.
            if (f.Bag.curBarrel != last) { taken.Add(f.Time.time); last = f.Bag.curBarrel; }
            shotSeen |= gate.objCamera!.sceneObject.activeSelf && !mainCam.activeSelf;
            // The -1 start value marks "not opened yet", so only the first open moment is kept.
            if (gate.open && openedAt < 0f) openedAt = f.Time.time;
            return gate.open;
        }, 5f));
        Assert.Equal(10, taken.Count);
        Assert.Equal(2, f.Bag.curBarrel);
        for (int i = 1; i < taken.Count; i++) Assert.InRange(taken[i] - taken[i - 1], 0.09f, 0.12f);
        Assert.True(shotSeen);
        // Measured from the tenth barrel: if that goes at 1.0 s, the gate must open between 1.3
        // and 1.36 s.
        Assert.InRange(openedAt - taken[^1], 0.3f, 0.36f);
        Assert.False(gate.disableObj!.activeSelf);
        Assert.True(gate.partOpen!.activeSelf);
        Assert.True(gate.doors.enabled);
        Assert.True(mainCam.activeSelf);
        Assert.False(gate.objCamera!.sceneObject.activeSelf);
        // The -1 default tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.Host.Save.GetInt("Gate1curObjects", -1));
        Assert.True(f.Bag.tutorial!.CheckTutoIsComplete("unlockarea1"));

        // the arch stays solid while the diver walks through the open gate, and after
        f.headless.RunFrames(2);
        Assert.True(gate.isTrans);
        Assert.Same(gate.matStone, gate.gateMesh!.material);
        Teleport(f, 30, 200);
        f.headless.RunFrames(3);
        Assert.False(gate.isTrans);
        Assert.Same(gate.matStone, gate.gateMesh.material);
    }

    [Fact]
    public void The_blocker_stops_the_diver_until_the_gate_opens()
    {
        using var f = GameFixture.GameScene();
        var gate = Gate(f);
        var diver = Diver(f);
        // Reads the gate and diver variables at each call, so it follows the new objects assigned
        // after the scene reload.
        bool Passed() => gate.transform.InverseTransformPoint(diver.transform.position).Z > 1.5f;

        // walk straight at the blocker from the start side, with no barrels
        Teleport(f, gate.transform.TransformPoint(new Vector3(0, 0, -3f)));
        diver.toRotate!.localRotation = System.Numerics.Quaternion.Identity;
        diver.rb!.rotation = gate.transform.rotation;
        var centre = new Vector2(640, 360);
        f.headless.DragTo(centre, centre + new Vector2(0, -60), 4);
        f.headless.RunSeconds(2f);
        Assert.False(Passed());
        // it did walk: it stands pressed against the blocker
        Assert.InRange(gate.transform.InverseTransformPoint(diver.transform.position).Z, -1.6f, 0f);
        f.headless.PointerUp();

        Teleport(f, 30, 200);
        // Has to be stored before the load, because the reloaded gate takes its open state from
        // it.
        f.Host.Save.SetInt("Gate1curObjects", 0);
        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(1);
        UiManager.Instance!.Play();
        // The load replaces the scene, so both objects are looked up again.
        gate = Gate(f);
        diver = Diver(f);
        // a stored 0 opens it again shortly after the start
        Assert.True(f.headless.RunUntil(() => gate.open, 0.5f));
        Assert.False(gate.disableObj!.activeSelf);
        // the tutorial's opening shot holds the joystick for a moment
        Assert.True(f.headless.RunUntil(() => UiManager.Instance!.dragController!.enabled, 5f));

        Teleport(f, gate.transform.TransformPoint(new Vector3(0, 0, -3f)));
        diver.rb!.rotation = gate.transform.rotation;
        f.headless.DragTo(centre, centre + new Vector2(0, -60), 4);
        Assert.True(f.headless.RunUntil(Passed, 3f), "the diver never went through the open gate");
        f.headless.PointerUp();
    }

    [Fact]
    public void Leaving_mid_delivery_stops_it_and_returns_the_camera_and_coming_back_resumes()
    {
        using var f = GameFixture.GameScene();
        var gate = Gate(f);
        f.Bag.AddInventory(CollectableTypes.Barrel, 4);
        var spot = gate.transform.TransformPoint(new Vector3(0, 0, -1.2f));
        Teleport(f, spot);
        f.headless.RunSeconds(0.25f);
        int left = gate.curObjects;
        // At one barrel per tenth of a second, 0.25 s takes two or three of the ten.
        Assert.InRange(left, 7, 8);
        Teleport(f, 30, 200);
        f.headless.RunFrames(2);
        Assert.False(gate.objCamera!.sceneObject.activeSelf);
        f.headless.RunSeconds(0.5f);
        Assert.Equal(left, gate.curObjects);

        Teleport(f, spot);
        Assert.True(f.headless.RunUntil(() => f.Bag.curBarrel == 0, 2f));
        // All four barrels are counted across both visits: 10 - 4 = 6.
        Assert.Equal(6, gate.curObjects);
        // out of barrels: the shot ends although the diver stays
        f.headless.RunSeconds(0.3f);
        Assert.False(gate.objCamera.sceneObject.activeSelf);
        Assert.False(gate.open);
    }
}
