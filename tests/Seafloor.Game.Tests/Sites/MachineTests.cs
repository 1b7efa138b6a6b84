/*
 * Runs the stone machine, and other sites that share its code or its upgrade button, inside the
 * loaded game scene. A test builds a SiteScene, which can fill the save before the scene loads,
 * then sets the diver by hand at a point in the site's own frame and runs frames until deliveries,
 * production or hand-outs have happened. Results are read from the site, the bag, the save and the
 * task reports. Tests about restarts pass one SaveStore to two scenes in turn, the first disposed
 * before the second loads. Coin sums count from 100.
 */
using System.Numerics;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;

namespace Seafloor.Game.Tests.Sites;

/// <summary>The stone machine in the real game scene: unlock by deliveries, production, collection, upgrades by tap.</summary>
public class MachineTests
{
    // in front of the machine's chute, inside its trigger volume and clear of its body
    private static readonly Vector3 Front = new(0, 0.05f, 2.1f);

    /// <summary>
    /// The flag is written before the scene loads, so the machine comes up unlocked and needs no
    /// deliveries. When a save is passed in, the flag stays in it for a later scene on the same
    /// store.
    /// </summary>
    private static SiteScene Unlocked(SaveStore? save = null) =>
        new(save, f => f.Host.Save.SetInt("StoneMachineunlocked", 1));

    /// <summary>
    /// 25 stones against a count of 20 leave 5, which shows both that the unlock comes with the
    /// last delivery and that the machine stops taking there.
    /// </summary>
    [Fact]
    public void Twenty_deliveries_unlock_the_machine_and_the_last_item_counts_at_once()
    {
        using var s = new SiteScene();
        var m = s.Site<CarvingMachine>("StoneMachine");
        Assert.False(m.unlocked);
        Assert.Equal("20", m.uiText!.text);
        Assert.False(m.uiPriceText!.transform.parent!.sceneObject.activeSelf);
        s.f.Bag.AddInventory(CollectableTypes.Stone, 25);
        s.PutAt(m.sceneObject, Front);

        // Deliveries are read from falls in the bag's count. The whole difference is added, so two
        // stones leaving in one frame would still count as two.
        int deliveries = 0, last = s.f.Bag.curStone;
        Assert.True(s.f.headless.RunUntil(() =>
        {
            if (s.f.Bag.curStone < last) { deliveries += last - s.f.Bag.curStone; last = s.f.Bag.curStone; }
            return deliveries >= 20;
        }, 10f));
        // checked in the frame the twentieth item left the bag
        Assert.True(m.unlocked);
        Assert.Equal(0, m.curUnlockAmount);
        Assert.Equal(5, s.f.Bag.curStone);
        Assert.Contains("machine1", s.reports);
        Assert.Equal(1, s.f.Host.Save.GetInt("StoneMachineunlocked", 0));
        // The names read the other way round: lockedObjs[0] is what shows once the machine is
        // unlocked, and unLockedObjs[0] is hidden by then.
        Assert.True(m.lockedObjs[0].activeSelf);
        Assert.False(m.unLockedObjs[0].activeSelf);

        // an unlocked machine takes nothing more
        s.f.headless.RunSeconds(1f);
        Assert.Equal(5, s.f.Bag.curStone);
    }

    /// <summary>
    /// Progress towards this unlock does not outlive the scene: 5 of 20 stones bring the count to
    /// 15, yet the next scene on the same save asks for 20 again. The money pad differs, as its
    /// counts are saved while they fall.
    /// </summary>
    [Fact]
    public void An_interrupted_unlock_starts_again_from_the_full_count()
    {
        var save = SaveStore.InMemory();
        using (var s = new SiteScene(save))
        {
            var m = s.Site<CarvingMachine>("StoneMachine");
            s.f.Bag.AddInventory(CollectableTypes.Stone, 5);
            s.PutAt(m.sceneObject, Front);
            s.f.headless.RunSeconds(2f);
            Assert.Equal(15, m.curUnlockAmount);
        }
        using (var s = new SiteScene(save))
        {
            var m = s.Site<CarvingMachine>("StoneMachine");
            Assert.Equal(20, m.curUnlockAmount);
            Assert.False(m.unlocked);
        }
    }

    /// <summary>
    /// At one stone per 10 s, 31 s give three with a second to spare. Single frames are run instead
    /// of one RunSeconds call so that the stock can be looked at after each of them.
    /// </summary>
    [Fact]
    public void Standing_at_the_machine_collects_each_item_the_moment_it_is_made()
    {
        using var s = Unlocked();
        var m = s.Site<CarvingMachine>("StoneMachine");
        Assert.True(m.unlocked);
        Assert.Equal("0/10", m.uiText!.text);
        s.PutAt(m.sceneObject, Front);
        int longestWait = 0, waiting = 0;
        for (int i = 0; i < 60 * 31; i++)
        {
            s.f.headless.Frame();
            // Counts frames in a row that end with stock still in the machine; an empty machine
            // sets it back to 0.
            waiting = m.cur > 0 ? waiting + 1 : 0;
            longestWait = Math.Max(longestWait, waiting);
        }
        Assert.Equal(3, s.f.Bag.curStone);
        // made in one frame's work, taken in the next physics step
        Assert.True(longestWait <= 2, $"an item waited {longestWait} frames");
        Assert.Contains("machine2", s.reports);
    }

    /// <summary>
    /// At 2^20 neighbouring float values lie 0.125 s apart, far more than a 60th-second frame, so a
    /// timer kept as a float of absolute time would stall or jump. Both clocks must give the same
    /// three stones in 31 s.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1_048_576.0 + 1000.0)]   // past 2^20 s, a game left open for twelve days
    public void A_machine_makes_and_hands_over_stone_however_long_the_game_has_run(double clock)
    {
        using var s = Unlocked();
        s.f.headless.SetClock(clock);
        var m = s.Site<CarvingMachine>("StoneMachine");
        s.PutAt(m.sceneObject, Front);
        s.f.headless.RunSeconds(31f);
        Assert.Equal(3, s.f.Bag.curStone);
        Assert.Contains("machine2", s.reports);
    }

    [Theory]
    // each machine reports the tasks its row names: collecting diamonds is not "Collect stone from the machine"
    [InlineData("StoneMachine", true)]
    [InlineData("DiamondMachine", false)]
    public void A_hand_out_reports_the_collect_task_only_for_the_machine_whose_row_names_it(string site, bool reports)
    {
        using var s = new SiteScene(null, f => f.Host.Save.SetInt(site + "unlocked", 1));
        var m = s.Site<CarvingMachine>(site);
        // Stock is put in directly, so a hand-out can start without waiting for production.
        m.cur = 2;
        s.PutAt(m.sceneObject, Front);
        s.f.headless.RunSeconds(2f);
        // Without this check the DiamondMachine row would pass even if no hand-out took place,
        // since a missing report alone proves nothing.
        Assert.True(m.cur < 2, "nothing was handed out");
        Assert.Equal(reports, s.reports.Contains("machine2"));
    }

    /// <summary>
    /// Ten stones at 10 s each fill the machine in 100 s, so 101 s is just past the stop.
    /// </summary>
    [Fact]
    public void A_full_machine_stops_and_restarts_after_one_is_taken()
    {
        using var s = Unlocked();
        var m = s.Site<CarvingMachine>("StoneMachine");
        s.PutAway();
        s.f.headless.RunSeconds(101f);
        Assert.Equal(10, m.cur);
        Assert.False(m.start);
        Assert.False(m.anim!.enabled);
        Assert.Equal("10/10", m.uiText!.text);
        // 15 s is longer than one production time, so a machine that ran on past its capacity
        // would hold 11 by now.
        s.f.headless.RunSeconds(15f);
        Assert.Equal(10, m.cur);

        s.PutAt(m.sceneObject, Front);
        Assert.True(s.f.headless.RunUntil(() => m.cur < 10, 2f));
        s.PutAway();
        s.f.headless.RunSeconds(0.5f);
        int left = m.cur;
        // A second stone may change hands before the diver is moved off, hence 8 or 9.
        Assert.True(left is 8 or 9, $"cur {left}");
        Assert.True(m.start);
        Assert.True(m.anim.enabled);
        // the next item takes a further full production time
        s.f.headless.RunSeconds(9f);
        // About 9.5 s have passed since the restart, short of the 10 s a stone takes; the next 1.2
        // s bring it to 10.7 s and one more stone. A timer that had kept its progress from the
        // full spell would deliver too early and fail here.
        Assert.Equal(left, m.cur);
        s.f.headless.RunSeconds(1.2f);
        Assert.Equal(left + 1, m.cur);
    }

    /// <summary>
    /// The button is found by a fixed name, so m has to be the stone machine. The point holds for
    /// the camera as it stands after the wait, so moving the diver before the tap would make it
    /// stale.
    /// </summary>
    private static Vector2 ButtonPoint(SiteScene s, CarvingMachine m)
    {
        var button = s.f.Scene.Find("StoneMachineUpgrade")!;
        s.PutAt(m.sceneObject, new Vector3(0, 0.05f, 5f));
        // let the follow camera settle behind the diver
        s.f.headless.RunSeconds(3f);
        return s.ScreenPointOf(button.transform.position);
    }

    /// <summary>
    /// 49 is one coin short of the price of 50, so the second row meets the refusal at its very
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(49, false)]
    public void A_tap_on_the_world_button_buys_capacity_when_coins_allow(int coins, bool bought)
    {
        using var s = Unlocked();
        var m = s.Site<CarvingMachine>("StoneMachine");
        var point = ButtonPoint(s, m);
        // A button outside the 1280 by 720 screen could not be tapped; checking this first tells a
        // badly placed camera from a failed purchase.
        Assert.InRange(point.X, 0, 1280);
        Assert.InRange(point.Y, 0, 720);
        // Coins and the sound list are set only after the camera wait, so nothing that happened
        // during it can enter the result.
        UiManager.TotalCoins = coins;
        s.f.audio.plays.Clear();

        s.f.headless.Tap(point);

        var save = s.f.Host.Save;
        if (bought)
        {
            Assert.Equal(coins - 50, UiManager.TotalCoins);
            Assert.Equal((15, 20, 100), (m.curStorage, m.nextStorage, m.price));
            Assert.Equal(15, save.GetInt("StoneMachineStorage", 0));
            Assert.Equal(100, save.GetInt("StoneMachinePrice", 0));
            Assert.Contains(s.f.audio.plays, p => p.source == "UpgradeBt");
            Assert.Equal("100", m.uiPriceText!.text);
        }
        else
        {
            Assert.Equal(coins, UiManager.TotalCoins);
            Assert.Equal((10, 15, 50), (m.curStorage, m.nextStorage, m.price));
            Assert.Contains(s.f.audio.plays, p => p.source == "NoMoney");
            Assert.False(save.HasKey("StoneMachinePrice"));
        }
    }

    /// <summary>
    /// The two misses must leave all 100 coins, and the hit that follows proves the point itself
    /// was good. The second scene needs no unlock step, because the flag, the storage and the price
    /// are already in the shared save.
    /// </summary>
    [Fact]
    public void A_tap_that_misses_the_button_does_nothing_and_the_bought_capacity_survives_a_restart()
    {
        var save = SaveStore.InMemory();
        using (var s = Unlocked(save))
        {
            var m = s.Site<CarvingMachine>("StoneMachine");
            var point = ButtonPoint(s, m);
            s.f.headless.Tap(point + new Vector2(0, 200));
            s.f.headless.Tap(new Vector2(40, 700));
            Assert.Equal(100, UiManager.TotalCoins);
            Assert.Equal(10, m.curStorage);
            s.f.headless.Tap(point);
            Assert.Equal(15, m.curStorage);
        }
        using (var s = new SiteScene(save))
        {
            var m = s.Site<CarvingMachine>("StoneMachine");
            Assert.Equal((15, 20, 100), (m.curStorage, m.nextStorage, m.price));
            Assert.Equal("0/15", m.uiText!.text);
        }
    }

    [Theory]
    // one button type for every producing site: each upgrades the site it stands by, and only that one
    [InlineData("StoneMachineUpgrade", "StoneMachine", 15)]
    [InlineData("FishFarmUpgrade", "FishFarm", 8)]
    public void A_site_button_upgrades_its_own_site_whatever_kind_it_is(string buttonName, string siteName, int storage)
    {
        using var s = Unlocked();
        // Asking for the base type ProducingSite finds the carving machine and the fish farm
        // alike, so one lookup serves both.
        var sites = new[] { "StoneMachine", "FishFarm" }.ToDictionary(n => n, n => s.f.Scene.Find(n)!.GetComponent<ProducingSite>()!);
        var before = sites.ToDictionary(p => p.Key, p => p.Value.curStorage);
        s.f.Scene.Find(buttonName)!.GetComponent<MachinUpgradeButton>()!.ButtonClicked();
        foreach (var (name, site) in sites) Assert.Equal(name == siteName ? storage : before[name], site.curStorage);
        Assert.Equal(50, UiManager.TotalCoins);
    }

    /// <summary>
    /// With both set, the machine wins: 100 - 50 = 50 coins, and the helper's price stays 30. With
    /// no machine the helper is bought: 100 - 30 = 70 coins, and its price rises from 30 to 80.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_helper_button_upgrades_the_helper_unless_a_machine_is_set_first(bool withMachine)
    {
        using var s = Unlocked();
        var m = s.Site<CarvingMachine>("StoneMachine");
        var o = s.f.Scene.Create("HelperStandIn");
        o.SetActive(false);
        var helper = o.AddComponent<global::Seafloor.Game.World.HelperMain>();
        helper.npcName = "standIn";
        helper.price = 30;
        var button = s.f.Scene.Find("StoneMachineUpgrade")!.GetComponent<MachinUpgradeButton>()!;
        button.machine = withMachine ? m : null;
        button.helper = helper;
        button.ButtonClicked();
        Assert.Equal(withMachine ? 50 : 70, UiManager.TotalCoins);
        Assert.Equal(withMachine ? 15 : 10, m.curStorage);
        Assert.Equal(withMachine ? 30 : 80, helper.price);
    }
}
