/*
 * Checks how a dome takes goods from the diver's bag, rises a level, grows a ring and comes back
 * after a reload. Most tests put goods in the bag, set the diver on the dome's pad and step the
 * headless game until a flag or count changes, within a limit in game seconds. A rise stops
 * further taking until the diver has left the pad, so the order of filling, leaving and returning
 * matters. The last theory skips the game scene and starts a hand-built dome from stored values.
 */
using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.World;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.World;

/// <summary>Growing Dome1 in the real game scene.</summary>
public class CenterPointTests
{
    /// <summary>
    /// Weed comes before wood, in the same order as allNeeds[0] and allNeeds[1] on Dome1.
    /// </summary>
    private static void Give(GameFixture f, int weed, int wood)
    {
        f.Bag.AddInventory(CollectableTypes.SeaWeed, weed);
        f.Bag.AddInventory(CollectableTypes.Wood, wood);
    }

    /// <summary>The game scene built again from the store, as a restart would; its Dome1.</summary>
    private static CenterPoint Restarted(GameFixture f)
    {
        // A dome held from before this load belongs to the old scene, so callers must go on with
        // the returned one.
        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(2);
        return Dome(f, "Dome1");
    }

    [Fact]
    public void Delivering_level_one_grows_a_ring_with_the_shot_and_fog_then_slides_the_fog_back()
    {
        using var f = GameFixture.GameScene();
        var dome = Dome(f, "Dome1");
        var look = Look(f);
        // Covers count from 1 and masks from 0: cover 1 means masks[0] is on and masks[1] is still
        // off.
        Assert.Equal(1, dome.curCover);
        Assert.False(dome.isLocked);
        Assert.True(dome.masks[0].sceneObject.activeSelf);
        Assert.False(dome.masks[1].sceneObject.activeSelf);
        Assert.Equal((5, 10), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));

        Give(f, 5, 10);
        f.headless.RunSeconds(0.5f);
        // the pad stands beside the start, so nothing went yet
        Assert.Equal(5, f.Bag.curSeaWeed);
        ToPad(f, dome);
        // The wait ends as soon as the level is 1, so the checks below see the start of the
        // growth: the cover already counts 2 while incCover says the ring is still growing.
        Assert.True(f.headless.RunUntil(() => dome.upgradeLevel == 1, 5f), "the level never rose");
        Assert.Equal(0, f.Bag.curSeaWeed);
        Assert.Equal(0, f.Bag.curWood);
        Assert.False(dome.canCollect);
        Assert.True(dome.incCover);
        Assert.Equal(2, dome.curCover);
        Assert.True(dome.targetCam!.sceneObject.activeSelf);
        Assert.Contains(f.audio.plays, p => p.clip == "upgrade");
        Assert.Contains(new RecordingHaptics.Call(HapticKind.Vibrate, 15), f.haptics.calls);
        f.headless.RunFrames(2);
        Assert.Equal((100f, 99f), (look.fogEndDistance, look.fogStartDistance));
        Assert.True(dome.masks[1].sceneObject.activeSelf);
        Assert.True(dome.glows[1].sceneObject.activeSelf);
        Assert.False(dome.glows[0].sceneObject.activeSelf);
        Assert.True(dome.outerGlows[1].sceneObject.activeSelf);

        float t0 = f.Time.time;
        Assert.True(f.headless.RunUntil(() => !dome.incCover, 12f));
        // The clock was read two frames after the rise, so the measured time falls slightly short
        // of the whole growth.
        Assert.InRange(f.Time.time - t0, 9.7f, 10.2f);
        Assert.Equal(100f, dome.masks[1].GetBlendShapeWeight(0));
        // Level 1 asks for five more of each than level 0: 5 + 5 = 10 weed and 10 + 5 = 15 wood.
        Assert.Equal((10, 15), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));
        Assert.True(f.Bag.tutorial!.CheckTutoIsComplete("point1"));

        f.headless.RunSeconds(1.2f);
        Assert.False(dome.targetCam.sceneObject.activeSelf);
        Assert.False(dome.outerGlows[1].sceneObject.activeSelf);
        Assert.True(f.headless.RunUntil(() => dome.changeFog, 2f));
        // The slide is timed from the frame on which changeFog is first seen true, not from the
        // end of the growth.
        float slide = f.Time.time;
        Assert.True(f.headless.RunUntil(() => !dome.changeFog, 10f));
        Assert.InRange(f.Time.time - slide, 4.8f, 5.8f);
        Assert.Equal((Seafloor.Game.Looks.Look.FogEnd, Seafloor.Game.Looks.Look.FogStart), (look.fogEndDistance, look.fogStartDistance));
    }

    [Fact]
    public void After_a_rise_the_player_must_leave_and_return_and_the_new_needs_survive_a_reload()
    {
        using var f = GameFixture.GameScene();
        var dome = Dome(f, "Dome1");
        ToPad(f, dome);
        Give(f, 5, 10);
        Assert.True(f.headless.RunUntil(() => dome.upgradeLevel == 1, 5f));
        // The diver still stands on the pad, but canCollect went false with the rise, so these
        // goods must stay in the bag.
        Give(f, 3, 3);
        f.headless.RunSeconds(1f);
        Assert.Equal(3, f.Bag.curSeaWeed);

        // Time has to run while he is off the pad, or canCollect would not be seen to turn true
        // again.
        Teleport(f, 6, 0);
        f.headless.RunSeconds(0.2f);
        Assert.True(dome.canCollect);
        ToPad(f, dome);
        f.headless.RunSeconds(1f);
        Assert.Equal(0, f.Bag.curSeaWeed);
        // Three of each came off the needs of level 1: 10 - 3 = 7 and 15 - 3 = 12.
        Assert.Equal((7, 12), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));

        // a restart: the level, the cover and the remaining counts come back from the store
        dome = Restarted(f);
        Assert.Equal(1, dome.upgradeLevel);
        Assert.Equal(2, dome.curCover);
        Assert.Equal((7, 12), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));
        Assert.True(dome.masks[1].sceneObject.activeSelf);
        // The reload comes a few seconds after the rise, before a growth of about ten seconds
        // could end, yet the ring must stand at full weight at once.
        Assert.Equal(100f, dome.masks[1].GetBlendShapeWeight(0));
        Assert.True(dome.glows[1].sceneObject.activeSelf);
        Assert.False(dome.glows[0].sceneObject.activeSelf);
    }

    /// <summary>
    /// What is left is the level's need less the delivery: in the third row 5 - 5 = 0 weed and 10 -
    /// 4 = 6 wood. A need at 0 must stay 0 over the restart as long as the other is open.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, 0, 10)]   // all the weed, no wood: the wood stays asked for in full
    [InlineData(0, 2, 0, 3, 10)]   // some weed
    [InlineData(0, 5, 4, 0, 6)]    // all the weed and some wood
    [InlineData(1, 10, 0, 0, 15)]  // the next level: all its weed, none of its wood
    public void A_restart_keeps_what_was_delivered_of_each_need(int level, int weed, int wood, int weedLeft, int woodLeft)
    {
        using var f = GameFixture.GameScene();
        var dome = Dome(f, "Dome1");
        // The level 1 row first has to earn its level, then step off the pad so that the dome
        // takes goods again.
        if (level == 1)
        {
            ToPad(f, dome);
            Give(f, 5, 10);
            Assert.True(f.headless.RunUntil(() => dome.upgradeLevel == 1, 5f));
            Teleport(f, 6, 0);
            f.headless.RunSeconds(0.2f);
        }
        ToPad(f, dome);
        Give(f, weed, wood);
        f.headless.RunSeconds(2f);
        Assert.Equal((weedLeft, woodLeft), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));

        dome = Restarted(f);
        Assert.Equal(level, dome.upgradeLevel);
        Assert.Equal((weedLeft, woodLeft), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));
    }

    [Fact]
    public void The_last_item_grows_the_ring_at_once_so_walking_off_and_restarting_keeps_the_level()
    {
        using var f = GameFixture.GameScene();
        var dome = Dome(f, "Dome1");
        // half the wood first, so the last visit ends on the wood, after its weed
        Give(f, 0, 5);
        // This visit leaves 10 - 5 = 5 wood to bring and no weed delivered, so the level cannot
        // rise yet.
        ToPad(f, dome);
        Assert.True(f.headless.RunUntil(() => f.Bag.curWood == 0, 5f));
        Give(f, 5, 5);
        // off the pad the frame the last item leaves the bag, before any later visit could see it
        Assert.True(f.headless.RunUntil(() => f.Bag.curSeaWeed == 0 && f.Bag.curWood == 0, 5f));
        // No frame runs between the emptied bag and the check of the level, so the rise must come
        // with the last item itself.
        Teleport(f, 6, 0);
        Assert.Equal(1, dome.upgradeLevel);
        f.headless.RunFrames(2);

        dome = Restarted(f);
        Assert.Equal(1, dome.upgradeLevel);
        Assert.Equal(2, dome.curCover);
        Assert.Equal((10, 15), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));
    }

    [Fact]
    public void A_second_level_delivered_while_the_first_ring_grows_still_counts_point1()
    {
        using var f = GameFixture.GameScene();
        var dome = Dome(f, "Dome1");
        var tuto = f.Bag.tutorial!;
        ToPad(f, dome);
        Give(f, 5, 10);
        Assert.True(f.headless.RunUntil(() => dome.upgradeLevel == 1, 5f));
        Teleport(f, 6, 0);
        f.headless.RunSeconds(0.3f);
        Give(f, 10, 15);
        ToPad(f, dome);
        // The 5 s limit is shorter than one ring's growth, so level 2 has to rise while the first
        // ring is still growing.
        Assert.True(f.headless.RunUntil(() => dome.upgradeLevel == 2, 5f), "the second level never rose");
        Assert.True(dome.incCover);

        // both rings grow one after the other and the growth ends once, at level 2
        Assert.True(f.headless.RunUntil(() => !dome.incCover, 25f));
        Assert.Equal(3, dome.curCover);
        Assert.True(tuto.CheckTutoIsComplete("point1"));
        Assert.True(tuto.CheckTutoIsComplete("point2"));
        Assert.False(tuto.CheckTutoIsComplete("expand2"));
    }

    [Fact]
    public void Nothing_is_taken_while_the_diver_walks_on_the_centre()
    {
        using var f = GameFixture.GameScene();
        var dome = Dome(f, "Dome1");
        var centre = new System.Numerics.Vector2(640, 360);
        // The pointer stays down after the drag, which keeps the diver walking until PointerUp at
        // the end.
        f.headless.DragTo(centre, centre + new System.Numerics.Vector2(1, 0) * 60f, 4);
        Assert.True(Diver(f).isMoving());
        Give(f, 2, 0);
        ToPad(f, dome);
        f.headless.RunSeconds(0.25f);
        Assert.Equal(2, f.Bag.curSeaWeed);
        f.headless.PointerUp();
    }

    /// <summary>
    /// The columns after the rule are start, increment, stored level, need now and need next.
    /// Simple at level 2 gives 5 + 2 * 5 = 15, then 20; Percent at level 1 gives 10 * 1.5 = 15,
    /// then 22.5 cut to 22; Double at level 2 gives 4 * 2 * 2 = 16, then 32.
    /// </summary>
    [Theory]
    [InlineData(IncrementType.Simple, 5, 5, 0, 5, 10)]
    [InlineData(IncrementType.Simple, 5, 5, 2, 15, 20)]
    [InlineData(IncrementType.Percent, 10, 50, 1, 15, 22)]
    [InlineData(IncrementType.Double, 4, 0, 2, 16, 32)]
    [InlineData(IncrementType.Exponential, 7, 0, 0, 7, 7)]
    [InlineData(IncrementType.Exponential, 7, 0, 1, 7, 107)]
    public void Stored_level_and_counts_load_as_the_level_need_and_a_low_cover_as_the_start_cover(
        IncrementType rule, int start, int inc, int level, int current, int next)
    {
        var save = Engine.Storage.SaveStore.InMemory();
        save.SetInt("Dome2UpLevel", level);
        // This is the dome's only need, so a stored 0 means nothing is open and the count must
        // load as the full need of the level.
        save.SetInt("Dome20curCollection", 0);
        save.SetInt("Dome2Cover", 0);
        using var f = new GameFixture(save);
        CenterPoint? cp = null;
        f.Build(scene =>
        {
            var o = scene.Create("Dome2");
            cp = o.AddComponent<CenterPoint>();
            cp.startCover = 1;
            cp.maxCover = 3;
            cp.allNeeds = new[] { new Collections { collectable = CollectableTypes.Stone, startMaxCollection = start, nextIncrement = inc, incType = rule } };
            cp.masks = new Engine.Animation.SkinnedMesh[3];
            cp.glows = new Engine.Animation.SkinnedMesh[3];
            cp.outerGlows = new Transform[3];
            for (int i = 0; i < 3; i++)
            {
                // The masks start switched off, so masks[0] being active at the end shows that the
                // dome turned it on.
                var m = scene.Create("Mask" + i, o.transform); m.SetActive(false);
                cp.masks[i] = m.AddComponent<Engine.Animation.SkinnedMesh>();
                cp.glows[i] = scene.Create("Glow" + i, o.transform).AddComponent<Engine.Animation.SkinnedMesh>();
                cp.outerGlows[i] = scene.Create("Outer" + i, o.transform).transform;
            }
        });
        f.headless.RunFrames(1);
        var n = cp!.allNeeds[0];
        Assert.Equal((current, current, next), (n.curCollection, n.curMaxCollection, n.nextMaxCollection));
        // The stored cover of 0 lies below startCover, so 1 wins.
        Assert.Equal(1, cp.curCover);
        Assert.False(cp.isLocked);
        Assert.True(cp.masks[0].sceneObject.activeSelf);
        Assert.False(cp.masks[1].sceneObject.activeSelf);
    }
}
