/*
 * Runs one scenario against two kinds of source, a wood pile and a stone machine. Source builds
 * the scene and returns a live reader of the remaining stock and the spot for the diver, so the
 * test body needs no knowledge of the kind. The bag is first filled to its capacity and nothing
 * may move; then its capacity is raised, and what left the source must be found again.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Sites;

/// <summary>A source beside a full bag keeps its items, shows the bag full, and gives them once there is room.</summary>
public class FullBagKeepsTheSourceTests
{
    public static TheoryData<string> Sources => new() { "WoodPile", "StoneMachine" };

    /// <summary>
    /// The count is a function and not a number because the test reads it before, during and after
    /// the transfer.
    /// </summary>
    private static (SiteScene s, Func<int> left, Vector3 at) Source(string name) => name switch
    {
        "WoodPile" => Pile(),
        _ => Machine(),
    };

    private static (SiteScene, Func<int>, Vector3) Pile()
    {
        var s = new SiteScene(null, f => f.Host.Save.SetInt("WoodPileCollection", 10));
        var pile = s.Site<Storage>("WoodPile");
        return (s, () => pile.collection, Vector3.Zero);
    }

    private static (SiteScene, Func<int>, Vector3) Machine()
    {
        var s = new SiteScene(null, f => f.Host.Save.SetInt("StoneMachineunlocked", 1));
        var m = s.Site<CarvingMachine>("StoneMachine");
        m.cur = 5;
        return (s, () => m.cur, new Vector3(0, 0.05f, 2.1f));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Nothing_leaves_for_a_full_bag_and_all_comes_once_there_is_room(string name)
    {
        var (s, left, at) = Source(name);
        using var _ = s;
        var bag = s.f.Bag;
        bag.AddInventory(CollectableTypes.Barrel, 3);
        // Three barrels at a capacity of 3 fill the bag exactly, with goods that neither source
        // gives.
        bag.storageCapacity = 3;
        int before = left();
        s.PutAt(s.f.Scene.Find(name)!, at);
        s.f.headless.RunSeconds(2f);
        Assert.Equal(before, left());
        Assert.Equal(3, bag.curStorage);
        Assert.True(bag.ShowingFull);
        Assert.Equal(InventoryManager.FullColor, bag.bagTxt!.color);

        bag.storageCapacity = 50;
        s.f.headless.RunSeconds(3f);
        int given = bag.CountOf(name == "WoodPile" ? CollectableTypes.Wood : CollectableTypes.Stone);
        // the unhired helper beside the pile takes wood from the bag towards its price
        if (name == "WoodPile") given += 15 - World.WorldTestKit.Helper(s.f).allNeeds[0].curCollection;
        Assert.True(given > 0);
        // Nothing may be lost or doubled: with 10 planks at first, what is left and what was given
        // must still add up to 10.
        Assert.Equal(before, left() + given);
        // the feedback goes a moment after the last refusal
        Assert.False(bag.ShowingFull);
        Assert.NotEqual(InventoryManager.FullColor, bag.bagTxt.color);
    }
}
