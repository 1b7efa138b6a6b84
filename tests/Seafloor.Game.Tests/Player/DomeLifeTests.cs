/*
 * Checks the air rules in the running game scene: air falls by about 10 a second outside cover,
 * refills under an unlocked dome, kills when it runs out and holds during a tutorial shot. The
 * tests teleport the diver, advance simulated time through the headless host and compare curLife
 * with ranges that allow a few frames of drift. Time spent in one step counts in the next, so the
 * order of waits matters.
 */
using Seafloor.Engine;
using Seafloor.Game.Core;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.Player;

/// <summary>The diver's air in the real game scene.</summary>
public class DomeLifeTests
{
    [Fact]
    public void Outside_every_dome_a_full_diver_dies_once_after_ten_seconds_and_refills_in_Dome1()
    {
        using var f = GameFixture.GameScene();
        var air = Air(f);
        var diver = Diver(f);
        f.headless.RunSeconds(0.5f);
        Assert.True(air.isCovered);
        Assert.Equal(100f, air.curLife);
        f.Bag.AddInventory(CollectableTypes.Wood, 7);

        // far from both domes
        Teleport(f, 30, 200);
        f.headless.RunFrames(3);
        Assert.False(air.isCovered);
        Assert.True(air.healthCanvas!.activeSelf);
        Assert.True(air.decreaseEffect!.activeSelf);

        float start = f.Time.time;
        int deaths = 0;
        bool wasDead = false;
        float diedAt = -1f;
        // Stays null until the first frame at or below 50, so the mask is sampled once, at half
        // air.
        float? halfScale = null;
        var full = air.startingScale;
        // Ends at the first death or after 14 s; without a death diedAt stays -1 and fails the
        // range check below.
        while (f.Time.time - start < 14f && diedAt < 0f)
        {
            f.headless.Frame();
            if (halfScale == null && air.curLife <= 50f) halfScale = air.masks!.localScale.X;
            if (diver.die && !wasDead) { deaths++; diedAt = f.Time.time - start; }
            wasDead = diver.die;
        }
        Assert.InRange(diedAt, 9.8f, 10.4f);
        // A mask scale that follows the air gives 50 / 100 = 0.5 here; the lower slack allows for
        // a sample taken just past half.
        Assert.InRange(halfScale!.Value / full.X, 0.45f, 0.52f);
        Assert.InRange(air.healthBar!.fillAmount, 0f, 0.02f);

        // it stays dead for the respawn time, calling Die only once, then is back at the start in Dome1
        while (diver.die)
        {
            f.headless.Frame();
            if (diver.die && !wasDead) deaths++;
            wasDead = diver.die;
        }
        Assert.Equal(1, deaths);
        Assert.Equal(0, f.Bag.curWood);
        Assert.True(System.Numerics.Vector3.Distance(diver.transform.position, diver.playerStartPos) < 0.5f);

        float back = f.Time.time;
        Assert.True(f.headless.RunUntil(() => air.curLife >= 100f, 4f));
        // Empty to full in about 2 s means a refill near 50 a second, five times the drain.
        Assert.InRange(f.Time.time - back, 1.9f, 2.3f);
        f.headless.RunFrames(3);
        Assert.Equal(100f, air.curLife);
        Assert.False(air.healthCanvas.activeSelf);
        Assert.False(air.decreaseEffect.activeSelf);
        Assert.Equal(full, air.masks!.localScale);
    }

    [Fact]
    public void Outside_the_air_life_holds_while_a_tutorial_shot_freezes_the_joystick_and_drains_after()
    {
        using var f = GameFixture.GameScene();
        var air = Air(f);
        var stick = f.Scene.FindComponent<Seafloor.Game.Player.DragController>()!;
        f.headless.RunSeconds(0.5f);
        Teleport(f, 30, 200);
        f.headless.RunSeconds(1f);
        Assert.False(air.isCovered);
        float before = air.curLife;
        Assert.InRange(before, 88f, 92f);

        // a waited report holds the stick 2 s, then the next task's shot 4 s more
        f.Bag.tutorial!.TutoTaskComplete("wood1", true, 2, false);
        f.headless.RunFrames(1);
        Assert.False(stick.enabled);
        Assert.True(f.headless.RunUntil(() => stick.enabled, 8f), "the shot never let go");
        // The hold lasts some 6 s, which would cost about 60 at the usual rate; the half point
        // allowed is only 0.05 s of drain.
        Assert.InRange(air.curLife, before - 0.5f, before);
        Assert.True(air.healthCanvas!.activeSelf);

        f.headless.RunSeconds(1f);
        Assert.InRange(air.curLife, before - 11f, before - 9f);
    }

    [Fact]
    public void A_joystick_held_by_something_other_than_the_tutorial_does_not_hold_the_air()
    {
        using var f = GameFixture.GameScene();
        var air = Air(f);
        var stick = f.Scene.FindComponent<Seafloor.Game.Player.DragController>()!;
        f.headless.RunSeconds(0.5f);
        Teleport(f, 30, 200);
        f.headless.RunSeconds(0.5f);
        // With the stick off but no tutorial shot running, one second must still cost about 10.
        float before = air.curLife;
        stick.enabled = false;
        f.headless.RunSeconds(1f);
        Assert.InRange(air.curLife, before - 11f, before - 9f);
    }

    [Fact]
    public void A_locked_dome_gives_no_cover_and_the_same_dome_covers_once_unlocked()
    {
        using var f = GameFixture.GameScene();
        var dome2 = Dome(f, "Dome2");
        var air = Air(f);
        Assert.True(dome2.isLocked);
        // show the first ring's volume while the centre is still locked
        dome2.masks[0].sceneObject.SetActive(true);
        // The ring's volume is now there, so only the lock can withhold cover.
        Teleport(f, dome2.transform);
        f.headless.RunSeconds(1f);
        Assert.False(air.isCovered);
        Assert.InRange(air.curLife, 89f, 91f);

        dome2.isLocked = false;
        f.headless.RunSeconds(0.5f);
        Assert.True(air.isCovered);
        // 91 is the top of the earlier range, so passing it proves a refill and not just a halted
        // drain.
        Assert.True(air.curLife > 91f);
    }

    [Fact]
    public void Walking_out_of_the_first_ring_starts_the_drain_and_back_in_stops_it()
    {
        using var f = GameFixture.GameScene();
        var air = Air(f);
        Teleport(f, 10.5f, 0);
        f.headless.RunSeconds(1f);
        Assert.False(air.isCovered);
        float low = air.curLife;
        Assert.InRange(low, 89f, 91f);
        // The edge of cover lies between 7.5 and 10.5 on this axis, so this lands back inside.
        Teleport(f, 7.5f, 0);
        f.headless.RunSeconds(0.5f);
        Assert.True(air.isCovered);
        Assert.True(air.curLife > low);
    }
}
