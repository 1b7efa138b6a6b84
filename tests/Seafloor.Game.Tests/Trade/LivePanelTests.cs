/*
 * Checks that an open shop panel follows changes made elsewhere. Each test enters the shop with
 * the helpers of ShopSceneTests, changes the coins or the bag from outside, and runs a frame
 * before reading the buttons and rows, without reopening the panel.
 */
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Tests.Trade;

/// <summary>Open panels show the figures of now, and a buy that cannot be paid says so.</summary>
public class LivePanelTests
{
    private static PriceButton BuyLook(string row) => ShopSceneTests.Shop.allUpgrades.First(u => u.name == row).buy!;

    /// <summary>
    /// The Bag row costs 50, so 49 and 50 sit on either side of the limit: a balance equal to the
    /// price can pay.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(1000, true)]
    public void A_buy_is_dimmed_exactly_while_its_price_cannot_be_paid(int coins, bool canPay)
    {
        using var f = ShopSceneTests.Scene();
        UiManager.TotalCoins = coins;
        ShopSceneTests.WalkIntoShop(f);
        f.headless.Frame();
        var look = BuyLook("Bag");
        Assert.Equal(canPay, look.canPay);
        Assert.Equal(canPay ? UiPalette.Accent : UiPalette.Muted, look.face!.color);
    }

    [Fact]
    public void Coins_coming_in_while_the_shop_is_open_light_the_buy_up_and_a_press_without_them_shakes_it()
    {
        using var f = ShopSceneTests.Scene();
        UiManager.TotalCoins = 10;
        ShopSceneTests.WalkIntoShop(f);
        ShopSceneTests.Shop.ButtonOpenUpgrade();
        f.headless.Frame();
        var look = BuyLook("Bag");
        Assert.False(look.canPay);

        var rect = look.GetComponent<UiRect>()!;
        // The resting offset is kept so that the shake can be seen to start and then to end
        // exactly where it began, with no drift.
        var rest = rect.offset;
        // Invoked directly, so the outcome does not depend on where the button lies on the screen.
        look.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, f.audio.plays.Count(p => p.source == "NoMoney"));
        f.headless.RunFrames(3);
        Assert.NotEqual(rest, rect.offset);
        f.headless.RunSeconds(0.5f);
        Assert.Equal(rest, rect.offset);

        // 60 covers the price of 50, and one frame must be enough to light the button.
        UiManager.TotalCoins = 60;
        f.headless.Frame();
        Assert.True(look.canPay);
        Assert.Equal(UiPalette.Accent, look.face!.color);
    }

    [Fact]
    public void Items_landing_while_the_shop_is_open_show_in_its_sell_rows()
    {
        using var f = ShopSceneTests.Scene();
        ShopSceneTests.WalkIntoShop(f);
        var row = ShopSceneTests.Shop.allResources.First(r => r.collectable == CollectableTypes.Wood);
        Assert.Equal("0", row.amountTxt!.text);
        f.Bag.AddInventory(CollectableTypes.Wood, 4);
        f.headless.Frame();
        Assert.Equal("4", row.amountTxt.text);
        Assert.Equal(row.sellPrice.ToString(), row.sellPriceTxt!.text);
        // The text is compared with the row's own field, so this rules out both standing at zero.
        // Four wood at 0.5 make 2.
        Assert.True(row.sellPrice > 0);
    }
}
