/*
 * Plays the game scene several times on one save file and checks that coins, deliveries and
 * upgrades neither vanish nor count twice. Run stands for one session: it opens the store, seeds
 * it if asked, loads the scene, lets the test act and closes everything, so the next Run sees only
 * what reached the file. Values travel between sessions through the SaveFolder alone.
 */
using System.Numerics;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Sites;
using Seafloor.Game.World;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>Coins and goods over restarts of the real game scene on one save file.</summary>
public class NothingLostOverRestartsTests
{
    private static readonly Vector3 OnSpot = new(0, 0.05f, 0);

    /// <summary>One run of the game scene on the file; the store is closed when the run ends.</summary>
    private static void Run(SaveFolder folder, Action<GameFixture> play, Action<SaveStore>? before = null)
    {
        // Declared before the fixture, so the scene is disposed first and can still write to an
        // open store.
        using var store = folder.Open();
        // Seeding comes before the scene loads, because the components read their saved values at
        // that point.
        before?.Invoke(store);
        using var f = GameFixture.GameScene(store);
        play(f);
    }

    /// <summary>
    /// The first run seeds 40, shown as four bundles of 10, and collecting them turns the starting
    /// 100 coins into 140. Later runs find nothing stored and must stay at 140; a pay-out that was
    /// not saved would give 180.
    /// </summary>
    [Fact]
    public void Paid_out_bundles_stay_paid_over_restarts_and_an_empty_machine_pays_nothing()
    {
        using var folder = new SaveFolder();
        var coins = new List<int>();
        for (int run = 0; run < 4; run++)
        {
            Run(folder, f =>
            {
                var mm = f.Scene.Find("MoneyMachine")!.GetComponent<MoneyMachine>()!;
                var slots = mm.spawnMoneyParent!;
                int stored = f.Host.Save.GetInt("MoneyMachinestoredMoney", 0);
                // exactly the stored bundles show
                for (int i = 0; i < slots.childCount; i++) Assert.Equal(i < stored / 10, slots.GetChild(i).sceneObject.activeSelf);
                var spot = f.Scene.Find("CollectMoney")!;
                World.WorldTestKit.Teleport(f, spot.transform);
                f.headless.RunSeconds(1.5f);
                coins.Add(UiManager.TotalCoins);
                // The default of -1 makes a missing key fail, so the zero must really have been
                // written.
                Assert.Equal(0, f.Host.Save.GetInt("MoneyMachinestoredMoney", -1));
                Assert.Equal(-1, mm.activeMoney);
            }, run == 0 ? s => { s.SetInt("MoneyUnlockunlocked", 1); s.SetInt("MoneyMachinestoredMoney", 40); } : null);
        }
        Assert.Equal(new[] { 140, 140, 140, 140 }, coins);
    }

    /// <summary>
    /// Here -30 must load as an empty machine. Standing on the collecting spot then leaves the
    /// coins at 100, where paying out the stored number would give 70.
    /// </summary>
    [Fact]
    public void A_stored_pay_out_past_zero_from_an_older_save_loads_as_an_empty_machine()
    {
        using var folder = new SaveFolder();
        Run(folder, f =>
        {
            var mm = f.Scene.Find("MoneyMachine")!.GetComponent<MoneyMachine>()!;
            Assert.Equal((0, -1), (mm.storedMoney, mm.activeMoney));
            World.WorldTestKit.Teleport(f, f.Scene.Find("CollectMoney")!.transform);
            f.headless.RunSeconds(1f);
            Assert.Equal(100, UiManager.TotalCoins);
        }, s => { s.SetInt("MoneyUnlockunlocked", 1); s.SetInt("MoneyMachinestoredMoney", -30); });
    }

    /// <summary>
    /// curCollection counts what is still to be delivered. Five sea weed against a need of 5 leave
    /// 0, and three wood against 10 leave 7. After a restart the 0 must not be taken for a need
    /// that was never started and be filled up to 5 again.
    /// </summary>
    [Fact]
    public void A_dome_need_delivered_to_zero_stays_delivered_over_a_restart()
    {
        using var folder = new SaveFolder();
        Run(folder, f =>
        {
            var dome = World.WorldTestKit.Dome(f, "Dome1");
            // all five sea weed, but only three of the ten wood
            f.Bag.AddInventory(CollectableTypes.SeaWeed, 5);
            f.Bag.AddInventory(CollectableTypes.Wood, 3);
            World.WorldTestKit.ToPad(f, dome);
            // Delivery takes several frames, so the test waits until the bag is empty before it
            // reads the needs.
            Assert.True(f.headless.RunUntil(() => f.Bag.curStorage == 0, 5f));
            Assert.Equal((0, 7), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));
        });
        Run(folder, f =>
        {
            var dome = World.WorldTestKit.Dome(f, "Dome1");
            Assert.Equal(0, dome.upgradeLevel);
            Assert.Equal((0, 7), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));
            // the rest completes the level, which then asks its full needs again, also after a restart
            f.Bag.AddInventory(CollectableTypes.Wood, 7);
            World.WorldTestKit.ToPad(f, dome);
            Assert.True(f.headless.RunUntil(() => dome.upgradeLevel == 1, 5f));
        });
        Run(folder, f =>
        {
            var dome = World.WorldTestKit.Dome(f, "Dome1");
            Assert.Equal(1, dome.upgradeLevel);
            // These are the full needs of the next level, not zeros left over from the finished
            // one.
            Assert.Equal((10, 15), (dome.allNeeds[0].curCollection, dome.allNeeds[1].curCollection));
        });
    }

    [Fact]
    public void Bought_fuel_capacity_is_kept_over_a_restart_and_an_older_save_counts_it_from_the_price()
    {
        using var folder = new SaveFolder();
        Run(folder, f =>
        {
            var h = World.WorldTestKit.Helper(f);
            Assert.Equal(5, h.maxFuels);
            // Gives the coins that pay for both upgrades; each adds one to the capacity, from 5 to
            // 7.
            Extensions.ScoreAdder(1000);
            h.Upgrade();
            h.Upgrade();
            Assert.Equal(7, h.maxFuels);
        }, s => s.SetInt("npc1unlocked", 1));
        Run(folder, f =>
        {
            var h = World.WorldTestKit.Helper(f);
            Assert.Equal((7, 7), (h.maxFuels, h.fuels));
            // 7 of 7 fills the bar. Measured against the starting capacity of 5 it would be 1.4.
            Assert.Equal(1f, h.fuelImg!.fillAmount);
        });

        // written before the capacity was stored: two upgrades show in the price
        using var old = new SaveFolder();
        // No capacity is seeded here, so the expected 7 must come from the price of 150, which
        // stands for two upgrades on top of 5.
        Run(old, f =>
        {
            var h = World.WorldTestKit.Helper(f);
            Assert.Equal((7, 7), (h.maxFuels, h.fuels));
            Assert.True(h.fuelImg!.fillAmount <= 1f);
        }, s => { s.SetInt("npc1unlocked", 1); s.SetInt("npc1price", 150); s.SetInt("npc1fuels", 7); });
    }
}
