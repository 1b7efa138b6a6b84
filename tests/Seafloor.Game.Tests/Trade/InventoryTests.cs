/*
 * Exercises the bag on a small hand-built scene instead of the full game scene. Each test gets a
 * fixture from Bag, changes the bag through its own methods, and compares the counts with the save
 * keys, the label texts and the coin balance. The balance starts at 100 and an untouched bag holds
 * 50. The bag and the coins are reached through statics, so a test looks at the scene built last.
 */
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;
using Seafloor.Game.Tutorial;

namespace Seafloor.Game.Tests.Trade;

public class InventoryTests
{
    /// <summary>
    /// Handing the same store to two calls plays a restart. The caller disposes the fixture.
    /// </summary>
    private static GameFixture Bag(SaveStore? save = null)
    {
        var f = new GameFixture(save);
        f.Build(s =>
        {
            var overlay = s.Create("Overlay").AddComponent<Seafloor.Game.Shell.PersistentCanvas>();
            overlay.coinTxt = s.Create("CoinTxt", overlay.transform).AddComponent<Text>();
            s.Create("UiManager").AddComponent<UiManager>().allCanvas.persistent = overlay;
            var inv = s.Create("InventoryManager").AddComponent<InventoryManager>();
            inv.tutorial = s.Create("Tutorial").AddComponent<TutorialMain>();
            inv.bagTxt = s.Create("BagTxt").AddComponent<Text>();
            // Tests read the badge's visibility through the label's parent, so the wood label has
            // to be created under it. Wood is the one kind given a label here.
            var badge = s.Create("WoodBadge");
            badge.AddComponent<Seafloor.Engine.Animation.LegacyAnimation>();
            inv.labels[(int)CollectableTypes.Wood] = s.Create("WoodTxt", badge.transform).AddComponent<Text>();
            inv.playerControler = s.Create("Diver").AddComponent<FirstPersonController>();
        });
        // The new components get a frame before a test touches the bag.
        f.headless.Frame();
        return f;
    }

    [Fact]
    public void Adding_past_capacity_adds_what_fits_and_still_reports_to_the_tutorial()
    {
        using var f = Bag();
        var bag = f.Bag;
        bag.AddInventory(CollectableTypes.Stone, 49);
        // Read after the first add, so that only the calls that follow are measured.
        int calls = bag.tutorial!.inventoryAddedCalls;
        bag.AddInventory(CollectableTypes.Wood, 3);
        Assert.Equal(1, bag.curWood);
        Assert.Equal(50, bag.curStorage);
        Assert.Equal(1, f.Host.Save.GetInt("Wood", -1));
        Assert.Equal(calls + 1, bag.tutorial.inventoryAddedCalls);
        Assert.Equal("50/50", bag.bagTxt!.text);
        Assert.True(bag.LabelOf(CollectableTypes.Wood)!.transform.parent!.sceneObject.activeSelf);

        // The bag is now full at 50, so this add brings in nothing, yet the tutorial is still
        // told.
        bag.AddInventory(CollectableTypes.Wood, 1);
        Assert.Equal(1, bag.curWood);
        Assert.Equal(calls + 2, bag.tutorial.inventoryAddedCalls);
    }

    [Fact]
    public void Removing_is_guarded_by_the_bag_total_and_an_unknown_kind_changes_nothing()
    {
        using var f = Bag();
        var bag = f.Bag;
        bag.AddInventory(CollectableTypes.Wood, 2);
        // Five are asked for with two held: the count stops at 0 rather than -3, the save follows,
        // and the badge is hidden.
        bag.RemoveInventory(CollectableTypes.Wood, 5);
        Assert.Equal(0, bag.curWood);
        Assert.Equal(0, f.Host.Save.GetInt("Wood", -1));
        Assert.False(bag.LabelOf(CollectableTypes.Wood)!.transform.parent!.sceneObject.activeSelf);

        // 42 is cast to the enum without a check, so the bag has to cope with a kind it has no
        // count for.
        bag.AddInventory((CollectableTypes)42, 3);
        Assert.Equal(0, bag.curStorage);
    }

    [Fact]
    public void Selling_truncates_each_kind_and_empties_the_keys()
    {
        using var f = Bag();
        var bag = f.Bag;
        bag.AddInventory(CollectableTypes.SeaWeed, 3);
        bag.AddInventory(CollectableTypes.Pearl, 1);
        bag.SellAllInventory();
        // The starting 100, then three sea weed worth 1.5 cut to 1, then one pearl at 20.
        Assert.Equal(100 + 1 + 20, UiManager.TotalCoins);
        Assert.Equal(0, bag.curStorage);
        Assert.Equal(0, f.Host.Save.GetInt("SeaWeed", -1));

        bag.SellAllInventory();
        Assert.Equal(121, UiManager.TotalCoins);
        // The default of -1 tells a stored 0 from a key that was never written.
        foreach (var k in new[] { "Stone", "Wood", "Diamond", "Barrel", "SeaWeed", "Pearl", "Fish" })
            Assert.Equal(0, f.Host.Save.GetInt(k, -1));
    }

    [Fact]
    public void Counts_capacity_and_stats_come_back_after_a_restart_and_reach_the_diver()
    {
        var save = SaveStore.InMemory();
        using (var f = Bag(save))
        {
            f.Bag.AddInventory(CollectableTypes.Stone, 4);
            f.Bag.storageCapacity = 60;
            f.Bag.speed = 6.5f;
            f.Bag.life = 120f;
            // Called after all three fields are set, since they are assigned directly and not
            // through a method that passes them on.
            f.Bag.UpdatePlayerData();
        }
        using var g = Bag(save);
        var bag = g.Bag;
        Assert.Equal(4, bag.curStone);
        Assert.Equal(60, bag.storageCapacity);
        Assert.Equal(6.5f, bag.playerControler!.walkSpeed);
        Assert.Equal(120f, bag.playerControler.life);
        Assert.Equal("4/60", bag.bagTxt!.text);
    }

    [Fact]
    public void A_second_bag_takes_itself_out()
    {
        using var f = Bag();
        var first = f.Bag;
        // A second Build adds to the running scene, and the frame after it lets the newcomer start
        // before the static is checked.
        f.Build(s => s.Create("Bag2").AddComponent<InventoryManager>());
        f.headless.Frame();
        Assert.Same(first, InventoryManager.instance);
    }
}
