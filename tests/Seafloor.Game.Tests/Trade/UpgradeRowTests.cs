/*
 * Runs a single upgrade row on a scene with just a bag and a shop, to check how its price and its
 * stat grow. Bare builds the scene around the given row, and LoadAllData has to run before a price
 * or stat step so that the row has its starting figures.
 */
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Trade;

/// <summary>One upgrade row's growth on a bare shop.</summary>
public class UpgradeRowTests
{
    /// <summary>
    /// The shop is assigned inside the Build callback and is ready once Build returns. The caller
    /// disposes the fixture.
    /// </summary>
    private static (GameFixture f, SellUpgrade sell) Bare(UpgradeData row)
    {
        var f = new GameFixture();
        SellUpgrade sell = null!;
        f.Build(s =>
        {
            s.Create("Bag").AddComponent<InventoryManager>();
            sell = s.Create("Shop").AddComponent<SellUpgrade>();
            sell.allUpgrades = new[] { row };
        });
        f.headless.Frame();
        return (f, sell);
    }

    [Theory]
    [InlineData(IncrementType.Percent, 10, new[] { 55, 60, 66 })]   // 60.5 truncated
    [InlineData(IncrementType.Simple, 10, new[] { 60, 70, 80 })]
    [InlineData(IncrementType.Exponential, 10, new[] { 60, 70, 80 })]
    [InlineData(IncrementType.Double, 10, new[] { 100, 200, 400 })]
    public void Prices_grow_by_their_rule_and_are_stored(IncrementType rule, int step, int[] prices)
    {
        var (f, sell) = Bare(new UpgradeData { name = "Bag", startPrice = 50, IncrPrice = step, incType = rule });
        using var _ = f;
        sell.LoadAllData();
        // Each pass starts from the price the last one left: by percent 50 gives 55, then 60, then
        // 66. Double ignores the step of 10.
        for (int i = 0; i < prices.Length; i++)
        {
            sell.SetupUpgradePrice(0);
            Assert.Equal(prices[i], f.Host.Save.GetInt("BagPrice", 0));
        }
    }

    [Fact]
    public void A_capacity_with_a_fraction_takes_its_integer_part_and_an_unknown_row_changes_no_stat()
    {
        var (f, sell) = Bare(new UpgradeData { name = "Bag", incAmount = 10.7f });
        using var _ = f;
        var bag = InventoryManager.instance!;
        sell.LoadAllData();
        // 50 + 10.7 keeps its fraction in the row; only the bag's capacity is cut to 60.
        Assert.Equal(60.7f, sell.allUpgrades[0].nextAmount);
        sell.UpgradeThing(0, "Bag");
        Assert.Equal(60, bag.storageCapacity);
        Assert.Equal(60, f.Host.Save.GetInt("Storage", 0));

        sell.allUpgrades[0].name = "Magnet";
        // Loaded again after the renaming, so that the row's figures belong to its new name.
        sell.LoadAllData();
        UiManager.TotalCoins = 1000;
        sell.ButtonUpgrade("Magnet");
        Assert.Equal(60, bag.storageCapacity);
        Assert.Equal(100f, bag.life);
        // The purchase still goes through and raises the stored price, though no stat answers to
        // that name.
        Assert.Equal(100, f.Host.Save.GetInt("MagnetPrice", 0));
    }
}
