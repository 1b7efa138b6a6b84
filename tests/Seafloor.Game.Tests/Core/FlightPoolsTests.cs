using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Core;

/// <summary>The flight pools: filled a few trees a frame, kept through a won level's reload, and a full bag's sale served from them.</summary>
public class FlightPoolsTests
{
    /// <summary>
    /// Looks the component up in the present scene, so call it again after a reload: the earlier
    /// reference belongs to the old scene.
    /// </summary>
    private static FlightPools Pools(GameFixture f) => f.Scene.FindComponent<FlightPools>()!;

    // the pieces and items built ahead, whatever their kinds, and the coins and pop-ups
    private static int Wanted(FlightPools p) => p.pieces + p.items + p.coinBundles + p.popups;

    [Fact]
    public void The_pools_fill_a_few_trees_a_frame_and_a_reloaded_scene_takes_them_instead_of_building()
    {
        using var f = new GameFixture();
        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(1);
        var pools = Pools(f);
        Assert.Equal(pools.perFrame, f.Scene.ParkedTotal);
        int wanted = Wanted(pools);
        Assert.Equal(wanted - pools.perFrame, pools.Missing);

        Assert.True(f.headless.RunUntil(() => pools.Missing == 0, 30f));
        Assert.Equal(wanted, f.Scene.ParkedTotal);
        var wood = GameManager.instance!.WholeTemplate(CollectableTypes.Wood)!;

        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(1);
        var again = Pools(f);
        Assert.NotSame(pools, again);
        Assert.Equal(0, again.Missing);
        Assert.Equal(wanted, f.Scene.ParkedTotal);
        // the same template, so the same pool
        Assert.Same(wood, GameManager.instance!.WholeTemplate(CollectableTypes.Wood));
    }

    [Theory]
    [InlineData(CollectableTypes.Wood)]
    [InlineData(CollectableTypes.Diamond)]
    public void A_sale_of_a_bag_full_of_one_kind_flies_from_the_pool_and_leaves_it_as_big_as_before(CollectableTypes kind)
    {
        using var f = GameFixture.GameScene();
        var pools = Pools(f);
        Assert.True(f.headless.RunUntil(() => pools.Missing == 0, 30f));
        var item = GameManager.instance!.WholeTemplate(kind)!;
        int parked = f.Scene.ParkedCount(item);
        var bag = f.Bag;
        // Capacity equals the parked count, so the sale needs every parked tree and no more.
        bag.storageCapacity = parked;
        bag.AddInventory(kind, parked);
        Assert.Equal(parked, bag.CountOf(kind));

        UiManager.Instance!.GetComponent<SellUpgrade>()!.ButtonSellAllResources();
        f.headless.RunFrames(1);
        // One frame into the sale the whole pool is in the air.
        Assert.Equal(0, f.Scene.ParkedCount(item));
        f.headless.RunSeconds(3f);
        // every flight landed and went back; a tree built for the sale would make the pool bigger
        Assert.Equal(parked, f.Scene.ParkedCount(item));
        Assert.Equal(0, bag.CountOf(kind));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    public void The_pools_keep_at_most_one_bag_of_each_kind_and_give_back_what_a_smaller_bag_no_longer_needs(int capacity)
    {
        using var f = GameFixture.GameScene();
        var pools = Pools(f);
        Assert.True(f.headless.RunUntil(() => pools.Missing == 0, 30f));
        var gm = GameManager.instance!;
        var wood = gm.WholeTemplate(CollectableTypes.Wood)!;
        var bag = f.Bag;
        bag.storageCapacity = capacity;
        f.headless.RunFrames(1);
        for (int k = 0; k < Kinds.Count; k++)
        {
            Assert.True(f.Scene.ParkedCount(gm.WholeTemplate((CollectableTypes)k)!) <= capacity);
            Assert.True(f.Scene.ParkedCount(gm.BrokenTemplate((CollectableTypes)k)!) <= capacity);
        }

        // a sale of a full bag comes back whole to the pool, whatever it had to build for it
        bag.AddInventory(CollectableTypes.Wood, capacity);
        UiManager.Instance!.GetComponent<SellUpgrade>()!.ButtonSellAllResources();
        f.headless.RunSeconds(3f);
        Assert.Equal(capacity, f.Scene.ParkedCount(wood));

        // a smaller bag: the pool gives back what it no longer needs at once
        bag.storageCapacity = capacity / 2;
        f.headless.RunFrames(1);
        Assert.Equal(capacity / 2, f.Scene.ParkedCount(wood));
    }

    [Theory]
    [InlineData(CollectableTypes.Wood, CollectableTypes.Stone)]
    [InlineData(CollectableTypes.Stone, CollectableTypes.Wood)]
    [InlineData(CollectableTypes.Pearl, CollectableTypes.Pearl)]
    public void A_tree_of_one_kind_flies_again_as_another_in_that_kinds_looks(CollectableTypes first, CollectableTypes then)
    {
        using var f = GameFixture.GameScene();
        var pools = Pools(f);
        Assert.True(f.headless.RunUntil(() => pools.Missing == 0, 30f));
        var gm = GameManager.instance!;
        var player = f.Scene.FindWithTag("Player")!.transform;

        // a fresh tree of 'then' shows the looks to expect
        var fresh = gm.WholeTemplate(then)!.Build();
        var expected = fresh.GetComponent<Seafloor.Game.Player.SingleJump>()!.parts.Select(p => p.GetComponent<Seafloor.Engine.Rendering.MeshRenderer>()!.model).ToArray();

        var a = Seafloor.Game.Player.CollectableSpawn.SpawnSingle(first, player.position, null, player)!;
        f.Scene.Recycle(a);
        f.headless.RunFrames(1);
        var b = Seafloor.Game.Player.CollectableSpawn.SpawnSingle(then, player.position, null, player)!;
        Assert.Same(a, b);
        Assert.Equal(then.ToString(), b.name);
        Assert.Equal(expected, b.GetComponent<Seafloor.Game.Player.SingleJump>()!.parts.Select(p => p.GetComponent<Seafloor.Engine.Rendering.MeshRenderer>()!.model));
    }
}
