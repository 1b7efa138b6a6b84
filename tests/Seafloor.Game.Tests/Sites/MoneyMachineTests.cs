/*
 * Follows the money machine's whole chain in the loaded game scene: a pad takes stone and wood
 * until the machine appears, the machine turns recipes of three stone and two wood into bundles
 * worth 10, and a separate spot pays the bundles out as coins. Tests place the diver by hand at
 * one of these three places and run frames. The save is the state that links them over restarts:
 * counts still missing, recipes waiting to be minted and money stored. Several tests therefore
 * dispose one scene and load another on the same SaveStore.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;

namespace Seafloor.Game.Tests.Sites;

/// <summary>The money machine, its pad and its collection spot in the real game scene.</summary>
public class MoneyMachineTests
{
    /// <summary>
    /// Both points are in the frame of the object passed to PutAt. Front is where the machine is
    /// fed, while OnSpot is the middle of either the pad or the collection spot.
    /// </summary>
    private static readonly Vector3 Front = new(0, 0.05f, 1.9f);
    private static readonly Vector3 OnSpot = new(0, 0.05f, 0);

    /// <summary>
    /// A storedMoney of 0 leaves the key unwritten instead of writing 0. The restart tests depend
    /// on this: they call the helper again with a used save, and a written 0 would wipe the money
    /// the first scene had stored.
    /// </summary>
    private static SiteScene UnlockedMachine(int storedMoney = 0, SaveStore? save = null) => new(save, f =>
    {
        f.Host.Save.SetInt("MoneyUnlockunlocked", 1);
        if (storedMoney != 0) f.Host.Save.SetInt("MoneyMachinestoredMoney", storedMoney);
    });

    /// <summary>
    /// The two badges must be 1.4 apart and their X values must add up to 0, so they sit at -0.7
    /// and 0.7 around the pad's middle.
    /// </summary>
    [Fact]
    public void The_recipe_reads_what_each_round_asks_for_and_the_pad_badges_stand_side_by_side_over_the_pad()
    {
        using var s = UnlockedMachine();
        var machine = s.Site<MoneyMachine>("MoneyMachine");
        Assert.Equal("3 Stone + 2 Wood", machine.uiCanvas!.GetComponent<TextLabel>()!.text);
        var unlock = s.Site<MoneyMachineUnlock>("MoneyUnlock");
        var at = unlock.thingsToUnlock.Select(t => t._text!.transform.parent!.localPosition).ToArray();
        Assert.Equal(2, at.Length);
        Assert.Equal(1.4f, at[1].X - at[0].X, 4);
        Assert.Equal(0f, at[0].X + at[1].X, 4);
    }

    /// <summary>
    /// The pad asks for 10 stone and 20 wood. The first visit brings all the stone and 4 wood,
    /// leaving 0 and 16; the second scene reads those from the save, and 16 more wood finish the
    /// job.
    /// </summary>
    [Fact]
    public void The_pad_takes_its_counts_item_by_item_keeps_them_and_then_shows_the_machine()
    {
        var save = SaveStore.InMemory();
        using (var s = new SiteScene(save))
        {
            var unlock = s.Site<MoneyMachineUnlock>("MoneyUnlock");
            var pad = unlock.unlockObj!;
            // lockObj is the part that appears after the unlock, so it has to be hidden while the
            // pad still counts.
            Assert.False(unlock.lockObj!.activeSelf);
            s.f.Bag.AddInventory(CollectableTypes.Stone, 10);
            s.f.Bag.AddInventory(CollectableTypes.Wood, 4);
            s.PutAt(pad, OnSpot);
            s.f.headless.RunSeconds(3f);
            // the stone badge hid at 0 while the wood badge still counts
            Assert.Equal(0, save.GetInt("MoneyUnlock0curCollection", -1));
            // The default of -1 tells a count that was never written from one stored as 0.
            Assert.Equal(16, save.GetInt("MoneyUnlock1curCollection", -1));
            Assert.False(unlock.thingsToUnlock[0]._text!.transform.parent!.sceneObject.activeSelf);
            Assert.True(unlock.thingsToUnlock[1]._text!.transform.parent!.sceneObject.activeSelf);
            Assert.Equal("16", unlock.thingsToUnlock[1]._text!.text);
            Assert.False(unlock.unlocked);
        }
        using (var s = new SiteScene(save))
        {
            var unlock = s.Site<MoneyMachineUnlock>("MoneyUnlock");
            Assert.Equal("16", unlock.thingsToUnlock[1]._text!.text);
            s.f.Bag.AddInventory(CollectableTypes.Wood, 16);
            s.PutAt(unlock.unlockObj!, OnSpot);
            Assert.True(s.f.headless.RunUntil(() => unlock.unlocked, 5f));
            Assert.Contains("moneymachine1", s.reports);
            Assert.False(unlock.unlockObj!.activeSelf);
            Assert.True(unlock.lockObj!.activeSelf);
            Assert.Equal(1, save.GetInt("MoneyUnlockunlocked", 0));
        }
    }

    /// <summary>
    /// The save claims no stone and one wood still missing, with no unlocked flag. The stored 0 has
    /// to be taken as done, since the diver carries no stone; one wood then unlocks the pad and
    /// leaves 2 of 3 in the bag.
    /// </summary>
    [Fact]
    public void Counts_stored_at_zero_without_the_flag_unlock_at_the_next_pass_and_a_moving_diver_delivers_nothing()
    {
        using var s = new SiteScene(null, f =>
        {
            f.Host.Save.SetInt("MoneyUnlock0curCollection", 0);
            f.Host.Save.SetInt("MoneyUnlock1curCollection", 1);
        });
        var unlock = s.Site<MoneyMachineUnlock>("MoneyUnlock");
        s.f.Bag.AddInventory(CollectableTypes.Wood, 3);
        s.PutAt(unlock.unlockObj!, OnSpot);
        // A drag direction other than zero means the diver is being steered, and the pad must take
        // nothing in such a frame.
        UiManager.Instance!.dragController!.directionTouch = new Vector2(0, 1);
        s.f.headless.RunFrames(1);
        UiManager.Instance.dragController.directionTouch = new Vector2(0, 1);
        Assert.Equal(3, s.f.Bag.curWood);
        UiManager.Instance.dragController.directionTouch = Vector2.Zero;
        // The steered frame may have carried the diver off, so he is put back on the pad with his
        // velocity cleared.
        s.PutAt(unlock.unlockObj!, OnSpot);
        Assert.True(s.f.headless.RunUntil(() => unlock.unlocked, 2f));
        Assert.Equal(2, s.f.Bag.curWood);
    }

    /// <summary>
    /// The machine asks for stone and wood by turns for as long as both are needed, so three and
    /// two come out as stone, wood, stone, wood, stone.
    /// </summary>
    [Fact]
    public void A_recipe_of_three_stone_and_two_wood_makes_one_bundle_a_second_after_the_last_item()
    {
        using var s = UnlockedMachine();
        var mm = s.Site<MoneyMachine>("MoneyMachine");
        s.f.Bag.AddInventory(CollectableTypes.Stone, 10);
        s.f.Bag.AddInventory(CollectableTypes.Wood, 10);
        s.PutAt(mm.sceneObject, Front);
        var spot = s.f.Scene.Find("CollectMoney")!.transform.position;
        // The feeding point must be well away from the collection spot, or the new bundle could be
        // paid out before it is looked at.
        Assert.True(Vector3.Distance(s.Diver.transform.position, spot) > 2.5f, $"{Vector3.Distance(s.Diver.transform.position, spot)}");
        var order = new List<CollectableTypes>();
        int stone = 10, wood = 10;
        // Holds the game time of the latest delivery, from which the wait for the bundle is
        // measured.
        float lastItemAt = 0f;
        Assert.True(s.f.headless.RunUntil(() =>
        {
            if (s.f.Bag.curStone < stone) { order.Add(CollectableTypes.Stone); stone = s.f.Bag.curStone; lastItemAt = s.f.Host.Time.time; }
            if (s.f.Bag.curWood < wood) { order.Add(CollectableTypes.Wood); wood = s.f.Bag.curWood; lastItemAt = s.f.Host.Time.time; }
            return order.Count == 5;
        }, 5f));
        // The diver leaves as soon as the fifth item is in, so that nothing is fed towards a
        // second recipe and the need can be checked at its full 3 below.
        s.PutAway();
        Assert.Equal(new[] { CollectableTypes.Stone, CollectableTypes.Wood, CollectableTypes.Stone, CollectableTypes.Wood, CollectableTypes.Stone }, order);
        // activeMoney is the index of the top bundle, not a count: -1 means an empty stack and 0
        // means one bundle.
        Assert.Equal(-1, mm.activeMoney);
        Assert.True(s.f.headless.RunUntil(() => mm.activeMoney == 0, 3f));
        // The range allows a few frames either side of one second, because both times are read at
        // frame ends.
        Assert.InRange(s.f.Host.Time.time - lastItemAt, 0.98f, 1.1f);
        Assert.True(mm.spawnMoneyParent!.GetChild(0).sceneObject.activeSelf);
        // stored the moment it shows
        Assert.Equal(10, s.f.Host.Save.GetInt("MoneyMachinestoredMoney", -1));
        s.f.headless.RunSeconds(1.05f);
        // More than another second has passed, so a second bundle minted by mistake would have
        // raised this to 20.
        Assert.Equal(10, s.f.Host.Save.GetInt("MoneyMachinestoredMoney", -1));
        Assert.True(mm.once);
        Assert.Equal(3, mm.allNeeds[0].curCollection);
    }

    /// <summary>A quit in the second between a recipe's last item and its bundle (or between two bundles of a run)
    /// once lost the recipes not yet minted: the items had left the bag and nothing held them.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    public void Recipes_delivered_but_not_yet_minted_at_a_quit_are_minted_after_the_restart(int recipes, int mintedBeforeQuit)
    {
        var save = SaveStore.InMemory();
        using (var s = UnlockedMachine(save: save))
        {
            var mm = s.Site<MoneyMachine>("MoneyMachine");
            s.f.Bag.AddInventory(CollectableTypes.Stone, 3 * recipes);
            s.f.Bag.AddInventory(CollectableTypes.Wood, 2 * recipes);
            s.PutAt(mm.sceneObject, Front);
            // The wait ends at the exact state to be cut off: the bag is empty, the wanted number
            // of bundles is minted and the rest is still in moneyToSpawn. For the row (2, 1) that
            // is one bundle standing and one to come. Leaving the using block then plays the part
            // of the quit.
            Assert.True(s.f.headless.RunUntil(() => mm.moneyToSpawn + mm.Bundles() == recipes && mm.Bundles() == mintedBeforeQuit
                && s.f.Bag.curStone + s.f.Bag.curWood == 0, 8f), $"to mint {mm.moneyToSpawn}, bundles {mm.Bundles()}");
            Assert.Equal(10 * mintedBeforeQuit, save.GetInt("MoneyMachinestoredMoney", 0));
        }
        using (var s = UnlockedMachine(save: save))
        {
            var mm = s.Site<MoneyMachine>("MoneyMachine");
            Assert.True(s.f.headless.RunUntil(() => mm.Bundles() == recipes, 5f), $"bundles {mm.Bundles()} of {recipes}");
            // Two seconds beyond the last expected bundle give a recipe minted twice the time to
            // show up.
            s.f.headless.RunSeconds(2f);
            Assert.Equal(10 * recipes, save.GetInt("MoneyMachinestoredMoney", 0));
            // The top index is one less than the count, so two recipes end at index 1 with slot 1
            // showing.
            Assert.Equal(recipes - 1, mm.activeMoney);
            Assert.True(mm.spawnMoneyParent!.GetChild(recipes - 1).sceneObject.activeSelf);
            // The stored number to mint must have come down to 0, or the next start would mint the
            // same recipes again. The default of -1 makes a missing key fail too.
            Assert.Equal(0, save.GetInt("MoneyMachinetoMint", -1));
        }
        // and a third start has nothing left to mint
        using (var s = UnlockedMachine(save: save))
        {
            s.f.headless.RunSeconds(3f);
            Assert.Equal(10 * recipes, save.GetInt("MoneyMachinestoredMoney", 0));
        }
    }

    /// <summary>Items fed towards the next recipe while a bundle was minted were dropped when the run ended, and any
    /// part of a recipe was dropped at a restart: they had left the bag for nothing.</summary>
    [Fact]
    public void Items_fed_towards_the_next_recipe_are_kept_through_the_minting_run_and_a_restart()
    {
        var save = SaveStore.InMemory();
        using (var s = UnlockedMachine(save: save))
        {
            var mm = s.Site<MoneyMachine>("MoneyMachine");
            // Five stone and two wood are one recipe plus two stone. The next recipe then lacks 3
            // - 2 = 1 stone and still both wood, which is the (1, 2) checked below.
            s.f.Bag.AddInventory(CollectableTypes.Stone, 5);
            s.f.Bag.AddInventory(CollectableTypes.Wood, 2);
            s.PutAt(mm.sceneObject, Front);
            Assert.True(s.f.headless.RunUntil(() => s.f.Bag.curStone + s.f.Bag.curWood == 0, 5f));
            s.PutAway();
            // Waiting for once as well as for the bundle puts the check after the minting run has
            // ended, the moment at which the needs could be reset.
            Assert.True(s.f.headless.RunUntil(() => mm.Bundles() == 1 && mm.once, 5f));
            Assert.Equal((1, 2), (mm.allNeeds[0].curCollection, mm.allNeeds[1].curCollection));
        }
        using (var s = UnlockedMachine(save: save))
        {
            var mm = s.Site<MoneyMachine>("MoneyMachine");
            Assert.Equal((1, 2), (mm.allNeeds[0].curCollection, mm.allNeeds[1].curCollection));
            // Exactly the missing items are given, so the second bundle appears only if the two
            // stone from before the restart still count.
            s.f.Bag.AddInventory(CollectableTypes.Stone, 1);
            s.f.Bag.AddInventory(CollectableTypes.Wood, 2);
            s.PutAt(mm.sceneObject, Front);
            Assert.True(s.f.headless.RunUntil(() => mm.Bundles() == 2, 5f), $"bundles {mm.Bundles()}");
            Assert.Equal((3, 2), (mm.allNeeds[0].curCollection, mm.allNeeds[1].curCollection));
        }
    }

    /// <summary>
    /// A stored count is kept when it lies from 1 to the need, as wood 1 does in the second row.
    /// Below or above that, the full need of 3 or 2 is used. Here 0 is out of range too, unlike on
    /// the pad, where a stored 0 means that kind is done.
    /// </summary>
    [Theory]
    [InlineData(-4, 2, 3, 2)]
    [InlineData(9, 1, 3, 1)]
    [InlineData(0, 0, 3, 2)]
    public void A_stored_recipe_count_out_of_its_range_reads_as_the_full_need(int stone, int wood, int stoneNeed, int woodNeed)
    {
        var save = SaveStore.InMemory();
        save.SetInt("MoneyMachine0curCollection", stone);
        save.SetInt("MoneyMachine1curCollection", wood);
        using var s = UnlockedMachine(save: save);
        var mm = s.Site<MoneyMachine>("MoneyMachine");
        Assert.Equal((stoneNeed, woodNeed), (mm.allNeeds[0].curCollection, mm.allNeeds[1].curCollection));
    }

    [Fact]
    public void The_stack_is_rebuilt_from_stored_money_and_a_pay_out_pays_every_stored_bundle()
    {
        // 30 stored at 10 a bundle make three bundles in slots 0 to 2, so the top index is 2 and
        // slot 3 stays hidden.
        using var s = UnlockedMachine(30);
        var mm = s.Site<MoneyMachine>("MoneyMachine");
        var slots = mm.spawnMoneyParent!;
        Assert.Equal(2, mm.activeMoney);
        for (int i = 0; i <= 2; i++) Assert.True(slots.GetChild(i).sceneObject.activeSelf);
        Assert.False(slots.GetChild(3).sceneObject.activeSelf);
        // Cleared so that the swings counted below belong to this pay-out.
        s.f.audio.plays.Clear();

        var spot = s.f.Scene.Find("CollectMoney")!;
        // pop-ups show on the play screen, which is up once play has started
        UiManager.Instance!.Play();
        s.PutAt(spot, OnSpot);
        // 0.2 s is early enough to catch a pop-up still on show; the remaining 0.8 s let the other
        // bundles be paid.
        s.f.headless.RunSeconds(0.2f);
        // each bundle shows its amount on the play screen
        var popup = s.f.Scene.AllObjects.First(o => o.name == "MoneyAnim" && o.ActiveInHierarchy);
        Assert.Equal("+10", popup.GetComponent<Seafloor.Game.Trade.MoneyAnim>()!.moneyTxt!.text);
        s.f.headless.RunSeconds(0.8f);
        Assert.Equal(100 + 3 * 10, UiManager.TotalCoins);
        Assert.Equal(-1, mm.activeMoney);
        Assert.Equal(0, mm.storedMoney);
        for (int i = 0; i <= 2; i++) Assert.False(slots.GetChild(i).sceneObject.activeSelf);
        Assert.Equal(3, s.f.audio.plays.Count(p => p.source == "Swing"));
        Assert.Contains("moneymachinehint", s.reports);
        Assert.Equal(0, s.f.Host.Save.GetInt("MoneyMachinestoredMoney", -1));
    }

    /// <summary>
    /// Each payment must be complete in itself: after the first, the coins, the top index and the
    /// saved money already agree (110, 1 and 20), so leaving at that moment neither loses nor
    /// repeats a bundle.
    /// </summary>
    [Fact]
    public void Leaving_the_spot_stops_the_pay_out_and_the_rest_is_paid_at_the_next_visit()
    {
        using var s = UnlockedMachine(30);
        var mm = s.Site<MoneyMachine>("MoneyMachine");
        var spot = s.f.Scene.Find("CollectMoney")!;
        s.PutAt(spot, OnSpot);
        Assert.True(s.f.headless.RunUntil(() => UiManager.TotalCoins == 110, 1f));
        s.PutAway();
        s.f.headless.RunSeconds(1f);
        Assert.Equal(110, UiManager.TotalCoins);
        Assert.Equal(1, mm.activeMoney);
        Assert.Equal(20, s.f.Host.Save.GetInt("MoneyMachinestoredMoney", -1));
        s.PutAt(spot, OnSpot);
        s.f.headless.RunSeconds(1f);
        Assert.Equal(130, UiManager.TotalCoins);
        Assert.Equal(-1, mm.activeMoney);
    }

    [Fact]
    public void Coming_back_within_the_wait_keeps_to_one_pay_out()
    {
        // Eleven bundles keep the pay-out going through many steps off and on again, and the total
        // must still be 100 + 11 * 10 = 210.
        using var s = UnlockedMachine(110);
        var mm = s.Site<MoneyMachine>("MoneyMachine");
        var spot = s.f.Scene.Find("CollectMoney")!;
        var collect = spot.GetComponent<CollectMoney>()!;
        s.PutAt(spot, OnSpot);
        int lastCoins = UiManager.TotalCoins;
        for (int i = 0; i < 120; i++)
        {
            // step out and back in every few frames, always inside the 0.1 s wait
            if (i % 4 == 1) s.PutAway();
            // The diver is away for one frame in four, far shorter than the wait, so a routine
            // still waiting from the last visit finds him back on the spot.
            if (i % 4 == 2) s.PutAt(spot, OnSpot);
            s.f.headless.Frame();
            if (UiManager.TotalCoins != lastCoins)
            {
                // One bundle is the largest step allowed in a frame; two routines paying side by
                // side could show as 20.
                Assert.Equal(10, UiManager.TotalCoins - lastCoins);
                lastCoins = UiManager.TotalCoins;
            }
        }
        s.PutAt(spot, OnSpot);
        s.f.headless.RunSeconds(2f);
        Assert.Equal(100 + 11 * 10, UiManager.TotalCoins);
        Assert.Equal(-1, mm.activeMoney);
        // a second routine beside the first would pay past slot 0
        Assert.False(collect.isCollecting);
    }

    /// <summary>
    /// The save has no money key in this test, so the machine has to start with an empty stack from
    /// a missing value, and standing on the spot must not pay out or push the index below -1.
    /// </summary>
    [Fact]
    public void A_machine_with_nothing_stored_shows_no_bundle_and_pays_nothing()
    {
        using var s = UnlockedMachine();
        var mm = s.Site<MoneyMachine>("MoneyMachine");
        Assert.False(mm.spawnMoneyParent!.GetChild(0).sceneObject.activeSelf);
        s.PutAt(s.f.Scene.Find("CollectMoney")!, OnSpot);
        s.f.headless.RunSeconds(1f);
        Assert.Equal(100, UiManager.TotalCoins);
        Assert.Equal(-1, mm.activeMoney);
        Assert.Equal(0, s.f.Host.Save.GetInt("MoneyMachinestoredMoney", 0));
    }
}
