/*
 * Exercises the hired helper: it walks a loop, strikes wood boats, unloads at a pile, burns fuel,
 * goes hungry and can be upgraded for coins. Each test starts from Hired, which pays the wood and
 * moves the diver away. Some then watch the helper work over simulated time, while others set its
 * fields and call Work or Upgrade directly to isolate one rule. Coins are held in the static
 * UiManager.TotalCoins, so tests that spend them set the amount first.
 */
using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Sites;
using Seafloor.Game.World;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.World;

/// <summary>The helper diver "npc1" and its wood pile in the real game scene.</summary>
public class HelperTests
{
    /// <summary>
    /// Hires the helper by the real route: 15 wood in the bag and the diver beside it until
    /// unlocked is set. The diver is then sent far off, so he hands over nothing more by standing
    /// near. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static GameFixture Hired(out HelperMain h)
    {
        var f = GameFixture.GameScene();
        h = Helper(f);
        f.Bag.AddInventory(CollectableTypes.Wood, 15);
        Teleport(f, h.transform);
        // A lambda cannot capture an out parameter, so the wait uses a local copy.
        var helper = h;
        Assert.True(f.headless.RunUntil(() => helper.unlocked, 4f), "the helper was never hired");
        Teleport(f, 30, 200);
        f.headless.RunFrames(2);
        return f;
    }

    [Fact]
    public void Hired_with_fifteen_wood_it_walks_strikes_wood_boats_and_unloads_into_the_pile_one_by_one()
    {
        using var f = Hired(out var h);
        var pile = f.Scene.Find("WoodPile")!.GetComponent<Storage>()!;
        Assert.Equal(0, f.Bag.curWood);
        Assert.Equal(1, f.Host.Save.GetInt("npc1unlocked", 0));
        Assert.True(h.fuelUi!.activeSelf);
        Assert.True(h.upgradeUi!.activeSelf);
        Assert.False(h.allNeeds[0].uiText!.transform.parent!.sceneObject.activeSelf);

        int maxCarried = 0, pileSteps = 0, lastPile = pile.collection;
        var visited = new HashSet<int>();
        // Watches the helper as time runs. The pile may only ever grow by one between checks, and
        // the wait ends once three pieces have arrived and every index of the path has been a next
        // point.
        Assert.True(f.headless.RunUntil(() =>
        {
            maxCarried = Math.Max(maxCarried, h.collected);
            visited.Add(h.nextPoint);
            if (pile.collection != lastPile)
            {
                Assert.Equal(lastPile + 1, pile.collection);
                pileSteps++;
                lastPile = pile.collection;
            }
            return pileSteps >= 3 && visited.Count == h.path.Length;
        }, 120f), "the helper never brought wood round its loop");
        Assert.True(maxCarried >= 1);
        Assert.Equal(pile.collection, f.Host.Save.GetInt("WoodPileCollection", -1));
        Assert.True(pile.storageThingParent!.GetChild(0).sceneObject.activeSelf);
    }

    [Fact]
    public void Strikes_on_another_kind_are_absorbed_and_its_own_kind_gives_one_piece_each()
    {
        using var f = Hired(out var h);
        var work = h.work!;
        var barrel = f.Scene.Find("BarrelWreck1")!;
        var boat = f.Scene.Find("BoatB3")!.GetComponent<TakeDamage>()!;
        // Clears whatever it may have gathered while the fixture ran, so the counts below start
        // from zero.
        h.collected = 0;
        work.target = barrel;
        // No frames run between setting the target and the strike, so the helper's own search
        // cannot replace the target.
        work.Work();
        Assert.Equal(0, h.collected);
        Assert.Equal(0, work.hit);
        work.target = boat.sceneObject;
        work.Work();
        Assert.Equal(1, h.collected);
        // The first strike leaves the large hull showing and the second swaps it for the medium
        // one, yet each yields one piece.
        Assert.True(boat.Lerge!.activeSelf);
        work.Work();
        Assert.Equal(2, h.collected);
        Assert.False(boat.Lerge.activeSelf);
        Assert.True(boat.Medium!.activeSelf);
    }

    [Fact]
    public void Out_of_fuel_it_goes_hungry_only_at_the_pile_and_resumes_after_the_first_sea_weed()
    {
        using var f = Hired(out var h);
        // One second per unit instead of the usual length, so 5 units are gone in about 5 s,
        // inside the 7 s limit.
        h.timePerFuel = 1;
        Assert.Equal(5, h.fuels);
        Assert.True(f.headless.RunUntil(() => h.checkForHungryPos, 7f));
        Assert.Equal(0, h.fuels);
        // Running dry only sets checkForHungryPos; the helper walks on and isHungry follows once
        // it is found at the pile.
        Assert.True(f.headless.RunUntil(() => h.isHungry, 60f), "the helper never went hungry");
        // at the pile, as last seen by the once-a-second check (it may have walked a second past it)
        Assert.True(System.Numerics.Vector3.Distance(h.transform.position, h.storage!.position) < 1.5f + h.speed * 1.05f);
        f.headless.RunFrames(1);
        Assert.True(h.fishPart!.activeSelf);
        Assert.False(h.fuelUi!.activeSelf);
        Assert.Equal(6, h.anime!.GetInteger("State"));
        var stood = h.transform.position;
        f.headless.RunSeconds(2f);
        // Exact equality: a hungry helper must not drift at all.
        Assert.Equal(stood, h.transform.position);

        f.Bag.AddInventory(CollectableTypes.SeaWeed, 1);
        Teleport(f, h.transform);
        Assert.True(f.headless.RunUntil(() => !h.isHungry, 2f));
        // One sea weed buys one unit of fuel, and that is enough to end the hunger.
        Assert.Equal(1, h.fuels);
        Assert.Equal(0, f.Bag.curSeaWeed);
        Assert.Equal(1, f.Host.Save.GetInt("npc1fuels", -1));
        Teleport(f, 30, 200);
        f.headless.RunSeconds(1f);
        Assert.NotEqual(stood, h.transform.position);
    }

    [Fact]
    public void Upgrades_cost_50_100_150_lengthen_a_fuel_unit_and_refill_and_short_coins_change_nothing()
    {
        using var f = Hired(out var h);
        UiManager.TotalCoins = 1000;
        var costs = new List<int>();
        var units = new List<int> { h.timePerFuel };
        for (int i = 0; i < 3; i++)
        {
            int before = UiManager.TotalCoins;
            // Nearly empties the fuel before each upgrade, so the refill to maxFuels can be seen.
            h.fuels = 1;
            h.Upgrade();
            costs.Add(before - UiManager.TotalCoins);
            units.Add(h.timePerFuel);
            Assert.Equal(h.maxFuels, h.fuels);
        }
        Assert.Equal(new[] { 50, 100, 150 }, costs);
        // Each upgrade adds a tenth and drops the fraction: 60 to 66, 66 to 72 (from 72.6), 72 to
        // 79 (from 79.2).
        Assert.Equal(new[] { 60, 66, 72, 79 }, units);
        Assert.Equal(8, h.maxFuels);
        Assert.Equal((79, 200, 8), (f.Host.Save.GetInt("npc1timePerFuel", 0), f.Host.Save.GetInt("npc1price", 0), f.Host.Save.GetInt("npc1fuels", 0)));

        // the world button beside the pile runs the same upgrade
        var button = f.Scene.Find("npc1UpgradeButton")!.GetComponent<MachinUpgradeButton>()!;
        UiManager.TotalCoins = 200;
        button.ButtonClicked();
        Assert.Equal(0, UiManager.TotalCoins);
        // The button paid the 200 asked after three upgrades, and the price went up by another 50.
        Assert.Equal(250, h.price);

        UiManager.TotalCoins = 249;
        // The record of sounds keeps growing through the test, so the refusal is checked as one
        // more than before.
        int sounds = f.audio.plays.Count(p => p.clip == "nomoney");
        h.Upgrade();
        Assert.Equal(249, UiManager.TotalCoins);
        Assert.Equal(250, h.price);
        Assert.Equal(sounds + 1, f.audio.plays.Count(p => p.clip == "nomoney"));
    }

    /// <summary>
    /// Counts how often its object is switched off, which also catches an off and on within one
    /// frame that reading activeSelf afterwards would miss.
    /// </summary>
    private sealed class SwitchCount : Component
    {
        public int offs;
        protected override void OnDisable() => offs++;
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(3, false, true)]
    [InlineData(3, true, false)]
    public void The_load_shows_while_it_carries_with_no_boat_at_hand_and_is_not_switched_off_and_on_meanwhile(int carried, bool boatAtHand, bool shown)
    {
        using var f = Hired(out var h);
        var probe = h.carringThing!.AddComponent<SwitchCount>();
        var boat = f.Scene.FindWithTag("Boat")!;
        for (int i = 0; i < 10; i++)
        {
            // what the helper's own search and deposits would change between frames is held still
            h.collected = carried;
            h.target = boatAtHand ? boat : null;
            h.atStorage = false;
            f.headless.RunFrames(1);
            Assert.Equal(shown, h.carringThing.activeSelf);
            // The first frame may rightly switch the load to its new state, so counting starts
            // after it; any later switch-off is flicker.
            if (i == 0) probe.offs = 0;
        }
        Assert.Equal(0, probe.offs);
    }
}
