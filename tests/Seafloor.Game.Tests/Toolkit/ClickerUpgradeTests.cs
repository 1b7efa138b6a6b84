/*
 * Checks a panel of upgrade buttons and its merge offer, mostly in a small scene without the rest
 * of the game. Helpers build the buttons and the panel, a frame is run so that levels are read
 * from the save and prices and labels filled in, and then the click methods are called directly.
 * Levels are saved under the button's name plus "UpLevel", and values and prices are worked out
 * from the level by one of four rules. The last test uses the full game scene instead, to observe
 * sound, haptics and animation.
 */
using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Toolkit;

namespace Seafloor.Game.Tests.Toolkit;

public class ClickerUpgradeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own scene
    /// and save and disposes of them afterwards.
    /// </summary>
    private readonly ToolkitFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The name does double duty: it labels the scene objects and forms the save key of the level,
    /// so a test that stores "PowerUpLevel" has to name its button "Power".
    /// </summary>
    private UpgradeButton NewButton(string name, float start, float inc, IncrementType valueRule, int price, int priceInc, IncrementType priceRule)
    {
        var o = f.Scene.Create(name + "Button");
        return new UpgradeButton
        {
            name = name, startValue = start, valueIncrement = inc, incValueType = valueRule,
            startPrice = price, priceIncrement = priceInc, incPriceType = priceRule,
            button = o.AddComponent<Button>(),
            valueCurTxt = f.Add<Text>(name + "Cur"), valueNextTxt = f.Add<Text>(name + "Next"), priceTxt = f.Add<Text>(name + "Price"),
        };
    }

    /// <summary>
    /// The buttons are assigned before any frame runs. Callers run a frame next, since prices and
    /// labels are not to be relied on until then.
    /// </summary>
    private ClickerUpgradeSystem Panel(params UpgradeButton[] buttons)
    {
        f.Add<UiManager>("UiManager");
        var panel = f.Add<ClickerUpgradeSystem>("Panel");
        panel.allButton = buttons;
        return panel;
    }

    /// <summary>
    /// Reads and writes the saved coins directly. The default of 100 covers a save in which no
    /// coins have been written yet.
    /// </summary>
    private int Coins { get => f.host.Host.Save.GetInt("Coins", 100); set => f.host.Host.Save.SetInt("Coins", value); }

    /// <summary>
    /// At level 0 no rule may apply its increment yet, so all four must show the plain start price
    /// of 40.
    /// </summary>
    [Theory]
    [InlineData(IncrementType.Simple)]
    [InlineData(IncrementType.Double)]
    [InlineData(IncrementType.Percent)]
    [InlineData(IncrementType.Exponential)]
    public void Fresh_install_has_level_zero_at_the_start_price(IncrementType priceRule)
    {
        var b = NewButton("Power", 2, 3, priceRule, 40, 25, priceRule);
        Panel(b);
        f.Frames(1);
        Assert.Equal(0, b.upgradeLevel);
        Assert.Equal(40, b.price);
        Assert.Equal("40", b.priceTxt!.text);
    }

    /// <summary>
    /// Simple adds: 1 + 3 * 0.5 = 2.5. Double multiplies by two per level: 1.5 * 4 = 6. Percent
    /// compounds: a price of 100 at 50 percent goes to 150, then 225, and a value of 50 at 10
    /// percent goes to 55, then 60.5, shown as 60. Exponential makes each step the sum of the two
    /// before it: 100, 100, 200, 300, 500, 800. Its price stands one step ahead of its current
    /// value, so level 4 has value 500 and price 800.
    /// </summary>
    [Theory]
    // value rule, start, increment, stored level, current, next, price at that level (start 100, increment 50, same rule)
    [InlineData(IncrementType.Simple, 1f, 0.5f, 0, "1", "1.5", 100)]
    [InlineData(IncrementType.Simple, 1f, 0.5f, 3, "2.5", "3", 250)]
    [InlineData(IncrementType.Double, 1.5f, 0f, 2, "6", "12", 400)]
    [InlineData(IncrementType.Percent, 50f, 10f, 2, "60", "66", 225)]
    [InlineData(IncrementType.Exponential, 100f, 0f, 0, "100", "100", 100)]
    [InlineData(IncrementType.Exponential, 100f, 0f, 2, "200", "300", 300)]
    [InlineData(IncrementType.Exponential, 100f, 0f, 4, "500", "800", 800)]
    public void Values_and_prices_come_from_the_stored_level(IncrementType rule, float start, float inc, int level, string cur, string next, int price)
    {
        f.host.Host.Save.SetInt("PowerUpLevel", level);
        var b = NewButton("Power", start, inc, rule, 100, 50, rule);
        Panel(b);
        f.Frames(1);
        Assert.Equal(level, b.upgradeLevel);
        Assert.Equal(cur, b.valueCurTxt!.text);
        Assert.Equal(next, b.valueNextTxt!.text);
        Assert.Equal(price, b.price);
        Assert.Equal(price.ToString(), b.priceTxt!.text);
    }

    /// <summary>
    /// One purchase moves everything by one level: 100 - 30 = 70 coins, value 1 + 0.5 = 1.5 with 2
    /// to follow, and a price of 30 + 10 = 40. Labels are checked without another frame, so the
    /// click itself has to refresh them.
    /// </summary>
    [Fact]
    public void Buying_moves_the_value_on_stores_the_level_and_pays()
    {
        var b = NewButton("Speed", 1, 0.5f, IncrementType.Simple, 30, 10, IncrementType.Simple);
        Panel(b);
        f.Frames(1);
        b.button!.onClick.AddListener(() => { });
        f.Scene.FindComponent<ClickerUpgradeSystem>()!.TaskOnClick(0);
        Assert.Equal(1, f.host.Host.Save.GetInt("SpeedUpLevel", -1));
        Assert.Equal(70, Coins);
        Assert.Equal("1.5", b.valueCurTxt!.text);
        Assert.Equal("2", b.valueNextTxt!.text);
        Assert.Equal(40, b.price);
        Assert.Equal("40", b.priceTxt!.text);
    }

    /// <summary>
    /// A price equal to the coins counts as covered, and 99 against 100 does not.
    /// </summary>
    [Theory]
    [InlineData(99, false, 99)]
    [InlineData(100, true, 0)]
    [InlineData(250, true, 150)]
    public void A_button_is_available_exactly_when_the_coins_cover_its_price(int coins, bool interactable, int coinsAfterClick)
    {
        Coins = coins;
        var b = NewButton("Power", 1, 1, IncrementType.Simple, 100, 100, IncrementType.Simple);
        var panel = Panel(b);
        f.Frames(1);
        Assert.Equal(interactable, b.button!.interactable);
        // Called directly, past the disabled button, so the purchase has to check the coins itself
        // and leave 99 untouched.
        panel.TaskOnClick(0);
        Assert.Equal(coinsAfterClick, Coins);
        Assert.Equal(interactable ? 1 : 0, b.upgradeLevel);
    }

    [Fact]
    public void Availability_follows_coins_earned_outside_the_panel()
    {
        Coins = 10;
        var b = NewButton("Power", 1, 1, IncrementType.Simple, 100, 100, IncrementType.Simple);
        Panel(b);
        f.Frames(1);
        Assert.False(b.button!.interactable);
        Extensions.ScoreAdder(90);
        // The panel compares coins and price again as frames run, so 10 + 90 = 100 shows up on the
        // button without any click.
        f.Frames(1);
        Assert.True(b.button.interactable);
    }

    /// <summary>
    /// The panel has one button, at index 0. 100 coins would easily cover its price of 10, so only
    /// the index can be the ground for refusing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_click_for_a_button_that_does_not_exist_changes_nothing(int buttonNo)
    {
        var b = NewButton("Power", 1, 1, IncrementType.Simple, 10, 10, IncrementType.Simple);
        var panel = Panel(b);
        f.Frames(1);
        panel.TaskOnClick(buttonNo);
        Assert.Equal(100, Coins);
        Assert.Equal(0, b.upgradeLevel);
    }

    /// <summary>
    /// The returned set is the same array the merge offer watches, so a test can change the offer
    /// by replacing an entry.
    /// </summary>
    private (ClickerUpgradeSystem panel, SceneObject[] set) MergePanel()
    {
        var panel = Panel();
        var set = new[] { f.Scene.Create("Piece1"), f.Scene.Create("Piece2"), f.Scene.Create("Piece3") };
        panel.isMergeButton = true;
        panel.merge = new MergeButton
        {
            mergeButtonGO = f.Scene.Create("MergeGO"),
            mergingObjects = set,
            startPrice = 40, priceIncrement = 20, incPriceType = IncrementType.Simple,
            button = f.Add<Button>("MergeBuy"),
            priceTxt = f.Add<Text>("MergePrice"),
        };
        return (panel, set);
    }

    /// <summary>
    /// Level 1 makes the price 40 + 20 = 60. Paying it leaves 40 coins and raises the price to 80,
    /// which is why the offer that returns at the end is visible but cannot be pressed.
    /// </summary>
    [Fact]
    public void Merge_shows_while_the_whole_set_exists_and_consumes_it()
    {
        f.host.Host.Save.SetInt("MergeUpLevel", 1);
        var (panel, set) = MergePanel();
        f.Frames(1);
        Assert.Equal(60, panel.merge.price);
        Assert.Equal("60", panel.merge.priceTxt!.text);
        Assert.True(panel.merge.mergeButtonGO!.activeSelf);
        Assert.True(panel.merge.button!.interactable);

        // The copy keeps hold of the three pieces whatever the merge does to the array itself.
        var pieces = (SceneObject[])set.Clone();
        panel.MergeButtonClick();
        // hidden in the frame of the merge already, before the pieces are gone, so it cannot be pressed twice
        f.Frames(1);
        Assert.False(panel.merge.mergeButtonGO.activeSelf);
        Assert.All(pieces, o => Assert.True(o.IsRemoved));
        Assert.Equal(2, f.host.Host.Save.GetInt("MergeUpLevel", 0));
        Assert.Equal(40, Coins);
        Assert.Equal(80, panel.merge.price);
        Assert.Equal("80", panel.merge.priceTxt.text);

        // the scene refills the set: the offer comes back
        for (int i = 0; i < set.Length; i++) set[i] = f.Scene.Create("New" + i);
        f.Frames(1);
        Assert.True(panel.merge.mergeButtonGO.activeSelf);
        Assert.False(panel.merge.button.interactable);
    }

    /// <summary>
    /// Two conditions are kept apart: coins decide whether the button can be pressed, and the
    /// pieces decide whether the offer shows at all. With 39 coins against 40 it shows but refuses,
    /// even when the click method is called directly.
    /// </summary>
    [Fact]
    public void Merge_hides_when_one_entry_is_gone_and_cannot_be_bought_short_of_coins()
    {
        var (panel, set) = MergePanel();
        f.Frames(1);
        Coins = 39;
        f.Frames(1);
        Assert.True(panel.merge.mergeButtonGO!.activeSelf);
        Assert.False(panel.merge.button!.interactable);
        panel.MergeButtonClick();
        Assert.Equal(39, Coins);
        Assert.Equal(0, panel.merge.upgradeLevel);

        // Coins are raised first, so a shortage cannot be the cause when the offer disappears.
        Coins = 100;
        f.Scene.Remove(set[1]);
        f.Frames(2);
        Assert.False(panel.merge.mergeButtonGO.activeSelf);
    }

    [Theory]
    // the panel's buys pay through the one purchase rule: short coins blink the counter, sound no money and shake the
    // pressed price button; a paid buy sounds the upgrade and buzzes
    [InlineData("upgrade", 29, false)]
    [InlineData("upgrade", 30, true)]
    [InlineData("merge", 39, false)]
    [InlineData("merge", 40, true)]
    public void The_panels_buys_give_the_feedback_every_other_buy_gives(string which, int coins, bool paid)
    {
        using var g = GameFixture.GameScene();
        var s = g.Scene;
        var o = s.Create("Panel");
        var panel = o.AddComponent<ClickerUpgradeSystem>();
        var buy = s.Create("Buy").AddComponent<Button>();
        // The shake is read from the rect's offset, so the button needs a UiRect beside its
        // PriceButton.
        buy.sceneObject.AddComponent<UiRect>();
        buy.sceneObject.AddComponent<PriceButton>();
        if (which == "upgrade")
            panel.allButton = new[] { new UpgradeButton { name = "Power", startValue = 1, valueIncrement = 1, startPrice = 30, priceIncrement = 10, button = buy } };
        else
        {
            panel.isMergeButton = true;
            panel.merge = new MergeButton { mergeButtonGO = s.Create("MergeGO"), mergingObjects = new[] { s.Create("Piece") }, startPrice = 40, button = buy };
        }
        g.headless.RunFrames(1);
        // Coins are set and both logs cleared after the first frame, so that what follows comes
        // from the one click.
        UiManager.TotalCoins = coins;
        g.audio.plays.Clear();
        g.haptics.calls.Clear();
        var rect = buy.GetComponent<UiRect>()!;
        var rest = rect.offset;

        if (which == "upgrade") panel.TaskOnClick(0); else panel.MergeButtonClick();

        int cost = which == "upgrade" ? 30 : 40;
        Assert.Equal(paid ? coins - cost : coins, UiManager.TotalCoins);
        Assert.Equal(paid ? 0 : 1, g.audio.plays.Count(p => p.source == "NoMoney"));
        Assert.Equal(paid ? 1 : 0, g.audio.plays.Count(p => p.source == "UpgradeBt"));
        Assert.Equal(!paid, UiManager.Instance!.allCanvas.persistent!.noMoneyAnim!.isPlaying);
        Assert.Equal(paid, g.haptics.calls.Count > 0);
        // Three frames in, a refused buy must have the button away from its rest offset, while a
        // paid one leaves it in place.
        g.headless.RunFrames(3);
        Assert.Equal(paid, rect.offset == rest);
    }
}
