/*
 * Checks the pools of parked object trees that flights draw on. The first test counts them while
 * they fill, then reloads the scene and expects the full count at once. The second sells a bag
 * holding exactly as many items as the pool has parked, and follows the pool down to zero and back
 * up.
 */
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

    /// <summary>
    /// The full size: pieces and items for each kind, plus the coin bundles and popups shared by
    /// all kinds.
    /// </summary>
    private static int Wanted(FlightPools p) => Kinds.Count * (p.piecesPerKind + p.itemsPerKind) + p.coinBundles + p.popups;

    [Fact]
    public void The_pools_fill_a_few_trees_a_frame_and_a_reloaded_scene_takes_them_instead_of_building()
    {
        using var f = new GameFixture();
        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(1);
        var pools = Pools(f);
        // One frame has run, so exactly one frame's quota is parked and the rest is still missing.
        Assert.Equal(pools.perFrame, f.Scene.ParkedTotal);
        int wanted = Wanted(pools);
        Assert.Equal(wanted - pools.perFrame, pools.Missing);

        Assert.True(f.headless.RunUntil(() => pools.Missing == 0, 30f));
        // The component switches itself off once nothing is missing.
        Assert.False(pools.enabled);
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
}
