/*
 * Loads a bag from a save whose counts or capacity sit at or near int.MaxValue, then adds,
 * removes, sells and runs frames on it. The save is filled before the scene is built, so the large
 * figures come in through loading. The total must stop at the limit instead of turning negative.
 */
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Trade;

/// <summary>Bag counts and capacities written near the 32-bit limit saturate and every frame still draws.</summary>
public class CountsAtTheLimitTests
{
    [Theory]
    [InlineData(int.MaxValue, 50)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(40, int.MaxValue)]
    public void A_count_or_capacity_at_the_limit_never_wraps(int stone, int capacity)
    {
        var save = Seafloor.Engine.Storage.SaveStore.InMemory();
        save.SetInt("Stone", stone);
        // Wood alone fills the int range, so any stone pushes the true sum over it. With 40 stone
        // a plain sum would wrap to -2147483609.
        save.SetInt("Wood", int.MaxValue);
        save.SetInt("Storage", capacity);
        using var f = GameFixture.GameScene(save);
        var bag = f.Bag;
        Assert.Equal(int.MaxValue, bag.curStorage);

        bag.AddInventory(CollectableTypes.Stone, 5);
        f.headless.RunFrames(3);
        // Holds both when nothing fits and when all five are added, but fails if the count wraps
        // below zero.
        Assert.True(bag.curStone >= stone);
        Assert.Equal(int.MaxValue, bag.curStorage);
        Assert.EndsWith("/" + capacity, bag.bagTxt!.text);

        bag.RemoveInventory(CollectableTypes.Wood, 1);
        Assert.Equal(int.MaxValue - 1, bag.curWood);
        Assert.True(bag.curStorage > 0);
        bag.SellAllInventory();
        f.headless.RunFrames(3);
        Assert.Equal(0, bag.curStorage);
        Assert.True(UiManager.TotalCoins > 0);
        Assert.Equal("0/" + capacity, bag.bagTxt.text);
    }

    [Fact]
    public void A_capacity_at_the_limit_still_shows_small_counts_every_frame()
    {
        var save = Seafloor.Engine.Storage.SaveStore.InMemory();
        save.SetInt("Storage", int.MaxValue);
        save.SetInt("Stone", 40);
        using var f = GameFixture.GameScene(save);
        f.Bag.AddInventory(CollectableTypes.Stone, 5);
        f.headless.RunFrames(3);
        Assert.Equal("45/" + int.MaxValue, f.Bag.bagTxt!.text);
    }
}
